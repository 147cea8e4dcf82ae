using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The volume inside a goal. Its forward axis points out of the goal toward the pitch; a ball counts when it
/// moves into the goal faster than <see cref="MinEntrySpeed"/> or is carried in by a field player.
/// </summary>
public partial class Goal : Component
{
    public Ball Ball;
    public GameObject goalKeeper;
    public CoreGame ingame;

    public const float MinEntrySpeed = 0.5f;

    protected internal override void FirstFrame()
    {
        var gk = goalKeeper != null ? goalKeeper.GetComponent<GoalKeeper>() : null;
        if (gk != null) gk.goal = this;
        Ball = FindFirst<Ball>() ?? Ball;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.Ball) return;
        var ball = Ball != null && Ball.GameObject == go ? Ball : go.GetComponent<Ball>() ?? Ball;
        if (ball == null) return;

        var body = go.GetComponent<Rigidbody>();
        Vector3 v = body != null ? body.Velocity : Vector3.Zero;
        float inward = Transform.InverseTransformDirection(v).Z;
        bool carried = ball.owner != null && ball.owner.GetComponent<Player>() != null;
        if (!(inward < -MinEntrySpeed) && !carried) return;

        var core = Controller();
        if (core != null && core.IsOnlineConnected()) { ScoreOnline(ball, core); return; }

        ball.owner = null;
        // A pass still homing would drag the ball back out toward its receiver.
        ball.isPassing = false;
        ball.passingDest = null;

        if (core == null) return;
        if (goalKeeper != null && core.state != InGameState.GOAL)
        {
            // A shot that goes in was on target, whether or not the keeper touched it.
            GoalKeeper.CountShotOnTarget(ball, goalKeeper.Tag);
            if (goalKeeper.Tag == Tags.GoalKeeper_Opponent)
            {
                core.GoalScored(home: true); PlaySound();
            }
            else if (goalKeeper.Tag == Tags.GoalKeeper)
            {
                core.GoalScored(home: false); PlaySound();
            }
        }

        core.timeToChangeState = 0f;
        core.SetState(InGameState.PRE_GOAL);
    }

    /// <summary>An online goal, decided by the goal's own tag on the device that streams the ball.</summary>
    partial void ScoreOnline(Ball ball, CoreGame core);

    CoreGame Controller()
    {
        var cam = FindWithTag(Tags.MainCamera);
        return (cam != null ? cam.GetComponent<CoreGame>() : null) ?? ingame;
    }

    void PlaySound()
    {
        var cheer = GetComponent<AudioSource>();
        if (cheer == null) return;
        cheer.Volume = MenuChoices.Current.GamePlaySlider;
        cheer.Play();
    }
}
