using System.Text.Json.Serialization;
using Football.Cup;
using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Plays a tie with no window at full speed, by the same rules as a tie in the window: a cup match (extra time
/// when level, then the shoot-out on the pitch) with the bot steering the home side.
/// </summary>
public static class CupTiePlayer
{
    public static TieOutcome Play(CupState cup, int tie) => PlayWithReport(cup, tie).Outcome;

    public static (TieOutcome Outcome, MatchReport Report) PlayWithReport(CupState cup, int tie)
    {
        var t = cup.Ties[tie];
        if (!t.Ready) throw new InvalidOperationException($"tie {tie} has no two teams yet");
        var report = MatchRunner.Run(new MatchRunOptions
        {
            Seed = t.Seed, Bot = true, Home = t.Home, Away = t.Away, Kind = PrefKeys.Cup,
            Difficulty = cup.Difficulty, MatchMinutes = cup.MatchMinutes,
            // Full time after extra time, with every stoppage, comes well inside this.
            Seconds = cup.MatchMinutes * 60f * 3f + 600f,
        });
        if (report.Exceptions.Count > 0) throw new InvalidOperationException($"tie {tie} ({t.Home} v {t.Away}) broke: {report.Exceptions[0]}");
        var outcome = new TieOutcome
        {
            HomeGoals = report.ScoreLocal, AwayGoals = report.ScoreVisiting,
            ExtraTime = report.Halves > MatchHalves.RegularHalves,
            MatchFile = report.Recorded?.ToBytes(),
        };
        if (report.ScoreLocal == report.ScoreVisiting)
        {
            // Settled on the pitch, the bot kicking and keeping for the home side; the seed plays it the same each time.
            if (report.ShootOut is not { Decided: true }) throw new InvalidOperationException($"tie {tie} ({t.Home} v {t.Away}) ended level with no shoot-out winner");
            outcome.ShootOut = report.ShootOut;
        }
        return (outcome, report);
    }

    /// <summary>Plays the tie, keeps its match file, records it in the cup and saves the cup.</summary>
    public static MatchReport PlayAndRecord(CupState cup, int tie, CupStore store)
    {
        var (outcome, report) = PlayWithReport(cup, tie);
        cup.Complete(tie, outcome, store);
        store?.SaveCup(cup);
        return report;
    }
}

public sealed class CupReport
{
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("user_team")] public string UserTeam { get; set; }
    [JsonPropertyName("winner")] public string Winner { get; set; }
    [JsonPropertyName("ties")] public List<CupTieReport> Ties { get; set; } = new();
    [JsonPropertyName("cup_seconds")] public double CupSeconds { get; set; }
}

public sealed class CupTieReport
{
    [JsonPropertyName("round")] public string Round { get; set; }
    [JsonPropertyName("line")] public string Line { get; set; }
    [JsonPropertyName("home")] public string Home { get; set; }
    [JsonPropertyName("away")] public string Away { get; set; }
    [JsonPropertyName("extra_time")] public bool ExtraTime { get; set; }
    [JsonPropertyName("shootout_home")] public int? ShootOutHome { get; set; }
    [JsonPropertyName("shootout_away")] public int? ShootOutAway { get; set; }
    [JsonPropertyName("winner")] public string Winner { get; set; }
    [JsonPropertyName("match")] public MatchReport Match { get; set; }
}

/// <summary>A whole cup with no window: the bot plays the user's team, the engine every tie, round by round.</summary>
public static class HeadlessCup
{
    public sealed class Options
    {
        public int Seed = 1;
        /// <summary>The user's team; none: one drawn from the seed.</summary>
        public string UserTeam;
        public string Difficulty = PrefKeys.Medium;
        public int MatchMinutes = PrefKeys.TimeMatchDefault;
        /// <summary>Where the cup is saved after every tie; none: kept in memory only.</summary>
        public CupStore Store;
        /// <summary>A cup to carry on with instead of a new draw.</summary>
        public CupState Resume;
        /// <summary>Called after each tie (tie index, ties played in all).</summary>
        public Action<int> TiePlayed;
    }

    public static CupReport Run(Options o)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var pool = TeamCatalog.Current.Names;
        string user = o.UserTeam ?? pool[(int)((uint)o.Seed % (uint)pool.Count)];
        var cup = o.Resume ?? CupState.Draw(o.Seed, user, pool, o.Difficulty, o.MatchMinutes);
        o.Store?.SaveCup(cup);
        var report = new CupReport { Seed = cup.Seed, UserTeam = cup.UserTeam };
        var played = new Dictionary<int, MatchReport>();
        for (int i = 0; i < cup.Ties.Count; i++)
        {
            if (cup.Ties[i].Played) continue;
            played[i] = CupTiePlayer.PlayAndRecord(cup, i, o.Store);
            o.TiePlayed?.Invoke(i);
        }
        for (int i = 0; i < cup.Ties.Count; i++)
        {
            var t = cup.Ties[i];
            report.Ties.Add(new CupTieReport
            {
                Round = CupState.RoundName(t.Round), Line = t.Line(), Home = t.Home, Away = t.Away, ExtraTime = t.ExtraTime,
                ShootOutHome = t.ShootOutHome, ShootOutAway = t.ShootOutAway, Winner = t.Winner,
                Match = played.GetValueOrDefault(i),
            });
        }
        report.Winner = cup.Winner;
        o.Store?.AddWinner(new PastWinner(cup.Winner, cup.UserTeam, DateTime.UtcNow));
        o.Store?.RemoveCup(cup);
        report.CupSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3);
        return report;
    }

    static readonly System.Text.Json.JsonSerializerOptions json = new() { WriteIndented = true };

    public static void WriteReport(CupReport report, string path)
        => SafeFile.WriteAtomic(path, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(report, json));
}
