using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>A keeper's penalty area: keeps the keeper near his goal.</summary>
public partial class Area : MatchComponent
{
    public GoalKeeper goalkeeper;
    public CoreGame coreGame;

    public const float Leash = 5.0f;

    protected internal override void FirstFrame() { coreGame ??= Match?.Controller; }

    protected internal override void FrameStep()
    {
        var gk = goalkeeper;
        if (gk == null) return;
        if (System.Numerics.Vector3.Distance(gk.Transform.Position, Transform.Position) <= Leash) return;
        bool flying = gk.IsFlying;
        if (flying || gk.HasBall) return;
        gk.SetState(GoalKeeper_State.GO_ORIGIN_GOALKEEPER);
    }

    protected internal override void TriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.GoalKeeper && go.Tag != Tags.GoalKeeper_Opponent) return;
        var gk = go.GetComponent<GoalKeeper>();
        // A keeper catching, holding or throwing keeps the ball: walking home would leave it where it is.
        if (gk == null || gk.HasBall) return;
        gk.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER;
    }
}
