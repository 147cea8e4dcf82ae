using Football.Platform;

namespace Football.Match;

/// <summary>Why the game's time stands still. Several may hold at once; time runs again when none is left.</summary>
[Flags]
public enum TimeStop
{
    None = 0,
    /// <summary>The pause panel (and the settings behind it) is open.</summary>
    Paused = 1,
    /// <summary>The half-time or full-time summary is on screen.</summary>
    Summary = 2,
    /// <summary>A goal replay is playing.</summary>
    Replay = 4,
    /// <summary>Online, the other device has not been heard from for a moment.</summary>
    OpponentWait = 8,
    /// <summary>Online, the other player left: the notice shows over a still match.</summary>
    OpponentLeft = 16,
}

/// <summary>
/// The one writer of the engine's time scale: it is zero while any reason to stop holds, otherwise the drill's
/// slow motion (1 everywhere else). Everyone who stops or slows time says why here and takes back only that reason.
/// </summary>
public sealed class MatchTime
{
    TimeStop stops;
    float slowMotion = 1f;
    Engine engine;

    /// <summary>The current engine's time.</summary>
    public static MatchTime Current => For(Engine.Current);

    public static MatchTime For(Engine engine)
    {
        var t = engine.State<MatchTime>();
        t.engine = engine;
        return t;
    }

    /// <summary>The reasons that hold now.</summary>
    public TimeStop Stops => stops;
    public bool Holds(TimeStop why) => (stops & why) != 0;
    public float SlowMotion => slowMotion;

    public void Stop(TimeStop why) { stops |= why; Apply(); }

    public void Release(TimeStop why) { stops &= ~why; Apply(); }

    /// <summary>The drill's slowed shot: the speed time runs at while nothing stops it (1: normal).</summary>
    public void SetSlowMotion(float rate)
    {
        slowMotion = float.IsNaN(rate) || rate < 0f ? 0f : rate;
        Apply();
    }

    /// <summary>The match goes on from nothing: no reason holds and time runs at normal speed (a new match, a new half, leaving the drill).</summary>
    public void RunNormally()
    {
        stops = TimeStop.None;
        slowMotion = 1f;
        Apply();
    }

    void Apply() => engine.Clock.TimeScale = stops != TimeStop.None ? 0f : slowMotion;
}
