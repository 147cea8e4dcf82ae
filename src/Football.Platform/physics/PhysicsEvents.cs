using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Football.Platform;

// Contacts and triggers: gathered during and after the Jitter step, handed to components by DispatchEvents.
public sealed partial class PhysicsWorld
{
    struct ContactRec
    {
        public Body A, B;
        public Collider CA, CB;
        public Vector3 Point, NormalToA, RelVelA;
        public long Key;
        /// <summary>Jitter's shape pair: picks one of several touching shape pairs of two bodies.</summary>
        public ulong Shape1, Shape2;
        public bool IsNew;
    }

    struct TriggerRec
    {
        public TriggerVolume T;
        public Body B;
        public Collider Other;
        public long Key;
    }

    readonly List<ContactRec> contacts = new(64);
    HashSet<long> contactKeys = new(128), prevContactKeys = new(128);
    List<TriggerRec> triggerNow = new(32), triggerPrev = new(32);
    HashSet<long> triggerKeys = new(64), prevTriggerKeys = new(64);
    readonly List<TriggerRec> enters = new(16), exits = new(16);
    readonly List<Collision> collisionPool = new(32);
    bool contactsPending;

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void BeginContacts()
    {
        contacts.Clear();
        contactKeys.Clear();
        contactsPending = false;
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Runs after collision detection and before the solver: the contacts are fresh here, and velocities untouched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void OnPreSubStep(TimeStep ts)
    {
        if (!firstSubstep) return;
        firstSubstep = false;
        for (int d = 0; d < dynamics.Count; d++)
        {
            var b = dynamics[d];
            if (b.J == null) continue;
            foreach (var arb in b.J.Contacts)
            {
                var j1 = arb.Body1; var j2 = arb.Body2;
                bool selfFirst = ReferenceEquals(j1, b.J);
                var other = selfFirst ? j2 : j1;
                if (other.Tag is not Body ob) continue;
                if (ob.Motion == MotionType.Dynamic && ob.Id < b.Id) continue; // the other dynamic body reports the pair
                ref ContactData cd = ref arb.Handle.Data;
                uint valid = cd.UsageMask & ContactData.MaskContactAll;
                if (valid == 0) continue;

                float best = float.NegativeInfinity; int bi = 0;
                for (int i = 0; i < 4; i++)
                {
                    if ((valid & (1u << i)) == 0) continue;
                    ref var c = ref Slot(ref cd, i);
                    float pen = JVector.Dot(j1.Position + c.RelativePosition1 - (j2.Position + c.RelativePosition2), c.Normal);
                    if (pen > best) { best = pen; bi = i; }
                }
                ref var cc = ref Slot(ref cd, bi);
                var n = V(cc.Normal);                   // points from body 1 toward body 2
                var towardSelf = selfFirst ? -n : n;
                var rel = b.PreVelocity - ob.PreVelocity;

                float vn = Vector3.Dot(rel, towardSelf);
                if (vn < -1f)
                {
                    float target = -cd.Restitution * vn;
                    if (b.Ccd) NoteBounce(b, ob, towardSelf, target);
                    if (ob.Motion == MotionType.Dynamic && ob.Ccd) NoteBounce(ob, b, -towardSelf, target);
                }

                // Touching, or (a swept contact) closing the gap within this step: the bounce fix may turn the
                // ball back a little before it really touches, and that impact must still be reported.
                if (best < -TouchTolerance && !(vn < 0 && best >= vn * stepDt)) continue;
                if (towardSelf.Y > 0.7f) b.Supported = true;
                if (ob.Motion == MotionType.Dynamic && -towardSelf.Y > 0.7f) ob.Supported = true;
                long key = PairKey(b.Id, ob.Id);
                var p = 0.5f * V(j1.Position + cc.RelativePosition1 + j2.Position + cc.RelativePosition2);
                contacts.Add(new ContactRec
                {
                    A = b, B = ob, Key = key, Shape1 = cd.Key.Key1, Shape2 = cd.Key.Key2,
                    CA = b.ColliderOf(cd.Key.Key1, cd.Key.Key2), CB = ob.ColliderOf(cd.Key.Key1, cd.Key.Key2),
                    Point = p, NormalToA = towardSelf, RelVelA = rel,
                });
            }
        }
    }

    static readonly Comparison<ContactRec> byPair = static (x, y) =>
        x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Shape1 != y.Shape1 ? x.Shape1.CompareTo(y.Shape1) : x.Shape2.CompareTo(y.Shape2);

    /// <summary>Jitter visits its contacts in an order that changes from process to process (its broadphase hashes
    /// with a per-process seed): sort them, and keep one shape pair per pair of bodies, the same one every run.</summary>
    void SettleJitterContacts()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        if (span.Length > 1) span.Sort(byPair);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
            if (contactKeys.Add(span[i].Key)) span[kept++] = span[i];
        contacts.RemoveRange(kept, contacts.Count - kept);
    }

    static void NoteBounce(Body b, Body other, Vector3 normal, float target)
    {
        if (target <= 0 || (b.HasBounce && target <= b.BounceTarget)) return;
        b.HasBounce = true; b.BounceNormal = normal; b.BounceTarget = target; b.BounceOther = other;
    }

    /// <summary>A shape of a body with its exact world box at the body's pose after the step.</summary>
    struct ShapeBox
    {
        public Body Body;
        public Collider Collider;
        public RigidBodyShape Shape;
        public JBoundingBox Box;
    }

    // Kinematic then dynamic shapes, rebuilt after every step; static shapes, rebuilt only when a static body changed.
    ShapeBox[] movers = new ShapeBox[64], statics = new ShapeBox[64];
    int moverCount, kinematicMoverCount, staticCount;
    bool staticsDirty = true;

    static void Add(ref ShapeBox[] list, ref int count, Body b, Collider c)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        ref var e = ref list[count++];
        e.Body = b; e.Collider = c; e.Shape = c.shape;
        c.shape.CalculateBoundingBox(b.J.Orientation, b.J.Position, out e.Box);
    }

    static void AddShapes(ref ShapeBox[] list, ref int count, Body b)
    {
        for (int i = 0; i < b.Active.Count; i++) if (b.Active[i].shape != null) Add(ref list, ref count, b, b.Active[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CollectShapes()
    {
        int before = moverCount;
        moverCount = 0;
        for (int k = 0; k < kinematics.Count; k++) if (kinematics[k].J != null) AddShapes(ref movers, ref moverCount, kinematics[k]);
        kinematicMoverCount = moverCount;
        for (int d = 0; d < dynamics.Count; d++) if (dynamics[d].J != null) AddShapes(ref movers, ref moverCount, dynamics[d]);
        for (int i = moverCount; i < before; i++) movers[i] = default; // let removed bodies go
        if (!staticsDirty) return;
        staticsDirty = false;
        for (int i = 0; i < staticCount; i++) statics[i] = default;
        staticCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.J != null && b.Motion == MotionType.Static) AddShapes(ref statics, ref staticCount, b);
        }
    }

    /// <summary>Jitter gives no contacts between kinematic bodies, nor between kinematic and static ones: test those pairs here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherCodeMovedContacts()
    {
        // The exact boxes bound the penetration from above: a pair whose boxes overlap less than the threshold on
        // any axis cannot pass it (half of it, to leave the solver's error room).
        const float staticMargin = 0.5f * StaticOverlapThreshold;
        var mv = movers; var st = statics;
        int nk = kinematicMoverCount, ns = staticCount;
        for (int m = 0; m < nk; m++)
        {
            for (int i = 0; i < ns; i++)
                if (BoxesOverlap(mv[m].Box, st[i].Box, staticMargin)) TestCodeMoved(ref mv[m], ref st[i], StaticOverlapThreshold);
            int id = mv[m].Body.Id;
            for (int i = 0; i < nk; i++)
                if (mv[i].Body.Id > id && BoxesOverlap(mv[m].Box, mv[i].Box, 0f)) TestCodeMoved(ref mv[m], ref mv[i], 0f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void TestCodeMoved(ref ShapeBox a, ref ShapeBox o, float threshold)
    {
        Body b = a.Body, ob = o.Body;
        long key = PairKey(b.Id, ob.Id);
        if (contactKeys.Contains(key)) return;
        var oa = b.J.Orientation; var pa = b.J.Position; var ob2 = ob.J.Orientation; var pb = ob.J.Position;
        Vector3 point, normal;
        float pen;
        // Capsules and spheres (players, keepers, posts, a held ball) in closed form: the general search is slow and
        // inexact on round shapes.
        if (!CapsuleContact(a.Shape, oa, pa, o.Shape, ob2, pb, out point, out normal, out pen))
        {
            if (!NarrowPhase.Collision(a.Shape, o.Shape, oa, ob2, pa, pb, out var pA, out var pB, out var n, out pen)) return;
            point = 0.5f * V(pA + pB); normal = V(n);
        }
        if (!(pen > threshold)) return;
        contactKeys.Add(key);
        contacts.Add(new ContactRec
        {
            A = b, B = ob, Key = key,
            CA = a.Collider, CB = o.Collider,
            Point = point, NormalToA = -normal, RelVelA = b.PreVelocity - ob.PreVelocity,
        });
    }

    /// <summary>True unless the boxes overlap by less than <paramref name="margin"/> on some axis
    /// (a box thinner than the margin overlaps nothing by it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool BoxesOverlap(in JBoundingBox a, in JBoundingBox b, float margin)
        => a.Max.X - b.Min.X >= margin && b.Max.X - a.Min.X >= margin
        && a.Max.Z - b.Min.Z >= margin && b.Max.Z - a.Min.Z >= margin
        && a.Max.Y - b.Min.Y >= margin && b.Max.Y - a.Min.Y >= margin
        && a.Max.X - a.Min.X >= margin && b.Max.X - b.Min.X >= margin
        && a.Max.Y - a.Min.Y >= margin && b.Max.Y - b.Min.Y >= margin
        && a.Max.Z - a.Min.Z >= margin && b.Max.Z - b.Min.Z >= margin;

    static bool Inside(in JBoundingBox inner, in JBoundingBox outer, float margin)
        => inner.Min.X > outer.Min.X + margin && inner.Min.Y > outer.Min.Y + margin && inner.Min.Z > outer.Min.Z + margin
        && inner.Max.X < outer.Max.X - margin && inner.Max.Y < outer.Max.Y - margin && inner.Max.Z < outer.Max.Z - margin;

    /// <summary>The world axis of a capsule shape, or the centre of a sphere (bare, or offset and turned as built here).</summary>
    static bool CapsuleSegment(RigidBodyShape s, in JQuaternion o, in JVector p, out Vector3 p0, out Vector3 p1, out float radius)
    {
        JVector centre = JVector.Zero, axis = JVector.UnitY;
        if (s is TransformedShape ts && ts.OriginalShape is CapsuleShape or SphereShape)
        {
            centre = ts.Translation;
            axis = JVector.Transform(JVector.UnitY, ts.Transformation);
            s = ts.OriginalShape;
        }
        float half;
        if (s is CapsuleShape cs) { radius = cs.Radius; half = 0.5f * cs.Length; }
        else if (s is SphereShape ss) { radius = ss.Radius; half = 0; }
        else { p0 = p1 = default; radius = 0; return false; }
        var c = V(JVector.Transform(centre, o) + p);
        var h = V(JVector.Transform(axis, o)) * half;
        p0 = c - h; p1 = c + h;
        return true;
    }

    /// <summary>Contact of two capsules or spheres, as the general test reports it: the point midway between the
    /// deepest points, the normal from a toward b, the signed penetration. False when either shape is neither.</summary>
    static bool CapsuleContact(RigidBodyShape a, in JQuaternion oa, in JVector pa, RigidBodyShape b, in JQuaternion ob, in JVector pb,
        out Vector3 point, out Vector3 normal, out float pen)
    {
        point = normal = default; pen = 0;
        if (!CapsuleSegment(a, oa, pa, out var a0, out var a1, out float ra) || !CapsuleSegment(b, ob, pb, out var b0, out var b1, out float rb))
            return false;
        ClosestOnSegments(a0, a1, b0, b1, out var ca, out var cb);
        var d = cb - ca;
        float len = d.Length();
        normal = len > 1e-6f ? d / len : Vector3.UnitX;
        pen = ra + rb - len;
        point = 0.5f * (ca + normal * ra + cb - normal * rb);
        return true;
    }

    /// <summary>Closest points of two segments; for parallel ones, the middle of the stretch where they lie side by side.</summary>
    static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float bb = Vector3.Dot(d1, d2), denom = a * e - bb * bb;
                s = denom > 1e-6f * a * e ? Math.Clamp((bb * f - c * e) / denom, 0, 1)
                    : 0.5f * (Math.Clamp(-c / a, 0, 1) + Math.Clamp((bb - c) / a, 0, 1));
                t = (bb * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((bb - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherTriggers()
    {
        triggerNow.Clear();
        triggerKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var tv = triggers[i];
            if (!tv.Active || tv.Shape == null) continue;
            var box = tv.Box;
            for (int m = 0; m < moverCount; m++)
            {
                ref var o = ref movers[m];
                if (!BoxesOverlap(box, o.Box, 0f)) continue;
                var ob = o.Body;
                if (ob.Go == tv.Collider.gameObject) continue;
                long key = ((long)tv.Id << 32) | (uint)ob.Id;
                if (triggerKeys.Contains(key)) continue;
                // An upright box holds whatever lies inside its bounds; only shapes across its faces need the exact test.
                if (!(tv.AxisAlignedBox && Inside(o.Box, box, 1e-4f))
                    && !NarrowPhase.Overlap(tv.Shape, o.Shape, tv.Orientation, ob.J.Orientation, tv.Position, ob.J.Position)) continue;
                triggerKeys.Add(key);
                triggerNow.Add(new TriggerRec { T = tv, B = ob, Other = o.Collider, Key = key });
            }
        }
        enters.Clear(); exits.Clear();
        for (int i = 0; i < triggerNow.Count; i++) if (!prevTriggerKeys.Contains(triggerNow[i].Key)) enters.Add(triggerNow[i]);
        for (int i = 0; i < triggerPrev.Count; i++) if (!triggerKeys.Contains(triggerPrev[i].Key)) exits.Add(triggerPrev[i]);
        (triggerNow, triggerPrev) = (triggerPrev, triggerNow);
        (triggerKeys, prevTriggerKeys) = (prevTriggerKeys, triggerKeys);
    }

    void EndContacts()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var r = contacts[i];
            r.IsNew = !prevContactKeys.Contains(r.Key);
            contacts[i] = r;
        }
        (contactKeys, prevContactKeys) = (prevContactKeys, contactKeys);
        contactsPending = true;
    }

    /// <summary>Calls TriggerExit, TriggerEnter, ContactEnter and ContactStay on every component of both objects.
    /// The Collision objects are reused at the next step: copy what you need.</summary>
    public void DispatchEvents()
    {
        if (disposed) return;
        BeginProfile(false);
        DispatchNow();
        Mark(Section.Dispatch);
    }

    void DispatchNow()
    {
        int used = 0;
        for (int i = 0; i < exits.Count; i++)
        {
            var r = exits[i];
            SendTrigger(r.T.Collider.gameObject, false, r.Other);
            SendTrigger(r.B.Go, false, r.T.Collider);
        }
        for (int i = 0; i < enters.Count; i++)
        {
            var r = enters[i];
            SendTrigger(r.T.Collider.gameObject, true, r.Other);
            SendTrigger(r.B.Go, true, r.T.Collider);
        }
        enters.Clear(); exits.Clear();
        if (!contactsPending) return;
        contactsPending = false;
        for (int i = 0; i < contacts.Count; i++)
        {
            var r = contacts[i];
            var ca = NextCollision(ref used);
            ca.GameObject = r.B.Go; ca.Collider = r.CB; ca.Point = r.Point; ca.Normal = r.NormalToA;
            ca.RelativeVelocity = r.RelVelA; ca.RelativeSpeed = r.RelVelA.Length();
            var cb = NextCollision(ref used);
            cb.GameObject = r.A.Go; cb.Collider = r.CA; cb.Point = r.Point; cb.Normal = -r.NormalToA;
            cb.RelativeVelocity = -r.RelVelA; cb.RelativeSpeed = ca.RelativeSpeed;
            SendContact(r.A.Go, r.IsNew, ca);
            SendContact(r.B.Go, r.IsNew, cb);
        }
    }

    Collision NextCollision(ref int used)
    {
        if (used == collisionPool.Count) collisionPool.Add(new Collision());
        return collisionPool[used++];
    }

    static bool Receives(Component c) => c.created && !c.destroyed && c.Enabled;

    void SendTrigger(GameObject go, bool enter, Collider other)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Receives(c)) continue;
            try { if (enter) c.TriggerEnter(other); else c.TriggerExit(other); }
            catch (Exception e) { Scene.Engine.Report(c, e); }
            if (go.destroyed || !go.ActiveInHierarchy) return;
        }
    }

    void SendContact(GameObject go, bool enter, Collision col)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Receives(c)) continue;
            try { if (enter) c.ContactEnter(col); else c.ContactStay(col); }
            catch (Exception e) { Scene.Engine.Report(c, e); }
            if (go.destroyed || !go.ActiveInHierarchy) return;
        }
    }
}
