using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The penalty shoot-out of a cup tie still level after extra time, on the pitch: one penalty kick after another,
/// the home side first, five each and then sudden death. Each side's outfield players take their kicks in turn
/// while the rest wait in the centre circle; the people shoot and keep for their side, the computer by its level.
/// Its goals count in the shoot-out, not in the match score; the clock stands still.
/// </summary>
public partial class CoreGame
{
    public const string ShootOutTitle = "PENALTY SHOOT-OUT", ShootOutGoalText = "GOAL", ShootOutSavedText = "SAVED", ShootOutMissedText = "MISSED";
    /// <summary>A decided kick stays on the banner this long before the next taker is set up.</summary>
    public const float ShootOutPause = 2.5f;
    /// <summary>The waiting players stand about this far from the centre spot.</summary>
    const float CentreCircleStand = 4f;
    /// <summary>A player touching the ball this soon after striking it is still the kick itself.</summary>
    const float KickerFollowThrough = 0.5f;

    ShootOut shootOut;
    float shootOutPause;
    int homeTurns, awayTurns;
    /// <summary>A match opened straight at its shoot-out (one left before it ended): the score it stood at.</summary>
    (int Home, int Away)? shootOutFrom;
    Action<PenaltyKick, PenaltyOutcome> onShootOutKick;

    /// <summary>The shoot-out under way or just played; none before it.</summary>
    public ShootOut ShootOut => shootOut;
    public bool InShootOut => shootOut != null && !Facts.Ended;

    /// <summary>The spot a side's penalty is kicked from (its kicks go at the goal it attacks).</summary>
    public static Vector3 PenaltySpotFor(bool homeKicks)
    {
        var goal = homeKicks ? PitchLayout.AwayGoalCentre : PitchLayout.HomeGoalCentre;
        return goal - new Vector3(0, 0, MathF.Sign(goal.Z) * PenaltySpotDistance);
    }

    void StartShootOut()
    {
        shootOut = new ShootOut();
        Facts.ShootOut = shootOut;
        // The match score stands from here; a match left during the shoot-out comes back to it.
        Facts.FinalHome = score_local;
        Facts.FinalAway = score_visiting;
        homeTurns = awayTurns = 0;
        GameSummaryCallHalfTime = false;
        MatchSummaryPanel?.SetActive(false);
        counterpanel?.SetActive(true);
        Pausebtn?.SetActive(true);
        MatchTime.Current.RunNormally();
        ShowBanner(ShootOutTitle, ShootOutPause);
        NextShootOutKick();
        // The title stays up while the first taker walks to the spot.
        timeToChangeState = ShootOutPause;
    }

    /// <summary>A match opened at its shoot-out: the score and the clock as extra time left them, then the kicks.</summary>
    void BeginAtShootOut()
    {
        var (home, away) = shootOutFrom.Value;
        shootOutFrom = null;
        score_local = GoalPlayer = home;
        score_visiting = GoalOther = away;
        Facts.ExtraTimeIfLevel = true;
        ScorerTimeHUD.fullTime = MatchHalves.RegularHalves + MatchHalves.ExtraTimeHalves;
        ScorerTimeHUD.TimeValue = MatchHalves.LastMinuteAfter(ScorerTimeHUD.fullTime);
        // The clock shows where extra time ended.
        if (scorerTime != null) { scorerTime.timeMatch = (MatchHalves.LastMinuteAfter(ScorerTimeHUD.fullTime - 1) + 1) * 60f; scorerTime.Recount(); }
        startGame = false;
        StartShootOut();
    }

    /// <summary>The stored score a tie opens its shoot-out at (a replay's file puts it back); read once.</summary>
    static (int Home, int Away)? TakeShootOutFrom()
    {
        if (!Prefs.HasKey(PrefKeys.ShootOutFrom)) return null;
        var text = Prefs.GetString(PrefKeys.ShootOutFrom);
        Prefs.DeleteKey(PrefKeys.ShootOutFrom);
        return ShootOutScore(text);
    }

    /// <summary>"2-2" as a level score; anything else none.</summary>
    public static (int Home, int Away)? ShootOutScore(string text)
    {
        var parts = (text ?? "").Split('-');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out int home)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int away) || home != away || home > 99) return null;
        return (home, away);
    }

    public static string ShootOutScoreText(int home, int away) => home.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + away.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void NextShootOutKick()
    {
        bool home = shootOut.HomeShootsNext;
        var taker = home ? NextTaker(players, ref homeTurns) : NextTaker(oponents, ref awayTurns);
        SetUpPenalty(home, taker).Decided += onShootOutKick ??= ShootOutKickDecided;
    }

    /// <summary>The side's outfield players in turn, every one before anyone kicks twice; none left: the rules pick one.</summary>
    static GameObject NextTaker(List<GameObject> side, ref int turn)
    {
        for (int tries = 0; tries < side.Count; tries++)
        {
            var go = side[turn++ % side.Count];
            if (go != null && !go.IsDestroyed && go.ActiveSelf) return go;
        }
        return null;
    }

    void ShootOutKickDecided(PenaltyKick kick, PenaltyOutcome outcome)
    {
        shootOut.Record(outcome);
        ShowBanner(outcome switch { PenaltyOutcome.Scored => ShootOutGoalText, PenaltyOutcome.Saved => ShootOutSavedText, _ => ShootOutMissedText }, ShootOutPause);
        shootOutPause = ShootOutPause;
    }

    /// <summary>
    /// The shoot-out's frame: the kick's own steps until it is decided (the ball in flight settles by itself),
    /// then a pause on the result, then the next kick or the final whistle.
    /// </summary>
    void StepShootOut()
    {
        if (penalty.Outcome == null)
        {
            switch (state)
            {
                case InGameState.PENALTY: HandlePenalty(); if (state == InGameState.PENALTY_AIMING) WaitInCentreCircle(penalty.Kicker); break;
                case InGameState.PENALTY_AIMING: HandlePenaltyAiming(); break;
                case InGameState.PENALTY_KICKING: HandlePenaltyKicking(); break;
                default:
                    // The kick could not be set up (no taker, no ball): it counts as missed rather than hold the shoot-out up.
                    if (!penalty.Kicked) { penalty.Kicked = true; penalty.Decide(PenaltyOutcome.Missed); }
                    break;
            }
            return;
        }
        if ((shootOutPause -= Time.DeltaTime) > 0) return;
        if (shootOut.Decided) EndShootOut();
        else NextShootOutKick();
    }

    void EndShootOut()
    {
        state = InGameState.CAMERA_SHOW;
        ShowSummary(ended: true);
    }

    /// <summary>Everyone but the taker and the keepers waits in the centre circle, facing the kick.</summary>
    void WaitInCentreCircle(GameObject taker)
    {
        var centre = center != null ? center.Position : PitchLayout.Centre;
        centre.Y = 0;
        var spot = PenaltySpotFor(penalty.HomeKicks);
        int n = 0, count = Math.Max(1, players.Count + oponents.Count - 1);
        void Gather(List<GameObject> side)
        {
            for (int i = 0; i < side.Count; i++)
            {
                var go = side[i];
                if (go == null || go == taker || go.IsDestroyed) continue;
                float a = MathF.Tau * n++ / count;
                MoveOnGround(go, centre + new Vector3(SimMath.Cos(a), 0, SimMath.Sin(a)) * CentreCircleStand);
                FaceFlat(go, spot);
            }
        }
        Gather(players);
        Gather(oponents);
    }

    /// <summary>
    /// In a shoot-out the kick is over once anyone but the keeper plays the ball after it (no rebound is scored);
    /// true when that touch ended it.
    /// </summary>
    bool ShootOutTouchEndsKick(GameObject by)
    {
        if (!InShootOut || penalty == null || !penalty.Kicked || penalty.Outcome != null) return false;
        if (by.GetComponent<GoalKeeper>() != null) return false;
        if (by == penalty.Kicker && penalty.sinceKick < KickerFollowThrough) return false;
        penalty.Decide(penalty.keeperTouched ? PenaltyOutcome.Saved : PenaltyOutcome.Missed);
        return true;
    }

    /// <summary>
    /// The computer's shoot-out taker: a side at random, placed the nearer the post the better its level, or past
    /// the post as often as its level misses the target.
    /// </summary>
    void AimComputerShootOutKick(GameObject kicker, Vector3 goal)
    {
        var level = ComputerLevel.For(difficulty);
        float side = Rng.Value < 0.5f ? -1f : 1f;
        float half = PitchLayout.GoalWidth * 0.5f;
        float across = Rng.Value < level.PenaltyMiss ? half + Rng.Range(0.4f, 1.5f) : Rng.Range(level.PenaltyInside, half - 0.5f);
        FaceFlat(kicker, goal + new Vector3(side * across, 0, 0));
        setPiecePower = Rng.Range(0.45f, 0.85f);
    }
}
