using System.Net;

namespace Football.RoomServer;

/// <summary>
/// The room service on its own: listens on 127.0.0.1 and the game's fixed port unless told otherwise.
/// Usage: Football.RoomServer [--bind ADDRESS] [--port N]   (--bind 0.0.0.0 to host for friends on a network)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var bind = IPAddress.Loopback;
        int port = Football.Net.RoomProtocol.DefaultPort;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string next = i + 1 < args.Length ? args[i + 1] : null;
            if (a == "--bind" && next != null && IPAddress.TryParse(next, out var ip)) { bind = ip; i++; }
            else if (a == "--port" && next != null && int.TryParse(next, out int p) && p > 0 && p < 65536) { port = p; i++; }
            else if (a == "--help" || a == "-h") { Console.WriteLine("Football.RoomServer [--bind ADDRESS] [--port N]"); return 0; }
            else { Console.Error.WriteLine($"unknown option {a}; try --help"); return 2; }
        }
        using var service = new Football.Net.RoomService();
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
