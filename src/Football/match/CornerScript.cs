using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The volume behind a goal line. A ball over it during play becomes a goal kick when the attacking side put it
/// out, a corner when the defenders did; players running over it stop and cannot be picked for a moment.
/// </summary>
public partial class CornerScript : PitchLineTrigger
{
    public GameObject area;
    public GameObject goalKeeper;
    public Transform punto_saque_puerta;
    public Transform downPostion, upPostion;

    protected override Player_State PlayerStateAfterCrossing => Player_State.RESTING;

    protected override void BallOut(GameObject ballObject)
    {
        core.areaCorner = area;
        core.saque_porteria = punto_saque_puerta;
        core.goalKeeper = goalKeeper;
        core.cornerSource = NearerSpot(ballObject.Transform.Position);
        core.RestartAwarded(AttackersPutItOut(core.lastTouched) ? InGameState.SAQUE_PUERTA : InGameState.CORNER, 0.5f);
    }

    /// <summary>The corner spot nearer the ball; the lower one when both are as near.</summary>
    public Transform NearerSpot(System.Numerics.Vector3 ballPos)
    {
        if (upPostion == null) return downPostion;
        if (downPostion == null) return upPostion;
        float toDown = System.Numerics.Vector3.DistanceSquared(ballPos, downPostion.Position);
        float toUp = System.Numerics.Vector3.DistanceSquared(ballPos, upPostion.Position);
        return toDown > toUp ? upPostion : downPostion;
    }

    /// <summary>True when the last toucher plays for the side that attacks this end (the keeper's opponents).</summary>
    public bool AttackersPutItOut(GameObject lastTouched)
    {
        if (lastTouched == null || goalKeeper == null) return false;
        bool defendersHome = goalKeeper.Tag == Tags.GoalKeeper;
        bool defendersAway = goalKeeper.Tag == Tags.GoalKeeper_Opponent;
        if (!defendersHome && !defendersAway) return false;
        bool touchHome = lastTouched.Tag == Tags.PlayerTeam1 || lastTouched.Tag == Tags.GoalKeeper;
        bool touchAway = lastTouched.Tag == Tags.OponentTeam || lastTouched.Tag == Tags.GoalKeeper_Opponent;
        return defendersHome ? touchAway : touchHome;
    }
}
