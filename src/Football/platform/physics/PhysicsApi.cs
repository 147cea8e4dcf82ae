using System.Numerics;

namespace Football.Platform;

// Public surface of the physics layer. The Jitter2 implementation behind it lives in this folder.

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Friction = 0.5f;
    public float Bounciness;
    /// <summary>Linear and angular damping per second.</summary>
    public float Drag, AngularDrag = 0.05f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; private set; }
    /// <summary>Force: acts during the next physics step only (F x step / mass). Impulse: at once (J / mass).</summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force) { }
    public void Sleep() => IsSleeping = true;
    public void WakeUp() => IsSleeping = false;
    /// <summary>A real teleport: pose set, velocity zero.</summary>
    public void Teleport(Vector3 position) { Transform.Position = position; Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
}

public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
    public Rigidbody AttachedRigidbody => GameObject.GetComponent<Rigidbody>();
}

public sealed class SphereCollider : Collider { public float Radius = 0.5f; }

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;
}

public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; }

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
}

public static class Physics
{
    /// <summary>Sweeps a sphere from origin along direction up to maxDistance against the colliders of one layer.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, string layer)
    {
        hit = default;
        return false;
    }
}
