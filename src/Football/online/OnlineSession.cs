using LiteNetLib.Utils;
using System.Numerics;
using System.Reflection;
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

    /// <summary>The ball of the room, once made here or received (the other device registers it on arrival).</summary>
    public NetView BallView;

    OnlineSession(Engine engine)
    {
        Engine = engine;
        engine.State<MatchFacts>().Network = new OnlineMatchLink(this);
        Client.SpawnReceived += OnSpawn;
        Client.RpcReceived += OnRpc;
        Client.StreamEntryReceived += OnStream;
        Client.PlayerLeft += OnPlayerLeft;
        Client.Disconnected += OnDisconnected;
        Client.JoinedRoom += () => { nextViewSeq = 0; ballReserved = 0; copiesMade = 0; pendingSpawns.Clear(); OpponentLeft = false; OpponentLeftClock = null; };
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

    /// <summary>Reads "HOST:PORT" (or "HOST" alone, the default port); false when it is no such thing.</summary>
    public static bool TryParseServer(string text, out string host, out int port)
    {
        host = null; port = RoomProtocol.DefaultPort;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        // "[::1]:47615" and a bare IPv6 address keep their own colons.
        if (text.StartsWith('[') && text.Contains("]:")) colon = text.IndexOf("]:", StringComparison.Ordinal) + 1;
        else if (colon >= 0 && text.IndexOf(':') != colon) colon = -1;
        if (colon >= 0)
        {
            if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port <= 0 || port > 65535) return false;
            text = text[..colon];
        }
        host = text.Trim('[', ']');
        return host.Length > 0 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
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

    internal void Tick(float unscaledDt)
    {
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
        var w = Client.BeginStream(Client.ServerTime);
        stream.ForWriting(w);
        for (int i = 0; i < viewList.Count && Client.StreamEntries < RoomProtocol.MaxStreamEntries; i++)
        {
            var v = viewList[i];
            if (v.Observed == null || !v.IsMine || !v.IsActiveAndEnabled) continue;
            Client.BeginEntry(v.ViewId);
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
        GameObject go;
        // The identifier is in place before any creation step runs, so the object knows at once whose it is.
        using (scene.Building())
        {
            go = build(scene, mine);
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            var view = go.GetComponent<NetView>() ?? go.AddComponent<NetView>();
            view.Assign(this, id);
        }
        var ball = go.GetComponent<Ball>();
        if (ball != null) OnlineMatchLink.AdoptBall(ball);
        return go;
    }

    // Spawns that arrive in the same dispatch as the news that the room is full would land in the menu scene,
    // which is about to go: they wait for the match scene.
    readonly List<(int From, string Template, int Id, Vector3 Pos, Quaternion Rot)> pendingSpawns = new();
    bool InMatchScene => Engine.Scene.Name == SceneNames.FootballMatchOnline;

    void OnSpawn(int from, string template, int id, Vector3 pos, Quaternion rot)
    {
        if (!InMatchScene) { if (pendingSpawns.Count < 4 * RoomProtocol.MaxSpawnsPerActor) pendingSpawns.Add((from, template, id, pos, rot)); return; }
        if (RoomProtocol.OwnerOf(id) != from || views.ContainsKey(id)) return;
        if (!float.IsFinite(pos.X + pos.Y + pos.Z) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W)) return;
        Build(template, id, pos, Quaternion.Normalize(rot.LengthSquared() > 1e-6f ? rot : Quaternion.Identity), false);
    }

    // ---- remote calls ---------------------------------------------------------------------------

    static readonly Dictionary<(Type, string), MethodInfo> methods = new();

    /// <summary>Calls the named method on the view's object here (when <paramref name="includeSelf"/>) and on the other device.</summary>
    public void Rpc(NetView view, string method, bool includeSelf, params object[] args)
    {
        if (view == null) return;
        int id = view.SpawnId;
        if (includeSelf) Invoke(view, method, args);
        Client.SendRpc(id, includeSelf, method, args);
    }

    void OnRpc(int from, int id, string method, object[] args)
    {
        var view = bySpawn.TryGetValue(id, out var v) && !v.GameObject.IsDestroyed ? v : Find(id);
        if (view == null) { Log.Info($"online: call {method} for unknown object {id}"); return; }
        Invoke(view, method, args);
    }

    void Invoke(NetView view, string method, object[] args)
    {
        var comps = view.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var mi = MethodFor(c.GetType(), method, args.Length);
            if (mi == null) continue;
            var ps = mi.GetParameters();
            var call = new object[args.Length];
            for (int k = 0; k < args.Length; k++)
                call[k] = args[k] != null && args[k].GetType() == ps[k].ParameterType ? args[k] : Convert.ChangeType(args[k], ps[k].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
            try { mi.Invoke(c, call); }
            catch (Exception e) { Log.Error($"online: call {method} failed: {(e.InnerException ?? e).Message}"); }
            return;
        }
        Log.Info($"online: nothing answers {method} on {view.GameObject.Name}");
    }

    static MethodInfo MethodFor(Type t, string name, int argc)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var mi)) return mi != null && mi.GetParameters().Length == argc ? mi : null;
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (m.Name == name && m.GetParameters().Length == argc) { mi = m; break; }
            methods[(t, name)] = mi;
            return mi;
        }
    }

    // ---- streams ----------------------------------------------------------------------------------

    void OnStream(int from, int id, double sendTime, NetDataReader r)
    {
        var view = Find(id);
        if (view == null || view.IsMine || view.Observed == null) return;
        stream.ForReading(r);
        view.Observed.OnSerializeView(stream, sendTime);
    }

    // ---- the room ending ----------------------------------------------------------------------

    void OnPlayerLeft(int actor) => EndMatch();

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
        core.OnOtherPlayerLeftRoom();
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
