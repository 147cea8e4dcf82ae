using System.Numerics;
using Football.Platform;
using Football.Scenes;

namespace Football.Hosting;

/// <summary>What a window adds to the loop: its input and size before each frame, its sound and picture after.</summary>
public interface IGameWindow
{
    bool IsOpen { get; }
    /// <summary>Real seconds since the last frame.</summary>
    float RealFrameTime { get; }
    void Feed(Engine engine);
    void Present(Engine engine);
}

/// <summary>Watches the loop from outside it: what smoke, screenshot and benchmark runs add to a plain run.</summary>
public interface ILoopWatcher
{
    void Starting(int frame) { }
    /// <summary>Input is in; the engine's frame runs next.</summary>
    void Stepping(int frame) { }
    void Stepped(int frame) { }
    /// <summary>The frame is shown (or, headless, done).</summary>
    void Done(int frame) { }
    /// <summary>Asked before each frame: true ends the loop (a headless match at full time).</summary>
    bool Finished => false;
}

/// <summary>
/// The game's host: an engine with its preference store, its frame loop and scripted input. Headless (no window) it
/// runs a fixed frame time, a seeded random source and a preference store in a temporary folder (unless one is
/// given); the desktop program runs the same loop with its window.
/// </summary>
public class GameHost : IDisposable
{
    public readonly Engine Engine;
    public readonly float FrameTime;
    readonly string tempDir;

    /// <param name="prefs">A store to use as it is (the window's own); otherwise one at <paramref name="prefsPath"/>.</param>
    public GameHost(int seed = 1, float frameTime = 1f / 60f, string prefsPath = null, int width = 1280, int height = 720, PrefStore prefs = null)
    {
        SceneCatalog.RegisterAll();
        if (prefs == null && prefsPath == null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "football-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(tempDir);
            prefsPath = Path.Combine(tempDir, "prefs.json");
        }
        Engine = new Engine(prefs ?? new PrefStore(prefsPath), seed) { ScreenWidth = width, ScreenHeight = height };
        // The cup's other ties are played by the engine itself, each in a headless match of its own.
        Engine.State<Menus.CupEntry>().PlayTie = CupTiePlayer.Play;
        FrameTime = frameTime;
    }

    /// <summary>
    /// The loop: up to <paramref name="frames"/> frames, or until the game quits or the window closes. Each frame the
    /// window (if any) feeds its input, <paramref name="drive"/> plays (a bot), the engine steps and the window shows it.
    /// The frame time is the host's fixed one headless or when <paramref name="fixedStep"/>, else the window's.
    /// </summary>
    public int Run(int frames, IGameWindow window = null, Action<Engine> drive = null, ILoopWatcher watcher = null, bool fixedStep = false)
    {
        int f = 0;
        for (; f < frames; f++)
        {
            if (Engine.QuitRequested || (window != null && !window.IsOpen) || (watcher?.Finished ?? false)) break;
            watcher?.Starting(f);
            window?.Feed(Engine);
            drive?.Invoke(Engine);
            float dt = window == null || fixedStep || f == 0 ? FrameTime : window.RealFrameTime;
            watcher?.Stepping(f);
            Engine.Frame(dt);
            watcher?.Stepped(f);
            window?.Present(Engine);
            watcher?.Done(f);
        }
        return f;
    }

    public Scene Scene => Engine.Scene;
    public InputState Input => Engine.Input;
    public PrefStore Prefs => Engine.Prefs;

    /// <summary>Builds the named scene now, as a scene change at the end of a frame would.</summary>
    public Scene Load(string sceneName) { Engine.MakeCurrent(); return Engine.Loader.SwitchTo(sceneName); }

    /// <summary>A fresh empty scene for a small fixture built by the test itself.</summary>
    public Scene Empty() => Load(SceneCatalog.Empty);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(n);
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>
    /// Steps several games in turn until the condition holds or the wall-clock limit passes; for games that talk
    /// to each other over the network, whose replies arrive in real time.
    /// </summary>
    public static bool StepTogether(Func<bool> done, double wallSeconds, params GameHost[] hosts)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (done()) return true;
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    // ---- scripted input -----------------------------------------------------------------------

    public void FingerDown(int finger, Vector2 bottomLeftPixels) => Input.SetFinger(finger, bottomLeftPixels);
    public void FingerUp(int finger) => Input.LiftFinger(finger);
    public void Key(Key k, bool down) => Input.SetKey(k, down);

    /// <summary>Presses a key or pad button: one frame down, one frame up.</summary>
    public void Press(Key k)
    {
        Key(k, true); Step();
        Key(k, false); Step();
    }

    /// <summary>Presses a button of one pad (0 is the first): one frame down, one frame up.</summary>
    public void PressPad(int pad, Key button)
    {
        Input.SetPadKey(pad, button, true); Step();
        Input.SetPadKey(pad, button, false); Step();
    }

    /// <summary>The mouse moves over the window this frame, no button held.</summary>
    public void MovePointer() => Input.PointerMoved();

    /// <summary>Taps a point: one frame down, one frame up.</summary>
    public void Tap(Vector2 p, int finger = 0)
    {
        FingerDown(finger, p); Step();
        FingerUp(finger); Step();
    }

    /// <summary>Presses a user-interface control with a tap at its centre.</summary>
    public void Click(GameObject control)
    {
        var r = control.GetComponent<UiRect>() ?? throw new ArgumentException($"{control.Name} has no rectangle");
        Tap(r.ScreenRect.Center);
    }

    public void Dispose()
    {
        // Closing the window or quitting leaves an online room like any other way out.
        Online.OnlineSession.Shutdown(Engine);
        Engine.Dispose();
        if (tempDir != null) try { Directory.Delete(tempDir, true); } catch { }
    }
}

/// <summary>The host with no window, as the tests, the benchmarks and the headless runs use it.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, string prefsPath = null, int width = 1280, int height = 720, PrefStore prefs = null)
        : base(seed, frameTime, prefsPath, width, height, prefs) { }
}
