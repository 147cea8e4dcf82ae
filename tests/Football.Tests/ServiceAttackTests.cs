using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Football.Tests;

/// <summary>Raw datagrams to the service, as an attacker sends them: LiteNetLib's framing by hand.</summary>
public static class RawDatagrams
{
    const byte UnconnectedMessage = 9, ConnectAccept = 7;

    /// <summary>A cookie for <paramref name="socket"/>'s own address and port, asked for as the game asks.</summary>
    public static byte[] CookieFor(Socket socket, int port)
    {
        var hello = Handshake.HelloMessage();
        var datagram = new byte[1 + hello.Length];
        datagram[0] = UnconnectedMessage;
        hello.CopyTo(datagram, 1);
        socket.ReceiveTimeout = 2000;
        socket.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, port));
        var buf = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int n = socket.ReceiveFrom(buf, ref from);
        Assert.Equal(UnconnectedMessage, buf[0]);
        Assert.True(Handshake.TryReadCookie(buf.AsSpan(1, n - 1), out var cookie), "the answer to a hello is no cookie");
        Assert.True(n <= datagram.Length, "the service answered a hello with more than it was sent");
        return cookie;
    }

    /// <summary>A connection request as the library writes it, carrying the cookie, caught on a socket of our own.</summary>
    public static byte[] ConnectRequest(byte[] cookie, IPAddress from)
    {
        using var trap = new UdpClient(new IPEndPoint(from, 0));
        trap.Client.ReceiveTimeout = 3000;
        var probe = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        probe.Start(from, IPAddress.IPv6Loopback, 0);
        probe.Connect((IPEndPoint)trap.Client.LocalEndPoint!, Handshake.ConnectData(cookie));
        var at = new IPEndPoint(IPAddress.Any, 0);
        var packet = trap.Receive(ref at);
        probe.Stop();
        return packet;
    }

    public static bool IsConnectAccept(ReadOnlySpan<byte> datagram) => datagram.Length > 0 && (datagram[0] & 0x1F) == ConnectAccept;
}

/// <summary>
/// Attacks on a room service running as its own process, each bounded in count and time on loopback, while real
/// players (the game's own client) meet and play beside them.
/// </summary>
public class ServiceAttackTests
{
    /// <summary>Real players that search until each is in a room of two; how many made it in time.</summary>
    static int Pair(int port, int players, double seconds)
    {
        var clients = new List<OnlineClient>();
        try
        {
            for (int i = 0; i < players; i++)
            {
                var c = new OnlineClient();
                c.ConnectedToMaster += () => c.JoinRandomRoom();
                c.JoinRandomFailed += () => c.CreateRoom();
                c.Connect("127.0.0.1", port, "2.1");
                clients.Add(c);
            }
            Wait(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.InRoom && c.OtherPlayerCount == 1); }, seconds);
            return clients.Count(c => c.InRoom && c.OtherPlayerCount == 1);
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    [Fact]
    public void A_replayed_connection_request_from_160_addresses_fills_nothing_and_copies_of_it_draw_one_answer()
    {
        using var service = new ServiceProcess();
        using var owner = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        owner.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        var request = RawDatagrams.ConnectRequest(RawDatagrams.CookieFor(owner, service.Port), IPAddress.Parse("127.0.0.2"));

        // 20 copies from the socket the cookie was made for: one answer, not one per copy.
        var to = new IPEndPoint(IPAddress.Loopback, service.Port);
        for (int i = 0; i < 20; i++) owner.SendTo(request, to);
        int accepts = 0;
        owner.ReceiveTimeout = 300;
        var buf = new byte[2048];
        try { while (true) { EndPoint from = new IPEndPoint(IPAddress.Any, 0); int n = owner.ReceiveFrom(buf, ref from); if (RawDatagrams.IsConnectAccept(buf.AsSpan(0, n))) accepts++; } }
        catch (SocketException) { }
        Assert.Equal(1, accepts);

        // The same request from 160 other addresses, 10 a second each, while four real players look for a match.
        var stop = new CancellationTokenSource();
        var flood = Task.Run(() =>
        {
            var sockets = Enumerable.Range(1, 160).Select(i =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.9.{i}"), 0));
                return s;
            }).ToList();
            try
            {
                for (int round = 0; round < 40 && !stop.IsCancellationRequested; round++)
                {
                    foreach (var s in sockets) s.SendTo(request, to);
                    Thread.Sleep(100);
                }
            }
            finally { foreach (var s in sockets) s.Dispose(); }
        });
        Thread.Sleep(500);
        int paired = Pair(service.Port, 4, 6);
        stop.Cancel();
        flood.Wait();
        Assert.Equal(4, paired);
        // Nothing of the flood was let in: at most the one client the cookie was made for timed out half-open.
        Thread.Sleep(2500);
        Assert.True(service.LinesWith("reason=handshake_timeout") <= 1, string.Join("\n", service.Lines.Take(20)));
    }

    [Fact]
    public void A_greeted_client_announcing_a_huge_message_is_dropped_before_it_is_put_together()
    {
        using var service = new ServiceProcess();
        double idle = service.RssMb();
        using var attacker = new RawClient(service.Port);
        Assert.True(Wait(() => { attacker.Poll(); return attacker.Actor != 0; }, 5), "no welcome");
        attacker.Send(Wire.Join("2.1"));
        // 2 MB in one reliable message: the library splits it into fragments, the service refuses the first.
        attacker.Send(new byte[2_000_000]);
        Assert.True(Wait(() => { attacker.Poll(); return attacker.Dropped; }, 5), "the sender of a 2 MB message was not dropped");
        Assert.True(service.RssMb() < idle + 40, $"memory went from {idle:F0} to {service.RssMb():F0} MB");
        Assert.Equal(4, Pair(service.Port, 4, 5));
    }

    [Fact]
    public void Fuzzed_datagrams_leave_a_few_rate_limited_log_lines_and_the_service_serves_on()
    {
        using var service = new ServiceProcess();
        var rng = new Random(31);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.3"), 0));
        var to = new IPEndPoint(IPAddress.Loopback, service.Port);
        var junk = new byte[1400];
        for (int i = 0; i < 5000; i++)
        {
            int n = rng.Next(1, junk.Length);
            rng.NextBytes(junk.AsSpan(0, n));
            // Every kind of packet header the library knows, with random bodies.
            junk[0] = (byte)(rng.Next(0, 20) | (rng.Next(2) << 7));
            udp.Send(junk, n, to);
            if (i % 500 == 0) Thread.Sleep(5);
        }
        Assert.Equal(4, Pair(service.Port, 4, 5));
        Thread.Sleep(300);
        Assert.True(service.Lines.Count < 30, $"{service.Lines.Count} log lines:\n" + string.Join("\n", service.Lines.Take(30)));
        Assert.DoesNotContain(service.Lines, l => l.TrimStart().StartsWith("at "));
    }

    static bool Wait(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        return done();
    }
}

/// <summary>Rooms opened to be squatted, and rooms whose master never makes the ball.</summary>
public class RoomSquattingTests
{
    static bool Wait(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        return done();
    }

    static byte[] Create(string version) => Wire.Msg(w => { w.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(w, version); w.Put((byte)2); });
    static byte[] TimeRequest() => Wire.Msg(w => { w.Put(RoomProtocol.TimeRequest); w.Put(1.0); });

    [Fact]
    public void Squatters_kept_alive_with_clock_requests_capture_no_real_searcher()
    {
        using var service = new ServiceProcess();
        // Three squatters from each of ten addresses: the third room of an address is refused outright.
        var squatters = Enumerable.Range(0, 30).Select(i => new RawClient(service.Port, $"127.0.7.{i % 10 + 1}")).ToList();
        try
        {
            Assert.True(Wait(() => { squatters.ForEach(s => s.Poll()); return squatters.All(s => s.Actor != 0); }, 5), "squatters not welcomed");
            squatters.ForEach(s => s.Send(Create("2.1")));
            var clock = Stopwatch.StartNew();
            // They keep their rooms alive as the attack did, and searchers come once the rooms are 6 s old.
            while (clock.Elapsed.TotalSeconds < 6)
            {
                foreach (var s in squatters) { s.Poll(); if (!s.Dropped) s.Send(TimeRequest()); }
                Thread.Sleep(200);
            }
            Assert.Equal(10, squatters.Count(s => s.Dropped));
            var searchers = Enumerable.Range(0, 5).Select(_ => new OnlineClient()).ToList();
            foreach (var c in searchers)
            {
                c.ConnectedToMaster += () => c.JoinRandomRoom();
                c.JoinRandomFailed += () => c.CreateRoom();
                c.Connect("127.0.0.1", service.Port, "2.1");
            }
            var squatterActors = squatters.Select(s => s.Actor).ToHashSet();
            Wait(() =>
            {
                foreach (var s in squatters) { s.Poll(); if (!s.Dropped) s.Send(TimeRequest()); }
                searchers.ForEach(c => c.Service());
                return searchers.Count(c => c.InRoom && c.OtherPlayerCount == 1) == 4;
            }, 6);
            Assert.Empty(searchers.Where(c => squatterActors.Contains(c.MasterActor)));
            Assert.Equal(4, searchers.Count(c => c.InRoom && c.OtherPlayerCount == 1));
            searchers.ForEach(c => c.Dispose());
        }
        finally { squatters.ForEach(s => s.Dispose()); }
        Assert.Equal(10, service.LinesWith("reason=room_limit"));
    }

    [Fact]
    public void A_room_whose_master_never_makes_the_ball_is_closed_and_the_game_searches_again()
    {
        using var service = new ServiceProcess();
        using var squatter = new RawClient(service.Port);
        Assert.True(Wait(() => { squatter.Poll(); return squatter.Actor != 0; }, 5));
        squatter.Send(Create("2." + 0)); // the version a game in the main menu has
        using var game = new HeadlessHost(31);
        game.Prefs.SetInt(OnlineSettings.PortKey, service.Port);
        game.Prefs.SetInt("PrivacyPolicy", 1);
        game.Load("MainMenu");
        string version = OnlineManager.GameVersion(game.Scene);
        squatter.Send(Wire.Msg(w => { w.Put(RoomProtocol.LeaveRoom); }));
        squatter.Send(Create(version));
        squatter.Send(Wire.Join(version));
        game.Scene.FindFirst<OnlineButton>(true).OnClick();
        var session = OnlineSession.For(game.Engine);
        bool Step(Func<bool> done, double s) => HeadlessHost.StepTogether(() => { squatter.Poll(); return done(); }, s, game);
        Assert.True(Step(() => session.Client.InRoom && session.Client.OtherPlayerCount == 1, 10), "the game never joined the squatter's room");
        var inRoom = Stopwatch.StartNew();
        Assert.False(session.Client.IsMaster, "the game made the room");
        Assert.True(Step(() => game.Scene.Name == "Football_Match_Online", 10), "the game never went to the match");
        // The squatter keeps talking but never makes the ball: the service closes the room after 3 s.
        var beat = Stopwatch.StartNew();
        Assert.True(Step(() =>
        {
            if (!squatter.Dropped && beat.Elapsed.TotalSeconds > 0.2) { squatter.Send(TimeRequest()); beat.Restart(); }
            return squatter.Dropped;
        }, 6), "the master without a ball was kept: " + new System.Net.Http.HttpClient().GetStringAsync($"http://127.0.0.1:{service.HttpPort}/metrics").Result.Split('\n').Where(l => l.StartsWith("football_")).Aggregate("", (a, l) => a + l + "; ") + $" squatter {squatter.Actor} master {session.Client.MasterActor} me {session.Client.ActorNumber} room {session.Client.RoomId}");
        // Not before its 3 s (the drop's reason below says it was the service's doing, not the game's own 5 s).
        Assert.True(inRoom.Elapsed.TotalSeconds >= 2.5, $"closed after {inRoom.Elapsed.TotalSeconds:F1} s");
        Assert.True(Step(() => game.Scene.Name == "MainMenu" && session.Client.InRoom && session.Client.OtherPlayerCount == 0, 6),
            $"the game did not search again: {game.Scene.Name}, {session.Client.State}");
        Assert.Equal(1, session.SearchedAgain);
        Assert.True(Wait(() => service.LinesWith("reason=no_ball") == 1, 2), string.Join("\n", service.Lines));
        Assert.Empty(game.Engine.Exceptions);
        session.LeaveAndDisconnect();
    }
}
