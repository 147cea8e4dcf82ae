using Football.Match;

namespace Football.Cup;

/// <summary>
/// A shoot-out in the window: the user shoots for his side (he picks the corner, the computer's keeper dives by
/// its level) and keeps for it (he picks the dive, the computer's taker places it and may miss by its level).
/// The user's side is the home side, so it shoots first.
/// </summary>
public sealed class UserShootOut
{
    public readonly ShootOut Score = new();
    readonly ComputerLevel computer;
    readonly Random random;
    /// <summary>The user's own takers: a person misses the target about as often as the middle level does.</summary>
    static readonly double UserMiss = ComputerLevel.Medium.PenaltyMiss;

    public UserShootOut(ComputerLevel computer, int seed) { this.computer = computer; random = new Random(seed); }

    public bool Decided => Score.Decided;
    public bool UserShootsNext => Score.HomeShootsNext;
    /// <summary>The last kick: where it went and where the keeper dived.</summary>
    public PenaltySide LastAim { get; private set; }
    public PenaltySide LastDive { get; private set; }
    public PenaltyOutcome? LastResult { get; private set; }

    public PenaltyOutcome Shoot(PenaltySide aim)
    {
        if (!UserShootsNext) throw new InvalidOperationException("the computer's taker is up");
        var dive = PenaltyDuel.KeeperDive(computer, aim, random);
        return Kick(aim, dive, UserMiss);
    }

    public PenaltyOutcome Keep(PenaltySide dive)
    {
        if (UserShootsNext) throw new InvalidOperationException("the user's taker is up");
        return Kick(PenaltyDuel.Pick(random), dive, computer.PenaltyMiss);
    }

    PenaltyOutcome Kick(PenaltySide aim, PenaltySide dive, double miss)
    {
        var result = PenaltyDuel.Resolve(aim, dive, miss, random);
        LastAim = aim; LastDive = dive; LastResult = result;
        Score.Record(result);
        return result;
    }
}
