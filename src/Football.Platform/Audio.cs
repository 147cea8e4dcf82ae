namespace Football.Platform;

/// <summary>Mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int SampleRate;
    /// <summary>How many copies of this clip may sound at once; a copy asked for beyond that is dropped.</summary>
    public int MaxCopies = 4;
    public AudioClip(string name, float[] samples, int rate = 22050) { Name = name; Samples = samples; SampleRate = rate; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The kinds of sound the mix keeps apart, each with its own level.</summary>
public enum AudioBus { Effects, Crowd, Music, Ui }

/// <summary>A sound emitter. Where nothing plays it for real, playback is tracked in time.</summary>
public sealed class AudioSource : Component
{
    public AudioClip Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnCreate;
    public bool Mute;
    public AudioBus Bus;
    /// <summary>Music follows the music settings only; everything else is a game-play sound.</summary>
    public bool Music { get => Bus == AudioBus.Music; set => Bus = value ? AudioBus.Music : Bus == AudioBus.Music ? AudioBus.Effects : Bus; }

    /// <summary>The volume a player should give it: muted, or scaled by the mixer's game-play volume.</summary>
    public float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (Music ? 1f : Mixer.EffectsVolume);
    double startedAt = double.NegativeInfinity;
    bool playing;
    /// <summary>Raised by each Play and Stop so a player can follow.</summary>
    public int PlayVersion { get; private set; }

    protected internal override void Created() { if (PlayOnCreate) Play(); }

    public void Play()
    {
        if (Clip == null) return;
        playing = true; startedAt = Mixer.Now; PlayVersion++;
    }

    public void Stop() { playing = false; PlayVersion++; }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip != null && GameObject != null) Mixer.OneShot(this, clip, volumeScale);
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            double elapsed = Mixer.Now - startedAt;
            if (elapsed >= Clip.Length) { playing = false; return false; }
            return true;
        }
    }

    static AudioMixer Mixer => Engine.Current.Audio;
}

/// <summary>The global audio pause, the one-shot queue a player drains, and audio time.</summary>
public sealed class AudioMixer
{
    public struct OneShotRequest { public AudioSource Source; public AudioClip Clip; public float Volume; }
    readonly List<OneShotRequest> oneShots = new(MaxOneShots);
    const int MaxOneShots = 64;
    double pausedTotal, pausedSince = double.NaN;
    bool paused;

    /// <summary>Pauses all sound; tracked clips stop advancing while paused.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            double t = Engine.Current?.Clock.UnscaledTime ?? 0;
            if (value) pausedSince = t; else { pausedTotal += t - pausedSince; pausedSince = double.NaN; }
        }
    }

    /// <summary>Unscaled seconds of unpaused time.</summary>
    public double Now
    {
        get
        {
            double t = Engine.Current?.Clock.UnscaledTime ?? 0;
            return paused ? pausedSince - pausedTotal : t - pausedTotal;
        }
    }

    public float MasterVolume = 1f;
    /// <summary>Scales every source that is not music (0 with game-play sounds switched off).</summary>
    public float EffectsVolume = 1f;
    readonly float[] busLevels = { 1f, 1f, 1f, 1f };

    /// <summary>The level of one kind of sound in the mix (1 until the game's sound settings set it).</summary>
    public float BusLevel(AudioBus bus) => busLevels[(int)bus];
    public void SetBusLevel(AudioBus bus, float level) => busLevels[(int)bus] = Math.Clamp(level, 0f, 2f);
    public void ResetBusLevels() => Array.Fill(busLevels, 1f);

    /// <summary>The gain a source's sound gets in the mix: its own volume, its bus and the master.</summary>
    public float GainOf(AudioSource source, float scale = 1f)
        => Math.Clamp(scale, 0f, 1f) * (source != null ? source.EffectiveVolume * BusLevel(source.Bus) : EffectsVolume * BusLevel(AudioBus.Effects))
           * Math.Clamp(MasterVolume, 0f, 1f);
    public readonly List<string> PlayedOneShots = new();
    public bool RecordOneShots;

    internal void OneShot(AudioSource s, AudioClip clip, float volume)
    {
        if (paused) return;
        if (oneShots.Count < MaxOneShots) oneShots.Add(new OneShotRequest { Source = s, Clip = clip, Volume = volume });
        if (RecordOneShots) PlayedOneShots.Add(clip.Name);
    }

    /// <summary>The window's audio player takes the one-shots of this frame.</summary>
    public List<OneShotRequest> PendingOneShots => oneShots;
    public void ClearOneShots() => oneShots.Clear();
}

public static class AudioListener
{
    public static bool Pause { get => Engine.Current.Audio.Paused; set => Engine.Current.Audio.Paused = value; }
}
