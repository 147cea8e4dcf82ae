using Football.Net;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The facts of the match an engine is playing: score, halves, clock marks, possession, shots and the kick flags.
/// One per engine, kept across scene changes as the menu-to-match hand-over needs; the rules read them through
/// the old static names (<see cref="CoreGame.GoalPlayer"/>, <c>ScorerTimeHUD.HalfTime</c>, <c>Ball.getPlayerTime</c>, ...).
/// </summary>
public sealed class MatchFacts
{
    public bool StartGame, GameSummaryCallHalfTime;
    public int GoalPlayer, GoalOther;
    /// <summary>The minute count after which the current half ends: 44, then 94.</summary>
    public int TimeValue = 44;
    /// <summary>The minute mark the controller compares the clock with; 300 until a half has ended.</summary>
    public float HalfTime = 300f;
    /// <summary>Halves ended.</summary>
    public int FullTime;
    /// <summary>Possession counts of the home and the away side.</summary>
    public float GetPlayerTime, GetOpenentTime;
    /// <summary>Shots on target of the away and the home side.</summary>
    public int OpenentGoalShot, PlayerGoalShot;
    public bool BallPass, BallShoot, OpenintPlayerGoalShot;
    /// <summary>A cup tie: a level score at full time goes on to two halves of extra time.</summary>
    public bool ExtraTimeIfLevel;
    /// <summary>The final whistle has gone (after the second half, or after extra time); the score then stood at these.</summary>
    public bool Ended;
    public int FinalHome, FinalAway;
    /// <summary>The shoot-out of a tie level after extra time, once it has begun; none otherwise.</summary>
    public ShootOut ShootOut;
    /// <summary>Online play, installed by the online session of this engine; null offline.</summary>
    public IMatchNetwork Network;
    /// <summary>
    /// Online, the summary's figures as both screens show them (the master's, by <see cref="MatchFigure"/>); null
    /// offline, where the counts above are the figures.
    /// </summary>
    public int[] SharedFigures;

    public (int Home, int Away) ShownShotsOnTarget => SharedFigures is { } f
        ? (f[(int)MatchFigure.ShotsOnTargetLocal], f[(int)MatchFigure.ShotsOnTargetVisiting]) : (PlayerGoalShot, OpenentGoalShot);

    /// <summary>Possession counts of the home and away side as shown.</summary>
    public (float Home, float Away) ShownPossession => SharedFigures is { } f
        ? (f[(int)MatchFigure.PossessionLocal], f[(int)MatchFigure.PossessionVisiting]) : (GetPlayerTime, GetOpenentTime);

    /// <summary>A restart count as shown: online the master's figure, offline the controller's own count.</summary>
    public int Shown(MatchFigure figure, int ownCount) => SharedFigures is { } f ? f[(int)figure] : ownCount;

    /// <summary>The facts of the engine framing on this thread.</summary>
    public static MatchFacts Current => Engine.Current.State<MatchFacts>();
}
