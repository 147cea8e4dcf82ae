using Football.Platform;

namespace Football.Content;

/// <summary>
/// The game's sounds, made by a small synthesiser at first request and kept: mono PCM at 22050 Hz.
/// Names: "kick", "bounce", "catch", "hitGround" (a dive landing), "skid", "goal" (crowd cheer), "final"
/// (final-minutes crowd chant, loops), "click", "music" (background loop), "whistle", "post" (ball on the woodwork),
/// "board" (ball on the advertising boards), "net" (ball in the net), "whistleEnd" (the end of a half: three blasts),
/// "matchMusic" (the match's own loop: a crowd bed with drums and a horn tune).
/// </summary>
public static class Sounds
{
    public const int Rate = 22050;
    public static readonly string[] Names = { "kick", "bounce", "catch", "hitGround", "skid", "goal", "final", "click", "music", "whistle", "post", "board", "net", "whistleEnd", "matchMusic" };
    static readonly Dictionary<string, AudioClip> made = new();
    static readonly object gate = new();

    /// <summary>Whether the named clip is made to loop.</summary>
    public static bool Loops(string name) => name is "final" or "music" or "matchMusic";

    /// <summary>The named clip, or null for a name not in <see cref="Names"/>.</summary>
    public static AudioClip Get(string name)
    {
        if (name == null) return null;
        lock (gate)
        {
            if (made.TryGetValue(name, out var c)) return c;
            var samples = name switch
            {
                "kick" => Kick(),
                "bounce" => Bounce(),
                "catch" => Catch(),
                "hitGround" => HitGround(),
                "skid" => Skid(),
                "goal" => Cheer(),
                "final" => Chant(),
                "click" => Click(),
                "music" => Music(),
                "whistle" => Whistle(),
                "post" => Post(),
                "board" => Board(),
                "net" => NetSwish(),
                "whistleEnd" => WhistleEnd(),
                "matchMusic" => MatchMusic(),
                _ => null,
            };
            if (samples == null) return null;
            Normalise(samples, name == "music" || name == "matchMusic" ? 0.6f : name == "final" ? 0.7f : name is "whistle" or "whistleEnd" ? 0.55f : 0.9f);
            c = new AudioClip(name, samples, Rate);
            made[name] = c;
            return c;
        }
    }

    // ---- building blocks ----------------------------------------------------------------------------

    sealed class Noise
    {
        uint s;
        public Noise(uint seed) { s = seed | 1; }
        public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x800000 - 1f; }
    }

    /// <summary>One-pole low-pass over a buffer, in place.</summary>
    static void LowPass(float[] x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate), y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = y; }
    }

    /// <summary>Takes out what a one-pole low-pass at the cutoff would keep, in place.</summary>
    static void HighPass(float[] x, float cutoffHz)
    {
        var low = (float[])x.Clone();
        LowPass(low, cutoffHz);
        for (int i = 0; i < x.Length; i++) x[i] -= low[i];
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    static void Normalise(float[] x, float peak)
    {
        float m = 0;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-6f) return;
        float k = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>A thump: a sine falling in pitch with a fast decay, plus a short noise click on top.</summary>
    static void Thump(float[] x, int start, float f0, float f1, float decay, float amp, float click, uint seed)
    {
        var n = new Noise(seed);
        float phase = 0;
        for (int i = start; i < x.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t * 30f);
            phase += MathF.Tau * f / Rate;
            float env = MathF.Exp(-t / decay);
            if (env < 1e-4f) break;
            x[i] += amp * env * MathF.Sin(phase) + click * n.Next() * MathF.Exp(-t * 400f);
        }
    }

    static float[] Kick() { var x = Buffer(0.25f); Thump(x, 0, 220, 70, 0.05f, 1f, 0.7f, 11); return x; }
    static float[] Bounce() { var x = Buffer(0.2f); Thump(x, 0, 160, 90, 0.035f, 0.7f, 0.25f, 12); return x; }

    static float[] Catch()
    {
        // a gloved slap: a burst of dull noise over a soft thud
        var x = Buffer(0.22f);
        var n = new Noise(13);
        for (int i = 0; i < x.Length; i++) { float t = i / (float)Rate; x[i] = n.Next() * MathF.Exp(-t * 45f); }
        LowPass(x, 1800);
        Thump(x, 0, 130, 80, 0.05f, 0.6f, 0, 14);
        return x;
    }

    static float[] HitGround()
    {
        var x = Buffer(0.45f);
        var n = new Noise(15);
        for (int i = 0; i < x.Length; i++) { float t = i / (float)Rate; x[i] = 0.5f * n.Next() * MathF.Exp(-t * 12f); }
        LowPass(x, 600);
        Thump(x, 0, 110, 45, 0.09f, 1f, 0.1f, 16);
        return x;
    }

    static float[] Skid()
    {
        // boots and shorts on wet grass: band-limited noise that swells and fades
        var x = Buffer(0.6f);
        var n = new Noise(17);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.05f) * MathF.Exp(-t * 4f);
            x[i] = n.Next() * env * (0.7f + 0.3f * MathF.Sin(t * 90f));
        }
        LowPass(x, 3500);
        HighPass(x, 500); // cut the rumble: a hiss, not a thud
        return x;
    }

    /// <summary>Crowd: many voices as noise through slowly wandering low-passes, with a swell.</summary>
    static float[] Crowd(float seconds, uint seed, Func<float, float> envelope)
    {
        var x = Buffer(seconds);
        var n = new Noise(seed);
        var lp = new float[6];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, s = 0;
            for (int v = 0; v < lp.Length; v++)
            {
                float cut = 500 + 350 * v + 200 * MathF.Sin(t * (1.3f + v * 0.7f) + v);
                float a = 1f - MathF.Exp(-MathF.Tau * cut / Rate);
                lp[v] += a * (n.Next() - lp[v]);
                s += lp[v];
            }
            x[i] = s * envelope(t);
        }
        return x;
    }

    static float[] Cheer() => Crowd(3.2f, 19, t => MathF.Min(1, t / 0.25f) * (t < 2.2f ? 1f : MathF.Max(0, 1 - (t - 2.2f) / 1.0f)) * (1 + 0.25f * MathF.Sin(t * 5f)));

    /// <summary>Four-beat crowd chant with claps; its ends meet, so it loops.</summary>
    static float[] Chant()
    {
        const float beat = 0.5f;
        var x = Crowd(4f, 21, t => 0.35f);
        var n = new Noise(22);
        for (int b = 0; b < 8; b++)
        {
            int start = (int)(b * beat * Rate);
            for (int i = 0; i < (int)(0.06f * Rate) && start + i < x.Length; i++)
                x[start + i] += 1.2f * n.Next() * MathF.Exp(-i / (float)Rate * 60f);
        }
        // a sung two-note "oh-eh" on the first and third bars
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, bar = t % 2f;
            float f = bar < 1f ? 220f : 196f;
            float env = MathF.Sin(MathF.PI * (bar % 1f)) * 0.25f;
            x[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * 2 * f * t + 0.3f) + 0.3f * MathF.Sin(MathF.Tau * 1.005f * f * t));
        }
        return LoopSeam(x, (int)(0.05f * Rate));
    }

    static float[] Click()
    {
        var x = Buffer(0.05f);
        for (int i = 0; i < x.Length; i++) { float t = i / (float)Rate; x[i] = MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t * 120f); }
        return x;
    }

    static float[] Whistle() { var x = Buffer(0.7f); Blast(x, 0, 0.7f); return x; }

    /// <summary>Two short blasts and a long one: the referee ends a half.</summary>
    static float[] WhistleEnd()
    {
        var x = Buffer(2.1f);
        Blast(x, 0, 0.3f); Blast(x, 0.45f, 0.3f); Blast(x, 0.9f, 1.1f);
        return x;
    }

    static void Blast(float[] x, float at, float length)
    {
        var n = new Noise(23);
        int start = (int)(at * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && start + i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float trill = 1 + 0.02f * MathF.Sin(MathF.Tau * 28 * t);
            float env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (length - t) / 0.05f);
            x[start + i] += env * (MathF.Sin(MathF.Tau * 2900 * trill * t) * 0.8f + 0.1f * n.Next());
        }
    }

    /// <summary>A hollow thud with a rattle: the ball on a board.</summary>
    static float[] Board()
    {
        var x = Buffer(0.35f);
        var n = new Noise(31);
        for (int i = 0; i < x.Length; i++) { float t = i / (float)Rate; x[i] = 0.35f * n.Next() * MathF.Exp(-t * 30f) * (1 + MathF.Sin(t * 420f)); }
        LowPass(x, 1200);
        Thump(x, 0, 140, 75, 0.07f, 1f, 0.3f, 32);
        return x;
    }

    /// <summary>The ball in the net: a soft swish of rope.</summary>
    static float[] NetSwish()
    {
        var x = Buffer(0.5f);
        var n = new Noise(33);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = n.Next() * MathF.Min(1, t / 0.03f) * MathF.Exp(-t * 7f);
        }
        LowPass(x, 2500);
        HighPass(x, 350);
        return x;
    }

    /// <summary>The match's loop: the crowd, a big drum on the beat and a two-bar horn call; its ends meet.</summary>
    static float[] MatchMusic()
    {
        const float beat = 0.5f;
        var x = Crowd(8f, 35, t => 0.5f);
        int[] call = { 0, 0, 4, 7, 7, 4, 0, -1, 5, 5, 4, 2, 0, -1, -1, -1 };
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, inBeat = t % beat;
            int b = (int)(t / beat);
            float s = 0;
            if (inBeat < 0.2f) s += 0.9f * MathF.Sin(MathF.Tau * (55 + 60 * MathF.Exp(-inBeat * 30)) * inBeat) * MathF.Exp(-inBeat * 14);
            int note = call[b % call.Length];
            if (note >= 0)
            {
                float f = 233.08f * MathF.Pow(2, note / 12f);
                float env = MathF.Min(1, inBeat / 0.03f) * MathF.Exp(-inBeat * 2.5f) * 0.3f;
                s += env * (Saw(f * t) * 0.7f + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t));
            }
            x[i] += s;
        }
        return LoopSeam(x, (int)(0.05f * Rate));
    }

    static float[] Post()
    {
        var x = Buffer(0.6f);
        float[] partials = { 523, 1310, 2270, 3120 };
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, s = 0;
            for (int p = 0; p < partials.Length; p++) s += MathF.Sin(MathF.Tau * partials[p] * t) * MathF.Exp(-t * (6 + p * 5)) / (p + 1);
            x[i] = s;
        }
        Thump(x, 0, 200, 90, 0.03f, 0.6f, 0.4f, 24);
        return x;
    }

    /// <summary>Eight bars of a bright stadium tune: bass, chords and a lead; loops without a seam.</summary>
    static float[] Music()
    {
        const float bpm = 120, beat = 60f / bpm;
        const int bars = 8;
        var x = Buffer(bars * 4 * beat);
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } }; // I vi IV V
        int[] melody = { 12, 14, 16, 19, 16, 14, 12, 7, 9, 12, 16, 12, 11, 7, 11, 14, 12, 16, 19, 21, 19, 16, 14, 12, 9, 12, 14, 16, 14, 11, 7, 11 };
        float root = 130.81f; // C3
        static float Note(float baseHz, int semis) => baseHz * MathF.Pow(2, semis / 12f);
        var n = new Noise(25);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            int bar = b / 4;
            var chord = chords[bar % 4];
            float s = 0;
            // bass on every beat, root and fifth
            float bassHz = Note(root / 2, chord[0] + (b % 2 == 1 ? 7 : 0));
            s += 0.5f * MathF.Sin(MathF.Tau * bassHz * t) * MathF.Exp(-inBeat * 5f);
            // chord pad
            foreach (var c in chord) s += 0.12f * Saw(Note(root, c) * t) * 0.6f;
            // lead, one note per half beat
            int step = (int)(t / (beat / 2)) % melody.Length;
            float inStep = t % (beat / 2);
            s += 0.22f * Square(Note(root * 2, melody[step]) * t) * MathF.Exp(-inStep * 6f);
            // hats on the off-beats, kick on the beat
            if (inBeat > beat / 2 && inBeat < beat / 2 + 0.03f) s += 0.08f * n.Next();
            if (inBeat < 0.08f) s += 0.45f * MathF.Sin(MathF.Tau * (60 + 80 * MathF.Exp(-inBeat * 40)) * inBeat) * MathF.Exp(-inBeat * 30);
            x[i] = s;
        }
        return LoopSeam(x, (int)(0.02f * Rate));
    }

    static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));
    static float Square(float cycles) => (cycles - MathF.Floor(cycles)) < 0.5f ? 0.6f : -0.6f;

    // Blend the tail into the head and drop the tail, so a looping clip has no click at the seam.
    static float[] LoopSeam(float[] x, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float f = i / (float)n;
            x[i] = x[i] * f + x[x.Length - n + i] * (1 - f);
        }
        Array.Resize(ref x, x.Length - n);
        return x;
    }
}
