using System.Text.Json.Serialization;
using Football.Match;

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

/// <summary>
/// One person of a cup for two teams at one machine: his seat, and the team he plays for (the home column's people
/// the first team picked, the away column's the second).
/// </summary>
public sealed class CupPerson
{
    [JsonPropertyName("device")] public InputDevice Device { get; set; }
    [JsonPropertyName("pad")] public int Pad { get; set; }
    [JsonPropertyName("second_team")] public bool SecondTeam { get; set; }
    [JsonPropertyName("colour")] public int Colour { get; set; } = -1;

    [JsonIgnore] public InputSeat Seat => new(Device, Pad);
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
    /// <summary>The user's match of this tie kicked off and has not come back with a result yet.</summary>
    [JsonPropertyName("kicked_off")] public bool KickedOff { get; set; }
    /// <summary>Lost by the user's side leaving its match before the end: the other side has it 3-0.</summary>
    [JsonPropertyName("forfeit")] public bool Forfeit { get; set; }
    /// <summary>The tie's match file, a name in the cup's folder; empty when none was kept.</summary>
    [JsonPropertyName("match_file")] public string MatchFile { get; set; } = "";

    [JsonIgnore] public bool Ready => Home != null && Away != null;
    public bool Involves(string team) => team != null && (Home == team || Away == team);

    /// <summary>"Spain 1-1 Italy (4-3 pens)" once played, else "Spain v Italy"; a side still to come reads as
    /// <paramref name="homeToCome"/> / <paramref name="awayToCome"/>.</summary>
    public string Line(string homeToCome = "?", string awayToCome = "?")
    {
        string home = Home ?? homeToCome, away = Away ?? awayToCome;
        if (!Played && !ShootOutDue) return $"{home} v {away}";
        string line = $"{home} {HomeGoals}-{AwayGoals} {away}";
        if (Forfeit) return line + " (forfeit)";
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
        KickedOff = false;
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
    /// <summary>The people of a cup for two teams and their seats; empty when one person plays alone.</summary>
    [JsonPropertyName("people")] public List<CupPerson> People { get; set; } = new();

    public static string RoundName(CupRound r) => r switch
    {
        CupRound.QuarterFinal => "Quarter-finals",
        CupRound.SemiFinal => "Semi-finals",
        _ => "Final",
    };

    /// <summary>Draws the cup: the user's team and seven others from <paramref name="pool"/>, in a seeded order.</summary>
    public static CupState Draw(int seed, string userTeam, IReadOnlyList<string> pool, string difficulty, int matchMinutes,
        string secondUserTeam = null)
    {
        if (secondUserTeam == userTeam) throw new ArgumentException("two people of a cup play for two different teams");
        var users = secondUserTeam == null ? new[] { userTeam } : new[] { userTeam, secondUserTeam };
        var others = pool.Where(t => !users.Contains(t)).Distinct().ToList();
        int needed = Teams - users.Length;
        if (others.Count < needed) throw new ArgumentException($"a cup needs {Teams} teams; there are {others.Count + users.Length}");
        var random = new Random(seed);
        // A partial shuffle: the first places after it are the drawn teams.
        for (int i = 0; i < needed; i++)
        {
            int j = random.Next(i, others.Count);
            (others[i], others[j]) = (others[j], others[i]);
        }
        var drawn = others.Take(needed).Concat(users).ToList();
        for (int i = drawn.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (drawn[i], drawn[j]) = (drawn[j], drawn[i]);
        }
        var cup = new CupState { Seed = seed, UserTeam = userTeam, SecondUserTeam = secondUserTeam, Difficulty = difficulty, MatchMinutes = matchMinutes };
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

    /// <summary>A people's side plays at home, where the controls of one person alone steer; when the two teams of
    /// a cup for two meet, the first picked is at home.</summary>
    void PutUserAtHome()
    {
        foreach (var t in Ties)
            if (t.Ready && !t.Played && (t.Away == UserTeam || IsUserTeam(t.Away) && !IsUserTeam(t.Home))) (t.Home, t.Away) = (t.Away, t.Home);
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

    /// <summary>The people's next tie of the current round still to play (a cup for two may have two); else -1.</summary>
    public int UserTieNow()
    {
        if (CurrentRound is not CupRound r) return -1;
        foreach (int i in TiesOf(r)) if (!Ties[i].Played && IsPeoplesTie(i)) return i;
        return -1;
    }

    public bool IsPeoplesTie(int tie) => Ties[tie].Involves(UserTeam) || Ties[tie].Involves(SecondUserTeam);

    /// <summary>
    /// Who sits at the controls for a tie: each person for the side his team plays (at home against the computer,
    /// home and away when the two teams meet). Empty: one person alone, with the whole keyboard and the first pad.
    /// </summary>
    public List<LocalEntry> LineUpFor(int tie)
    {
        var t = Ties[tie];
        var line = new List<LocalEntry>();
        foreach (var p in People)
        {
            string team = p.SecondTeam ? SecondUserTeam : UserTeam;
            var side = team == t.Home ? PlaySide.Home : team == t.Away ? PlaySide.Away : PlaySide.None;
            if (side != PlaySide.None) line.Add(new LocalEntry(p.Seat, side, p.Colour));
        }
        return line;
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

    /// <summary>The user's side left its match before the end: the tie goes to the other side 3-0.</summary>
    public void Forfeit(int tie)
    {
        var t = Ties[tie];
        bool userHome = IsUserTeam(t.Home);
        t.Forfeit = true;
        Complete(tie, userHome ? 0 : ForfeitGoals, userHome ? ForfeitGoals : 0, false, null);
    }

    public const int ForfeitGoals = 3;

    /// <summary>
    /// The tie's line with a side still to come named by the tie it comes from: "Spain/Italy v France" beside a
    /// known side, "QF 1 winner v QF 2 winner" when both are to come (four names do not fit a line).
    /// </summary>
    public string LineOf(int tie)
    {
        var t = Ties[tie];
        bool bothToCome = t.Home == null && t.Away == null;
        string From(bool home)
        {
            for (int i = 0; i < tie; i++)
                if (Onward(i) == (tie, home))
                    return Ties[i].Ready && !bothToCome ? Ties[i].Home + "/" + Ties[i].Away
                        : (Ties[i].Round == CupRound.QuarterFinal ? "QF " : "SF ") + (i - TiesOf(Ties[i].Round).First() + 1) + " winner";
            return "?";
        }
        return t.Line(t.Home == null ? From(true) : null, t.Away == null ? From(false) : null);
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
        if (!drawn.Contains(UserTeam) || SecondUserTeam != null && (SecondUserTeam == UserTeam || !drawn.Contains(SecondUserTeam))) return "a people's team is not drawn";
        if (People == null || People.Any(p => p == null || p.SecondTeam && SecondUserTeam == null)) return "a person with no team";
        for (int i = 0; i < 7; i++)
        {
            var t = Ties[i];
            if (t.Played && (!t.Ready || (t.Winner != t.Home && t.Winner != t.Away))) return $"tie {i} has no winner of its own";
        }
        return null;
    }
}
