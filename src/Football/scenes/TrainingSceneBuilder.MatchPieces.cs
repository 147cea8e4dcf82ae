using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// The pieces of the match scene the training scene builds exactly as the match does: the stadium and pitch,
/// the ball with its shadow and marker, and the home keeper (character, capsule, body, dust, keeper behaviour).
/// </summary>
public sealed partial class MatchSceneBuilder
{
    internal static MatchSceneBuilder ForTraining(Scene scene) => new(scene, false) { GroundChoice = Grounds.Training };

    internal void BuildTrainingPitch() => BuildStadiumAndPitch();

    internal GameObject BuildTrainingBall()
    {
        BuildBall();
        return BallObject;
    }

    internal GameObject BuildTrainingKeeper() => HomeKeeper = Keeper(true);
}
