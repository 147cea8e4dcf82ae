using System.Text.Json.Serialization;

namespace Football.Cup;

public enum CupRound { QuarterFinal, SemiFinal, Final }

/// <summary>What a tie played with no window gave: its score, extra time, shoot-out and match file.</summary>
public sealed class TieOutcome
{
    public int HomeGoals, AwayGoals;
    public bool ExtraTime;
    /// <summary>Taken when the tie was still level after extra time; else null.</summary>
    public ShootOut ShootOut;
    public byte[] MatchFile;
}

/// <summary>Plays a tie of the cup with no window; the host hands the game's own in (the engine runs the match).</summary>
public delegate TieOutcome TiePlayer(CupState cup, int tie);

/// <summary>A tie of the cup: two teams, its own seed, and once played its score, extra time and shoot-out.</summary>
public sealed class CupTie
{
    [JsonPropertyName("round")] public CupRound Round { get; set; }
    [JsonPropertyName("home")] public string Home { get; set; }
    [JsonPropertyName("away")] public string Away { get; set; }
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("played")] public bool Played { get; set; }
    [JsonPropertyName("home_goals")] public int HomeGoals { get; set; }
    [JsonPropertyName("away_goals")] public int AwayGoals { get; set; }
    [JsonPropertyName("extra_time")] public bool ExtraTime { get; set; }
    /// <summary>The shoot-out's score; null when none was needed.</summary>
    [JsonPropertyName("shootout_home")] public int? ShootOutHome { get; set; }
    [JsonPropertyName("shootout_away")] public int? ShootOutAway { get; set; }
    [JsonPropertyName("winner")] public string Winner { get; set; }
    /// <summary>The match was played to a level score and the user's shoot-out is still to be taken.</summary>
    [JsonPropertyName("shootout_due")] public bool ShootOutDue { get; set; }
    /// <summary>The tie's match file, a name in the cup's folder; empty when none was kept.</summary>
    [JsonPropertyName("match_file")] public string MatchFile { get; set; } = "";

    [JsonIgnore] public bool Ready => Home != null && Away != null;
    public bool Involves(string team) => team != null && (Home == team || Away == team);

    /// <summary>"Spain 1-1 Italy (a.e.t., 4-3 pens)" once played, else "Spain v Italy" (or "to come").</summary>
    public string Line()
    {
        string home = Home ?? "?", away = Away ?? "?";
        if (!Played && !ShootOutDue) return $"{home} v {away}";
        string line = $"{home} {HomeGoals}-{AwayGoals} {away}";
        if (ShootOutHome is int h && ShootOutAway is int a) return line + $" ({h}-{a} pens)";
        return ExtraTime ? line + " (a.e.t.)" : line;
    }

    public void Record(int homeGoals, int awayGoals, bool extraTime, ShootOut shootOut)
    {
        HomeGoals = homeGoals; AwayGoals = awayGoals; ExtraTime = extraTime;
        bool homeWins;
        if (homeGoals != awayGoals) homeWins = homeGoals > awayGoals;
        else
        {
            if (shootOut == null || !shootOut.Decided) throw new InvalidOperationException("a level tie needs a decided shoot-out");
            ShootOutHome = shootOut.HomeGoals; ShootOutAway = shootOut.AwayGoals;
            homeWins = shootOut.HomeWon;
        }
        Winner = homeWins ? Home : Away;
        Played = true;
        ShootOutDue = false;
    }
}

/// <summary>
/// A knockout cup of eight teams: four quarter-finals, two semi-finals, the final. The draw and every tie's seed
/// come from the cup's seed, so the same seed plays the same cup. The user's team is always drawn.
/// </summary>
public sealed class CupState
{
    public const int Teams = 8;
    public const int FileVersion = 1;

    [JsonPropertyName("version")] public int Version { get; set; } = FileVersion;
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("user_team")] public string UserTeam { get; set; }
    /// <summary>A second person's team in local play; null when one person plays.</summary>
    [JsonPropertyName("second_user_team")] public string SecondUserTeam { get; set; }
    [JsonPropertyName("difficulty")] public string Difficulty { get; set; }
    /// <summary>Real minutes of play for 90 clock minutes (the match length).</summary>
    [JsonPropertyName("match_minutes")] public int MatchMinutes { get; set; }
    [JsonPropertyName("ties")] public List<CupTie> Ties { get; set; } = new();

    public static string RoundName(CupRound r) => r switch
    {
        CupRound.QuarterFinal => "Quarter-finals",
        CupRound.SemiFinal => "Semi-finals",
        _ => "Final",
    };

    /// <summary>Draws the cup: the user's team and seven others from <paramref name="pool"/>, in a seeded order.</summary>
    public static CupState Draw(int seed, string userTeam, IReadOnlyList<string> pool, string difficulty, int matchMinutes)
    {
        var others = pool.Where(t => t != userTeam).Distinct().ToList();
        if (others.Count < Teams - 1) throw new ArgumentException($"a cup needs {Teams} teams; there are {others.Count + 1}");
        var random = new Random(seed);
        // A partial shuffle: the first seven places after it are the drawn teams.
        for (int i = 0; i < Teams - 1; i++)
        {
            int j = random.Next(i, others.Count);
            (others[i], others[j]) = (others[j], others[i]);
        }
        var drawn = others.Take(Teams - 1).Append(userTeam).ToList();
        for (int i = drawn.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (drawn[i], drawn[j]) = (drawn[j], drawn[i]);
        }
        var cup = new CupState { Seed = seed, UserTeam = userTeam, Difficulty = difficulty, MatchMinutes = matchMinutes };
        for (int i = 0; i < 7; i++)
        {
            var round = i < 4 ? CupRound.QuarterFinal : i < 6 ? CupRound.SemiFinal : CupRound.Final;
            cup.Ties.Add(new CupTie
            {
                Round = round,
                Home = i < 4 ? drawn[2 * i] : null,
                Away = i < 4 ? drawn[2 * i + 1] : null,
                Seed = TieSeed(seed, i),
            });
        }
        cup.PutUserAtHome();
        return cup;
    }

    /// <summary>Each tie its own seed, by plain arithmetic so it is the same on every machine and run.</summary>
    static int TieSeed(int cupSeed, int tie) => unchecked(cupSeed * 7919 + (tie + 1) * 104729);

    /// <summary>The user's side plays at home, where the controls steer.</summary>
    void PutUserAtHome()
    {
        foreach (var t in Ties)
            if (t.Ready && !t.Played && t.Away == UserTeam) (t.Home, t.Away) = (t.Away, t.Home);
    }

    /// <summary>The tie whose winner goes into tie <paramref name="tie"/> of the next round, and where.</summary>
    static (int Next, bool Home) Onward(int tie) => tie switch
    {
        0 => (4, true), 1 => (4, false), 2 => (5, true), 3 => (5, false),
        4 => (6, true), 5 => (6, false), _ => (-1, false),
    };

    [JsonIgnore] public bool Finished => Ties.Count == 7 && Ties[6].Played;
    [JsonIgnore] public string Winner => Finished ? Ties[6].Winner : null;

    /// <summary>The round being played: the first with a tie still to play.</summary>
    [JsonIgnore] public CupRound? CurrentRound => Ties.FirstOrDefault(t => !t.Played)?.Round;

    /// <summary>The user's match ended level: its score stands, the shoot-out comes next (also after a restart).</summary>
    public void AwaitShootOut(int tie, int goals, bool extraTime)
    {
        var t = Ties[tie];
        t.HomeGoals = t.AwayGoals = goals; t.ExtraTime = extraTime; t.ShootOutDue = true;
    }

    public IEnumerable<int> TiesOf(CupRound round) => Enumerable.Range(0, Ties.Count).Where(i => Ties[i].Round == round);

    /// <summary>The user's tie of the current round, when his team is still in; else -1.</summary>
    public int UserTieNow()
    {
        if (CurrentRound is not CupRound r) return -1;
        foreach (int i in TiesOf(r)) if (Ties[i].Involves(UserTeam) || Ties[i].Involves(SecondUserTeam)) return i;
        return -1;
    }

    public bool IsUserTeam(string team) => team != null && (team == UserTeam || team == SecondUserTeam);

    /// <summary>Records a played tie and sends its winner on.</summary>
    public void Complete(int tie, int homeGoals, int awayGoals, bool extraTime, ShootOut shootOut)
    {
        var t = Ties[tie];
        if (t.Played) throw new InvalidOperationException($"tie {tie} is already played");
        t.Record(homeGoals, awayGoals, extraTime, shootOut);
        var (next, home) = Onward(tie);
        if (next < 0) return;
        if (home) Ties[next].Home = t.Winner; else Ties[next].Away = t.Winner;
        PutUserAtHome();
    }

    /// <summary>Records a tie played with no window, its match file kept in the store (when there is one).</summary>
    public void Complete(int tie, TieOutcome o, CupStore store)
    {
        if (store != null && o.MatchFile != null) Ties[tie].MatchFile = store.SaveTieMatch(tie, o.MatchFile);
        Complete(tie, o.HomeGoals, o.AwayGoals, o.ExtraTime, o.ShootOut);
    }

    /// <summary>Sound enough to resume: seven ties, eight distinct teams drawn, every played tie won by one of its teams.</summary>
    public string Problem()
    {
        if (Version != FileVersion) return $"version {Version}, not {FileVersion}";
        if (Ties is not { Count: 7 }) return "not seven ties";
        if (string.IsNullOrEmpty(UserTeam)) return "no team of the user's";
        var drawn = Ties.Take(4).SelectMany(t => new[] { t.Home, t.Away }).ToList();
        if (drawn.Any(string.IsNullOrEmpty) || drawn.Distinct().Count() != Teams) return "the quarter-finals do not hold eight teams";
        for (int i = 0; i < 7; i++)
        {
            var t = Ties[i];
            if (t.Played && (!t.Ready || (t.Winner != t.Home && t.Winner != t.Away))) return $"tie {i} has no winner of its own";
        }
        return null;
    }
}
