using System.Numerics;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// A capsule collider as the world has it (its segment and radius after the object's pose and scale), and how deep
/// a sphere sits inside it. The ball's push-out and the match watcher measure overlaps the same way.
/// </summary>
public static class CapsuleGeometry
{
    /// <summary>The capsule's core segment from <paramref name="a"/> to <paramref name="b"/> and its radius, in world units.</summary>
    public static void World(CapsuleCollider c, out Vector3 a, out Vector3 b, out float radius)
    {
        var t = c.Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis; float along, across;
        switch (c.Direction)
        {
            case CapsuleAxis.X: axis = t.Right; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: axis = t.Forward; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = t.Up; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        radius = c.Radius * across;
        float half = MathF.Max(0f, c.Height * along * 0.5f - radius);
        var centre = t.TransformPoint(c.Center);
        a = centre - axis * half;
        b = centre + axis * half;
    }

    /// <summary>
    /// How far a sphere at <paramref name="p"/> of radius <paramref name="r"/> reaches into the capsule (0 when apart),
    /// and the way out of it (from the capsule's core toward the sphere).
    /// </summary>
    public static float Depth(CapsuleCollider c, Vector3 p, float r, out Vector3 outward)
    {
        World(c, out var a, out var b, out float radius);
        var core = ClosestOnSegment(a, b, p);
        var d = p - core;
        float len = d.Length();
        outward = len > 1e-5f ? d / len : Vector3.UnitY;
        return MathF.Max(0f, radius + r - len);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-10f) return a;
        float k = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * k;
    }
}
