using Football.Match;

namespace Football.Recording;

/// <summary>
/// An engine's match on tape: from the moment a match against the computer is built until full time (or until the
/// player leaves it), the engine's input is recorded with the seed, the settings and the teams; a replay plays such a
/// file back in the same way and checks the match's state against the file's checksums as it goes.
/// </summary>
public sealed class MatchRecording
{
    /// <summary>Frames between two checksums of the match's state: every ten seconds of a match at 60 frames a second.</summary>
    public const int ChecksumEvery = 600;
    /// <summary>Shorter matches (left at once) are not kept.</summary>
    public const int MinimumFrames = 300;

    /// <summary>The seed the next match plays with; none: one is drawn from the engine's random source.</summary>
    public int? NextSeed;
    /// <summary>Set by the headless runner: it presses the half-time continue itself.</summary>
    public bool RunnerContinues;
    /// <summary>Where finished recordings go (the window's saved matches); none: kept only as <see cref="Last"/>.</summary>
    public MatchLibrary Library;
    /// <summary>The last recording finished, and where the library put it.</summary>
    public MatchFile Last { get; private set; }
    public string LastPath { get; private set; }
    /// <summary>The scene the last recording was made in (its summary offers to watch it again).</summary>
    public Scene LastScene { get; private set; }

    /// <summary>The file being played back into this engine, if any.</summary>
    public MatchFile Playing { get; private set; }
    /// <summary>The replay's state parted from the file's at this frame (-1: it has not).</summary>
    public int DivergedAt { get; private set; } = -1;
    public bool Diverged => DivergedAt >= 0;

    Engine engine;
    Scene scene;
    CoreGame core;
    MatchFile file;
    InputTape tape;
    int nextCheck, lastHome, lastAway;

    public static MatchRecording Of(Engine e) => e.State<MatchRecording>();
    public bool Recording => file != null && Playing == null;

    /// <summary>Prefs the match reads at kick-off; a replay puts them back as they were.</summary>
    static readonly string[] TextSettings = { PrefKeys.KindCompetition, PrefKeys.Local, PrefKeys.Visit, PrefKeys.LevelOfDifficulty, PrefKeys.HalfCheck, PrefKeys.ControlMap, PrefKeys.ShootOutFrom };
    static readonly string[] NumberSettings = { PrefKeys.GameStadium, PrefKeys.TimeMatch, PrefKeys.ScoreLocal, PrefKeys.ScoreVisit };

    /// <summary>
    /// The match scene's first step, before anything in it is built: seeds the match and starts its tape (or, when
    /// a file is playing, checks against it).
    /// </summary>
    public static void Begin(Scene scene)
    {
        var rec = Of(scene.Engine);
        if (rec.Recording) rec.Finish();
        rec.Start(scene);
    }

    void Start(Scene s)
    {
        engine = s.Engine; scene = s; core = null;
        lastHome = lastAway = 0;
        if (Playing != null)
        {
            engine.Random.Reseed(Playing.Seed);
            engine.SetClock(Playing.Clock);
            engine.SessionMarks.Clear();
            foreach (var m in Playing.SessionMarks) engine.SessionMarks.Add(m);
            ReadFacts(engine.State<MatchFacts>(), Playing.Facts);
            tape = engine.Tape;
            tape.BeforeFrame = BeforeFrame;
            nextCheck = 0;
            return;
        }
        // A source that has drawn nothing since its seed plays that seed's match (a seeded run); else a fresh one.
        var random = engine.Random;
        int seed = NextSeed ?? (random.DrawsSinceSeed == 0 ? random.Seed : random.Range(1, int.MaxValue));
        NextSeed = null;
        engine.Random.Reseed(seed);
        var prefs = engine.Prefs;
        file = new MatchFile
        {
            Seed = seed, StartedUtc = DateTime.UtcNow, Scene = s.Name, Drawn = engine.Drawn, RunnerContinues = RunnerContinues,
            Clock = engine.ReadClock(), SessionMarks = engine.SessionMarks.Order(StringComparer.Ordinal).ToList(),
            Facts = WriteFacts(engine.State<MatchFacts>()),
            LineUp = engine.State<LocalPlay>().Entries.ToList(),
            HomeTeam = prefs.HasKey(PrefKeys.Local) ? prefs.GetString(PrefKeys.Local) : PrefKeys.DefaultLocalSheet,
            AwayTeam = prefs.HasKey(PrefKeys.Visit) ? prefs.GetString(PrefKeys.Visit) : PrefKeys.DefaultVisitSheet,
        };
        file.HomeSheetPath = TeamSheet.Folder + file.HomeTeam;
        file.HomeSheet = Resources.LoadText(file.HomeSheetPath) ?? "";
        file.AwaySheetPath = TeamSheet.Folder + file.AwayTeam;
        file.AwaySheet = Resources.LoadText(file.AwaySheetPath) ?? "";
        foreach (var key in TextSettings) if (prefs.HasKey(key)) file.Settings.Add(new RecordedSetting(key, null, prefs.GetString(key)));
        foreach (var key in NumberSettings) if (prefs.HasKey(key)) file.Settings.Add(new RecordedSetting(key, prefs.GetInt(key), null));
        tape = engine.Tape = new InputTape { BeforeFrame = BeforeFrame };
    }

    /// <summary>
    /// Plays a file into this engine: its settings go into the engine's preferences, its people take their seats
    /// and its tape becomes the engine's input; the caller then loads the file's scene. Dispose the result afterwards
    /// to put the game's own team sheets and the line-up back.
    /// </summary>
    public static IDisposable Play(Engine engine, MatchFile f)
    {
        if (f.Facts.Length != FactsLength) throw new MatchFileException(MatchFileProblem.Damaged, "is damaged");
        var rec = Of(engine);
        rec.Playing = f;
        rec.DivergedAt = -1;
        return new PlayScope(rec, engine, f);
    }

    sealed class PlayScope : IDisposable
    {
        readonly List<(string Path, string Text)> restore = new();
        readonly LocalPlay play;
        readonly List<LocalEntry> lineUpBefore;
        public PlayScope(MatchRecording rec, Engine e, MatchFile f)
        {
            rec.engine = e;
            play = e.State<LocalPlay>();
            lineUpBefore = play.Entries.ToList();
            play.Set(f.LineUp);
            var prefs = e.Prefs;
            foreach (var key in TextSettings.Concat(NumberSettings)) prefs.DeleteKey(key);
            foreach (var s in f.Settings)
                if (s.Int.HasValue) prefs.SetInt(s.Key, s.Int.Value); else prefs.SetString(s.Key, s.Text ?? "");
            // The sheets the match was played with, where this game's differ (a team of the player's own).
            foreach (var (path, text) in new[] { (f.HomeSheetPath, f.HomeSheet), (f.AwaySheetPath, f.AwaySheet) })
            {
                if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(text)) continue;
                string had = Resources.LoadText(path);
                if (had == text) continue;
                restore.Add((path, had));
                Resources.OverrideText(path, text);
            }
            e.Tape = new InputTape(f.Tape, f.Frames) { AppliesScreenSize = true };
            e.Drawn = f.Drawn;
        }

        public void Dispose()
        {
            foreach (var (path, text) in restore) Resources.OverrideText(path, text);
            play.Set(lineUpBefore);
        }
    }

    /// <summary>Between two frames (the tape's hook): goals, checksums, and the end of the match or of the file.</summary>
    void BeforeFrame(Engine e)
    {
        int done = tape.Frames;
        if (e.Scene != scene)
        {
            if (Recording) Finish();
            return;
        }
        var core = this.core ??= scene.FindFirst<CoreGame>();
        if (core != null && (core.score_local != lastHome || core.score_visiting != lastAway))
        {
            bool home = core.score_local > lastHome;
            lastHome = core.score_local; lastAway = core.score_visiting;
            if (Recording) file.Goals.Add(new RecordedGoal(done, home, Clock(core)));
        }
        if (Playing != null) { Check(done); return; }
        if (done > 0 && done % ChecksumEvery == 0) file.Checksums.Add((done, StateChecksum.Of(scene)));
        if (e.State<MatchFacts>().Ended) Finish();
    }

    void Check(int done)
    {
        var sums = Playing.Checksums;
        while (nextCheck < sums.Count && sums[nextCheck].Frame < done) nextCheck++;
        if (nextCheck >= sums.Count || sums[nextCheck].Frame != done || Diverged) return;
        if (StateChecksum.Of(scene) != sums[nextCheck].Hash) DivergedAt = done;
        nextCheck++;
    }

    /// <summary>The checks a replay makes once its last frame has run (the runner's loop ends between frames).</summary>
    public void CheckEnd()
    {
        if (Playing != null && scene != null && engine.Scene == scene) Check(tape.Frames);
    }

    static readonly int FactsLength = WriteFacts(new MatchFacts()).Length;

    static byte[] WriteFacts(MatchFacts f)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m))
        {
            w.Write(f.StartGame); w.Write(f.GameSummaryCallHalfTime); w.Write(f.GoalPlayer); w.Write(f.GoalOther);
            w.Write(f.TimeValue); w.Write(f.HalfTime); w.Write(f.FullTime); w.Write(f.GetPlayerTime); w.Write(f.GetOpenentTime);
            w.Write(f.OpenentGoalShot); w.Write(f.PlayerGoalShot); w.Write(f.BallPass); w.Write(f.BallShoot); w.Write(f.OpenintPlayerGoalShot);
        }
        return m.ToArray();
    }

    static void ReadFacts(MatchFacts f, byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        f.StartGame = r.ReadBoolean(); f.GameSummaryCallHalfTime = r.ReadBoolean(); f.GoalPlayer = r.ReadInt32(); f.GoalOther = r.ReadInt32();
        f.TimeValue = r.ReadInt32(); f.HalfTime = r.ReadSingle(); f.FullTime = r.ReadInt32(); f.GetPlayerTime = r.ReadSingle(); f.GetOpenentTime = r.ReadSingle();
        f.OpenentGoalShot = r.ReadInt32(); f.PlayerGoalShot = r.ReadInt32(); f.BallPass = r.ReadBoolean(); f.BallShoot = r.ReadBoolean(); f.OpenintPlayerGoalShot = r.ReadBoolean();
    }

    static string Clock(CoreGame core) => core.scorerTime != null ? ScorerTimeHUD.Format(core.scorerTime.minutes, core.scorerTime.seconds) : "";

    /// <summary>Ends the recording: the file is complete, kept as <see cref="Last"/> and saved to the library.</summary>
    public MatchFile Finish()
    {
        if (!Recording) return null;
        var f = file;
        file = null;
        if (engine.Tape == tape) engine.Tape = null;
        f.Frames = tape.Frames;
        f.Tape = tape.ToArray();
        if (engine.Scene == scene)
        {
            f.Checksums.Add((f.Frames, StateChecksum.Of(scene)));
            var core = scene.FindFirst<CoreGame>();
            if (core != null) { f.ScoreHome = core.score_local; f.ScoreAway = core.score_visiting; f.FinalClock = Clock(core); }
            f.Finished = engine.State<MatchFacts>().Ended;
        }
        else { f.ScoreHome = lastHome; f.ScoreAway = lastAway; f.FinalClock = f.Goals.Count > 0 ? f.Goals[^1].Clock : ""; }
        Last = f;
        LastScene = scene;
        LastPath = null;
        if (Library != null && f.Frames >= MinimumFrames) LastPath = Library.Save(f);
        return f;
    }
}
