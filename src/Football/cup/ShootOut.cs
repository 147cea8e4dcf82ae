using Football.Match;

namespace Football.Cup;

/// <summary>Where a penalty is placed, and where the keeper goes, seen from the taker.</summary>
public enum PenaltySide { Left, Middle, Right }

/// <summary>
/// One kick of a shoot-out: the side that shoots is set up and the kick is taken, its outcome comes back. The
/// match's own penalty (<see cref="PenaltyKick"/>, whose end is the same outcome) can stand in for this; the
/// shoot-out only counts what comes back.
/// </summary>
public interface IPenaltyKick
{
    PenaltyOutcome Take(bool homeShoots, int kick);
}

/// <summary>
/// The shoot-out's rules: the home side shoots first, five kicks each, ended early once one side cannot catch
/// up; level after five each, it goes on kick for kick until a round ends with one side ahead.
/// </summary>
public sealed class ShootOut
{
    public const int RegularKicks = 5;
    public readonly List<PenaltyOutcome> Home = new(), Away = new();

    public int HomeGoals => Home.Count(r => r == PenaltyOutcome.Scored);
    public int AwayGoals => Away.Count(r => r == PenaltyOutcome.Scored);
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
        (HomeShootsNext ? Home : Away).Add(result);
    }

    /// <summary>Kicks until it is decided; sudden death is capped far past any real shoot-out.</summary>
    public static ShootOut Play(IPenaltyKick kick)
    {
        var s = new ShootOut();
        while (!s.Decided && s.KicksTaken < 200) s.Record(kick.Take(s.HomeShootsNext, s.KicksTaken));
        return s;
    }
}

/// <summary>
/// A penalty between a taker and a keeper: the taker picks a side and may miss the target; a keeper who goes the
/// same way saves it unless it is struck into the corner. The computer's taker and keeper play by its level.
/// </summary>
public static class PenaltyDuel
{
    /// <summary>A shot the keeper went the right way for still goes in this often (struck hard into the corner).</summary>
    const double BeatsKeeper = 0.55;

    public static PenaltyOutcome Resolve(PenaltySide aim, PenaltySide dive, double missChance, Random random)
    {
        if (random.NextDouble() < missChance) return PenaltyOutcome.Missed;
        if (aim != dive) return PenaltyOutcome.Scored;
        return random.NextDouble() < BeatsKeeper ? PenaltyOutcome.Scored : PenaltyOutcome.Saved;
    }

    public static PenaltySide Pick(Random random) => (PenaltySide)random.Next(3);

    /// <summary>The computer keeper's dive: with the level's read of the taker he goes the way it is placed.</summary>
    public static PenaltySide KeeperDive(ComputerLevel keeper, PenaltySide aim, Random random)
        => random.NextDouble() < keeper.PenaltyRead ? aim : Pick(random);
}

/// <summary>Both sides' kicks played by the computer: takers and keepers of the given levels, from a seed.</summary>
public sealed class ComputerPenaltyKick : IPenaltyKick
{
    readonly ComputerLevel home, away;
    readonly Random random;

    public ComputerPenaltyKick(ComputerLevel home, ComputerLevel away, int seed)
    {
        this.home = home; this.away = away;
        random = new Random(seed);
    }

    public PenaltyOutcome Take(bool homeShoots, int kick)
    {
        var taker = homeShoots ? home : away;
        var keeper = homeShoots ? away : home;
        var aim = PenaltyDuel.Pick(random);
        return PenaltyDuel.Resolve(aim, PenaltyDuel.KeeperDive(keeper, aim, random), taker.PenaltyMiss, random);
    }
}
