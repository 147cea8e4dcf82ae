using System.Net;
using System.Numerics;
using Football.Hosting;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Football.Tests;

/// <summary>A client that speaks the room protocol by hand, the way an attacker would.</summary>
public sealed class RawClient : IDisposable
{
    readonly NetManager net;
    readonly EventBasedNetListener listener = new();
    readonly int port;
    ServiceDialer dialer;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    public NetPeer Peer => dialer.Peer;
    public int Actor, BallId, TimeReplies;
    public readonly List<int> OthersIds = new();
    public bool Dropped;

    public bool Connected => Peer?.ConnectionState == ConnectionState.Connected;

    public RawClient(int port, string bind = "127.0.0.1")
    {
        listener.NetworkReceiveEvent += (p, r, ch, dm) => OnReceive(r);
        listener.PeerDisconnectedEvent += (p, i) => Dropped = true;
        net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, UpdateTime = 2 };
        net.Start(IPAddress.Parse(bind), IPAddress.IPv6Loopback, 0);
        this.port = port;
        Dial();
    }

    void Dial()
    {
        dialer?.Dispose();
        dialer = new ServiceDialer(net, listener, new IPEndPoint(IPAddress.Loopback, port));
        dialer.Tick(clock.Elapsed.TotalSeconds);
    }

    /// <summary>After a drop: the same socket connects again as a new client.</summary>
    public void Reconnect()
    {
        Actor = 0; BallId = 0; OthersIds.Clear(); Dropped = false;
        Dial();
    }

    void OnReceive(NetPacketReader r)
    {
        byte type = r.GetByte();
        if (type == RoomProtocol.Welcome) Actor = r.GetInt();
        else if (type == RoomProtocol.TimeReply) TimeReplies++;
        else if (type == RoomProtocol.SpawnRelay)
        {
            r.GetInt();
            RoomProtocol.TryGetText(r, out var template);
            int id = r.GetInt();
            if (template == RoomProtocol.BallTemplate) BallId = id; else if (template == RoomProtocol.PlayerTemplate) OthersIds.Add(id);
        }
    }

    public void Poll() { dialer.Tick(clock.Elapsed.TotalSeconds); net.PollEvents(); }

    public void Send(byte[] message)
    {
        Peer.Send(message, DeliveryMethod.ReliableOrdered);
        net.TriggerUpdate();
    }

    public void Dispose() => net.Stop();
}

/// <summary>Messages as a client writes them, and as the service relays them to the other device.</summary>
public static class Wire
{
    public static byte[] Msg(Action<NetDataWriter> fill) { var w = new NetDataWriter(); fill(w); return w.CopyData(); }

    public static byte[] Join(string version) => Msg(w => { w.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(w, version); });

    /// <summary>A call with arguments given as (tag, value) pairs, so any kind of argument can be forged.</summary>
    public static byte[] Call(int id, byte target, string name, params (byte Tag, object Value)[] args) => Msg(w =>
    {
        w.Put(RoomProtocol.Rpc); w.Put(id); w.Put(target); RoomProtocol.PutText(w, name); w.Put((byte)args.Length);
        foreach (var (tag, v) in args)
        {
            w.Put(tag);
            switch (v) { case int i: w.Put(i); break; case float f: w.Put(f); break; case bool b: w.Put((byte)(b ? 1 : 0)); break; }
        }
    });

    public static (byte, object) I(int v) => (RoomProtocol.ArgInt, v);
    public static (byte, object) F(float v) => (RoomProtocol.ArgFloat, v);

    public static byte[] Spawn(string template, int id, Vector3 pos) => Msg(w =>
    {
        w.Put(RoomProtocol.Spawn); RoomProtocol.PutText(w, template); w.Put(id);
        w.Put(pos.X); w.Put(pos.Y); w.Put(pos.Z); w.Put(0f); w.Put(0f); w.Put(0f); w.Put(1f); w.Put((byte)0);
    });

    /// <summary>A physics stream of one entry: position and rotation.</summary>
    public static byte[] Stream(int id, Vector3 pos, double sent = 1.0) => Msg(w =>
    {
        w.Put(RoomProtocol.Stream); w.Put(sent); w.Put((byte)1); w.Put(id); w.Put((byte)28);
        w.Put(pos.X); w.Put(pos.Y); w.Put(pos.Z); w.Put(0f); w.Put(0f); w.Put(0f); w.Put(1f);
    });

    /// <summary>What the service would send on for <paramref name="from"/>: the relay type, the sender, the rest.</summary>
    public static byte[] Relayed(byte[] message, int from)
    {
        byte type = message[0] switch
        {
            RoomProtocol.Rpc => RoomProtocol.RpcRelay,
            RoomProtocol.Spawn => RoomProtocol.SpawnRelay,
            RoomProtocol.Stream => RoomProtocol.StreamRelay,
            _ => message[0],
        };
        var b = new byte[message.Length + 4];
        b[0] = type;
        BitConverter.TryWriteBytes(b.AsSpan(1, 4), from);
        message.AsSpan(1).CopyTo(b.AsSpan(5));
        return b;
    }
}

/// <summary>
/// A game (A, the master) in the online match with a hand-driven client (X) as the other player: X has the ball's
/// identifier and the ids of A's players from the spawns the service relayed.
/// </summary>
public sealed class VictimRoom : IDisposable
{
    public readonly RoomService Service;
    public readonly HeadlessHost A;
    public readonly RawClient X;
    public readonly int Port;
    public readonly List<DropRecord> Drops = new();

    public VictimRoom()
    {
        // The victim steps flat out: its clock runs many times faster than real time.
        Service = new RoomService(limits: new ServiceLimits { MaxClockRate = 1e6 });
        Service.ClientDropped += d => { lock (Drops) Drops.Add(d); };
        // Port 0: the service takes a free one itself, so parallel tests never race for the same.
        Assert.True(Service.Start(IPAddress.Loopback, 0));
        Port = Service.Port;
        A = new HeadlessHost(21);
        A.Prefs.SetInt(OnlineSettings.PortKey, Port);
        A.Prefs.SetInt("PrivacyPolicy", 1);
        A.Load("MainMenu");
        A.Scene.FindFirst<OnlineButton>(true).OnClick();
        Assert.True(Pump(() => Session.Client.InRoom, 10), "the victim made no room");
        X = new RawClient(Port);
        Assert.True(Pump(() => X.Actor != 0, 5), "no welcome for the other client");
        X.Send(Wire.Join("2.1"));
        Assert.True(Pump(() => A.Scene.Name == "Football_Match_Online" && X.BallId != 0 && X.OthersIds.Count == 11 && Core?.Ball != null, 10),
            "the victim's match did not start");
    }

    public OnlineSession Session => OnlineSession.For(A.Engine);
    public CoreGame Core => A.Scene.FindFirst<CoreGame>();

    public bool Pump(Func<bool> done, double seconds) =>
        HeadlessHost.StepTogether(() => { X?.Poll(); return done(); }, seconds, A);

    public void Dispose()
    {
        A.Engine.MakeCurrent();
        Session.LeaveAndDisconnect();
        A.Dispose();
        X?.Dispose();
        Service.Dispose();
    }
}

/// <summary>What a forged message must not change in the victim's match.</summary>
public sealed class VictimSnapshot
{
    readonly CoreGame core;
    readonly Ball ball;
    readonly NetView view;
    readonly List<Player> players = new();
    readonly int viewId, local, visit;
    readonly float clock;
    readonly Scene scene;

    public VictimSnapshot(CoreGame core)
    {
        this.core = core;
        ball = core.Ball;
        view = ball.GetComponent<NetView>();
        viewId = view.ViewId;
        foreach (var p in core.players) players.Add(p.GetComponent<Player>());
        local = core.score_local; visit = core.score_visiting;
        clock = core.scorerTime.timeMatch;
        scene = core.GameObject.Scene;
    }

    /// <summary>The first thing that changed, or null.</summary>
    public string Changed()
    {
        if (view.ViewId != viewId) return "the ball's identifier changed";
        if (!ball.Enabled || !ball.GetComponent<ShapeRenderer>().Enabled) return "the ball was switched off";
        foreach (var p in players) if (!p.Enabled || !p.GameObject.ActiveSelf) return "a player was switched off";
        if (core.score_local != local || core.score_visiting != visit) return $"the score became {core.score_local}-{core.score_visiting}";
        if (core.state == InGameState.PRE_GOAL || core.state == InGameState.GOAL || !Enum.IsDefined(core.state)) return $"the state became {core.state}";
        float t = core.scorerTime.timeMatch;
        if (t < clock || t > ScorerTimeHUD.EndOfMatchClock) return $"the clock jumped from {clock} to {t}";
        if (!StadiumBounds.Contains(ball.Transform.Position)) return $"the ball went to {ball.Transform.Position}";
        if (scene.FindAllWithTag("Ball").Count != 1) return "the match has more than one ball";
        return null;
    }
}
