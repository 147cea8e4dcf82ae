using System.Diagnostics;
using Football.Hosting;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>The game in a window: input in, one engine frame, sound, then the scene and the UI drawn.</summary>
public static class WindowHost
{
    public const string Title = "Football";

    public static int Run(Options o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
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
        InitWindow(o.Width, o.Height, Title);
        if (!IsWindowReady()) { Console.Error.WriteLine("the window could not be opened"); return 3; }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(fpsCap);

        // Smoke and bench runs keep their preferences in a temporary folder unless told otherwise.
        string prefs = o.PrefsPath ?? (o.SmokeFrames > 0 || bench ? null : PrefsPath());
        using var host = new HeadlessHost(seed: o.Seed, prefsPath: prefs);
        var engine = host.Engine;
        engine.ScreenWidth = GetRenderWidth(); engine.ScreenHeight = GetRenderHeight();
        host.Load(o.Scene ?? Program.StartScene());
        var online = o.Online ? new OnlineWindowPilot(engine, o.ServerHost, o.ServerPort) : null;
        bool quitSignal = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quitSignal = true; });
        using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; quitSignal = true; });

        var textures = new TextureCache();
        var scene3d = new SceneRenderer(textures);
        var ui = new UiRenderer(textures);
        var input = new WindowInput();
        var audio = new AudioPlayer(!o.Mute);
        var bot = o.Bot ? new BotDriver(o.Seed) : null;

        int frames = o.SmokeFrames > 0 ? o.SmokeFrames : bench ? o.BenchFrames + BenchWarmup : int.MaxValue;
        bool fixedStep = o.SmokeFrames > 0;
        var times = bench ? new double[frames] : null;
        var gameTimes = bench ? new double[frames] : null;
        var drawTimes = bench ? new double[frames] : null;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int exit = 0;
        long windowBytes = 0, gameBytes = 0;

        for (int f = 0; f < frames; f++)
        {
            if (WindowShouldClose() || engine.QuitRequested || quitSignal) break;
            double t0 = clock.Elapsed.TotalSeconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();

            input.Poll(engine);
            online?.Drive(bot);
            bot?.Drive(engine);
            if (input.FullscreenToggled) ToggleBorderlessWindowed();
            engine.ScreenWidth = Math.Max(1, GetRenderWidth());
            engine.ScreenHeight = Math.Max(1, GetRenderHeight());

            float dt = fixedStep || f == 0 ? 1f / 60f : GetFrameTime();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(dt);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            audio.Update(engine);
            double t1 = clock.Elapsed.TotalSeconds;

            BeginDrawing();
            scene3d.Draw(engine.Scene, engine.ScreenWidth, engine.ScreenHeight);
            ui.Draw(engine);
            if (o.ShowFps) DrawFPS(8, 8);
            if (o.Screenshot != null && (f == frames - 1 || (o.ShotEvery > 0 && f > 0 && f % o.ShotEvery == 0)))
            {
                Rlgl.DrawRenderBatchActive();
                string path = f == frames - 1 ? o.Screenshot : Options.NumberedShot(o.Screenshot, f);
                if (!SaveScreen(path)) exit = 1;
            }
            double t2 = clock.Elapsed.TotalSeconds;
            EndDrawing();

            double now = clock.Elapsed.TotalSeconds;
            if (bench) { times[f] = now - last; gameTimes[f] = t1 - t0; drawTimes[f] = t2 - t1; }
            if (f >= BenchWarmup) { gameBytes += a2 - a1; windowBytes += GC.GetAllocatedBytesForCurrentThread() - a2 + (a1 - a0); }
            last = now;
        }

        if (o.SmokeFrames > 0)
        {
            var cam = scene3d.LastCamera;
            Console.WriteLine($"smoke: {o.SmokeFrames} frames of {engine.Scene.Name} at {engine.ScreenWidth}x{engine.ScreenHeight}, {scene3d.ShapesDrawn} shapes, {engine.Exceptions.Count} exceptions, audio {(audio.Ready ? "on" : "silent")}");
            if (o.Screenshot != null) Console.WriteLine($"screenshot: {o.Screenshot}");
        }
        if (bench)
        {
            Report(times, gameTimes, drawTimes, scene3d.ShapesDrawn, engine.Scene.Name);
            int n = Math.Max(1, o.BenchFrames);
            Console.WriteLine($"desktop_window_bytes_per_frame: {windowBytes / n}");
            Console.WriteLine($"desktop_game_bytes_per_frame: {gameBytes / n}");
        }

        audio.Dispose();
        ui.Dispose();
        scene3d.Dispose();
        textures.Dispose();
        CloseWindow();
        return exit;
    }

    const int BenchWarmup = 30;

    static void Report(double[] frame, double[] game, double[] draw, int shapes, string scene)
    {
        static double Median(double[] a)
        {
            var s = a.AsSpan(BenchWarmup).ToArray();
            Array.Sort(s);
            return s.Length == 0 ? 0 : s[s.Length / 2];
        }
        double mf = Median(frame), mg = Median(game), md = Median(draw);
        Console.WriteLine($"desktop_fps: {(mf > 0 ? 1.0 / mf : 0):0.0}");
        Console.WriteLine($"desktop_frame_ms: {mf * 1000:0.00}");
        Console.WriteLine($"desktop_game_ms: {mg * 1000:0.00}");
        Console.WriteLine($"desktop_submit_ms: {md * 1000:0.00}");
        Console.WriteLine($"desktop_present_ms: {(mf - mg - md) * 1000:0.00}");
        Console.WriteLine($"desktop_scene: {scene} ({shapes} shapes)");
    }

    static unsafe bool SaveScreen(string path)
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

    static string PrefsPath()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        var dir = Path.Combine(home, "football");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "prefs.json");
    }
}
