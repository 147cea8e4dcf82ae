using LiteNetLib.Utils;
using LiteNetLib;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Football.Net;

namespace Football.Online;

/// <summary>
/// The game's side of the room service: connect with a version string, join a random room or create one,
/// master and room queries, pause and resume of incoming dispatch, spawns, remote calls, state streams and a clock
/// shared with the other device. Events fire on the thread that calls <see cref="Service"/> (the game's main loop).
/// </summary>
public sealed class OnlineClient : IDisposable
{
    public enum Phase { Disconnected, Connecting, ConnectedToMaster, Joining, InRoom }

    readonly EventBasedNetListener listener = new();
    NetManager net;
    NetPeer server;
    readonly NetDataWriter w = new(true, RoomProtocol.MaxMessage);
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<int> others = new(2);
    readonly NetDataReader selfCheck = new();
    double clockOffset, nextTimeRequest;
    int masterActor;
    string version;
    bool joiningByCreate;
    bool triedLocalService;
    int port;
    bool inPoll, reconnectPending;
    NetManager stopAfterPoll;
    // A redirect to the instance holding our room: followed inside the client, so the game sees one search.
    const int MaxRedirects = 3;
    string homeHost, redirectHost, redirectToken;
    int homePort, redirectPort, redirectsLeft;
    bool redirecting, searchAgainOnWelcome;

    public Phase State { get; private set; }
    public int ActorNumber { get; private set; }
    public int RoomId { get; private set; }
    public string Version => version;
    public bool IsConnected => redirecting || (server != null && server.ConnectionState == ConnectionState.Connected && State >= Phase.ConnectedToMaster);
    /// <summary>The instance this client is talking to (another one than configured after a redirect).</summary>
    public int ServerPort => port;
    public bool InRoom => State == Phase.InRoom;
    public bool IsMaster => InRoom && masterActor == ActorNumber;
    public int MasterActor => InRoom ? masterActor : 0;
    public int OtherPlayerCount => InRoom ? others.Count : 0;
    /// <summary>When false, incoming messages wait in order until dispatch resumes (a scene is loading).</summary>
    public bool IsMessageQueueRunning = true;
    /// <summary>The service has no lobby; the option is kept so the matchmaking steps read as they do.</summary>
    public bool AutoJoinLobby;
    /// <summary>Seconds on the service's clock, the same on both devices (to within half a round trip).</summary>
    public double ServerTime => clock.Elapsed.TotalSeconds + clockOffset;
    public string LastDisconnectReason { get; private set; }

    // counters for the bench: messages and their bytes as the game sees them, and UDP payload bytes on the wire
    public long MessagesSent, BytesSent, MessagesReceived, BytesReceived;
    public long WireBytesSent => net?.Statistics.BytesSent ?? 0;
    public long WirePacketsSent => net?.Statistics.PacketsSent ?? 0;

    public event Action ConnectedToMaster, JoinRandomFailed, JoinedRoom, Disconnected;
    public event Action<int> PlayerEntered, PlayerLeft;
    /// <summary>Another device spawned an object: sender, template, identifier, position, rotation.</summary>
    public event Action<int, string, int, Vector3, Quaternion> SpawnReceived;
    /// <summary>A remote call from the other device that fits the table of calls: sender and the call.</summary>
    public event Action<int, RpcCall> RpcReceived;
    /// <summary>A remote call the table refuses: sender and why.</summary>
    public event Action<int, string> RpcRefused;
    /// <summary>One state-stream entry: sender, identifier, send time, its length, and the reader positioned at its values.</summary>
    public event Action<int, int, double, int, NetDataReader> StreamEntryReceived;

    public OnlineClient()
    {
        listener.PeerConnectedEvent += p => { server = p; };
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>Connects to the room service; with a loopback address the service is started here if nobody serves.</summary>
    public void Connect(string host, int port, string gameVersion)
    {
        triedLocalService = false;
        homeHost = host; homePort = port; redirectsLeft = MaxRedirects;
        ConnectTo(host, port, gameVersion);
    }

    void ConnectTo(string host, int port, string gameVersion, bool toRedirect = false)
    {
        Disconnect();
        version = gameVersion;
        this.port = port;
        if (!IPAddress.TryParse(host ?? "", out var address)) address = IPAddress.Loopback;
        // A redirect names a running instance: one that does not answer is not replaced by a service of ours.
        if (IPAddress.IsLoopback(address) && !toRedirect) LocalRoomService.EnsureRunning(port);
        net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, MaxConnectAttempts = 6, ReconnectDelay = 300, EnableStatistics = true };
        bool started = IPAddress.IsLoopback(address) ? net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) : net.Start();
        if (!started) { State = Phase.Disconnected; LastDisconnectReason = "no socket"; return; }
        State = toRedirect ? Phase.Joining : Phase.Connecting;
        redirecting = toRedirect;
        server = null;
        net.Connect(new IPEndPoint(address, port), RoomProtocol.ConnectKey);
    }

    void OnRedirect(string host, int toPort, string token)
    {
        if (redirectsLeft-- <= 0)
        {
            // Sent round in circles: make a room where we are.
            State = Phase.ConnectedToMaster;
            JoinRandomFailed?.Invoke();
            return;
        }
        redirectHost = host; redirectPort = toPort; redirectToken = token;
        redirecting = true;
        State = Phase.Joining;
    }

    public void JoinRandomRoom()
    {
        if (!IsConnected) return;
        State = Phase.Joining; joiningByCreate = false;
        w.Reset(); w.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(w, version);
        Send(DeliveryMethod.ReliableOrdered);
    }

    public void CreateRoom(byte maxPlayers = RoomProtocol.RoomSize)
    {
        if (!IsConnected) return;
        State = Phase.Joining; joiningByCreate = true;
        w.Reset(); w.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(w, version); w.Put(maxPlayers);
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Leaves the room; the service forgets this device's objects there (the inactive flag has no other effect).</summary>
    public void LeaveRoom(bool becomeInactive = true)
    {
        if (!IsConnected) return;
        if (State == Phase.InRoom || State == Phase.Joining)
        {
            w.Reset(); w.Put(RoomProtocol.LeaveRoom);
            Send(DeliveryMethod.ReliableOrdered);
            net.TriggerUpdate();
        }
        State = Phase.ConnectedToMaster;
        others.Clear();
        redirectToken = null;
        redirecting = false;
    }

    public void Disconnect()
    {
        reconnectPending = false;
        redirecting = false;
        redirectToken = null;
        redirectHost = null;
        searchAgainOnWelcome = false;
        if (net == null) return;
        var n = net;
        net = null;
        if (server != null) { server.Disconnect(); n.TriggerUpdate(); }
        // A manager is not stopped from inside its own event dispatch; Service stops it after.
        if (inPoll) stopAfterPoll = n; else n.Stop();
        server = null;
        others.Clear();
        State = Phase.Disconnected;
    }

    public int SendSpawn(string template, int viewId, Vector3 pos, Quaternion rot, byte group)
    {
        if (!InRoom) return 0;
        w.Reset(); w.Put(RoomProtocol.Spawn); RoomProtocol.PutText(w, template); w.Put(viewId);
        w.Put(pos.X); w.Put(pos.Y); w.Put(pos.Z); w.Put(rot.X); w.Put(rot.Y); w.Put(rot.Z); w.Put(rot.W); w.Put(group);
        return Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Sends a call of the table; null once sent (or when not in a room), else why the call does not fit the table,
    /// in which case nothing is sent: the service would drop this device for it.
    /// </summary>
    public string SendRpc(int viewId, RpcSpec spec, ReadOnlySpan<double> args)
    {
        if (!InRoom) return null;
        w.Reset(); w.Put(RoomProtocol.Rpc);
        RpcTable.Write(w, viewId, spec, args);
        selfCheck.SetSource(w.Data, 1, w.Length);
        string fault = RpcTable.Read(selfCheck, ActorNumber, out _);
        if (fault != null) return fault;
        Send(DeliveryMethod.ReliableOrdered);
        return null;
    }

    /// <summary>Begins a state-stream message; add entries with <see cref="StreamEntry"/>, then <see cref="EndStream"/>.</summary>
    public NetDataWriter BeginStream(double sendTime)
    {
        w.Reset(); w.Put(RoomProtocol.Stream); w.Put(sendTime); w.Put((byte)0);
        streamCount = 0;
        return w;
    }

    int streamCount, entryStart;
    public void BeginEntry(int viewId) { w.Put(viewId); w.Put((byte)0); entryStart = w.Length; }
    public void EndEntry()
    {
        int len = w.Length - entryStart;
        w.Data[entryStart - 1] = (byte)len;
        streamCount++;
        w.Data[9] = (byte)streamCount;
    }
    public int StreamEntries => streamCount;
    public void EndStream() { if (streamCount > 0 && InRoom) Send(DeliveryMethod.Sequenced); }

    /// <summary>Sends nothing: for tests that feed this client by hand, so the service never judges what follows from it.</summary>
    internal bool Muted;

    int Send(DeliveryMethod how)
    {
        if (server == null || Muted) return 0;
        server.Send(w, how);
        MessagesSent++; BytesSent += w.Length;
        return w.Length;
    }

    /// <summary>Once a frame: dispatches what arrived (unless paused), keeps the clock in step and flushes what was sent.</summary>
    public void Service()
    {
        if (net == null) return;
        if (IsMessageQueueRunning)
        {
            inPoll = true;
            try { net.PollEvents(); }
            finally { inPoll = false; }
        }
        if (stopAfterPoll != null) { stopAfterPoll.Stop(); stopAfterPoll = null; }
        if (reconnectPending) { reconnectPending = false; ConnectTo(RoomProtocol.DefaultAddress, port, version); }
        if (redirectHost != null && net != null && !inPoll)
        {
            string host = redirectHost, token = redirectToken;
            ConnectTo(host, redirectPort, version, toRedirect: true);
            redirectToken = token;
        }
        else if (searchAgainOnWelcome && State == Phase.Disconnected)
        {
            // The redirect's instance did not answer: back to the configured one to search again.
            ConnectTo(homeHost, homePort, version);
            redirecting = true;
            searchAgainOnWelcome = true;
        }
        if (net == null) return;
        double now = clock.Elapsed.TotalSeconds;
        if (IsConnected && IsMessageQueueRunning && now >= nextTimeRequest)
        {
            nextTimeRequest = now + 2.0;
            w.Reset(); w.Put(RoomProtocol.TimeRequest); w.Put(now);
            Send(DeliveryMethod.ReliableOrdered);
        }
        net.TriggerUpdate();
    }

    void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        bool wasConnected = State >= Phase.ConnectedToMaster;
        LastDisconnectReason = info.Reason.ToString();
        if (redirecting && net != null && !searchAgainOnWelcome)
        {
            server = null;
            State = Phase.Disconnected;
            searchAgainOnWelcome = true;
            return;
        }
        if (!wasConnected && info.Reason == DisconnectReason.ConnectionFailed && !triedLocalService && net != null)
        {
            // Nobody answered at the configured address: play through a service of our own.
            triedLocalService = true;
            reconnectPending = true;
            return;
        }
        server = null;
        others.Clear();
        redirecting = searchAgainOnWelcome = false;
        State = Phase.Disconnected;
        Disconnected?.Invoke();
    }

    void OnReceive(NetPeer peer, NetPacketReader r, byte channel, DeliveryMethod how)
    {
        // What was still queued when this device left is not for it any more.
        if (net == null) return;
        MessagesReceived++; BytesReceived += r.AvailableBytes;
        Take(r);
    }

    /// <summary>A message as if the service had sent it: how tests play a service that lets anything through.</summary>
    internal void Take(byte[] message) => Take(new NetDataReader(message));

    void Take(NetDataReader r)
    {
        try { Dispatch(r); }
        catch (Exception e) { UnreadableMessages++; Platform.Log.Warn("online: unreadable message from the service: " + e.Message); }
    }

    /// <summary>Messages whose handling threw: every malformed message should be turned away before that.</summary>
    public int UnreadableMessages { get; private set; }

    /// <summary>The service's clock counts seconds since it started: never negative, never centuries.</summary>
    static bool IsServiceTime(double t) => t >= 0 && t < 1e9;

    void Dispatch(NetDataReader r)
    {
        if (r.AvailableBytes < 1) return;
        byte type = r.GetByte();
        switch (type)
        {
            case RoomProtocol.Welcome:
                if (r.AvailableBytes < 12) return;
                ActorNumber = r.GetInt();
                if (RoomProtocol.TryGetDouble(r, out double welcomeTime) && IsServiceTime(welcomeTime))
                    clockOffset = welcomeTime - clock.Elapsed.TotalSeconds;
                State = Phase.ConnectedToMaster;
                if (redirecting)
                {
                    if (redirectToken != null)
                    {
                        w.Reset(); w.Put(RoomProtocol.JoinToken); RoomProtocol.PutText(w, redirectToken); RoomProtocol.PutText(w, version);
                        redirectToken = null;
                        State = Phase.Joining;
                        Send(DeliveryMethod.ReliableOrdered);
                    }
                    else { redirecting = searchAgainOnWelcome = false; JoinRandomRoom(); }
                    break;
                }
                ConnectedToMaster?.Invoke();
                break;
            case RoomProtocol.Redirect:
            {
                if (!RoomProtocol.TryGetText(r, out var host)) return;
                int toPort = r.GetInt();
                if (!RoomProtocol.TryGetText(r, out var token) || toPort <= 0 || toPort > 65535) return;
                OnRedirect(host, toPort, token);
                break;
            }
            case RoomProtocol.TimeReply:
            {
                if (!RoomProtocol.TryGetDouble(r, out double sent) || !RoomProtocol.TryGetDouble(r, out double serverNow)) return;
                double now = clock.Elapsed.TotalSeconds;
                // Only an answer to a request of ours, within a sane round trip, moves the clock.
                if (sent < 0 || sent > now || now - sent > 10 || !IsServiceTime(serverNow)) return;
                clockOffset = serverNow + (now - sent) / 2 - now;
                break;
            }
            case RoomProtocol.JoinFailed:
                redirecting = false;
                State = Phase.ConnectedToMaster;
                JoinRandomFailed?.Invoke();
                break;
            case RoomProtocol.Joined:
            {
                if (r.AvailableBytes < 9) return;
                RoomId = r.GetInt();
                masterActor = r.GetInt();
                int n = r.GetByte();
                if (r.AvailableBytes < 4 * n) return;
                others.Clear();
                for (int i = 0; i < n; i++) { int a = r.GetInt(); if (a != ActorNumber) others.Add(a); }
                redirecting = false;
                State = Phase.InRoom;
                JoinedRoom?.Invoke();
                break;
            }
            case RoomProtocol.PlayerEntered:
            {
                if (r.AvailableBytes < 4) return;
                int a = r.GetInt();
                if (InRoom && !others.Contains(a)) others.Add(a);
                PlayerEntered?.Invoke(a);
                break;
            }
            case RoomProtocol.PlayerLeft:
            {
                if (r.AvailableBytes < 8) return;
                int a = r.GetInt();
                masterActor = r.GetInt();
                others.Remove(a);
                PlayerLeft?.Invoke(a);
                break;
            }
            case RoomProtocol.SpawnRelay:
            {
                if (!RoomProtocol.TryGetInt(r, out int from) || !RoomProtocol.TryGetText(r, out var template) || r.AvailableBytes < 4 + 28) return;
                int id = r.GetInt();
                var pos = new Vector3(r.GetFloat(), r.GetFloat(), r.GetFloat());
                var rot = new Quaternion(r.GetFloat(), r.GetFloat(), r.GetFloat(), r.GetFloat());
                SpawnReceived?.Invoke(from, template, id, pos, rot);
                break;
            }
            case RoomProtocol.RpcRelay:
            {
                if (!RoomProtocol.TryGetInt(r, out int from)) return;
                string fault = RpcTable.Read(r, from, out var call);
                if (fault != null) RpcRefused?.Invoke(from, fault);
                else RpcReceived?.Invoke(from, call);
                break;
            }
            case RoomProtocol.StreamRelay:
            {
                if (r.AvailableBytes < 13) return;
                int from = r.GetInt();
                double sent = r.GetDouble();
                int n = r.GetByte();
                for (int i = 0; i < n; i++)
                {
                    if (r.AvailableBytes < 5) return;
                    int id = r.GetInt();
                    int len = r.GetByte();
                    int end = r.Position + len;
                    if (len > r.AvailableBytes) return;
                    StreamEntryReceived?.Invoke(from, id, sent, len, r);
                    int left = end - r.Position;
                    if (left < 0) return; // a reader took more than its entry: the rest cannot be trusted
                    r.SkipBytes(left);
                }
                break;
            }
        }
    }

    public void Dispose() => Disconnect();
}

/// <summary>The room service started inside the game when nobody answers on the local port, so two windows can meet.</summary>
public static class LocalRoomService
{
    static RoomService running;
    static readonly object gate = new();

    public static bool IsRunningHere { get { lock (gate) return running != null; } }

    public static void EnsureRunning(int port)
    {
        lock (gate)
        {
            if (running != null && running.Port == port) return;
            if (PortTaken(port)) return;
            var s = new RoomService();
            // The port being taken means a service (a test's, another window's, a standalone one) already listens.
            if (!s.Start(System.Net.IPAddress.Loopback, port)) { s.Dispose(); return; }
            s.RunInBackground();
            running?.Dispose();
            running = s;
            Platform.Log.Info($"online: room service started in the game on 127.0.0.1:{port}");
        }
    }

    // Asked of a plain socket first, so a busy port is not reported as a failed start.
    static bool PortTaken(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            return false;
        }
        catch (System.Net.Sockets.SocketException) { return true; }
    }
}
