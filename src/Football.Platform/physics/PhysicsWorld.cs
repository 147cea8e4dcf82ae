using System.Numerics;
using System.Runtime.CompilerServices;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Football.Platform;

/// <summary>
/// One scene's physics: maps the scene's colliders and rigidbodies onto a Jitter2 world, steps it, and turns what
/// happened into trigger and contact events. The engine calls <see cref="Step"/> then <see cref="DispatchEvents"/>
/// once per physics step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public readonly Scene Scene;
    readonly World world;
    readonly List<Body> bodies = new(128);
    readonly List<Body> dynamics = new(16);
    readonly List<Body> kinematics = new(32);
    readonly List<TriggerVolume> triggers = new(32);
    readonly Dictionary<GameObject, Body> byObject = new(128);
    readonly DynamicTree.SweepCastFilterPre castPre;
    readonly DynamicTree.SweepCastFilterPost castPost;
    string castLayer;
    int nextId = 1, scannedCount = -1, reservedQueries;
    readonly System.Collections.IList ccdQueries;
    bool disposed, firstSubstep;
    float stepDt = Engine.PhysicsStep;

    /// <summary>Gaps below this still count as touching (Jitter keeps speculative contacts a little apart).</summary>
    const float TouchTolerance = 0.01f;
    /// <summary>Kinematic bodies resting on static ground must not "touch" it; a real overlap is deeper than this.</summary>
    const float StaticOverlapThreshold = 0.005f;
    /// <summary>A kinematic body asked to move further than this in one step jumps instead of sweeping.</summary>
    const float TeleportDistance = 2f;
    /// <summary>A power of two; Jitter grows the table when it is half full.</summary>
    const int PairTableSlots = 1024;
    /// <summary>Touching shape pairs (and islands, and bodies in an island) room is made for up front.</summary>
    const int ReservedPairs = 128;

    internal PhysicsWorld(Scene s)
    {
        Scene = s;
        // Jitter's broadphase hands out pairs in an order seeded anew in each process; the regular solver works through
        // contacts in that order, so two processes given one seed part ways. This mode sorts them first.
        world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        world.PreSubStep += OnPreSubStep;
        castPre = p => p is RigidBodyShape rs && rs.RigidBody?.Tag is Body b && b.Go.Layer == castLayer;
        castPost = r => r.Lambda > 0f; // skip shapes the sphere already overlaps at its start
        for (int i = 0; i < 64; i++) collisionPool.Add(new Collision());
        ShrinkPairTable(world.DynamicTree);
        JitterReserve.World(world, ReservedPairs);
        JitterReserve.Thread(ReservedPairs);
        ccdQueries = JitterReserve.CcdQueries(world);
    }

    /// <summary>Jitter scans every slot of its broadphase pair table each step, and the table starts at 16384 slots
    /// for a scene that has a few dozen pairs. Start it small; Jitter grows it again as pairs come.</summary>
    static void ShrinkPairTable(DynamicTree tree)
    {
        var slots = JitterInternals.PairSlots;
        var count = JitterInternals.PairCount;
        if (slots == null || count == null) return;   // another Jitter build: keep its table
        try
        {
            var set = JitterInternals.PotentialPairs.GetValue(tree);
            if (slots.GetValue(set) is not Array a || a.Length <= PairTableSlots || count.GetValue(set) is not int n || n != 0) return;
            slots.SetValue(set, Array.CreateInstance(a.GetType().GetElementType()!, PairTableSlots));
        }
        catch (Exception e) { JitterInternals.Failed("DynamicTree.potentialPairs", e); }
    }

    public Vector3 Gravity
    {
        get => V(world.Gravity);
        set => world.Gravity = J(value);
    }

    // ---- records -------------------------------------------------------------------------------

    /// <summary>The solid colliders of one object, as one Jitter body.</summary>
    internal sealed class Body
    {
        public PhysicsWorld World;
        public GameObject Go;
        public int Id;
        public Rigidbody Rb;
        public readonly List<Collider> Colliders = new(2);
        public readonly List<Collider> Active = new(2);
        public RigidBody J;
        public MotionType Motion = MotionType.Static;
        public bool ShapesDirty = true, GravityKick, Supported, HasBounce, Ccd, Stepped;
        public float AppliedMass = -1, Friction = -1, Restitution = -1, LinDrag = -1, AngDrag = -1;
        public Vector3 PreVelocity;
        /// <summary>World scale when the shapes were last checked; it changes only with the transform's HasChanged.</summary>
        public Vector3 Scale;
        public Vector3 BounceNormal;
        public float BounceTarget;
        public Body BounceOther;

        public Vector3 LinearVelocity => J != null ? V(J.Velocity) : Vector3.Zero;
        public Vector3 AngularVelocityNow => J != null ? V(J.AngularVelocity) : Vector3.Zero;
        public bool IsAsleep => J != null && Motion == MotionType.Dynamic && !J.IsActive;

        public Collider ColliderOf(RigidBodyShape s)
        {
            for (int i = 0; i < Active.Count; i++) if (Active[i].shape == s) return Active[i];
            return Active.Count > 0 ? Active[0] : null;
        }

        public Collider ColliderOf(ulong shapeId1, ulong shapeId2)
        {
            for (int i = 0; i < Active.Count; i++)
            {
                var s = Active[i].shape;
                if (s != null && (s.ShapeId == shapeId1 || s.ShapeId == shapeId2)) return Active[i];
            }
            return Active.Count > 0 ? Active[0] : null;
        }
    }

    /// <summary>A trigger collider: a shape posed each step and tested against the moving bodies; never in the solver.</summary>
    internal sealed class TriggerVolume
    {
        public Collider Collider;
        public int Id;
        public RigidBodyShape Shape;
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
        public Vector3 Scale;
        public bool Active, AxisAlignedBox, OnBody;
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (disposed || c.destroyed || c.world == this) return;
        c.world?.Unregister(c);
        c.world = this;
        c.builtKey = default; c.builtKey.Kind = -1;
        if (c.IsTrigger)
        {
            var t = new TriggerVolume { Collider = c, Id = nextId++ };
            c.trigger = t;
            triggers.Add(t);
            SyncTrigger(t);
            return;
        }
        if (!byObject.TryGetValue(c.gameObject, out var b))
        {
            b = new Body { World = this, Go = c.gameObject, Id = nextId++ };
            byObject.Add(c.gameObject, b);
            bodies.Add(b);
            var rb = c.gameObject.GetComponent<Rigidbody>();
            if (rb != null) { b.Rb = rb; rb.body = b; }
        }
        c.body = b;
        b.Colliders.Add(c);
        b.ShapesDirty = true;
        SyncBody(b);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        c.world = null;
        if (c.trigger != null) { triggers.Remove(c.trigger); c.trigger = null; c.shape = null; return; }
        var b = c.body;
        c.body = null;
        if (b == null) return;
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
        if (b.Colliders.Count == 0) RemoveBody(b);
        else if (!disposed) SyncBody(b);
        c.shape = null;
    }

    internal void Attach(Rigidbody rb)
    {
        if (disposed) return;
        if (byObject.TryGetValue(rb.gameObject, out var b)) { b.Rb = rb; rb.body = b; }
    }

    internal void Detach(Rigidbody rb)
    {
        var b = rb.body;
        rb.body = null;
        if (b != null && b.Rb == rb) b.Rb = null;
    }

    void RemoveBody(Body b)
    {
        RemoveFromWorld(b);
        bodies.Remove(b);
        byObject.Remove(b.Go);
        if (b.Rb != null && b.Rb.body == b) b.Rb.body = null;
    }

    void RemoveFromWorld(Body b)
    {
        if (b.J == null) return;
        if (b.Motion == MotionType.Static) staticsDirty = true;
        if (!disposed) world.Remove(b.J);
        b.J = null;
        for (int i = 0; i < b.Colliders.Count; i++) { b.Colliders[i].shape = null; b.Colliders[i].builtKey.Kind = -1; }
        b.Active.Clear();
        b.ShapesDirty = true;
        b.Motion = MotionType.Static;
        b.AppliedMass = b.Friction = b.Restitution = b.LinDrag = b.AngDrag = -1;
    }

    /// <summary>Objects brought over from another scene keep their components but not their creation step: pick them up.</summary>
    void ScanIfNeeded()
    {
        var list = Scene.components;
        if (list.Count == scannedCount) return;
        scannedCount = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.created || c.destroyed) continue;
            if (c is Collider col && col.world != this) Register(col);
            else if (c is Rigidbody rb && (rb.body == null || rb.body.World != this)) Attach(rb);
        }
    }

    // ---- stepping ------------------------------------------------------------------------------

    // The per-step methods are compiled optimised at once: the JIT's second tier lags by seconds in a busy match,
    // and a simulated match is over in a few.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        stepDt = dt;
        BeginProfile();
        ScanIfNeeded();
        Mark(Section.Scan);

        for (int i = 0; i < triggers.Count; i++) if (triggers[i].Collider.IsTrigger != true) { Reregister(triggers[i].Collider); i--; }
        dynamics.Clear(); kinematics.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (HasTriggerFlip(b)) { i--; continue; }
            if (!StaticAsBefore(b)) SyncBody(b);
            if (b.J == null) continue;
            if (b.Motion == MotionType.Dynamic) dynamics.Add(b);
            else if (b.Motion == MotionType.Kinematic) kinematics.Add(b);
            b.PreVelocity = b.Motion == MotionType.Static ? Vector3.Zero : V(b.J.Velocity);
            b.Stepped = true;
            b.Supported = false; b.HasBounce = false; b.BounceOther = null;
        }
        Mark(Section.Sync);

        BeginContacts();
        firstSubstep = true;
        world.Step(dt, multiThread: false);
        if (ccdQueries != null && ccdQueries.Count > reservedQueries)
        {
            JitterReserve.Queries(ccdQueries, reservedQueries, 16);
            reservedQueries = ccdQueries.Count;
        }
        firstSubstep = false;
        SettleJitterContacts();
        Mark(Section.Jitter);

        for (int i = 0; i < dynamics.Count; i++) AfterStep(dynamics[i], dt);
        for (int i = 0; i < kinematics.Count; i++) kinematics[i].Go.Transform.HasChanged = false;
        Mark(Section.After);

        CollectShapes();
        Mark(Section.Collect);
        GatherCodeMovedContacts();
        Mark(Section.Kinematic);
        for (int i = 0; i < triggers.Count; i++) SyncTrigger(triggers[i]);
        // Cleared only now: several triggers may sit on one object (bodies have read theirs already).
        for (int i = 0; i < triggers.Count; i++) triggers[i].Collider.gameObject.Transform.HasChanged = false;
        Mark(Section.TriggerSync);
        GatherTriggers();
        Mark(Section.Triggers);
        EndContacts();
        Mark(Section.End);
    }

    bool HasTriggerFlip(Body b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
            if (b.Colliders[i].IsTrigger) { Reregister(b.Colliders[i]); return true; }
        return false;
    }

    void Reregister(Collider c) { Unregister(c); Register(c); }

    static bool IsLive(Collider c) => !c.destroyed && c.Enabled && !c.gameObject.destroyed && c.gameObject.ActiveInHierarchy;

    /// <summary>A static body whose transform, colliders and activity are as at its last sync needs nothing this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool StaticAsBefore(Body b)
    {
        if (b.J == null || b.Motion != MotionType.Static || b.Rb != null || b.ShapesDirty || b.Go.Transform.HasChanged) return false;
        float fr = 0, re = 0;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            bool on = IsLive(c);
            if (on != (c.shape != null)) return false;
            if (!on) continue;
            if (!c.CurrentKey(b.Scale).Equals(c.builtKey)) return false;
            fr = MathF.Max(fr, c.Friction); re = MathF.Max(re, c.Bounciness);
        }
        return MathF.Max(0, fr) == b.Friction && Math.Clamp(re, 0, 1) == b.Restitution;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SyncBody(Body b)
    {
        // Which colliders take part now.
        bool changed = b.ShapesDirty;
        int live = 0;
        var scale = b.Go.Transform.LossyScale;
        b.Scale = scale;
        if (b.Motion == MotionType.Static) staticsDirty = true;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            bool on = IsLive(c);
            if (on) live++;
            if (on != (c.shape != null && b.Active.Contains(c))) changed = true;
            else if (on && !c.CurrentKey(scale).Equals(c.builtKey)) changed = true;
        }
        if (live == 0) { RemoveFromWorld(b); return; }

        var t = b.Go.Transform;
        bool created = false;
        if (b.J == null)
        {
            b.J = world.CreateRigidBody();
            JitterReserve.Body(b.J, 32);
            b.J.Tag = b;
            b.J.Position = J(t.Position);
            b.J.Orientation = Q(t.Rotation);
            b.J.MotionType = MotionType.Static;
            b.Motion = MotionType.Static;
            b.Stepped = false;
            created = true;
            changed = true;
        }
        if (changed) RebuildShapes(b, scale);

        var rb = b.Rb != null && !b.Rb.destroyed ? b.Rb : null;
        var motion = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != b.Motion)
        {
            var old = b.Motion;
            staticsDirty = true;
            b.J.MotionType = motion;
            b.Motion = motion;
            if (motion != MotionType.Static) { b.J.Velocity = JVector.Zero; b.J.AngularVelocity = JVector.Zero; }
            b.GravityKick = motion == MotionType.Dynamic;
            b.Stepped = false;
            b.AppliedMass = -1;
            if (old != MotionType.Static || motion != MotionType.Static) { b.J.Position = J(t.Position); b.J.Orientation = Q(t.Rotation); }
        }

        // Material and dynamics settings, only touched when they change.
        float fr, re;
        if (rb != null) { fr = rb.Friction; re = rb.Bounciness; }
        else
        {
            fr = 0; re = 0;
            for (int i = 0; i < b.Active.Count; i++) { fr = MathF.Max(fr, b.Active[i].Friction); re = MathF.Max(re, b.Active[i].Bounciness); }
        }
        fr = MathF.Max(0, fr); re = Math.Clamp(re, 0, 1);
        if (fr != b.Friction) { b.J.Friction = fr; b.Friction = fr; }
        if (re != b.Restitution) { b.J.Restitution = re; b.Restitution = re; }

        if (motion == MotionType.Dynamic)
        {
            float m = MathF.Max(rb.Mass, 1e-4f);
            if (m != b.AppliedMass || changed) { b.J.SetMassInertia(m); b.AppliedMass = m; }
            if (rb.Drag != b.LinDrag || rb.AngularDrag != b.AngDrag)
            {
                b.LinDrag = rb.Drag; b.AngDrag = rb.AngularDrag;
                b.J.Damping = (PerStep(rb.Drag, stepDt), PerStep(rb.AngularDrag, stepDt));
            }
            if (b.J.AffectedByGravity != rb.UseGravity) b.J.AffectedByGravity = rb.UseGravity;
            if (b.J.EnableCcd != rb.ContinuousCollision) b.J.EnableCcd = rb.ContinuousCollision;
            b.Ccd = rb.ContinuousCollision;
        }

        // Poses set by code.
        if (motion == MotionType.Kinematic) DriveKinematic(b, rb, created || !b.Stepped);
        else if (t.HasChanged && !created) { b.J.Position = J(t.Position); b.J.Orientation = Q(t.Rotation); }
        t.HasChanged = false;

        if (rb != null) ApplyPending(b, rb, motion);
    }

    static float PerStep(float perSecond, float dt) => perSecond <= 0 ? 0 : Math.Clamp(1f - SimMath.Exp(-perSecond * dt), 0f, 1f);

    void RebuildShapes(Body b, Vector3 scale)
    {
        b.ShapesDirty = false;
        // Jitter's ClearShapes makes a set of ids each time; one shape goes alone (the same removal, nothing made).
        int had = b.J.Shapes.Count;
        if (had == 1) b.J.RemoveShape(b.J.Shapes[0], MassInertiaUpdateMode.Preserve);
        else if (had > 1) b.J.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Active.Clear();
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (!IsLive(c)) { c.shape = null; continue; }
            var key = c.CurrentKey(scale);
            c.shape = c.Built.Take(key);
            c.builtKey = key;
            b.J.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            b.Active.Add(c);
        }
        b.AppliedMass = -1;
    }

    /// <summary>Kinematic bodies reach the pose code set by velocity, so they push what they run into.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DriveKinematic(Body b, Rigidbody rb, bool jump)
    {
        var t = b.Go.Transform;
        var target = J(t.Position);
        var targetRot = Q(t.Rotation);
        var delta = target - b.J.Position;
        if (jump || rb.pendingTeleport || delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            b.J.Position = target; b.J.Orientation = targetRot;
            b.J.Velocity = JVector.Zero; b.J.AngularVelocity = JVector.Zero;
            return;
        }
        // A body standing still must get exactly zero, or it never sleeps and keeps the ball's island awake.
        var v = delta.LengthSquared() < 1e-10f ? JVector.Zero : delta * (1f / stepDt);
        if (v != b.J.Velocity) b.J.Velocity = v;

        // Angular velocity that turns the current orientation into the target one in this step.
        var cur = QN(b.J.Orientation);
        var dq = QN(targetRot) * Quaternion.Conjugate(cur);
        if (dq.W < 0) dq = -dq;
        float s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = JVector.Zero;
        if (s > 1e-6f)
        {
            float angle = 2f * SimMath.Atan2(s, dq.W);
            if (angle > 1.5f) { b.J.Orientation = targetRot; }
            else w = new JVector(dq.X / s, dq.Y / s, dq.Z / s) * (angle / stepDt);
        }
        if (w != b.J.AngularVelocity) b.J.AngularVelocity = w;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ApplyPending(Body b, Rigidbody rb, MotionType motion)
    {
        if (motion == MotionType.Dynamic)
        {
            var body = b.J;
            if (rb.hasPendingVelocity) body.Velocity = J(rb.pendingVelocity);
            if (rb.hasPendingAngular) body.AngularVelocity = J(rb.pendingAngular);
            // Forces act during this step only: F x step / m, applied now rather than Jitter's one-step-late force.
            var dv = rb.pendingDeltaV + rb.pendingForce * (stepDt / b.AppliedMass);
            // Jitter skips gravity in a body's first dynamic step; give it here so falls match from the start.
            if (b.GravityKick && rb.UseGravity) dv += V(world.Gravity) * stepDt;
            b.GravityKick = false;
            if (dv != Vector3.Zero) body.Velocity += J(dv);
            var dw = rb.pendingDeltaW;
            if (rb.pendingTorque != Vector3.Zero)
            {
                var inv = body.Data.InverseInertiaWorld;
                dw += V(JVector.Transform(J(rb.pendingTorque * stepDt), inv));
            }
            if (dw != Vector3.Zero) body.AngularVelocity += J(dw);
            if (rb.pendingSleep) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; body.SetActivationState(false); }
            else if (rb.pendingWake) body.SetActivationState(true);
        }
        rb.hasPendingVelocity = rb.hasPendingAngular = rb.pendingSleep = rb.pendingWake = rb.pendingTeleport = false;
        rb.pendingVelocity = rb.pendingAngular = rb.pendingDeltaV = rb.pendingDeltaW = rb.pendingForce = rb.pendingTorque = Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AfterStep(Body b, float dt)
    {
        var body = b.J;
        var rb = b.Rb;
        // Speculative (CCD) contacts stop the ball dead short of the surface: give back the bounce it should have had.
        if (b.HasBounce)
        {
            var vo = b.BounceOther?.J != null && b.BounceOther.Motion != MotionType.Static ? V(b.BounceOther.J.Velocity) : Vector3.Zero;
            var v = V(body.Velocity);
            float vn = Vector3.Dot(v - vo, b.BounceNormal);
            if (vn < 0.8f * b.BounceTarget) body.Velocity = J(v + b.BounceNormal * (b.BounceTarget - vn));
        }
        // Rolling resistance: Jitter has none, so slow the ball at a constant rate while it lies on something.
        if (b.Supported && rb != null && rb.RollingResistance > 0 && body.IsActive)
        {
            var v = V(body.Velocity);
            float hs = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (hs > 0)
            {
                float f = MathF.Max(0, hs - rb.RollingResistance * dt) / hs;
                body.Velocity = J(new Vector3(v.X * f, v.Y, v.Z * f));
                body.AngularVelocity = body.AngularVelocity * f;
            }
        }
        var t = b.Go.Transform;
        t.Position = V(body.Position);
        t.Rotation = QN(body.Orientation);
        t.HasChanged = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SyncTrigger(TriggerVolume tv)
    {
        var c = tv.Collider;
        bool wasActive = tv.Active;
        tv.Active = IsLive(c);
        if (!tv.Active) return;
        var t = c.gameObject.Transform;
        // A body on the same object clears HasChanged before this runs, so such a trigger is posed every step.
        tv.OnBody = byObject.ContainsKey(c.gameObject);
        bool moved = t.HasChanged || tv.OnBody || !wasActive || tv.Shape == null;
        if (moved) tv.Scale = t.LossyScale;
        var key = c.CurrentKey(tv.Scale);
        bool rebuilt = tv.Shape == null || !key.Equals(c.builtKey);
        if (rebuilt) { tv.Shape = c.Built.Take(key); c.shape = tv.Shape; c.builtKey = key; }
        if (!moved && !rebuilt) return;
        tv.Position = J(t.Position);
        tv.Orientation = Q(t.Rotation);
        tv.Shape.CalculateBoundingBox(tv.Orientation, tv.Position, out tv.Box);
        tv.AxisAlignedBox = key.Kind == 2 && IsAxisAligned(t.Rotation);
    }

    /// <summary>True when the rotation maps each axis onto an axis, so a box's bounds are the box itself.</summary>
    static bool IsAxisAligned(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        const float one = 1f - 1e-6f;
        return OneAxis(m.M11, m.M12, m.M13, one) && OneAxis(m.M21, m.M22, m.M23, one) && OneAxis(m.M31, m.M32, m.M33, one);
    }

    static bool OneAxis(float a, float b, float c, float one) => MathF.Abs(a) > one || MathF.Abs(b) > one || MathF.Abs(c) > one;

    // ---- sphere cast ---------------------------------------------------------------------------

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, string layer)
    {
        hit = default;
        if (disposed || !(maxDistance > 0) || !(radius > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f)) return false;
        castLayer = layer;
        var dir = J(direction / len);
        var o = J(origin);
        bool found = world.DynamicTree.SweepCastSphere(radius, o, dir, maxDistance, castPre, castPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        castLayer = null;
        if (!found || proxy is not RigidBodyShape rs || rs.RigidBody?.Tag is not Body b) return false;
        hit.Point = V(pointB);
        hit.Normal = -V(normal);
        hit.Distance = lambda;
        hit.Collider = b.ColliderOf(rs);
        return true;
    }

    // ---- helpers -------------------------------------------------------------------------------

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion QN(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.J = null;
            for (int k = 0; k < b.Colliders.Count; k++) { b.Colliders[k].world = null; b.Colliders[k].body = null; b.Colliders[k].shape = null; }
            if (b.Rb != null && b.Rb.body == b) b.Rb.body = null;
        }
        for (int i = 0; i < triggers.Count; i++) { triggers[i].Collider.world = null; triggers[i].Collider.trigger = null; }
        bodies.Clear(); triggers.Clear(); byObject.Clear(); dynamics.Clear(); kinematics.Clear();
    }
}
