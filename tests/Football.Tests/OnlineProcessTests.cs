/*
 * Plays online matches between game programs run as separate processes against a room service
 * inside the test process. A Side writes a preferences file, starts one headless game and later
 * reads back the JSON report it leaves; the tests compare the reports of two opponents or watch
 * the service's room count. LossyUdpProxy can stand between a game and the service: its receiving
 * threads put datagrams on one shared queue, and a single sending thread releases them when their
 * delay is over. The services and proxies must be up before a Side starts, because the port goes
 * on the game's command line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Football.Tests;

/// <summary>
/// A UDP relay on 127.0.0.1 between games and the room service that loses a share of the datagrams and delays
/// the rest, each way; equal delays keep the datagrams in order, as a plain network would.
/// </summary>
public sealed class LossyUdpProxy : IDisposable
{
    readonly Socket front;
    readonly IPEndPoint target;
    readonly double loss;
    readonly TimeSpan delay;
    readonly Random random;
    /// <summary>
    /// One socket per game address, so the service sees each game as a separate endpoint and a
    /// reply can be traced back to its game.
    /// </summary>
    readonly ConcurrentDictionary<string, Socket> upstream = new();
    /// <summary>
    /// Both directions share this queue. Due is a Stopwatch timestamp, and Via is the socket that
    /// has to send the data.
    /// </summary>
    readonly BlockingCollection<(long Due, Socket Via, byte[] Data, EndPoint To)> queue = new();
    readonly CancellationTokenSource stop = new();
    public int Port { get; }
    public long Forwarded, Dropped;

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which is read back into Port. The
    /// threads start last because they use the fields set above.
    /// </summary>
    public LossyUdpProxy(int targetPort, double loss, int delayMs, int seed)
    {
        target = new IPEndPoint(IPAddress.Loopback, targetPort);
        this.loss = loss;
        delay = TimeSpan.FromMilliseconds(delayMs);
        random = new Random(seed);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        Start(FrontLoop);
        Start(SendLoop);
    }

    /// <summary>
    /// The loops end by exception: a blocked receive throws once its socket is disposed, and the
    /// queue throws on cancellation. Swallowing it here keeps a stopping thread from bringing down
    /// the test process.
    /// </summary>
    static void Start(Action loop) => new Thread(() => { try { loop(); } catch (Exception) { } }) { IsBackground = true }.Start();

    /// <summary>
    /// Random is not thread-safe, and the front loop and every back loop draw from it. With a loss
    /// of 0.05, a draw of 0.03 loses the datagram and 0.05 lets it through.
    /// </summary>
    bool Lose() { lock (random) return random.NextDouble() < loss; }

    void Enqueue(Socket via, byte[] data, int n, EndPoint to)
    {
        if (Lose()) { Interlocked.Increment(ref Dropped); return; }
        // The bytes are copied because the caller reuses its buffer for the next datagram, long
        // before this one is sent.
        queue.Add((Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency), via, data.AsSpan(0, n).ToArray(), to));
    }

    /// <summary>
    /// Carries datagrams from the games to the service. A game's first datagram opens its upstream
    /// socket and the thread that returns the replies.
    /// </summary>
    void FrontLoop()
    {
        var buf = new byte[2048];
        while (!stop.IsCancellationRequested)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = front.ReceiveFrom(buf, ref from);
            var client = (IPEndPoint)from;
            var up = upstream.GetOrAdd(client.ToString(), _ =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                Start(() => BackLoop(s, client));
                return s;
            });
            Enqueue(up, buf, n, target);
        }
    }

    /// <summary>
    /// Replies leave through the front socket, so the game gets them from the same address it sends
    /// to.
    /// </summary>
    void BackLoop(Socket up, IPEndPoint client)
    {
        var buf = new byte[2048];
        while (!stop.IsCancellationRequested)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = up.ReceiveFrom(buf, ref from);
            Enqueue(front, buf, n, client);
        }
    }

    void SendLoop()
    {
        foreach (var item in queue.GetConsumingEnumerable(stop.Token))
        {
            // With one delay for all, the head of the queue is the next one due, so sleeping on it
            // holds up nothing behind it. An item already overdue goes out at once.
            long wait = item.Due - Stopwatch.GetTimestamp();
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
            // A send that fails is skipped and not counted; the loop goes on with the next
            // datagram.
            try { item.Via.SendTo(item.Data, item.To); Interlocked.Increment(ref Forwarded); } catch (SocketException) { }
        }
    }

    /// <summary>
    /// Cancelling releases the sending thread, and disposing the sockets releases the threads
    /// blocked in a receive.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        foreach (var s in upstream.Values) s.Dispose();
    }
}

/// <summary>Whole online matches between separate game processes, with nobody at a window.</summary>
public class OnlineProcessTests
{
    sealed class Side : IDisposable
    {
        public readonly Process Process;
        public readonly string Report;
        readonly string dir;
        /// <summary>What the game logged about its online play, for a failure's message.</summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> OnlineLines = new();

        /// <summary>
        /// The preferences must be saved before the process starts, since it is given their path.
        /// The new folder for each Side keeps games running at once out of each other's files.
        /// </summary>
        public Side(string name, int port, int seed, float seconds, int matchMinutes)
        {
            dir = Path.Combine(Path.GetTempPath(), "football-online-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var prefsPath = Path.Combine(dir, "prefs.json");
            var prefs = new PrefStore(prefsPath);
            prefs.SetInt(PrefKeys.TimeMatch, matchMinutes);
            prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
            prefs.Save();
            Report = Path.Combine(dir, name + ".json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { DesktopWindowTests.DesktopDll, "--headless", "--online", "--bot", "--server", $"127.0.0.1:{port}",
                         "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(),
                         "--prefs", prefsPath, "--report", Report })
                psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            // The output is read and thrown away because a full pipe would block the game.
            Process.OutputDataReceived += (_, _) => { };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("online:")) OnlineLines.Enqueue(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        /// <summary>
        /// Waits for the exit before reading, so the report is not read half written.
        /// </summary>
        public JsonElement Finish(int seconds)
        {
            Assert.True(Process.WaitForExit(seconds * 1000), "the game process did not finish");
            Assert.True(File.Exists(Report), "no report");
            return JsonDocument.Parse(File.ReadAllText(Report)).RootElement;
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    /// <summary>
    /// Polls every 20 ms and asks once more after the limit, so a condition that came true during
    /// the last sleep still counts.
    /// </summary>
    static bool Wait(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(20); }
        return done();
    }

    [Fact]
    public void Two_game_processes_play_a_whole_match_the_same_on_both_also_through_a_lossy_slow_link()
    {
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        // Two matches at once: one straight to the service, one with a proxy losing 5 % and adding 100 ms each way.
        using var plain = new RoomService();
        using var lossy = new RoomService();
        Assert.True(plain.Start(IPAddress.Loopback, 0));
        Assert.True(lossy.Start(IPAddress.Loopback, 0));
        int portPlain = plain.Port, portLossy = lossy.Port;
        var drops = new System.Collections.Concurrent.ConcurrentQueue<string>();
        plain.ClientDropped += d => drops.Enqueue("plain " + d.LogLine());
        lossy.ClientDropped += d => drops.Enqueue("lossy " + d.LogLine());
        using var proxyA = new LossyUdpProxy(portLossy, 0.05, 100, 1);
        using var proxyB = new LossyUdpProxy(portLossy, 0.05, 100, 2);

        // A one-minute match; the seconds are a safety limit only.
        using var a = new Side("a", portPlain, 1, 400, 1);
        using var c = new Side("c", proxyA.Port, 3, 400, 1);
        // Both creators must have their rooms before the second games start; otherwise two games
        // could each find no room and wait in separate ones.
        Assert.True(Wait(() => plain.RoomCount == 1 && lossy.RoomCount == 1, 30), "the first games made no rooms");
        using var b = new Side("b", portPlain, 2, 400, 1);
        using var d = new Side("d", proxyB.Port, 4, 400, 1);

        foreach (var (one, two, what) in new[] { (a, b, "plain"), (c, d, "lossy") })
        {
            // The first wait covers the match itself; the opponent should end at nearly the same
            // time, so it gets only 60 s more.
            var r1 = one.Finish(240); var r2 = two.Finish(60);
            string Say() => $"{what}: {r1} / {r2}\n" + string.Join("\n", drops.Concat(one.OnlineLines).Concat(two.OnlineLines).TakeLast(12));
            foreach (var r in new[] { r1, r2 })
            {
                Assert.True(r.GetProperty("matched").GetBoolean(), Say());
                Assert.True(r.GetProperty("end").GetString() == "full_time", Say());
                Assert.Equal(2, r.GetProperty("halves").GetInt32());
                Assert.Equal(0, r.GetProperty("exceptions").GetArrayLength());
            }
            // Exactly one of the two must have been master.
            Assert.NotEqual(r1.GetProperty("master").GetBoolean(), r2.GetProperty("master").GetBoolean());
            Assert.Equal(r1.GetProperty("score_local").GetInt32(), r2.GetProperty("score_local").GetInt32());
            Assert.Equal(r1.GetProperty("score_visiting").GetInt32(), r2.GetProperty("score_visiting").GetInt32());
            // One summary on both screens: the master's figures.
            foreach (var figure in new[] { "shots_on_target_local", "shots_on_target_visiting", "possession_local", "corners", "throw_ins", "goal_kicks" })
                Assert.True(r1.GetProperty(figure).GetDouble() == r2.GetProperty(figure).GetDouble(), $"{figure} differs: " + Say());
            Assert.True(r1.GetProperty("possession_local").GetDouble() > 0, "no possession counted: " + Say());
            // One device's referee called each foul, offside, card and kick and told the other; both count the master's
            // side as home, as the score does (one call with its card and kick may be on its way at the whistle).
            int apart = 0;
            // Adds up the differences over seven laws and two sides. A foul with its yellow card
            // and free kick known to one game only gives 1 + 1 + 1 = 3, which still passes.
            foreach (var law in new[] { "fouls", "yellow_cards", "red_cards", "penalties", "offsides", "advantages", "free_kicks" })
                foreach (var side in new[] { "_home", "_away" })
                    apart += Math.Abs(r1.GetProperty(law + side).GetInt32() - r2.GetProperty(law + side).GetInt32());
            Assert.True(apart <= 3, "the two referees' figures differ: " + Say());
        }
        // Without a single lost datagram the lossy match would have shown nothing about loss.
        Assert.True(proxyA.Dropped + proxyB.Dropped > 0, "the proxies lost nothing");
    }

    [Fact]
    public void A_game_killed_while_waiting_frees_its_room_and_nobody_is_matched_into_it()
    {
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        using var service = new RoomService(limits: new ServiceLimits { DisconnectTimeoutMs = 2000 });
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        using var waiting = new Side("w", port, 1, 60, 1);
        Assert.True(Wait(() => service.RoomCount == 1, 30), "the game made no room");
        waiting.Process.Kill();                    // no goodbye
        var killed = Stopwatch.StartNew();
        // Of the 2 s time-out, counted from the kill, about 0.9 s is left, so the search starts
        // while the dead game's room may still exist.
        Thread.Sleep(1100);

        using var searcher = new OnlineClient();
        bool failed = false;
        searcher.ConnectedToMaster += () => searcher.JoinRandomRoom();
        // The searcher ends up in a room either way; only this flag tells its own room from the
        // killed game's.
        searcher.JoinRandomFailed += () => { failed = true; searcher.CreateRoom(); };
        searcher.Connect("127.0.0.1", port, "2.1");
        Assert.True(Wait(() => { searcher.Service(); return searcher.InRoom; }, 5));
        Assert.True(failed, "the searcher was matched into the killed game's room");
        // The one room left must be the searcher's. It is serviced during the wait to keep its own
        // connection going.
        Assert.True(Wait(() => { searcher.Service(); return service.RoomCount == 1; }, 4), "the killed game's room outlived the time-out");
        // Counted from the kill: the 2 s time-out plus 2.5 s of slack.
        Assert.True(killed.Elapsed.TotalSeconds < 2 + 2.5);
    }
}
