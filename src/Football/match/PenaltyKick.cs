namespace Football.Match;

public enum PenaltyOutcome { Scored = 0, Saved = 1, Missed = 2 }

/// <summary>
/// One penalty kick: which side takes it, who kicks, and how it ended. The match controller sets it up
/// (<see cref="CoreGame.StartPenalty"/>): kicker on the spot, everyone else outside the area and the arc, the
/// user aiming and striking his side's kick or diving as keeper, the computer's keeper guessing by its level.
/// <see cref="Decided"/> is raised once, when the kick is scored, saved or missed.
/// </summary>
public sealed class PenaltyKick
{
    /// <summary>After the kick the ball has this long to end in the goal, in the keeper's hands or out.</summary>
    public const float Settles = 3f;

    public bool HomeKicks { get; }
    public GameObject Kicker { get; internal set; }
    public bool Kicked { get; internal set; }
    public PenaltyOutcome? Outcome { get; private set; }
    public event Action<PenaltyKick, PenaltyOutcome> Decided;

    internal float sinceKick;
    internal bool keeperTouched;

    public PenaltyKick(bool homeKicks, GameObject kicker)
    {
        HomeKicks = homeKicks;
        Kicker = kicker;
    }

    internal void Decide(PenaltyOutcome outcome)
    {
        if (Outcome != null || !Kicked) return;
        Outcome = outcome;
        Decided?.Invoke(this, outcome);
    }

    /// <summary>Time since the kick: a ball neither in the goal nor out by then was kept out, or went wide.</summary>
    internal void Tick(float dt)
    {
        if (!Kicked || Outcome != null) return;
        sinceKick += dt;
        if (sinceKick >= Settles) Decide(keeperTouched ? PenaltyOutcome.Saved : PenaltyOutcome.Missed);
    }
}
