using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Football.Net;

/// <summary>
/// The room service: pairs clients with equal version strings into rooms of two, the creator being the master,
/// relays spawns, remote calls and state streams in order, and replays a room's spawns to a player who arrives later.
/// Every message is checked (size, type, layout, identifiers the sender owns); a client that breaks the rules is
/// dropped with one log line and counted by reason. Each address is held to limits on connection requests,
/// half-open clients and messages, so a flood from one address does not keep players from others out. Events run
/// on the network library's own threads as packets arrive (nothing polls), under one lock.
/// </summary>
public sealed class RoomService : IDisposable
{
    sealed class Client
    {
        public NetPeer Peer;
        public IPAddress Address;
        public int Actor;
        public Room Room;
        public int Spawns;
        /// <summary>This client's keeper is in its room: each device has one, the keeper of the goal it defends.</summary>
        public bool KeeperSpawned;
        public bool Dropped;
        /// <summary>Connected but silent so far; dropped if it stays so past the handshake time.</summary>
        public bool Pending = true;
        public double ConnectedAt;
        public RateBucket Messages;
        /// <summary>When the service last had a message from this client.</summary>
        public double LastHeard;
        /// <summary>When it last searched: a waiting creator searches again every few seconds while it waits.</summary>
        public double LastSearch = double.NegativeInfinity;
        /// <summary>Its place in the queue when a room it was put in closed with no ball: its next room goes first.</summary>
        public long FrontSince;
        /// <summary>Stale rooms passed in the current search.</summary>
        public int StaleSkips;
        /// <summary>Bumped by every search and every way out of a room, so a late lobby answer is known stale.</summary>
        public int Search;
        /// <summary>Put in a room the lobby made for it; told so once its create request comes.</summary>
        public bool AwaitingCreate;
        public readonly List<byte[]> Held = new();
    }

    sealed class Room
    {
        public int Id;
        public string Version;
        public readonly List<Client> Members = new(RoomProtocol.RoomSize);
        public int MasterActor;
        /// <summary>Once full the room is in play: nobody joins it again, even if a player leaves.</summary>
        public bool Open = true;
        /// <summary>When it was first offered (Unix ms): its place in the lobby's queue.</summary>
        public long Since;
        public readonly List<(int Owner, int ViewId, byte[] Message)> Spawns = new();
        /// <summary>Every identifier the room's ball has had; calls go only to the ball.</summary>
        public readonly HashSet<int> BallIds = new();
        /// <summary>The match's rules, kept once the room is full.</summary>
        public MatchReferee Referee;
        /// <summary>When the second player came in: the master must spawn the ball soon after.</summary>
        public double PairedAt;
    }

    /// <summary>A waiting creator not heard from for this long may be gone: nobody is matched into its room.</summary>
    public const double CreatorSilenceLimit = 1.0;
    /// <summary>A room is offered only while its creator keeps searching: a squatter that does not search captures nobody.</summary>
    public const double CreatorSearchLimit = 5.0;
    const int SearchTries = 3, MaxHeld = 256, MaxStaleSkips = 1000;

    readonly EventBasedNetListener listener = new();
    readonly NetManager net;
    readonly Dictionary<int, Client> byPeer = new();
    readonly List<Room> rooms = new();
    readonly NetDataWriter w = new(true, RoomProtocol.MaxMessage + 16);
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly object gate = new();
    readonly ServiceLimits limits;
    readonly ConnectionLimiter limiter;
    readonly NetDataReader check = new();
    int nextActor, nextRoom;
    Timer sweeper;
    readonly ILobby lobby;
    readonly CookieJar cookies = new();
    readonly InboundFilter filter;
    RateBucket hellos;

    /// <summary>Fragments of the largest message at the smallest packet size the library uses, with room to spare.</summary>
    public const int MaxFragments = 4;

    public readonly ServiceCounters Counters = new();
    /// <summary>Raised for every dropped client (on a network thread); the service also logs it unless <see cref="Log"/> is null.</summary>
    public event Action<DropRecord> ClientDropped;
    /// <summary>Where the service's lines go; stderr by default.</summary>
    public Action<string> Log = Console.Error.WriteLine;

    /// <summary>Clients dropped for breaking the protocol, and messages relayed; read by tests and the bench.</summary>
    public int DroppedClients => (int)Counters.TotalDrops;
    public long MessagesRelayed => Counters.MessagesRelayed;
    public int Port => net.LocalPort;
    public int RoomCount { get { lock (gate) return rooms.Count; } }
    /// <summary>Players sent to a room on another instance.</summary>
    public int Redirects { get; private set; }
    /// <summary>Join tokens refused: unknown, used already, another instance's, or for a room that is gone.</summary>
    public int TokensRefused { get; private set; }
    public ILobby Lobby => lobby;

    /// <summary>How many rooms hold how many players (index = players), for tests and the bench.</summary>
    /// <summary>The rooms waiting for a second player: id, when made, and whether they are offered (for a failure's message).</summary>
    public string WaitingRooms()
    {
        lock (gate) return string.Join(" ", rooms.Where(r => r.Members.Count == 1).Select(r => $"{r.Id}@{r.Since}{(Joinable(r) ? "" : " not offered")}"));
    }

    public int[] RoomSizes()
    {
        lock (gate)
        {
            var sizes = new int[RoomProtocol.RoomSize + 2];
            foreach (var r in rooms) sizes[Math.Min(r.Members.Count, sizes.Length - 1)]++;
            return sizes;
        }
    }

    /// <summary>Rooms where two players play now: what a draining instance waits for.</summary>
    public int PlayingRooms { get { lock (gate) { int n = 0; foreach (var r in rooms) if (r.Members.Count >= RoomProtocol.RoomSize) n++; return n; } } }

    /// <summary>Set by <see cref="BeginDrain"/>: no new players, running matches play on.</summary>
    public bool Draining { get; private set; }

    /// <summary>
    /// The instance is stopping: nobody new gets in, players waiting alone are let go (their games find another
    /// instance), and the matches being played run on until they end.
    /// </summary>
    public void BeginDrain()
    {
        lock (gate)
        {
            Draining = true;
            var alone = new List<Client>();
            foreach (var c in byPeer.Values) if (c.Room == null || c.Room.Members.Count < RoomProtocol.RoomSize) alone.Add(c);
            foreach (var c in alone) { LeaveRoom(c); byPeer.Remove(c.Peer.Id); limiter.Gone(c.Address, c.Pending, Now); c.Dropped = true; c.Peer.Disconnect(); }
            UpdateGauges();
        }
        net.TriggerUpdate();
    }

    /// <summary>Listening for clients: the service can take players.</summary>
    public bool IsListening => net.IsRunning;

    /// <summary>Whether the sweep had the service's lock within the last <paramref name="seconds"/>: no handler is stuck.</summary>
    public bool Responsive(double seconds) => !IsListening || Now - Volatile.Read(ref lastSweep) <= seconds;

    // When the sweep last had the lock: a liveness probe reads it and never waits for the lock itself (probes
    // piling up on a busy lock would each hold a pool thread, and starve the port they arrive on).
    double lastSweep;

    /// <summary>A service matching through <paramref name="lobby"/> (which it then owns); its own rooms alone when null.</summary>
    public RoomService(ILobby lobby = null, ServiceLimits limits = null)
    {
        this.lobby = lobby ?? new LocalLobby();
        this.lobby.CreatorMoved += OnCreatorMoved;
        this.limits = limits ?? new ServiceLimits();
        limiter = new ConnectionLimiter(this.limits);
        NetworkLog.Install();
        filter = new InboundFilter(MaxFragments);
        filter.Oversized += OnOversized;
        // Events straight from the library's threads: a socket wait, not a polling loop, is what an idle service does.
        net = new NetManager(listener, filter)
        {
            AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = true, UpdateTime = 50, DisconnectTimeout = this.limits.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = true, MaxFragmentsCount = MaxFragments,
        };
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += (p, _) => { lock (gate) OnGone(p); };
        listener.NetworkReceiveEvent += (p, r, ch, dm) => { lock (gate) OnReceive(p, r); };
    }

    /// <summary>Listens on <paramref name="bind"/> (127.0.0.1 unless told otherwise); false when the port is taken.</summary>
    public bool Start(IPAddress bind, int port)
    {
        bind ??= IPAddress.Loopback;
        if (!net.Start(bind, IPAddress.IPv6Loopback, port)) return false;
        // Half-open clients are looked at twice a second; with the library's 50 ms tick that is all an idle service does.
        sweeper = new Timer(_ => Sweep(), null, 500, 500);
        return true;
    }

    /// <summary>Kept for callers that drive the service by hand: events already arrive by themselves.</summary>
    public void Poll() => net.TriggerUpdate();

    public void Dispose()
    {
        sweeper?.Dispose();
        lock (gate) disposed = true;
        net.Stop();
        lobby.Dispose();
    }

    void Sweep()
    {
        lock (gate)
        {
            double now = Now;
            Volatile.Write(ref lastSweep, now);
            List<Client> late = null;
            foreach (var c in byPeer.Values)
                if (c.Pending && now - c.ConnectedAt > limits.HandshakeSeconds) (late ??= new()).Add(c);
            if (late != null) foreach (var c in late) Drop(c, DropReason.HandshakeTimeout, $"silent for {limits.HandshakeSeconds} s after connecting");
            List<(Client, string)> rigged = null;
            foreach (var r in rooms)
                if (r.Referee?.Overdue(now) is { } breach && r.Members.Find(m => m.Actor == breach.Actor) is { } scorer) (rigged ??= new()).Add((scorer, breach.Why));
            if (rigged != null) foreach (var (c, why) in rigged) Drop(c, DropReason.BrokenRule, why);
            List<Room> ballless = null;
            foreach (var r in rooms)
                if (r.Referee != null && r.BallIds.Count == 0 && r.Members.Count == RoomProtocol.RoomSize && now - r.PairedAt > limits.BallSpawnSeconds) (ballless ??= new()).Add(r);
            if (ballless != null)
                foreach (var r in ballless)
                {
                    var master = r.Members.Find(m => m.Actor == r.MasterActor);
                    foreach (var m in r.Members) if (m != master) m.FrontSince = r.Since;
                    if (master != null) Drop(master, DropReason.NoBall, $"no ball {limits.BallSpawnSeconds} s after the room filled");
                }
            limiter.Sweep(now);
        }
    }

    bool disposed;

    double Now => clock.Elapsed.TotalSeconds;

    // ---- connections ----------------------------------------------------------------------------

    uint CookieClock => (uint)clock.Elapsed.TotalSeconds;

    /// <summary>A hello: answered with a cookie for its address and port, and nothing kept of it.</summary>
    void OnUnconnected(IPEndPoint from, NetPacketReader r, UnconnectedMessageType type)
    {
        if (type != UnconnectedMessageType.BasicMessage || !Handshake.IsHello(r.GetRemainingBytesSpan())) return;
        byte[] answer;
        lock (gate)
        {
            double now = Now;
            if (!hellos.Take(now, limits.HellosPerSecond, limits.HellosPerSecond) || !limiter.Hello(from.Address, now)) { Counters.Rejected("hello_rate"); return; }
            answer = Handshake.CookieMessage(cookies.Issue(from, CookieClock));
        }
        net.SendUnconnectedMessage(answer, from);
    }

    void OnRequest(ConnectionRequest r)
    {
        lock (gate)
        {
            try
            {
                // Turned away without a reply: a flood costs the service no packets of its own.
                if (Draining) { Counters.Rejected("draining"); r.RejectForce(); return; }
                string bad = Handshake.ReadConnectData(r.Data, out var cookie);
                if (bad == null && !cookies.Check(r.RemoteEndPoint, cookie, CookieClock)) bad = "bad_cookie";
                if (bad != null) { Counters.Rejected(bad); r.RejectForce(); return; }
                string why = limiter.Admit(r.RemoteEndPoint.Address, Now);
                if (why != null) { Counters.Rejected(why); r.RejectForce(); return; }
                r.Accept();
            }
            catch { r.RejectForce(); }
        }
    }

    void OnOversized(IPEndPoint from)
    {
        lock (gate)
        {
            foreach (var c in byPeer.Values)
                if (c.Peer.Port == from.Port && c.Peer.Address.Equals(from.Address)) { Drop(c, DropReason.BadMessage, $"a message in more than {MaxFragments} fragments"); return; }
        }
    }

    void OnConnected(NetPeer peer)
    {
        lock (gate)
        {
            nextActor = nextActor % RoomProtocol.MaxActor + 1;
            var c = new Client { Peer = peer, Actor = nextActor, Address = peer.Address, ConnectedAt = Now, LastHeard = Now };
            limiter.Connected(c.Address, Now);
            byPeer[peer.Id] = c;
            w.Reset(); w.Put(RoomProtocol.Welcome); w.Put(c.Actor); w.Put(Now);
            peer.Send(w, DeliveryMethod.ReliableOrdered);
            net.TriggerUpdate();
        }
    }

    void OnGone(NetPeer peer)
    {
        if (!byPeer.Remove(peer.Id, out var c)) return;
        limiter.Gone(c.Address, c.Pending, Now);
        LeaveRoom(c);
        UpdateGauges();
        net.TriggerUpdate();
    }

    void Drop(Client c, DropReason reason, string why)
    {
        if (c.Dropped) return;
        c.Dropped = true;
        Counters.Dropped(reason);
        if (reason == DropReason.BrokenRule && c.Room != null)
        {
            w.Reset(); w.Put(RoomProtocol.OpponentBrokeRules); w.Put(c.Actor);
            foreach (var m in c.Room.Members) if (m != c && !m.AwaitingCreate) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
        }
        LeaveRoom(c);
        byPeer.Remove(c.Peer.Id);
        limiter.Gone(c.Address, c.Pending, Now);
        c.Peer.Disconnect();
        net.TriggerUpdate();
        UpdateGauges();
        var record = new DropRecord(c.Actor, c.Peer.ToString(), reason, why);
        Log?.Invoke(record.LogLine());
        ClientDropped?.Invoke(record);
    }

    void UpdateGauges() => Counters.Set(rooms.Count, byPeer.Count);

    // ---- messages -------------------------------------------------------------------------------

    void OnReceive(NetPeer peer, NetPacketReader r)
    {
        if (!byPeer.TryGetValue(peer.Id, out var c) || c.Dropped) return;
        try
        {
            int size = r.AvailableBytes;
            if (size < 1) { Drop(c, DropReason.BadMessage, "empty message"); return; }
            if (size > RoomProtocol.MaxMessage) { Drop(c, DropReason.BadMessage, $"message of {size} bytes"); return; }
            double now = Now;
            if (!c.Messages.Take(now, limits.MessagesPerSecondPerClient, limits.MessageBurstPerClient)) { Drop(c, DropReason.MessageRate, "too many messages"); return; }
            if (!limiter.Message(c.Address, now)) { Drop(c, DropReason.MessageRate, "too many messages from its address"); return; }
            c.LastHeard = now;
            var span = r.GetRemainingBytesSpan();
            // Parse a private copy: the check must read the message exactly to its end.
            check.SetSource(span.ToArray());
            string fault = Handle(c, check, span);
            if (fault != null) { Drop(c, reason, fault); return; }
            if (c.Pending) { c.Pending = false; limiter.Greeted(c.Address, now); }
            net.TriggerUpdate();
        }
        catch (Exception e) { Drop(c, DropReason.BadMessage, "unreadable message: " + e.GetType().Name); }
    }

    // Set by Handle next to the fault it returns.
    DropReason reason;

    /// <summary>Returns why the message is bad, or null once it has been acted on.</summary>
    string Handle(Client c, NetDataReader m, ReadOnlySpan<byte> raw)
    {
        reason = DropReason.BadMessage;
        byte type = m.GetByte();
        switch (type)
        {
            case RoomProtocol.JoinRandom:
            {
                if (!RoomProtocol.TryGetText(m, out var version) || m.AvailableBytes != 0) return "bad join";
                c.LastSearch = Now;
                // The creator of a waiting room still searching: its room stays as it is in the lobby (where a
                // player may be on the way to it), and may be matched into for another few seconds.
                if (c.Room is { Open: true } waiting && waiting.MasterActor == c.Actor && waiting.Members.Count == 1 && waiting.Version == version && !c.AwaitingCreate)
                {
                    // Two rooms of one version waiting here at once (made apart while the lobby did not answer):
                    // the newer one's creator goes to the older.
                    var older = OlderWaitingRoom(waiting);
                    if (older != null) { LeaveRoom(c); Enter(c, older); return null; }
                    // Offered again: a search that took it from the lobby and did not join leaves it nowhere else.
                    lobby.Offer(waiting.Id, waiting.Version, waiting.Since);
                    return null;
                }
                // A creator's re-sent search that crossed the player joining it (the game leaves a room before it
                // searches anew): the pair stands. Breaking it would leave the joiner alone in a room that is gone.
                if (c.Room is { } full && full.MasterActor == c.Actor && full.Members.Count == RoomProtocol.RoomSize && full.Version == version
                    && Now - full.PairedAt <= CreatorSearchLimit)
                    return null;
                LeaveRoom(c);
                c.StaleSkips = 0;
                Search(c, version, SearchTries);
                return null;
            }
            case RoomProtocol.JoinToken:
            {
                if (!RoomProtocol.TryGetText(m, out var token) || !RoomProtocol.TryGetText(m, out var version) || m.AvailableBytes != 0) return "bad token join";
                LeaveRoom(c);
                int search = ++c.Search;
                Task<LobbyTicket?> redeem;
                try { redeem = lobby.Redeem(token); }
                catch (Exception e) { redeem = Task.FromException<LobbyTicket?>(e); }
                WhenDone(redeem, t => Redeemed(c, search, version, t));
                return null;
            }
            case RoomProtocol.CreateRoom:
            {
                if (!RoomProtocol.TryGetText(m, out var version) || m.AvailableBytes != 1) return "bad create";
                byte max = m.GetByte();
                if (max < 1 || max > RoomProtocol.RoomSize) return "bad room size";
                if (c.AwaitingCreate && c.Room != null && c.Room.Version == version) { Created(c); return null; }
                LeaveRoom(c);
                if (TooManyWaitingRooms(c)) { reason = DropReason.RoomLimit; return $"more than {limits.WaitingRoomsPerAddress} waiting rooms from its address"; }
                c.LastSearch = Now;
                var room = NewRoom(version, c);
                Enter(c, room);
                if (room.Open) lobby.Offer(room.Id, room.Version, room.Since);
                return null;
            }
            case RoomProtocol.LeaveRoom:
                if (m.AvailableBytes != 0) return "bad leave";
                LeaveRoom(c);
                return null;
            case RoomProtocol.Spawn:
            {
                if (!RoomProtocol.TryGetText(m, out var template) || !RoomProtocol.TryGetInt(m, out int id)) return "bad spawn";
                Span<float> pose = stackalloc float[7];
                for (int i = 0; i < 7; i++) if (!RoomProtocol.TryGetFloat(m, out pose[i])) return "bad spawn pose";
                if (m.AvailableBytes != 1) return "bad spawn";
                m.GetByte();
                reason = DropReason.ForgedSpawn;
                var at = new System.Numerics.Vector3(pose[0], pose[1], pose[2]);
                if (!StadiumBounds.Contains(at)) return $"spawn at {at}, outside the stadium";
                if (!ReceivedRotation.TryUnit(new System.Numerics.Quaternion(pose[3], pose[4], pose[5], pose[6]), out _)) return "spawn turned by no rotation";
                if (!RoomProtocol.IsTemplate(template)) return $"spawn of {template}, which is not one of the game's";
                if (RoomProtocol.OwnerOf(id) != c.Actor || id % RoomProtocol.IdsPerActor == 0) return $"spawn with identifier {id} it does not own";
                if (c.Room == null) return null; // a late spawn after leaving: nobody to tell
                if (++c.Spawns > RoomProtocol.MaxSpawnsPerActor) return "too many spawns";
                foreach (var s in c.Room.Spawns) if (s.ViewId == id) return $"identifier {id} spawned twice";
                if (template == RoomProtocol.BallTemplate)
                {
                    // One ball per room, and it is the master's to make.
                    if (c.Actor != c.Room.MasterActor) return "ball spawned by a device that is not the master";
                    if (c.Room.BallIds.Count > 0) return "a second ball";
                    c.Room.BallIds.Add(id);
                }
                if (template == RoomProtocol.KeeperTemplate)
                {
                    if (c.KeeperSpawned) return "a second keeper";
                    c.KeeperSpawned = true;
                }
                var relay = Relay(RoomProtocol.SpawnRelay, c.Actor, raw);
                c.Room.Spawns.Add((c.Actor, id, relay));
                SendToOthers(c, relay, DeliveryMethod.ReliableOrdered);
                return null;
            }
            case RoomProtocol.Rpc:
            {
                reason = DropReason.ForgedCall;
                string fault = RpcTable.Read(m, c.Actor, out var call);
                if (fault != null) return fault;
                if (c.Room == null) return null;
                int id = call.ViewId;
                if (!IsMember(c.Room, RoomProtocol.OwnerOf(id))) return $"call to identifier {id} outside the room";
                if (!c.Room.BallIds.Contains(id)) return $"call {call.Name} to identifier {id}, which is not the ball";
                if (call.Signature.MasterOnly && c.Actor != c.Room.MasterActor) return $"call {call.Name} from a device that is not the master";
                if (c.Room.Referee != null)
                {
                    string broke = c.Room.Referee.Take(c.Actor, call, Now);
                    if (broke != null) { reason = DropReason.BrokenRule; return broke; }
                }
                if (call.Name == RpcTable.ChangeOwnerBallOnline) c.Room.BallIds.Add(call.Int(0));
                SendToOthers(c, Relay(RoomProtocol.RpcRelay, c.Actor, raw), DeliveryMethod.ReliableOrdered);
                return null;
            }
            case RoomProtocol.Stream:
            {
                if (!RoomProtocol.TryGetDouble(m, out double sentAt) || m.AvailableBytes < 1) return "bad stream";
                int count = m.GetByte();
                if (count > RoomProtocol.MaxStreamEntries) return "too many stream entries";
                for (int i = 0; i < count; i++)
                {
                    if (!RoomProtocol.TryGetInt(m, out int id) || m.AvailableBytes < 1) return "bad stream entry";
                    if (RoomProtocol.OwnerOf(id) != c.Actor) { reason = DropReason.ForgedStream; return $"stream for identifier {id} it does not own"; }
                    int len = m.GetByte();
                    if (len > RoomProtocol.MaxStreamEntry || m.AvailableBytes < len) return "bad stream entry";
                    // Only the ball streams entries of this length; its new streamer's first updates can come before
                    // the hand-over's call (resent after a loss) that names its identifier.
                    if (len == RoomProtocol.BallStreamBytes && c.Room?.Referee != null)
                    {
                        var ball = new System.Numerics.Vector3(m.GetFloat(), m.GetFloat(), m.GetFloat());
                        c.Room.Referee.BallAt(c.Actor, ball, Now, sentAt);
                        m.SkipBytes(len - 12);
                    }
                    else m.SkipBytes(len);
                }
                if (m.AvailableBytes != 0) return "bad stream";
                if (c.Room == null) return null;
                SendToOthers(c, Relay(RoomProtocol.StreamRelay, c.Actor, raw), DeliveryMethod.Sequenced);
                return null;
            }
            case RoomProtocol.TimeRequest:
            {
                if (!RoomProtocol.TryGetDouble(m, out double t) || m.AvailableBytes != 0) return "bad time request";
                w.Reset(); w.Put(RoomProtocol.TimeReply); w.Put(t); w.Put(Now);
                c.Peer.Send(w, DeliveryMethod.ReliableOrdered);
                return null;
            }
            default:
                return $"unknown message type {type}";
        }
    }

    /// <summary>
    /// A room is offered only while its creator keeps talking (a game killed while waiting sends no goodbye) and
    /// keeps searching (a client that only keeps its room alive is no player looking for a match).
    /// </summary>
    bool CreatorAlive(Room room)
    {
        foreach (var m in room.Members)
            if (m.Actor == room.MasterActor)
                return Now - m.LastHeard <= CreatorSilenceLimit && Now - m.LastSearch <= CreatorSearchLimit && m.Peer.ConnectionState == ConnectionState.Connected;
        return false;
    }

    // Rooms made in the same millisecond are told apart by their numbers, so two of them never wait on each other.
    static bool Before(Room a, Room b) => a.Since < b.Since || (a.Since == b.Since && a.Id < b.Id);

    Room OlderWaitingRoom(Room mine)
    {
        Room best = null;
        foreach (var r in rooms)
            if (r != mine && r.Version == mine.Version && Before(r, mine) && Joinable(r) && !r.Members[0].AwaitingCreate && (best == null || Before(r, best))) best = r;
        return best;
    }

    bool TooManyWaitingRooms(Client c)
    {
        int n = 0;
        foreach (var r in rooms)
            if (r.Open && r.Members.Count == 1 && r.Members[0].Address.Equals(c.Address)) n++;
        return n >= limits.WaitingRoomsPerAddress;
    }

    static bool IsMember(Room room, int actor)
    {
        foreach (var m in room.Members) if (m.Actor == actor) return true;
        return false;
    }

    static byte[] Relay(byte type, int actor, ReadOnlySpan<byte> raw)
    {
        // type, sender, then the sender's message after its own type byte
        var b = new byte[5 + raw.Length - 1];
        b[0] = type;
        BitConverter.TryWriteBytes(b.AsSpan(1, 4), actor);
        raw[1..].CopyTo(b.AsSpan(5));
        return b;
    }

    void SendToOthers(Client from, byte[] message, DeliveryMethod how)
    {
        foreach (var m in from.Room.Members)
        {
            if (m == from) continue;
            // Not told of its room yet: reliable messages wait for it in order, stream updates are stale by then.
            if (m.AwaitingCreate) { if (how != DeliveryMethod.Sequenced && m.Held.Count < MaxHeld) m.Held.Add(message); continue; }
            m.Peer.Send(message, how); Counters.Relayed();
        }
    }

    void Enter(Client c, Room room)
    {
        room.Members.Add(c);
        c.Room = room;
        UpdateGauges();
        c.Spawns = 0; c.KeeperSpawned = false;
        if (room.Members.Count >= RoomProtocol.RoomSize)
        {
            room.Open = false;
            lobby.Withdraw(room.Id);
            room.Referee = new MatchReferee(room.MasterActor, room.Members.First(m => m.Actor != room.MasterActor).Actor, limits.MaxClockRate);
            room.PairedAt = Now;
        }
        SendJoined(c, room);
        // What is already in the room, in the order it was made.
        foreach (var s in room.Spawns) c.Peer.Send(s.Message, DeliveryMethod.ReliableOrdered);
        w.Reset(); w.Put(RoomProtocol.PlayerEntered); w.Put(c.Actor);
        foreach (var m in room.Members) if (m != c && !m.AwaitingCreate) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }

    void SendJoined(Client c, Room room)
    {
        w.Reset();
        w.Put(RoomProtocol.Joined); w.Put(room.Id); w.Put(room.MasterActor); w.Put((byte)room.Members.Count);
        foreach (var m in room.Members) w.Put(m.Actor);
        c.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// A room ends the moment either player goes: it is forgotten at once, so nobody is ever matched into it,
    /// and whoever stays is told the other left.
    /// </summary>
    void LeaveRoom(Client c)
    {
        var room = c.Room;
        if (room == null) return;
        // Every member is out of it at once; the one who stays is told (unless it never heard of the room) and
        // looks again from scratch, and nobody is ever matched into it.
        rooms.Remove(room);
        lobby.Withdraw(room.Id);
        room.Open = false;
        room.Spawns.Clear();
        room.Members.Remove(c);
        UpdateGauges();
        w.Reset(); w.Put(RoomProtocol.PlayerLeft); w.Put(c.Actor); w.Put(room.MasterActor);
        foreach (var m in room.Members) if (!m.AwaitingCreate) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
        foreach (var m in room.Members.Prepend(c))
        {
            m.Room = null;
            m.AwaitingCreate = false;
            m.Held.Clear();
            m.Search++;
        }
    }

    // ---- matchmaking through the lobby ----------------------------------------------------------

    Room NewRoom(string version, Client creator, int id = 0)
    {
        if (id == 0) id = NextRoomId();
        var room = new Room { Id = id, Version = version, MasterActor = creator.Actor, Since = creator.FrontSince != 0 ? creator.FrontSince : LocalLobby.Now() };
        creator.FrontSince = 0;
        rooms.Add(room);
        return room;
    }

    int NextRoomId()
    {
        do nextRoom = nextRoom % int.MaxValue + 1; while (FindRoom(nextRoom) != null);
        return nextRoom;
    }

    Room FindRoom(int id)
    {
        foreach (var r in rooms) if (r.Id == id) return r;
        return null;
    }

    /// <summary>A room a searching player may be put in: waiting, with its creator still there and heard from lately.</summary>
    bool Joinable(Room room) => room != null && room.Open && room.Members.Count > 0 && room.Members.Count < RoomProtocol.RoomSize && CreatorAlive(room);

    /// <summary>Still waiting for this answer: connected, not in a room, and no newer search or exit since.</summary>
    bool Waiting(Client c, int search) => !disposed && !c.Dropped && c.Room == null && c.Search == search && byPeer.ContainsKey(c.Peer.Id);

    // Lobby answers are acted on in the order they were asked for, as the lobby answered them: a room made by
    // one search exists here before a later search that found it is put in it.
    readonly Queue<(Task Task, Action Then)> answers = new();

    /// <summary>Runs <paramref name="then"/> under the lock once the task and every earlier one are done.</summary>
    void WhenDone<T>(Task<T> task, Action<Task<T>> then)
    {
        answers.Enqueue((task, () => then(task)));
        if (task.IsCompleted && answers.Count == 1) { Drain(); return; }
        task.ContinueWith(_ => Wake(), TaskContinuationOptions.ExecuteSynchronously);
    }

    int draining;

    /// <summary>
    /// One worker at a time takes answers under the lock: answers arriving in a burst while the service is busy
    /// would otherwise each hold a pool thread waiting for the lock, and starve the pool the lobby answers on.
    /// </summary>
    void Wake()
    {
        if (Interlocked.Exchange(ref draining, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            while (true)
            {
                lock (gate) { if (!disposed) Drain(); }
                net.TriggerUpdate();
                Volatile.Write(ref draining, 0);
                // An answer done while the lock was held saw a worker busy and left it to us.
                bool more;
                lock (gate) more = !disposed && answers.Count > 0 && answers.Peek().Task.IsCompleted;
                if (!more || Interlocked.Exchange(ref draining, 1) == 1) return;
            }
        }, null);
    }

    void Drain()
    {
        while (answers.Count > 0 && answers.Peek().Task.IsCompleted)
        {
            var (_, then) = answers.Dequeue();
            try { then(); } catch (Exception e) { Console.Error.WriteLine("room service: lobby answer: " + e.Message); }
        }
    }

    void Search(Client c, string version, int tries)
    {
        int search = ++c.Search;
        int newRoom = NextRoomId();
        Task<LobbyMatch> find;
        try { find = lobby.FindOrCreate(version, newRoom); }
        catch (Exception e) { find = Task.FromException<LobbyMatch>(e); }
        WhenDone(find, t => Found(c, search, version, newRoom, tries, t));
    }

    void Found(Client c, int search, string version, int newRoom, int tries, Task<LobbyMatch> t)
    {
        bool waiting = Waiting(c, search);
        if (!t.IsCompletedSuccessfully)
        {
            // The lobby failed outright: the player makes a room of its own, as after any failed join.
            Console.Error.WriteLine("room service: lobby search failed: " + t.Exception?.GetBaseException().Message);
            if (waiting) SendJoinFailed(c);
            return;
        }
        var match = t.Result;
        switch (match.Kind)
        {
            case LobbyMatchKind.Create:
            {
                if (!waiting) { lobby.Withdraw(newRoom); return; }
                // Nothing to join, and this address waits in enough rooms already.
                if (TooManyWaitingRooms(c)) { lobby.Withdraw(newRoom); Drop(c, DropReason.RoomLimit, $"more than {limits.WaitingRoomsPerAddress} waiting rooms from its address"); return; }
                // Offered already: a player searching meanwhile is matched in before this one asks to create it.
                var room = NewRoom(version, c, FindRoom(newRoom) == null ? newRoom : 0);
                if (room.Id != newRoom) { lobby.Withdraw(newRoom); lobby.Offer(room.Id, version, room.Since); }
                room.Members.Add(c);
                c.Room = room;
                c.Spawns = 0; c.KeeperSpawned = false;
                c.AwaitingCreate = true;
                SendJoinFailed(c);
                return;
            }
            case LobbyMatchKind.Local:
            {
                var room = FindRoom(match.RoomId);
                bool fits = Joinable(room) && room.Version == version;
                if (!waiting) { if (fits) lobby.Offer(room.Id, room.Version, room.Since); return; }
                if (fits) { Enter(c, room); return; }
                // A room whose creator stopped searching is out of the queue now: passing it costs no try.
                bool stale = room != null && room.Open && room.Version == version && room.Members.Count == 1 && !CreatorAlive(room);
                if (stale && c.StaleSkips++ < MaxStaleSkips) { Search(c, version, tries); return; }
                // Gone or full since the lobby looked: look again.
                if (tries > 1) Search(c, version, tries - 1); else SendJoinFailed(c);
                return;
            }
            case LobbyMatchKind.Redirect:
                // A player gone by now leaves the token unused; the room is offered again when it lapses.
                if (!waiting) return;
                if (string.IsNullOrEmpty(match.Host) || match.Port <= 0)
                {
                    if (tries > 1) Search(c, version, tries - 1); else SendJoinFailed(c);
                    return;
                }
                SendRedirect(c, match);
                return;
        }
    }

    void Redeemed(Client c, int search, string version, Task<LobbyTicket?> t)
    {
        bool waiting = Waiting(c, search);
        var ticket = t.IsCompletedSuccessfully ? t.Result : null;
        var room = ticket is { } k ? FindRoom(k.RoomId) : null;
        bool fits = Joinable(room) && room.Version == version;
        if (!waiting || !fits)
        {
            if (ticket != null && Joinable(room)) lobby.Offer(room.Id, room.Version, room.Since);
            if (!fits)
            {
                TokensRefused++;
                Console.Error.WriteLine($"room service: join token of actor {c.Actor} refused");
            }
            // Refused: the player makes a room here, as after any failed join.
            if (waiting) SendJoinFailed(c);
            return;
        }
        Enter(c, room);
    }

    /// <summary>The lobby found an older waiting room elsewhere for the one waiting here: its creator goes there.</summary>
    void OnCreatorMoved(int roomId, LobbyMatch to)
    {
        lock (gate)
        {
            if (disposed) return;
            var room = FindRoom(roomId);
            if (!Joinable(room) || room.Members[0].AwaitingCreate)
            {
                // Joined or left meanwhile, or not yet told of its room: it stays, and the claim elsewhere lapses.
                if (Joinable(room)) lobby.Offer(room.Id, room.Version, room.Since);
                return;
            }
            var creator = room.Members[0];
            LeaveRoom(creator);
            SendRedirect(creator, to);
        }
        net.TriggerUpdate();
    }

    void SendRedirect(Client c, LobbyMatch to)
    {
        Redirects++;
        w.Reset(); w.Put(RoomProtocol.Redirect); RoomProtocol.PutText(w, to.Host); w.Put(to.Port); RoomProtocol.PutText(w, to.Token);
        c.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The creator of a room the lobby made asks for it: it is told of its room and what happened there.</summary>
    void Created(Client c)
    {
        c.AwaitingCreate = false;
        SendJoined(c, c.Room);
        foreach (var m in c.Held) { c.Peer.Send(m, DeliveryMethod.ReliableOrdered); Counters.Relayed(); }
        c.Held.Clear();
    }

    void SendJoinFailed(Client c)
    {
        w.Reset(); w.Put(RoomProtocol.JoinFailed);
        c.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }
}
