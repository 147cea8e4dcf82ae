using System.Numerics;
using Football.Platform;

namespace Football.Tests;

/// <summary>Colliders that change after they settled, and shape pairs the layer tests in closed form.</summary>
public class PhysicsChangeTests
{
    /// <summary>A wall under a parent, left alone for a few steps, then changed; a runner then walks along x at z = 0.</summary>
    [Theory]
    [InlineData("move", 5f, true)]
    [InlineData("move parent", 5f, true)]
    [InlineData("grow", 5f, true)]
    [InlineData("hide parent", 0f, false)]
    [InlineData("disable", 0f, false)]
    [InlineData("none", 5f, false)]
    public void A_settled_static_wall_changed_by_code_is_met_where_it_now_is(string change, float wallZ, bool touched)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var parent = new GameObject(f.Scene, "Boundary");
        var wall = f.Box("Board", new Vector3(2, 0.5f, wallZ), new Vector3(0.2f, 1, 2));
        wall.Transform.SetParent(parent.Transform);
        var runner = f.Capsule("P", Vector3.Zero);
        var ev = runner.AddComponent(new PhysicsEvents());
        f.Host.Step(5);

        switch (change)
        {
            case "move": wall.Transform.Position = new Vector3(2, 0.5f, 0); break;
            case "move parent": parent.Transform.Position = new Vector3(0, 0, -wallZ); break;
            case "grow": wall.GetComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 12); break;
            case "hide parent": parent.SetActive(false); break;
            case "disable": wall.GetComponent<BoxCollider>().Enabled = false; break;
        }
        for (int i = 0; i < 30; i++) { runner.Transform.Position += new Vector3(0.1f, 0, 0); f.Host.Step(); }
        Assert.Equal(touched ? 1 : 0, ev.Enters(wall));
        Assert.Equal(0, ev.Enters(f.Scene.FindByName("Ground")));
    }

    /// <summary>A board switched between two depths and back, as a keeper's capsule is when he dives and gets up: each
    /// time it is met at its present depth, also when that depth's shape is the one made the time before.</summary>
    [Fact]
    public void A_wall_switched_between_sizes_and_back_is_met_at_its_present_size()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var wall = f.Box("Board", new Vector3(2, 0.5f, 5), new Vector3(0.2f, 1, 2));
        var box = wall.GetComponent<BoxCollider>();
        var runner = f.Capsule("P", Vector3.Zero);
        var ev = runner.AddComponent(new PhysicsEvents());
        int expected = 0;
        foreach (var (depth, reaches) in new[] { (12f, true), (2f, false), (12f, true), (2f, false), (12f, true) })
        {
            box.Size = new Vector3(0.2f, 1, depth);
            runner.Transform.Position = Vector3.Zero;
            f.Host.Step(3);
            for (int i = 0; i < 30; i++) { runner.Transform.Position += new Vector3(0.1f, 0, 0); f.Host.Step(); }
            if (reaches) expected++;
            Assert.Equal(expected, ev.Enters(wall));
        }
    }

    /// <summary>A trigger carried over a resting ball: moved itself, through its parent, by a body on the same
    /// object, or as one of two triggers on one object.</summary>
    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("body")]
    [InlineData("two")]
    public void A_trigger_moved_by_code_follows_its_object(string how)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, PhysicsFixture.BallRadius, 0));
        var carrier = how == "body" ? f.Capsule("Carrier", new Vector3(-3, 0, 2)) : new GameObject(f.Scene, "Carrier");
        if (how != "body") carrier.Transform.Position = new Vector3(-3, 0, 2);
        var zoneGo = carrier;
        if (how == "parent")
        {
            zoneGo = new GameObject(f.Scene, "Zone", "Untagged", carrier.Transform);
            zoneGo.Transform.LocalPosition = Vector3.Zero;
        }
        // Low and wide, beside the capsule so the runner's body never meets the ball itself.
        zoneGo.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 0.4f, 1), Center = new Vector3(0, 0.2f, -2) });
        if (how == "two") zoneGo.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.4f, 0.5f), Center = new Vector3(0, 0.2f, -2) });
        var ev = zoneGo.AddComponent(new PhysicsEvents());
        f.Host.Step(5);
        Assert.Empty(ev.Log);

        for (int i = 0; i < 60; i++) { carrier.Transform.Position += new Vector3(0.1f, 0, 0); f.Host.Step(); }
        var expected = how == "two" ? new[] { "enter Ball", "enter Ball", "exit Ball", "exit Ball" } : new[] { "enter Ball", "exit Ball" };
        Assert.Equal(expected, ev.Log);
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f); // a trigger never pushes
    }

    /// <summary>Box triggers turned by a quarter turn hold what lies in their bounds; turned by 45 degrees, a ball in the
    /// corner of their bounds is outside them.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)]
    [InlineData(90f, true)]
    [InlineData(135f, false)]
    public void A_turned_box_trigger_holds_only_what_lies_inside_the_box(float yaw, bool inside)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), "Default", trigger: true);
        zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad);
        var ev = zone.AddComponent(new PhysicsEvents());
        f.Ball(new Vector3(0.8f, 0.5f, 0.8f), gravity: false);
        f.Host.Step(2);
        Assert.Equal(inside ? new[] { "enter Ball" } : Array.Empty<string>(), ev.Log);
    }

    /// <summary>Capsule A stands at the origin (radius 0.3, axis from y 0.3 to 1.5); a capsule or a held ball is placed
    /// against it. The normal on A's side points from the other toward A.</summary>
    [Theory]
    [InlineData("upright", 0.59f, 0f, true, -1f, 0f)]
    [InlineData("upright", 0.61f, 0f, false, 0f, 0f)]
    [InlineData("lying across", 0.55f, 0.9f, true, -1f, 0f)]
    [InlineData("lying along", 0.95f, 0.9f, true, -1f, 0f)]
    [InlineData("lying along", 1.25f, 0.9f, false, 0f, 0f)]
    [InlineData("lying on top", 0f, 2.05f, true, 0f, -1f)]
    [InlineData("held ball", 0.4f, 1f, true, -1f, 0f)]
    [InlineData("held ball", 0.42f, 1f, false, 0f, 0f)]
    [InlineData("held ball", 0f, 1.9f, true, 0f, -1f)]
    public void Capsules_moved_by_code_touch_only_within_their_radii(string pose, float x, float y, bool touch, float nx, float ny)
    {
        using var f = new PhysicsFixture();
        var a = f.Capsule("A", Vector3.Zero);
        GameObject b;
        if (pose == "held ball")
        {
            var ball = f.Ball(new Vector3(x, y, 0), gravity: false);
            ball.IsKinematic = true;
            b = ball.GameObject;
        }
        else
        {
            b = f.Capsule("B", new Vector3(x, 0, 0), "OponentTeam");
            var cap = b.GetComponent<CapsuleCollider>();
            if (pose != "upright")
            {
                cap.Direction = pose == "lying along" ? CapsuleAxis.X : CapsuleAxis.Z;
                cap.Center = new Vector3(0, y, 0);
            }
        }
        var ea = a.AddComponent(new PhysicsEvents());
        var eb = b.AddComponent(new PhysicsEvents());
        f.Host.Step(2);

        Assert.Equal(touch ? 1 : 0, ea.Enters(b));
        Assert.Equal(touch ? 1 : 0, eb.Enters(a));
        if (!touch) return;
        var hit = ea.Contacts.First(c => c.enter);
        Assert.Equal(nx, hit.normal.X, 0.02f);
        Assert.Equal(ny, hit.normal.Y, 0.02f);
        Assert.Equal(-hit.normal, eb.Contacts.First(c => c.enter).normal);
        // The point lies between the two surfaces, inside both capsules' reach.
        Assert.InRange(MathF.Sqrt(hit.point.X * hit.point.X + hit.point.Z * hit.point.Z), 0f, 0.31f + MathF.Abs(x));
        Assert.InRange(hit.point.Y, 0f, 2.4f);
    }
}
