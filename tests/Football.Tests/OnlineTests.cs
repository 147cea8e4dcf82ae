using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Football.Hosting;
using Football.Platform;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Football.Tests;

/// <summary>
/// Two games in one process meet through a room service on a test port of 127.0.0.1. Both hosts are stepped
/// alternately by hand; every wait has a wall-clock limit, so a lost message fails the test instead of hanging it.
/// </summary>
public sealed class OnlinePair : IDisposable
{
    // Games stepped flat out run their clocks many times faster than real time.
    public readonly RoomService Service = new(limits: new ServiceLimits { MaxClockRate = 1e6 });
    public readonly HeadlessHost A, B;
    public readonly int Port;

    public OnlinePair()
    {
        // The service takes its own free port: a port found free and bound later can be taken meanwhile by a test beside this one.
        Assert.True(Service.Start(IPAddress.Loopback, 0));
        Port = Service.Port;
        A = Host(11); B = Host(12);
    }

    HeadlessHost Host(int seed)
    {
        var h = new HeadlessHost(seed);
        h.Prefs.SetInt(OnlineSettings.PortKey, Port);
        h.Prefs.SetInt("PrivacyPolicy", 1);
        h.Load("MainMenu");
        return h;
    }

    public static OnlineSession Session(HeadlessHost h) => OnlineSession.For(h.Engine);

    /// <summary>Steps both games until the condition holds; false when the wall-clock limit passes first.</summary>
    public bool Pump(Func<bool> done, double seconds = 10, params HeadlessHost[] only)
        => StepOnThreads(done, seconds, 0, only.Length > 0 ? only : new[] { A, B });

    /// <summary>
    /// Steps both games at <paramref name="speed"/> times real time until the condition holds or the wall-clock limit
    /// passes: for what depends on how long messages take, which a game stepped flat out would see as many frames.
    /// </summary>
    public bool PumpPaced(Func<bool> done, double wallSeconds, double speed) => StepOnThreads(done, wallSeconds, A.FrameTime / speed, A, B);

    /// <summary>
    /// Each game frames on a thread of its own, as two programs would; between frames every game waits, so the
    /// test reads and changes them at rest. <paramref name="frameSeconds"/> paces the frames (0: flat out, 1 ms apart).
    /// </summary>
    static bool StepOnThreads(Func<bool> done, double wallSeconds, double frameSeconds, params HeadlessHost[] hosts)
    {
        using var barrier = new Barrier(hosts.Length + 1);
        bool stop = false;
        Exception fault = null;
        var threads = hosts.Select(h => new Thread(() =>
        {
            while (true)
            {
                barrier.SignalAndWait();
                if (Volatile.Read(ref stop)) return;
                try { h.Step(); } catch (Exception e) { fault ??= e; }
                barrier.SignalAndWait();
            }
        }) { IsBackground = true, Name = "game" }).ToList();
        foreach (var t in threads) t.Start();
        var clock = Stopwatch.StartNew();
        double next = 0;
        bool held = false;
        try
        {
            while (clock.Elapsed.TotalSeconds < wallSeconds && fault == null)
            {
                if (done()) { held = true; break; }
                barrier.SignalAndWait();   // frame
                barrier.SignalAndWait();   // framed
                next += frameSeconds;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (frameSeconds <= 0) Thread.Sleep(1);
                else if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            held = held || (fault == null && done());
        }
        finally
        {
            Volatile.Write(ref stop, true);
            barrier.SignalAndWait();
            foreach (var t in threads) t.Join();
        }
        if (fault != null) throw new Exception("a game's frame threw", fault);
        return held;
    }

    public void OpenOnlineWindow(HeadlessHost h)
    {
        h.Engine.MakeCurrent();
        var button = h.Scene.FindFirst<OnlineButton>(true);
        Assert.NotNull(button);
        button.OnClick();
    }

    /// <summary>A makes the room and waits; B joins it; both load the online match.</summary>
    public void StartMatch()
    {
        OpenOnlineWindow(A);
        Assert.True(Pump(() => Session(A).Client.InRoom, 10, A), "the first game made no room");
        Assert.Equal(0, Session(A).Client.OtherPlayerCount);
        OpenOnlineWindow(B);
        Assert.True(Pump(() => A.Scene.Name == "Football_Match_Online" && B.Scene.Name == "Football_Match_Online"), "the games never reached the online match");
    }

    /// <summary>No component of either game threw while they played together.</summary>
    public void AssertNoFaults()
    {
        Assert.Empty(A.Engine.Exceptions);
        Assert.Empty(B.Engine.Exceptions);
    }

    public void Dispose()
    {
        foreach (var h in new[] { A, B }) { h.Engine.MakeCurrent(); Session(h).LeaveAndDisconnect(); h.Dispose(); }
        Service.Dispose();
    }
}

public class OnlineTests
{
    /// <summary>A port for a service the test does not start itself; one it starts listens on port 0 instead.</summary>
    public static int FreePort() => LobbyCluster.FreeUdpPort();

    public static List<NetView> Copies(HeadlessHost h, string template)
    {
        var list = new List<NetView>();
        foreach (var v in OnlinePair.Session(h).Views)
            if (!v.IsMine && v.GameObject.Name == template && !v.GameObject.IsDestroyed) list.Add(v);
        return list;
    }

    [Fact]
    public void Two_games_meet_in_one_room_and_both_load_the_online_match_with_the_creator_as_master()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        var a = OnlinePair.Session(pair.A).Client;
        var b = OnlinePair.Session(pair.B).Client;
        Assert.True(a.IsMaster);
        Assert.False(b.IsMaster);
        Assert.Equal(a.RoomId, b.RoomId);
        Assert.Equal("2.1", a.Version);
        Assert.Equal("Online", pair.A.Prefs.GetString("KindCompetition"));
        Assert.Equal("Online", pair.B.Prefs.GetString("KindCompetition"));

        // Each side has its own eleven, tagged as the home side, and sees the other's eleven as copies; the ball is the master's.
        Assert.True(pair.Pump(() => Copies(pair.A, "Player_Online").Count == 11 && Copies(pair.B, "Player_Online").Count == 11
            && Copies(pair.B, "Ball_Online").Count == 1), "the copies did not arrive");
        Assert.True(pair.Service.MessagesRelayed > 0);   // through the test's service, not one the games started
        foreach (var h in new[] { pair.A, pair.B })
        {
            var core = h.Scene.FindFirst<CoreGame>();
            Assert.Equal(11, core.players.Count);
            Assert.All(core.players, p => Assert.Equal("PlayerTeam1", p.Tag));
            Assert.Empty(core.oponents);
            Assert.Equal(eKindCompetition.ONLINE, core.kindCompetition);
        }
        var coreB = pair.B.Scene.FindFirst<CoreGame>();
        Assert.Same(Copies(pair.B, "Ball_Online")[0].GetComponent<Ball>(), coreB.Ball);
        Assert.Equal(1, pair.A.Scene.FindAllWithTag("Ball").Count);
        // The other device's side stands mirrored across the half-way line.
        Assert.True(coreB.players[0].Transform.Position.Z * pair.A.Scene.FindFirst<CoreGame>().players[0].Transform.Position.Z < 0);

        // A third game finds no open room and makes its own.
        using var c = new OnlineClient();
        bool failed = false;
        c.ConnectedToMaster += () => c.JoinRandomRoom();
        c.JoinRandomFailed += () => { failed = true; c.CreateRoom(); };
        c.Connect("127.0.0.1", pair.Port, "2.1");
        Assert.True(pair.Pump(() => { c.Service(); return c.InRoom; }), "the third game got no room");
        Assert.True(failed);
        Assert.True(c.IsMaster);
        Assert.NotEqual(a.RoomId, c.RoomId);
    }

    [Fact]
    public void A_copy_follows_its_players_stream_and_the_balls_calls_reach_both_games()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        Assert.True(pair.Pump(() => Copies(pair.A, "Player_Online").Count == 11 && Copies(pair.B, "Ball_Online").Count == 1));

        // B's player stands still where the test puts it, celebrating: A's copy goes there and plays the clip.
        pair.B.Engine.MakeCurrent();
        var own = pair.B.Scene.FindFirst<CoreGame>().players[3];
        var player = own.GetComponent<Player>();
        player.Enabled = false;
        player.SetState(Player_State.CELEBRATION);
        var target = new Vector3(-22f, 0f, 9.5f);
        own.Transform.Position = target;
        int id = own.GetComponent<NetView>().ViewId;
        var copy = OnlinePair.Session(pair.A).Find(id);
        Assert.NotNull(copy);
        Assert.True(Vector3.Distance(copy.Transform.Position, target) > 1f);
        Assert.True(pair.Pump(() => Vector3.Distance(copy.Transform.Position, target) < 0.02f), "the copy never reached the streamed position");
        Assert.Equal(Player_State.CELEBRATION, copy.GetComponent<PlayerOnline_Script>().GetState());
        Assert.True(copy.GetComponent<Animation>().IsPlaying("win"));
        Assert.False(copy.GetComponent<Player>().Enabled);

        // The master's ball goes into the goal at +z: the master's game decides the goal, and the score and the
        // goal's state reach both games.
        pair.A.Engine.MakeCurrent();
        var ballA = pair.A.Scene.FindFirst<CoreGame>().Ball;
        ballA.Body.IsKinematic = true;
        ballA.Transform.Position = new Vector3(-15f, 0.5f, 32.6f);
        var coreA = pair.A.Scene.FindFirst<CoreGame>();
        var coreB = pair.B.Scene.FindFirst<CoreGame>();
        Assert.True(pair.Pump(() => coreA.score_local == 1 && coreB.score_local == 1 && coreB.score_visiting == 0 && coreB.state is InGameState.PRE_GOAL or InGameState.GOAL),
            $"the goal never reached both: A {coreA.score_local}-{coreA.score_visiting}, B {coreB.score_local}-{coreB.score_visiting} {coreB.state}");
        pair.A.Engine.MakeCurrent();
        ballA.Body.IsKinematic = false;

        // B touches the ball: the ball's identifier becomes B's on both, and B now streams it to A.
        pair.B.Engine.MakeCurrent();
        var ballB = coreB.Ball;
        ballB.ChangeOwnerOnline();
        Assert.True(ballB.GetComponent<NetView>().IsMine);
        var viewA = ballA.GetComponent<NetView>();
        Assert.True(pair.Pump(() => !viewA.IsMine && viewA.ViewId == ballB.GetComponent<NetView>().ViewId), "the ball's owner never changed");
        pair.B.Engine.MakeCurrent();
        ballB.Body.IsKinematic = true;
        ballB.Transform.Position = new Vector3(-9f, 0.11f, 12f);
        Assert.True(pair.Pump(() => Vector3.Distance(ballA.Transform.Position, new Vector3(-9f, 0.11f, 12f)) < 0.05f), $"A's ball copy did not follow B: at {ballA.Transform.Position}");
        pair.Pump(() => false, 1.0);
        pair.AssertNoFaults();
    }

    [Fact]
    public void Spawns_that_arrive_with_the_news_of_a_full_room_wait_for_the_match_scene()
    {
        using var pair = new OnlinePair();
        pair.OpenOnlineWindow(pair.A);
        Assert.True(pair.Pump(() => OnlinePair.Session(pair.A).Client.InRoom, 10, pair.A));
        // B joins, loads and spawns its side while A does not look at the network at all.
        pair.OpenOnlineWindow(pair.B);
        Assert.True(pair.Pump(() => pair.B.Scene.Name == "Football_Match_Online" && pair.B.Scene.FindFirst<CoreGame>().players.Count == 11, 10, pair.B));
        pair.Pump(() => false, 0.2, pair.B);
        Assert.True(pair.Pump(() => pair.A.Scene.Name == "Football_Match_Online" && Copies(pair.A, "Player_Online").Count == 11), "A lost B's side");
        pair.AssertNoFaults();
    }

    [Fact]
    public void The_other_player_leaving_sends_the_remaining_game_to_the_main_menu()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        pair.B.Engine.MakeCurrent();
        var home = pair.B.Scene.FindFirst<HomeButtonHUD>(true);
        Assert.NotNull(home);
        home.OnClick();
        Assert.False(OnlinePair.Session(pair.B).Client.IsConnected);
        Assert.True(pair.Pump(() => pair.A.Scene.Name == "MainMenu" && pair.B.Scene.Name == "MainMenu"), "a game stayed in the match");
        Assert.False(OnlinePair.Session(pair.A).Client.IsConnected);
    }

    [Fact]
    public void The_online_match_without_a_connection_goes_back_to_the_main_menu()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetString("KindCompetition", "Online");
        host.Load("Football_Match_Online");
        host.Step(2);
        Assert.Equal("MainMenu", host.Scene.Name);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void Only_games_with_the_same_version_string_meet()
    {
        using var service = new RoomService();
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        OnlineClient Client(string version, List<string> seen)
        {
            var c = new OnlineClient();
            c.ConnectedToMaster += () => c.JoinRandomRoom();
            c.JoinRandomFailed += () => { seen.Add(version + " failed"); c.CreateRoom(); };
            c.Connect("127.0.0.1", port, version);
            return c;
        }
        var seen = new List<string>();
        using var first = Client("2.1", seen);
        Assert.True(Wait(() => { first.Service(); return first.InRoom; }));
        using var other = Client("2.3", seen);
        Assert.True(Wait(() => { first.Service(); other.Service(); return other.InRoom; }));
        using var second = Client("2.1", seen);
        Assert.True(Wait(() => { first.Service(); other.Service(); second.Service(); return second.InRoom && first.OtherPlayerCount == 1; }));
        Assert.Equal(new[] { "2.1 failed", "2.3 failed" }, seen);
        Assert.Equal(first.RoomId, second.RoomId);
        Assert.NotEqual(first.RoomId, other.RoomId);
        Assert.Equal(0, other.OtherPlayerCount);
        Assert.False(second.IsMaster);
    }

    [Fact]
    public void With_nobody_on_the_local_port_the_game_starts_the_service_itself()
    {
        int port = FreePort();
        using var c = new OnlineClient();
        c.ConnectedToMaster += () => c.CreateRoom();
        c.Connect("127.0.0.1", port, "2.1");
        Assert.True(Wait(() => { c.Service(); return c.InRoom; }), "no room through the game's own service");
        Assert.True(LocalRoomService.IsRunningHere);
    }

    // ---- the service against bad clients ----

    static byte[] Msg(Action<NetDataWriter> fill) { var w = new NetDataWriter(); fill(w); return w.CopyData(); }

    public static TheoryData<string, byte[]> BadMessages() => new()
    {
        { "unknown type", new byte[] { 0xEE, 1, 2, 3 } },
        { "empty text length beyond the message", new byte[] { RoomProtocol.JoinRandom, 200 } },
        { "oversize", Msg(w => { w.Put(RoomProtocol.JoinRandom); w.Put(new byte[1500]); }) },
        { "truncated spawn", Msg(w => { w.Put(RoomProtocol.Spawn); RoomProtocol.PutText(w, "Ball_Online"); w.Put(5); }) },
        { "spawn of an identifier it does not own", Msg(w => { w.Put(RoomProtocol.Spawn); RoomProtocol.PutText(w, "Ball_Online"); w.Put(1_999_001);
            for (int i = 0; i < 7; i++) w.Put(0f); w.Put((byte)0); }) },
        { "stream for an identifier it does not own", Msg(w => { w.Put(RoomProtocol.Stream); w.Put(1.0); w.Put((byte)1); w.Put(1_999_001); w.Put((byte)0); }) },
        { "non-number in a call", Msg(w => { w.Put(RoomProtocol.Rpc); w.Put(1001); w.Put((byte)1); RoomProtocol.PutText(w, "RPCSetTime");
            w.Put((byte)1); w.Put(RoomProtocol.ArgFloat); w.Put(float.NaN); }) },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void The_service_drops_a_client_that_sends_bad_bytes_and_serves_the_next(string why, byte[] message)
    {
        using var service = new RoomService();
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;

        var listener = new EventBasedNetListener();
        bool welcomed = false, dropped = false;
        listener.NetworkReceiveEvent += (p, r, ch, dm) => { if (r.PeekByte() == RoomProtocol.Welcome) welcomed = true; };
        listener.PeerDisconnectedEvent += (p, i) => dropped = true;
        var raw = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false };
        raw.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var dialer = new ServiceDialer(raw, listener, new IPEndPoint(IPAddress.Loopback, port));
        dialer.Tick(0);
        Assert.True(Wait(() => { raw.PollEvents(); return welcomed; }), "no welcome");
        // A room first, so that room messages are checked too.
        var peer = dialer.Peer;
        peer.Send(Msg(w => { w.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(w, "2.1"); w.Put((byte)2); }), DeliveryMethod.ReliableOrdered);
        peer.Send(message, DeliveryMethod.ReliableOrdered);
        raw.TriggerUpdate();
        Assert.True(Wait(() => { raw.PollEvents(); return dropped; }), $"{why}: the client was not dropped");
        Assert.Equal(1, service.DroppedClients);
        raw.Stop();

        // Plain junk datagrams at the port change nothing either.
        using (var udp = new UdpClient())
        {
            var rng = new Random(5);
            for (int i = 0; i < 50; i++) { var junk = new byte[rng.Next(1, 1400)]; rng.NextBytes(junk); udp.Send(junk, junk.Length, new IPEndPoint(IPAddress.Loopback, port)); }
        }

        using var next = new OnlineClient();
        next.ConnectedToMaster += () => next.CreateRoom();
        next.Connect("127.0.0.1", port, "2.1");
        Assert.True(Wait(() => { next.Service(); return next.InRoom; }), $"{why}: the service stopped serving");
        Assert.True(next.IsMaster);
    }

    static bool Wait(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        return done();
    }

    // ---- smoothing of a copy, against a hand-fed buffer ----

    [Theory]
    [InlineData(1.30, 1.5f)]   // interpolation time 1.15: halfway between the 1.10 and 1.20 states
    [InlineData(1.12, 0f)]     // older than every state: the oldest is shown, never extrapolated back
    [InlineData(1.45, -1f)]    // every state too old: glide toward the newest by frame time × 20
    public void A_copy_is_shown_a_little_in_the_past_between_the_states_around_then(double clock, float expectedX)
    {
        using var host = new HeadlessHost();
        host.Empty();
        var go = new GameObject(host.Scene, "copy");
        var net = go.AddComponent<NetworkCharacterSoccer>();
        net.Receive(1.00, new Vector3(0, 0, 0), Quaternion.Identity);
        net.Receive(1.10, new Vector3(1, 0, 0), Quaternion.Identity);
        net.Receive(1.20, new Vector3(2, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        net.Smooth(clock, 0.02f);
        if (expectedX >= 0) Assert.Equal(expectedX, go.Transform.LocalPosition.X, 3);
        else
        {
            Assert.Equal(2f * 0.4f, go.Transform.LocalPosition.X, 3);
            Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), go.Transform.LocalRotation);
        }

        for (int i = 0; i < 30; i++) net.Receive(2.0 + i * 0.1, Vector3.One * i, Quaternion.Identity);
        Assert.Equal(20, net.m_TimestampCount);
        Assert.Equal(29f, net.m_BufferedState[0].pos.X);
        Assert.Equal(10f, net.m_BufferedState[19].pos.X);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(2f, false)]
    public void A_ball_copy_far_from_its_stream_jumps_and_a_near_one_glides(float away, bool jumps)
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        Assert.True(pair.Pump(() => Copies(pair.B, "Ball_Online").Count == 1));
        pair.B.Engine.MakeCurrent();
        var copy = Copies(pair.B, "Ball_Online")[0];
        var phys = copy.GetComponent<NetworkPhysic>();
        copy.Transform.Position = new Vector3(-15f + away, 5f, 0f);
        phys.Receive(new Vector3(-15f, 5f, 0f), Quaternion.Identity);
        phys.Follow(0.02f);
        float left = Vector3.Distance(copy.Transform.Position, new Vector3(-15f, 5f, 0f));
        if (jumps) Assert.Equal(0f, left, 4);
        else Assert.Equal(away * 0.6f, left, 3);
    }
}
