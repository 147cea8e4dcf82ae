/*
 * Measures the game's sounds without playing them. Run first examines each clip by itself, then
 * drives each looping clip through a scene with a single source, then renders a bot match and the
 * menu into sample lists. All the rendering goes the same way: step the game, let the mix follow
 * the engine, then render one frame's worth of samples. The renders also fill shared tables of
 * gains, so the level and touch lines can only be printed after both are done.
 */
using Football.Content;
using Football.Hosting;
using Football.Platform;
using Football.Tests;

namespace Football.Bench;

/// <summary>
/// Every clip, every loop alone and a whole bot match (and the menu) rendered through the window's mixing rules
/// with no device. `sound DIR` also writes each clip and the mixes as WAV files into DIR.
/// </summary>
public static class SoundBench
{
    const int Rate = Sounds.Rate;
    static readonly string[] Touches = { "kick", "bounce", "board" };

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = 3;
        // The first argument without a leading "--" is the output folder; with none, dir stays
        // null and no WAV file is written.
        string dir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (dir != null) Directory.CreateDirectory(dir);

        double band = 0;
        foreach (var name in Sounds.Names)
        {
            var clip = Sounds.Get(name);
            if (dir != null) SoundMeasures.WriteWav(Path.Combine(dir, name + ".wav"), clip);
            Console.WriteLine($"clip {name}: {clip.Length:0.000} s, loudest {SoundMeasures.LoudestDb(clip.Samples, Rate):0.0} dB");
            if (name.StartsWith("whistle", StringComparison.Ordinal))
            {
                var (tone, spread) = SoundMeasures.ToneSpread(clip.Samples, Rate);
                Console.WriteLine($"  tone {tone:0} Hz, spread {spread:0} Hz, power above 6 kHz {100 * SoundMeasures.PowerShareAbove(clip.Samples, Rate, 6000):0.00} %");
                band = Math.Max(band, spread);
            }
        }

        // Counted in samples and turned into milliseconds only when printed: 441 samples at 22050
        // Hz would show as 20.0 ms.
        int gap = 0;
        foreach (var name in Sounds.Names)
        {
            var clip = Sounds.Get(name);
            if (!Sounds.Loops(name)) continue;
            int g = LoopGap(clip);
            Console.WriteLine($"loop {name}: {clip.Length:0.000} s, longest seam gap {g * 1000.0 / Rate:0.0} ms");
            gap = Math.Max(gap, g);
        }

        var touches = new List<float>();
        var levels = new Dictionary<string, float>();
        var match = RenderMatch(touches, levels);
        var menu = RenderMenu(levels);
        if (dir != null) { SoundMeasures.WriteWav(Path.Combine(dir, "match-mix.wav"), match, Rate); SoundMeasures.WriteWav(Path.Combine(dir, "menu-mix.wav"), menu, Rate); }

        float peak = 0;
        foreach (var v in match) peak = MathF.Max(peak, MathF.Abs(v));
        foreach (var v in menu) peak = MathF.Max(peak, MathF.Abs(v));
        // The floor of 1e-9 keeps the logarithm finite for a silent mix, which prints as -180.0; a
        // peak of 0.5 prints as -6.0.
        Console.WriteLine($"mix: {match.Count / (double)Rate:0} s of match, {menu.Count / (double)Rate:0} s of menu, peak {20 * Math.Log10(Math.Max(1e-9, peak)):0.0} dBFS");
        // A clip's level is its own loudness plus its gain in decibels, so a gain of 0.5 lowers it
        // by about 6 dB. The average is printed only for names in loopGains, which LoopLevels
        // fills.
        foreach (var (name, gain) in levels.OrderBy(p => p.Key))
            Console.WriteLine($"level {name}: {SoundMeasures.LoudestDb(Sounds.Get(name).Samples, Rate) + 20 * Math.Log10(Math.Max(1e-6, gain)):0.0} dB at its loudest (gain {gain:0.00})"
                + (loopGains.TryGetValue(name, out var g) ? $", {SoundMeasures.LoudestDb(Sounds.Get(name).Samples, Rate) + 20 * Math.Log10(Math.Max(1e-6, g.Sum / g.Frames)):0.0} dB on average" : ""));
        // Touches with zero gain are left out of the softest, since the spread divides by it. If
        // none is above zero, softest becomes 0 and the spread prints as 0; gains from 0.2 to 0.8
        // give 4.0.
        float loudest = touches.Count > 0 ? touches.Max() : 0, softest = touches.Count > 0 ? touches.Where(t => t > 0).DefaultIfEmpty(0).Min() : 0;
        Console.WriteLine($"touches: {touches.Count}, loudest {loudest:0.000}, softest {softest:0.000}");

        Console.WriteLine($"sound_mix_clipped_seconds: {SoundMeasures.ClippedSeconds(match, Rate) + SoundMeasures.ClippedSeconds(menu, Rate)}");
        Console.WriteLine($"sound_loop_gap_ms: {gap * 1000.0 / Rate:0.0}");
        Console.WriteLine($"whistle_band_hz: {band:0}");
        Console.WriteLine($"touch_volume_spread: {(softest > 0 ? loudest / softest : 0):0.0}");
    }

    /// <summary>The loop alone on a source for a few rounds, frame by frame as a window plays it.</summary>
    static int LoopGap(AudioClip clip)
    {
        using var host = new HeadlessHost();
        host.Empty();
        var go = new GameObject(host.Scene, "loop", "Untagged");
        var src = go.AddComponent(new AudioSource { Clip = clip, Loop = true });
        src.Play();
        var mix = new AudioMix(Rate);
        var output = new List<float>();
        var frames = new FrameSamples(Rate, host.FrameTime);
        // Rendering goes on for at least four times the clip's sample count, so the output holds
        // repeats whose seams can be measured.
        while (output.Count < clip.Samples.Length * 4)
        {
            host.Step();
            mix.Follow(host.Engine);
            frames.Render(mix, output);
        }
        return SoundMeasures.LongestSeamGap(output.ToArray(), clip.Samples, mix.Latency);
    }

    static List<float> RenderMatch(List<float> touches, Dictionary<string, float> levels)
    {
        var mix = new AudioMix(Rate);
        var starts = new Dictionary<string, int>();
        // Called with the clip and its gain when the mix starts a sound. Touch gains are kept one
        // by one for the spread, while the named one-shots keep only their loudest; loops are
        // sampled per frame by LoopLevels instead.
        mix.Started = (clip, gain) =>
        {
            starts[clip.Name] = starts.GetValueOrDefault(clip.Name) + 1;
            if (Array.IndexOf(Touches, clip.Name) >= 0) touches.Add(gain);
            if (clip.Name.StartsWith("whistle", StringComparison.Ordinal) || clip.Name is "goal" or "net" or "groan") Loudest(levels, clip.Name, gain);
        };
        var output = new List<float>(Rate * 480);
        var frames = new FrameSamples(Rate, 1f / 60f);
        var r = MatchRunner.Run(new MatchRunOptions
        {
            Seconds = 900, Seed = 1, Bot = true,
            AfterFrame = e =>
            {
                mix.Follow(e);
                frames.Render(mix, output);
                LoopLevels(e, levels);
            },
        });
        Console.WriteLine($"match: {r.ScoreLocal}-{r.ScoreVisiting}, {r.Halves} halves, {r.Exceptions.Count} exceptions, {mix.DroppedCopies} copies dropped");
        Console.WriteLine($"limiter: turned down {100.0 * mix.Limited / Math.Max(1, mix.Rendered):0.00} % of the match's samples");
        Console.WriteLine("started: " + string.Join(", ", starts.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        return output;
    }

    static List<float> RenderMenu(Dictionary<string, float> levels)
    {
        using var host = new HeadlessHost();
        host.Load(SceneNames.MainMenu);
        var mix = new AudioMix(Rate);
        var output = new List<float>();
        var frames = new FrameSamples(Rate, host.FrameTime);
        for (int f = 0; f < 60 * 20; f++)
        {
            host.Step();
            mix.Follow(host.Engine);
            frames.Render(mix, output);
            // Loop gains are read once, at frame 600, rather than on each frame, so the menu adds
            // a single reading per sounding loop to the averages.
            if (f == 600) LoopLevels(host.Engine, levels);
        }
        return output;
    }

    /// <summary>
    /// Keyed by clip name and shared by the match and menu renders. Frames counts readings, not
    /// game frames: two sources sounding the same clip in one frame add two.
    /// </summary>
    static readonly Dictionary<string, (double Sum, int Frames)> loopGains = new();

    /// <summary>The gain of every loop sounding now, kept at its loudest and summed for an average.</summary>
    static void LoopLevels(Engine e, Dictionary<string, float> levels)
    {
        foreach (var go in e.Scene.Objects)
            foreach (var c in go.Components)
            {
                if (c is not AudioSource src || !src.Loop || !src.IsPlaying || src.Clip == null || e.Audio.Paused) continue;
                float gain = e.Audio.GainOf(src);
                Loudest(levels, src.Clip.Name, gain);
                var (sum, frames) = loopGains.TryGetValue(src.Clip.Name, out var g) ? g : (0, 0);
                loopGains[src.Clip.Name] = (sum + gain, frames + 1);
            }
    }

    /// <summary>
    /// A name not seen before counts as 0, so its first gain is stored unless negative.
    /// </summary>
    static void Loudest(Dictionary<string, float> levels, string name, float gain)
        => levels[name] = Math.Max(gain, levels.TryGetValue(name, out var g) ? g : 0f);

    /// <summary>A frame's worth of samples at a time, the fractions carried over.</summary>
    sealed class FrameSamples(int rate, float frameTime)
    {
        /// <summary>
        /// Holds the fraction of a sample still owed, below 1 between calls. At 22050 Hz and 60
        /// frames a second each frame is due 367.5 samples, so calls render 367 and 368 in turn and
        /// the output keeps pace with game time.
        /// </summary>
        double due;
        /// <summary>
        /// One second of samples, reused by each call; a frame time above one second would make the
        /// slice in Render throw.
        /// </summary>
        readonly float[] block = new float[rate];

        public void Render(AudioMix mix, List<float> output)
        {
            due += rate * (double)frameTime;
            int n = (int)due;
            due -= n;
            var span = block.AsSpan(0, n);
            mix.Render(span);
            foreach (var v in span) output.Add(v);
        }
    }
}
