using System.Numerics;

namespace Football.Platform;

// Public surface of the physics layer. The Jitter2 implementation behind it lives in this folder (PhysicsWorld.cs).

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// Makes the object's colliders a moving body: dynamic, or kinematic (driven to the pose code gives the transform).
/// Every field may be changed at any time; the change takes effect at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Contact values combine by taking the larger of the two bodies' values.</summary>
    public float Friction = 0.5f;
    public float Bounciness;
    /// <summary>Linear and angular damping per second.</summary>
    public float Drag, AngularDrag = 0.05f;
    /// <summary>Deceleration in m/s² while the body rests or rolls on a surface below it (no engine rolling friction exists).</summary>
    public float RollingResistance = 1f;
    /// <summary>Swept collision detection with the bounce kept; cheap for a handful of fast bodies.</summary>
    public bool ContinuousCollision = true;

    internal PhysicsWorld.Body body;
    internal bool hasPendingVelocity, hasPendingAngular, pendingSleep, pendingWake, pendingTeleport;
    internal Vector3 pendingVelocity, pendingAngular, pendingDeltaV, pendingDeltaW, pendingForce, pendingTorque;

    /// <summary>Reads the body; a value set since the last step wins until that step runs.</summary>
    public Vector3 Velocity
    {
        get => (hasPendingVelocity ? pendingVelocity : body != null ? body.LinearVelocity : Vector3.Zero) + pendingDeltaV;
        set { pendingVelocity = value; hasPendingVelocity = true; pendingDeltaV = Vector3.Zero; }
    }

    public Vector3 AngularVelocity
    {
        get => (hasPendingAngular ? pendingAngular : body != null ? body.AngularVelocityNow : Vector3.Zero) + pendingDeltaW;
        set { pendingAngular = value; hasPendingAngular = true; pendingDeltaW = Vector3.Zero; }
    }

    public bool IsSleeping => body != null && body.IsAsleep;

    /// <summary>Force: acts during the next physics step only (F x step / mass). Impulse: at once (J / mass).
    /// Ignored while the body is kinematic at the next step.</summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += f; break;
            case ForceMode.Acceleration: pendingForce += f * MathF.Max(Mass, 1e-6f); break;
            case ForceMode.Impulse: pendingDeltaV += f / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: pendingDeltaV += f; break;
        }
        pendingSleep = false;
    }

    /// <summary>Force: acts during the next physics step only. Impulse: an angular impulse, at once.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += t; break;
            case ForceMode.Acceleration: pendingDeltaW += t * Engine.PhysicsStep; break;
            case ForceMode.Impulse: pendingTorque += t / Engine.PhysicsStep; break;
            case ForceMode.VelocityChange: pendingDeltaW += t; break;
        }
        pendingSleep = false;
    }

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep() { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; pendingForce = pendingTorque = Vector3.Zero; pendingSleep = true; pendingWake = false; }
    public void WakeUp() { pendingWake = true; pendingSleep = false; }

    /// <summary>A real teleport: pose set, velocity zero (a kinematic body jumps instead of sweeping there).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position; Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; pendingTeleport = true;
    }

    protected internal override void Created() => gameObject.scene.Physics.Attach(this);
    protected internal override void Destroyed() => body?.World.Detach(this);
}

/// <summary>
/// A shape on the object. Without a Rigidbody it is static (it follows its transform when code moves it).
/// A trigger never blocks; it reports enter and exit of moving bodies. The object's Layer names its physics layer.
/// Size, centre and axis may change at run time; the shape is rebuilt at the next step.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
    /// <summary>Surface values used when the object has no Rigidbody (the larger of the two sides wins in a contact).</summary>
    public float Friction = 0.5f, Bounciness;

    internal PhysicsWorld world;
    internal PhysicsWorld.Body body;            // solid colliders
    internal PhysicsWorld.TriggerVolume trigger; // trigger colliders
    internal Jitter2.Collision.Shapes.RigidBodyShape shape;
    internal ShapeKey builtKey;
    BuiltShapes built;
    internal BuiltShapes Built => built ??= new BuiltShapes();

    internal abstract ShapeKey CurrentKey(Vector3 scale);

    /// <summary>Makes the shape for the present size, centre and axis now, so switching to them later in the match
    /// (a keeper's dive) makes nothing.</summary>
    public void PrepareShape() => Built.Prepare(CurrentKey(gameObject.Transform.LossyScale));

    protected internal override void Created() => gameObject.scene.Physics.Register(this);
    protected internal override void Destroyed() => world?.Unregister(this);

    /// <summary>Everything the built shape depends on; a change means a rebuild.</summary>
    internal struct ShapeKey : IEquatable<ShapeKey>
    {
        public int Kind; public Vector3 A; public Vector3 Center; public int Axis; public bool Trigger;
        public bool Equals(ShapeKey o) => Kind == o.Kind && A == o.A && Center == o.Center && Axis == o.Axis && Trigger == o.Trigger;
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override ShapeKey CurrentKey(Vector3 s)
    {
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new ShapeKey { Kind = 0, A = new Vector3(Radius * k, 0, 0), Center = Center * s, Trigger = IsTrigger };
    }
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    internal override ShapeKey CurrentKey(Vector3 s)
    {
        s = Vector3.Abs(s);
        float along = Direction == CapsuleAxis.X ? s.X : Direction == CapsuleAxis.Z ? s.Z : s.Y;
        float across = Direction == CapsuleAxis.X ? MathF.Max(s.Y, s.Z) : Direction == CapsuleAxis.Z ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        return new ShapeKey { Kind = 1, A = new Vector3(Radius * across, Height * along, 0), Center = Center * s, Axis = (int)Direction, Trigger = IsTrigger };
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ShapeKey CurrentKey(Vector3 s)
        => new ShapeKey { Kind = 2, A = Vector3.Abs(Size * s), Center = Center * s, Trigger = IsTrigger };
}

public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>The surface normal at the hit, pointing back toward the cast.</summary>
    public Vector3 Normal;
    /// <summary>How far the sphere's centre travelled before touching.</summary>
    public float Distance;
    public Collider Collider;
}

public static class Physics
{
    /// <summary>Sweeps a sphere from origin along direction up to maxDistance against the colliders of one layer
    /// (in the current scene). Shapes the sphere already overlaps at the start are passed through.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, string layer)
    {
        var world = Engine.Current?.Scene?.Physics;
        if (world == null) { hit = default; return false; }
        return world.SphereCast(origin, radius, direction, out hit, maxDistance, layer);
    }
}
