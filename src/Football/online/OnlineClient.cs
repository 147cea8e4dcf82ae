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
    string host = RoomProtocol.DefaultAddress;
    int port;
    bool inPoll;
    NetManager stopAfterPoll;
    Task<IPAddress[]> resolving;
    bool resolvingForRedirect;
    double bestRoundTrip = double.MaxValue, bestRoundTripAt;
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
    /// <summary>The other player's actor number in the room, 0 while alone.</summary>
    public int OtherActorNumber => InRoom && others.Count > 0 ? others[0] : 0;
    /// <summary>When false, incoming messages wait in order until dispatch resumes (a scene is loading).</summary>
    public bool IsMessageQueueRunning = true;
    /// <summary>Seconds on the service's clock, the same on both devices (to within half a round trip).</summary>
    public double ServerTime => clock.Elapsed.TotalSeconds + clockOffset;
    public string LastDisconnectReason { get; private set; }
    /// <summary>Why the last connection attempt failed, in words for the player; null after a good start.</summary>
    public string LastError { get; private set; }
    /// <summary>The last measured round trip to the service, in seconds.</summary>
    public double RoundTrip { get; private set; }
    public string Host => host;
    public int Port => port;

    // counters for the bench: messages and their bytes as the game sees them, and UDP payload bytes on the wire
    public long MessagesSent, BytesSent, MessagesReceived, BytesReceived;
    public long WireBytesSent => net?.Statistics.BytesSent ?? 0;
    public long WirePacketsSent => net?.Statistics.PacketsSent ?? 0;

    public event Action ConnectedToMaster, JoinRandomFailed, JoinedRoom, Disconnected;
    /// <summary>The service did not answer (or its name did not resolve): the message for the player.</summary>
    public event Action<string> ConnectFailed;
    public event Action<int> PlayerEntered, PlayerLeft;
    /// <summary>The service dropped the other player for rigging the match (its PlayerLeft follows).</summary>
    public event Action<int> OpponentBrokeRules;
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

    /// <summary>
    /// Connects to the room service at <paramref name="host"/> (an address or a name, resolved off the main loop).
    /// When that address is this machine and nobody serves there, the service is started inside the game first.
    /// A service that does not answer within <see cref="ConnectSeconds"/> ends in <see cref="ConnectFailed"/>.
    /// </summary>
    public void Connect(string host, int port, string gameVersion)
    {
        homeHost = host; homePort = port; redirectsLeft = MaxRedirects;
        Begin(host, port, gameVersion, false);
    }

    /// <summary>Seconds a connection attempt waits for the service before it gives up.</summary>
    public const float ConnectSeconds = 3f;

    /// <summary>What the player is told when the configured service does not answer.</summary>
    public static string CannotReach(string host, int port) => $"Cannot reach the room service at {host}:{port}";

    void Begin(string host, int port, string gameVersion, bool toRedirect)
    {
        Disconnect();
        version = gameVersion;
        this.port = port;
        this.host = string.IsNullOrWhiteSpace(host) ? RoomProtocol.DefaultAddress : host.Trim();
        LastError = null;
        State = toRedirect ? Phase.Joining : Phase.Connecting;
        redirecting = toRedirect;
        resolvingForRedirect = toRedirect;
        if (IPAddress.TryParse(this.host, out var address)) { ConnectTo(address, toRedirect); return; }
        resolving = Dns.GetHostAddressesAsync(this.host);
    }

    void ConnectTo(IPAddress address, bool toRedirect)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        // A redirect names a running instance: one that does not answer is not replaced by a service of ours.
        if (!toRedirect && ThisMachine.Has(address)) LocalRoomService.EnsureRunning(address, port);
        net = new NetManager(listener)
        {
            AutoRecycle = true, IPv6Enabled = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6,
            MaxConnectAttempts = 10, ReconnectDelay = (int)(ConnectSeconds * 100), EnableStatistics = true,
        };
        bool started = IPAddress.IsLoopback(address) ? net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) : net.Start();
        if (!started) { Fail("no socket"); return; }
        server = null;
        // A hello first: the service answers with the cookie its connection request must carry.
        dialer?.Dispose();
        dialer = new ServiceDialer(net, listener, new IPEndPoint(address, port));
        dialDeadline = clock.Elapsed.TotalSeconds + ConnectSeconds;
        dialer.Tick(clock.Elapsed.TotalSeconds);
    }

    ServiceDialer dialer;
    double dialDeadline;

    void Fail(string why)
    {
        LastDisconnectReason = why;
        dialer?.Dispose();
        dialer = null;
        var n = net;
        net = null;
        if (n != null) { if (inPoll) stopAfterPoll = n; else n.Stop(); }
        server = null;
        others.Clear();
        redirecting = searchAgainOnWelcome = false;
        State = Phase.Disconnected;
        LastError = CannotReach(host, port);
        Platform.Log.Info($"online: {LastError} ({why})");
        ConnectFailed?.Invoke(LastError);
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
        dialer?.Dispose();
        dialer = null;
        resolving = null;
        redirecting = false;
        redirectToken = null;
        redirectHost = null;
        searchAgainOnWelcome = false;
        if (net == null) { if (State == Phase.Connecting) State = Phase.Disconnected; return; }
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
    public string SendRpc(int viewId, RpcSignature signature, ReadOnlySpan<double> args)
    {
        if (!InRoom) return null;
        w.Reset(); w.Put(RoomProtocol.Rpc);
        RpcTable.Write(w, viewId, signature, args);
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
        if (resolving != null && resolving.IsCompleted)
        {
            var task = resolving;
            resolving = null;
            IPAddress found = null;
            if (task.IsCompletedSuccessfully)
                foreach (var a in task.Result)
                    if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) { found = a; break; }
            if (found == null && task.IsCompletedSuccessfully && task.Result.Length > 0) found = task.Result[0];
            if (found == null) Fail("the name did not resolve");
            else ConnectTo(found, resolvingForRedirect);
        }
        if (net == null) return;
        if (dialer != null && dialer.Peer == null)
        {
            if (clock.Elapsed.TotalSeconds > dialDeadline)
            {
                // A redirect's instance that does not answer: back to the configured one, as after a failed connection.
                if (redirecting && !searchAgainOnWelcome) { dialer.Dispose(); dialer = null; server = null; State = Phase.Disconnected; searchAgainOnWelcome = true; }
                else { Fail("no answer to the hello"); return; }
            }
            else dialer.Tick(clock.Elapsed.TotalSeconds);
        }
        if (IsMessageQueueRunning)
        {
            inPoll = true;
            try { net.PollEvents(); }
            finally { inPoll = false; }
        }
        if (stopAfterPoll != null) { stopAfterPoll.Stop(); stopAfterPoll = null; }
        if (redirectHost != null && net != null && !inPoll)
        {
            string host = redirectHost, token = redirectToken;
            Begin(host, redirectPort, version, true);
            redirectToken = token;
        }
        else if (searchAgainOnWelcome && State == Phase.Disconnected)
        {
            // The redirect's instance did not answer: back to the configured one to search again.
            Begin(homeHost, homePort, version, false);
            redirecting = true;
            searchAgainOnWelcome = true;
        }
        if (net == null) return;
        double now = clock.Elapsed.TotalSeconds;
        if (IsConnected && server != null && now >= nextTimeRequest)
        {
            // Also the heartbeat: a creator waiting alone is offered to searchers only while it is heard from.
            nextTimeRequest = now + (InRoom && others.Count == 0 || State == Phase.Joining ? HeartbeatWaiting : HeartbeatPlaying);
            w.Reset(); w.Put(RoomProtocol.TimeRequest); w.Put(now);
            Send(DeliveryMethod.ReliableOrdered);
        }
        if (InRoom && others.Count == 0 && IsMaster && server != null && now >= nextSearch)
        {
            // Still looking: the service offers a waiting room only while its creator searches.
            nextSearch = now + SearchAgainSeconds;
            w.Reset(); w.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(w, version);
            Send(DeliveryMethod.ReliableOrdered);
        }
        net.TriggerUpdate();
    }

    public const double HeartbeatWaiting = 0.25, HeartbeatPlaying = 1.0;
    /// <summary>How often a player waiting in its own room says it still searches (the service wants it within 5 s).</summary>
    public const double SearchAgainSeconds = 2.0;
    double nextSearch;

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
        if (!wasConnected && net != null) { Fail(info.Reason.ToString()); return; }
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
                bestRoundTrip = double.MaxValue;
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
                double rtt = now - sent;
                RoundTrip = rtt;
                // The quickest recent reply gives the truest offset; a slow one (a resend) would shift the clock.
                if (rtt <= bestRoundTrip * 1.5 + 0.002 || now - bestRoundTripAt > 10)
                {
                    if (rtt < bestRoundTrip || now - bestRoundTripAt > 10) { bestRoundTrip = rtt; bestRoundTripAt = now; }
                    clockOffset = serverNow + rtt / 2 - now;
                }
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
                nextSearch = clock.Elapsed.TotalSeconds + SearchAgainSeconds;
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
            case RoomProtocol.OpponentBrokeRules:
                if (r.AvailableBytes < 4) return;
                OpponentBrokeRules?.Invoke(r.GetInt());
                break;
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

/// <summary>Whether an address is one of this machine's own.</summary>
public static class ThisMachine
{
    public static bool Has(IPAddress address)
    {
        if (address.Equals(IPAddress.Loopback) || address.Equals(IPAddress.IPv6Loopback)) return true;
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.Equals(address)) return true;
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return false;
    }
}

/// <summary>
/// The room service started inside the game when the configured address is this machine and nobody serves
/// there, so two windows on one machine can meet with no set-up.
/// </summary>
public static class LocalRoomService
{
    static RoomService running;
    static readonly object gate = new();

    public static bool IsRunningHere { get { lock (gate) return running != null; } }
    /// <summary>The port of the game's own service, 0 when none runs.</summary>
    public static int RunningPort { get { lock (gate) return running?.Port ?? 0; } }

    public static void EnsureRunning(IPAddress address, int port)
    {
        lock (gate)
        {
            if (running != null && running.Port == port) return;
            // The port being taken means a service (a test's, another window's, a standalone one) already listens.
            if (PortTaken(address, port)) return;
            var s = new RoomService();
            if (!s.Start(address, port)) { s.Dispose(); return; }
            running?.Dispose();
            running = s;
            Platform.Log.Info($"online: room service started in the game on {address}:{port}");
        }
    }

    /// <summary>Stops the game's own service (tests).</summary>
    public static void Stop()
    {
        lock (gate) { running?.Dispose(); running = null; }
    }

    // Asked of a plain socket first, so a busy port is not reported as a failed start.
    static bool PortTaken(IPAddress address, int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(address.AddressFamily,
                System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
            return false;
        }
        catch (System.Net.Sockets.SocketException) { return true; }
    }
}
