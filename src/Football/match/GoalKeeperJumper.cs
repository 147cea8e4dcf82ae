using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The dive volume in front of a keeper (a child of the keeper). A fast ball heading for the guarded goal makes the
/// keeper dive toward where the ball will pass him; a ball coming straight at him is left to the catch.
/// </summary>
public partial class GoalKeeperJumper : MatchComponent
{
    public GoalKeeper goalKeeper;
    public CoreGame coreGame;

    public const float MinDiveSpeed = 6.0f;
    public const float SideMargin = 0.4f;
    public const float LowDiveHeight = 1.0f;

    protected internal override void FirstFrame()
    {
        coreGame ??= Match?.Controller;
        if (goalKeeper == null)
            for (var t = Transform.Parent; t != null && goalKeeper == null; t = t.Parent) goalKeeper = t.GameObject.GetComponent<GoalKeeper>();
    }

    public static float ReachCap(LevelOfDifficulty d) => ComputerLevel.For(d).KeeperReach;

    protected internal override void TriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.Ball || goalKeeper == null || goalKeeper.IsCopy) return;
        // One ball in five is let through untouched.
        if (Rng.Range(0, 5) == 0) return;
        var body = go.GetComponent<Rigidbody>();
        var ball = go.GetComponent<Ball>();
        // A ball streamed from the other device has the speed its updates show (its copy is given it each frame).
        Vector3 v = body != null ? body.Velocity : Vector3.Zero;
        Decide(ball, go.Transform.Position, v);
    }

    /// <summary>The dive rules for a ball at <paramref name="ballPos"/> moving at <paramref name="v"/>.</summary>
    public void Decide(Ball ball, Vector3 ballPos, Vector3 v)
    {
        var gk = goalKeeper;
        var goal = gk.goal;
        if (goal == null || v.LengthSquared() < 1e-12f) return;
        // Moving away from the goal (angle to its outward axis below 90 degrees).
        if (Vector3.Dot(goal.Transform.Forward, v) > 0f) return;

        var keeper = gk.Transform;
        if (keeper.InverseTransformPoint(ballPos).Z < 0f || gk.state == GoalKeeper_State.GO_ORIGIN_GOALKEEPER) return;

        float d = Vector3.Distance(keeper.Position, ballPos);
        float speed = v.Length();
        Vector3 p = ballPos + v / speed * (d - 1.0f);
        Vector3 local = keeper.InverseTransformPoint(p);

        var level = coreGame != null ? coreGame.difficulty : LevelOfDifficulty.MEDIUM;
        gk.distanceToJump = MathF.Min(2f * local.Length(), ReachCap(level));

        bool flying = gk.IsFlying;
        if (!(speed > MinDiveSpeed) || flying || (ball != null && ball.owner != null)) return;

        if (local.X < -SideMargin)
        {
            keeper.Rotation = goal.Transform.Rotation;
            if (local.Y < LowDiveHeight) { gk.Play(ClipNames.gk_clear_left_down); gk.state = GoalKeeper_State.JUMP_LEFT_RASO; }
            else { gk.Play(ClipNames.gk_clear_left_up); gk.state = GoalKeeper_State.JUMP_LEFT; }
        }
        else if (local.X > SideMargin)
        {
            keeper.Rotation = goal.Transform.Rotation;
            if (local.Y < LowDiveHeight) { gk.Play(ClipNames.gk_clear_right_down); gk.state = GoalKeeper_State.JUMP_RIGHT_RASO; }
            else { gk.Play(ClipNames.gk_clear_right_up); gk.state = GoalKeeper_State.JUMP_RIGHT; }
        }
    }
}
