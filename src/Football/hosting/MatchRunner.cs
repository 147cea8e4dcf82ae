using System.Diagnostics;
using System.Text.Json.Serialization;
using System.Text.Json;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Net;
using Football.Platform;
using Football.Recording;

namespace Football.Hosting;

public sealed class MatchRunOptions
{
    /// <summary>Game seconds to play at most; the run also ends at full time.</summary>
    public float Seconds = 900f;
    public int Seed = 1;
    /// <summary>Where the JSON report goes; none: not written.</summary>
    public string ReportPath;
    /// <summary>The bot plays the home side with the keys a person uses.</summary>
    public bool Bot;
    /// <summary>With <see cref="Bot"/>: the bot plays as a person at a keyboard.</summary>
    public bool KeyboardBot;
    /// <summary>The bots by side and seat; none: <see cref="Bot"/> alone for the home side.</summary>
    public BotLineUp Bots;
    public string Scene = SceneNames.FootballMatch;
    /// <summary>Preference file to play with; none: a fresh temporary store (every default).</summary>
    public string PrefsPath;
    /// <summary>The stored level of the computer side ("Easy", "Medium", "Hard"); none: the store's own.</summary>
    public string Difficulty;
    /// <summary>The two teams ("Local", "Visit"); none: the store's own.</summary>
    public string Home, Away;
    /// <summary>The kind of match ("KindCompetition": "Cup" plays extra time when level); none: the store's own.</summary>
    public string Kind;
    /// <summary>Real minutes of play for 90 clock minutes; 0: the store's own.</summary>
    public int MatchMinutes;
    public float FrameTime = 1f / 60f;
    /// <summary>Without the bot: seconds a user-taken kick-off, corner or throw-in waits before the runner taps pass for
    /// the absent user. With the bot the runner presses nothing: the bot takes its restarts itself.</summary>
    public float UserCornerPatience = 1.5f;
    /// <summary>Off: every animation poses every bone every frame, as if each frame were drawn.</summary>
    public bool PoseOnDemand = true;
    /// <summary>Called after every frame (a survey watching the match).</summary>
    public Action<Engine> AfterFrame;
    /// <summary>A match file to play back instead of a new match: its seed, settings and input, no bot.</summary>
    public MatchFile Replay;
    /// <summary>Where the match file of the run goes; none: not written.</summary>
    public string RecordPath;
}

public class MatchReport
{
    [JsonPropertyName("clock")] public string Clock { get; set; } = "00:00";
    [JsonPropertyName("halves")] public int Halves { get; set; }
    [JsonPropertyName("score_local")] public int ScoreLocal { get; set; }
    [JsonPropertyName("score_visiting")] public int ScoreVisiting { get; set; }
    [JsonPropertyName("goal_player")] public int GoalPlayer { get; set; }
    [JsonPropertyName("goal_other")] public int GoalOther { get; set; }
    [JsonPropertyName("shots_on_target_local")] public int ShotsOnTargetLocal { get; set; }
    [JsonPropertyName("shots_on_target_visiting")] public int ShotsOnTargetVisiting { get; set; }
    [JsonPropertyName("possession_local")] public double PossessionLocal { get; set; }
    [JsonPropertyName("possession_visiting")] public double PossessionVisiting { get; set; }
    [JsonPropertyName("corners")] public int Corners { get; set; }
    [JsonPropertyName("throw_ins")] public int ThrowIns { get; set; }
    [JsonPropertyName("goal_kicks")] public int GoalKicks { get; set; }
    [JsonPropertyName("kick_offs")] public int KickOffs { get; set; }
    [JsonPropertyName("near_ball_home")] public double NearBallHome { get; set; }
    [JsonPropertyName("near_ball_away")] public double NearBallAway { get; set; }
    [JsonPropertyName("kick_offs_watched")] public int KickOffsWatched { get; set; }
    [JsonPropertyName("kick_offs_kept")] public int KickOffsKept { get; set; }
    [JsonPropertyName("goal_kick_distance")] public double GoalKickDistance { get; set; }
    [JsonPropertyName("goal_kicks_to_mate")] public int GoalKicksToMate { get; set; }
    [JsonPropertyName("largest_camera_step")] public double LargestCameraStep { get; set; }
    [JsonPropertyName("longest_stick_dead")] public double LongestStickDead { get; set; }
    [JsonPropertyName("longest_untouched")] public double LongestUntouched { get; set; }
    [JsonPropertyName("restarts_awarded")] public int RestartsAwarded { get; set; }
    [JsonPropertyName("restarts_taken")] public int RestartsTaken { get; set; }
    [JsonPropertyName("restarts_against_last_touch")] public int RestartsAgainstLastTouch { get; set; }
    [JsonPropertyName("throw_ins_left_outside")] public int ThrowInsLeftOutside { get; set; }
    [JsonPropertyName("balls_inside_post_or_body")] public int BallsInsidePostOrBody { get; set; }
    [JsonPropertyName("keeper_held_over_line")] public int KeeperHeldOverLine { get; set; }
    [JsonPropertyName("goals_watched")] public int GoalsWatched { get; set; }
    [JsonPropertyName("goals_whole_ball_over")] public int GoalsWholeBallOver { get; set; }
    [JsonPropertyName("passes_local")] public int PassesLocal { get; set; }
    [JsonPropertyName("passes_visiting")] public int PassesVisiting { get; set; }
    [JsonPropertyName("passes_completed_local")] public int PassesCompletedLocal { get; set; }
    [JsonPropertyName("passes_completed_visiting")] public int PassesCompletedVisiting { get; set; }
    [JsonPropertyName("crosses_local")] public int CrossesLocal { get; set; }
    [JsonPropertyName("crosses_visiting")] public int CrossesVisiting { get; set; }
    [JsonPropertyName("shots_local")] public int ShotsLocal { get; set; }
    [JsonPropertyName("shots_visiting")] public int ShotsVisiting { get; set; }
    /// <summary>Shots of each side by the player's place in its list.</summary>
    [JsonPropertyName("shots_by_player_local")] public List<int> ShotsByPlayerLocal { get; set; } = new();
    [JsonPropertyName("shots_by_player_visiting")] public List<int> ShotsByPlayerVisiting { get; set; } = new();
    [JsonPropertyName("passes_home")] public int PassesHome { get; set; }
    [JsonPropertyName("passes_completed_home")] public int PassesCompletedHome { get; set; }
    [JsonPropertyName("switches")] public int Switches { get; set; }
    [JsonPropertyName("switches_per_minute")] public double SwitchesPerMinute { get; set; }
    [JsonPropertyName("switches_after_pass")] public int SwitchesAfterPass { get; set; }
    [JsonPropertyName("flips")] public int Flips { get; set; }
    [JsonPropertyName("circling_spells")] public int CirclingSpells { get; set; }
    [JsonPropertyName("same_player_frames")] public int SamePlayerFrames { get; set; }
    [JsonPropertyName("switches_to_mate")] public int SwitchesToMate { get; set; }
    [JsonPropertyName("fouls_home")] public int FoulsHome { get; set; }
    [JsonPropertyName("fouls_away")] public int FoulsAway { get; set; }
    [JsonPropertyName("yellow_cards_home")] public int YellowCardsHome { get; set; }
    [JsonPropertyName("yellow_cards_away")] public int YellowCardsAway { get; set; }
    [JsonPropertyName("red_cards_home")] public int RedCardsHome { get; set; }
    [JsonPropertyName("red_cards_away")] public int RedCardsAway { get; set; }
    [JsonPropertyName("penalties_home")] public int PenaltiesHome { get; set; }
    [JsonPropertyName("penalties_away")] public int PenaltiesAway { get; set; }
    [JsonPropertyName("offsides_home")] public int OffsidesHome { get; set; }
    [JsonPropertyName("offsides_away")] public int OffsidesAway { get; set; }
    [JsonPropertyName("advantages_home")] public int AdvantagesHome { get; set; }
    [JsonPropertyName("advantages_away")] public int AdvantagesAway { get; set; }
    [JsonPropertyName("free_kicks_home")] public int FreeKicksHome { get; set; }
    [JsonPropertyName("free_kicks_away")] public int FreeKicksAway { get; set; }
    [JsonPropertyName("computer_free_kicks")] public int ComputerFreeKicks { get; set; }
    [JsonPropertyName("computer_free_kicks_in_time")] public int ComputerFreeKicksInTime { get; set; }
    /// <summary>What the referee gave, per side.</summary>
    public void TakeLaws(LawsTally l)
    {
        FoulsHome = l.FoulsHome; FoulsAway = l.FoulsAway;
        YellowCardsHome = l.YellowsHome; YellowCardsAway = l.YellowsAway;
        RedCardsHome = l.RedsHome; RedCardsAway = l.RedsAway;
        PenaltiesHome = l.PenaltiesHome; PenaltiesAway = l.PenaltiesAway;
        OffsidesHome = l.OffsidesHome; OffsidesAway = l.OffsidesAway;
        AdvantagesHome = l.AdvantagesHome; AdvantagesAway = l.AdvantagesAway;
        FreeKicksHome = l.FreeKicksHome; FreeKicksAway = l.FreeKicksAway;
        ComputerFreeKicks = l.ComputerFreeKicksTaken; ComputerFreeKicksInTime = l.ComputerFreeKicksInTime;
    }

    [JsonIgnore] public int Fouls => FoulsHome + FoulsAway;
    [JsonIgnore] public int YellowCards => YellowCardsHome + YellowCardsAway;
    [JsonIgnore] public int RedCards => RedCardsHome + RedCardsAway;
    [JsonIgnore] public int Penalties => PenaltiesHome + PenaltiesAway;
    [JsonIgnore] public int Offsides => OffsidesHome + OffsidesAway;
    [JsonIgnore] public int Advantages => AdvantagesHome + AdvantagesAway;
    [JsonIgnore] public int FreeKicks => FreeKicksHome + FreeKicksAway;
    [JsonPropertyName("frames")] public long Frames { get; set; }
    [JsonPropertyName("sim_seconds")] public double SimSeconds { get; set; }
    [JsonPropertyName("wall_seconds")] public double WallSeconds { get; set; }
    [JsonPropertyName("exceptions")] public List<string> Exceptions { get; set; } = new();
    /// <summary>Wall seconds from the start of the process to the end of the first frame; not in the file, which
    /// holds only what the match did.</summary>
    [JsonIgnore] public double StartupSeconds { get; set; }
    /// <summary>The run's own match file, when it recorded one.</summary>
    [JsonIgnore] public MatchFile Recorded { get; set; }
    /// <summary>The shoot-out of a cup tie level after extra time, as far as it went; none without one.</summary>
    [JsonIgnore] public ShootOut ShootOut { get; set; }
    /// <summary>A replay that parted from its file: the frame (-1: it kept to it).</summary>
    [JsonIgnore] public int DivergedAtFrame { get; set; } = -1;
}

/// <summary>
/// Plays a whole match with no window at a fixed frame time, as fast as the machine goes: until full time or the
/// given game seconds, pressing the summary's continue at half time, and reports what happened.
/// </summary>
public static class MatchRunner
{
    public static MatchReport Run(MatchRunOptions o)
    {
        var report = new MatchReport();
        var watch = new MatchWatch();
        var wall = Stopwatch.StartNew();
        HeadlessHost host = null;
        try
        {
            host = new HeadlessHost(seed: o.Seed, frameTime: o.FrameTime, prefsPath: o.PrefsPath);
            host.Engine.PoseOnDemand = o.PoseOnDemand;
            var recording = MatchRecording.Of(host.Engine);
            using (o.Replay != null ? MatchRecording.Play(host.Engine, o.Replay) : null)
            {
                if (o.Replay == null)
                {
                    var prefs = host.Prefs;
                    if (o.Difficulty != null) prefs.SetString(PrefKeys.LevelOfDifficulty, o.Difficulty);
                    if (o.Home != null) prefs.SetString(PrefKeys.Local, o.Home);
                    if (o.Away != null) prefs.SetString(PrefKeys.Visit, o.Away);
                    if (o.Kind != null) prefs.SetString(PrefKeys.KindCompetition, o.Kind);
                    if (o.MatchMinutes > 0) prefs.SetInt(PrefKeys.TimeMatch, o.MatchMinutes);
                    recording.NextSeed = o.Seed;
                    recording.RunnerContinues = true;
                    LineUp(o)?.SeatPeople(host.Engine);
                }
                host.Load(o.Replay?.Scene ?? o.Scene);
                Play(host, o, report, watch);
                if (o.Replay != null)
                {
                    recording.CheckEnd();
                    report.DivergedAtFrame = recording.DivergedAt;
                }
                else report.Recorded = recording.Finish();
            }
        }
        catch (Exception e)
        {
            report.Exceptions.Add("runner: " + e);
        }
        finally
        {
            if (host != null)
            {
                Fill(host, report);
                Fill(watch, report);
                host.Dispose();
            }
            report.WallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3);
        }
        if (o.ReportPath != null) WriteJson(report, o.ReportPath);
        if (o.RecordPath != null && report.Recorded != null) AtomicFile.Write(o.RecordPath, report.Recorded.ToBytes());
        return report;
    }

    static void Play(HeadlessHost host, MatchRunOptions o, MatchReport report, MatchWatch watch)
    {
        var replay = o.Replay;
        // A match frozen for good (nobody to unpause it) must not keep the run going.
        long maxFrames = replay != null
            ? replay.Frames + 1
            : (long)Math.Min(Math.Ceiling(o.Seconds / o.FrameTime) * 3 + 600, int.MaxValue);
        var play = new RunnerPlay(host.Engine, o, report, watch);
        host.Run((int)Math.Min(maxFrames, int.MaxValue), drive: play.Drive, watcher: play);
    }

    /// <summary>What the headless runner adds to the host's loop: the bots or the absent user's taps before each
    /// frame, the watch and the half-time continue after it, and the end at full time or the given seconds.</summary>
    sealed class RunnerPlay : ILoopWatcher
    {
        readonly Engine engine;
        readonly MatchRunOptions o;
        readonly MatchReport report;
        readonly MatchWatch watch;
        readonly MatchFacts facts;
        readonly List<BotDriver> bots;
        readonly bool continues;
        int continuedHalf;
        float cornerWait;
        bool tapping;
        Scene seen;
        CoreGame core;

        public RunnerPlay(Engine engine, MatchRunOptions o, MatchReport report, MatchWatch watch)
        {
            this.engine = engine; this.o = o; this.report = report; this.watch = watch;
            facts = engine.State<MatchFacts>();
            bots = o.Replay == null ? LineUp(o)?.Drivers(o.Seed) ?? new List<BotDriver>() : new List<BotDriver>();
            continues = o.Replay == null || o.Replay.RunnerContinues;
        }

        public bool Finished => o.Replay != null ? engine.Tape is not { Ended: false } : facts.Ended || engine.Clock.Time >= o.Seconds;

        public void Drive(Engine _)
        {
            if (engine.Scene != seen) { seen = engine.Scene; core = seen.FindFirst<CoreGame>(); }
            for (int i = 0; i < bots.Count; i++) bots[i].Drive(engine);

            // The absent user's restart: after a while, a tap on pass as a person would give.
            if (tapping) { engine.Input.SetKey(Key.Z, false); tapping = false; }
            if (bots.Count == 0 && core != null && core.WaitingForUser != UserRestart.None)
            {
                cornerWait += o.FrameTime;
                if (cornerWait >= o.UserCornerPatience) { engine.Input.SetKey(Key.Z, true); tapping = true; cornerWait = 0f; }
            }
            else cornerWait = 0f;
        }

        public void Done(int frame)
        {
            watch.Observe(engine);
            if (frame == 0) report.StartupSeconds = SinceProcessStart();
            o.AfterFrame?.Invoke(engine);

            // Every break but the last: half time, and in a cup tie the breaks before and inside extra time.
            if (continues && core != null && !facts.Ended && facts.GameSummaryCallHalfTime && continuedHalf < facts.FullTime)
            {
                continuedHalf = facts.FullTime;
                Continue(engine, core);
            }
        }
    }

    static BotLineUp LineUp(MatchRunOptions o)
        => o.Bots ?? (o.Bot ? new BotLineUp(new[] { new BotEntry(PlaySide.Home, o.KeyboardBot) }) : null);

    static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch { return double.NaN; } // not every platform tells
    }

    /// <summary>The summary's continue: its button when the screen has one, else what the button does.</summary>
    static void Continue(Engine engine, CoreGame core)
    {
        var button = core.ContinueBtn != null && core.ContinueBtn.ActiveInHierarchy ? core.ContinueBtn.GetComponent<UiButton>() : null;
        if (button != null && button.OnClick != null) { button.Click(); return; }
        var hud = engine.Scene.FindFirst<PauseResumeHUD>();
        if (hud != null) { hud.ResumeMatchSummry(); return; }
        core.MatchSummaryPanel?.SetActive(false);
        core.counterpanel?.SetActive(true);
        core.Pausebtn?.SetActive(true);
        engine.State<MatchFacts>().GameSummaryCallHalfTime = false;
        core.StartSecondHalf();
    }

    internal static void Fill(HeadlessHost host, MatchReport r)
    {
        var engine = host.Engine;
        var facts = engine.State<MatchFacts>();
        var core = engine.Scene.FindFirst<CoreGame>(includeInactive: true);
        var clock = core?.scorerTime ?? engine.Scene.FindFirst<ScorerTimeHUD>(includeInactive: true);
        if (clock != null) r.Clock = ScorerTimeHUD.Format(clock.minutes, clock.seconds);
        r.Halves = facts.FullTime;
        r.ShootOut = facts.ShootOut;
        if (core != null)
        {
            r.ScoreLocal = core.score_local;
            r.ScoreVisiting = core.score_visiting;
            r.Corners = facts.Shown(MatchFigure.Corners, core.CornersCount);
            r.ThrowIns = facts.Shown(MatchFigure.ThrowIns, core.ThrowInsCount);
            r.GoalKicks = facts.Shown(MatchFigure.GoalKicks, core.GoalKicksCount);
            r.KickOffs = core.KickOffsCount;
            r.TakeLaws(core.Laws);
        }
        r.GoalPlayer = facts.GoalPlayer;
        r.GoalOther = facts.GoalOther;
        (r.ShotsOnTargetLocal, r.ShotsOnTargetVisiting) = facts.ShownShotsOnTarget;
        var (home, away) = facts.ShownPossession;
        double p = (int)home, q = (int)away;
        if (p + q > 0)
        {
            r.PossessionLocal = Math.Round(p / (p + q) * 100.0, 1);
            r.PossessionVisiting = Math.Round(100.0 - r.PossessionLocal, 1);
        }
        r.Frames = engine.Clock.FrameCount;
        r.SimSeconds = Math.Round(engine.Clock.Time, 3);
        foreach (var e in engine.Exceptions) r.Exceptions.Add(e);
    }

    static void Fill(MatchWatch w, MatchReport r)
    {
        r.NearBallHome = Math.Round(w.MeanNearHome, 3);
        r.NearBallAway = Math.Round(w.MeanNearAway, 3);
        r.KickOffsWatched = w.KickOffs;
        r.KickOffsKept = w.KickOffsKeptByKicker;
        r.GoalKickDistance = Math.Round(w.MeanGoalKickDistance, 2);
        r.GoalKicksToMate = w.GoalKicksToMate;
        r.LargestCameraStep = Math.Round(w.LargestCameraStep, 3);
        r.LongestStickDead = Math.Round(w.LongestStickDead, 3);
        r.LongestUntouched = Math.Round(w.LongestUntouched, 3);
        var laws = w.Laws;
        r.RestartsAwarded = laws.Awarded;
        r.RestartsTaken = laws.Taken;
        r.RestartsAgainstLastTouch = laws.AgainstLastTouch;
        r.ThrowInsLeftOutside = laws.ThrowInsLeftOutside;
        r.BallsInsidePostOrBody = laws.InsidePostOrBody;
        r.KeeperHeldOverLine = laws.KeeperHeldOverLine;
        r.GoalsWatched = laws.Goals;
        r.GoalsWholeBallOver = laws.GoalsWholeOver;
        var play = w.Play;
        r.PassesLocal = play.Passes[0]; r.PassesVisiting = play.Passes[1];
        r.PassesCompletedLocal = play.PassesCompleted[0]; r.PassesCompletedVisiting = play.PassesCompleted[1];
        r.CrossesLocal = play.Crosses[0]; r.CrossesVisiting = play.Crosses[1];
        r.ShotsLocal = play.Shots[0]; r.ShotsVisiting = play.Shots[1];
        r.ShotsByPlayerLocal = new List<int>(play.ShotsByPlayer[0]);
        r.ShotsByPlayerVisiting = new List<int>(play.ShotsByPlayer[1]);
        r.PassesHome = w.HomePasses;
        r.PassesCompletedHome = w.HomePassesCompleted;
        r.Switches = w.Switches;
        r.SwitchesPerMinute = Math.Round(w.SwitchesPerMinute, 2);
        r.SwitchesAfterPass = w.SwitchesAfterPass;
        r.Flips = w.Flips;
        r.CirclingSpells = w.CirclingSpells;
        r.SamePlayerFrames = w.SamePlayerFrames;
        r.SwitchesToMate = w.SwitchesToMate;
    }

    static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    // By the report's own type, so a runner's longer report keeps its extra figures.
    public static string ToJson(MatchReport report) => JsonSerializer.Serialize(report, report.GetType(), json);

    public static MatchReport FromJson(string text) => JsonSerializer.Deserialize<MatchReport>(text, json);

    /// <summary>Written whole or not at all; only the file's own folder is made, and only under an existing parent.</summary>
    public static void WriteJson(MatchReport report, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir) && Directory.Exists(Path.GetDirectoryName(dir))) Directory.CreateDirectory(dir);
        SafeFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(ToJson(report)));
    }
}
