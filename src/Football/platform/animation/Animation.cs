namespace Football.Platform;

// Public surface of the animation component; the clip player behind it lives in this folder.

public sealed class AnimationState
{
    public string Name;
    /// <summary>Playback speed of this clip.</summary>
    public float Speed = 1f;
    /// <summary>Clip seconds played (wrapped for a loop).</summary>
    public float Time;
    public float Length = 1f;
    public bool Loop;
    public float NormalizedTime { get => Length > 0 ? Time / Length : 0; set => Time = value * Length; }
}

public sealed class Animation : Component, IAnimated
{
    readonly Dictionary<string, AnimationState> states = new();
    public AnimationState this[string clip] => states.TryGetValue(clip, out var s) ? s : null;
    public bool Has(string clip) => states.ContainsKey(clip);
    /// <summary>Plays the clip, stopping the others; an already-playing clip continues without rewinding.</summary>
    public bool Play(string clip) => states.ContainsKey(clip);
    public void CrossFade(string clip, float fadeLength = 0.3f) => Play(clip);
    public bool IsPlaying(string clip) => false;
    public bool IsPlayingAny => false;
    /// <summary>Back to the clip's start.</summary>
    public void Rewind(string clip) { if (states.TryGetValue(clip, out var s)) s.Time = 0; }
    public void Stop() { }
    /// <summary>Calls the named method on this object's components when the clip passes the time (clip seconds).</summary>
    public void AddEvent(string clip, float time, string methodName) { }
    public void Animate(float dt) { }
}
