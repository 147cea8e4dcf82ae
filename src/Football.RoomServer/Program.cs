using System.Net;

namespace Football.RoomServer;

/// <summary>
/// The room service on its own: listens on 127.0.0.1 and the game's fixed port unless told otherwise.
/// Usage: Football.RoomServer [--bind ADDRESS] [--port N] [--lobby redis://HOST:PORT --public ADDRESS:PORT]
/// (--bind 0.0.0.0 to host for friends on a network; --lobby to be one of many instances sharing one lobby,
/// --public being the address players reach this instance at)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var bind = IPAddress.Loopback;
        int port = Football.Net.RoomProtocol.DefaultPort;
        string lobbyUrl = null, publicAddress = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string next = i + 1 < args.Length ? args[i + 1] : null;
            if (a == "--bind" && next != null && IPAddress.TryParse(next, out var ip)) { bind = ip; i++; }
            else if (a == "--port" && next != null && int.TryParse(next, out int p) && p > 0 && p < 65536) { port = p; i++; }
            else if (a == "--lobby" && next != null) { lobbyUrl = next; i++; }
            else if (a == "--public" && next != null) { publicAddress = next; i++; }
            else if (a == "--help" || a == "-h") { Console.WriteLine("Football.RoomServer [--bind ADDRESS] [--port N] [--lobby redis://HOST:PORT --public ADDRESS:PORT]"); return 0; }
            else { Console.Error.WriteLine($"unknown option {a}; try --help"); return 2; }
        }
        Football.Net.ILobby lobby = null;
        if (lobbyUrl != null)
        {
            if (!RedisLobby.TryParseUrl(lobbyUrl, out var endpoint)) { Console.Error.WriteLine($"--lobby wants redis://HOST:PORT, not {lobbyUrl}"); return 2; }
            publicAddress ??= bind.Equals(IPAddress.Any) ? null : $"{bind}:{port}";
            if (publicAddress == null || !IPEndPoint.TryParse(publicAddress, out var pub) || pub.Port == 0 || pub.Address.Equals(IPAddress.Any))
            {
                Console.Error.WriteLine("--public ADDRESS:PORT is needed with --lobby: the IP address and port players reach this instance at");
                return 2;
            }
            lobby = new RedisLobby(endpoint, pub.ToString());
        }
        using var service = new Football.Net.RoomService(lobby);
        if (!service.Start(bind, port)) { Console.Error.WriteLine($"room service: cannot listen on {bind}:{port}"); return 1; }
        Console.WriteLine($"room service listening on {bind}:{service.Port}");
        var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        service.RunInBackground();
        done.Wait();
        return 0;
    }
}
