using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The volume inside a goal, from a ball's width past the goal line to the net, between the posts and under the bar:
/// a ball that enters it is wholly over the line, a goal whoever carries it. Its forward axis points toward the pitch.
/// </summary>
public partial class Goal : MatchComponent
{
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public GameObject goalKeeper;
    public CoreGame ingame;

    protected internal override void FirstFrame()
    {
        var gk = goalKeeper != null ? goalKeeper.GetComponent<GoalKeeper>() : null;
        if (gk != null) gk.goal = this;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.Ball) return;
        var ball = Ball != null && Ball.GameObject == go ? Ball : go.GetComponent<Ball>() ?? Ball;
        if (ball == null) return;

        // A keeper holds the ball in front of his line; one in his hands here is his own goal's business, not a goal.
        var holder = ball.owner != null ? ball.owner.GetComponent<GoalKeeper>() : null;
        if (holder != null && holder.HasBall) return;
        // Only through the goal mouth: a ball that slips round the outside of a post into the side of the volume is not in.
        if (!BetweenPostsAndUnderBar(go.Transform.Position)) return;

        var core = Controller();
        if (core != null && core.IsOnlineConnected()) { ScoreOnline(ball, core); return; }

        ball.owner = null;
        // A pass still homing would drag the ball back out toward its receiver.
        ball.isPassing = false;
        ball.passingDest = null;

        if (core == null) return;
        if (goalKeeper != null && core.state != InGameState.GOAL)
        {
            // A shot that goes in was on target, whether or not the keeper touched it; so is any goal but an own goal.
            // A shoot-out's kicks are not the match's shots.
            if (!core.InShootOut) GoalKeeper.CountGoalAsShot(ball, goalKeeper.Tag, core.lastTouched);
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

    /// <summary>The ball's centre lies within the goal mouth's width and under the bar.</summary>
    bool BetweenPostsAndUnderBar(Vector3 ballPosition)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return true;
        var local = Transform.InverseTransformPoint(ballPosition) - box.Center;
        return MathF.Abs(local.X) <= box.Size.X / 2 && local.Y <= box.Size.Y / 2;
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
