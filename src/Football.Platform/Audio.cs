namespace Football.Platform;

/// <summary>Mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int SampleRate;
    public AudioClip(string name, float[] samples, int rate = 22050) { Name = name; Samples = samples; SampleRate = rate; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>A sound emitter. Where nothing plays it for real, playback is tracked in time.</summary>
public sealed class AudioSource : Component
{
    public AudioClip Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnCreate;
    public bool Mute;
    /// <summary>Music follows the music settings only; everything else is a game-play sound.</summary>
    public bool Music;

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
