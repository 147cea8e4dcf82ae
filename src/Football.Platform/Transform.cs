/*
 * Keeps each object's local position, rotation and scale, and derives world poses lazily through
 * the parent chain. A write stores local values and marks the subtree dirty; a world read rebuilds
 * the cached matrix or rotation if it is stale, asking the parent first. World setters convert
 * into the parent's space and end in the local setters, so marking happens in one place. Before
 * position or rotation is used, a pose still pending in the bone's animation is settled. The
 * static helper converts between degrees, directions and quaternions for the transform's angle and
 * look members.
 */
using System.Numerics;

namespace Football.Platform;

public enum Space { Self, World }

/// <summary>
/// Pose in the hierarchy. Axes: x right, y up, z forward; a positive turn about y turns right.
/// Euler angles are degrees applied z, then x, then y (q = qy * qx * qz).
/// </summary>
public sealed class Transform
{
    public readonly GameObject GameObject;
    Transform parent;
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// Caches, meaningful only while the matching flags below say so: the inverse is computed
    /// separately, on the first inverse query after the matrix was rebuilt.
    /// </summary>
    Matrix4x4 world = Matrix4x4.Identity, inverse;
    Quaternion worldRotation;
    bool worldDirty = true, rotationDirty = true, inverseValid;
    /// <summary>The animation that poses this bone on demand, and the bone's index there.</summary>
    internal Animation poser;
    internal int poseIndex;

    /// <summary>Set whenever this pose or an ancestor's changes; readers (physics) clear it.</summary>
    public bool HasChanged
    {
        get => hasChanged;
        // Clearing the flag breaks the "all changed" half of allDirty. If the mark stayed, the
        // next MarkDirty would return early and HasChanged would remain false despite a new pose.
        set { hasChanged = value; if (!value) NotAllDirty(); }
    }
    bool hasChanged = true;
    /// <summary>This transform and everything under it are marked dirty and changed already: marking again changes
    /// nothing. While it holds here it holds for every descendant, so clearing walks up only as far as it held.</summary>
    bool allDirty;

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// This is the live list, so reparenting a child while enumerating it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public void SetParent(Transform newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // The check runs before anything is altered, so a refused parent leaves the hierarchy as
        // it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // The world pose must be read while the old parent is still attached; the setters below
        // then re-express it under the new one. Local scale is kept as is, so world scale can
        // change.
        Vector3 pos = Position; Quaternion rot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        // The new parent may be marked allDirty while this subtree is not. Leaving that mark would
        // make a later MarkDirty on the parent stop before reaching this child.
        parent?.NotAllDirty();
        if (keepWorldPose) { Position = pos; Rotation = rot; }
        else MarkDirty();
    }

    /// <summary>Sets a pose read earlier from this transform without normalising it again (replays put back what was, bit for bit).</summary>
    public void SetLocalPoseExactly(Vector3 position, Quaternion rotation)
    {
        Settle();
        localPosition = position; localRotation = rotation;
        MarkDirty();
    }

    public Vector3 LocalPosition { get { Settle(); return localPosition; } set { Settle(); localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get { Settle(); return localRotation; } set { Settle(); localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Settle();
            if (worldDirty)
            {
                var local = Matrix4x4.CreateFromQuaternion(localRotation);
                // System.Numerics multiplies row vectors, so scaling the rows scales before
                // rotating. With scale (2,1,1), no rotation and position (5,0,0), local point
                // (1,0,0) lands at (7,0,0).
                local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
                local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
                local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
                local.Translation = localPosition;
                world = parent == null ? local : SimMath.Multiply(local, parent.LocalToWorld);
                worldDirty = false;
                inverseValid = false;
                NotAllDirty();
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get { Settle(); return parent == null ? localPosition : SimMath.TransformPoint(localPosition, parent.LocalToWorld); }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Settle();
            if (parent == null) return localRotation;
            if (rotationDirty)
            {
                // Normalising at each level keeps rounding error from growing down a long chain.
                worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
                rotationDirty = false;
                NotAllDirty();
            }
            return worldRotation;
        }
        // World is parent * local, so local is the parent's inverse * world.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => SimMath.TransformPoint(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Read the matrix first: rebuilding it is what resets inverseValid, so testing the flag
        // earlier could use a stale inverse.
        var m = LocalToWorld;
        if (!inverseValid) { SimMath.InvertPose(m, out inverse); inverseValid = true; }
        return SimMath.TransformPoint(world, inverse);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // The right-hand factor acts first: Rotation * q turns about the object's own axes, q *
        // Rotation about the world's.
        Rotation = space == Space.Self ? Rotation * q : q * Rotation;
    }
    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Depth-first, pre-order search of the descendants by name.</summary>
    public Transform FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Direct child by name.</summary>
    public Transform Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>A bone whose animation posed it on demand takes that pose before anyone reads or writes it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Settle()
    {
        if (poser != null && poser.pendingBones > 0) poser.Settle(poseIndex);
    }

    internal void MarkDirty()
    {
        if (allDirty) return;
        worldDirty = rotationDirty = true;
        hasChanged = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        // Set last, once each child has returned with its own mark set. Repeated writes with no
        // read between them then cost one test instead of a subtree walk.
        allDirty = true;
    }

    void NotAllDirty()
    {
        // Stopping at the first unmarked ancestor is enough, since a marked one above it would
        // imply that it was marked too.
        for (var t = this; t != null && t.allDirty; t = t.parent) t.allDirty = false;
    }
}

/// <summary>The one place where Euler angles, look rotations and quaternions meet.</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 deg)
        => SimMath.FromAxisAngle(Vector3.UnitY, deg.Y * Deg2Rad)
         * SimMath.FromAxisAngle(Vector3.UnitX, deg.X * Deg2Rad)
         * SimMath.FromAxisAngle(Vector3.UnitZ, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries rRC are row and column of the column-vector matrix for qy * qx * qz, where r12
        // is -sin(x).
        float r02 = 2 * (x * z + w * y), r12 = 2 * (y * z - w * x), r22 = 1 - 2 * (x * x + y * y);
        float r10 = 2 * (x * y + w * z), r11 = 1 - 2 * (x * x + z * z);
        float r20 = 2 * (x * z - w * y), r00 = 1 - 2 * (y * y + z * z);
        // Rounding can carry the value slightly past 1, outside the arcsine's domain.
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ex = SimMath.Asin(sx), ey, ez;
        // Beyond about 89.2 degrees of pitch, y and z turn about nearly the same axis, so z is
        // reported as 0 and folded into y: (90, 30, 10) reads back as about (90, 20, 0).
        if (MathF.Abs(sx) > 0.9999f) { ey = SimMath.Atan2(-r20, r00); ez = 0; }
        else { ey = SimMath.Atan2(r02, r22); ez = SimMath.Atan2(r10, r11); }
        return new Vector3(Wrap(ex * Rad2Deg), Wrap(ey * Rad2Deg), Wrap(ez * Rad2Deg));
    }

    /// <summary>
    /// Maps -90 to 270 and 725 to 5. A tiny negative angle plus 360 can round to 360 itself, so
    /// values that close to a full turn become 0.
    /// </summary>
    static float Wrap(float a) { a %= 360f; if (a < 0) a += 360f; return a >= 359.9999f ? 0 : a; }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // An up parallel to forward gives no right axis, so z stands in: looking straight up gives
        // right = -x and up = +z. If forward lies along z as well, the next line uses x.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped and the result stays within 0 to
        // 180. A dot of 0.7071 gives 2 * 45 = 90 degrees.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * SimMath.Acos(d) * Rad2Deg;
    }
}
