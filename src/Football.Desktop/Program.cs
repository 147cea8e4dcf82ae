using System.Globalization;
using Football.Hosting;
using Football.Platform;

namespace Football.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var opts = Options.Parse(args);
        if (opts.Error != null) { Console.Error.WriteLine(opts.Error); Console.Error.WriteLine(Options.Usage); return 2; }
        if (opts.Help) { Console.WriteLine(Options.Usage); return 0; }
        Football.Match.TeamCatalog.InstallUserTeams();
        if (opts.Headless && opts.Online) return OnlineRun(opts);
        if (opts.Headless && opts.Seeds > 0) return Survey(opts);
        if (opts.Headless && (opts.ReportPath != null || opts.Seconds > 0)) return MatchRun(opts);
        if (opts.Headless) return HeadlessRun(opts);
        return WindowHost.Run(opts);
    }

    /// <summary>
    /// The scene a plain start opens: the main menu, else the match, else the look test. The game's boot
    /// (scene catalog and content) runs in the host's constructor, the same call for the window and headless runs.
    /// </summary>
    public static string StartScene()
    {
        Football.Scenes.SceneCatalog.RegisterAll();
        foreach (var name in new[] { "MainMenu", "Football_Match", TestSceneBuilder.LookTest })
            if (SceneRegistry.TryGet(name, out _, out _)) return name;
        return Football.Scenes.SceneCatalog.Empty;
    }

    /// <summary>A whole match with no window, as fast as the machine goes, written as a JSON report.</summary>
    static int MatchRun(Options o)
    {
        var report = MatchRunner.Run(new MatchRunOptions
        {
            Scene = o.Scene ?? "Football_Match",
            Seconds = o.Seconds > 0 ? o.Seconds : 900,
            Seed = o.Seed,
            Bot = o.Bot,
            ReportPath = o.ReportPath,
            PrefsPath = o.PrefsPath,
        });
        Console.WriteLine($"match: {report.Clock}, {report.ScoreLocal}-{report.ScoreVisiting}, {report.Frames} frames in {report.WallSeconds} s, first frame {report.StartupSeconds * 1000:0} ms after start, {report.Exceptions.Count} exceptions");
        return report.Exceptions.Count == 0 ? 0 : 1;
    }

    /// <summary>One side of an online match with no window, the bot at the controls; a JSON report at the end.</summary>
    static int OnlineRun(Options o)
    {
        bool stop = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
        var report = OnlineMatchRunner.Run(new OnlineRunOptions
        {
            ServerHost = o.ServerHost, ServerPort = o.ServerPort, Seconds = o.Seconds > 0 ? o.Seconds : 900, Seed = o.Seed,
            Bot = o.Bot, ReportPath = o.ReportPath, PrefsPath = o.PrefsPath, StopRequested = () => stop,
        });
        Console.WriteLine($"online match: {report.End}, master {report.Master}, {report.Clock}, {report.ScoreLocal}-{report.ScoreVisiting}, opponent left {report.OpponentLeft}, {report.Exceptions.Count} exceptions");
        return report.Exceptions.Count == 0 && report.Matched ? 0 : 1;
    }

    /// <summary>Whole matches over seeds 1..N; prints the figures' mean and range as a table.</summary>
    static int Survey(Options o)
    {
        Log.ConsoleLevel = 3;
        var rows = SeedSurvey.Run(o.Seeds, o.Seconds > 0 ? o.Seconds : 900, o.Bot);
        Console.Write(SeedSurvey.Table(rows));
        return rows.All(r => r.Report.Exceptions.Count == 0) ? 0 : 1;
    }

    static int HeadlessRun(Options o)
    {
        using var host = new HeadlessHost(seed: o.Seed, prefsPath: o.PrefsPath);
        host.Load(o.Scene ?? Football.Scenes.SceneCatalog.Empty);
        host.Run(o.Frames);
        Console.WriteLine($"headless: {o.Frames} frames of {host.Scene.Name}, {host.Engine.Exceptions.Count} exceptions");
        return host.Engine.Exceptions.Count == 0 ? 0 : 1;
    }
}

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    public bool Headless;
    public int Frames = 100;
    public int Seed = 1;
    public string Scene;
    public string Error;
    public bool Help;
    /// <summary>Open the window, run this many frames (fixed 1/60 s steps), save the screenshot, exit.</summary>
    public int SmokeFrames;
    public string Screenshot;
    /// <summary>Measure: this many frames after a warm-up, cap off, then print the median frame rate.</summary>
    public int BenchFrames;
    public int FpsCap = 60;
    public bool VSync = true;
    public bool ShowFps;
    public bool Mute;
    public bool Verbose;
    public int Width = 1280, Height = 720;
    public string PrefsPath;
    /// <summary>Headless match: game seconds to play at most, and where the JSON report goes.</summary>
    public float Seconds;
    public string ReportPath;
    /// <summary>The home side is played by the bot (a demo match to watch, or a headless match).</summary>
    public bool Bot;
    /// <summary>With --smoke: also a numbered screenshot every this many frames.</summary>
    public int ShotEvery;
    /// <summary>Headless: whole matches over seeds 1..N, summarised.</summary>
    public int Seeds;
    /// <summary>Online: look for an opponent at once (headless: play one side of an online match).</summary>
    public bool Online;
    public string ServerHost;
    public int ServerPort;

    public static string NumberedShot(string path, int frame)
    {
        string ext = Path.GetExtension(path);
        return Path.ChangeExtension(path, null) + "-" + frame.ToString("D5", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(ext) ? ".png" : ext);
    }

    public const string Usage =
        "usage: Football.Desktop [--scene NAME] [--seed N] [--fps N] [--no-vsync] [--show-fps] [--mute] [--size WxH] [--prefs PATH]\n" +
        "       Football.Desktop --smoke FRAMES --screenshot PATH [--scene NAME]\n" +
        "       Football.Desktop --bench-frames N [--scene NAME]\n" +
        "       Football.Desktop --headless [--frames N] [--scene NAME] [--seed N]\n" +
        "       Football.Desktop --headless --scene Football_Match --seconds S --seed N --report PATH [--bot]\n" +
        "       Football.Desktop --headless --seeds N [--seconds S] [--bot]   (whole matches over seeds 1..N, summarised)\n" +
        "       Football.Desktop --headless --online --bot [--server HOST:PORT] --seconds S --report PATH\n" +
        "       Football.Desktop --online [--server HOST:PORT] [--bot]   (opens the online window at once)\n" +
        "       Football.Desktop --bot   (a demo match: the bot plays the home side)";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : null;
            bool Count(out int v) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": if (!Count(out o.Frames)) o.Error = "--frames needs a count"; break;
                case "--seed": if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) o.Error = "--seed needs a number"; break;
                case "--scene": o.Scene = Next(); if (o.Scene == null) o.Error = "--scene needs a name"; break;
                case "--smoke": if (!Count(out o.SmokeFrames) || o.SmokeFrames == 0) o.Error = "--smoke needs a frame count"; break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot == null) o.Error = "--screenshot needs a path"; break;
                case "--bench-frames": if (!Count(out o.BenchFrames) || o.BenchFrames == 0) o.Error = "--bench-frames needs a frame count"; break;
                case "--fps": if (!Count(out o.FpsCap)) o.Error = "--fps needs a number (0: no cap)"; break;
                case "--no-vsync": o.VSync = false; break;
                case "--show-fps": o.ShowFps = true; break;
                case "--mute": o.Mute = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--prefs": o.PrefsPath = Next(); if (o.PrefsPath == null) o.Error = "--prefs needs a path"; break;
                case "--size":
                {
                    var s = Next()?.Split('x');
                    if (s == null || s.Length != 2 || !int.TryParse(s[0], out o.Width) || !int.TryParse(s[1], out o.Height) || o.Width < 64 || o.Height < 64)
                        o.Error = "--size needs WIDTHxHEIGHT";
                    break;
                }
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || !(o.Seconds > 0) || float.IsInfinity(o.Seconds)) o.Error = "--seconds needs a positive number";
                    break;
                case "--report": o.ReportPath = Next(); if (o.ReportPath == null) o.Error = "--report needs a path"; break;
                case "--bot": o.Bot = true; break;
                case "--online": o.Online = true; break;
                case "--server": if (!OnlineSession.TryParseServer(Next(), out o.ServerHost, out o.ServerPort)) o.Error = "--server needs HOST:PORT"; break;
                case "--seeds": if (!Count(out o.Seeds) || o.Seeds == 0) o.Error = "--seeds needs a count"; break;
                case "--shot-every": if (!Count(out o.ShotEvery) || o.ShotEvery == 0) o.Error = "--shot-every needs a frame count"; break;
                case "--help": case "-h": o.Help = true; break;
                default: o.Error = $"unknown option {a}"; break;
            }
        }
        if (o.Error == null && o.Screenshot != null && o.SmokeFrames == 0) o.Error = "--screenshot goes with --smoke FRAMES";
        if (o.Error == null && o.Scene != null)
        {
            Football.Scenes.SceneCatalog.RegisterAll();
            if (!SceneRegistry.TryGet(o.Scene, out _, out _)) o.Error = $"no scene named {o.Scene}";
        }
        return o;
    }
}
