using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Football.Hosting;

namespace Football.Bench;

/// <summary>
/// Traffic of an online match: two games in this process meet through a room service on a free port of 127.0.0.1
/// and play 30 s of game time, paced near real time; figures are per client and per second of play.
/// </summary>
public static class OnlineBench
{
    public static void Run()
    {
        int port;
        using (var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)s.LocalEndPoint!).Port;
        }
        using var service = new RoomService();
        if (!service.Start(IPAddress.Loopback, port)) { Console.Error.WriteLine("online bench: no port"); return; }
        using var a = Host(port, 1);
        using var b = Host(port, 2);

        Open(a);
        if (!Pump(() => OnlineSession.For(a.Engine).Client.InRoom, 10, a)) { Console.Error.WriteLine("online bench: no room"); return; }
        Open(b);
        if (!Pump(() => a.Scene.Name == "Football_Match_Online" && b.Scene.Name == "Football_Match_Online", 10, a, b))
        { Console.Error.WriteLine("online bench: no match"); return; }
        Pump(() => false, 2, a, b);   // spawns and the first streams settle

        var ca = OnlineSession.For(a.Engine).Client;
        var cb = OnlineSession.For(b.Engine).Client;
        long m0 = ca.MessagesSent, y0 = ca.BytesSent, w0 = ca.WireBytesSent, p0 = ca.WirePacketsSent, r0 = ca.MessagesReceived, q0 = ca.BytesReceived;
        long bm0 = cb.MessagesSent, by0 = cb.BytesSent;
        const int frames = 1800;   // 30 s at 60 frames a second
        var wall = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            a.Step(); b.Step();
            // Near real time, so the service clock and the game clock agree as in a real match.
            double due = (i + 1) / 60.0;
            while (wall.Elapsed.TotalSeconds < due) Thread.Sleep(1);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double secs = frames / 60.0;
        Console.WriteLine($"online_bytes_allocated_per_frame_per_game: {alloc / (2.0 * frames):0.0}");
        Console.WriteLine($"online_master_messages_sent_per_s: {(ca.MessagesSent - m0) / secs:0.0}");
        Console.WriteLine($"online_master_bytes_sent_per_s: {(ca.BytesSent - y0) / secs:0}");
        Console.WriteLine($"online_master_udp_packets_sent_per_s: {(ca.WirePacketsSent - p0) / secs:0.0}");
        Console.WriteLine($"online_master_udp_bytes_sent_per_s: {(ca.WireBytesSent - w0) / secs:0}");
        Console.WriteLine($"online_master_messages_received_per_s: {(ca.MessagesReceived - r0) / secs:0.0}");
        Console.WriteLine($"online_master_bytes_received_per_s: {(ca.BytesReceived - q0) / secs:0}");
        Console.WriteLine($"online_other_messages_sent_per_s: {(cb.MessagesSent - bm0) / secs:0.0}");
        Console.WriteLine($"online_other_bytes_sent_per_s: {(cb.BytesSent - by0) / secs:0}");
        Console.WriteLine($"online_wall_seconds: {wall.Elapsed.TotalSeconds:0.0}");
        // One client's traffic on the wire during play: what the master sends.
        Console.WriteLine($"online_client_bytes_per_s: {(ca.WireBytesSent - w0) / secs:0}");
        OnlineSession.For(a.Engine).LeaveAndDisconnect();
        OnlineSession.For(b.Engine).LeaveAndDisconnect();
        LoadBench.ServerCpu200();
    }

    static HeadlessHost Host(int port, int seed)
    {
        var h = new HeadlessHost(seed);
        h.Prefs.SetInt(OnlineSettings.PortKey, port);
        h.Prefs.SetInt("PrivacyPolicy", 1);
        h.Load("MainMenu");
        return h;
    }

    static void Open(HeadlessHost h)
    {
        h.Engine.MakeCurrent();
        h.Scene.FindFirst<OnlineButton>(true)?.OnClick();
    }

    static bool Pump(Func<bool> done, double seconds, params HeadlessHost[] hosts) => HeadlessHost.StepTogether(done, seconds, hosts);
}
