using System.Numerics;

namespace Football.Net;

/// <summary>
/// The box the stadium stands in: the pitch (x -35..5, z -32..32), its surrounds and stands, and the air above.
/// A position from the other device outside it is not one the match can have.
/// </summary>
public static class StadiumBounds
{
    public static readonly Vector3 Min = new(-80f, -5f, -80f), Max = new(50f, 60f, 80f);

    public static bool Contains(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>A rotation from the other device made usable, or refused when it is none.</summary>
public static class ReceivedRotation
{
    /// <summary>
    /// A unit rotation from <paramref name="q"/>; false for non-numbers and for values too small or too large to
    /// normalise (1e30 squared is infinite, and infinity over infinity is no number).
    /// </summary>
    public static bool TryUnit(Quaternion q, out Quaternion unit)
    {
        unit = Quaternion.Identity;
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-6f) return false;
        unit = Quaternion.Normalize(q);
        return true;
    }
}
