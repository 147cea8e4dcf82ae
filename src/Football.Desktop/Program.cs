using System.Globalization;
using Football.Hosting;
using Football.Platform;

namespace Football.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.UseParentsConsole();
        var opts = CommandLine.Parse(args, out var parsed);
        if (opts.Error != null)
        {
            Console.Error.WriteLine("football: " + opts.Error);
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (opts.Help) return parsed.Invoke();
        if (opts.ExitWithParent) Football.Hosting.SeedSurvey.ExitWhenParentEnds();
        // A player's game keeps its warnings in the data folder; runs for tests and measurements leave it alone.
        if (!opts.Headless && opts.SmokeFrames == 0 && opts.BenchFrames == 0) Log.ToFile(UserFolders.Current.LogFile);
        Football.Match.TeamCatalog.InstallUserTeams();
        if (opts.Headless && opts.Cup) return CupRun(opts);
        if (opts.Headless && opts.Online) return OnlineRun(opts);
        if (opts.Headless && opts.Seeds > 0) return Survey(opts);
        if (opts.Headless && opts.ReplayPath != null) return ReplayRun(opts);
        if (opts.Headless && (opts.ReportPath != null || opts.Seconds > 0 || opts.RecordPath != null)) return MatchRun(opts);
        if (opts.Headless) return HeadlessRun(opts);
        return WindowHost.Run(opts);
    }

    /// <summary>
    /// The scene a plain start opens: the main menu, else the match. The game's boot
    /// (scene catalog and content) runs in the host's constructor, the same call for the window and headless runs.
    /// </summary>
    public static string StartScene()
    {
        Football.Scenes.SceneCatalog.RegisterAll();
        foreach (var name in new[] { "MainMenu", "Football_Match" })
            if (SceneRegistry.TryGet(name, out _, out _)) return name;
        return Football.Scenes.SceneCatalog.Empty;
    }

    /// <summary>A whole cup with no window: every tie's report and the winner.</summary>
    static int CupRun(Options o)
    {
        Football.Hosting.CupReport report = null;
        try
        {
            report = HeadlessCup.Run(new HeadlessCup.Options
            {
                Seed = o.Seed, Difficulty = o.Difficulty ?? Football.Match.PrefKeys.Medium,
            });
            if (o.ReportPath != null) HeadlessCup.WriteReport(report, o.ReportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("cup: " + Log.Escape(e.Message, 400));
            return 1;
        }
        foreach (var t in report.Ties) Console.WriteLine($"{t.Round}: {t.Line}");
        Console.WriteLine($"cup: {report.Winner} won (the bot played {report.UserTeam}), {report.CupSeconds} s");
        return 0;
    }

    /// <summary>A whole match with no window, as fast as the machine goes, written as a JSON report.</summary>
    static int MatchRun(Options o)
    {
        if (!TryRun(o, () => MatchRunner.Run(new MatchRunOptions
        {
            Scene = o.Scene ?? "Football_Match",
            Seconds = o.Seconds > 0 ? o.Seconds : 900,
            Seed = o.Seed,
            Bot = o.Bot,
            KeyboardBot = o.KeyboardBot,
            Bots = o.Bots,
            ReportPath = o.ReportPath,
            PrefsPath = o.PrefsPath,
            Difficulty = o.Difficulty,
            RecordPath = o.RecordPath,
            Home = o.Home,
            Away = o.Away,
        }), out var report)) return 1;
        Console.WriteLine($"match: {report.Clock}, {report.ScoreLocal}-{report.ScoreVisiting}, {report.Frames} frames in {report.WallSeconds} s, first frame {report.StartupSeconds * 1000:0} ms after start, {report.Exceptions.Count} exceptions");
        return report.Exceptions.Count == 0 && report.Frames > 0 ? 0 : 1;
    }

    /// <summary>Runs a match whose report is written at its end; a disk that fills meanwhile is told, not thrown.</summary>
    static bool TryRun<T>(Options o, Func<T> run, out T report)
    {
        try { report = run(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"football: the report could not be written to {Log.Escape(o.ReportPath)}: {Log.Escape(e.Message, 200)}");
            report = default;
            return false;
        }
    }

    /// <summary>A match file played back with no window: its report, or one line saying why it cannot be shown.</summary>
    static int ReplayRun(Options o)
    {
        string name = Path.GetFileName(o.ReplayPath);
        Football.Recording.MatchFile file;
        try { file = Football.Recording.MatchFile.Load(o.ReplayPath); }
        catch (Football.Recording.MatchFileException e)
        {
            Console.Error.WriteLine($"football: {name} {e.Message}");
            return 2;
        }
        var report = MatchRunner.Run(new MatchRunOptions { Replay = file, PrefsPath = o.PrefsPath });
        if (report.DivergedAtFrame >= 0)
        {
            Console.Error.WriteLine($"football: {name} {Football.Recording.MatchPlayback.DivergedMessage(report.DivergedAtFrame)}");
            return 1;
        }
        if (o.ReportPath != null && !TryRun(o, () => { MatchRunner.WriteJson(report, o.ReportPath); return 0; }, out _)) return 1;
        Console.WriteLine($"replay: {report.Clock}, {report.ScoreLocal}-{report.ScoreVisiting}, {report.Frames} frames in {report.WallSeconds} s, {report.Exceptions.Count} exceptions");
        return report.Exceptions.Count == 0 ? 0 : 1;
    }

    /// <summary>One side of an online match with no window, the bot at the controls; a JSON report at the end.</summary>
    static int OnlineRun(Options o)
    {
        bool stop = false;
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
        if (!TryRun(o, () => OnlineMatchRunner.Run(new OnlineRunOptions
        {
            ServerHost = o.ServerHost, ServerPort = o.ServerPort, Seconds = o.Seconds > 0 ? o.Seconds : 900, Seed = o.Seed,
            Bot = o.Bot, ReportPath = o.ReportPath, PrefsPath = o.PrefsPath, StopRequested = () => stop,
        }), out var report)) return 1;
        Console.WriteLine($"online match: {report.End}, master {report.Master}, {report.Clock}, {report.ScoreLocal}-{report.ScoreVisiting}, opponent left {report.OpponentLeft}, {report.Exceptions.Count} exceptions");
        return report.Exceptions.Count == 0 && report.Matched ? 0 : 1;
    }

    /// <summary>
    /// Whole matches over seeds 1..N, one child process per match and as many at once as there are cores; prints the
    /// figures' mean and range and the level's checks. Exit 1 when a match failed or a check is out of its bounds.
    /// </summary>
    static int Survey(Options o)
    {
        Log.ConsoleLevel = 3;
        var rows = SeedSurvey.Run(new SeedSurvey.Options
        {
            Seeds = o.Seeds, Seconds = o.Seconds > 0 ? o.Seconds : 900, Bot = o.Bot, KeyboardBot = o.KeyboardBot, Bots = o.Bots, Difficulty = o.Difficulty,
            Home = o.Home, Away = o.Away,
        }, SelfWith);
        if (SeedSurvey.PlaysEvenSides(o.Bots, o.Home, o.Away)) Console.WriteLine(SeedSurvey.EvenSidesNote);
        Console.Write(SeedSurvey.Table(rows));
        Console.WriteLine();
        var checks = o.Bots is { Shared: true } ? SeedSurvey.LocalChecks(rows, o.Bots) : SeedSurvey.Checks(rows, o.Difficulty, o.KeyboardBot);
        Console.Write(SeedSurvey.ChecksTable(checks));
        return checks.All(c => c.Ok) ? 0 : 1;
    }

    /// <summary>This program again, with other arguments: the apphost as it is, or the runtime with this assembly.</summary>
    static System.Diagnostics.ProcessStartInfo SelfWith(IReadOnlyList<string> args)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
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
    /// <summary>--bot keyboard: the bot plays as a person at the keys would.</summary>
    public bool KeyboardBot;
    /// <summary>The bots named by --bot, each at a seat of its own; one for the home side plays alone.</summary>
    public Football.Hosting.BotLineUp Bots;
    /// <summary>With --smoke: also a numbered screenshot every this many frames.</summary>
    public int ShotEvery;
    /// <summary>Headless: whole matches over seeds 1..N, summarised.</summary>
    public int Seeds;

    public static string NumberedShot(string path, int frame)
    {
        string ext = Path.GetExtension(path);
        return Path.ChangeExtension(path, null) + "-" + frame.ToString("D5", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(ext) ? ".png" : ext);
    }

    /// <summary>Online: the room service to use (HOST:PORT); null for the one in the preferences.</summary>
    public string ServerHost;
    public int ServerPort;
    /// <summary>Start in the online window.</summary>
    public bool Online;
    /// <summary>"Easy", "Medium" or "Hard" for the match; null for the stored level.</summary>
    public string Difficulty;
    /// <summary>Headless: the teams of the match (--home, --away); null: the stored ones.</summary>
    public string Home, Away;
    /// <summary>The match camera to store before the first scene (--camera); null: the stored one.</summary>
    public string Camera;
    /// <summary>The ground (--ground, 1..5) and the light (--light) to store before the first scene; 0 / null: the stored ones.</summary>
    public int Ground;
    public string Light;
    /// <summary>Pose the footballers on the processor rather than the graphics card.</summary>
    public bool CpuSkinning;
    /// <summary>A survey's child: ends when the survey's end of its standard input closes (the survey ended, however).</summary>
    public bool ExitWithParent;
    /// <summary>Headless: a match file to play back; and where a headless match saves its own.</summary>
    public string ReplayPath, RecordPath;
    /// <summary>Headless with the bot: a whole cup.</summary>
    public bool Cup;

    /// <summary>Reads the command line; see <see cref="CommandLine"/>.</summary>
    public static Options Parse(string[] args) => CommandLine.Parse(args, out _);
}
