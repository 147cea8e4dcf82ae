using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Football.Match;

namespace Football.Hosting;

/// <summary>
/// Whole matches over many seeds with the bot on: the mean and range of the figures that tell whether a match
/// plays like football, and the checks each level of the computer side must pass. Each seed is its own child
/// process (the match keeps facts in statics), as many at once as the machine has cores; a child plays exactly the
/// match a lone run of that seed plays.
/// </summary>
public static class SeedSurvey
{
    public sealed class Options
    {
        public int Seeds = 20;
        public float Seconds = 900;
        public bool Bot = true;
        /// <summary>The bot plays as a person at a keyboard (eight directions, human reaction times).</summary>
        public bool KeyboardBot;
        /// <summary>The bots by side and seat (a local match of bots); none: one bot alone as above.</summary>
        public BotLineUp Bots;
        /// <summary>"Easy", "Medium" or "Hard"; none: the store's default (Medium).</summary>
        public string Difficulty;
        public int Parallel = Environment.ProcessorCount;
        /// <summary>The teams of every seed; none: the stored ones, or in a versus of bots one team against itself (see <see cref="PlaysEvenSides"/>).</summary>
        public string Home, Away;
    }

    /// <summary>
    /// Bots on both sides and no teams named: a survey of the sides, not of two squads. The default pairing's home
    /// squad is the quicker, and a bot that plays every ball exactly turns that into goals; so each seed's team (the
    /// built-in ones in turn) plays itself.
    /// </summary>
    public static bool PlaysEvenSides(BotLineUp bots, string home, string away)
        => home == null && away == null && bots != null && bots.Specs.Any(s => s.Side == PlaySide.Home) && bots.Specs.Any(s => s.Side == PlaySide.Away);

    public const string EvenSidesNote = "bots on both sides: each seed's team plays itself (name --home and --away for a pairing)";

    /// <summary>The teams seed <paramref name="seed"/> plays with (nulls: the stored ones).</summary>
    public static (string Home, string Away) TeamsOf(Options o, int seed)
    {
        if (!PlaysEvenSides(o.Bots, o.Home, o.Away)) return (o.Home, o.Away);
        var team = PrefKeys.TeamNames[(seed - 1) % PrefKeys.TeamNames.Length];
        return (team, team);
    }

    const string FolderPrefix = "football-survey-";

    /// <summary>
    /// Plays the seeds 1..N. With a launcher (the program's own command with the given arguments) each seed runs in
    /// a child process; without one they run here, one after another. The children end with the survey however it
    /// ends: each watches its standard input, whose other end only the survey holds, and goes when it closes (the
    /// kernel closes it even when the survey is killed outright); a stop signal also ends them at once and removes
    /// the survey's folder. A folder left by a survey that was killed outright is removed by the next survey.
    /// </summary>
    public static List<MatchReport> Run(Options o, Func<IReadOnlyList<string>, ProcessStartInfo> launcher = null)
    {
        var reports = new MatchReport[o.Seeds];
        if (launcher == null)
        {
            for (int seed = 1; seed <= o.Seeds; seed++)
            {
                var (home, away) = TeamsOf(o, seed);
                reports[seed - 1] = MatchRunner.Run(new MatchRunOptions { Seed = seed, Seconds = o.Seconds, Bot = o.Bot, KeyboardBot = o.KeyboardBot, Bots = o.Bots, Difficulty = o.Difficulty, Home = home, Away = away });
            }
            return reports.ToList();
        }
        RemoveStaleFolders();
        var dir = Path.Combine(Path.GetTempPath(), FolderPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var children = new Children();
        void Stop(PosixSignalContext _) { children.EndAll(); RemoveFolder(dir); }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
        try
        {
            Parallel.For(1, o.Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Parallel) },
                seed => reports[seed - 1] = RunChild(o, seed, dir, launcher, children));
        }
        finally
        {
            children.EndAll();
            RemoveFolder(dir);
        }
        return reports.ToList();
    }

    static void RemoveFolder(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes the folders of surveys that are no longer running (killed before they could). Returns how many went.</summary>
    /// <param name="tempFolder">Where surveys keep them; the system's temporary folder by default.</param>
    public static int RemoveStaleFolders(string tempFolder = null)
    {
        int removed = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(tempFolder ?? Path.GetTempPath(), FolderPrefix + "*"))
            {
                string rest = Path.GetFileName(dir)[FolderPrefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (Football.Platform.SafeFile.IsRunning(pid)) continue;
                RemoveFolder(dir);
                if (!Directory.Exists(dir)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The child's side: ends the process when the survey's end of standard input closes.</summary>
    public static void ExitWhenParentEnds()
    {
        var watch = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            // At once: nobody is left to read the match, and an orderly exit waits on the running frame.
            using var self = Process.GetCurrentProcess();
            self.Kill();
        }) { IsBackground = true, Name = "survey parent watch" };
        watch.Start();
    }

    /// <summary>The survey's running children, so that a stop ends them all.</summary>
    sealed class Children
    {
        readonly HashSet<Process> running = new();
        bool ended;

        public bool Add(Process p) { lock (running) { if (ended) return false; running.Add(p); return true; } }
        public void Remove(Process p) { lock (running) running.Remove(p); }

        public void EndAll()
        {
            Process[] all;
            lock (running) { ended = true; all = running.ToArray(); }
            foreach (var p in all)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
        }
    }

    static MatchReport RunChild(Options o, int seed, string dir, Func<IReadOnlyList<string>, ProcessStartInfo> launcher, Children children)
    {
        string path = Path.Combine(dir, "seed-" + seed.ToString(CultureInfo.InvariantCulture) + ".json");
        var args = new List<string>
        {
            "--headless", "--scene", "Football_Match", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--report", path,
            // Its preferences too live in the survey's folder, so they go with it however the child ends.
            "--prefs", Path.ChangeExtension(path, ".prefs.json"),
        };
        if (o.Bots != null) foreach (var b in o.Bots.Specs) { args.Add("--bot"); args.Add(b.ToString()); }
        else if (o.Bot) { args.Add("--bot"); if (o.KeyboardBot) args.Add(BotKinds.Keyboard); }
        if (o.Difficulty != null) { args.Add("--difficulty"); args.Add(o.Difficulty); }
        var (home, away) = TeamsOf(o, seed);
        if (home != null) { args.Add("--home"); args.Add(home); }
        if (away != null) { args.Add("--away"); args.Add(away); }
        args.Add("--exit-with-parent");
        var psi = launcher(args);
        psi.UseShellExecute = false;
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var failed = new MatchReport();
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the survey could not start a match");
        if (!children.Add(child))
        {
            child.Kill(entireProcessTree: true);
            failed.Exceptions.Add($"seed {seed}: the survey was stopped");
            return failed;
        }
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        children.Remove(child);
        if (File.Exists(path)) return MatchRunner.FromJson(File.ReadAllText(path));
        failed.Exceptions.Add($"seed {seed}: no report (exit {child.ExitCode}) {stderr.Result.Trim()}");
        return failed;
    }

    public static string Table(List<MatchReport> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | mean | min | max |");
        sb.AppendLine("|---|---|---|---|");
        void Line(string name, Func<MatchReport, double> f, string format = "0.0", Func<MatchReport, bool> counts = null)
        {
            var of = counts == null ? rows : rows.Where(counts).ToList();
            if (of.Count == 0) of = rows;
            double mean = of.Average(f), min = of.Min(f), max = of.Max(f);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {mean.ToString(format, CultureInfo.InvariantCulture)} | {min:0.##} | {max:0.##} |"));
        }
        Line("goals home", r => r.ScoreLocal);
        Line("goals away", r => r.ScoreVisiting);
        Line("shots on target home", r => r.ShotsOnTargetLocal);
        Line("shots on target away", r => r.ShotsOnTargetVisiting);
        Line("possession home %", r => r.PossessionLocal);
        Line("possession away %", r => r.PossessionVisiting);
        Line("passes home", r => r.PassesLocal);
        Line("passes away", r => r.PassesVisiting);
        Line("pass completion home %", r => Share(r.PassesCompletedLocal, r.PassesLocal), counts: r => r.PassesLocal > 0);
        Line("pass completion away %", r => Share(r.PassesCompletedVisiting, r.PassesVisiting), counts: r => r.PassesVisiting > 0);
        Line("shots home", r => r.ShotsLocal);
        Line("shots away", r => r.ShotsVisiting);
        Line("top shooter share %", r => Math.Max(TopShare(r.ShotsByPlayerLocal), TopShare(r.ShotsByPlayerVisiting)));
        Line("crosses home", r => r.CrossesLocal);
        Line("crosses away", r => r.CrossesVisiting);
        Line("switches per minute", r => r.SwitchesPerMinute, "0.00");
        Line("switches within 1 s of a pass", r => r.SwitchesAfterPass);
        Line("a-b-a flips", r => r.Flips);
        Line("circling spells", r => r.CirclingSpells);
        Line("frames two people steer one player", r => r.SamePlayerFrames);
        Line("switches to a team-mate person's player", r => r.SwitchesToMate);
        Line("corners", r => r.Corners);
        Line("throw-ins", r => r.ThrowIns);
        Line("goal kicks", r => r.GoalKicks);
        Line("fouls", r => r.Fouls);
        Line("yellow cards", r => r.YellowCards, "0.00");
        Line("red cards", r => r.RedCards, "0.00");
        Line("penalties", r => r.Penalties, "0.00");
        Line("offsides", r => r.Offsides);
        Line("advantages", r => r.Advantages);
        Line("free kicks", r => r.FreeKicks);
        Line("longest untouched open play (s)", r => r.LongestUntouched);
        Line("field players within 10 m of the ball, home", r => r.NearBallHome, "0.00");
        Line("field players within 10 m of the ball, away", r => r.NearBallAway, "0.00");
        Line("kick-offs", r => r.KickOffsWatched);
        Line("goal-kick length to its landing or first touch (m)", r => r.GoalKickDistance, counts: r => r.GoalKicks > 0);
        Line("largest camera move in a frame (m)", r => r.LargestCameraStep, "0.00");
        Line("longest stick-dead spell (s)", r => r.LongestStickDead, "0.00");
        Line("restarts against the last touch", r => r.RestartsAgainstLastTouch);
        Line("throw-ins left outside", r => r.ThrowInsLeftOutside);
        Line("balls inside a post or body", r => r.BallsInsidePostOrBody);
        Line("keeper-held balls over the line", r => r.KeeperHeldOverLine);
        Line("exceptions", r => r.Exceptions.Count);
        Line("wall seconds", r => r.WallSeconds);
        int kickOffs = rows.Sum(r => r.KickOffsWatched), kept = rows.Sum(r => r.KickOffsKept);
        int goalKicks = rows.Sum(r => r.GoalKicks), toMate = rows.Sum(r => r.GoalKicksToMate);
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| kick-offs first touched by the kicking side | {Share(kept, kickOffs)} % | {kept} of {kickOffs} | |"));
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| goal kicks reaching a team-mate | {Share(toMate, goalKicks)} % | {toMate} of {goalKicks} | |"));
        int awarded = rows.Sum(r => r.RestartsAwarded), taken = rows.Sum(r => r.RestartsTaken);
        int goals = rows.Sum(r => r.GoalsWatched), wholeOver = rows.Sum(r => r.GoalsWholeBallOver);
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| restarts taken % | {Share(taken, awarded)} % | {taken} of {awarded} | |"));
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| goals with the whole ball over the line % | {Share(wholeOver, goals)} % | {wholeOver} of {goals} | |"));
        return sb.ToString();
    }

    /// <summary>
    /// Percentage to one decimal, 2 of 3 giving 66.7. A whole of 0 gives 0, so a survey with no
    /// watched kick-offs fails the 90 % check.
    /// </summary>
    static double Share(int part, int whole) => whole > 0 ? Math.Round(100.0 * part / whole, 1) : 0;

    /// <summary>The share of a side's shots its most frequent shooter took, %.</summary>
    static double TopShare(IReadOnlyList<int> byPlayer) => byPlayer.Count > 0 ? Share(byPlayer.Max(), byPlayer.Sum()) : 0;

    /// <summary>Each player's shots summed over the survey, by his place in his side's list.</summary>
    static List<int> ShotsOverSurvey(List<MatchReport> rows, Func<MatchReport, List<int>> side)
    {
        var sum = new List<int>();
        foreach (var r in rows)
        {
            var of = side(r) ?? new List<int>();
            for (int i = 0; i < of.Count; i++) { while (sum.Count <= i) sum.Add(0); sum[i] += of[i]; }
        }
        return sum;
    }

    /// <summary>
    /// Bound is only the text shown; Ok is worked out separately, so a changed limit must be edited
    /// in both.
    /// </summary>
    public readonly record struct Check(string Name, double Value, string Bound, bool Ok);

    /// <summary>
    /// What every level must show, and the strength the level is meant to have against the bot; against the keyboard
    /// bot, the goals a person at the keys should manage.
    /// </summary>
    public static List<Check> Checks(List<MatchReport> rows, string difficulty, bool keyboardBot = false)
    {
        var c = new List<Check>();
        double margin = rows.Average(r => r.ScoreLocal - r.ScoreVisiting);
        double possession = rows.Average(r => r.PossessionLocal);
        double goals = rows.Average(r => r.ScoreLocal);
        if (keyboardBot) switch (difficulty ?? "Medium")
        {
            case "Easy": c.Add(new("keyboard bot's goals", goals, ">= 2", goals >= 2)); break;
            case "Hard": break;
            default: c.Add(new("keyboard bot's goals", goals, ">= 0.7", goals >= 0.7)); break;
        }
        else switch (difficulty ?? "Medium")
        {
            case "Easy": c.Add(new("bot's goal margin", margin, ">= 3", margin >= 3)); break;
            case "Hard":
                c.Add(new("bot's goal margin", margin, "-1 .. 1", margin >= -1 && margin <= 1));
                c.Add(new("bot's possession %", possession, "<= 60", possession <= 60));
                break;
            default: c.Add(new("bot's goal margin", margin, "1 .. 4", margin >= 1 && margin <= 4)); break;
        }
        double passesAway = rows.Average(r => r.PassesVisiting), passesHome = rows.Average(r => r.PassesLocal);
        double completionAway = Share(rows.Sum(r => r.PassesCompletedVisiting), rows.Sum(r => r.PassesVisiting));
        c.Add(new("computer's passes per match", passesAway, ">= 40", passesAway >= 40));
        c.Add(new("computer's pass completion %", completionAway, "65 .. 85", completionAway >= 65 && completionAway <= 85));
        c.Add(new("bot's passes per match", passesHome, ">= 25", passesHome >= 25));
        double shots = rows.Average(r => r.ShotsLocal + r.ShotsVisiting);
        c.Add(new("shots per match, both sides", shots, "10 .. 30", shots >= 10 && shots <= 30));
        double topHome = TopShare(ShotsOverSurvey(rows, r => r.ShotsByPlayerLocal));
        double topAway = TopShare(ShotsOverSurvey(rows, r => r.ShotsByPlayerVisiting));
        c.Add(new("top shooter share of the bot's shots %", topHome, "<= 40", topHome <= 40));
        c.Add(new("top shooter share of the computer's shots %", topAway, "<= 40", topAway <= 40));
        if (difficulty == "Hard")
        {
            double goalsPerMatch = rows.Average(r => r.ScoreLocal + r.ScoreVisiting);
            c.Add(new("goals per match", goalsPerMatch, "2 .. 5", goalsPerMatch >= 2 && goalsPerMatch <= 5));
        }
        if ((difficulty ?? "Medium") == "Medium")
        {
            double corners = rows.Average(r => r.Corners), throwIns = rows.Average(r => r.ThrowIns), goalKicks = rows.Average(r => r.GoalKicks);
            c.Add(new("corners per match", corners, ">= 3", corners >= 3));
            c.Add(new("throw-ins per match", throwIns, ">= 8", throwIns >= 8));
            c.Add(new("goal kicks per match", goalKicks, ">= 4", goalKicks >= 4));
        }
        AddPlayAndLaws(c, rows);
        return c;
    }

    /// <summary>What every match must show whoever plays it: players not crowding the ball, kick-offs kept, the stick
    /// moving sanely, the camera steady, the laws kept, no exception.</summary>
    /// <param name="computerPlays">A side is the computer's: the referee's figures per match apply (its presser
    /// commits the fouls; bots, like people, play the ball and never slide in from behind).</param>
    /// <param name="morePeopleHome">People on a side beyond the first: each steers a player of his own toward the
    /// ball, so the side's bound of players near it is that many higher.</param>
    /// <summary>Field players of a side within 10 m of the ball, on average, at most.</summary>
    const int NearBall = 3;

    static void AddPlayAndLaws(List<Check> c, List<MatchReport> rows, bool computerPlays = true, int morePeopleHome = 0, int morePeopleAway = 0)
    {
        double nearHome = rows.Average(r => r.NearBallHome), nearAway = rows.Average(r => r.NearBallAway);
        int boundHome = NearBall + morePeopleHome, boundAway = NearBall + morePeopleAway;
        c.Add(new("field players near the ball, home", nearHome, "<= " + boundHome, nearHome <= boundHome));
        c.Add(new("field players near the ball, away", nearAway, "<= " + boundAway, nearAway <= boundAway));
        int kickOffs = rows.Sum(r => r.KickOffsWatched), kept = rows.Sum(r => r.KickOffsKept);
        double keptShare = Share(kept, kickOffs);
        c.Add(new("kick-offs kept by the kicking side %", keptShare, ">= 90", keptShare >= 90));
        double camera = rows.Max(r => r.LargestCameraStep);
        int afterPass = rows.Sum(r => r.SwitchesAfterPass), flips = rows.Sum(r => r.Flips);
        c.Add(new("switches within 1 s of a pass", afterPass, "0", afterPass == 0));
        c.Add(new("a-b-a flips", flips, "0", flips == 0));
        int circling = rows.Max(r => r.CirclingSpells);
        c.Add(new("circling spells in a match", circling, "<= 1", circling <= 1));
        c.Add(new("largest camera move in a frame (m)", camera, "<= 1.5", camera <= 1.5 + 1e-3));
        int awarded = rows.Sum(r => r.RestartsAwarded), taken = rows.Sum(r => r.RestartsTaken);
        double takenShare = awarded > 0 ? Share(taken, awarded) : 100;
        c.Add(new("restarts taken %", takenShare, "100", taken == awarded));
        int against = rows.Sum(r => r.RestartsAgainstLastTouch);
        c.Add(new("restarts against the last touch", against, "0", against == 0));
        int goalsSeen = rows.Sum(r => r.GoalsWatched), wholeOver = rows.Sum(r => r.GoalsWholeBallOver);
        double wholeShare = goalsSeen > 0 ? Share(wholeOver, goalsSeen) : 100;
        c.Add(new("goals with the whole ball over the line %", wholeShare, "100", wholeOver == goalsSeen));
        int keeperOver = rows.Sum(r => r.KeeperHeldOverLine);
        c.Add(new("keeper-held balls over the line", keeperOver, "0", keeperOver == 0));
        int leftOutside = rows.Sum(r => r.ThrowInsLeftOutside);
        c.Add(new("throw-ins left outside", leftOutside, "0", leftOutside == 0));
        int inside = rows.Sum(r => r.BallsInsidePostOrBody);
        c.Add(new("balls inside a post or body", inside, "0", inside == 0));
        double fouls = rows.Average(r => r.Fouls), yellows = rows.Average(r => r.YellowCards), reds = rows.Average(r => r.RedCards);
        double penalties = rows.Average(r => r.Penalties), offsides = rows.Average(r => r.Offsides);
        if (computerPlays)
        {
            c.Add(new("fouls", fouls, "4 .. 20", fouls >= 4 && fouls <= 20));
            c.Add(new("yellow cards", yellows, "0.5 .. 4", yellows >= 0.5 && yellows <= 4));
        }
        c.Add(new("red cards", reds, "<= 0.3", reds <= 0.3));
        if (computerPlays)
        {
            c.Add(new("penalties", penalties, "0.05 .. 0.6", penalties >= 0.05 && penalties <= 0.6));
            c.Add(new("offsides", offsides, "0.5 .. 6", offsides >= 0.5 && offsides <= 6));
        }
        int computerFreeKicks = rows.Sum(r => r.ComputerFreeKicks), inTime = rows.Sum(r => r.ComputerFreeKicksInTime);
        double inTimeShare = computerFreeKicks > 0 ? Share(inTime, computerFreeKicks) : 100;
        c.Add(new("computer free kicks taken within 6 s %", inTimeShare, "100", inTime == computerFreeKicks));
        int exceptions = rows.Sum(r => r.Exceptions.Count);
        c.Add(new("exceptions", exceptions, "0", exceptions == 0));
    }

    /// <summary>
    /// A local match of bots: bots on both sides at one level are an even match (margin within 1.5 goals on average,
    /// possession 40-60 %); two people of a side never steer one player nor take each other's.
    /// </summary>
    public static List<Check> LocalChecks(List<MatchReport> rows, BotLineUp bots)
    {
        var c = new List<Check>();
        bool home = bots.Specs.Any(s => s.Side == PlaySide.Home), away = bots.Specs.Any(s => s.Side == PlaySide.Away);
        if (home && away)
        {
            double margin = rows.Average(r => r.ScoreLocal - r.ScoreVisiting);
            double possession = rows.Average(r => r.PossessionLocal);
            c.Add(new("home's goal margin", margin, "-1.5 .. 1.5", Math.Abs(margin) <= 1.5));
            c.Add(new("home's possession %", possession, "40 .. 60", possession >= 40 && possession <= 60));
        }
        int same = rows.Sum(r => r.SamePlayerFrames), toMate = rows.Sum(r => r.SwitchesToMate);
        c.Add(new("frames two people of a side steer one player", same, "0", same == 0));
        c.Add(new("switches to a team-mate person's player", toMate, "0", toMate == 0));
        int homeBots = bots.Specs.Count(s => s.Side == PlaySide.Home), awayBots = bots.Specs.Count(s => s.Side == PlaySide.Away);
        AddPlayAndLaws(c, rows, computerPlays: !(home && away), Math.Max(0, homeBots - 1), Math.Max(0, awayBots - 1));
        return c;
    }

    /// <summary>
    /// Values are rounded for print after Ok was decided, so a possession of 60.004 shows as 60
    /// beside NO.
    /// </summary>
    public static string ChecksTable(List<Check> checks)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| check | value | bound | ok |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var k in checks)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {k.Name} | {k.Value:0.##} | {k.Bound} | {(k.Ok ? "yes" : "NO")} |"));
        return sb.ToString();
    }
}
