/*
 * Checks the physics layer through a headless host: how bodies move, what contacts and triggers
 * report, and what sphere casts hit. Each of these tests builds its own PhysicsFixture, fills the
 * scene, attaches a PhysicsEvents recorder where events matter, steps the host, then compares
 * positions, velocities or recorded events. A recorder must be attached before the steps it should
 * witness. Expected numbers rest on the fixture's sizes and on a step of 0.02 s. The last class
 * needs no fixture and inspects a bare Jitter world instead.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>Records every trigger and contact event its object receives.</summary>
sealed class PhysicsEvents : Component
{
    /// <summary>
    /// Trigger events only, as "enter Name" or "exit Name" in order of arrival, so a test can
    /// compare the whole sequence at once. Objects that share a name look alike here.
    /// </summary>
    public readonly List<string> Log = new();
    /// <summary>
    /// Solid contacts, with enter true for a first touch and false for a stay. The normal is kept
    /// as this object received it, pointing from the other object toward this one, so the two sides
    /// of one touch hold opposite normals.
    /// </summary>
    public readonly List<(bool enter, GameObject other, string tag, Vector3 point, Vector3 normal, float speed)> Contacts = new();
    protected internal override void TriggerEnter(Collider other) => Log.Add("enter " + other.GameObject.Name);
    protected internal override void TriggerExit(Collider other) => Log.Add("exit " + other.GameObject.Name);
    protected internal override void ContactEnter(Collision c) => Contacts.Add((true, c.GameObject, c.Collider?.Tag, c.Point, c.Normal, c.RelativeSpeed));
    protected internal override void ContactStay(Collision c) => Contacts.Add((false, c.GameObject, c.Collider?.Tag, c.Point, c.Normal, c.RelativeSpeed));
    /// <summary>
    /// Matches by object, not by name. A count of 2 means the pair parted and met again, and 0 is
    /// how tests prove that no contact was reported.
    /// </summary>
    public int Enters(GameObject other) => Contacts.Count(x => x.enter && x.other == other);
    public int Stays(GameObject other) => Contacts.Count(x => !x.enter && x.other == other);
}

sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Also the height of a resting ball's centre, because the ground's top is at y = 0.
    /// </summary>
    public const float BallRadius = 0.11f;
    public readonly HeadlessHost Host = new(frameTime: Engine.PhysicsStep); // one frame = one physics step
    public readonly Scene Scene;

    /// <summary>
    /// Field initializers run before the constructor body, so Host already exists when it is asked
    /// for the scene.
    /// </summary>
    public PhysicsFixture() { Scene = Host.Empty(); }

    /// <summary>
    /// Static, as it gets no Rigidbody. The slab is 1 m thick and centred at y = -0.5, which puts
    /// its top face at exactly y = 0; the heights used throughout the tests depend on that.
    /// </summary>
    public GameObject Ground()
    {
        var g = new GameObject(Scene, "Ground", "Scenary") { Layer = "Scenary" };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        return g;
    }

    /// <summary>
    /// A static box centred on pos. The layer string doubles as the tag, so a contact with a
    /// default box reports the tag "Scenary".
    /// </summary>
    public GameObject Box(string name, Vector3 pos, Vector3 size, string layer = "Scenary", bool trigger = false)
    {
        var g = new GameObject(Scene, name, layer) { Layer = layer };
        g.Transform.Position = pos;
        g.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return g;
    }

    /// <summary>
    /// Returns the body rather than the object, since tests mostly drive velocity and forces; reach
    /// the object through GameObject. The name "Ball" is what trigger logs are compared with, and
    /// the 7 kg mass enters the expected speeds.
    /// </summary>
    public Rigidbody Ball(Vector3 pos, bool gravity = true)
    {
        var g = new GameObject(Scene, "Ball", "Ball");
        g.Transform.Position = pos;
        g.AddComponent(new SphereCollider { Radius = BallRadius });
        return g.AddComponent(new Rigidbody { Mass = 7f, Bounciness = 0.6f, UseGravity = gravity });
    }

    /// <summary>An upright player-sized capsule moved by code.</summary>
    public GameObject Capsule(string name, Vector3 feet, string tag = "PlayerTeam1")
    {
        var g = new GameObject(Scene, name, tag);
        g.Transform.Position = feet;
        // The centre sits at half the height, so the object's position is the point under the
        // feet: the capsule spans y 0 to 1.8 and its lower round end is centred at y 0.3.
        g.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // Kinematic, so it goes only where the test puts it: contacts are reported but never stop
        // it or push it back.
        g.AddComponent(new Rigidbody { IsKinematic = true });
        return g;
    }

    public void Dispose() => Host.Dispose();
}

public class PhysicsBodyTests
{
    /// <summary>
    /// Covers 10 s of fall, bounces and rest in one run: 500 steps of 0.02 s.
    /// </summary>
    [Fact]
    public void Dropped_ball_bounces_then_comes_to_rest_on_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, 2, 0));
        var ev = ball.GameObject.AddComponent(new PhysicsEvents());

        float lowest = float.MaxValue, apexAfterBounce = 0;
        bool bounced = false;
        for (int i = 0; i < 500; i++)
        {
            f.Host.Step();
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // The apex counts only after the ball has been seen rising faster than 1 m/s;
            // otherwise the 2 m starting height would be taken as the rebound.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) apexAfterBounce = MathF.Max(apexAfterBounce, y);
        }
        Assert.True(bounced);
        Assert.InRange(apexAfterBounce, 0.45f, 1.0f);            // e = 0.6 from 2 m gives about 0.72 m
        // Allows the impact to sink the ball at most 3 cm into the ground in any step.
        Assert.True(lowest > PhysicsFixture.BallRadius - 0.03f, $"sank to {lowest}");
        Assert.InRange(ball.Transform.Position.Y, PhysicsFixture.BallRadius - 0.01f, PhysicsFixture.BallRadius + 0.01f);
        Assert.True(ball.Velocity.Length() < 0.05f);
        var first = ev.Contacts.First(c => c.enter);
        Assert.Equal("Scenary", first.tag);
        Assert.True(first.normal.Y > 0.9f, "normal points from the ground to the ball");
        Assert.InRange(first.speed, 5.5f, 6.8f);                  // impact speed from 2 m is about 6.2 m/s
    }

    [Fact]
    public void A_ball_rolling_on_the_ground_slows_down_and_stops()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, PhysicsFixture.BallRadius, 0));
        f.Host.Step(5);
        ball.Velocity = new Vector3(0, 0, 5);
        f.Host.Step(25);
        // Rolling without slip along +z means angular speed about x times radius equals forward
        // speed. Half a second after the push, the spin must have reached at least 80 % of that.
        Assert.True(ball.AngularVelocity.X * PhysicsFixture.BallRadius > 0.8f * ball.Velocity.Z, "sliding turns into rolling");
        f.Host.Step(500);
        Assert.True(ball.Velocity.Length() < 0.01f);
        Assert.InRange(ball.Transform.Position.Z, 4f, 15f);
    }

    /// <summary>
    /// One step of force changes speed by force * step / mass: 7000 * 0.02 / 7 = 20 m/s, and 500 *
    /// 0.02 / 1 = 10 m/s.
    /// </summary>
    [Theory]
    [InlineData(7000f, 7f)]   // a corner kick: about 20 m/s
    [InlineData(500f, 1f)]
    public void A_force_acts_for_one_step_only_on_a_ball_just_made_dynamic(float force, float mass)
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball(new Vector3(0, 5, 0), gravity: false);
        ball.Mass = mass;
        // Holds the ball for three steps first, so that the force below lands on a body released
        // in the same frame, before any dynamic step has run.
        ball.IsKinematic = true;
        f.Host.Step(3);

        ball.IsKinematic = false;
        ball.AddForce(new Vector3(force, 0, 0));
        f.Host.Step();
        float expected = force * Engine.PhysicsStep / mass;
        Assert.Equal(expected, ball.Velocity.X, expected * 1e-3f);
        // A force that stayed on would keep accelerating the ball, to six times the expected speed
        // after these five extra steps.
        f.Host.Step(5);
        Assert.Equal(expected, ball.Velocity.X, expected * 1e-3f);
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_kinematic_ball_ignores_forces()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball(new Vector3(0, 5, 0), gravity: false);
        f.Host.Step();
        ball.AddForce(new Vector3(0, 0, 35f), ForceMode.Impulse);
        // Read before any step: 35 / 7 kg = 5 m/s is already there.
        Assert.Equal(5f, ball.Velocity.Z, 1e-4f);
        f.Host.Step();
        Assert.Equal(5f, ball.Velocity.Z, 1e-3f);

        ball.IsKinematic = true;
        f.Host.Step();
        // Taken after a step as kinematic. The exact comparison below then proves both that the
        // force is ignored and that the earlier 5 m/s no longer carries the ball.
        var held = ball.Transform.Position;
        ball.AddForce(new Vector3(7000, 0, 0));
        f.Host.Step(3);
        Assert.Equal(held, ball.Transform.Position);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, 2, 0));
        ball.Velocity = new Vector3(3, 0, 0);
        f.Host.Engine.Clock.TimeScale = 0;
        f.Host.Step(50);
        // Compared exactly: 50 frames at scale zero must add neither gravity nor the 3 m/s already
        // set.
        Assert.Equal(new Vector3(0, 2, 0), ball.Transform.Position);
        f.Host.Engine.Clock.TimeScale = 1;
        f.Host.Step(5);
        // The velocity survived the pause: 5 steps at 3 m/s give about 0.3 m.
        Assert.True(ball.Transform.Position.X > 0.2f);
    }

    [Fact]
    public void A_ball_kept_across_a_scene_change_joins_the_new_scene_physics()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball(new Vector3(0, 1, 0));
        ball.GameObject.KeepAcrossScenes();
        f.Host.Step(3);
        // The fixture's Scene still refers to the first scene, so the ground is built by hand in
        // the new one; the Ground helper would put it in the old one.
        var next = f.Host.Empty();
        var ground = new GameObject(next, "Ground", "Scenary");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(50, 1, 50) });
        f.Host.Step(200);
        // Resting at about 0.11 shows that the ball both falls and collides in the new scene. Left
        // out of its physics, it would hang near 1 m or fall past the ground.
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.13f);
    }

    [Fact]
    public void A_ball_placed_by_code_stays_where_it_was_put_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball(new Vector3(0, 5, 0), gravity: false);
        ball.Velocity = new Vector3(1, 0, 0);
        f.Host.Step(2);
        ball.Transform.Position = new Vector3(10, 3, 10);
        f.Host.Step();
        // The step starts from the placed position and adds one step of the kept velocity: 10 + 1
        // * 0.02.
        Assert.Equal(10.02f, ball.Transform.Position.X, 1e-3f);
        Assert.Equal(3f, ball.Transform.Position.Y, 1e-4f);
        Assert.Equal(1f, ball.Velocity.X, 1e-3f);
    }
}

public class PhysicsContactTests
{
    [Fact]
    public void Object_moved_by_code_into_a_resting_ball_gives_one_enter_then_stays()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Ball(new Vector3(0, PhysicsFixture.BallRadius, 0));
        var player = f.Capsule("Runner", new Vector3(-2, 0, 0));
        var ballEv = ball.GameObject.AddComponent(new PhysicsEvents());
        var playerEv = player.AddComponent(new PhysicsEvents());
        f.Host.Step(150);
        // The ball has to be asleep here, so that the walk also proves a code-moved body wakes it
        // and still gets its enter event.
        Assert.True(ball.IsSleeping);

        // Walk at 5 m/s into the ball, then keep walking alongside its path.
        for (int i = 0; i < 40; i++)
        {
            // 0.1 m per step, so 40 steps take the runner from x = -2 to x = 2, past the ball's
            // starting place.
            player.Transform.Position += new Vector3(5f * Engine.PhysicsStep, 0, 0);
            f.Host.Step();
        }
        Assert.Equal(1, ballEv.Enters(player));
        Assert.Equal(1, playerEv.Enters(ball.GameObject));
        var enter = ballEv.Contacts.First(c => c.other == player);
        Assert.Equal("PlayerTeam1", enter.tag);
        // The low ball meets the capsule's rounded bottom, so the normal also leans down.
        Assert.True(enter.normal.X > 0.7f, $"normal on the ball's side points from the player to the ball: {enter.normal}");
        Assert.Equal(-enter.normal, playerEv.Contacts.First(c => c.other == ball.GameObject).normal);
        // Around the walking speed of 5 m/s, although the runner is moved only through its
        // position and never given a velocity.
        Assert.InRange(enter.speed, 4f, 6f);
        Assert.True(ball.Transform.Position.X > 1f, "the runner pushed the ball along");
        Assert.True(ballEv.Stays(player) >= 1);
        Assert.Equal(0, playerEv.Enters(f.Scene.FindByName("Ground")));  // standing on the ground is no contact
    }

    [Fact]
    public void Two_capsules_moved_by_code_report_contacts_to_each_other_and_again_after_parting()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var a = f.Capsule("A", new Vector3(-1, 0, 0));
        var b = f.Capsule("B", new Vector3(1, 0, 0), "OponentTeam");
        var ea = a.AddComponent(new PhysicsEvents());
        var eb = b.AddComponent(new PhysicsEvents());
        f.Host.Step();
        // Both capsules stand on the ground already, and that must not be recorded as a contact.
        Assert.Empty(ea.Contacts);

        // Walks A to x in equal parts, one step after each, so that the touch happens during the
        // walk and not in a single jump. The last part lands on x.
        void MoveA(float x, int steps)
        {
            var from = a.Transform.Position.X;
            for (int i = 1; i <= steps; i++) { a.Transform.Position = new Vector3(from + (x - from) * i / steps, 0, 0); f.Host.Step(); }
        }
        // The capsules touch when their centres are 0.6 apart. A advances 0.16 per step, so the
        // ninth step, at x = 0.44 and 0.56 apart, is the first touch; the remaining steps give the
        // stays.
        MoveA(0.6f, 10); // overlap by 0.2 m
        f.Host.Step(3);
        Assert.Equal(1, ea.Enters(b));
        Assert.Equal(1, eb.Enters(a));
        Assert.True(ea.Stays(b) >= 3);
        var hit = ea.Contacts.First(c => c.enter);
        Assert.Equal("OponentTeam", hit.tag);
        Assert.True(hit.normal.X < -0.9f, $"normal points from B toward A: {hit.normal}");
        // At that first touch A's surface is at 0.74 and B's at 0.7, so the point belongs near
        // 0.72.
        Assert.InRange(hit.point.X, 0.6f, 0.8f);

        // Moving fully apart must end the contact, or the second approach would count as a stay
        // and not as a second enter.
        MoveA(-1f, 10);
        MoveA(0.6f, 10);
        Assert.Equal(2, ea.Enters(b));
    }

    [Fact]
    public void Capsule_moved_by_code_into_a_wall_touches_the_scenery()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The wall's near face is at x = 1.9, so the capsule touches it at about x = 1.6 and then
        // walks on into it. The overlap must not produce further enters.
        var wall = f.Box("Board", new Vector3(2, 0.5f, 0), new Vector3(0.2f, 1, 10));
        var p = f.Capsule("P", Vector3.Zero);
        var ev = p.AddComponent(new PhysicsEvents());
        for (int i = 0; i < 20; i++) { p.Transform.Position += new Vector3(0.1f, 0, 0); f.Host.Step(); }
        Assert.Equal(1, ev.Enters(wall));
        var c = ev.Contacts.First(x => x.enter);
        Assert.Equal("Scenary", c.tag);
        Assert.True(c.normal.X < -0.9f, $"{c.normal}");
        Assert.Equal(0, ev.Enters(f.Scene.FindByName("Ground")));
    }
}

public class PhysicsTriggerTests
{
    /// <summary>
    /// Runs once with a ball flying on its own velocity and once with a kinematic ball moved by
    /// code; both must give the same events on both sides.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_reports_one_enter_and_one_exit_and_never_blocks(bool kinematicMover)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 4), "Default", trigger: true);
        var zoneEv = zone.AddComponent(new PhysicsEvents());
        var ball = f.Ball(new Vector3(0, 0.3f, 0), gravity: false);
        ball.IsKinematic = kinematicMover;
        var ballEv = ball.GameObject.AddComponent(new PhysicsEvents());
        f.Host.Step();
        // Set in both cases, but only the dynamic ball moves by it. If it also carried the
        // kinematic one, that ball would end near 24 and not 12.
        ball.Velocity = new Vector3(10, 0, 0);

        for (int i = 0; i < 60; i++)
        {
            if (kinematicMover) ball.Transform.Position += new Vector3(10f * Engine.PhysicsStep, 0, 0);
            f.Host.Step();
        }
        // The zone spans x 2.5 to 3.5, so with its radius the ball overlaps it from about 2.39 to
        // 3.61. At 0.2 m per step it is inside for several steps, which must still log one enter.
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zoneEv.Log);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballEv.Log);
        Assert.Equal(12f, ball.Transform.Position.X, 0.05f);
        if (!kinematicMover) Assert.Equal(10f, ball.Velocity.X, 1e-3f);
        Assert.Empty(ballEv.Contacts);
    }

    [Fact]
    public void Deactivated_objects_leave_the_world_and_return_when_reactivated()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), "Default", trigger: true);
        var zoneEv = zone.AddComponent(new PhysicsEvents());
        var ball = f.Ball(new Vector3(0, PhysicsFixture.BallRadius, 0));
        f.Host.Step(5);
        ball.GameObject.SetActive(false);
        f.Host.Step(5);
        ball.GameObject.SetActive(true);
        f.Host.Step(5);
        // Deactivating the ball inside the zone counts as leaving it, and reactivating it as
        // entering again, although its position never left the zone.
        Assert.Equal(new[] { "enter Ball", "exit Ball", "enter Ball" }, zoneEv.Log);
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.13f); // still resting on the ground

        // Switching off just the collider, with its object still active, must end the overlap too.
        zone.GetComponent<BoxCollider>().Enabled = false;
        f.Host.Step();
        Assert.Equal("exit Ball", zoneEv.Log[^1]);
    }

    [Fact]
    public void A_capsule_that_lies_down_at_run_time_reaches_what_the_upright_one_did_not()
    {
        using var f = new PhysicsFixture();
        var keeper = f.Capsule("Keeper", Vector3.Zero, "GoalKeeper");
        // Spans x 0.7 to 0.9 and y 0.2 to 0.4: out of reach of the upright capsule, which extends
        // only 0.3 sideways.
        var side = f.Box("Side", new Vector3(0.8f, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f), "Default", trigger: true);
        var ev = side.AddComponent(new PhysicsEvents());
        f.Host.Step(3);
        Assert.Empty(ev.Log);
        var cap = keeper.GetComponent<CapsuleCollider>();
        // Lying along x, the 1.8 m capsule reaches 0.9 to each side. Lowering its centre to its
        // radius keeps it on ground level and in line with the box; at the old height of 0.9 it
        // would pass above it.
        cap.Direction = CapsuleAxis.X;
        cap.Center = new Vector3(0, 0.3f, 0);
        f.Host.Step();
        Assert.Equal(new[] { "enter Keeper" }, ev.Log);
    }
}

public class PhysicsCastTests
{
    [Fact]
    public void Sphere_cast_hits_the_scenery_layer_and_ignores_nearer_boxes_on_other_layers()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Wall", new Vector3(0, 5, 20), new Vector3(40, 10, 1));
        // Its near face, at z = 9.5, lies well before the wall's. Only the layer filter keeps it
        // from being the hit.
        f.Box("Crate", new Vector3(0, 1, 10), new Vector3(4, 4, 1), "Default");
        f.Host.Step();

        // Starts 1 m above the ground, so the 1.5 m sphere overlaps the ground at its start.
        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 1.5f, new Vector3(0, 0, 2), out var hit, 1000f, "Scenary"));
        Assert.Equal("Wall", hit.Collider.GameObject.Name);
        // Distance is how far the sphere's centre travels: wall face at 19.5 less the radius gives
        // 18. The direction passed has length 2, so this also shows that its length does not scale
        // the result.
        Assert.Equal(19.5f - 1.5f, hit.Distance, 0.02f);
        Assert.Equal(19.5f, hit.Point.Z, 0.02f);
        Assert.True(hit.Normal.Z < -0.9f);

        // Nothing but the overlapped ground lies this way, so a start overlap alone must not count
        // as a hit.
        Assert.False(Physics.SphereCast(new Vector3(0, 1, 0), 1.5f, new Vector3(0, 0, -1), out _, 1000f, "Scenary"));
        // The wall is first touched after 18 m, beyond the 10 m limit.
        Assert.False(Physics.SphereCast(new Vector3(0, 1, 0), 1.5f, new Vector3(0, 0, 1), out _, 10f, "Scenary"));
    }
}

/// <summary>The private members of Jitter the engine reaches by name: an upgrade that drops or changes one fails here, by name.</summary>
public class JitterInternalsTests
{
    [Fact]
    public void Every_private_Jitter_member_the_engine_reaches_is_there_with_the_kind_it_uses()
    {
        // Checked first, so that a member that was not found is listed by name and does not
        // surface as a null error in the reads below.
        Assert.True(JitterInternals.Missing.Count == 0, "this Jitter build lacks " + string.Join(", ", JitterInternals.Missing));
        var world = new Jitter2.World();
        // Reads each member from a fresh world, because a member can keep its name and still
        // change type. The two pair entries go through potentialPairs of the world's DynamicTree,
        // not through the world itself.
        var kinds = new (string Member, object Value, Type Kind)[]
        {
            ("World.arbiterPool", JitterInternals.ArbiterPool.GetValue(world), typeof(Stack<Jitter2.Dynamics.Arbiter>)),
            ("World.islandPool", JitterInternals.IslandPool.GetValue(world), typeof(Stack<Jitter2.Collision.Island>)),
            ("World.ccdQueries", JitterInternals.CcdQueries.GetValue(world), typeof(System.Collections.IList)),
            ("DynamicTree.potentialPairs.Slots", JitterInternals.PairSlots.GetValue(JitterInternals.PotentialPairs.GetValue(world.DynamicTree)), typeof(Array)),
            ("DynamicTree.potentialPairs.count", JitterInternals.PairCount.GetValue(JitterInternals.PotentialPairs.GetValue(world.DynamicTree)), typeof(int)),
        };
        // IsInstanceOfType also accepts derived and implementing types, so IList and Array pass
        // for any list or array, while the two pools must be stacks of the exact element type.
        foreach (var (member, value, kind) in kinds)
            Assert.True(value != null && kind.IsInstanceOfType(value), $"{member} is {value?.GetType().Name ?? "null"}, not {kind.Name}");
    }
}
