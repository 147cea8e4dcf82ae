namespace Football.Match;

/// <summary>
/// The shoot-out's rules: the home side shoots first, five kicks each, ended early once one side cannot catch
/// up; level after five each, it goes on kick for kick until a round ends with one side ahead.
/// </summary>
public sealed class ShootOut
{
    public const int RegularKicks = 5;
    public readonly List<PenaltyOutcome> Home = new(), Away = new();

    public int HomeGoals { get; private set; }
    public int AwayGoals { get; private set; }
    public bool HomeShootsNext => Home.Count == Away.Count;
    public int KicksTaken => Home.Count + Away.Count;

    public bool Decided
    {
        get
        {
            int h = HomeGoals, a = AwayGoals;
            if (Home.Count <= RegularKicks && Away.Count <= RegularKicks)
            {
                int homeLeft = RegularKicks - Home.Count, awayLeft = RegularKicks - Away.Count;
                if (h + homeLeft < a || a + awayLeft < h) return true;
                if (homeLeft > 0 || awayLeft > 0) return false;
            }
            return Home.Count == Away.Count && h != a;
        }
    }

    public bool HomeWon => Decided && HomeGoals > AwayGoals;

    public void Record(PenaltyOutcome result)
    {
        if (Decided) throw new InvalidOperationException("the shoot-out is over");
        bool home = HomeShootsNext;
        (home ? Home : Away).Add(result);
        if (result != PenaltyOutcome.Scored) return;
        if (home) HomeGoals++; else AwayGoals++;
    }
}
