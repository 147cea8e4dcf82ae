using System.Globalization;
using System.Text;
using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Whole matches over many seeds with the bot on: the mean and range of the figures that tell whether a match
/// plays like football, and the longest stretch of open play in which nobody touched the ball.
/// </summary>
public static class SeedSurvey
{
    public sealed class Row
    {
        public MatchReport Report;
        public double LongestUntouched;
    }

    public static List<Row> Run(int seeds, float seconds = 900, bool bot = true)
    {
        var rows = new List<Row>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            var watch = new UntouchedWatch();
            var report = MatchRunner.Run(new MatchRunOptions { Seed = seed, Seconds = seconds, Bot = bot, AfterFrame = watch.Observe });
            rows.Add(new Row { Report = report, LongestUntouched = watch.Longest });
        }
        return rows;
    }

    public static string Table(List<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | mean | min | max |");
        sb.AppendLine("|---|---|---|---|");
        void Line(string name, Func<Row, double> f)
        {
            double mean = rows.Average(f), min = rows.Min(f), max = rows.Max(f);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {mean:0.0} | {min:0.#} | {max:0.#} |"));
        }
        Line("goals home", r => r.Report.ScoreLocal);
        Line("goals away", r => r.Report.ScoreVisiting);
        Line("shots on target home", r => r.Report.ShotsOnTargetLocal);
        Line("shots on target away", r => r.Report.ShotsOnTargetVisiting);
        Line("possession home %", r => r.Report.PossessionLocal);
        Line("possession away %", r => r.Report.PossessionVisiting);
        Line("corners", r => r.Report.Corners);
        Line("throw-ins", r => r.Report.ThrowIns);
        Line("goal kicks", r => r.Report.GoalKicks);
        Line("longest untouched open play (s)", r => r.LongestUntouched);
        Line("exceptions", r => r.Report.Exceptions.Count);
        Line("wall seconds", r => r.Report.WallSeconds);
        return sb.ToString();
    }

    /// <summary>Game seconds of open play since a player or keeper last had or touched the ball.</summary>
    sealed class UntouchedWatch
    {
        Scene scene;
        CoreGame core;
        Ball ball;
        GameObject lastTouched;
        double run;
        public double Longest;

        public void Observe(Engine e)
        {
            if (e.Scene != scene) { scene = e.Scene; core = scene.FindFirst<CoreGame>(); ball = scene.FindFirst<Ball>(); run = 0; }
            if (core == null || ball == null) return;
            bool touched = ball.owner != null || core.lastTouched != lastTouched;
            lastTouched = core.lastTouched;
            if (core.GetState() != InGameState.PLAYING || touched) { run = 0; return; }
            run += e.Clock.DeltaTime;
            if (run > Longest) Longest = run;
        }
    }
}
