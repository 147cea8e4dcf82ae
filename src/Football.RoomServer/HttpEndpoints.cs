/*
 * Answers GET requests on three fixed paths through an HttpListener. Start opens the port and runs
 * the Serve loop on the thread pool; the loop accepts one request at a time and hands it to an
 * Answer task of its own, so a slow answer does not hold up the next. Dispose cancels the stop
 * token, which ends the loop and is also passed to the metrics write.
 */
using System.Net;
using System.Text;
using Football.Net;

namespace Football.RoomServer;

/// <summary>
/// A small HTTP port for the host: /metrics (Prometheus text), /healthz (the process and the service's lock answer)
/// and /readyz (the service listens for players). Nothing else is served.
/// </summary>
public sealed class HttpEndpoints : IDisposable
{
    readonly HttpListener http = new();
    readonly RoomService service;
    readonly ServiceMetrics metrics;
    readonly CancellationTokenSource stop = new();
    Task loop;

    public HttpEndpoints(RoomService service, ServiceMetrics metrics)
    {
        this.service = service;
        this.metrics = metrics;
    }

    /// <summary>Serves on http://ADDRESS:PORT/; false when the port cannot be had.</summary>
    public bool Start(IPAddress bind, int port)
    {
        string host = bind.Equals(IPAddress.Any) ? "+" : bind.ToString();
        http.Prefixes.Add($"http://{host}:{port}/");
        try { http.Start(); }
        catch (HttpListenerException) { return false; }
        loop = Task.Run(Serve);
        return true;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait throw, and the first filter then ends the
            // loop; an HttpListenerException while still listening only skips to the next request.
            try { ctx = await http.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested || !http.IsListening) { return; }
            catch (HttpListenerException) { continue; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            if (ctx.Request.HttpMethod != "GET") { await Text(res, 405, "GET only\n"); return; }
            // AbsolutePath leaves out the query, so /metrics?x=1 still matches.
            switch (ctx.Request.Url?.AbsolutePath)
            {
                case "/metrics":
                    res.StatusCode = 200;
                    res.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await metrics.WriteAsync(res.OutputStream, stop.Token);
                    break;
                case "/healthz":
                    if (service.Responsive(1000)) await Text(res, 200, "ok\n"); else await Text(res, 503, "service stuck\n");
                    break;
                case "/readyz":
                    if (service.IsListening) await Text(res, 200, "ready\n"); else await Text(res, 503, "not listening\n");
                    break;
                default:
                    await Text(res, 404, "not found\n");
                    break;
            }
        }
        catch (Exception) { /* the scraper went away mid-answer */ }
        finally { try { res.Close(); } catch (Exception) { } }
    }

    static async Task Text(HttpListenerResponse res, int status, string body)
    {
        // Status and type come before the body, because the first write sends the headers.
        res.StatusCode = status;
        res.ContentType = "text/plain; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(body);
        await res.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        // Cancelled before Stop, so the exception Stop causes in Serve is taken as the end.
        stop.Cancel();
        try { http.Stop(); http.Close(); } catch (ObjectDisposedException) { }
        // The loop is null if Start never succeeded; running Answer tasks are not waited for.
        try { loop?.Wait(2000); } catch (AggregateException) { }
    }
}
