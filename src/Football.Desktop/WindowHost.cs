using System.Diagnostics;
using Football.Hosting;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>The game in a window: the host's loop with the desktop window, and the smoke and bench modes watching it.</summary>
public static class WindowHost
{
    public const string Title = "Football";
    /// <summary>The icon a published folder carries beside the program.</summary>
    public const string IconFile = "football.png";

    public static int Run(Options o)
    {
        // Only an X11 or Wayland desktop is named by a variable; Windows and macOS always have theirs.
        if (UserFolders.CurrentSystem() == DesktopSystem.Linux
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // raylib crashes the process when it finds no display; say so instead.
            Console.Error.WriteLine("no display: run under a desktop session or xvfb-run, or use --headless");
            return 3;
        }

        bool bench = o.BenchFrames > 0;
        int fpsCap = bench ? 0 : o.FpsCap;
        var flags = ConfigFlags.ResizableWindow;
        if (!bench && o.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(o.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (o.Verbose) Log.ConsoleLevel = 0;
        InitWindow(o.Width, o.Height, Title);
        if (!IsWindowReady()) { Console.Error.WriteLine("the window could not be opened"); return 3; }
        ShowIcon();
        var opened = Stopwatch.StartNew();
        // The game's content and first scene take a moment to build: the window shows that it is loading meanwhile.
        LoadingPicture.Show();
        Log.Info($"first picture {opened.Elapsed.TotalMilliseconds:0} ms after the window opened");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(fpsCap);

        // Smoke and bench runs keep a throw-away store; a player's game the one in the config folder (in memory
        // only when there is no home folder at all, never in a shared temporary folder).
        var store = o.PrefsPath != null ? new PrefStore(o.PrefsPath) : o.SmokeFrames > 0 || bench ? null : PrefStore.ForUser();
        using var host = new GameHost(seed: o.Seed, prefs: store);
        var engine = host.Engine;
        if (o.Camera != null) engine.Prefs.SetString(Football.Match.PrefKeys.CameraView, o.Camera);
        if (o.Ground > 0) engine.Prefs.SetInt(Football.Match.PrefKeys.Ground, o.Ground);
        if (o.Light != null) engine.Prefs.SetInt(Football.Match.PrefKeys.StadiumLight, Array.IndexOf(Football.Scenes.Grounds.Lights, o.Light) + 1);
        // A player's matches are kept to watch again; smoke and bench runs keep none unless given a preference file.
        var recording = Football.Recording.MatchRecording.Of(engine);
        if (store != null) recording.Library = Football.Recording.MatchLibrary.ForUser();
        engine.Loader.SceneLoaded += scene => Log.Info($"scene {scene.Name}");
        engine.Drawn = true;
        engine.ScreenWidth = GetRenderWidth(); engine.ScreenHeight = GetRenderHeight();
        o.Bots?.SeatPeople(engine);
        host.Load(o.Scene ?? Program.StartScene());

        int exit;
        using (var window = new DesktopWindow(!o.Mute, o.ShowFps, !o.CpuSkinning))
        {
            var bots = o.Bots?.Drivers(o.Seed);
            var bot = bots is { Count: > 0 } ? bots[0] : o.Bot ? new BotDriver(o.Seed, o.KeyboardBot) : null;
            Action<Engine> drive = bots is { Count: > 1 } ? e => { foreach (var b in bots) b.Drive(e); } : bot != null ? bot.Drive : null;
            if (o.Online)
            {
                // --online: look for an opponent at once; with the bot, it also plays the other way round on the second device.
                var pilot = new OnlineWindowPilot(engine, o.ServerHost, o.ServerPort);
                drive = e => { pilot.Drive(bot); bot?.Drive(e); };
            }
            // A signal quits as the window's close button does, so an online room is left on the way out.
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; engine.Quit(); });
            using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; engine.Quit(); });
            if (o.SmokeFrames > 0)
            {
                var smoke = new SmokeRun(window, o);
                host.Run(o.SmokeFrames, window, drive, smoke, fixedStep: true);
                exit = smoke.Finish(engine);
            }
            else if (bench)
            {
                var run = new BenchRun(window, o.BenchFrames);
                host.Run(o.BenchFrames + BenchRun.Warmup, window, drive, run);
                run.Report(engine.Scene.Name);
                exit = 0;
            }
            else
            {
                window.OpenLinks = true;
                host.Run(int.MaxValue, window, drive);
                exit = 0;
            }
        }
        // A match left by closing the window is kept as far as it went.
        recording.Finish();
        CloseWindow();
        return exit;
    }

    /// <summary>
    /// The published game's icon on its window (title bar, task bar, window switcher); a macOS window takes its
    /// bundle's, and a plain build has none beside it.
    /// </summary>
    static void ShowIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFile);
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (IsImageValid(image)) SetWindowIcon(image);
        UnloadImage(image);
    }
}

/// <summary>The picture a window shows from its first frame until the game's first scene is drawn.</summary>
static class LoadingPicture
{
    public const string Text = "LOADING";

    public static void Show()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        BeginDrawing();
        // the menu's loading screen colours, its title in the middle
        DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(10, 18, 41, 255), new Raylib_cs.Color(5, 56, 36, 255));
        int size = Math.Max(20, h / 18);
        int tw = MeasureText(Text, size);
        DrawText(Text, (w - tw) / 2, h / 2 - size, size, new Raylib_cs.Color(240, 244, 250, 255));
        DrawRectangle(w / 2 - w / 6, h / 2 + size, w / 3, Math.Max(4, size / 5), new Raylib_cs.Color(33, 148, 77, 255));
        EndDrawing();
    }
}

/// <summary>The raylib window: input and size in before a frame, sound and the drawn scene and interface after.</summary>
sealed class DesktopWindow : IGameWindow, IDisposable
{
    readonly TextureCache textures = new();
    public readonly SceneRenderer Scene3d;
    readonly UiRenderer ui;
    readonly WindowInput input = new();
    public readonly AudioPlayer Audio;
    readonly bool showFps;
    readonly Browser browser = new();
    /// <summary>Links the game asks for open in the default browser (not in smoke and bench runs).</summary>
    public bool OpenLinks;

    /// <summary>Runs when the picture is drawn and not yet shown (a screenshot reads it then).</summary>
    public Action Drawn;
    /// <summary>Runs before the window starts drawing (after the frame's sound).</summary>
    public Action Drawing;

    public DesktopWindow(bool sound, bool showFps, bool gpuSkinning = true)
    {
        Scene3d = new SceneRenderer(textures, gpuSkinning);
        ui = new UiRenderer(textures);
        Audio = new AudioPlayer(sound);
        this.showFps = showFps;
    }

    public bool IsOpen => !WindowShouldClose();
    public float RealFrameTime => GetFrameTime();

    public void Feed(Engine engine)
    {
        input.Poll(engine);
        if (input.FullscreenToggled) ToggleBorderlessWindowed();
        engine.ScreenWidth = Math.Max(1, GetRenderWidth());
        engine.ScreenHeight = Math.Max(1, GetRenderHeight());
    }

    public void Present(Engine engine)
    {
        // A match being watched is heard as it was played.
        Audio.Update(engine.Shown ?? engine);
        if (OpenLinks) browser.OpenNew(engine);
        Drawing?.Invoke();
        BeginDrawing();
        var shown = engine.Shown;
        Scene3d.Draw((shown ?? engine).Scene, engine.ScreenWidth, engine.ScreenHeight);
        if (shown != null) ui.Draw(shown);
        ui.Draw(engine);
        if (showFps) DrawFPS(8, 8);
        Drawn?.Invoke();
        EndDrawing();
    }

    public void Dispose()
    {
        Audio.Dispose();
        ui.Dispose();
        Scene3d.Dispose();
        textures.Dispose();
    }
}

/// <summary>A smoke run: a fixed number of frames, screenshots on the way and at the end, one line of what it saw.</summary>
sealed class SmokeRun : ILoopWatcher
{
    readonly DesktopWindow window;
    readonly Options o;
    int frame;
    bool failed;

    public SmokeRun(DesktopWindow window, Options o)
    {
        this.window = window; this.o = o;
        if (o.Screenshot != null) window.Drawn = Shoot;
    }

    public void Starting(int f) => frame = f;

    void Shoot()
    {
        bool last = frame == o.SmokeFrames - 1;
        if (!last && !(o.ShotEvery > 0 && frame > 0 && frame % o.ShotEvery == 0)) return;
        Rlgl.DrawRenderBatchActive();
        if (!SaveScreen(last ? o.Screenshot : Options.NumberedShot(o.Screenshot, frame))) failed = true;
    }

    public int Finish(Engine engine)
    {
        Console.WriteLine($"smoke: {o.SmokeFrames} frames of {engine.Scene.Name} at {engine.ScreenWidth}x{engine.ScreenHeight}, {window.Scene3d.ShapesDrawn} shapes, {engine.Exceptions.Count} exceptions, audio {(window.Audio.Ready ? "on" : "silent")}");
        if (o.Screenshot != null) Console.WriteLine($"screenshot: {o.Screenshot}");
        return failed ? 1 : 0;
    }

    static bool SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"could not write {full}");
            return ok;
        }
        catch (Exception e) { Console.Error.WriteLine($"screenshot failed: {e.Message}"); return false; }
    }
}

/// <summary>A bench run: per frame, the whole frame, the game's part and the drawing's, and the bytes each allocates.</summary>
sealed class BenchRun : ILoopWatcher
{
    public const int Warmup = 30;
    readonly DesktopWindow window;
    readonly int frames;
    readonly double[] times, gameTimes, drawTimes;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double last, t0, t1;
    long a0, a1, a2, windowBytes, gameBytes;
    int frame;

    public BenchRun(DesktopWindow window, int frames)
    {
        this.window = window; this.frames = frames;
        times = new double[frames + Warmup]; gameTimes = new double[frames + Warmup]; drawTimes = new double[frames + Warmup];
        window.Drawing = () => t1 = clock.Elapsed.TotalSeconds;
        window.Drawn = () => drawTimes[frame] = clock.Elapsed.TotalSeconds - t1;
        last = clock.Elapsed.TotalSeconds;
    }

    public void Starting(int f) { frame = f; t0 = clock.Elapsed.TotalSeconds; a0 = GC.GetAllocatedBytesForCurrentThread(); }
    public void Stepping(int f) => a1 = GC.GetAllocatedBytesForCurrentThread();
    public void Stepped(int f) => a2 = GC.GetAllocatedBytesForCurrentThread();

    public void Done(int f)
    {
        double now = clock.Elapsed.TotalSeconds;
        times[f] = now - last;
        gameTimes[f] = t1 - t0;
        if (f >= Warmup) { gameBytes += a2 - a1; windowBytes += GC.GetAllocatedBytesForCurrentThread() - a2 + (a1 - a0); }
        last = now;
    }

    public void Report(string scene)
    {
        double Median(double[] a)
        {
            var s = a.AsSpan(Warmup).ToArray();
            Array.Sort(s);
            return s.Length == 0 ? 0 : s[s.Length / 2];
        }
        double mf = Median(times), mg = Median(gameTimes), md = Median(drawTimes);
        Console.WriteLine($"desktop_fps: {(mf > 0 ? 1.0 / mf : 0):0.0}");
        Console.WriteLine($"desktop_frame_ms: {mf * 1000:0.00}");
        Console.WriteLine($"desktop_game_ms: {mg * 1000:0.00}");
        Console.WriteLine($"desktop_submit_ms: {md * 1000:0.00}");
        Console.WriteLine($"desktop_present_ms: {(mf - mg - md) * 1000:0.00}");
        Console.WriteLine($"desktop_scene: {scene} ({window.Scene3d.ShapesDrawn} shapes)");
        Console.WriteLine($"desktop_draw_calls: {window.Scene3d.DrawCalls}");
        int n = Math.Max(1, frames);
        Console.WriteLine($"desktop_window_bytes_per_frame: {windowBytes / n}");
        Console.WriteLine($"desktop_game_bytes_per_frame: {gameBytes / n}");
    }
}
