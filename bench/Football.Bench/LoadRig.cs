using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Football.Bench;

/// <summary>
/// The room service in a process of its own (Football.RoomServer on a free port of 127.0.0.1), so its CPU and memory
/// are its own and not the clients'.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    public readonly Process Process;
    public readonly int Port;

    public ServiceProcess()
    {
        // Binding to port 0 makes the system choose a free port; the socket is closed again before
        // the service starts, so the service can bind it.
        using (var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Port = ((IPEndPoint)s.LocalEndPoint!).Port;
        }
        string dll = Path.Combine(AppContext.BaseDirectory, "Football.RoomServer.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(dll); info.ArgumentList.Add("--port"); info.ArgumentList.Add(Port.ToString());
        info.ArgumentList.Add("--http-port"); info.ArgumentList.Add("0");
        Process = Process.Start(info)!;
        // Drained so a chatty service never blocks on a full pipe.
        Process.ErrorDataReceived += (_, _) => { };
        Process.BeginErrorReadLine();
        // Blocks until the service prints its first line, so a constructed object means the
        // service has said it is listening. Null means it closed its output without a word.
        string first = Process.StandardOutput.ReadLine();
        if (first == null || !first.Contains("listening")) throw new InvalidOperationException("room service did not start: " + first);
        var rest = Process.StandardOutput;
        // Standard output needs draining too, here line by line after the first; the loop ends
        // when the service closes it, and a background thread does not keep this process alive.
        new Thread(() => { while (rest.ReadLine() != null) { } }) { IsBackground = true }.Start();
    }

    /// <summary>
    /// Process caches its figures, so without Refresh a second read would repeat the first. The
    /// value is the total since the service started, so callers subtract two reads.
    /// </summary>
    public TimeSpan Cpu { get { Process.Refresh(); return Process.TotalProcessorTime; } }
    public double RssMb { get { Process.Refresh(); return Process.WorkingSet64 / (1024.0 * 1024.0); } }

    /// <summary>Percent of one core the service used while nothing talked to it.</summary>
    public double IdleCpuPercent(double seconds)
    {
        // Past start-up and the first recompiles of hot code.
        Thread.Sleep(3000);
        // CPU time over wall time: 50 ms used in 5 s is 1.0 percent. Several busy cores can take
        // the figure past 100.
        var c0 = Cpu; var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return (Cpu - c0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds * 100.0;
    }

    public void Dispose()
    {
        try { if (!Process.HasExited) { Process.Kill(); Process.WaitForExit(3000); } } catch (InvalidOperationException) { }
        Process.Dispose();
    }
}

/// <summary>
/// Rooms of two scripted clients speaking the game's protocol as the game plays it: each streams twelve objects ten
/// times a second (sequenced, stamped with its send time) and the room's master, alone, sends the clock call five
/// times a second (reliable-ordered, its reading numbering the calls), so the other side can tell a lost or
/// reordered call and how long a stream update took.
/// </summary>
public sealed class LoadRig
{
    public const int StreamHz = 10, CallHz = 5, StreamEntries = 12;

    sealed class Bot
    {
        public NetManager Net;
        public ServiceDialer Dialer;
        public NetPeer Peer => Dialer.Peer;
        public int Actor;
        public bool Creator, InRoom, Paired, Dropped;
        public string Version;
        /// <summary>
        /// NextSeq numbers the calls this client sends; ExpectSeq is the number it expects next
        /// from its partner.
        /// </summary>
        public int NextSeq, ExpectSeq, BallId;
        public long Received, Faults;
        public double NextStream, NextCall;
    }

    readonly int port;
    readonly List<Bot> bots = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Guards maxDelay, whose compare and store must happen as one step across the threads.
    /// </summary>
    readonly object gate = new();
    double maxDelay;
    long relayed, faults, sentCalls, gotCalls;

    public LoadRig(int port) => this.port = port;

    public int Rooms => bots.Count / 2;
    /// <summary>
    /// Clients are added two at a time, so an even index and the one after it form a room. A room
    /// counts only when both sides know they are paired.
    /// </summary>
    public int PairedRooms { get { int n = 0; for (int i = 0; i < bots.Count; i += 2) if (bots[i].Paired && bots[i + 1].Paired) n++; return n; } }
    public int DroppedClients { get { int n = 0; foreach (var b in bots) if (b.Dropped) n++; return n; } }
    public double MaxDelayMs { get { lock (gate) return maxDelay * 1000; } }
    public long Relayed => Interlocked.Read(ref relayed);
    /// <summary>
    /// Breaks in the numbering plus calls that never arrived. If 0, 1 and 3 arrive of four calls,
    /// the jump to 3 counts one and the missing call another, giving 2; a call lost at the very end
    /// counts only 1. Calls still in flight look lost, so read this after Drain.
    /// </summary>
    public long LostOrReordered => Interlocked.Read(ref faults) + Math.Max(0, Interlocked.Read(ref sentCalls) - Interlocked.Read(ref gotCalls));

    double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Connects every client and pairs them into rooms; false when not all rooms filled in time.</summary>
    readonly NetDataWriter opener = new(true, RoomProtocol.MaxMessage);

    /// <summary>
    /// Pumps with no play function, so clients only connect, create and join. The comparison with
    /// the requested number of rooms holds for a rig that starts empty. On a timeout the rooms
    /// already paired stay usable.
    /// </summary>
    public bool Open(int rooms, double seconds)
    {
        for (int r = 0; r < rooms; r++)
            for (int k = 0; k < 2; k++)
                bots.Add(MakeBot(r, k == 0));
        var until = Now + seconds;
        while (Now < until)
        {
            Pump(bots, opener, null);
            if (PairedRooms == rooms) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    Bot MakeBot(int room, bool creator)
    {
        var bot = new Bot { Creator = creator, Version = "load." + room };
        var l = new EventBasedNetListener();
        l.NetworkReceiveEvent += (p, r, ch, dm) => OnReceive(bot, r);
        l.PeerDisconnectedEvent += (p, i) => bot.Dropped = true;
        bot.Net = new NetManager(l) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 20000 };
        // Four clients to an address, as from households sharing one: the service limits each address.
        int household = bots.Count / 4;
        var address = new IPAddress(new byte[] { 127, 1, (byte)(household / 250), (byte)(1 + household % 250) });
        bot.Net.StartInManualMode(address, IPAddress.IPv6Loopback, 0);
        bot.Dialer = new ServiceDialer(bot.Net, l, new IPEndPoint(IPAddress.Loopback, port));
        return bot;
    }

    void Send(Bot b, NetDataWriter m, DeliveryMethod how) { if (b.Peer?.ConnectionState == ConnectionState.Connected) b.Peer.Send(m, how); }

    /// <summary>
    /// Runs inside PollEvents, on the thread that pumps this client. Fields are read in wire order,
    /// and reads whose result is ignored only step over a field to reach the next.
    /// </summary>
    void OnReceive(Bot bot, NetPacketReader r)
    {
        if (r.AvailableBytes < 1) return;
        byte type = r.GetByte();
        var m = new NetDataWriter();
        switch (type)
        {
            case RoomProtocol.Welcome:
                bot.Actor = r.GetInt();
                // Only the creator answers the welcome at once; the partner's join request is sent
                // and repeated by Pump.
                if (bot.Creator) { m.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(m, bot.Version); m.Put((byte)2); Send(bot, m, DeliveryMethod.ReliableOrdered); }
                break;
            case RoomProtocol.JoinFailed:
                // The creator's room is not there yet: ask again shortly.
                bot.NextCall = Now + 0.05; bot.InRoom = false;
                break;
            case RoomProtocol.Joined:
            {
                r.GetInt(); r.GetInt();
                int n = r.GetByte();
                bot.InRoom = true;
                // The partner finds two players on joining and is paired right away; the creator,
                // alone at first, waits for PlayerEntered.
                if (n == 2) bot.Paired = true;
                break;
            }
            case RoomProtocol.PlayerEntered:
            {
                // The creator is the master: it makes the ball, which every call goes to.
                bot.Paired = true;
                // The first id of this actor's range, the same one Pump gives to the first entry
                // of its stream.
                bot.BallId = bot.Actor * RoomProtocol.IdsPerActor + 1;
                m.Put(RoomProtocol.Spawn); RoomProtocol.PutText(m, RoomProtocol.BallTemplate); m.Put(bot.BallId);
                for (int f = 0; f < 7; f++) m.Put(f == 6 ? 1f : 0f);
                m.Put((byte)0);
                Send(bot, m, DeliveryMethod.ReliableOrdered);
                break;
            }
            case RoomProtocol.SpawnRelay:
            {
                r.GetInt();
                RoomProtocol.TryGetText(r, out var template);
                int id = r.GetInt();
                // The partner learns the ball's id here, and until then Pump sends no calls for
                // it.
                if (template == RoomProtocol.BallTemplate) bot.BallId = id;
                break;
            }
            case RoomProtocol.RpcRelay:
            {
                Interlocked.Increment(ref relayed);
                r.GetInt(); r.GetInt(); r.GetByte();
                RoomProtocol.TryGetText(r, out _);
                r.GetByte(); r.GetByte();
                // The sequence number travels as a float, which holds whole numbers exactly up to
                // 16,777,216.
                int seq = (int)r.GetFloat();
                Interlocked.Increment(ref gotCalls);
                if (seq != bot.ExpectSeq) Interlocked.Increment(ref faults);
                // Expecting the number after the one just received means a gap is counted once,
                // not again for each later call.
                bot.ExpectSeq = seq + 1;
                break;
            }
            case RoomProtocol.StreamRelay:
            {
                Interlocked.Increment(ref relayed);
                r.GetInt();
                double sent = r.GetDouble();
                // Both clients read the same clock of this rig, so the difference is a true delay
                // with no clocks to align. It includes the wait until the receiver is next polled.
                double delay = Now - sent;
                lock (gate) if (delay > maxDelay) maxDelay = delay;
                break;
            }
        }
    }

    /// <summary>One round over the clients: receive, send what is due (when <paramref name="playing"/>), flush.</summary>
    void Pump(List<Bot> group, NetDataWriter w, Func<bool> playing)
    {
        double now = Now;
        foreach (var b in group)
        {
            b.Dialer.Tick(now);
            b.Net.PollEvents();
            if (!b.Creator && !b.InRoom && b.Actor != 0 && now >= b.NextCall && !b.Paired)
            {
                b.NextCall = now + 0.2;
                w.Reset(); w.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(w, b.Version); Send(b, w, DeliveryMethod.ReliableOrdered);
            }
            if (b.Creator && b.InRoom && !b.Paired && now >= b.NextCall)
            {
                // Still searching, as a waiting game says every few seconds: the service offers only such rooms.
                b.NextCall = now + 2;
                w.Reset(); w.Put(RoomProtocol.JoinRandom); RoomProtocol.PutText(w, b.Version); Send(b, w, DeliveryMethod.ReliableOrdered);
            }
            if (playing != null && playing() && b.Paired)
            {
                if (now >= b.NextStream)
                {
                    b.NextStream = now + 1.0 / StreamHz;
                    w.Reset(); w.Put(RoomProtocol.Stream); w.Put(Now); w.Put((byte)StreamEntries);
                    for (int i = 0; i < StreamEntries; i++)
                    {
                        w.Put(b.Actor * RoomProtocol.IdsPerActor + 1 + i);
                        w.Put((byte)(i == 0 ? 28 : 32));
                        for (int f = 0; f < 7; f++) w.Put(0.5f * f);
                        if (i != 0) w.Put(4);
                    }
                    Send(b, w, DeliveryMethod.Sequenced);
                }
                // The clock is the master's to keep: the other device never sends it.
                if (b.Creator && now >= b.NextCall && b.BallId != 0)
                {
                    b.NextCall = now + 1.0 / CallHz;
                    w.Reset(); w.Put(RoomProtocol.Rpc); w.Put(b.BallId); w.Put(RoomProtocol.ToAll);
                    RoomProtocol.PutText(w, "RPCSetTime"); w.Put((byte)2); w.Put(RoomProtocol.ArgFloat); w.Put((float)b.NextSeq++);
                    w.Put(RoomProtocol.ArgInt); w.Put(1);
                    Send(b, w, DeliveryMethod.ReliableOrdered);
                    Interlocked.Increment(ref sentCalls);
                }
            }
            b.Net.ManualUpdate(1);
        }
    }

    public const int Threads = 4;

    /// <summary>Plays for <paramref name="seconds"/> on a few threads, each pumping its share of the clients.</summary>
    public void Play(double seconds) => OnThreads(seconds, true);

    /// <summary>Lets what is still in flight arrive.</summary>
    public void Drain() => OnThreads(3, false);

    /// <summary>
    /// Blocks until all threads have finished, so the caller may read totals or close the clients
    /// afterwards. Without play, clients still receive but send nothing new.
    /// </summary>
    void OnThreads(double seconds, bool playing)
    {
        double until = Now + seconds;
        bool Playing() => Now < until;
        var threads = new List<Thread>();
        for (int t = 0; t < Threads; t++)
        {
            var group = new List<Bot>();
            // Steps over whole rooms: thread 0 takes clients 0, 1, 8, 9 and thread 1 takes 2, 3,
            // 10, 11. No client is ever in two groups.
            for (int i = t * 2; i < bots.Count; i += 2 * Threads) { group.Add(bots[i]); group.Add(bots[i + 1]); }
            var th = new Thread(() =>
            {
                // One writer per thread, since Pump resets and refills it for each message.
                var w = new NetDataWriter(true, RoomProtocol.MaxMessage);
                while (Now < until) { Pump(group, w, playing ? Playing : null); Thread.Sleep(1); }
            });
            th.Start(); threads.Add(th);
        }
        foreach (var th in threads) th.Join();
    }

    public void Close()
    {
        // The update between the two calls gives the disconnect a chance to go out before the
        // socket closes.
        foreach (var b in bots) { b.Net.DisconnectAll(); b.Net.ManualUpdate(1); b.Net.Stop(); }
    }
}

/// <summary>500 rooms of two scripted clients against a service of its own for 60 s.</summary>
public static class LoadBench
{
    /// <summary>`load [ROOMS [SECONDS]]`: 500 rooms for 60 s unless told otherwise.</summary>
    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        // Index 0 is the program and 1 the bench name, so the numbers start at 2. Text that does
        // not parse, zero and negative values fall back to the defaults.
        int rooms = args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : 500;
        double seconds = args.Length > 3 && double.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out double t) && t > 0 ? t : 60;
        Run(rooms, seconds);
    }

    public static void Run(int rooms, double seconds)
    {
        using var service = new ServiceProcess();
        Console.WriteLine($"service_idle_cpu_percent: {service.IdleCpuPercent(5):0.00}");
        var rig = new LoadRig(service.Port);
        bool full = rig.Open(rooms, 60);
        Console.WriteLine($"load_rooms: {rig.PairedRooms}");
        if (!full) Console.Error.WriteLine($"load: only {rig.PairedRooms} of {rooms} rooms filled");
        // Baselines are taken once the rooms are open, so connecting and pairing stay out of the
        // CPU and message figures.
        var c0 = service.Cpu; long m0 = rig.Relayed; var wall = Stopwatch.StartNew();
        double rss = 0;
        // Keeps the highest of one memory reading a second; the print below adds a last reading.
        var sampler = new Thread(() => { while (wall.Elapsed.TotalSeconds < seconds) { rss = Math.Max(rss, service.RssMb); Thread.Sleep(1000); } }) { IsBackground = true };
        sampler.Start();
        rig.Play(seconds);
        // Read before Drain, whose quiet seconds would dilute the percentage.
        double cpu = (service.Cpu - c0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds * 100.0;
        rig.Drain();
        // Counts late arrivals too but divides by the play time alone. With 500 rooms, 1000
        // clients sending 10 updates and 5 calls a second give at most about 15,000.
        Console.WriteLine($"load_msgs_per_s: {(rig.Relayed - m0) / seconds:0}");
        Console.WriteLine($"load_max_delay_ms: {rig.MaxDelayMs:0.0}");
        Console.WriteLine($"load_cpu_percent: {cpu:0.0}");
        Console.WriteLine($"load_rss_mb: {Math.Max(rss, service.RssMb):0.0}");
        Console.WriteLine($"load_lost_or_reordered: {rig.LostOrReordered}");
        Console.WriteLine($"load_dropped_clients: {rig.DroppedClients}");
        rig.Close();
    }

    /// <summary>Service CPU per second of play with 200 busy rooms.</summary>
    public static void ServerCpu200()
    {
        using var service = new ServiceProcess();
        var rig = new LoadRig(service.Port);
        if (!rig.Open(200, 30)) Console.Error.WriteLine($"online: only {rig.PairedRooms} of 200 rooms filled");
        var c0 = service.Cpu; var wall = Stopwatch.StartNew();
        rig.Play(20);
        // Milliseconds of CPU per second of play: 250 equals a quarter of one core.
        Console.WriteLine($"server_cpu_ms_per_s_200rooms: {(service.Cpu - c0).TotalMilliseconds / wall.Elapsed.TotalSeconds:0.0}");
        rig.Drain();
        rig.Close();
    }

    public static void Idle()
    {
        using var service = new ServiceProcess();
        Console.WriteLine($"service_idle_cpu_percent: {service.IdleCpuPercent(5):0.00}");
    }
}
