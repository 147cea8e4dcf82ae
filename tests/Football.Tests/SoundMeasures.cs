using Football.Platform;

namespace Football.Tests;

/// <summary>
/// What the sound bench and the sound tests measure in rendered samples: the spread of a tone's spectrum, seconds
/// over full scale, holes at a loop's seams, and WAV files to hear or plot them.
/// </summary>
public static class SoundMeasures
{
    /// <summary>
    /// The tone's frequency (the strongest bin of the averaged spectrum) and the power-weighted spread of the whole
    /// spectrum around it, in Hz: a steady whistle gives a small spread, a sweep or a noise a wide one.
    /// </summary>
    public static (double ToneHz, double SpreadHz) ToneSpread(float[] samples, int rate, int size = 2048)
    {
        var power = AveragedPower(samples, size);
        double binHz = rate / (double)size;
        int peak = 1;
        for (int k = 1; k < power.Length; k++) if (power[k] > power[peak]) peak = k;
        double tone = peak * binHz, sum = 0, moment = 0;
        for (int k = 1; k < power.Length; k++)
        {
            double d = k * binHz - tone;
            sum += power[k];
            moment += power[k] * d * d;
        }
        return (tone, sum > 0 ? Math.Sqrt(moment / sum) : 0);
    }

    /// <summary>The share of the spectrum's power above the frequency.</summary>
    public static double PowerShareAbove(float[] samples, int rate, double hz, int size = 2048)
    {
        var power = AveragedPower(samples, size);
        double binHz = rate / (double)size, above = 0, all = 0;
        for (int k = 1; k < power.Length; k++) { all += power[k]; if (k * binHz > hz) above += power[k]; }
        return all > 0 ? above / all : 0;
    }

    /// <summary>Power per bin, averaged over half-overlapping Hann-windowed frames.</summary>
    static double[] AveragedPower(float[] samples, int size)
    {
        var sum = new double[size / 2 + 1];
        var window = new FftSharp.Windows.Hanning();
        var frame = new double[size];
        for (int start = 0; start + size <= samples.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++) frame[i] = samples[start + i];
            window.ApplyInPlace(frame);
            var spectrum = FftSharp.FFT.ForwardReal(frame);
            for (int k = 0; k < sum.Length; k++) sum[k] += spectrum[k].Magnitude * spectrum[k].Magnitude;
        }
        return sum;
    }

    /// <summary>How many whole seconds of the samples have at least one sample at or over full scale.</summary>
    public static int ClippedSeconds(IReadOnlyList<float> samples, int rate)
    {
        int seconds = 0, last = -1;
        for (int i = 0; i < samples.Count; i++)
        {
            if (MathF.Abs(samples[i]) < 1f) continue;
            int s = i / rate;
            if (s != last) { seconds++; last = s; }
        }
        return seconds;
    }

    /// <summary>
    /// The longest hole at a seam of a loop played alone: the output should carry the clip round and round from
    /// <paramref name="start"/> on; each seam's hole is the run of silence before the clip begins again.
    /// </summary>
    public static int LongestSeamGap(float[] output, float[] clip, int start)
    {
        int longest = 0, i = start;
        while (true)
        {
            i += clip.Length;           // the next seam
            int gap = 0;
            while (i < output.Length && output[i] == 0f) { gap++; i++; }
            if (i >= output.Length) return longest;
            longest = Math.Max(longest, gap);
        }
    }

    /// <summary>The largest step between neighbouring samples: where a clip's ends meet it should be no larger.</summary>
    public static float LargestStep(float[] x)
    {
        float m = 0;
        for (int i = 1; i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i] - x[i - 1]));
        return m;
    }

    /// <summary>The loudest 400 ms of the samples, as RMS in dB under full scale.</summary>
    public static double LoudestDb(float[] x, int rate)
    {
        int w = Math.Min(x.Length, (int)(0.4 * rate));
        double best = -120;
        for (int start = 0; start + w <= x.Length; start += Math.Max(1, w / 4)) best = Math.Max(best, RmsDb(x.AsSpan(start, w)));
        return best;
    }

    public static double RmsDb(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return 10 * Math.Log10(Math.Max(1e-12, sum / Math.Max(1, x.Length)));
    }

    /// <summary>16-bit mono WAV, as sox and any player read it.</summary>
    public static void WriteWav(string path, IReadOnlyList<float> samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Count * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < samples.Count; i++) w.Write((short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f));
    }

    public static void WriteWav(string path, AudioClip clip) => WriteWav(path, clip.Samples, clip.SampleRate);
}
