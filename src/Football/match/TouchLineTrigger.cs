using Football.Actors;
using Football.Platform;

namespace Football.Match;

/// <summary>The volume along a touch line: a ball over it during play is a throw-in from where it crossed.</summary>
public partial class TouchLineTrigger : PitchLineTrigger
{
    // Walks back into the pitch.
    protected override PlayerState PlayerStateAfterCrossing => PlayerState.GO_ORIGIN;

    protected override void BallOut(GameObject ballObject)
    {
        core.RestartAwarded(InGameState.THROW_IN, 0.4f);
        core.throwInSpot = ballObject.Transform.Position;
    }
}
