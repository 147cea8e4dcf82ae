using System.Diagnostics;
using System.Globalization;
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
        /// <summary>"Easy", "Medium" or "Hard"; none: the store's default (Medium).</summary>
        public string Difficulty;
        public int Parallel = Environment.ProcessorCount;
    }

    /// <summary>
    /// Plays the seeds 1..N. With a launcher (the program's own command with the given arguments) each seed runs in
    /// a child process; without one they run here, one after another.
    /// </summary>
    public static List<MatchReport> Run(Options o, Func<IReadOnlyList<string>, ProcessStartInfo> launcher = null)
    {
        var reports = new MatchReport[o.Seeds];
        if (launcher == null)
        {
            for (int seed = 1; seed <= o.Seeds; seed++)
                reports[seed - 1] = MatchRunner.Run(new MatchRunOptions { Seed = seed, Seconds = o.Seconds, Bot = o.Bot, Difficulty = o.Difficulty });
            return reports.ToList();
        }
        var dir = Path.Combine(Path.GetTempPath(), "football-survey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Parallel.For(1, o.Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Parallel) },
                seed => reports[seed - 1] = RunChild(o, seed, dir, launcher));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return reports.ToList();
    }

    static MatchReport RunChild(Options o, int seed, string dir, Func<IReadOnlyList<string>, ProcessStartInfo> launcher)
    {
        string path = Path.Combine(dir, "seed-" + seed.ToString(CultureInfo.InvariantCulture) + ".json");
        var args = new List<string>
        {
            "--headless", "--scene", "Football_Match", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--report", path,
        };
        if (o.Bot) args.Add("--bot");
        if (o.Difficulty != null) { args.Add("--difficulty"); args.Add(o.Difficulty); }
        var psi = launcher(args);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the survey could not start a match");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        if (File.Exists(path)) return MatchRunner.FromJson(File.ReadAllText(path));
        var failed = new MatchReport();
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
        Line("corners", r => r.Corners);
        Line("throw-ins", r => r.ThrowIns);
        Line("goal kicks", r => r.GoalKicks);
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

    public readonly record struct Check(string Name, double Value, string Bound, bool Ok);

    /// <summary>What every level must show, and the strength the level is meant to have against the bot.</summary>
    public static List<Check> Checks(List<MatchReport> rows, string difficulty)
    {
        var c = new List<Check>();
        double margin = rows.Average(r => r.ScoreLocal - r.ScoreVisiting);
        double possession = rows.Average(r => r.PossessionLocal);
        switch (difficulty ?? "Medium")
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
        double nearHome = rows.Average(r => r.NearBallHome), nearAway = rows.Average(r => r.NearBallAway);
        c.Add(new("field players near the ball, home", nearHome, "<= 3", nearHome <= 3));
        c.Add(new("field players near the ball, away", nearAway, "<= 3", nearAway <= 3));
        int kickOffs = rows.Sum(r => r.KickOffsWatched), kept = rows.Sum(r => r.KickOffsKept);
        double keptShare = Share(kept, kickOffs);
        c.Add(new("kick-offs kept by the kicking side %", keptShare, ">= 90", keptShare >= 90));
        double camera = rows.Max(r => r.LargestCameraStep);
        c.Add(new("largest camera move in a frame (m)", camera, "<= 1.5", camera <= 1.5 + 1e-3));
        int awarded = rows.Sum(r => r.RestartsAwarded), taken = rows.Sum(r => r.RestartsTaken);
        double takenShare = awarded > 0 ? Share(taken, awarded) : 100;
        c.Add(new("restarts taken %", takenShare, "100", taken == awarded));
        int against = rows.Sum(r => r.RestartsAgainstLastTouch);
        c.Add(new("restarts against the last touch", against, "0", against == 0));
        int goals = rows.Sum(r => r.GoalsWatched), wholeOver = rows.Sum(r => r.GoalsWholeBallOver);
        double wholeShare = goals > 0 ? Share(wholeOver, goals) : 100;
        c.Add(new("goals with the whole ball over the line %", wholeShare, "100", wholeOver == goals));
        int keeperOver = rows.Sum(r => r.KeeperHeldOverLine);
        c.Add(new("keeper-held balls over the line", keeperOver, "0", keeperOver == 0));
        int leftOutside = rows.Sum(r => r.ThrowInsLeftOutside);
        c.Add(new("throw-ins left outside", leftOutside, "0", leftOutside == 0));
        int inside = rows.Sum(r => r.BallsInsidePostOrBody);
        c.Add(new("balls inside a post or body", inside, "0", inside == 0));
        int exceptions = rows.Sum(r => r.Exceptions.Count);
        c.Add(new("exceptions", exceptions, "0", exceptions == 0));
        return c;
    }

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
