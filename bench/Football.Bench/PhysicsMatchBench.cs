using System.Diagnostics;
using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>The real match scene's physics step with the bot playing, split into its parts (µs per step).
/// On stderr: Jitter's own stages, and a trace of the bodies' poses to compare two builds for identical play.</summary>
public static class PhysicsMatchBench
{
    public static void Run()
    {
        Log.ConsoleLevel = 3;
        using var host = new HeadlessHost(seed: 3);
        host.Load("Football_Match");
        var bot = new BotDriver(3);
        // The JIT's second tier lags far behind in a busy process: warm, pause, warm again.
        for (int i = 0; i < 900; i++) { bot.Drive(host.Engine); host.Step(); }
        Thread.Sleep(1000);
        for (int i = 0; i < 900; i++) { bot.Drive(host.Engine); host.Step(); }

        var world = host.Engine.Scene.Physics;
        var bodies = new List<Rigidbody>();
        host.Engine.Scene.FindAll(bodies);
        var ticks = new long[(int)PhysicsWorld.Section.Count];
        var jitterNames = Enum.GetNames<Jitter2.World.Timings>().Where(n => n != "Last")
            .Concat(Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>().Where(n => n != "Last").Select(n => "tree " + n)).ToArray();
        world.SectionTicks = ticks;
        world.JitterMs = new double[jitterNames.Length + 2];
        world.ProfiledSteps = 0;
        ulong trace = 14695981039346656037UL;
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(host.Engine);
            host.Step();
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                trace = (trace ^ (ulong)BitConverter.SingleToInt32Bits(p.X + 3 * p.Y + 7 * p.Z)) * 1099511628211UL;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.SectionTicks = null;

        int steps = Math.Max(1, world.ProfiledSteps);
        double total = 0;
        foreach (var s in Enum.GetValues<PhysicsWorld.Section>())
        {
            if (s == PhysicsWorld.Section.Count) continue;
            double us = ticks[(int)s] * 1e6 / Stopwatch.Frequency / steps;
            total += us;
            Console.WriteLine($"match_step_{s.ToString().ToLowerInvariant()}_us: {us:0.0}");
        }
        Console.WriteLine($"match_step_us: {total:0.0}");
        Console.Error.WriteLine(world.Census());
        Console.Error.WriteLine("jitter: " + string.Join(", ", jitterNames.Select((n, i) => $"{n} {world.JitterMs[i] * 1000 / steps:0.0}")));
        Console.Error.WriteLine($"{steps} steps, {bytes / (double)frames:0.0} bytes per frame (whole frame), pose trace {trace:x16}");
    }
}
