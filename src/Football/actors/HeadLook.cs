using System.Numerics;
using Football.Platform;

namespace Football.Actors;

/// <summary>Turns a character's head to look at a point a metre above the ball, keeping the face upright.</summary>
public static class HeadLook
{
    public static void AtBall(Transform head, Quaternion restRotation, Vector3 ball)
    {
        var look = ball + Vector3.UnitY - head.Position;
        if (look.LengthSquared() <= 1e-8f) return;
        head.Rotation = EulerMath.LookRotation(look, Vector3.UnitY) * restRotation;
        var e = head.EulerAngles;
        head.EulerAngles = new Vector3(e.X, e.Y, -90f);
    }
}
