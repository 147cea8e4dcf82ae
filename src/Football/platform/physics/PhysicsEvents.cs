/*
 * Turns the overlaps found in a physics step into trigger and contact callbacks on components.
 * BeginContacts must come first, then OnPreSubStep while Jitter steps, then
 * GatherCodeMovedContacts for pairs Jitter leaves out; both add to one contact list and share one
 * key set, so a pair is recorded once. EndContacts comes after both, as it compares those keys
 * with the previous step's to tell new contacts from lasting ones. GatherTriggers makes the same
 * comparison for trigger volumes. DispatchEvents then empties the queues into callbacks, and must
 * run before the next gathering rebuilds them.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Football.Platform;

// Contacts and triggers: gathered during and after the Jitter step, handed to components by DispatchEvents.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One touching pair for this step. NormalToA points from B toward A and RelVelA is A's
    /// velocity minus B's, so both are negated when B is told.
    /// </summary>
    struct ContactRec
    {
        public Body A, B;
        public Collider CA, CB;
        public Vector3 Point, NormalToA, RelVelA;
        public long Key;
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
    /// <summary>
    /// Keys of this step and of the one before. The two sets swap roles instead of being
    /// reallocated.
    /// </summary>
    HashSet<long> contactKeys = new(128), prevContactKeys = new(128);
    List<TriggerRec> triggerNow = new(32), triggerPrev = new(32);
    HashSet<long> triggerKeys = new(64), prevTriggerKeys = new(64);
    readonly List<TriggerRec> enters = new(16), exits = new(16);
    readonly List<Collision> collisionPool = new(32);
    /// <summary>
    /// True from EndContacts until the contacts are dispatched, so a second DispatchEvents without
    /// a step between sends nothing twice.
    /// </summary>
    bool contactsPending;

    /// <summary>
    /// Gives the same key for either order of ids, with the smaller in the upper half: (3, 7) and
    /// (7, 3) both give 3 * 2^32 + 7. The uint cast stops sign extension from overwriting the upper
    /// half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void BeginContacts()
    {
        contacts.Clear();
        contactKeys.Clear();
        contactsPending = false;
    }

    /// <summary>
    /// Returns a reference into Jitter's contact data, so the slot is read in place without
    /// copying. Slot 3 is the default case, so i must stay within 0..3.
    /// </summary>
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
    void OnPreSubStep(TimeStep ts)
    {
        // Only the first substep is read: later ones start from velocities the solver has already
        // changed.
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

                // Picks the deepest of the used slots. The normal runs from body 1 to body 2, so
                // pen is positive for an overlap and negative for a gap.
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

                // Speed along the normal toward b: negative while the two close in. Only
                // approaches faster than 1 note a bounce; at vn = -6 and restitution 0.5 the
                // target is 3, away from the other body.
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
                // A normal with Y above 0.7 is within about 45 degrees of straight up, so the
                // other body counts as ground. This is set before the duplicate check, so a pair's
                // further contact sets can still mark support.
                if (towardSelf.Y > 0.7f) b.Supported = true;
                if (ob.Motion == MotionType.Dynamic && -towardSelf.Y > 0.7f) ob.Supported = true;
                long key = PairKey(b.Id, ob.Id);
                // Two bodies with several shapes can have several contact sets; the first to get
                // here stands for the pair.
                if (!contactKeys.Add(key)) continue;
                var p = 0.5f * V(j1.Position + cc.RelativePosition1 + j2.Position + cc.RelativePosition2);
                contacts.Add(new ContactRec
                {
                    A = b, B = ob, Key = key,
                    CA = b.ColliderOf(cd.Key.Key1, cd.Key.Key2), CB = ob.ColliderOf(cd.Key.Key1, cd.Key.Key2),
                    Point = p, NormalToA = towardSelf, RelVelA = rel,
                });
            }
        }
    }

    /// <summary>
    /// Keeps the strongest bounce noted for a body; an equal or weaker one leaves normal and
    /// partner as they were. A target of zero, from a surface without restitution, is ignored.
    /// </summary>
    static void NoteBounce(Body b, Body other, Vector3 normal, float target)
    {
        if (target <= 0 || (b.HasBounce && target <= b.BounceTarget)) return;
        b.HasBounce = true; b.BounceNormal = normal; b.BounceTarget = target; b.BounceOther = other;
    }

    /// <summary>Jitter gives no contacts between kinematic bodies, nor between kinematic and static ones: test those pairs here.</summary>
    void GatherCodeMovedContacts()
    {
        for (int k = 0; k < kinematics.Count; k++)
        {
            var b = kinematics[k];
            if (b.J == null) continue;
            for (int si = 0; si < b.Active.Count; si++)
            {
                var s = b.Active[si].shape;
                if (s == null) continue;
                hits.Clear();
                world.DynamicTree.Query(hits, s.WorldBoundingBox);
                for (int h = 0; h < hits.Count; h++)
                {
                    // The tree also returns b's own shapes and ones without a Body of ours.
                    if (hits[h] is not RigidBodyShape os || os.RigidBody?.Tag is not Body ob || ob == b || ob.J == null) continue;
                    // Pairs with a dynamic body are left to OnPreSubStep; of two kinematic bodies
                    // the one with the lower id reports.
                    if (ob.Motion == MotionType.Dynamic) continue;
                    if (ob.Motion == MotionType.Kinematic && ob.Id < b.Id) continue;
                    long key = PairKey(b.Id, ob.Id);
                    if (contactKeys.Contains(key)) continue;
                    var oa = b.J.Orientation; var ob2 = ob.J.Orientation; var pa = b.J.Position; var pb = ob.J.Position;
                    if (!NarrowPhase.Collision(s, os, oa, ob2, pa, pb, out var pA, out var pB, out var n, out float pen)) continue;
                    // Against static bodies the overlap must exceed StaticOverlapThreshold, while
                    // two kinematic bodies need only overlap at all.
                    float threshold = ob.Motion == MotionType.Static ? StaticOverlapThreshold : 0f;
                    if (!(pen > threshold)) continue;
                    // The key is added only after a confirmed hit, so if one shape misses, the
                    // pair's other shapes are still tried.
                    contactKeys.Add(key);
                    contacts.Add(new ContactRec
                    {
                        A = b, B = ob, Key = key,
                        CA = b.Active[si], CB = ob.ColliderOf(os),
                        Point = 0.5f * V(pA + pB), NormalToA = -V(n), RelVelA = b.PreVelocity - ob.PreVelocity,
                    });
                }
            }
        }
    }

    void GatherTriggers()
    {
        triggerNow.Clear();
        triggerKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var tv = triggers[i];
            // An inactive volume records nothing, so bodies that were inside it get their exit
            // this step.
            if (!tv.Active || tv.Shape == null) continue;
            tv.Shape.CalculateBoundingBox(tv.Orientation, tv.Position, out var box);
            hits.Clear();
            world.DynamicTree.Query(hits, box);
            for (int h = 0; h < hits.Count; h++)
            {
                if (hits[h] is not RigidBodyShape os || os.RigidBody?.Tag is not Body ob || ob.J == null) continue;
                if (ob.Motion == MotionType.Static || ob.Go == tv.Collider.gameObject) continue;
                // Trigger id above, body id below, in fixed order. A body with several shapes
                // inside counts once, under the first shape found.
                long key = ((long)tv.Id << 32) | (uint)ob.Id;
                if (triggerKeys.Contains(key)) continue;
                var oo = ob.J.Orientation; var op = ob.J.Position;
                if (!NarrowPhase.Overlap(tv.Shape, os, tv.Orientation, oo, tv.Position, op)) continue;
                triggerKeys.Add(key);
                triggerNow.Add(new TriggerRec { T = tv, B = ob, Other = ob.ColliderOf(os), Key = key });
            }
        }
        enters.Clear(); exits.Clear();
        // Enters are keys present now but not before, exits the reverse. Both must be worked out
        // before the swap below makes this step's lists the previous ones.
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
            // ContactRec is a struct, so r is a copy and must be written back for IsNew to stick.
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
        // Restarting at zero is what reuses the pooled Collision objects from the last dispatch.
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
            // Each side gets its own Collision describing the other object, with the normal
            // pointing toward the receiver. Both are filled before either is sent.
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

    /// <summary>
    /// A component that is disabled when an event goes out misses it; the event isn't kept for
    /// later.
    /// </summary>
    static bool Receives(Component c) => c.created && !c.destroyed && c.Enabled;

    void SendTrigger(GameObject go, bool enter, Collider other)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        // Indexing with a fresh Count lets a handler add components during the loop, which would
        // make a foreach throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Receives(c)) continue;
            try { if (enter) c.TriggerEnter(other); else c.TriggerExit(other); }
            catch (Exception e) { Scene.Engine.Report(c, e); }
            // The handler may have destroyed or deactivated its own object, and the remaining
            // components must then hear nothing. An exception doesn't end the loop: it is reported
            // and the next component still gets its call.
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
            // A pair new this step gets ContactEnter, a continuing one ContactStay; the end of a
            // contact sends no call.
            try { if (enter) c.ContactEnter(col); else c.ContactStay(col); }
            catch (Exception e) { Scene.Engine.Report(c, e); }
            if (go.destroyed || !go.ActiveInHierarchy) return;
        }
    }
}
