/*
 * Builds 24 figures, steps the host once, then calls Animate on each figure directly, so the timed
 * loop holds animation work and no host steps. The local Frame function drives both the warm-up
 * and the measured run, and its frame number alone decides which figures start a fade and to which
 * clip. Both results are averages per frame of all 24 figures.
 */
using System.Diagnostics;
using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>Posing 24 characters (22 field players, 2 keepers) in one frame, each playing and cross-fading clips.</summary>
public static class PoseBench
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        var anims = new List<Animation>();
        using (s.Building())
            for (int i = 0; i < 24; i++)
            {
                bool keeper = i >= 22;
                var go = Characters.Create(s, "figure " + i, keeper ? "GoalKeeper" : "PlayerTeam1", keeper, look: i, shirtNumber: (i % 11 + 1).ToString());
                go.Transform.Position = new System.Numerics.Vector3(i * 2f, 0, 0);
                anims.Add(go.GetComponent<Animation>());
            }
        host.Step();
        var names = new[] { Clips.FieldPlayerNames, Clips.KeeperNames };

        // Every clip of every character at many times, with cross-fades in flight, so every path is warm.
        void Frame(int f)
        {
            for (int i = 0; i < anims.Count; i++)
            {
                var list = names[i >= 22 ? 1 : 0];
                // Fades are staggered by figure: at f = 40, figures 0 and 20 start one, to entries
                // 2 and 22 modulo the list length. A 0.3 s fade spans 18 frames, so it ends before
                // the same figure's next one 20 frames later.
                if ((f + i) % 20 == 0) anims[i].CrossFade(list[(f / 20 + i) % list.Length], 0.3f);
                anims[i].Animate(1f / 60f);
            }
        }
        for (int f = 0; f < 3000; f++) Frame(f);

        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"pose24_us: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0}");
        Console.WriteLine($"pose_bytes_per_frame: {bytes / (double)frames:0.##}");
    }
}
