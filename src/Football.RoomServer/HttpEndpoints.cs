using System.Collections.Concurrent;
using System.Net;
using Football.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Football.RoomServer;

/// <summary>
/// How much the HTTP port lets its callers hold: a scraper and a few probes are all it serves. The probes of a node's
/// agent and its scraper all come from the node's one address, and a slow moment makes them overlap (a probe that
/// times out asks again on a new connection): the per-address cap leaves room for that, and still holds an idle flood
/// from a handful of addresses to a few hundred sockets.
/// </summary>
public sealed record HttpLimits
{
    public int MaxConnections { get; init; } = 4096;
    public int MaxConnectionsPerAddress { get; init; } = 32;
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(4);
}

/// <summary>
/// A small HTTP port for the host: /metrics (Prometheus text), /healthz (the process and the service's lock answer)
/// and /readyz (the service listens for players, can match them, and is not draining). Any host name, GET or HEAD;
/// connections are capped in all and per address and closed when they say nothing, so idle sockets cost nothing.
/// </summary>
public sealed class HttpEndpoints : IDisposable
{
    readonly RoomService service;
    readonly ServiceMetrics metrics;
    readonly HttpLimits limits;
    readonly ConcurrentDictionary<IPAddress, int> perAddress = new();
    WebApplication app;

    /// <summary>Set while the instance drains before it stops: it takes no new players, so it is not ready.</summary>
    public volatile bool Draining;

    public HttpEndpoints(RoomService service, ServiceMetrics metrics, HttpLimits limits = null)
    {
        this.service = service;
        this.metrics = metrics;
        this.limits = limits ?? new HttpLimits();
    }

    /// <summary>A service whose twice-a-second sweep has not had its lock for this long is stuck.</summary>
    public const double LiveSeconds = 3;

    /// <summary>The port served; useful when started on port 0.</summary>
    public int Port { get; private set; }

    /// <summary>Serves on http://ADDRESS:PORT/ (port 0: a free one); false when the port cannot be had.</summary>
    public bool Start(IPAddress bind, int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxConcurrentConnections = limits.MaxConnections;
            k.Limits.RequestHeadersTimeout = limits.HeadersTimeout;
            k.Limits.KeepAliveTimeout = limits.IdleTimeout;
            k.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            k.Limits.MaxRequestLineSize = 2 * 1024;
            k.Limits.MaxRequestBodySize = 0;
            k.Listen(bind, port, listen => listen.Use(next => c => CappedPerAddress(c, next)));
        });
        builder.Services.AddHealthChecks()
            .AddCheck("service", () => service.Responsive(LiveSeconds) ? HealthCheckResult.Healthy("ok") : HealthCheckResult.Unhealthy("service stuck"), tags: new[] { "live" })
            .AddCheck("players", Readiness, tags: new[] { "ready" });
        app = builder.Build();
        app.MapHealthChecks("/healthz", Probe("live"));
        app.MapHealthChecks("/readyz", Probe("ready"));
        app.MapMetrics("/metrics", metrics.Registry);
        try { app.StartAsync().GetAwaiter().GetResult(); }
        catch (IOException) { return false; }
        var address = app.Urls.FirstOrDefault();
        Port = address != null ? new Uri(address).Port : port;
        return true;
    }

    HealthCheckResult Readiness()
    {
        if (Draining) return HealthCheckResult.Unhealthy("draining: running matches play on, no new players");
        if (!service.IsListening) return HealthCheckResult.Unhealthy("not listening");
        if (!service.Lobby.Ready) return HealthCheckResult.Unhealthy("lobby not joined yet");
        if (service.Lobby is RedisLobby { Shared: false }) return HealthCheckResult.Healthy("ready, matching this instance's players only");
        return HealthCheckResult.Healthy("ready");
    }

    static HealthCheckOptions Probe(string tag) => new()
    {
        Predicate = c => c.Tags.Contains(tag),
        ResponseWriter = (ctx, report) =>
        {
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            var why = string.Join("; ", report.Entries.Values.Select(e => e.Description));
            return ctx.Response.WriteAsync(why + "\n");
        },
    };

    /// <summary>One address holding many sockets open is turned away at once; the others still get in.</summary>
    async Task CappedPerAddress(ConnectionContext c, ConnectionDelegate next)
    {
        var ip = (c.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        int now = perAddress.AddOrUpdate(ip, 1, (_, n) => n + 1);
        try
        {
            if (now > limits.MaxConnectionsPerAddress) { c.Abort(); return; }
            await next(c);
        }
        finally
        {
            if (perAddress.AddOrUpdate(ip, 0, (_, n) => n - 1) <= 0) perAddress.TryRemove(new KeyValuePair<IPAddress, int>(ip, 0));
        }
    }

    public void Dispose()
    {
        if (app == null) return;
        try { app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token).GetAwaiter().GetResult(); } catch (Exception) { }
        ((IDisposable)app).Dispose();
        app = null;
    }
}
