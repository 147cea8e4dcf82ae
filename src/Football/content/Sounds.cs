using Football.Platform;

namespace Football.Content;

/// <summary>
/// The game's sounds, made by a small synthesiser at first request and kept: mono PCM at 22050 Hz.
/// Names: "kick", "bounce", "catch", "hitGround" (a dive landing), "skid", "goal" (crowd cheer), "final"
/// (final-minutes crowd chant, loops), "click", "music" (background loop), "whistle", "post" (ball on the woodwork),
/// "board" (ball on the advertising boards), "net" (ball in the net), "whistleEnd" (the end of a half: three blasts),
/// "matchMusic" (the match's own loop: drums and a horn tune), "whistleShort" (a restart), "crowd" (the crowd's
/// murmur under a match, loops), "groan" (the crowd at a shot saved or wide).
/// Loops last a whole number of beats and their ends meet sample by sample.
/// </summary>
public static class Sounds
{
    public const int Rate = 22050;
    public static readonly string[] Names = { "kick", "bounce", "catch", "hitGround", "skid", "goal", "final", "click", "music", "whistle", "post", "board", "net", "whistleEnd", "matchMusic", "whistleShort", "crowd", "groan" };
    /// <summary>The loops' tempo: a beat is a whole number of samples.</summary>
    public const float Bpm = 120f;
    public const int BeatSamples = (int)(Rate * 60 / Bpm);
    static readonly Dictionary<string, AudioClip> made = new();
    static readonly object gate = new();

    /// <summary>Whether the named clip is made to loop.</summary>
    public static bool Loops(string name) => name is "final" or "music" or "matchMusic" or "crowd";

    /// <summary>How many copies of a clip may sound at once: one net, one whistle, one crowd voice of each kind.</summary>
    static int MaxCopies(string name) => name switch
    {
        "kick" or "bounce" => 4,
        "board" or "post" or "skid" or "catch" or "hitGround" => 2,
        _ => 1,
    };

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
                "whistleShort" => WhistleShort(),
                "crowd" => CrowdBed(),
                "groan" => Groan(),
                _ => null,
            };
            if (samples == null) return null;
            Normalise(samples, name switch
            {
                "music" or "matchMusic" => 0.6f,
                "final" or "crowd" => 0.7f,
                "whistle" or "whistleEnd" or "whistleShort" => 0.55f,
                _ => 0.9f,
            });
            c = new AudioClip(name, samples, Rate) { MaxCopies = MaxCopies(name) };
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
    static float[] Crowd(float seconds, uint seed, Func<float, float> envelope) => Crowd((int)(seconds * Rate), seed, envelope);

    static float[] Crowd(int samples, uint seed, Func<float, float> envelope)
    {
        var x = new float[samples];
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

    /// <summary>Eight beats of a crowd chant: a clap on every beat and a sung two-note "oh-eh" over each bar.</summary>
    static float[] Chant()
    {
        int length = 8 * BeatSamples, fade = SeamFade;
        var x = Crowd(length + fade, 21, t => 0.35f);
        var n = new Noise(22);
        for (int b = 0; b * BeatSamples < x.Length; b++)
        {
            int start = b * BeatSamples;
            for (int i = 0; i < (int)(0.06f * Rate) && start + i < x.Length; i++)
                x[start + i] += 1.2f * n.Next() * MathF.Exp(-i / (float)Rate * 60f);
        }
        const float bar = 4 * 60f / Bpm;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, inBar = t % bar;
            float f = inBar < bar / 2 ? 220f : 196f;
            float env = MathF.Sin(MathF.PI * (inBar % (bar / 2)) / (bar / 2)) * 0.25f;
            x[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * 2 * f * t + 0.3f) + 0.3f * MathF.Sin(MathF.Tau * 1.005f * f * t));
        }
        return Looped(x, length, fade);
    }

    /// <summary>The murmur of a full stadium under the match: twelve beats, so it sits with the music.</summary>
    static float[] CrowdBed()
    {
        int length = 12 * BeatSamples, fade = 4 * SeamFade;
        var x = Crowd(length + fade, 51, t => 0.5f + 0.08f * MathF.Sin(MathF.Tau * t / 3f));
        HighPass(x, 120);
        return Looped(x, length, fade);
    }

    /// <summary>
    /// The crowd's groan at a chance gone: a falling "ohh" of many voices over the murmur, swelling and dying away.
    /// </summary>
    static float[] Groan()
    {
        const float seconds = 1.8f;
        var x = Crowd(seconds, 53, t => 0.5f * MathF.Min(1, t / 0.15f) * MathF.Max(0, 1 - t / seconds));
        var n = new Noise(54);
        var voices = new (float Hz, float Phase, float Wobble)[16];
        for (int v = 0; v < voices.Length; v++) voices[v] = (150f + 60f * (n.Next() + 1), 0f, 4f + 2f * n.Next());
        var sung = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, s = 0;
            for (int v = 0; v < voices.Length; v++)
            {
                ref var voice = ref voices[v];
                float f = voice.Hz * (1 - 0.18f * MathF.Min(1, t / 1.2f)) * (1 + 0.01f * MathF.Sin(MathF.Tau * voice.Wobble * t));
                voice.Phase += MathF.Tau * f / Rate;
                if (voice.Phase > MathF.Tau) voice.Phase -= MathF.Tau;
                s += MathF.Sin(voice.Phase) + 0.4f * MathF.Sin(2 * voice.Phase) + 0.2f * MathF.Sin(3 * voice.Phase);
            }
            sung[i] = s / voices.Length * MathF.Min(1, t / 0.2f) * MathF.Exp(-MathF.Max(0, t - 0.5f) * 2.2f);
        }
        LowPass(sung, 1000);
        for (int i = 0; i < x.Length; i++) x[i] += 2.2f * sung[i];
        return x;
    }

    static float[] Click()
    {
        var x = Buffer(0.05f);
        for (int i = 0; i < x.Length; i++) { float t = i / (float)Rate; x[i] = MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t * 120f); }
        return x;
    }

    /// <summary>The kick-off blast.</summary>
    static float[] Whistle() { var x = Buffer(0.55f); Blast(x, 0, 0.55f, 41); return x; }

    /// <summary>A short blast: a throw-in, a corner, a goal kick.</summary>
    static float[] WhistleShort() { var x = Buffer(0.25f); Blast(x, 0, 0.25f, 42); return x; }

    /// <summary>Two short blasts and a long one: the referee ends a half.</summary>
    static float[] WhistleEnd()
    {
        var x = Buffer(2.1f);
        Blast(x, 0, 0.3f, 43); Blast(x, 0.45f, 0.3f, 44); Blast(x, 0.9f, 1.1f, 45);
        return x;
    }

    /// <summary>
    /// A pea whistle: a tone near 2.9 kHz whose pitch and loudness flutter together as the pea spins (about 35 times
    /// a second, a few percent deep), a thin second harmonic and a breath of noise around the tone. The phase is
    /// summed sample by sample, so the flutter never drifts the pitch.
    /// </summary>
    static void Blast(float[] x, float at, float length, uint seed)
    {
        const float tone = 2900f, depth = 0.025f;
        var n = new Noise(seed);
        int start = (int)(at * Rate), count = (int)(length * Rate);
        float phase = 0, spin = 0, spinRate = 34f + 4f * n.Next();
        // a two-pole resonance at the tone shapes the breath
        float r = 0.985f, c = 2 * r * MathF.Cos(MathF.Tau * tone / Rate), y1 = 0, y2 = 0;
        for (int i = 0; i < count && start + i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // the pea speeds up and slows a little as the breath varies
            spin += MathF.Tau * (spinRate + 3f * MathF.Sin(MathF.Tau * 2.3f * t)) / Rate;
            float flutter = MathF.Sin(spin);
            // the blast starts a touch flat and settles within a few hundredths of a second
            float f = tone * (1 - 0.03f * MathF.Exp(-t / 0.015f)) * (1 + depth * flutter);
            phase += MathF.Tau * f / Rate;
            if (phase > MathF.Tau) phase -= MathF.Tau;
            float env = MathF.Min(1, t / 0.012f) * MathF.Min(1, (length - t) / 0.04f);
            float loud = 0.7f + 0.3f * flutter;
            float breath = n.Next() * (1 - r) * 4f + c * y1 - r * r * y2;
            y2 = y1; y1 = breath;
            x[start + i] += env * (loud * (MathF.Sin(phase) + 0.07f * MathF.Sin(2 * phase + 0.4f)) + 0.25f * breath);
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

    /// <summary>The match's loop: a big drum on every beat and a two-bar horn call, sixteen beats; the crowd is its own loop.</summary>
    static float[] MatchMusic()
    {
        int length = 16 * BeatSamples, fade = SeamFade;
        var x = new float[length + fade];
        int[] call = { 0, 0, 4, 7, 7, 4, 0, -1, 5, 5, 4, 2, 0, -1, -1, -1 };
        const float beat = 60f / Bpm;
        for (int b = 0; b * BeatSamples < x.Length; b++)
        {
            int start = b * BeatSamples, note = call[b % call.Length];
            float f = note >= 0 ? 233.08f * MathF.Pow(2, note / 12f) : 0;
            float drumPhase = 0, hornPhase = 0;
            for (int i = 0; i < (int)(beat * Rate * 1.2f) && start + i < x.Length; i++)
            {
                float t = i / (float)Rate, s = 0;
                drumPhase += MathF.Tau * (55 + 60 * MathF.Exp(-t * 30)) / Rate;
                if (t < 0.3f) s += 0.9f * MathF.Sin(drumPhase) * MathF.Exp(-t * 14);
                if (note >= 0)
                {
                    hornPhase += f / Rate;
                    // the note holds for its beat and lets go over a fifth of one
                    float env = MathF.Min(1, t / 0.03f) * MathF.Exp(-t * 1.5f) * Math.Clamp((beat * 1.2f - t) / (beat * 0.2f), 0f, 1f) * 0.45f;
                    s += env * (Saw(hornPhase) * 0.6f + 0.4f * MathF.Sin(MathF.Tau * 2 * hornPhase));
                }
                x[start + i] += s;
            }
        }
        LowPass(x, 5000);
        return Looped(x, length, fade);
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
        const float beat = 60f / Bpm;
        const int bars = 8;
        int length = bars * 4 * BeatSamples;
        var x = new float[length + SeamFade];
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
        return Looped(x, length, SeamFade);
    }

    static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));
    static float Square(float cycles) => (cycles - MathF.Floor(cycles)) < 0.5f ? 0.6f : -0.6f;

    /// <summary>The samples a loop's ends are blended over.</summary>
    const int SeamFade = Rate / 20;

    /// <summary>
    /// A loop of <paramref name="length"/> samples from a buffer made <paramref name="fade"/> samples longer: what
    /// sounds past the end (the next round's start, the last notes' ring) is blended into the start, so the ends meet
    /// with no click and no beat is lost.
    /// </summary>
    static float[] Looped(float[] x, int length, int fade)
    {
        for (int i = 0; i < fade; i++)
        {
            float f = i / (float)fade;
            x[i] = x[i] * f + x[length + i] * (1 - f);
        }
        Array.Resize(ref x, length);
        return x;
    }
}