using System.Numerics;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>A rebound surface: the ball is pushed back along the surface's backward axis.</summary>
public partial class SpringCollider : Component
{
    public const float Impulse = 35f;

    protected internal override void ContactEnter(Collision contact)
    {
        if (contact.Tag != Tags.Ball) return;
        var body = contact.GameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        var back = -Transform.Forward;
        // A fast ball is reported while a swept contact still lets it close in: the impact is over by the time it
        // is pushed back, so what it keeps into the surface goes first.
        var v = body.Velocity;
        float into = Vector3.Dot(v, back);
        if (into < 0f) body.Velocity = v - back * into;
        body.AddForce(back * Impulse, ForceMode.Impulse);
    }
}
