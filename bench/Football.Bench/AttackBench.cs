using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Football.Bench;

/// <summary>
/// The attacks of the open internet against a room service process of its own, on loopback, with real players (the
/// game's own client) looking for matches beside them: 300 squatters from 10 addresses, a replayed connection
/// request from 160 addresses, 2 MB messages from greeted clients and junk datagrams, for a few minutes.
/// Prints squat_captured_players, flood_refused_players and soak_rss_growth_mb (memory after the attacks stop, minus before).
/// </summary>
public static class AttackBench
{
    const string Version = "2.1";

    /// <summary>`attack [MINUTES]`: three minutes of attacks unless told otherwise.</summary>
    public static void Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 3;
        using var service = new ServiceProcess();
        Thread.Sleep(3000);
        double idle = service.RssMb;
        Console.WriteLine($"attack_idle_rss_mb: {idle:0.0}");

        using (var squat = new Squatters(service.Port, 300, 10))
        {
            squat.KeepAlive(6);
            Console.WriteLine($"squat_rooms_refused: {squat.Dropped}");
            Console.WriteLine($"squat_captured_players: {Searchers(service.Port, 20, 10, squat).Captured}");
        }

        var request = CapturedRequest(service.Port);
        using (var flood = new Flood(service.Port, request, 160, 10))
        {
            Thread.Sleep(1000);
            var (paired, _) = Searchers(service.Port, 20, 10, null);
            Console.WriteLine($"flood_refused_players: {20 - paired}");
        }

        // The soak: every attack again and again, with players coming and going through it.
        var wall = Stopwatch.StartNew();
        double peak = 0;
        int rounds = 0, refused = 0;
        while (wall.Elapsed.TotalMinutes < minutes)
        {
            using (var squat = new Squatters(service.Port, 300, 10))
            using (var flood = new Flood(service.Port, request, 160, 10))
            {
                Oversized(service.Port, 20);
                Junk(service.Port, 5000);
                squat.KeepAlive(3);
                refused += 10 - Searchers(service.Port, 10, 10, squat).Paired;
            }
            peak = Math.Max(peak, service.RssMb);
            rounds++;
        }
        Thread.Sleep(5000);
        GC.Collect();
        double after = service.RssMb;
        Console.WriteLine($"soak_rounds: {rounds}");
        Console.WriteLine($"soak_refused_players: {refused}");
        Console.WriteLine($"soak_peak_rss_mb: {peak:0.0}");
        Console.WriteLine($"soak_rss_after_mb: {after:0.0}");
        Console.WriteLine($"soak_rss_growth_mb: {after - idle:0.0}");
    }

    /// <summary>Real players that search until paired; how many paired, and how many were put in a squatter's room.</summary>
    static (int Paired, int Captured) Searchers(int port, int count, double seconds, Squatters squat)
    {
        var players = new List<Football.Online.OnlineClient>();
        var captured = new HashSet<Football.Online.OnlineClient>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = new Football.Online.OnlineClient();
                c.ConnectedToMaster += () => c.JoinRandomRoom();
                c.JoinRandomFailed += () => c.CreateRoom();
                c.JoinedRoom += () => { if (squat != null && squat.Actors.Contains(c.MasterActor)) captured.Add(c); };
                c.Connect("127.0.0.1", port, Version);
                players.Add(c);
            }
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                foreach (var c in players) c.Service();
                squat?.Beat();
                if (players.All(c => c.InRoom && c.OtherPlayerCount == 1)) break;
                Thread.Sleep(2);
            }
            return (players.Count(c => c.InRoom && c.OtherPlayerCount == 1), captured.Count);
        }
        finally { foreach (var c in players) c.Dispose(); }
    }

    /// <summary>Clients that open a room each and keep it alive with clock requests, never searching.</summary>
    sealed class Squatters : IDisposable
    {
        readonly List<(NetManager Net, ServiceDialer Dialer)> clients = new();
        readonly Dictionary<NetManager, int> actors = new();
        readonly NetDataWriter w = new();
        readonly Stopwatch clock = Stopwatch.StartNew();
        double nextBeat;
        public readonly HashSet<int> Actors = new();
        public int Dropped;

        public Squatters(int port, int count, int addresses)
        {
            for (int i = 0; i < count; i++)
            {
                var l = new EventBasedNetListener();
                var net = new NetManager(l) { IPv6Enabled = false, AutoRecycle = true };
                l.NetworkReceiveEvent += (p, r, ch, dm) =>
                {
                    if (r.GetByte() != RoomProtocol.Welcome) return;
                    int actor = r.GetInt();
                    lock (Actors) Actors.Add(actor);
                    var m = new NetDataWriter(); m.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(m, Version); m.Put((byte)2);
                    p.Send(m, DeliveryMethod.ReliableOrdered);
                };
                l.PeerDisconnectedEvent += (p, d) => Interlocked.Increment(ref Dropped);
                net.StartInManualMode(IPAddress.Parse($"127.0.8.{i % addresses + 1}"), IPAddress.IPv6Loopback, 0);
                clients.Add((net, new ServiceDialer(net, l, new IPEndPoint(IPAddress.Loopback, port))));
            }
        }

        /// <summary>Services them for a while, as the attacker keeps its rooms warm.</summary>
        public void KeepAlive(double seconds)
        {
            var until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until) { Beat(); Thread.Sleep(5); }
        }

        public void Beat()
        {
            double now = clock.Elapsed.TotalSeconds;
            bool beat = now >= nextBeat;
            if (beat) nextBeat = now + 0.5;
            foreach (var (net, dialer) in clients)
            {
                dialer.Tick(now);
                net.PollEvents();
                if (beat && dialer.Peer?.ConnectionState == ConnectionState.Connected)
                {
                    w.Reset(); w.Put(RoomProtocol.TimeRequest); w.Put(now);
                    dialer.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                }
                net.ManualUpdate(5);
            }
        }

        public void Dispose() { foreach (var (net, _) in clients) net.Stop(); }
    }

    /// <summary>A connection request with a real cookie, caught from a client of our own at 127.0.0.2.</summary>
    static byte[] CapturedRequest(int port)
    {
        var from = IPAddress.Parse("127.0.0.2");
        using var me = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        me.Bind(new IPEndPoint(from, 0));
        me.ReceiveTimeout = 2000;
        var hello = Handshake.HelloMessage();
        var datagram = new byte[1 + hello.Length];
        datagram[0] = 9; // the library's unconnected message
        hello.CopyTo(datagram, 1);
        me.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, port));
        var buf = new byte[2048];
        EndPoint at = new IPEndPoint(IPAddress.Any, 0);
        int n = me.ReceiveFrom(buf, ref at);
        Handshake.TryReadCookie(buf.AsSpan(1, n - 1), out var cookie);
        using var trap = new UdpClient(new IPEndPoint(from, 0));
        trap.Client.ReceiveTimeout = 2000;
        var probe = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        probe.Start(from, IPAddress.IPv6Loopback, 0);
        probe.Connect((IPEndPoint)trap.Client.LocalEndPoint!, Handshake.ConnectData(cookie ?? new byte[Handshake.CookieBytes]));
        var to = new IPEndPoint(IPAddress.Any, 0);
        var packet = trap.Receive(ref to);
        probe.Stop();
        return packet;
    }

    /// <summary>The request sent again and again from many addresses, never answering what comes back.</summary>
    sealed class Flood : IDisposable
    {
        readonly CancellationTokenSource stop = new();
        readonly Task task;

        public Flood(int port, byte[] request, int addresses, int perSecond)
        {
            var to = new IPEndPoint(IPAddress.Loopback, port);
            task = Task.Run(() =>
            {
                var sockets = Enumerable.Range(1, addresses).Select(i =>
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.{9 + i / 250}.{i % 250 + 1}"), 0));
                    return s;
                }).ToList();
                try
                {
                    while (!stop.IsCancellationRequested)
                    {
                        foreach (var s in sockets) s.SendTo(request, to);
                        Thread.Sleep(1000 / perSecond);
                    }
                }
                finally { foreach (var s in sockets) s.Dispose(); }
            });
        }

        public void Dispose() { stop.Cancel(); task.Wait(); }
    }

    /// <summary>Greeted clients that each send one 2 MB message.</summary>
    static void Oversized(int port, int count)
    {
        var nets = new List<NetManager>();
        for (int i = 0; i < count; i++)
        {
            var l = new EventBasedNetListener();
            var net = new NetManager(l) { IPv6Enabled = false, AutoRecycle = true };
            l.NetworkReceiveEvent += (p, r, ch, dm) =>
            {
                if (r.GetByte() != RoomProtocol.Welcome) return;
                var join = new NetDataWriter(); join.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(join, "2.9");
                p.Send(join, DeliveryMethod.ReliableOrdered);
                p.Send(new byte[2_000_000], DeliveryMethod.ReliableOrdered);
            };
            net.Start(IPAddress.Parse($"127.0.6.{i % 200 + 1}"), IPAddress.IPv6Loopback, 0);
            var dialer = new ServiceDialer(net, l, new IPEndPoint(IPAddress.Loopback, port));
            dialer.Tick(0);
            nets.Add(net);
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2) { foreach (var n in nets) n.PollEvents(); Thread.Sleep(5); }
        foreach (var n in nets) n.Stop();
    }

    static void Junk(int port, int count)
    {
        var rng = new Random(31);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.5.1"), 0));
        var to = new IPEndPoint(IPAddress.Loopback, port);
        var junk = new byte[1400];
        for (int i = 0; i < count; i++)
        {
            int n = rng.Next(1, junk.Length);
            rng.NextBytes(junk.AsSpan(0, n));
            junk[0] = (byte)(rng.Next(0, 20) | (rng.Next(2) << 7));
            udp.Send(junk, n, to);
            if (i % 500 == 0) Thread.Sleep(5);
        }
    }
}
