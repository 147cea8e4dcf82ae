using System.Numerics;

namespace Football.Match;

/// <summary>
/// Where the pitch lies in the world: long axis along z, the home side defends -z, the near touch line at x = +5
/// so the camera (capped at x = 10) always stands outside play.
/// </summary>
public static class PitchLayout
{
    public const float NearTouchX = 5f;
    public const float FarTouchX = -35f;
    public const float CenterX = -15f;
    public const float HalfLength = 32f;         // goal lines at z = -32 (home goal) and +32 (away goal)
    public const float Width = NearTouchX - FarTouchX;
    public const float GoalWidth = 7.32f;
    public const float GoalHeight = 2.44f;
    public const float GoalDepth = 2.0f;
    public const float PenaltyAreaDepth = 11f;
    public const float PenaltyAreaWidth = 28f;
    public const float CentreCircleRadius = 6f;

    public static readonly Vector3 Centre = new(CenterX, 0, 0);
    public static Vector3 HomeGoalCentre => new(CenterX, 0, -HalfLength);
    public static Vector3 AwayGoalCentre => new(CenterX, 0, HalfLength);
}
