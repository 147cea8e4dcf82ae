namespace Football.Platform;

/// <summary>
/// The game's mixing rules, with no device: follows the scene's sound sources and the frame's one-shots, and
/// renders their sum as mono samples. Loops wrap sample by sample, each clip sounds in at most its own number of
/// copies, and a limiter keeps the sum under full scale. The window feeds what this renders to the sound device;
/// the sound bench and the tests read it directly.
/// </summary>
public sealed class AudioMix
{
    public readonly int SampleRate;
    readonly Limiter limiter;

    sealed class Voice
    {
        public AudioClip Clip;
        public AudioSource Source;      // null for a one-shot
        public double Position;
        public float Gain, TargetGain;
        public bool Playing, Loop;
        public int Version = -1;
        public long Seen;
    }

    readonly Dictionary<AudioSource, Voice> sourceVoices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new(64);
    readonly Stack<Voice> spare = new();
    long frame;
    bool paused;

    public AudioMix(int sampleRate = 22050)
    {
        SampleRate = sampleRate;
        limiter = new Limiter(sampleRate);
    }

    /// <summary>Samples rendered so far, and of those the ones the limiter turned down.</summary>
    public long Rendered { get; private set; }
    public long Limited => limiter.Limited;

    /// <summary>Samples by which the limiter's look-ahead delays everything.</summary>
    public int Latency => limiter.Delay;
    /// <summary>Voices sounding now, one-shots included.</summary>
    public int Sounding { get { int n = 0; foreach (var v in voices) if (v.Playing) n++; return n; } }
    /// <summary>Copies of a clip asked for while the clip already sounded its most, and so dropped.</summary>
    public int DroppedCopies { get; private set; }

    /// <summary>Each copy of a clip that starts sounding, with its gain.</summary>
    public Action<AudioClip, float> Started;

    /// <summary>Takes the engine's sound state after a frame: which sources play what, at what gain, and the one-shots.</summary>
    public void Follow(Engine engine)
    {
        frame++;
        var mixer = engine.Audio;
        paused = mixer.Paused;
        var list = engine.Scene?.components;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not AudioSource src || src.GameObject == null || src.GameObject.IsDestroyed) continue;
                if (!sourceVoices.TryGetValue(src, out var v))
                {
                    v = Take();
                    v.Source = src;
                    sourceVoices[src] = v;
                    voices.Add(v);
                }
                v.Seen = frame;
                FollowSource(src, v, mixer);
            }

        // Sources gone with their objects or their scene fall silent.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != null ? v.Seen == frame : v.Playing) continue;
            if (v.Source != null) sourceVoices.Remove(v.Source);
            voices.RemoveAt(i);
            Give(v);
        }

        if (paused) return;
        var shots = mixer.PendingOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var req = shots[i];
            if (req.Clip == null || req.Clip.Samples.Length == 0 || !HasRoom(req.Clip)) continue;
            var v = Take();
            v.Clip = req.Clip;
            v.Gain = v.TargetGain = mixer.GainOf(req.Source, req.Volume);
            v.Playing = true;
            voices.Add(v);
            Started?.Invoke(v.Clip, v.Gain);
        }
    }

    void FollowSource(AudioSource src, Voice v, AudioMixer mixer)
    {
        if (src.Clip != v.Clip) { v.Clip = src.Clip; v.Playing = false; v.Version = -1; }
        v.TargetGain = mixer.GainOf(src);
        v.Loop = src.Loop;
        if (v.Clip == null || v.Clip.Samples.Length == 0) return;
        if (src.PlayVersion != v.Version)
        {
            // Play and Stop both raise the version: start over, or stop.
            v.Version = src.PlayVersion;
            v.Playing = false;
            if (src.IsActiveAndEnabled && src.IsPlaying && HasRoom(v.Clip))
            {
                v.Position = 0;
                v.Gain = v.TargetGain;
                v.Playing = true;
                Started?.Invoke(v.Clip, v.Gain);
            }
            return;
        }
        if (!src.IsActiveAndEnabled) v.Playing = false;
    }

    bool HasRoom(AudioClip clip)
    {
        int copies = 0;
        foreach (var v in voices) if (v.Playing && v.Clip == clip) copies++;
        if (copies < Math.Max(1, clip.MaxCopies)) return true;
        DroppedCopies++;
        return false;
    }

    Voice Take()
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Source = null; v.Clip = null; v.Position = 0; v.Gain = v.TargetGain = 0; v.Playing = v.Loop = false; v.Version = -1;
        return v;
    }

    void Give(Voice v) { v.Source = null; v.Clip = null; spare.Push(v); }

    /// <summary>Renders the next samples of the mix. While the game's sound is paused nothing advances.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        Rendered += output.Length;
        if (paused) return;
        int n = output.Length;
        if (n == 0) return;
        foreach (var v in voices)
        {
            if (!v.Playing) continue;
            var samples = v.Clip.Samples;
            int length = samples.Length;
            double step = v.Clip.SampleRate / (double)SampleRate;
            // Volume changes glide over the block so they do not click.
            float g = v.Gain, dg = (v.TargetGain - v.Gain) / n;
            double pos = v.Position;
            for (int i = 0; i < n; i++, g += dg)
            {
                int at = (int)pos;
                float frac = (float)(pos - at);
                float s = samples[at];
                if (frac > 0f) s += frac * ((at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0f) - s);
                output[i] += s * g;
                pos += step;
                if (pos >= length)
                {
                    if (!v.Loop) { v.Playing = false; break; }
                    pos -= length;
                }
            }
            v.Position = pos;
            v.Gain = v.TargetGain;
        }
        limiter.Process(output);
    }
}

/// <summary>
/// A look-ahead peak limiter: the gain falls in a straight line to what a coming peak needs by the time it
/// arrives, and recovers slowly after, so the sum never passes the ceiling and the dips do not click.
/// </summary>
public sealed class Limiter
{
    /// <summary>The highest level out: 1 dB under full scale.</summary>
    public const float Ceiling = 0.891f;
    public readonly int Delay;
    readonly float[] delayed, needs;
    readonly float release;
    int head;
    float gain = 1f;
    /// <summary>Samples that left turned down.</summary>
    public long Limited { get; private set; }

    public Limiter(int sampleRate, float lookAheadSeconds = 0.003f, float releaseSeconds = 0.25f)
    {
        Delay = Math.Max(1, (int)(lookAheadSeconds * sampleRate));
        delayed = new float[Delay + 1];
        needs = new float[Delay + 1];
        Array.Fill(needs, 1f);
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public void Process(Span<float> x)
    {
        int size = Delay + 1;
        for (int i = 0; i < x.Length; i++)
        {
            float a = MathF.Abs(x[i]);
            delayed[head] = x[i];
            needs[head] = a > Ceiling ? Ceiling / a : 1f;
            head = (head + 1) % size;
            // The ring holds the last Delay + 1 samples in; the oldest (at head) leaves now.
            float outgoing = delayed[head];

            // Each sample still in the ring asks for a gain on a line from its need (as it leaves) to 1 (Delay away).
            float allowed = 1f;
            for (int k = 0; k < size; k++)
            {
                float r = needs[(head + k) % size];
                if (r >= 1f) continue;
                float line = r + (1f - r) * k / Delay;
                if (line < allowed) allowed = line;
            }
            gain = gain > 0.9999f ? 1f : gain + (1f - gain) * release;
            if (allowed < gain) gain = allowed;
            if (gain < 0.999f) Limited++;
            float y = outgoing * gain;
            x[i] = Math.Clamp(y, -Ceiling, Ceiling);
        }
    }
}
