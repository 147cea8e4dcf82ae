/*
 * Times single physics steps of a synthetic match. Run builds the scene in a headless host, then
 * steps the physics world directly through the local OneStep, which moves players and a trigger,
 * kicks the ball, steps and delivers events. Two warm-up rounds come before the measured one,
 * which records a time per step and the bytes allocated by the thread. Counter components tally
 * the events received, and CountEvents sums them before and after, showing that the scene was
 * really busy.
 */
using System.Diagnostics;
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Bench;

/// <summary>
/// One physics step of a match-sized scene: 1 ball, 22 player capsules moved by code every step,
/// about 30 static boxes (pitch, goals, boards) and 12 triggers. Prints the median step cost and bytes per step.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Its handlers only add one, so the measured time is nearly all the engine's own.
    /// </summary>
    sealed class Counter : Component
    {
        public int Events;
        protected internal override void TriggerEnter(Collider other) => Events++;
        protected internal override void TriggerExit(Collider other) => Events++;
        protected internal override void ContactEnter(Collision c) => Events++;
        protected internal override void ContactStay(Collision c) => Events++;
    }

    public static void Run()
    {
        using var host = new HeadlessHost(frameTime: Engine.PhysicsStep);
        var s = host.Empty();
        var players = new List<Transform>();
        Rigidbody ball;
        Transform movingTrigger;
        using (s.Building())
        {
            // Centred half a unit below zero and one unit thick, so its top lies at y = 0.
            Box(s, "Ground", new Vector3(-15, -0.5f, 0), new Vector3(60, 1, 90));
            foreach (float z in new[] { -32f, 32f })
            {
                Box(s, "PostL", new Vector3(-18.66f, 1.22f, z), new Vector3(0.12f, 2.44f, 0.12f));
                Box(s, "PostR", new Vector3(-11.34f, 1.22f, z), new Vector3(0.12f, 2.44f, 0.12f));
                Box(s, "Bar", new Vector3(-15, 2.44f, z), new Vector3(7.44f, 0.12f, 0.12f));
                // The sign of z pushes the net away from the pitch at both ends: the back stands
                // at z = 34 and z = -34.
                Box(s, "NetBack", new Vector3(-15, 1.2f, z + MathF.Sign(z) * 2f), new Vector3(7.4f, 2.4f, 0.02f));
                Box(s, "NetTop", new Vector3(-15, 2.44f, z + MathF.Sign(z) * 1f), new Vector3(7.4f, 0.02f, 2f));
                Box(s, "NetL", new Vector3(-18.7f, 1.2f, z + MathF.Sign(z) * 1f), new Vector3(0.02f, 2.4f, 2f));
                Box(s, "NetR", new Vector3(-11.3f, 1.2f, z + MathF.Sign(z) * 1f), new Vector3(0.02f, 2.4f, 2f));
            }
            for (int i = 0; i < 8; i++) Box(s, "Board", new Vector3(7, 0.5f, -35 + i * 10), new Vector3(0.2f, 1, 9.5f));
            for (int i = 0; i < 8; i++) Box(s, "Board", new Vector3(-37, 0.5f, -35 + i * 10), new Vector3(0.2f, 1, 9.5f));

            var counter = new GameObject(s, "Counter");
            foreach (float z in new[] { -33f, 33f })
            {
                Trigger(s, "Goal", new Vector3(-15, 1.2f, z), new Vector3(7, 2.4f, 1.5f));
                Trigger(s, "GoalLine", new Vector3(-15, 1, z + MathF.Sign(z) * 1.5f), new Vector3(40, 2, 1));
                // Subtracting here points the area into the pitch: for z = 33 the centre is 24 and
                // the box spans 16 to 32.
                Trigger(s, "Area", new Vector3(-15, 1, z - MathF.Sign(z) * 9f), new Vector3(40, 2, 16));
            }
            Trigger(s, "Touch", new Vector3(5.5f, 1, 0), new Vector3(1, 2, 64));
            Trigger(s, "Touch", new Vector3(-35.5f, 1, 0), new Vector3(1, 2, 64));
            Trigger(s, "Spring", new Vector3(-15, 0.5f, 0), new Vector3(1, 1, 1));
            Trigger(s, "Spring", new Vector3(-25, 0.5f, 10), new Vector3(1, 1, 1));
            var jumper = new GameObject(s, "Jumper");
            jumper.Transform.Position = new Vector3(-15, 1, -28);
            jumper.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true });
            jumper.AddComponent(new Counter());
            movingTrigger = jumper.Transform;
            var jumper2 = new GameObject(s, "Jumper");
            jumper2.Transform.Position = new Vector3(-15, 1, 28);
            jumper2.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true });

            // A fixed seed gives the players the same starting places on each run, which keeps
            // results comparable.
            var rng = new Random(7);
            for (int i = 0; i < 22; i++)
            {
                var p = new GameObject(s, "Player", i < 11 ? "PlayerTeam1" : "OponentTeam");
                p.Transform.Position = new Vector3(-30 + (float)rng.NextDouble() * 30, 0, -28 + (float)rng.NextDouble() * 56);
                p.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.91f, 0) });
                // Kinematic bodies are placed by code and not pushed by forces, which lets OneStep
                // write their positions directly.
                p.AddComponent(new Rigidbody { IsKinematic = true });
                p.AddComponent(new Counter());
                players.Add(p.Transform);
            }
            var b = new GameObject(s, "Ball", "Ball");
            b.Transform.Position = new Vector3(-15, 2, 0);
            b.AddComponent(new SphereCollider { Radius = 0.11f });
            ball = b.AddComponent(new Rigidbody { Mass = 7f, Bounciness = 0.6f });
            b.AddComponent(new Counter());
        }

        var world = s.Physics;
        int step = 0;
        void OneStep()
        {
            // Simulated time comes from the step count, so the motion does not depend on how fast
            // the machine runs.
            float t = step * Engine.PhysicsStep;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                // Each player walks a circle at 5 units a second, turning 0.7 radians a second, so
                // its radius is about 7 units; adding i sets the players off in different
                // directions.
                float a = t * 0.7f + i;
                p.Position += new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (5f * Engine.PhysicsStep);
                p.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            }
            // Swings 3 units to either side of x = -15, so players can enter and leave the
            // trigger.
            movingTrigger.Position = new Vector3(-15 + 3 * MathF.Sin(t), 1, -28);
            // Also true at step 0, so the ball is kicked from the start.
            if (step % 150 == 0)
            {
                // Kick the ball around the pitch, now and then toward a goal.
                float a = step * 0.37f;
                ball.AddForce(new Vector3(MathF.Cos(a) * 4000, 1500, MathF.Sin(a) * 7000));
            }
            // The limits lie just outside the boards at x = 7 and x = -37; a ball that gets past
            // them returns to the middle, so it keeps meeting things.
            if (ball.Transform.Position.Y < -1 || MathF.Abs(ball.Transform.Position.Z) > 40 || ball.Transform.Position.X > 8 || ball.Transform.Position.X < -38)
                ball.Teleport(new Vector3(-15, 1, 0));
            world.Step(Engine.PhysicsStep);
            // Events are delivered inside the timed step, so handler dispatch is part of the cost.
            world.DispatchEvents();
            step++;
        }

        for (int i = 0; i < 3000; i++) OneStep();
        // The runtime recompiles hot methods in the background; the pause gives it time, and the
        // second round runs the faster code before timing begins.
        Thread.Sleep(500);
        for (int i = 0; i < 3000; i++) OneStep();

        const int N = 5000;
        // The array and the first event count allocate, so both come before the byte baseline.
        var times = new double[N];
        int events0 = CountEvents(s);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OneStep();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // After sorting, index 2500 of 5000 is the median and index 4750 the 95th percentile; a
        // median shrugs off the odd step interrupted by the system.
        Console.WriteLine($"physics_step_us: {times[N / 2]:F1}");
        Console.WriteLine($"physics_bytes_per_step: {bytes / (double)N:F1}");
        // Extra detail goes to standard error, leaving only "name: value" lines on standard
        // output.
        Console.Error.WriteLine($"p95 {times[N * 95 / 100]:F1} us, max {times[N - 1]:F1} us, total bytes {bytes} over {N} steps, {CountEvents(s) - events0} events");
    }

    static int CountEvents(Scene s)
    {
        var all = new List<Counter>();
        s.FindAll(all);
        int n = 0;
        foreach (var c in all) n += c.Events;
        return n;
    }

    /// <summary>
    /// Has no Rigidbody, so the box stays static; its size is set on the collider and not as a
    /// scale.
    /// </summary>
    static void Box(Scene s, string name, Vector3 pos, Vector3 size)
    {
        var g = new GameObject(s, name, "Scenary") { Layer = "Scenary" };
        g.Transform.Position = pos;
        g.AddComponent(new BoxCollider { Size = size });
    }

    static void Trigger(Scene s, string name, Vector3 pos, Vector3 size)
    {
        var g = new GameObject(s, name);
        g.Transform.Position = pos;
        g.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        g.AddComponent(new Counter());
    }
}
