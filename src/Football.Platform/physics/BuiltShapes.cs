using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Football.Platform;

/// <summary>
/// The Jitter shapes one collider has been built as, by shape key. A keeper diving and getting up switches between a
/// few sizes all match long; each is made once and taken again when its key comes back.
/// </summary>
sealed class BuiltShapes
{
    const int Kept = 6;
    readonly Collider.ShapeKey[] keys = new Collider.ShapeKey[Kept];
    readonly RigidBodyShape[] shapes = new RigidBodyShape[Kept];
    int count, next;

    /// <summary>The shape for this key, made now or taken from the ones made before. A shape taken again gets fresh ids,
    /// as a new one would: Jitter orders contacts by shape id, so a match plays as if each had been made anew.</summary>
    public RigidBodyShape Take(in Collider.ShapeKey key)
    {
        // Without a way to renew ids (another Jitter build) every shape is made anew.
        for (int i = 0; i < count && JitterInternals.ShapeId != null; i++)
        {
            var s = shapes[i];
            if (!keys[i].Equals(key) || s.RigidBody != null) continue;
            if (s is TransformedShape t) Renew(t.OriginalShape);
            Renew(s);
            return s;
        }
        var made = Build(key);
        Keep(key, made);
        return made;
    }

    /// <summary>Makes the shape for this key unless there is one.</summary>
    public void Prepare(in Collider.ShapeKey key)
    {
        for (int i = 0; i < count; i++) if (keys[i].Equals(key)) return;
        Keep(key, Build(key));
    }

    void Keep(in Collider.ShapeKey key, RigidBodyShape shape)
    {
        int slot = count < Kept ? count++ : next++ % Kept;
        keys[slot] = key;
        shapes[slot] = shape;
    }

    static void Renew(Shape s) => ShapeId(s) = World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    static extern ref ulong ShapeId(Shape s);

    static RigidBodyShape Build(in Collider.ShapeKey k)
    {
        RigidBodyShape s;
        switch (k.Kind)
        {
            case 0: s = new SphereShape(MathF.Max(k.A.X, 1e-3f)); break;
            case 1:
            {
                float r = MathF.Max(k.A.X, 1e-3f);
                s = new CapsuleShape(r, MathF.Max(k.A.Y - 2f * r, 0f));
                break;
            }
            default: s = new BoxShape(MathF.Max(k.A.X, 1e-3f), MathF.Max(k.A.Y, 1e-3f), MathF.Max(k.A.Z, 1e-3f)); break;
        }
        bool turned = k.Kind == 1 && k.Axis != (int)CapsuleAxis.Y;
        if (k.Center == Vector3.Zero && !turned) return s;
        var m = !turned ? JMatrix.Identity
            : k.Axis == (int)CapsuleAxis.X ? JMatrix.CreateRotationZ(-MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(s, PhysicsWorld.J(k.Center), m);
    }
}
