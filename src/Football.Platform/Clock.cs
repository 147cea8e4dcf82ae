namespace Football.Platform;

/// <summary>Frame and physics time; the global time scale is the only pause there is.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float frameDelta;
    bool inPhysicsStep;

    public float TimeScale { get => timeScale; set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value; }
    /// <summary>Scaled frame time; the step length inside a physics step.</summary>
    public float DeltaTime => inPhysicsStep ? Engine.PhysicsStep : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDt)
    {
        UnscaledDeltaTime = realDt;
        frameDelta = realDt * timeScale;
        UnscaledTime += realDt;
        inFrame = true;
    }
    bool inFrame;

    internal void EnterPhysicsStep() { inPhysicsStep = true; }
    internal void LeavePhysicsStep() { inPhysicsStep = false; }

    internal void EndFrame()
    {
        Time += frameDelta;
        FrameCount++;
        inFrame = false;
    }

    /// <summary>The clock as the next frame will find it (during a frame, with this frame's time counted).</summary>
    internal ClockReading Reading(double physicsCarry) => inFrame
        ? new ClockReading(Time + frameDelta, UnscaledTime, FrameCount + 1, timeScale, physicsCarry)
        : new ClockReading(Time, UnscaledTime, FrameCount, timeScale, physicsCarry);

    /// <summary>Sets the clock between frames.</summary>
    internal void Set(ClockReading r)
    {
        if (inFrame) throw new InvalidOperationException("the clock is set between frames");
        Time = r.Time; UnscaledTime = r.UnscaledTime; FrameCount = r.FrameCount; TimeScale = r.TimeScale;
    }

    // Scaled time as the timers see it: the frame's time is counted before they run.
    internal double TimerTime => inFrame ? Time + frameDelta : Time;
}

/// <summary>Where an engine's clock stood, and the part of a physics step it carried, at the start of a frame.</summary>
public readonly record struct ClockReading(double Time, double UnscaledTime, long FrameCount, float TimeScale, double PhysicsCarry);

/// <summary>Short names for the current engine's clock, as game code reads it.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    /// <summary>Read only here: the game's time has one owner that writes it, with its reasons.</summary>
    public static float Scale => Engine.Current.Clock.TimeScale;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static float Now => (float)Engine.Current.Clock.Time;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
}
