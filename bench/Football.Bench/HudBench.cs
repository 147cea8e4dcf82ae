using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>Managed bytes allocated per frame by the camera and the match screen in steady play.</summary>
public static class HudBench
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        CoreGame core; MyCamera cam; Ball ball;
        using (s.Building())
        {
            var ballGo = new GameObject(s, "Ball", "Ball");
            ball = ballGo.AddComponent<Ball>();
            ball.Enabled = false;
            var camGo = new GameObject(s, "Main Camera", "MainCamera");
            core = camGo.AddComponent<CoreGame>();
            core.Enabled = false;
            cam = camGo.AddComponent<MyCamera>();
            MatchSceneBuilder.BuildMatchScreen(s, core);
            MatchContext.Assemble(s, core, ball);
        }
        host.Step();
        core.state = InGameState.PLAYING;
        const int frames = 6000;
        host.Step(300);   // warm caches (texts, look-ups)
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            ball.Transform.Position = new System.Numerics.Vector3(-15 + MathF.Sin(i * 0.01f) * 15, 0.11f, MathF.Cos(i * 0.013f) * 25);
            if (i % 90 == 0) Ball.getPlayerTime += 1;   // possession texts change now and then, as in a match
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"hud_bytes_per_frame: {bytes / (double)frames:0.0}");
    }
}
