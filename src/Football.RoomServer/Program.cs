using System.CommandLine;
using System.Net;
using Football.Net;

namespace Football.RoomServer;

/// <summary>
/// The room service on its own: listens on 127.0.0.1 and the game's fixed port unless told otherwise, with metrics
/// and health on a small HTTP port beside it (--http-port 0 turns that off). --bind 0.0.0.0 hosts for friends on a
/// network; --lobby makes it one of many instances sharing one lobby, --public being the address players reach it at.
/// </summary>
public static class Program
{
    public const int DefaultHttpPort = RoomProtocol.DefaultPort + 1;
    /// <summary>Ten minutes: a whole match of the longest length the game offers, with time to spare.</summary>
    public const int DefaultDrainSeconds = 600;

    public static int Main(string[] args)
    {
        var bind = new Option<string>("--bind") { Description = "Address to listen on (0.0.0.0 to host for friends on a network)", DefaultValueFactory = _ => "127.0.0.1" };
        var port = new Option<int>("--port") { Description = "UDP port for players", DefaultValueFactory = _ => RoomProtocol.DefaultPort };
        var httpPort = new Option<int>("--http-port") { Description = "TCP port for /metrics, /healthz and /readyz; 0 for none", DefaultValueFactory = _ => DefaultHttpPort };
        var lobby = new Option<string>("--lobby") { Description = "redis://HOST:PORT of a lobby shared with other instances" };
        var publicAddress = new Option<string>("--public") { Description = "ADDRESS:PORT players reach this instance at (with --lobby)" };
        var drain = new Option<int>("--drain-seconds") { Description = "On SIGTERM, how long running matches may play on before the service stops", DefaultValueFactory = _ => DefaultDrainSeconds };
        var root = new RootCommand("The football room service") { bind, port, httpPort, lobby, publicAddress, drain };
        root.SetAction(r => Run(r.GetValue(bind), r.GetValue(port), r.GetValue(httpPort), r.GetValue(lobby), r.GetValue(publicAddress), r.GetValue(drain)));
        return root.Parse(args).Invoke();
    }

    static int Run(string bindText, int port, int httpPort, string lobbyUrl, string publicAddress, int drainSeconds)
    {
        if (drainSeconds < 0) { Console.Error.WriteLine("--drain-seconds is 0 or more"); return 2; }
        if (!IPAddress.TryParse(bindText, out var bind)) { Console.Error.WriteLine($"--bind: {bindText} is not an address"); return 2; }
        if (port <= 0 || port > 65535 || httpPort < 0 || httpPort > 65535) { Console.Error.WriteLine("ports are 1 to 65535 (--http-port 0 for none)"); return 2; }
        RedisLobby shared = null;
        if (lobbyUrl != null)
        {
            if (!RedisLobby.TryParseUrl(lobbyUrl, out var endpoint)) { Console.Error.WriteLine($"--lobby wants redis://HOST:PORT, not {lobbyUrl}"); return 2; }
            publicAddress ??= bind.Equals(IPAddress.Any) ? null : $"{bind}:{port}";
            if (publicAddress == null || !IPEndPoint.TryParse(publicAddress, out var pub) || pub.Port == 0 || pub.Address.Equals(IPAddress.Any))
            {
                Console.Error.WriteLine("--public ADDRESS:PORT is needed with --lobby: the IP address and port players reach this instance at");
                return 2;
            }
            // Joined once players and probes can be served: nobody is sent to an instance that then fails to start.
            shared = new RedisLobby(endpoint, pub.ToString(), start: false);
        }
        using var service = new RoomService(shared);
        if (!service.Start(bind, port)) { Console.Error.WriteLine($"room service: cannot listen on {bind}:{port}"); return 1; }
        HttpEndpoints http = null;
        if (httpPort > 0)
        {
            http = new HttpEndpoints(service, new ServiceMetrics(service));
            if (!http.Start(bind, httpPort)) { Console.Error.WriteLine($"room service: cannot serve http on {bind}:{httpPort}"); return 1; }
        }
        Console.WriteLine($"room service listening on {bind}:{service.Port}" + (http != null ? $", metrics and health on http port {httpPort}" : ""));
        shared?.Start();
        var done = new ManualResetEventSlim();
        var drain = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        // A stop from the orchestrator drains: out of the lobby and not ready at once, matches play to their end.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; drain.Set(); });
        WaitHandle.WaitAny(new[] { done.WaitHandle, drain.WaitHandle });
        if (drain.IsSet && !done.IsSet)
        {
            if (http != null) http.Draining = true;
            shared?.Leave();
            service.BeginDrain();
            Console.WriteLine($"room service draining: {service.PlayingRooms} matches play on, for {drainSeconds} s at most");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (service.PlayingRooms > 0 && clock.Elapsed.TotalSeconds < drainSeconds && !done.IsSet) done.Wait(500);
            Console.WriteLine($"room service stopping: {service.PlayingRooms} matches still running");
        }
        http?.Dispose();
        return 0;
    }
}
