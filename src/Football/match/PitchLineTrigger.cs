using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// A volume outside a line of the pitch: the touch lines and the goal lines. It stops players who run over it and
/// hands the ball's going out of play to the match's controller.
/// </summary>
public abstract class PitchLineTrigger : MatchComponent
{
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball ball => Match?.Ball;

    protected CoreGame core => Match?.Controller;

    protected internal override void TriggerEnter(Collider other)
    {
        if (core == null || core.state != InGameState.PLAYING) return;
        var go = other.GameObject;
        if (go.Tag == Tags.PlayerTeam1 || go.Tag == Tags.OponentTeam)
        {
            if (ball != null && ball.owner == go) return;
            var p = go.GetComponent<Player>();
            if (p == null) return;
            p.temporallyUnselectable = true;
            p.timeToBeSelectable = 0.5f;
            p.state = PlayerStateAfterCrossing;
        }
        else if (go.Tag == Tags.Ball)
        {
            var b = go.GetComponent<Ball>() ?? ball;
            // Online the device that streams the ball decides when it leaves play.
            if (b == null || b.StreamedElsewhere) return;
            // A ball in a keeper's hands is in play until he lets it go: no restart is given against him.
            var holder = b.owner != null ? b.owner.GetComponent<GoalKeeper>() : null;
            if (holder != null && holder.HasBall) return;
            b.owner = null;
            // A pass still homing would curve the restart toward its old receiver.
            b.isPassing = false;
            b.passingDest = null;
            BallOut(go);
        }
    }

    /// <summary>What a player who runs over the line without the ball does next.</summary>
    protected abstract Player_State PlayerStateAfterCrossing { get; }

    /// <summary>Hands the restart to the controller; the ball has just left play.</summary>
    protected abstract void BallOut(GameObject ballObject);
}
