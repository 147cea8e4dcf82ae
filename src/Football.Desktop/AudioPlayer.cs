/*
 * Brings raylib's playback in line with the engine's audio state on each Update: master volume and
 * pause first, then a voice for each live AudioSource in the scene, then the pending one-shots.
 * SoundsOf converts a clip on first use and caches it; source voices and one-shot slots are
 * aliases of that one base sound. The frame counter stamps the voices met in a pass, and those
 * left unstamped are released. When ready is false, Update and Dispose return before any raylib
 * call.
 */
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>
/// Plays the scene's sound sources and the frame's one-shots through raylib. Each source gets its own voice (an
/// alias of the clip's sound); one-shots use a small round-robin pool per clip. With no sound device it stays silent.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    const int OneShotVoices = 4;

    /// <summary>
    /// Sound is valid only while Clip is not null, which is why the code tests Clip before touching
    /// it. Version -1 marks a voice not yet matched to its source's PlayVersion.
    /// </summary>
    sealed class Voice { public AudioSource Source; public Sound Sound; public AudioClip Clip; public int Version = -1; public long Seen; public bool Looping; }
    sealed class ClipSounds { public Sound Base; public Sound[] Shots = new Sound[OneShotVoices]; public int Next; }

    readonly bool ready;
    /// <summary>
    /// Keyed by object identity, not by content. Entries stay until Dispose, so a clip is converted
    /// once.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The same voices as in the dictionary, as a list that can be walked by index while entries
    /// are removed; add to and remove from both together.
    /// </summary>
    readonly List<Voice> live = new(32);
    long frame;
    bool paused;
    /// <summary>
    /// Differs from any volume between 0 and 1, so the first Update sends the master volume to
    /// raylib.
    /// </summary>
    float master = -1;

    public bool Ready => ready;

    public AudioPlayer(bool enable)
    {
        if (!enable) return;
        InitAudioDevice();
        ready = IsAudioDeviceReady();
        if (!ready) Log.Info("no sound device: running silent");
    }

    ClipSounds SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds();
        var pcm = new short[clip.Samples.Length];
        // Clamping first keeps the cast within 16 bits: 1.5 becomes 32767, 0.5 becomes 16383 and
        // -1 becomes -32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(clip.SampleRate, 1), SampleSize = 16, Channels = 1, Data = p };
            cs.Base = LoadSoundFromWave(wave);   // copies the samples
        }
        // Aliases share the base's sample data but have their own position and volume, so shots of
        // one clip can overlap.
        for (int i = 0; i < OneShotVoices; i++) cs.Shots[i] = LoadSoundAlias(cs.Base);
        clips[clip] = cs;
        return cs;
    }

    public void Update(Engine engine)
    {
        if (!ready) return;
        frame++;
        var mix = engine.Audio;
        if (mix.MasterVolume != master) { master = mix.MasterVolume; SetMasterVolume(Math.Clamp(master, 0f, 1f)); }
        if (mix.Paused != paused) { paused = mix.Paused; PauseAll(paused); }

        var list = engine.Scene.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource src || src.GameObject == null || src.GameObject.IsDestroyed) continue;
            if (!voices.TryGetValue(src, out var v))
            {
                v = new Voice { Source = src };
                voices[src] = v; live.Add(v);
            }
            v.Seen = frame;
            Follow(src, v);
        }

        // Sources gone with their objects or their scene fall silent.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var v = live[i];
            if (v.Seen == frame) continue;
            // Releases the alias only; the clip's base sound stays cached for other sources and
            // one-shots.
            if (v.Clip != null) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
            voices.Remove(v.Source);
            live.RemoveAt(i);
        }

        if (paused) return;
        var shots = mix.PendingOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var req = shots[i];
            if (req.Clip == null || req.Clip.Samples.Length == 0) continue;
            var cs = SoundsOf(req.Clip);
            // Slots are taken in turn, so a fifth quick shot of a clip reuses the first one's slot
            // and cuts it off if it still sounds.
            var s = cs.Shots[cs.Next];
            cs.Next = (cs.Next + 1) % OneShotVoices;
            float vol = req.Volume * (req.Source != null ? req.Source.EffectiveVolume : mix.EffectsVolume);
            SetSoundVolume(s, Math.Clamp(vol, 0f, 1f));
            PlaySound(s);
        }
    }

    void Follow(AudioSource src, Voice v)
    {
        bool on = src.IsActiveAndEnabled && src.IsPlaying;
        // A source whose clip turns null or empty keeps the alias it has; only a new clip with
        // samples replaces it.
        if (src.Clip != v.Clip && src.Clip != null && src.Clip.Samples.Length > 0)
        {
            if (v.Clip != null) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
            v.Clip = src.Clip;
            v.Sound = LoadSoundAlias(SoundsOf(src.Clip).Base);
            // Makes the version check below treat the new clip as a fresh start.
            v.Version = -1;
        }
        if (v.Clip == null) return;
        SetSoundVolume(v.Sound, src.EffectiveVolume);
        if (src.PlayVersion != v.Version)
        {
            // Play and Stop both raise the version: start over, or stop.
            v.Version = src.PlayVersion;
            StopSound(v.Sound);
            // Started and paused at once during a pause, so that PauseAll can later resume it from
            // the beginning.
            if (on) { PlaySound(v.Sound); if (paused) PauseSound(v.Sound); }
            return;
        }
        // A paused sound reports as not playing, so without this return a looping source would be
        // started again during the pause.
        if (paused) return;
        bool sounding = IsSoundPlaying(v.Sound);
        if (on && src.Loop && !sounding) PlaySound(v.Sound);       // raylib sounds do not loop: start the next round
        else if (!on && sounding) StopSound(v.Sound);
    }

    void PauseAll(bool pause)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (v.Clip == null) continue;
            if (pause) PauseSound(v.Sound); else ResumeSound(v.Sound);
        }
        foreach (var cs in clips.Values)
            for (int i = 0; i < OneShotVoices; i++) { if (pause) PauseSound(cs.Shots[i]); else ResumeSound(cs.Shots[i]); }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in live) if (v.Clip != null) UnloadSoundAlias(v.Sound);
        // Aliases go before their base because they use its sample memory, and the device closes
        // last.
        foreach (var cs in clips.Values) { foreach (var s in cs.Shots) UnloadSoundAlias(s); UnloadSound(cs.Base); }
        live.Clear(); voices.Clear(); clips.Clear();
        CloseAudioDevice();
    }
}
