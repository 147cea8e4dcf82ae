namespace Football.Platform;

/// <summary>
/// Owns the loop: time, input, the loaded scene, timers, the preference store and the drawing pass.
/// The desktop window and the headless host both call <see cref="Frame"/>; nothing else advances the game.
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

    /// <summary>One frame of the game: <paramref name="realDt"/> is the real time since the last frame.</summary>
    public void Frame(float realDt)
    {
        Current = this;
        if (!(realDt >= 0)) realDt = 0;
        realDt = MathF.Min(realDt, 0.1f);
        long f0 = Profile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Clock.BeginFrame(realDt);
        Audio.ClearOneShots();
        Input.BeginFrame();
        var scene = Scene;

        scene.RunPendingFirstFrames();
        long ub = Profile.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Ui.ProcessInput(this);
        Profile.AddBytes(typeof(Ui), ub);

        // Physics steps of scaled time.
        physicsAccumulator += realDt * (double)Clock.TimeScale;
        int steps = 0;
        while (physicsAccumulator >= PhysicsStep - 1e-6 && Clock.TimeScale > 0)
        {
            physicsAccumulator -= PhysicsStep;
            if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            Clock.EnterPhysicsStep();
            var list = scene.physicsSteppers;
            for (int i = 0; i < list.Count; i++)
                if (scene.Runs(list[i])) Guard(list[i], static c => c.PhysicsStep());
            long p0 = Profile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            long pb = Profile.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            scene.Physics.Step(PhysicsStep);
            scene.Physics.DispatchEvents();
            Profile.AddBytes(typeof(PhysicsWorld), pb);
            if (Profile.Enabled) Profile.PhysicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - p0;
            Clock.LeavePhysicsStep();
        }
        // A frozen match keeps the part-step it had, so a pause or a replay resumes on the same physics steps.

        // Frame steps.
        {
            var list = scene.frameSteppers;
            for (int i = 0; i < list.Count; i++)
                if (scene.Runs(list[i])) Guard(list[i], static c => c.FrameStep());
        }

        // Animation (fires animation events).
        long a0 = Profile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        long ab = Profile.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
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

        if (Profile.Enabled) Profile.AnimationTicks += System.Diagnostics.Stopwatch.GetTimestamp() - a0;
        Profile.AddBytes(typeof(Animation), ab);
        long tb = Profile.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Timers.RunDue();
        Profile.AddBytes(typeof(Timers), tb);

        {
            var list = scene.afterSteppers;
            for (int i = 0; i < list.Count; i++)
                if (scene.Runs(list[i])) Guard(list[i], static c => c.AfterUpdate());
        }

        Gui.Clear();
        {
            var list = scene.guiDrawers;
            for (int i = 0; i < list.Count; i++)
                if (scene.Runs(list[i])) Guard(list[i], static c => c.DrawGui());
        }

        scene.FlushDestroys();
        Prefs.FlushIfDirty();
        Loader.EndOfFrame();
        Clock.EndFrame();
        if (Profile.Enabled) { Profile.FrameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - f0; Profile.Frames++; }
    }

    internal void Guard(Component c, Action<Component> step)
    {
        long t0 = Profile.ByType != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        long b0 = Profile.BytesByType != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try { step(c); }
        catch (Exception e) { Report(c, e); }
        if (Profile.ByType != null)
        {
            var t = c.GetType();
            Profile.ByType.TryGetValue(t, out long acc);
            Profile.ByType[t] = acc + System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
        if (Profile.BytesByType != null)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (bytes > 0) { var t = c.GetType(); Profile.BytesByType.TryGetValue(t, out long acc); Profile.BytesByType[t] = acc + bytes; }
        }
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
        Prefs.FlushIfDirty();
        Scene?.Physics.Dispose();
        if (Current == this) Current = null;
    }
}

/// <summary>Ticks spent per part of the frame; the rest of a frame is game logic.</summary>
public sealed class FrameProfile
{
    public bool Enabled;
    /// <summary>Ticks per component type, when set (a profiling aid).</summary>
    public Dictionary<Type, long> ByType;
    /// <summary>Managed bytes allocated per component type, when set (a profiling aid).</summary>
    public Dictionary<Type, long> BytesByType;
    public long Frames, FrameTicks, PhysicsTicks, AnimationTicks;
    public long LogicTicks => FrameTicks - PhysicsTicks - AnimationTicks;
    public void Reset() { Frames = FrameTicks = PhysicsTicks = AnimationTicks = 0; }

    internal void AddBytes(Type where, long since)
    {
        if (BytesByType == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (bytes <= 0) return;
        BytesByType.TryGetValue(where, out long acc);
        BytesByType[where] = acc + bytes;
    }
}
