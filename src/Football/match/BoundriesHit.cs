using Football.Platform;

namespace Football;

/// <summary>The volume along a touch line: a ball over it during play is a throw-in from where it crossed.</summary>
public partial class BoundriesHit : Component
{
    public Ball ball;
    public GameObject CameraObject;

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
            // Walks back into the pitch.
            p.state = Player_State.GO_ORIGIN;
        }
        else if (go.Tag == "Ball")
        {
            var b = go.GetComponent<Ball>() ?? ball;
            if (b == null) return;
            b.owner = null;
            b.isPassing = false;
            b.passingDest = null;
            core.timeToChangeState = 0.4f;
            core.state = InGameState.SAQUE_BANDA;
            core.postionBanda = go.Transform.Position;
        }
    }
}
