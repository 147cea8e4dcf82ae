using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Football.Online;
using Football.RoomServer;

namespace Football.Tests;

/// <summary>A redis-server of our own on a free port of 127.0.0.1, kept in memory only; stopped and started at will.</summary>
public sealed class RedisServer : IDisposable
{
    public static readonly string Program = FindOnPath("redis-server");
    public readonly int Port;
    Process process;

    public string Endpoint => $"127.0.0.1:{Port}";

    public RedisServer()
    {
        Port = FreeTcpPort();
        Start();
    }

    public void Start()
    {
        var psi = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10)
        {
            if (Answers()) return;
            if (process.HasExited) throw new InvalidOperationException($"redis-server on port {Port} exited at once");
            Thread.Sleep(20);
        }
        throw new TimeoutException($"redis-server on port {Port} never answered");
    }

    /// <summary>Stops it where it stands (SIGSTOP): connections stay open and nothing answers, as in a stall.</summary>
    public void Pause() => Signal("STOP");
    public void Resume() => Signal("CONT");
    void Signal(string name) => Process.Start("kill", new[] { "-" + name, process.Id.ToString() })!.WaitForExit();

    /// <summary>Kills it: everything it held is gone, as after a crash of the store.</summary>
    public void Stop()
    {
        if (process == null) return;
        try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
        process.Dispose();
        process = null;
    }

    bool Answers()
    {
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, Port);
            var s = tcp.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            s.ReadTimeout = 500;
            return s.Read(buf, 0, buf.Length) > 0 && buf[0] == (byte)'+';
        }
        catch (Exception) { return false; }
    }

    public void Dispose() => Stop();

    public static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }
}

/// <summary>The room service program as a process of its own, in the shared lobby: one that can be killed outright.</summary>
public sealed class RoomServerProcess : IDisposable
{
    public readonly int Port = LobbyCluster.FreeUdpPort();
    public readonly List<string> Output = new();
    readonly Process process;

    public RoomServerProcess(RedisServer redis)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Football.RoomServer.dll"), "--port", Port.ToString(), "--http-port", "0",
                     "--lobby", $"redis://{redis.Endpoint}", "--public", $"127.0.0.1:{Port}" })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        DataReceivedEventHandler keep = (_, e) => { if (e.Data != null) lock (Output) Output.Add(e.Data); };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool Joined { get { lock (Output) return Output.Any(l => l.Contains("joined the shared lobby")); } }

    /// <summary>SIGKILL: no goodbye to Redis or to its players.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit(5000);
    }

    public void Dispose() { Kill(); process.Dispose(); }
}

/// <summary>Room service instances on free ports of 127.0.0.1 sharing one lobby in Redis (each its own without one).</summary>
public sealed class LobbyCluster : IDisposable
{
    public readonly RoomService[] Services;
    public readonly RedisLobby[] Lobbies;
    public readonly int[] Ports;
    public readonly List<string>[] Logs;

    public LobbyCluster(RedisServer redis, int instances, TimeSpan expiry, TimeSpan? tokenLifetime = null)
    {
        Services = new RoomService[instances];
        Lobbies = new RedisLobby[instances];
        Ports = new int[instances];
        Logs = new List<string>[instances];
        for (int i = 0; i < instances; i++)
        {
            var log = Logs[i] = new List<string>();
            // The lobby needs the address before the service listens; a port taken meanwhile by a parallel test is tried again.
            for (int attempt = 0; ; attempt++)
            {
                int port = Ports[i] = FreeUdpPort();
                if (redis != null) Lobbies[i] = new RedisLobby(redis.Endpoint, $"127.0.0.1:{port}", expiry, tokenLifetime, s => { lock (log) log.Add(s); });
                // Its players are clients with no match behind them: they never make a ball.
                Services[i] = new RoomService(Lobbies[i], ServiceLimits.OneAddressCrowd with { BallSpawnSeconds = double.PositiveInfinity });
                if (Services[i].Start(IPAddress.Loopback, port)) break;
                Services[i].Dispose();
                if (attempt == 4) throw new InvalidOperationException($"no free port after 5 tries (last {port})");
            }
        }
    }

    /// <summary>Every live instance has joined the shared lobby.</summary>
    public bool AllShared()
    {
        return Lobbies.All(l => l == null || l.Shared);
    }

    public int Redirects => Services.Sum(s => s.Redirects);

    public void Dispose()
    {
        foreach (var s in Services) s.Dispose();
    }

    /// <summary>A UDP port free on both loopbacks, as the room service listens on both.</summary>
    public static int FreeUdpPort()
    {
        for (int i = 0; ; i++)
        {
            using var v4 = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            v4.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)v4.LocalEndPoint!).Port;
            try
            {
                using var v6 = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
                v6.Bind(new IPEndPoint(IPAddress.IPv6Loopback, port));
                return port;
            }
            catch (SocketException) when (i < 20) { }
            catch (SocketException) { return port; }
        }
    }
}

/// <summary>
/// Players searching at once through the game's own client: connect, join a random room or make one, and stay.
/// One thread services them all; each remembers how long it took from its search to seeing its opponent.
/// </summary>
public sealed class SearchingPlayers : IDisposable
{
    public sealed class Player
    {
        public OnlineClient Client;
        public int Port;
        public string Version;
        public long SearchStart, PairedAt = -1;
        public bool Paired => PairedAt >= 0;
        public double PairMs => (PairedAt - SearchStart) * 1000.0 / Stopwatch.Frequency;
    }

    public readonly List<Player> Players = new();

    public Player Add(int port, string version)
    {
        var p = new Player { Client = new OnlineClient(), Port = port, Version = version };
        p.Client.ConnectedToMaster += () => { p.SearchStart = Stopwatch.GetTimestamp(); p.Client.JoinRandomRoom(); };
        p.Client.JoinRandomFailed += () => p.Client.CreateRoom();
        Players.Add(p);
        return p;
    }

    public void ConnectAll()
    {
        foreach (var p in Players) if (p.Client.State == OnlineClient.Phase.Disconnected && !p.Paired) p.Client.Connect("127.0.0.1", p.Port, p.Version);
    }

    /// <summary>Services every player until all are paired (and <paramref name="also"/> holds) or the time is up.</summary>
    public bool PumpUntilPaired(double seconds, Func<bool> also = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            bool all = true;
            foreach (var p in Players)
            {
                p.Client.Service();
                if (!p.Paired && p.Client.InRoom && p.Client.OtherPlayerCount == 1) p.PairedAt = Stopwatch.GetTimestamp();
                all &= p.Paired;
            }
            // Asked every round, so it can time what it watches.
            bool more = also == null || also();
            if (all && more) return true;
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(1);
        }
    }

    /// <summary>The pairs as the players see them: (instance port, room id) with the players in each.</summary>
    public Dictionary<(int Port, int Room), int> Rooms()
    {
        var rooms = new Dictionary<(int, int), int>();
        foreach (var p in Players)
        {
            if (!p.Client.InRoom) continue;
            var key = (p.Client.ServerPort, p.Client.RoomId);
            rooms[key] = rooms.GetValueOrDefault(key) + 1;
        }
        return rooms;
    }

    public void Dispose()
    {
        foreach (var p in Players) p.Client.Dispose();
    }
}
