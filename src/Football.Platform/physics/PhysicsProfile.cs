using System.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;

namespace Football.Platform;

// A profiling aid for benchmarks: where a step's time goes, only while SectionTicks is set.
public sealed partial class PhysicsWorld
{
    internal enum Section { Scan, Sync, Jitter, After, Collect, Kinematic, TriggerSync, Triggers, End, Dispatch, Count }

    /// <summary>Ticks per <see cref="Section"/>, summed over the steps while set.</summary>
    internal long[] SectionTicks;
    internal int ProfiledSteps;
    /// <summary>Jitter's own stage timings in ms, summed: its World.Timings, then its DynamicTree.Timings.</summary>
    internal double[] JitterMs;
    internal World Jitter => world;
    long sectionT0;

    void BeginProfile(bool step = true)
    {
        if (SectionTicks == null) return;
        if (step) ProfiledSteps++;
        sectionT0 = Stopwatch.GetTimestamp();
    }

    void Mark(Section section)
    {
        if (SectionTicks == null) return;
        long now = Stopwatch.GetTimestamp();
        SectionTicks[(int)section] += now - sectionT0;
        sectionT0 = now;
        if (section != Section.Jitter || JitterMs == null) return;
        var w = world.DebugTimings;
        var t = world.DynamicTree.DebugTimings;
        for (int i = 0; i < w.Length && i < JitterMs.Length; i++) JitterMs[i] += w[i];
        for (int i = 0; i < t.Length && w.Length + i < JitterMs.Length; i++) JitterMs[w.Length + i] += t[i];
    }

    internal string Census()
    {
        int st = 0, ki = 0, dy = 0, off = 0, on = 0;
        foreach (var b in bodies)
        {
            if (b.J == null) off++;
            else if (b.Motion == MotionType.Static) st++;
            else if (b.Motion == MotionType.Kinematic) ki++;
            else dy++;
        }
        foreach (var t in triggers) if (t.Active) on++;
        return $"bodies {bodies.Count} (static {st}, kinematic {ki}, dynamic {dy}, off {off}), triggers {triggers.Count} (active {on}), "
            + $"pair table {world.DynamicTree.HashSetInfo}";
    }
}
