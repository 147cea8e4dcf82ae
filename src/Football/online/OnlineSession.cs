using LiteNetLib.Utils;
using System.Numerics;
using System.Runtime.CompilerServices;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Net;
using Football.Platform;

namespace Football.Online;

/// <summary>Preference keys of the room service's address; absent keys mean this machine and the fixed port.</summary>
public static class OnlineSettings
{
    public const string AddressKey = "OnlineServerAddress", PortKey = "OnlineServerPort";

    public static string Address(PrefStore prefs)
    {
        var a = prefs.GetString(AddressKey);
        return string.IsNullOrWhiteSpace(a) ? RoomProtocol.DefaultAddress : a.Trim();
    }

    public static int Port(PrefStore prefs)
    {
        int p = prefs.HasKey(PortKey) ? prefs.GetInt(PortKey) : 0;
        return p > 0 && p < 65536 ? p : RoomProtocol.DefaultPort;
    }
}

/// <summary>What a replicated component writes to and reads from its state stream.</summary>
public interface INetStreamed
{
    void OnSerializeView(NetStream stream, double sendTime);
    /// <summary>Bytes of one state: an entry of another length is not this component's.</summary>
    int StreamBytes { get; }
}

/// <summary>A state stream in one direction: the owner writes its values, the other device reads them in the same order.</summary>
public sealed class NetStream
{
    NetDataWriter writer;
    NetDataReader reader;
    public bool IsWriting => writer != null;

    internal void ForWriting(NetDataWriter w) { writer = w; reader = null; }
    internal void ForReading(NetDataReader r) { reader = r; writer = null; }

    public void Write(Vector3 v) { writer.Put(v.X); writer.Put(v.Y); writer.Put(v.Z); }
    public void Write(Quaternion q) { writer.Put(q.X); writer.Put(q.Y); writer.Put(q.Z); writer.Put(q.W); }
    public void Write(int v) => writer.Put(v);
    public Vector3 ReadVector3() => new(reader.GetFloat(), reader.GetFloat(), reader.GetFloat());
    public Quaternion ReadQuaternion() => new(reader.GetFloat(), reader.GetFloat(), reader.GetFloat(), reader.GetFloat());
    public int ReadInt() => reader.GetInt();
}

/// <summary>
/// One device's online play: its client, the replicated objects by identifier, spawning from the named templates,
/// remote calls by name and the state streams at the send rate. One per engine, so two games can share a process.
/// </summary>
public sealed class OnlineSession
{
    public const float SendInterval = 0.1f;
    /// <summary>The templates the match makes here and on the other device: a field player and the match ball.</summary>
    public const string PlayerOnline = "Player_Online", BallOnline = "Ball_Online";

    static readonly ConditionalWeakTable<Engine, OnlineSession> sessions = new();
    static readonly Dictionary<string, Func<Scene, bool, GameObject>> templates = new();

    public readonly Engine Engine;
    public readonly OnlineClient Client = new();
    readonly Dictionary<int, NetView> views = new();
    readonly List<NetView> viewList = new();
    readonly NetStream stream = new();
    GameObject driver;
    int nextViewSeq;
    int ballReserved;
    float sendClock;

    // The match's rules as this device sees them, from both devices' calls and the ball's stream.
    MatchReferee referee;
    bool otherBrokeRules;

    /// <summary>Made once both players are in the room: the rules need to know who is who.</summary>
    MatchReferee Referee
    {
        get
        {
            if (referee == null && Client.OtherActorNumber != 0 && Client.MasterActor != 0) referee = new MatchReferee(Client.MasterActor, Client.OtherActorNumber);
            return referee;
        }
    }

    readonly FigureExchange figureExchange = new();
    readonly Action<string, int, int> sendFigure;

    /// <summary>Messages from the other device refused as breaking the rules.</summary>
    public int Refusals { get; private set; }
    /// <summary>Refuse without leaving: lets the fuzz test throw many bad messages at one match.</summary>
    internal bool StayAfterRefusal;

    /// <summary>The ball of the room, once made here or received (the other device registers it on arrival).</summary>
    public NetView BallView;

    OnlineSession(Engine engine)
    {
        Engine = engine;
        engine.State<MatchFacts>().Network = new OnlineMatchLink(this);
        Client.SpawnReceived += OnSpawn;
        Client.RpcReceived += OnRpc;
        Client.RpcRefused += (from, why) => DropOther(from, why);
        Client.StreamEntryReceived += OnStream;
        Client.PlayerLeft += OnPlayerLeft;
        Client.Disconnected += OnDisconnected;
        sendFigure = (call, which, value) => Rpc(BallView, call, which, value);
        Client.JoinedRoom += () => { figureExchange.Reset(engine.State<MatchFacts>()); nextViewSeq = 0; ballReserved = 0; copiesMade = 0; pendingSpawns.Clear(); OpponentLeft = false; OpponentLeftClock = null; referee = null; otherBrokeRules = false; otherKeeperShared = false; };
        Client.OpponentBrokeRules += _ => otherBrokeRules = true;
    }

    /// <summary>The current engine's session, made on first use.</summary>
    public static OnlineSession Current => For(Engine.Current);
    public static OnlineSession For(Engine e) => e == null ? null : sessions.GetValue(e, static x => new OnlineSession(x));

    public static void RegisterTemplate(string name, Func<Scene, bool, GameObject> build) { lock (templates) templates[name] = build; }

    // ---- connection -----------------------------------------------------------------------------

    /// <summary>The room service to use instead of the stored address, for this run only (the command line's --server).</summary>
    public string ServerHost;
    public int ServerPort;

    public void Connect(string gameVersion)
    {
        EnsureDriver();
        Client.Connect(ServerHost ?? OnlineSettings.Address(Engine.Prefs), ServerPort > 0 ? ServerPort : OnlineSettings.Port(Engine.Prefs), gameVersion);
    }

    /// <summary>Every way out of an online match ends here: the room is left and the service told at once.</summary>
    public void LeaveAndDisconnect()
    {
        pendingSpawns.Clear();
        Client.LeaveRoom(true);
        Client.Disconnect();
        Client.IsMessageQueueRunning = true;
    }

    /// <summary>The engine is going away (window closed, program quitting): leave the room if we are in one.</summary>
    public static void Shutdown(Engine e)
    {
        if (e != null && sessions.TryGetValue(e, out var s)) s.LeaveAndDisconnect();
    }

    /// <summary>Set when the other player left this device's match, with the clock then; for the headless report.</summary>
    public bool OpponentLeft;
    public string OpponentLeftClock;
    /// <summary>Whether this device was the room's master in its last match (kept after the room is gone).</summary>
    public bool WasMaster;

    internal void NoteOpponentLeft(string clock)
    {
        if (OpponentLeft) return;
        OpponentLeft = true;
        OpponentLeftClock = clock;
    }

    int copiesMade;
    /// <summary>The index of the next copy of the other device's players in this room: 0, 1, 2...</summary>
    public int NextCopyIndex() => copiesMade++;

    /// <summary>The object that services the client every frame; it outlives scene changes.</summary>
    void EnsureDriver()
    {
        if (driver != null && !driver.IsDestroyed && driver.Scene == Engine.Scene) return;
        driver = new GameObject(Engine.Scene, "OnlineService");
        driver.KeepAcrossScenes();
        driver.AddComponent<OnlineDriver>().Session = this;
    }

    /// <summary>A match scene with no ball or no opponent for this long is a room that will not play: look again.</summary>
    public const float NoMatchSeconds = 5f;
    // Waiting on the network is measured in real seconds, whatever pace the frames run at.
    readonly System.Diagnostics.Stopwatch matchless = new();
    bool matchStarted;
    int searchAgainStep;
    /// <summary>How many times this device left a room that never played and searched again.</summary>
    public int SearchedAgain { get; private set; }

    /// <summary>Leaves a room that never started its match and goes back to the online window, searching.</summary>
    void SearchAgain(string why)
    {
        Log.Info($"online: {why}; looking for another match");
        SearchedAgain++;
        pendingSpawns.Clear();
        Client.LeaveRoom();
        matchless.Reset();
        searchAgainStep = 1;
        SceneSwitch.Load(SceneNames.MainMenu);
    }

    void WatchMatchStart()
    {
        if (searchAgainStep > 0 && Engine.Scene.Name == SceneNames.MainMenu)
        {
            // First the online window, then (once it listens for the answers) the search.
            if (searchAgainStep == 1) { Engine.Scene.FindFirst<OnlineButton>(true)?.OnClick(); searchAgainStep = 2; }
            else { searchAgainStep = 0; if (Client.IsConnected) Client.JoinRandomRoom(); }
            return;
        }
        if (!InMatchScene || !Client.InRoom) { matchless.Reset(); matchStarted = false; return; }
        if (matchStarted) return;
        if (BallView != null && Client.OtherPlayerCount > 0) { matchStarted = true; matchless.Reset(); sinceOtherStream.Restart(); return; }
        matchless.Start();
        if (matchless.Elapsed.TotalSeconds > NoMatchSeconds) SearchAgain(BallView == null ? "no ball in the room" : "no opponent in the room");
    }

    /// <summary>The other device unheard for this long freezes the match; for <see cref="LinkLostSeconds"/> it ends it.</summary>
    public const double LinkWaitSeconds = 0.5, LinkLostSeconds = 3.0;
    /// <summary>How long this player waits at half time for the other to continue before the match ends.</summary>
    public double HalfTimeWaitSeconds = 60;
    readonly System.Diagnostics.Stopwatch sinceOtherStream = new(), halfTimeWait = new();
    /// <summary>Real seconds since the other device's stream last arrived.</summary>
    public double SecondsSinceOpponentStream => sinceOtherStream.Elapsed.TotalSeconds;
    /// <summary>Whether the match stands here waiting for the other device.</summary>
    public bool FrozenForOpponent { get; private set; }

    /// <summary>
    /// Nobody waits forever: a stream that stops freezes the match at once (no goals meanwhile) and ends it a few
    /// seconds later; a half time the other player never leaves ends after a minute.
    /// </summary>
    void WatchOpponent()
    {
        var core = matchStarted && InMatchScene ? Engine.Scene.FindFirst<CoreGame>() : null;
        if (core == null) { Unfreeze(null); halfTimeWait.Reset(); return; }
        if (CoreGame.GameSummaryCallHalfTime && core.continuedHalfTimeHere && !core.continuedHalfTimeThere)
        {
            halfTimeWait.Start();
            if (halfTimeWait.Elapsed.TotalSeconds > HalfTimeWaitSeconds) { halfTimeWait.Reset(); EndMatch(); }
        }
        else halfTimeWait.Reset();
        if (!sinceOtherStream.IsRunning) sinceOtherStream.Start();
        double silent = sinceOtherStream.Elapsed.TotalSeconds;
        bool atSummary = CoreGame.GameSummaryCallHalfTime || ScorerTimeHUD.fullTime >= 2;
        // At half time the wait has its own limit (and its own way out); elsewhere a lost link ends the match.
        if (silent > LinkLostSeconds && !CoreGame.GameSummaryCallHalfTime) { Unfreeze(core); EndMatch(); return; }
        if (silent > LinkWaitSeconds && !atSummary && !FrozenForOpponent)
        {
            FrozenForOpponent = true;
            core.HeldForOpponent = true;
            MatchTime.For(Engine).Stop(TimeStop.OpponentWait);
            core.ShowLinkWait?.Invoke(true);
        }
        else if (silent <= LinkWaitSeconds && FrozenForOpponent) Unfreeze(core);
    }

    void Unfreeze(CoreGame core)
    {
        if (!FrozenForOpponent) return;
        FrozenForOpponent = false;
        if (core != null) { core.HeldForOpponent = false; MatchTime.For(Engine).Release(TimeStop.OpponentWait); core.ShowLinkWait?.Invoke(false); }
    }

    internal void Tick(float unscaledDt)
    {
        WatchMatchStart();
        WatchOpponent();
        if (referee?.Overdue(Engine.Clock.UnscaledTime) is { } breach && breach.Actor != Client.ActorNumber) DropOther(breach.Actor, breach.Why, brokeRules: true);
        if (pendingSpawns.Count > 0 && InMatchScene)
        {
            for (int i = 0; i < pendingSpawns.Count; i++) { var p = pendingSpawns[i]; OnSpawn(p.From, p.Template, p.Id, p.Pos, p.Rot); }
            pendingSpawns.Clear();
        }
        Client.Service();
        if (!Client.InRoom) return;
        sendClock += unscaledDt;
        if (sendClock < SendInterval) return;
        sendClock = 0;
        if (matchStarted && BallView != null && Referee != null && InMatchScene && Engine.Scene.FindFirst<CoreGame>() is { } core)
            figureExchange.Exchange(core, Engine.State<MatchFacts>(), Client.IsMaster, sendFigure);
        var w = Client.BeginStream(Client.ServerTime);
        stream.ForWriting(w);
        for (int i = 0; i < viewList.Count && Client.StreamEntries < RoomProtocol.MaxStreamEntries; i++)
        {
            var v = viewList[i];
            if (v.Observed == null || !v.IsMine || !v.IsActiveAndEnabled) continue;
            Client.BeginEntry(v.ViewId);
            if (v == BallView) referee?.BallAt(Client.ActorNumber, v.Transform.Position, Engine.Clock.UnscaledTime, Client.ServerTime);
            v.Observed.OnSerializeView(stream, Client.ServerTime);
            Client.EndEntry();
        }
        Client.EndStream();
    }

    // ---- identifiers ----------------------------------------------------------------------------

    public int AllocateViewId()
    {
        nextViewSeq = nextViewSeq % (RoomProtocol.IdsPerActor - 1) + 1;
        return Client.ActorNumber * RoomProtocol.IdsPerActor + nextViewSeq;
    }

    /// <summary>This device's identifier for the ball, reserved once per room.</summary>
    public int BallReservedId => ballReserved != 0 ? ballReserved : ballReserved = AllocateViewId();

    public bool IsMine(int viewId) => Client.ActorNumber != 0 && RoomProtocol.OwnerOf(viewId) == Client.ActorNumber;

    internal void Register(NetView v)
    {
        if (v.ViewId == 0) return;
        views[v.ViewId] = v;
        bySpawn[v.SpawnId] = v;
        if (!viewList.Contains(v)) viewList.Add(v);
    }

    internal void Unregister(NetView v)
    {
        if (views.TryGetValue(v.ViewId, out var cur) && cur == v) views.Remove(v.ViewId);
        if (bySpawn.TryGetValue(v.SpawnId, out var first) && first == v) bySpawn.Remove(v.SpawnId);
        viewList.Remove(v);
        if (BallView == v) BallView = null;
    }

    internal void Renamed(NetView v, int oldId)
    {
        if (views.TryGetValue(oldId, out var cur) && cur == v) views.Remove(oldId);
        views[v.ViewId] = v;
    }

    public NetView Find(int viewId) => views.TryGetValue(viewId, out var v) && !v.GameObject.IsDestroyed ? v : null;

    /// <summary>This device's own object spawned with the identifier, or null.</summary>
    public GameObject FindOwnSpawn(int spawnId) =>
        bySpawn.TryGetValue(spawnId, out var v) && v.IsMine && !v.GameObject.IsDestroyed && RoomProtocol.OwnerOf(spawnId) == Client.ActorNumber ? v.GameObject : null;

    // Remote calls name an object by the identifier it was spawned with, which never changes: the ball's streaming
    // identifier moves with every touch, and two touches at once on both devices would leave them naming it apart.
    readonly Dictionary<int, NetView> bySpawn = new();
    public IReadOnlyList<NetView> Views => viewList;

    // ---- spawning -------------------------------------------------------------------------------

    /// <summary>Makes an object from a named template here and on the other device; it belongs to this device.</summary>
    public GameObject Instantiate(string template, Vector3 pos, Quaternion rot, byte group)
    {
        if (!Client.InRoom) return null;
        int id = AllocateViewId();
        var go = Build(template, id, pos, rot, true);
        if (go != null) Client.SendSpawn(template, id, pos, rot, group);
        return go;
    }

    GameObject Build(string template, int id, Vector3 pos, Quaternion rot, bool mine)
    {
        Func<Scene, bool, GameObject> build;
        lock (templates) templates.TryGetValue(template, out build);
        if (build == null) { Log.Warn($"online: no template named {template}"); return null; }
        var scene = Engine.Scene;
        var match = MatchContext.Of(scene)
            ?? throw new InvalidOperationException($"online: {template} spawned in {scene.Name}, which is no match");
        GameObject go;
        // The identifier and the match are in place before any creation step runs, so the object knows at once
        // whose it is and what it plays in.
        using (scene.Building())
        {
            go = build(scene, mine);
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            var view = go.GetComponent<NetView>() ?? go.AddComponent<NetView>();
            view.Assign(this, id);
            match.Join(go);
        }
        var ball = go.GetComponent<Ball>();
        if (ball != null) OnlineMatchLink.AdoptBall(ball, match);
        return go;
    }

    // Spawns that arrive in the same dispatch as the news that the room is full would land in the menu scene,
    // which is about to go: they wait for the match scene.
    readonly List<(int From, string Template, int Id, Vector3 Pos, Quaternion Rot)> pendingSpawns = new();
    bool InMatchScene => Engine.Scene.Name == SceneNames.FootballMatchOnline;

    void OnSpawn(int from, string template, int id, Vector3 pos, Quaternion rot)
    {
        if (!InMatchScene) { if (pendingSpawns.Count < 4 * RoomProtocol.MaxSpawnsPerActor) pendingSpawns.Add((from, template, id, pos, rot)); return; }
        if (!RoomProtocol.IsTemplate(template)) { DropOther(from, $"spawn of {template}, which is not one of the game's"); return; }
        if (RoomProtocol.OwnerOf(id) != from || views.ContainsKey(id)) { DropOther(from, $"spawn with identifier {id} that is not its own"); return; }
        if (template == RoomProtocol.BallTemplate)
        {
            // One ball, the master's: a second one would take over this device's match.
            if (from != Client.MasterActor) { DropOther(from, "ball spawned by a device that is not the master"); return; }
            if (BallView != null) { DropOther(from, "a second ball"); return; }
        }
        if (!StadiumBounds.Contains(pos)) { DropOther(from, $"spawn at {pos}, outside the stadium"); return; }
        if (!ReceivedRotation.TryUnit(rot, out var unit)) { DropOther(from, $"spawn turned by {rot}, which is no rotation"); return; }
        if (template == RoomProtocol.KeeperTemplate)
        {
            if (otherKeeperShared) { DropOther(from, "a second keeper"); return; }
            otherKeeperShared = true;
            AdoptOtherKeeper(from, id);
            return;
        }
        Build(template, id, pos, unit, false);
    }

    // ---- keepers ----------------------------------------------------------------------------------

    // Every stadium has both keepers already: a keeper's spawn names the other device's one, and his stream moves it.
    bool otherKeeperShared;

    /// <summary>This device's keeper (the one of the goal it defends) is streamed from now on; the other device is told his identifier.</summary>
    public void ShareOwnKeeper(GameObject keeper)
    {
        var view = keeper != null ? keeper.GetComponent<NetView>() : null;
        if (view == null || !Client.InRoom || view.Session != null) return;
        int id = AllocateViewId();
        view.Assign(this, id);
        view.Observed = keeper.GetComponent<KeeperStream>();
        Client.SendSpawn(RoomProtocol.KeeperTemplate, id, keeper.Transform.Position, keeper.Transform.Rotation, 0);
    }

    /// <summary>The other device's keeper: the one of the goal that device defends (the master's at -z) becomes its copy.</summary>
    void AdoptOtherKeeper(int from, int id)
    {
        var core = Engine.Scene.FindFirst<CoreGame>();
        var keeper = core == null ? null : from == Client.MasterActor ? core.goalkeeper : core.GoalKeeper_Opponent;
        var view = keeper != null ? keeper.GetComponent<NetView>() : null;
        if (view == null || view.Session != null) return;
        view.Assign(this, id);
        view.Observed = keeper.GetComponent<KeeperStream>();
        keeper.GetComponent<GoalKeeper>()?.BecomeCopy();
    }

    // ---- remote calls ---------------------------------------------------------------------------

    /// <summary>
    /// Runs a call of the table on the view's object here (for calls to all) and sends it to the other device.
    /// A call whose values do not fit the table is neither run nor sent.
    /// </summary>
    public void Rpc(NetView view, string method, double a = 0, double b = 0)
    {
        if (view == null) return;
        var signature = RpcTable.Find(method) ?? throw new ArgumentException($"{method} is not a remote call of the game");
        Span<double> args = stackalloc double[RpcTable.MaxArgs];
        args[0] = a; args[1] = b;
        string fault = Client.SendRpc(view.SpawnId, signature, args);
        if (fault != null) { Log.Warn($"online: not sent: {fault}"); return; }
        var own = RpcTable.Local(view.SpawnId, signature, args);
        string broke = Referee?.Take(Client.ActorNumber, own, Engine.Clock.UnscaledTime);
        if (broke != null) Log.Warn($"online: this device's own {method} breaks the match's rules: {broke}");
        if (signature.Target == RoomProtocol.ToAll) Deliver(view, RpcTable.Local(view.ViewId, signature, args), Client.ActorNumber);
    }

    void OnRpc(int from, RpcCall call)
    {
        if (call.Signature.MasterOnly && from != Client.MasterActor) { DropOther(from, $"call {call.Name} from a device that is not the master"); return; }
        var view = bySpawn.TryGetValue(call.ViewId, out var v) && !v.GameObject.IsDestroyed ? v : Find(call.ViewId);
        // The ball may just have changed hands: a call to the identifier it had is late, not forged.
        if (view == null) { Log.Info($"online: call {call.Name} for unknown object {call.ViewId}"); return; }
        if (view.GetComponent<Ball>() != null)
        {
            string broke = Referee?.Take(from, call, Engine.Clock.UnscaledTime);
            if (broke != null) { DropOther(from, broke, brokeRules: true); return; }
        }
        Deliver(view, call, from);
    }

    void Deliver(NetView view, in RpcCall call, int from)
    {
        // Every call of the table is the ball's; the summary's figures are the match's, sent by way of the ball.
        var ball = view.GetComponent<Ball>();
        if (ball != null && call.Name == RpcTable.OwnTally) { if (Client.IsMaster) figureExchange.TakeTally(call.Int(0), call.Int(1)); return; }
        if (ball != null && call.Name == RpcTable.SummaryFigure) { if (!Client.IsMaster) figureExchange.TakeFigure(Engine.State<MatchFacts>(), call.Int(0), call.Int(1)); return; }
        if (ball == null) { DropOther(from, $"call {call.Name} to {view.GameObject.Name}, which takes no calls"); return; }
        string refused = call.Name switch
        {
            RpcTable.ChangeOwnerBallOnline => ball.ChangeOwnerBallOnline(call.Int(0), from, call.Int(1), from == Client.ActorNumber, Client.IsMaster),
            RpcTable.SetOtherOwnerNull => ball.RPCSetOtherOwnerNull(),
            RpcTable.ChangeState => ball.RPCChangeState(call.Int(0)),
            RpcTable.SetScorer => ball.RPCSetScorer(call.Int(0), call.Int(1)),
            RpcTable.SetTime => ball.RPCSetTime(call.Float(0), call.Int(1)),
            RpcTable.HalfTimeContinued => ball.RPCHalfTimeContinued(),
            RpcTable.RestartHeld => ball.RPCRestartHeld(call.Int(0)),
            RpcTable.FoulCalled => ball.RPCFoulCalled(call.Int(0), call.Int(1)),
            RpcTable.CardShown => ball.RPCCardShown(call.Int(0), call.Int(1)),
            RpcTable.KeeperDive => ball.RPCKeeperDive(call.Int(0)),
            _ => "not a call of the ball",
        };
        if (refused == null) return;
        // A call of the laws that fits no player or spot of this match is forged: whoever sent it is not playing fair.
        if (call.Name is RpcTable.FoulCalled or RpcTable.CardShown or RpcTable.KeeperDive) DropOther(from, $"{call.Name}: {refused}", brokeRules: true);
        else Log.Warn($"online: refused {call.Name} from actor {from}: {refused}");
    }

    /// <summary>
    /// The other device broke the rules of the room: nothing more is taken from it, and the match ends as if it had
    /// left (the service drops such a device too; this holds even if it did not).
    /// </summary>
    void DropOther(int from, string why, bool brokeRules = false)
    {
        if (from == Client.ActorNumber) return;
        Refusals++;
        if (StayAfterRefusal) { Log.Info($"online: refused from actor {from}: {why}"); return; }
        Log.Warn($"online: leaving the room: actor {from} sent {why}");
        if (brokeRules) otherBrokeRules = true;
        if (InMatchScene) EndMatch();
        LeaveAndDisconnect();
    }

    // ---- streams ----------------------------------------------------------------------------------

    void OnStream(int from, int id, double sendTime, int length, NetDataReader r)
    {
        // The other device is heard from, whether or not its objects are here yet.
        if (from != Client.ActorNumber) sinceOtherStream.Restart();
        // Only the ball streams an entry of this length. The rules take it even while its identifier is not known
        // here yet (the hand-over's call, resent on a lossy link, can come after the new streamer's first updates).
        if (length == RoomProtocol.BallStreamBytes && RoomProtocol.OwnerOf(id) == from)
        {
            int at = r.Position;
            Referee?.BallAt(from, new Vector3(r.GetFloat(), r.GetFloat(), r.GetFloat()), Engine.Clock.UnscaledTime, sendTime);
            r.SetPosition(at);
        }
        var view = Find(id);
        if (view == null || view.IsMine || view.Observed == null || RoomProtocol.OwnerOf(id) != from || length != view.Observed.StreamBytes) return;
        stream.ForReading(r);
        view.Observed.OnSerializeView(stream, sendTime);
    }

    // ---- the room ending ----------------------------------------------------------------------

    void OnPlayerLeft(int actor)
    {
        // Gone before the match began (the service closes a room whose ball never came): no notice, just look again.
        if (InMatchScene && !matchStarted && searchAgainStep == 0) { SearchAgain("the other player went before the match began"); return; }
        EndMatch();
    }

    void OnDisconnected()
    {
        // A lost service ends a running match the same way as the other player leaving.
        EndMatch();
    }

    void EndMatch()
    {
        var core = Engine.Scene.FindFirst<CoreGame>();
        if (core == null || core.kindCompetition != eKindCompetition.ONLINE || Engine.Scene.Name != SceneNames.FootballMatchOnline) return;
        var clock = core.scorerTime;
        NoteOpponentLeft(clock != null ? ScorerTimeHUD.Format(clock.minutes, clock.seconds) : "00:00");
        if (ScorerTimeHUD.fullTime >= 2 && !otherBrokeRules)
        {
            // The match is over: its summary stays, with a note, until this player leaves it.
            LeaveAndDisconnect();
            core.ShowOpponentLeftNote?.Invoke();
            return;
        }
        core.OnOtherPlayerLeftRoom(otherBrokeRules ? CoreGame.OpponentBrokeRulesText : CoreGame.OpponentLeftText);
    }
}

/// <summary>Services the device's room client once a frame, in every scene.</summary>
public sealed class OnlineDriver : Component
{
    internal OnlineSession Session;
    protected internal override void FrameStep() => Session?.Tick(Time.UnscaledDeltaTime);
}

/// <summary>
/// An object's replication view: its identifier (which names the owning device), the component whose state it streams,
/// and the target of remote calls by name.
/// </summary>
public sealed class NetView : Component
{
    public int ViewId { get; private set; }
    /// <summary>The identifier the object was spawned with: the same on both devices for good.</summary>
    public int SpawnId { get; private set; }
    public OnlineSession Session { get; private set; }
    public INetStreamed Observed;

    public bool IsMine => Session == null || Session.IsMine(ViewId);

    internal void Assign(OnlineSession s, int id)
    {
        Session = s; ViewId = SpawnId = id;
        s.Register(this);
    }

    /// <summary>Gives the object a new identifier: the device it names becomes the one that streams it.</summary>
    public void Reassign(int id)
    {
        if (Session == null || id == ViewId || id <= 0) return;
        int old = ViewId;
        ViewId = id;
        Session.Renamed(this, old);
    }

    protected internal override void Created()
    {
        if (Observed == null)
            foreach (var c in GameObject.Components) if (c is INetStreamed s) { Observed = s; break; }
    }

    protected internal override void Destroyed() => Session?.Unregister(this);
}
