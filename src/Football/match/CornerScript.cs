using Football.Platform;

namespace Football;

/// <summary>
/// The volume behind a goal line. A ball over it during play becomes a goal kick when the attacking side put it
/// out, a corner when the defenders did; players running over it stop and cannot be picked for a moment.
/// </summary>
public partial class CornerScript : Component
{
    public GameObject CameraObject;
    public GameObject area;
    public GameObject goalKeeper;
    public Ball ball;
    public Transform punto_saque_puerta;
    public Transform downPostion, upPostion;

    CoreGame core;

    protected internal override void FirstFrame() { ball = FindFirst<Ball>(); FindController(); }

    protected internal override void FrameStep()
    {
        if (core == null || core.GameObject.IsDestroyed) FindController();
    }

    void FindController()
    {
        CameraObject = FindWithTag("MainCamera");
        core = CameraObject != null ? CameraObject.GetComponent<CoreGame>() : null;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (core == null) FindController();
        if (core == null || core.state != InGameState.PLAYING) return;
        var go = other.GameObject;
        if (go.Tag == "PlayerTeam1" || go.Tag == "OponentTeam")
        {
            if (ball != null && ball.owner == go) return;
            var p = go.GetComponent<Player>();
            if (p == null) return;
            p.temporallyUnselectable = true;
            p.timeToBeSelectable = 0.5f;
            p.state = Player_State.RESTING;
        }
        else if (go.Tag == "Ball")
        {
            var b = go.GetComponent<Ball>() ?? ball;
            if (b == null) return;
            b.owner = null;
            // A pass still homing would curve the restart toward its old receiver.
            b.isPassing = false;
            b.passingDest = null;
            core.timeToChangeState = 0.5f;
            core.areaCorner = area;
            core.saque_porteria = punto_saque_puerta;
            core.goalKeeper = goalKeeper;
            core.cornerSource = NearerSpot(go.Transform.Position);
            core.state = AttackersPutItOut(core.lastTouched) ? InGameState.SAQUE_PUERTA : InGameState.CORNER;
        }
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
        bool defendersHome = goalKeeper.Tag == "GoalKeeper";
        bool defendersAway = goalKeeper.Tag == "GoalKeeper_Opponent";
        if (!defendersHome && !defendersAway) return false;
        bool touchHome = lastTouched.Tag == "PlayerTeam1" || lastTouched.Tag == "GoalKeeper";
        bool touchAway = lastTouched.Tag == "OponentTeam" || lastTouched.Tag == "GoalKeeper_Opponent";
        return defendersHome ? touchAway : touchHome;
    }
}
