using Football.Actors;
using Football.Platform;

namespace Football.Match;

/// <summary>The volume along a touch line: a ball over it during play is a throw-in from where it crossed.</summary>
public partial class BoundriesHit : PitchLineTrigger
{
    // Walks back into the pitch.
    protected override Player_State PlayerStateAfterCrossing => Player_State.GO_ORIGIN;

    protected override void BallOut(GameObject ballObject)
    {
        core.RestartAwarded(InGameState.SAQUE_BANDA, 0.4f);
        core.postionBanda = ballObject.Transform.Position;
    }
}
