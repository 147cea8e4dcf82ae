using Football.Platform;

namespace Football;

/// <summary>A rebound surface: the ball is pushed back along the surface's backward axis.</summary>
public partial class SpringCollider : Component
{
    public const float Impulse = 35f;

    protected internal override void ContactEnter(Collision contact)
    {
        if (contact.Tag != "Ball") return;
        var body = contact.GameObject.GetComponent<Rigidbody>();
        body?.AddForce(-Transform.Forward * Impulse, ForceMode.Impulse);
    }
}
