using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The volume behind a goal line. A ball over it during play becomes a goal kick when the attacking side put it
/// out, a corner when the defenders did; players running over it stop and cannot be picked for a moment.
/// </summary>
public partial class GoalLineTrigger : PitchLineTrigger
{
    public GameObject area;
    public GameObject goalKeeper;
    public Transform goalKickSpot;
    public Transform downPosition, upPosition;

    protected override PlayerState PlayerStateAfterCrossing => PlayerState.RESTING;

    protected override void BallOut(GameObject ballObject)
    {
        core.areaCorner = area;
        core.goalKickSpot = goalKickSpot;
        core.restartEndKeeper = goalKeeper;
        core.cornerSource = NearerSpot(ballObject.Transform.Position);
        core.RestartAwarded(AttackersPutItOut(core.lastTouched) ? InGameState.GOAL_KICK : InGameState.CORNER, 0.5f);
    }

    /// <summary>The corner spot nearer the ball; the lower one when both are as near.</summary>
    public Transform NearerSpot(System.Numerics.Vector3 ballPos)
    {
        if (upPosition == null) return downPosition;
        if (downPosition == null) return upPosition;
        float toDown = System.Numerics.Vector3.DistanceSquared(ballPos, downPosition.Position);
        float toUp = System.Numerics.Vector3.DistanceSquared(ballPos, upPosition.Position);
        return toDown > toUp ? upPosition : downPosition;
    }

    /// <summary>True when the last toucher plays for the side that attacks this end (the keeper's opponents).</summary>
    public bool AttackersPutItOut(GameObject lastTouched)
    {
        if (lastTouched == null || goalKeeper == null) return false;
        bool defendersHome = goalKeeper.Tag == Tags.HomeKeeper;
        bool defendersAway = goalKeeper.Tag == Tags.AwayKeeper;
        if (!defendersHome && !defendersAway) return false;
        bool touchHome = lastTouched.Tag == Tags.HomePlayers || lastTouched.Tag == Tags.HomeKeeper;
        bool touchAway = lastTouched.Tag == Tags.AwayPlayers || lastTouched.Tag == Tags.AwayKeeper;
        return defendersHome ? touchAway : touchHome;
    }
}
