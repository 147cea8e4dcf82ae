using System.Diagnostics;
using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>Whole-match speed, allocation per frame in open play, and where a frame's time goes.</summary>
public static class MatchBench
{
    public static void Sim()
    {
        PinToOneCore();
        Log.ConsoleLevel = 3;
        var speeds = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var r = MatchRunner.Run(new MatchRunOptions { Seconds = 900, Seed = run + 1, Bot = true });
            if (r.Exceptions.Count > 0) Console.Error.WriteLine($"run {run}: {r.Exceptions.Count} exceptions");
            speeds.Add(r.SimSeconds / Math.Max(1e-9, r.WallSeconds));
        }
        speeds.Sort();
        Console.WriteLine($"sim_speed_x: {speeds[2]:0.0}");
    }

    /// <summary>The match file of a whole bot match (the largest of three seeds), and whether each replays to its report.</summary>
    public static void MatchFile()
    {
        Log.ConsoleLevel = 3;
        int largest = 0, frames = 0, replayed = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            var r = MatchRunner.Run(new MatchRunOptions { Seconds = 900, Seed = seed, Bot = true });
            int bytes = r.Recorded.ToBytes().Length;
            if (bytes > largest) { largest = bytes; frames = r.Recorded.Frames; }
            var again = MatchRunner.Run(new MatchRunOptions { Replay = Football.Recording.MatchFile.FromBytes(r.Recorded.ToBytes()) });
            r.WallSeconds = again.WallSeconds = 0;
            if (again.DivergedAtFrame < 0 && MatchRunner.ToJson(again) == MatchRunner.ToJson(r)) replayed++;
        }
        Console.WriteLine($"match_file_bytes: {largest}");
        Console.WriteLine($"match_file_frames: {frames}");
        Console.WriteLine($"match_file_replays_same: {replayed} of 3");
    }

    /// <summary>One core, as a player's machine gives a game: the one taskset chose, else the first.</summary>
    internal static void PinToOneCore()
    {
        try
        {
            var p = Process.GetCurrentProcess();
            long mask = (long)p.ProcessorAffinity;
            if ((mask & (mask - 1)) != 0) p.ProcessorAffinity = (nint)(mask & -mask);
        }
        catch { /* not every platform pins */ }
    }

    /// <summary>A match in open play with the bot on, after 10 s of warm-up.</summary>
    static (HeadlessHost host, BotDriver bot) Warm()
    {
        Log.ConsoleLevel = 3;
        var host = new HeadlessHost(seed: 3);
        host.Load("Football_Match");
        var bot = new BotDriver(3);
        for (int i = 0; i < 600; i++) { bot.Drive(host.Engine); host.Step(); }
        return (host, bot);
    }

    public static void Alloc()
    {
        var (host, bot) = Warm();
        using var _ = host;
        // Warm every path once more, then count.
        for (int i = 0; i < 300; i++) { bot.Drive(host.Engine); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3000;
        for (int i = 0; i < frames; i++) { bot.Drive(host.Engine); host.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame_bytes: {bytes / (double)frames:0.00}");
    }

    /// <summary>
    /// Allocation per frame with four people at one machine: both halves of the keyboard and two pads, two a side,
    /// each driven by a bot at his own seat.
    /// </summary>
    public static void AllocLocal()
    {
        Log.ConsoleLevel = 3;
        using var host = new HeadlessHost(seed: 3);
        BotLineUp.TryParse(new[] { "home:keyboard", "home", "away:keyboard", "away" }, out var lineUp);
        lineUp.SeatPeople(host.Engine);
        var bots = lineUp.Drivers(3);
        host.Load("Football_Match");
        void Frame() { foreach (var b in bots) b.Drive(host.Engine); host.Step(); }
        for (int i = 0; i < 900; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3000;
        for (int i = 0; i < frames; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"people: {host.Scene.FindFirst<Ball>().People.Count}");
        Console.WriteLine($"frame_bytes: {bytes / (double)frames:0.00}");
    }

    public static void Split()
    {
        var (host, bot) = Warm();
        using var _ = host;
        // Let the runtime finish compiling the hot paths to their optimised form before timing them.
        for (int i = 0; i < 2400; i++) { bot.Drive(host.Engine); host.Step(); }
        var p = host.Engine.Profile;
        p.Reset();
        p.Enabled = true;
        for (int i = 0; i < 3000; i++) { bot.Drive(host.Engine); host.Step(); }
        p.Enabled = false;
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, p.Frames);
        Console.WriteLine($"frame_physics_us: {us(p.PhysicsTicks):0.0}");
        Console.WriteLine($"frame_logic_us: {us(p.LogicTicks):0.0}");
        Console.WriteLine($"frame_anim_us: {us(p.AnimationTicks):0.0}");
    }

    /// <summary>Where logic time and allocations go, by component type (the costliest first).</summary>
    public static void Types()
    {
        var (host, bot) = Warm();
        using var _ = host;
        for (int i = 0; i < 2400; i++) { bot.Drive(host.Engine); host.Step(); }
        var p = host.Engine.Profile;
        // Sized up front: a table growing inside a measured scope would count as that scope's bytes.
        p.ByType = new(256); p.BytesByType = new(256);
        const int frames = 3000;
        for (int i = 0; i < frames; i++) { bot.Drive(host.Engine); host.Step(); }
        foreach (var (type, ticks) in p.ByType.OrderByDescending(kv => kv.Value).Take(12))
        {
            p.BytesByType.TryGetValue(type, out long bytes);
            Console.WriteLine($"type_{type.Name}_us: {ticks * 1e6 / Stopwatch.Frequency / frames:0.00}");
            if (bytes > 0) Console.WriteLine($"type_{type.Name}_bytes_per_frame: {bytes / (double)frames:0.00}");
        }
        foreach (var (where, bytes) in p.BytesByType)
            if (!p.ByType.ContainsKey(where)) Console.WriteLine($"phase_{where.Name}_bytes_per_frame: {bytes / (double)frames:0.00}");
    }
}
