/*
 * Measures what GoalReplay allocates in two phases, first while a bot-driven match runs and then
 * during one playback. Both paths are run once before counting. Each phase puts a fresh
 * BytesByType dictionary into the engine's profile and afterwards reads the GoalReplay entry, so
 * the phases do not add up.
 */
using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>The goal replay's recorder and player: bytes allocated per frame once warm, and the buffer's size.</summary>
public static class ReplayBench
{
    public static void Run()
    {
        Log.ConsoleLevel = 3;
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Drawn = true;
        host.Load("Football_Match");
        var bot = new BotDriver(3);
        var replay = host.Scene.FindFirst<GoalReplay>();
        // Fill the ring buffer and play once, so every path has run before counting.
        for (int i = 0; i < 900; i++) { bot.Drive(host.Engine); host.Step(); }
        replay.PlayLastSeconds();
        for (int i = 0; i < 120; i++) host.Step();
        while (replay.Playing) host.Step();

        var p = host.Engine.Profile;
        p.BytesByType = new();
        const int frames = 3000;
        for (int i = 0; i < frames; i++) { bot.Drive(host.Engine); host.Step(); }
        // With no entry for the type, the out value is 0 and the figure prints as 0.0.
        p.BytesByType.TryGetValue(typeof(GoalReplay), out long recording);

        p.BytesByType = new();
        replay.PlayLastSeconds();
        int played = 0;
        // The length of a playback is not known beforehand, so its frames are counted here to
        // serve as the divisor.
        while (replay.Playing) { host.Step(); played++; }
        p.BytesByType.TryGetValue(typeof(GoalReplay), out long playing);
        p.BytesByType = null;

        Console.WriteLine($"replay_bytes_per_frame: {recording / (double)frames:0.0}");
        Console.WriteLine($"replay_play_bytes_per_frame: {playing / (double)Math.Max(1, played):0.0}");
        Console.WriteLine($"replay_buffer_mb: {replay.Buffer.Bytes / 1048576.0:0.00}");
        Console.WriteLine($"replay_transforms: {replay.Buffer.Transforms}");
    }
}
