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

    /// <summary>
    /// The shortest move that takes the sphere out of the capsule (zero when apart). From an upright capsule (a body,
    /// a post) the move is level, so a ball on the turf by a player's feet is moved aside, not into the ground.
    /// </summary>
    public static Vector3 ExitOffset(CapsuleCollider c, Vector3 p, float r)
    {
        World(c, out var a, out var b, out float radius);
        var core = ClosestOnSegment(a, b, p);
        var d = p - core;
        float reach = radius + r;
        if (d.LengthSquared() >= reach * reach) return Vector3.Zero;
        var axis = b - a;
        bool upright = axis.LengthSquared() > 1e-8f && MathF.Abs(Vector3.Normalize(axis).Y) > 0.9f;
        if (upright)
        {
            var level = new Vector3(d.X, 0, d.Z);
            float h = level.Length();
            float need = MathF.Sqrt(MathF.Max(0f, reach * reach - d.Y * d.Y));
            var dir = h > 1e-5f ? level / h : Vector3.UnitX;
            return dir * (need - h);
        }
        float len = d.Length();
        var outward = len > 1e-5f ? d / len : Vector3.UnitY;
        return outward * (reach - len);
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
