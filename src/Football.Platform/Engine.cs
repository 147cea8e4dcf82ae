using System.Diagnostics;

namespace Football.Platform;

/// <summary>
/// Owns the loop: time, input, the loaded scene, timers, the preference store and the drawing pass.
/// The game host calls <see cref="Frame"/>, with a window or headless; nothing else advances the game.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>The engine framing on this thread: engines on different threads never see each other.</summary>
    public static Engine Current { get => current; private set => current = value; }
    [ThreadStatic] static Engine current;

    public const float PhysicsStep = 0.02f;
    const int MaxPhysicsStepsPerFrame = 8;

    public readonly Clock Clock = new();
    public readonly InputState Input = new();
    public readonly Timers Timers;
    public readonly GuiCommands Gui = new();
    public readonly UiNavigator Navigator = new();
    /// <summary>Things that happen once per run of the game (the start-up screen, the first controls card).</summary>
    public readonly HashSet<string> SessionMarks = new();
    public readonly AudioMixer Audio = new();
    public readonly SceneLoader Loader;
    public readonly PrefStore Prefs;
    public readonly GameRandom Random;
    public IAdvertising Ads = new RecordingAdvertising();
    public readonly List<string> Exceptions = new();
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public bool QuitRequested { get; private set; }
    /// <summary>A window draws every frame; headless, work that exists only to be seen is skipped.</summary>
    public bool Drawn;
    public readonly List<string> OpenedUrls = new();
    public Scene Scene { get; internal set; }
    /// <summary>Records what the host gives each frame, or plays a recording back in its place; none: neither.</summary>
    public InputTape Tape;
    /// <summary>Another engine whose scene and screen the window shows under this one's interface (a match being
    /// watched); none: this engine's own.</summary>
    public Engine Shown;
    /// <summary>Animations pose a bone only when something reads it (drawing, game logic); off, every frame poses every bone.</summary>
    public bool PoseOnDemand = true;
    double physicsAccumulator;
    /// <summary>Where frame time goes, when <see cref="FrameProfile.Enabled"/> (benchmarks turn it on).</summary>
    public readonly FrameProfile Profile = new();

    public Engine(PrefStore prefs, int seed)
    {
        Prefs = prefs;
        Random = new GameRandom(seed);
        Timers = new Timers(this);
        Loader = new SceneLoader(this);
        Current = this;
        Scene = new Scene(this, "Empty", -1);
    }

    public void MakeCurrent() => Current = this;

    /// <summary>The clock as the next frame starts from it: a match file keeps it, so timers fall due on the same frames.</summary>
    public ClockReading ReadClock() => Clock.Reading(physicsAccumulator);

    /// <summary>Puts the clock where a recording found it; between frames only.</summary>
    public void SetClock(ClockReading r)
    {
        Clock.Set(r);
        physicsAccumulator = r.PhysicsCarry;
    }

    // The game's own facts of this engine (the match, the menu choices), one object per type, kept across scenes.
    object[] states = new object[4];
    static int stateTypes;
    static class StateSlot<T> { public static readonly int Index = Interlocked.Increment(ref stateTypes) - 1; }

    /// <summary>This engine's object of type <typeparamref name="T"/>, made on first use; it lives as long as the engine.</summary>
    public T State<T>() where T : class, new()
    {
        int i = StateSlot<T>.Index;
        if (i >= states.Length) Array.Resize(ref states, Math.Max(i + 1, states.Length * 2));
        return (T)(states[i] ??= new T());
    }

    /// <summary>One frame of the game, its phases in the order Component.cs lists them; <paramref name="realDt"/> is the real time since the last frame.</summary>
    public void Frame(float realDt)
    {
        Current = this;
        Input.QuantizeStick();
        if (Tape != null) realDt = Tape.Exchange(this, realDt);
        realDt = float.IsNaN(realDt) || realDt < 0 ? 0 : MathF.Min(realDt, 0.1f);
        long frame = Profile.StartFrame();
        var scene = Scene;

        BeginFrame(realDt);
        scene.RunPendingFirstFrames();
        using (Profile.Measure(FramePhase.Ui)) Ui.ProcessInput(this);
        PhysicsSteps(scene, realDt);
        Steps(scene, scene.frameSteppers, frameStep);
        using (Profile.Measure(FramePhase.Animation)) Animate(scene);
        using (Profile.Measure(FramePhase.Timers)) Timers.RunDue();
        Steps(scene, scene.afterSteppers, afterUpdate);
        Gui.Clear();
        Steps(scene, scene.guiDrawers, drawGui);
        EndFrame(scene);

        Profile.EndFrame(frame);
    }

    static readonly Action<Component> physicsStep = static c => c.PhysicsStep(), frameStep = static c => c.FrameStep(),
        afterUpdate = static c => c.AfterUpdate(), drawGui = static c => c.DrawGui();

    void BeginFrame(float realDt)
    {
        Clock.BeginFrame(realDt);
        Audio.ClearOneShots();
        Input.BeginFrame();
    }

    /// <summary>Steps of 0.02 s of scaled time: each runs the components' physics step, then the world and its events.</summary>
    void PhysicsSteps(Scene scene, float realDt)
    {
        physicsAccumulator += realDt * (double)Clock.TimeScale;
        int steps = 0;
        while (physicsAccumulator >= PhysicsStep - 1e-6 && Clock.TimeScale > 0)
        {
            physicsAccumulator -= PhysicsStep;
            if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            Clock.EnterPhysicsStep();
            Steps(scene, scene.physicsSteppers, physicsStep);
            using (Profile.Measure(FramePhase.Physics))
            {
                scene.Physics.Step(PhysicsStep);
                scene.Physics.DispatchEvents();
            }
            Clock.LeavePhysicsStep();
        }
        // A frozen match keeps the part-step it had, so a pause or a replay resumes on the same physics steps.
    }

    void Steps(Scene scene, List<Component> list, Action<Component> step)
    {
        for (int i = 0; i < list.Count; i++)
            if (scene.Runs(list[i])) Guard(list[i], step);
    }

    /// <summary>The animation update; it fires the clips' events.</summary>
    void Animate(Scene scene)
    {
        float dt = Clock.DeltaTime;
        var anim = scene.animated;
        for (int i = 0; i < anim.Count; i++)
        {
            var c = (Component)anim[i];
            if (!scene.Runs(c)) continue;
            try { anim[i].Animate(dt); } catch (Exception e) { Report(c, e); }
        }
    }

    void EndFrame(Scene scene)
    {
        scene.FlushDestroys();
        Prefs.FlushIfDirty(Clock.UnscaledTime);
        Loader.EndOfFrame();
        Clock.EndFrame();
    }

    internal void Guard(Component c, Action<Component> step)
    {
        using var _ = Profile.Measure(c);
        try { step(c); }
        catch (Exception e) { Report(c, e); }
    }

    internal void Report(Component c, Exception e)
    {
        string where = c?.GameObject != null ? $"{c.GetType().Name} on {c.GameObject.Name}" : "engine";
        Exceptions.Add($"{where}: {e}");
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}");
    }

    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) { OpenedUrls.Add(url); Log.Info($"open link {url}"); }

    public void Dispose()
    {
        Prefs.Save();
        Scene?.Physics.Dispose();
        if (Current == this) Current = null;
    }
}

/// <summary>The parts of a frame the profile times apart; the rest of a frame is game logic.</summary>
public enum FramePhase { Ui, Physics, Animation, Timers }

/// <summary>Ticks spent per part of the frame, and optionally per component type; benchmarks turn it on.</summary>
public sealed class FrameProfile
{
    public bool Enabled;
    /// <summary>Ticks per component type, when set (a profiling aid).</summary>
    public Dictionary<Type, long> ByType;
    /// <summary>Managed bytes allocated per component type and per phase, when set (a profiling aid).</summary>
    public Dictionary<Type, long> BytesByType;
    public long Frames, FrameTicks;
    readonly long[] phaseTicks = new long[4];
    public long PhysicsTicks => phaseTicks[(int)FramePhase.Physics];
    public long AnimationTicks => phaseTicks[(int)FramePhase.Animation];
    public long LogicTicks => FrameTicks - PhysicsTicks - AnimationTicks;
    public void Reset() { Frames = FrameTicks = 0; Array.Clear(phaseTicks); }

    // Phases count their bytes under these types, as the component types count theirs.
    static readonly Type[] phaseTypes = { typeof(Ui), typeof(PhysicsWorld), typeof(Animation), typeof(Timers) };

    internal long StartFrame() => Enabled ? Stopwatch.GetTimestamp() : 0;
    internal void EndFrame(long start)
    {
        if (!Enabled) return;
        FrameTicks += Stopwatch.GetTimestamp() - start;
        Frames++;
    }

    /// <summary>Times what runs until the scope ends (a <c>using</c>); nothing when profiling is off.</summary>
    internal Scope Measure(FramePhase phase) => Enabled || BytesByType != null ? new Scope(this, (int)phase, null) : default;
    internal Scope Measure(Component c) => ByType != null || BytesByType != null ? new Scope(this, -1, c.GetType()) : default;

    internal readonly struct Scope : IDisposable
    {
        readonly FrameProfile profile;
        readonly int phase;
        readonly Type type;
        readonly long t0, b0;

        internal Scope(FrameProfile p, int phase, Type type)
        {
            profile = p; this.phase = phase; this.type = type;
            t0 = Stopwatch.GetTimestamp();
            b0 = p.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        }

        public void Dispose()
        {
            if (profile == null) return;
            long ticks = Stopwatch.GetTimestamp() - t0;
            var where = type ?? phaseTypes[phase];
            if (type == null) { if (profile.Enabled) profile.phaseTicks[phase] += ticks; }
            else if (profile.ByType != null) { profile.ByType.TryGetValue(type, out long acc); profile.ByType[type] = acc + ticks; }
            if (profile.BytesByType == null) return;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (bytes <= 0) return;
            profile.BytesByType.TryGetValue(where, out long had);
            profile.BytesByType[where] = had + bytes;
        }
    }
}
