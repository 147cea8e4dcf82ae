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
        public bool Dropped;
        /// <summary>Connected but silent so far; dropped if it stays so past the handshake time.</summary>
        public bool Pending = true;
        public double ConnectedAt;
        public RateBucket Messages;
    }

    sealed class Room
    {
        public int Id;
        public string Version;
        public readonly List<Client> Members = new(RoomProtocol.RoomSize);
        public int MasterActor;
        /// <summary>Once full the room is in play: nobody joins it again, even if a player leaves.</summary>
        public bool Open = true;
        public readonly List<(int Owner, int ViewId, byte[] Message)> Spawns = new();
        /// <summary>Every identifier the room's ball has had; calls go only to the ball.</summary>
        public readonly HashSet<int> BallIds = new();
    }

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
    /// <summary>Listening for clients: the service can take players.</summary>
    public bool IsListening => net.IsRunning;

    /// <summary>Whether the service's lock comes free within the time: no handler is stuck.</summary>
    public bool Responsive(int milliseconds)
    {
        if (!Monitor.TryEnter(gate, milliseconds)) return false;
        Monitor.Exit(gate);
        return true;
    }

    public RoomService(ServiceLimits limits = null)
    {
        this.limits = limits ?? new ServiceLimits();
        limiter = new ConnectionLimiter(this.limits);
        // Events straight from the library's threads: a socket wait, not a polling loop, is what an idle service does.
        net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = true, UpdateTime = 50 };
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

    /// <summary>Kept for callers written when the service needed a thread of its own; it no longer does.</summary>
    public void RunInBackground() { }

    public void Dispose()
    {
        sweeper?.Dispose();
        net.Stop();
    }

    void Sweep()
    {
        lock (gate)
        {
            double now = Now;
            List<Client> late = null;
            foreach (var c in byPeer.Values)
                if (c.Pending && now - c.ConnectedAt > limits.HandshakeSeconds) (late ??= new()).Add(c);
            if (late != null) foreach (var c in late) Drop(c, DropReason.HandshakeTimeout, $"silent for {limits.HandshakeSeconds} s after connecting");
            limiter.Sweep(now);
        }
    }

    double Now => clock.Elapsed.TotalSeconds;

    // ---- connections ----------------------------------------------------------------------------

    void OnRequest(ConnectionRequest r)
    {
        lock (gate)
        {
            try
            {
                // Turned away without a reply: a flood costs the service no packets of its own.
                string why = limiter.Admit(r.RemoteEndPoint.Address, Now);
                if (why != null) { Counters.Rejected(why); r.RejectForce(); return; }
                if (r.AcceptIfKey(RoomProtocol.ConnectKey) == null) Counters.Rejected("bad_key");
            }
            catch { r.RejectForce(); }
        }
    }

    void OnConnected(NetPeer peer)
    {
        lock (gate)
        {
            nextActor = nextActor % RoomProtocol.MaxActor + 1;
            var c = new Client { Peer = peer, Actor = nextActor, Address = peer.Address, ConnectedAt = Now };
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
                LeaveRoom(c);
                Room room = null;
                foreach (var candidate in rooms)
                    if (candidate.Open && candidate.Version == version && candidate.Members.Count < RoomProtocol.RoomSize) { room = candidate; break; }
                if (room == null) { w.Reset(); w.Put(RoomProtocol.JoinFailed); c.Peer.Send(w, DeliveryMethod.ReliableOrdered); return null; }
                Enter(c, room);
                return null;
            }
            case RoomProtocol.CreateRoom:
            {
                if (!RoomProtocol.TryGetText(m, out var version) || m.AvailableBytes != 1) return "bad create";
                byte max = m.GetByte();
                if (max < 1 || max > RoomProtocol.RoomSize) return "bad room size";
                LeaveRoom(c);
                nextRoom = nextRoom % int.MaxValue + 1;
                var room = new Room { Id = nextRoom, Version = version, MasterActor = c.Actor };
                rooms.Add(room);
                Enter(c, room);
                return null;
            }
            case RoomProtocol.LeaveRoom:
                if (m.AvailableBytes != 0) return "bad leave";
                LeaveRoom(c);
                return null;
            case RoomProtocol.Spawn:
            {
                if (!RoomProtocol.TryGetText(m, out var template) || !RoomProtocol.TryGetInt(m, out int id)) return "bad spawn";
                for (int i = 0; i < 7; i++) if (!RoomProtocol.TryGetFloat(m, out _)) return "bad spawn pose";
                if (m.AvailableBytes != 1) return "bad spawn";
                m.GetByte();
                reason = DropReason.ForgedSpawn;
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
                if (call.Spec.MasterOnly && c.Actor != c.Room.MasterActor) return $"call {call.Name} from a device that is not the master";
                if (call.Name == RpcTable.ChangeOwnerBallOnline) c.Room.BallIds.Add(call.Int(0));
                SendToOthers(c, Relay(RoomProtocol.RpcRelay, c.Actor, raw), DeliveryMethod.ReliableOrdered);
                return null;
            }
            case RoomProtocol.Stream:
            {
                if (!RoomProtocol.TryGetDouble(m, out _) || m.AvailableBytes < 1) return "bad stream";
                int count = m.GetByte();
                if (count > RoomProtocol.MaxStreamEntries) return "too many stream entries";
                for (int i = 0; i < count; i++)
                {
                    if (!RoomProtocol.TryGetInt(m, out int id) || m.AvailableBytes < 1) return "bad stream entry";
                    if (RoomProtocol.OwnerOf(id) != c.Actor) { reason = DropReason.ForgedStream; return $"stream for identifier {id} it does not own"; }
                    int len = m.GetByte();
                    if (len > RoomProtocol.MaxStreamEntry || m.AvailableBytes < len) return "bad stream entry";
                    m.SkipBytes(len);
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
            if (m != from) { m.Peer.Send(message, how); Counters.Relayed(); }
    }

    void Enter(Client c, Room room)
    {
        room.Members.Add(c);
        c.Room = room;
        UpdateGauges();
        c.Spawns = 0;
        if (room.Members.Count >= RoomProtocol.RoomSize) room.Open = false;
        w.Reset();
        w.Put(RoomProtocol.Joined); w.Put(room.Id); w.Put(room.MasterActor); w.Put((byte)room.Members.Count);
        foreach (var m in room.Members) w.Put(m.Actor);
        c.Peer.Send(w, DeliveryMethod.ReliableOrdered);
        // What is already in the room, in the order it was made.
        foreach (var s in room.Spawns) c.Peer.Send(s.Message, DeliveryMethod.ReliableOrdered);
        w.Reset(); w.Put(RoomProtocol.PlayerEntered); w.Put(c.Actor);
        foreach (var m in room.Members) if (m != c) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }

    void LeaveRoom(Client c)
    {
        var room = c.Room;
        if (room == null) return;
        c.Room = null;
        room.Members.Remove(c);
        room.Spawns.RemoveAll(s => s.Owner == c.Actor);
        UpdateGauges();
        if (room.Members.Count == 0) { rooms.Remove(room); UpdateGauges(); return; }
        if (room.MasterActor == c.Actor) room.MasterActor = room.Members[0].Actor;
        w.Reset(); w.Put(RoomProtocol.PlayerLeft); w.Put(c.Actor); w.Put(room.MasterActor);
        foreach (var m in room.Members) m.Peer.Send(w, DeliveryMethod.ReliableOrdered);
    }
}
