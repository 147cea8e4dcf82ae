/*
 * Turns the program's arguments into one filled Options object, or into one that carries an error
 * text or a help flag. Parse declares the options with their checks, lets System.CommandLine parse
 * the text, copies the typed values over the defaults, and then refuses combinations that do not
 * go together. Checks on a single value run as validators during the parse; checks between options
 * run afterwards and need the copied values. The size and server parsers serve both stages: the
 * validator calls them to judge the text, and the copying step calls them again for the numbers.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Football.Platform;

namespace Football.Desktop;

/// <summary>The program's options: each with its meaning for --help, its checks, and how it fills <see cref="Options"/>.</summary>
public static class CommandLine
{
    static Option<T> Opt<T>(string name, string description, string helpName = null)
        => new(name) { Description = description, HelpName = helpName };

    /// <summary>The option takes whole numbers from <paramref name="min"/> to <paramref name="max"/>; its help says so, and so does the error.</summary>
    static Option<int> Range(Option<int> o, int min, int max)
    {
        // The invariant culture keeps the text, minus sign included, the same on every machine,
        // since it goes into both the help and the error.
        string range = string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");
        // Appended to the description already set, so the option must have its description before
        // it comes here.
        o.Description += $" Range: {range}.";
        // Both ends are allowed: --frames 0 converts, is below 1 and gets the error, while
        // --frames 1 passes. Text that is no number leaves this check silent, so the user does not
        // get a second message about it.
        o.Validators.Add(r => { if (Converted(r, out int v) && (v < min || v > max)) r.AddError($"{o.Name} takes a whole number from {range}"); });
        return o;
    }

    static Option<float> Range(Option<float> o, float min, float max)
    {
        // With a culture that writes decimal commas the lower end of --seconds would read 0,1; the
        // invariant one prints 0.1.
        string range = string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");
        o.Description += $" Range: {range}.";
        // Written as "not inside" rather than "below or above" because NaN fails every comparison:
        // v < min || v > max would let it through, and this form refuses it.
        o.Validators.Add(r => { if (Converted(r, out float v) && !(v >= min && v <= max)) r.AddError($"{o.Name} takes a number from {range}"); });
        return o;
    }

    /// <summary>
    /// MaxFrames bounds each option that counts frames, MaxSeeds the number of matches in a --seeds
    /// run. At 1/60 s a frame, 100,000,000 frames are about 1,666,667 seconds of game time, some 19
    /// days.
    /// </summary>
    public const int MaxFrames = 100_000_000, MaxSeeds = 10_000;
    /// <summary>A day of game time: far past any match, and a frame count that fits.</summary>
    public const float MaxSeconds = 86_400;

    /// <summary>The option's value, when its text converted at all (a text that did not is reported as such).</summary>
    static bool Converted<T>(OptionResult r, out T value)
    {
        // Reading a value whose text did not convert throws InvalidOperationException, and a
        // validator can meet such a value; catching it here lets the range checks step aside
        // instead of ending the parse.
        try { value = r.GetValueOrDefault<T>(); return true; }
        catch (InvalidOperationException) { value = default; return false; }
    }

    /// <summary>
    /// The caller looks at Error and Help before using the rest. A failed parse returns the
    /// defaults plus Error, with all messages joined by "; ". A bad combination returns the fields
    /// already filled in, plus the first rule broken. The parse result is handed out in each case,
    /// since printing the help needs it.
    /// </summary>
    public static Options Parse(string[] args, out ParseResult result)
    {
        var headless = Opt<bool>("--headless", "Run the game loop with no window (a fixed 1/60 s frame time).");
        var frames = Range(Opt<int>("--frames", "Headless: frames to run (default 100).", "N"), 1, MaxFrames);
        // The full int range refuses no whole number; it is given so that the help states it.
        var seed = Range(Opt<int>("--seed", "Seed of the game's random source (default 1): the same seed plays the same match.", "N"), int.MinValue, int.MaxValue);
        var scene = Opt<string>("--scene", "Scene to start in (MainMenu, SelectTeams, Football_Match, Training, ...).", "NAME");
        var smoke = Range(Opt<int>("--smoke", "Open the window, run this many frames at 1/60 s each, then exit.", "FRAMES"), 1, MaxFrames);
        var screenshot = Opt<string>("--screenshot", "With --smoke: save the last frame as this PNG.", "PATH");
        var shotEvery = Range(Opt<int>("--shot-every", "With --smoke and --screenshot: also a numbered PNG every this many frames.", "FRAMES"), 1, MaxFrames);
        var bench = Range(Opt<int>("--bench-frames", "Measure the window: this many frames after a warm-up, uncapped; prints the median frame rate.", "N"), 1, MaxFrames);
        // Zero is inside the range because it means no cap, so it has to stay distinct from an
        // absent option, which keeps the default.
        var fps = Range(Opt<int>("--fps", "Frame-rate cap of the window (default 60; 0: no cap).", "N"), 0, 1000);
        var noVsync = Opt<bool>("--no-vsync", "Do not wait for the display's refresh.");
        var showFps = Opt<bool>("--show-fps", "Draw the frame rate in the corner.");
        var mute = Opt<bool>("--mute", "No sound device: play silently.");
        var verbose = Opt<bool>("--verbose", "Show the game's information lines and the graphics library's own log lines on stderr.");
        var size = Opt<string>("--size", "Window size in pixels (default 1280x720). Range: 64 to 16384 each.", "WxH");
        // Only judges the text and throws the numbers away; they are read again when the options
        // are filled.
        size.Validators.Add(r => { if (!TryParseSize(r.GetValueOrDefault<string>(), out _, out _)) r.AddError("--size needs WIDTHxHEIGHT, each from 64 to 16384"); });
        var prefs = Opt<string>("--prefs", "Preference file to use instead of the one in the user's config folder: a path where nothing is yet, or a preference file of this game.", "PATH");
        prefs.Validators.Add(r =>
        {
            string path = r.GetValueOrDefault<string>();
            // CheckUsable answers null for a usable path and a reason otherwise, and the string
            // pattern matches only the reason.
            if (PrefStore.CheckUsable(path) is string why) r.AddError($"--prefs {Log.Escape(path)}: {why}; it is left as it is");
        });
        var seconds = Range(Opt<float>("--seconds", "Headless match: game seconds to play at most (default 900; the match also ends at full time).", "S"), 0.1f, MaxSeconds);
        var report = Opt<string>("--report", "Headless match: write the JSON report here (its folder is made if its parent exists).", "PATH");
        var bot = Opt<string[]>("--bot", "The bot plays the home side (in a window: a demo match to watch); --bot keyboard: it plays as a person at the keys would; "
            + "--bot home, --bot away, --bot away:keyboard name its side, and repeated they put more bots on (two a side: a co-op of bots).", "[home|away][:keyboard]");
        // Zero values must be allowed so that a bare --bot is valid.
        bot.Arity = ArgumentArity.ZeroOrMore;
        // One --bot takes one value at most, so a second bot needs a second --bot: "--bot home
        // --bot away", not "--bot home away".
        bot.AllowMultipleArgumentsPerToken = false;
        bot.Validators.Add(r =>
        {
            // Works on the raw tokens of all the repeats together, because the line-up is judged
            // as a whole; a bare --bot passes an empty list.
            if (!Football.Hosting.BotLineUp.TryParse(r.Tokens.Select(t => t.Value), out _)) r.AddError(Football.Hosting.BotLineUp.SyntaxHelp);
        });
        var seeds = Range(Opt<int>("--seeds", "Headless: whole matches over seeds 1..N, summarised as a table.", "N"), 1, MaxSeeds);
        var online = Opt<bool>("--online", "Start in the online window, looking for the other player.");
        var server = Opt<string>("--server", "Online: the room service to use, instead of the address in the preferences. Range: ports 1 to 65535.", "HOST:PORT");
        server.Validators.Add(r => { if (!TryParseServer(r.GetValueOrDefault<string>(), out _, out _)) r.AddError("--server needs HOST:PORT (a port from 1 to 65535)"); });
        var replay = Opt<string>("--replay", "Headless: play this match file back (with --report, write its report).", "FILE");
        var record = Opt<string>("--record", "Headless match: also save the match as a match file here.", "FILE");
        var difficulty = Opt<string>("--difficulty", "The computer's strength for the match, instead of the stored level.", "Easy|Medium|Hard");
        difficulty.AcceptOnlyFromAmong("Easy", "Medium", "Hard");
        var cup = Opt<bool>("--cup", "Headless with --bot: a whole cup of eight teams, the bot playing the user's team (drawn from --seed); --report writes every tie and the winner.");
        var camera = Opt<string>("--camera", "The match camera, stored as the Settings choice.", "Broadcast|Close|Wide");
        camera.AcceptOnlyFromAmong(Football.Hud.CameraShot.All.Select(s => s.Name).ToArray());
        // Numbered from 1, which leaves 0 free to mean that no ground was asked for.
        var ground = Range(Opt<int>("--ground", "The ground (as the stadium picker lists them), stored as the choice.", "N"), 1, Football.Scenes.Grounds.Count);
        var light = Opt<string>("--light", "The match light, stored as the choice.", "Day|Dusk|Night");
        light.AcceptOnlyFromAmong(Football.Scenes.Grounds.Lights);
        var skinning = Opt<string>("--skinning", "Where the footballers' bodies are posed: on the graphics card (default) or on the processor, "
            + "as the game does by itself when the card's shader does not build.", "Gpu|Cpu");
        // These spellings are compared again where CpuSkinning is set, so a change here must be
        // made there too.
        skinning.AcceptOnlyFromAmong("Gpu", "Cpu");
        var home = Opt<string>("--home", "Headless match or survey: the home team, instead of the stored one.", "TEAM");
        home.AcceptOnlyFromAmong(Football.Match.PrefKeys.PlayableSheets);
        var away = Opt<string>("--away", "Headless match or survey: the away team, instead of the stored one.", "TEAM");
        away.AcceptOnlyFromAmong(Football.Match.PrefKeys.PlayableSheets);
        var exitWithParent = new Option<bool>("--exit-with-parent") { Hidden = true, Description = "A survey's match: end when the survey's standard input closes." };

        // An option is recognised only if it is in this list. A new one needs its declaration, its
        // place here and a line below that copies its value.
        var root = new RootCommand("Football: a 3D football match for the desktop. With no options it opens the window at the main menu.")
        {
            headless, frames, seed, scene, smoke, screenshot, shotEvery, bench, fps, noVsync, showFps, mute, verbose, size, prefs,
            seconds, report, bot, seeds, online, server, difficulty, camera, ground, light, skinning, replay, record, cup, home, away, exitWithParent,
        };
        // Help is printed by invoking the parse result; nothing else is run that way.
        var parsed = root.Parse(args);
        // The local function and the lambdas below read the parse result, and C# does not let them
        // capture an out parameter, so they use the local variable.
        result = parsed;

        var o = new Options();
        // Leaves before any value is read, since reading one that failed to convert would throw.
        if (parsed.Errors.Count > 0) { o.Error = string.Join("; ", parsed.Errors.Select(e => e.Message)); return o; }
        // --help and --version print and exit 0; nothing else is run that way.
        if (parsed.Action is HelpAction || parsed.GetResult(root.Options.OfType<VersionOption>().First()) is { Implicit: false }) { o.Help = true; return o; }

        // Gives the typed value, or the fallback when the option was not on the command line.
        // Passing the field itself as fallback keeps the default set in Options: without --fps the
        // cap stays as it was, with --fps 0 it becomes 0.
        T Get<T>(Option<T> opt, T fallback) => parsed.GetResult(opt) is { } r && !r.Implicit ? parsed.GetValue(opt) : fallback;
        o.Headless = Get(headless, false);
        o.Frames = Get(frames, o.Frames);
        o.Seed = Get(seed, o.Seed);
        o.Scene = Get(scene, null);
        // Ranges that start at 1 make 0 a clear sign of "not given" here and for ShotEvery,
        // BenchFrames, Seeds and Ground; the combination checks below rely on it.
        o.SmokeFrames = Get(smoke, 0);
        o.Screenshot = Get(screenshot, null);
        o.ShotEvery = Get(shotEvery, 0);
        o.BenchFrames = Get(bench, 0);
        o.FpsCap = Get(fps, o.FpsCap);
        o.VSync = !Get(noVsync, false);
        o.ShowFps = Get(showFps, false);
        o.Mute = Get(mute, false);
        o.Verbose = Get(verbose, false);
        // The text has passed the validator, so this succeeds. Without --size the call is skipped,
        // because it would set both numbers to 0 before parsing.
        if (Get(size, null) is string sz) TryParseSize(sz, out o.Width, out o.Height);
        o.PrefsPath = Get(prefs, null);
        // 0 stands for "not given", as the range starts at 0.1.
        o.Seconds = Get(seconds, 0f);
        o.ReportPath = Get(report, null);
        if (parsed.GetResult(bot) is { Implicit: false } botResult
            && Football.Hosting.BotLineUp.TryParse(botResult.Tokens.Select(t => t.Value), out var lineUp))
        {
            o.Bot = true;
            o.Bots = lineUp;
            // Set only for a line-up that is not shared and whose first bot plays by keyboard.
            // Taking the first entry relies on a successful parse giving at least one, for a bare
            // --bot too.
            o.KeyboardBot = !lineUp.Shared && lineUp.Specs[0].Keyboard;
        }
        o.Seeds = Get(seeds, 0);
        o.Online = Get(online, false);
        if (Get(server, null) is string sv) TryParseServer(sv, out o.ServerHost, out o.ServerPort);
        o.Difficulty = Get(difficulty, null);
        o.Home = Get(home, null);
        o.Away = Get(away, null);
        o.Camera = Get(camera, null);
        o.Ground = Get(ground, 0);
        o.Light = Get(light, null);
        o.CpuSkinning = Get(skinning, "Gpu") == "Cpu";
        o.ExitWithParent = Get(exitWithParent, false);
        o.ReplayPath = Get(replay, null);
        o.RecordPath = Get(record, null);
        o.Cup = Get(cup, false);

        // The first of these options that was typed, in the order of this array and not of the
        // command line, or null. With --report and --frames both given, the message names
        // --frames. The cast on one element gives the array a common element type.
        string headlessOnly = new[] { (frames, "--frames"), (seconds as Option, "--seconds"), (report, "--report"), (seeds, "--seeds"), (record, "--record"), (home, "--home"), (away, "--away") }
            .Where(x => parsed.GetResult(x.Item1) is { Implicit: false }).Select(x => x.Item2).FirstOrDefault();
        string windowOnly = new[] { (smoke as Option, "--smoke"), (bench, "--bench-frames") }
            .Where(x => parsed.GetResult(x.Item1) is { Implicit: false }).Select(x => x.Item2).FirstOrDefault();
        // The first rule that matches wins, so the order decides the message: --cup with --replay
        // gets the cup's text. The path checks come late, so the disk is not asked about a run
        // already refused. In the report rule, --seeds supplies its own reason; otherwise a null
        // from CheckWritable means the path will do.
        if (o.Screenshot != null && o.SmokeFrames == 0) o.Error = "--screenshot goes with --smoke FRAMES";
        else if (o.Cup && !(o.Headless && o.Bot)) o.Error = "--cup goes with --headless --bot (in the window, the cup is under the main menu)";
        else if (o.Cup && (o.Online || o.Seeds > 0 || o.ReplayPath != null || o.RecordPath != null)) o.Error = "--cup plays a cup of its own: no --online, --seeds, --replay or --record";
        // Each of these would otherwise be ignored: a run that plays nothing of what was asked and reports success.
        else if (o.ReplayPath != null && !o.Headless) o.Error = "--replay goes with --headless (in the window, saved matches are under the main menu)";
        else if (o.ReplayPath != null && (o.Bot || o.RecordPath != null || o.Seeds > 0)) o.Error = "--replay plays the file's own input: no --bot, --record or --seeds";
        else if (o.ReplayPath != null && (o.Home != null || o.Away != null)) o.Error = "--replay plays the file's own teams: no --home or --away";
        else if (o.Cup && (o.Home != null || o.Away != null)) o.Error = "--cup draws its own teams: no --home or --away";
        else if (headlessOnly != null && !o.Headless) o.Error = $"{headlessOnly} goes with --headless";
        else if (windowOnly != null && o.Headless) o.Error = $"{windowOnly} opens the window: not with --headless";
        else if (o.ReportPath != null && (o.Seeds > 0 ? "--report is not written by --seeds" : SafeFile.CheckWritable(o.ReportPath)) is string why)
            o.Error = o.Seeds > 0 ? why : $"--report {Log.Escape(o.ReportPath)} cannot be written: {why}";
        else if (o.RecordPath != null && SafeFile.CheckWritable(o.RecordPath) is string recordWhy)
            o.Error = $"--record {Log.Escape(o.RecordPath)} cannot be written: {recordWhy}";
        else if (o.Scene != null)
        {
            // The lookup below finds only what is registered by then, so both registrations must
            // come first. They run only when a scene was named and no earlier rule failed.
            Football.Scenes.SceneCatalog.RegisterAll();
            // A scene named on the command line may be one of the development catalogue.
            Football.Development.LookTestScenes.Register();
            if (!SceneRegistry.TryGet(o.Scene, out _, out _)) o.Error = $"no scene named {o.Scene}";
        }
        return o;
    }

    /// <summary>
    /// WIDTHxHEIGHT with a small x and digits only: "1280x720" gives 1280 and 720, while
    /// "1280X720", "+1280x720" and null give false. On false the numbers may still hold what was
    /// read, as "32x720" leaves 32 and 720, so callers go by the return value.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s?.Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }

    /// <summary>HOST:PORT, also [v6 address]:PORT.</summary>
    public static bool TryParseServer(string s, out string host, out int port)
    {
        host = null; port = 0;
        if (string.IsNullOrWhiteSpace(s)) return false;
        // The last colon parts host from port, since a v6 host has colons of its own: "[a:b]:80"
        // splits at index 5 into "[a:b]" and "80".
        int colon = s.LastIndexOf(':');
        // Refuses a missing colon (-1), an empty host (0) and an empty port (colon at the end).
        if (colon <= 0 || colon == s.Length - 1) return false;
        string h = s[..colon];
        if (h.StartsWith('[') && h.EndsWith(']')) h = h[1..^1];
        // Tested after the brackets are taken off, so that "[]:80" is refused as an empty host.
        if (h.Length == 0 || h.Any(char.IsWhiteSpace)) return false;
        // Digits only, so signs and spaces fail, and a number too large for an int fails as well.
        if (!int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535) return false;
        // Set last, so the host stays null whenever the answer is false; the port may by then hold
        // a refused number.
        host = h;
        return true;
    }
}
