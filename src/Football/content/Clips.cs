/*
 * Builds, once and in code, the keyframed animation clips that footballers play, and keeps them in
 * a dictionary by name. The static constructor runs the field and keeper builders, which chain
 * calls on mutable poses to describe key positions and pass timed lists of them to Make. Make
 * turns those whole-body keys into one track per bone and registers the clip under its name. The
 * leftward dives are derived from the finished rightward ones, so those have to be registered
 * first. Last, the name lists are resolved into the clip arrays that the character builder adds to
 * a figure.
 */
using System.Numerics;
using Football.Platform;
using B = Football.Content.Rig;

namespace Football.Content;

/// <summary>
/// The footballers' clips, keyed by hand as bone rotations (Euler degrees relative to the rest pose, in the
/// character's axes) and a pelvis offset. Signs: thigh/upper arm x &lt; 0 swings the limb forward, calf x &gt; 0 bends
/// the knee, forearm x &lt; 0 bends the elbow, spine x &gt; 0 leans forward, right arm z &gt; 0 raises it sideways
/// (left arm z &lt; 0), pelvis z &lt; 0 rolls the body to the right.
/// Lengths are chosen for the game's timings: the pass kicks 0.5 clip-s in, the shots 0.4 and 1.3, the tackle 0.5,
/// the dives land 0.6 in.
/// </summary>
public static class Clips
{
    /// <summary>
    /// Each name here must have been registered by a builder: the static constructor looks it up
    /// with the indexer, and a missing one throws there, which makes the whole class unusable.
    /// </summary>
    public static readonly string[] FieldPlayerNames =
        { ClipNames.rest, ClipNames.tired, ClipNames.walk, ClipNames.running, ClipNames.runtired, ClipNames.start_run, ClipNames.arranque_balon, ClipNames.retroceder_bucle, ClipNames.pass, ClipNames.shoot, ClipNames.shoot2, ClipNames.change_direction, ClipNames.tackle, ClipNames.alert, ClipNames.entrada, ClipNames.win, ClipNames.lose, ClipNames.throw_in_hold, ClipNames.throw_in };
    /// <summary>
    /// The keeper shares rest, walk, running and shoot with the field players; those four are made
    /// in BuildField, the others in BuildKeeper.
    /// </summary>
    public static readonly string[] KeeperNames =
        { ClipNames.gk_guard_rest, ClipNames.rest, ClipNames.walk, ClipNames.running, ClipNames.gk_save, ClipNames.gk_save_down, ClipNames.gk_save_up, ClipNames.gk_raise_ball, ClipNames.gk_throw_up, ClipNames.gk_clear_left_up, ClipNames.gk_clear_right_up, ClipNames.gk_clear_left_down, ClipNames.gk_clear_right_down, ClipNames.shoot };
    public static readonly string[] DiveNames = { ClipNames.gk_clear_left_up, ClipNames.gk_clear_right_up, ClipNames.gk_clear_left_down, ClipNames.gk_clear_right_down };

    /// <summary>
    /// Filled through the indexer, so building a second clip under a name already taken silently
    /// replaces the first.
    /// </summary>
    public static readonly Dictionary<string, AnimationClip> All = new();
    /// <summary>
    /// A clip named in both lists is the same AnimationClip object in both arrays, so a change to
    /// it would show on field players and keepers alike.
    /// </summary>
    public static readonly AnimationClip[] FieldPlayer, Keeper;

    /// <summary>
    /// An unknown name gives null rather than an exception, but a null name still throws, as
    /// dictionary lookups do.
    /// </summary>
    public static AnimationClip Get(string name) => All.TryGetValue(name, out var c) ? c : null;

    static Clips()
    {
        // The field initialisers above have already run here, so All and the name lists exist.
        // Both builders must finish before the two conversions below, because the keeper list also
        // names clips from BuildField.
        BuildField();
        BuildKeeper();
        FieldPlayer = Array.ConvertAll(FieldPlayerNames, n => All[n]);
        Keeper = Array.ConvertAll(KeeperNames, n => All[n]);
    }

    // ---- poses -----------------------------------------------------------------------------------

    sealed class Pose
    {
        /// <summary>
        /// Bone name to Euler degrees. A bone left out is not "unchanged from the previous key":
        /// Make keys it at zero, the rest pose, if another key of the clip uses it.
        /// </summary>
        public readonly Dictionary<string, Vector3> E = new();
        /// <summary>
        /// Pelvis offset from its rest position; Make writes it to the pelvis track only.
        /// </summary>
        public Vector3 Root;

        /// <summary>
        /// The setters change the pose in place and return it, so a pose that is reused as a key
        /// must be cloned before it is varied. Vector3 is a value type, so copying the entries
        /// makes the clone independent.
        /// </summary>
        public Pose Clone() { var p = new Pose { Root = Root }; foreach (var kv in E) p.E[kv.Key] = kv.Value; return p; }
        /// <summary>
        /// Replaces the bone's whole rotation: axes not given go back to 0 instead of keeping their
        /// earlier value.
        /// </summary>
        public Pose Set(string bone, float x, float y = 0, float z = 0) { E[bone] = new Vector3(x, y, z); return this; }
        /// <summary>
        /// Adds to the height, so it combines with Crouch in either order.
        /// </summary>
        public Pose Lift(float dy) { Root.Y += dy; return this; }
        /// <summary>
        /// Overwrites the whole offset, so any Lift or Crouch called earlier in the chain is lost.
        /// </summary>
        public Pose At(float x, float y, float z) { Root = new Vector3(x, y, z); return this; }

        /// <summary>A leg: hip flex forward, knee bend, foot kept level with the ground unless told otherwise.</summary>
        public Pose Leg(char side, float hipForward, float knee, float? foot = null, float abduct = 0)
        {
            string s = side == 'L' ? "L" : "R";
            // Outward is negative z on the left and positive z on the right, so a positive abduct
            // spreads either leg.
            float z = side == 'L' ? -abduct : abduct;
            Set($"Bip001 {s} Thigh", -hipForward, 0, z);
            Set($"Bip001 {s} Calf", knee);
            // The default foot angle cancels the two joints above it: Leg('L', 28, 40) gives thigh
            // -28, calf 40 and foot -12, which sum to 0. The roll is cancelled the same way with
            // -z. Pass null for foot to keep this while giving an abduct.
            Set($"Bip001 {s} Foot", foot ?? (hipForward - knee), 0, -z);
            return this;
        }

        public Pose Arm(char side, float forward, float outward, float elbow, float twist = 0)
        {
            // Any character other than 'L' is taken as the right side, here and in Leg.
            string s = side == 'L' ? "L" : "R";
            // Twist and outward flip sign on the left, so the same arguments for both arms give a
            // symmetrical pose.
            Set($"Bip001 {s} UpperArm", -forward, side == 'L' ? -twist : twist, side == 'L' ? -outward : outward);
            Set($"Bip001 {s} Forearm", -elbow);
            return this;
        }

        /// <summary>Lowers the pelvis so a leg with this hip flex and knee bend still reaches the ground.</summary>
        public Pose Crouch(float hipForward, float knee)
        {
            // The thigh leans h from the vertical and the calf k - h, because the knee bends back
            // against the hip.
            float h = hipForward * EulerMath.Deg2Rad, k = knee * EulerMath.Deg2Rad;
            // Adds the leg's bent height minus its straight height, which is zero or negative. For
            // 28 and 40 degrees the thigh keeps cos 28 = 0.88 of its length and the calf cos 12 =
            // 0.98. Only one leg is considered, so pass the angles of the one that carries the
            // weight.
            Root.Y += B.ThighLength * SimMath.Cos(h) + B.CalfLength * SimMath.Cos(k - h) - (B.ThighLength + B.CalfLength);
            return this;
        }

        /// <summary>The same pose for the other side: left and right swap, turns and rolls change sign.</summary>
        public Pose Mirror()
        {
            // Returns a new pose and leaves this one as it was, so both can be keys of the same
            // clip.
            var p = new Pose { Root = new Vector3(-Root.X, Root.Y, Root.Z) };
            foreach (var kv in E)
            {
                // The spaces around the letter keep the swap to the side marker of names such as
                // "Bip001 L Thigh"; a bone without a marker, such as the spine, keeps its name.
                string n = kv.Key.Contains(" L ") ? kv.Key.Replace(" L ", " R ") : kv.Key.Contains(" R ") ? kv.Key.Replace(" R ", " L ") : kv.Key;
                p.E[n] = new Vector3(kv.Value.X, -kv.Value.Y, -kv.Value.Z);
            }
            return p;
        }
    }

    static AnimationClip Make(string name, float length, bool loop, params (float t, Pose p)[] keys)
    {
        // Copied to a list so that a closing key can be added without touching the caller's array.
        // Keys are not sorted, so they must be given in time order.
        var list = new List<(float t, Pose p)>(keys);
        // A loop ends on its first pose so that it wraps without a jump. The rest clip, with keys
        // at 0 and 1.0 and a length of 2.0, gets a third key at 2.0. A loop needs at least one
        // key, or the index here throws.
        if (loop && list[^1].t < length) list.Add((length, list[0].p));
        var bones = new List<string>();
        // Collects every bone that any key mentions; a bone that none mentions gets no track in
        // this clip.
        foreach (var (_, p) in list) foreach (var b in p.E.Keys) if (!bones.Contains(b)) bones.Add(b);
        bool moves = false;
        foreach (var (_, p) in list) if (p.Root != Vector3.Zero) moves = true;
        // The offset travels on the pelvis track, so that track must exist even when no pose turns
        // the pelvis.
        if (moves && !bones.Contains(B.Pelvis)) bones.Add(B.Pelvis);
        var times = new float[list.Count];
        for (int i = 0; i < list.Count; i++) times[i] = list[i].t;
        var tracks = new BoneTrack[bones.Count];
        for (int b = 0; b < bones.Count; b++)
        {
            var rots = new Quaternion[list.Count];
            Vector3[] offs = bones[b] == B.Pelvis && moves ? new Vector3[list.Count] : null;
            for (int i = 0; i < list.Count; i++)
            {
                // A bone missing from this key is keyed at rest. In the shoot clip the standing
                // pose sets no spine, so the spine starts at 0 and moves to -4 at the back-swing.
                var e = list[i].p.E.TryGetValue(bones[b], out var v) ? v : Vector3.Zero;
                rots[i] = EulerMath.FromEuler(e);
                if (offs != null) offs[i] = list[i].p.Root;
            }
            // Every track receives its own copy of the times, so the tracks do not share one
            // array.
            tracks[b] = new BoneTrack(bones[b], (float[])times.Clone(), rots, offs);
        }
        var clip = new AnimationClip(name, length, loop, tracks);
        All[name] = clip;
        return clip;
    }

    /// <summary>
    /// Makes a new pose at each call, so callers may alter the result freely.
    /// </summary>
    static Pose Stand() => new Pose()
        .Arm('L', 0, 8, 10).Arm('R', 0, 8, 10)
        .Leg('L', 2, 4).Leg('R', 2, 4).Crouch(2, 4);

    /// <summary>Stride with the left leg forward (phase 0) or passing (phase 1) of a run or walk; amp scales it.</summary>
    static Pose Stride(float amp, float lean, float bounce, bool passing, float armAmp = 1)
    {
        var p = new Pose();
        if (!passing)
        {
            // contact: front foot down, back foot kicked up, arms opposite
            p.Leg('L', 28 * amp, 14 * amp, -6 * amp).Leg('R', -22 * amp, 60 * amp, 25 * amp).Crouch(28 * amp, 14 * amp);
            // Each arm swings with the opposite leg. armAmp scales only this contact pose; the
            // arms of the passing pose are fixed.
            p.Arm('R', 42 * amp * armAmp, 10, 85).Arm('L', -35 * amp * armAmp, 10, 70);
            // Chest and pelvis turn in opposite directions, 10 against -6 degrees at full amp, and
            // Mirror reverses both for the other step.
            p.Set(B.Spine, lean, 0, 0).Set(B.Chest, 3, 10 * amp, 0).Set(B.Pelvis, 0, -6 * amp, 0);
            p.Lift(-0.01f * bounce);
        }
        else
        {
            // passing: the support leg under the body, the free leg swinging through
            p.Leg('L', 8 * amp, 22 * amp).Leg('R', 45 * amp, 105 * amp, 10).Crouch(8 * amp, 22 * amp);
            p.Arm('R', 5, 10, 85).Arm('L', -5, 10, 75);
            p.Set(B.Spine, lean, 0, 0).Set(B.Chest, 3, 0, 0);
            // Raised here and lowered slightly at contact, so the body rises and falls once per
            // step.
            p.Lift(0.035f * bounce);
        }
        // Takes back 60% of the lean to keep the head up: a lean of 14 gives a neck angle of -8.4.
        p.Set(B.Neck, -lean * 0.6f);
        return p;
    }

    static AnimationClip Cycle(string name, float length, float amp, float lean, float bounce, float armAmp = 1, float headDown = 0)
    {
        var a = Stride(amp, lean, bounce, false, armAmp); var b = Stride(amp, lean, bounce, true, armAmp);
        // Replaces the neck angle Stride chose; 0 means keep it. It has to come before the
        // mirrored keys are made below, or only half the cycle would change.
        if (headDown != 0) { a.Set(B.Neck, headDown); b.Set(B.Neck, headDown); }
        float q = length / 4;
        // Two steps in four equal quarters: for a length of 1.0 the keys fall at 0, 0.25, 0.5 and
        // 0.75, and Make closes the loop at 1.0.
        return Make(name, length, true, (0, a), (q, b), (2 * q, a.Mirror()), (3 * q, b.Mirror()));
    }

    // ---- field players ----------------------------------------------------------------------------

    static void BuildField()
    {
        var stand = Stand();
        // The clone matters because stand is a key in many of the clips below.
        var breathe = stand.Clone().Set(B.Chest, -2).Set(B.Neck, 2).Lift(-0.008f).Arm('L', 0, 10, 12).Arm('R', 0, 10, 12);
        Make(ClipNames.rest, 2.0f, true, (0, stand), (1.0f, breathe));

        var tired = new Pose().Set(B.Spine, 28).Set(B.Chest, 12).Set(B.Neck, -10)
            .Leg('L', 28, 40).Leg('R', 28, 40).Crouch(28, 40)
            .Arm('L', 55, 12, 35).Arm('R', 55, 12, 35);
        var tiredIn = tired.Clone().Set(B.Spine, 31).Set(B.Chest, 15).Lift(-0.015f);
        Make(ClipNames.tired, 1.6f, true, (0, tired), (0.8f, tiredIn));

        Cycle(ClipNames.walk, 1.0f, 0.55f, 3, 0.4f, 0.5f);
        Cycle(ClipNames.running, 0.7f, 1f, 14, 1f);
        Cycle(ClipNames.runtired, 0.8f, 0.75f, 24, 0.7f, 0.5f, 12);

        var set = new Pose().Set(B.Spine, 25).Set(B.Neck, -12).Leg('L', 40, 55).Leg('R', -10, 45).Crouch(40, 55)
            .Arm('R', 55, 10, 80).Arm('L', -40, 10, 60);
        var push = Stride(1f, 20, 0.6f, false);
        Make(ClipNames.start_run, 0.6f, false, (0, stand), (0.15f, set), (0.35f, push), (0.5f, Stride(1, 16, 1, true)), (0.6f, push.Mirror()));
        // Starts from the same crouched set-off as start_run, but the right leg comes forward to
        // touch the ball and the neck tips down towards it.
        var touch = set.Clone().Leg('R', 35, 20, 15).Set(B.Neck, 10);
        Make(ClipNames.arranque_balon, 0.6f, false, (0, stand), (0.15f, set), (0.3f, touch), (0.45f, push), (0.6f, Stride(1, 16, 1, true)));

        var backA = new Pose().Set(B.Spine, -4).Leg('L', 20, 35).Leg('R', -15, 25).Crouch(20, 35).Arm('L', 15, 15, 45).Arm('R', -15, 15, 45);
        var backB = new Pose().Set(B.Spine, -4).Leg('L', 0, 30).Leg('R', 30, 80, 20).Crouch(5, 30).Lift(0.02f).Arm('L', 0, 15, 45).Arm('R', 0, 15, 45);
        // Not a loop, but it starts and ends on the same standing pose, so replaying it causes no
        // jump.
        Make(ClipNames.retroceder_bucle, 1.2f, false, (0, stand), (0.2f, backA), (0.45f, backB), (0.7f, backA.Mirror()), (0.95f, backB.Mirror()), (1.2f, stand));

        // Pass: side-foot, a short back-swing, contact 0.5 in.
        var passBack = new Pose().Set(B.Spine, 10).Set(B.Chest, 0, -12).Set(B.Neck, 15)
            .Leg('L', 18, 28).Crouch(18, 28).Leg('R', -28, 70, 15)
            .Arm('L', 20, 40, 30).Arm('R', -15, 30, 30);
        // The thigh is set after Leg because Leg would reset its y to 0. The hip flex of 32 is
        // therefore repeated as -32, with 35 degrees of turn added to present the side of the
        // foot.
        var passHit = passBack.Clone().Set(B.Chest, 0, 12).Leg('R', 32, 12, 5).Set(B.RThigh, -32, 35, 0);
        var passFollow = passHit.Clone().Leg('R', 55, 18, 5).Set(B.RThigh, -55, 30, 0).Set(B.Spine, 2).Set(B.Neck, 8);
        Make(ClipNames.pass, 1.0f, false, (0, stand), (0.3f, passBack), (0.5f, passHit), (0.72f, passFollow), (1.0f, stand));

        // Shot: big back-swing, instep contact 0.4 in, high follow-through with a hop.
        var shotBack = new Pose().Set(B.Spine, -4).Set(B.Chest, 0, -22).Set(B.Neck, 15)
            .Leg('L', 22, 32).Crouch(22, 32).Leg('R', -42, 105, 30)
            .Arm('L', 25, 70, 25).Arm('R', -25, 55, 25);
        // The foot is given explicitly to point the toes: -28 at the thigh, 8 at the calf and 40
        // at the foot leave it 20 degrees nose-down instead of level.
        var shotHit = new Pose().Set(B.Spine, 16).Set(B.Chest, 0, 10).Set(B.Neck, 20)
            .Leg('L', 20, 28).Crouch(20, 28).Leg('R', 28, 8, 40)
            .Arm('L', -20, 60, 30).Arm('R', 30, 45, 30);
        var shotFollow = new Pose().Set(B.Spine, -6).Set(B.Chest, 0, 18).Set(B.Neck, 5)
            .Leg('L', 5, 10, 25).Leg('R', 85, 12, 35).Lift(0.03f)
            .Arm('L', -35, 50, 30).Arm('R', 45, 35, 40);
        Make(ClipNames.shoot, 1.0f, false, (0, stand), (0.25f, shotBack), (0.4f, shotHit), (0.6f, shotFollow), (1.0f, stand));

        // Power shot: run-up strides, then the same kick 1.3 in.
        Make(ClipNames.shoot2, 1.8f, false, (0, stand), (0.25f, Stride(0.8f, 12, 0.8f, false)), (0.5f, Stride(0.8f, 12, 0.8f, true)),
            (0.75f, Stride(0.8f, 12, 0.8f, false).Mirror()), (1.0f, Stride(0.8f, 12, 0.8f, true).Mirror()),
            (1.15f, shotBack), (1.3f, shotHit), (1.5f, shotFollow), (1.8f, stand));

        var plant = new Pose().Set(B.Spine, 12).Set(B.Chest, 0, -20, 8).Set(B.Pelvis, 0, -25, 10)
            .Leg('L', 35, 55, null, 18).Crouch(35, 55).Leg('R', -5, 30, null, 25).Arm('L', 10, 45, 60).Arm('R', 30, 25, 70);
        // Overrides the twist Stride put in: the pelvis goes from -5.4 to 20 and the chest from 9
        // to 15, swinging the body out of the plant.
        var turn = Stride(0.9f, 16, 1, false).Set(B.Pelvis, 0, 20, 0).Set(B.Chest, 3, 15, 0);
        // The first and last keys equal the passing pose of the running clip and its mirror (amp
        // 1, lean 14, bounce 1), so it joins a run smoothly.
        Make(ClipNames.change_direction, 0.8f, false, (0, Stride(1, 14, 1, true)), (0.25f, plant), (0.5f, turn), (0.8f, Stride(1, 14, 1, true).Mirror()));

        // Sliding tackle: down on the left hip with the right leg stretched, slide, get up. Contact 0.5 in.
        var run = Stride(1, 14, 1, false);
        // The height is set outright with At, not with Crouch, since from here until the player
        // stands up the legs do not carry the body.
        var drop = new Pose().At(0, -0.42f, 0).Set(B.Pelvis, -15, 0, 12).Set(B.Spine, -15).Set(B.Neck, 20)
            .Leg('R', 55, 8, -5).Leg('L', 40, 110, 30, 15).Arm('L', -30, 45, 20).Arm('R', 20, 55, 40);
        var slide = new Pose().At(0, -0.73f, 0).Set(B.Pelvis, -35, 0, 18).Set(B.Spine, -10).Set(B.Chest, 0, 10).Set(B.Neck, 35)
            .Leg('R', 52, 2, -10).Leg('L', 45, 150, 30, 40).Arm('L', -55, 40, 15).Arm('R', 25, 65, 45);
        // Nearly the same as slide, so the body stays down from 0.32 to 0.85, a span that includes
        // the contact at 0.5.
        var slideEnd = slide.Clone().At(0, -0.72f, 0).Set(B.Neck, 25);
        var rise = new Pose().At(0, -0.4f, 0).Set(B.Spine, 35).Set(B.Neck, -10).Leg('L', 70, 110).Leg('R', 55, 120).Arm('L', 20, 40, 30).Arm('R', 30, 30, 40);
        Make(ClipNames.tackle, 1.5f, false, (0, run), (0.18f, drop), (0.32f, slide), (0.85f, slideEnd), (1.2f, rise), (1.5f, stand));

        var ready = new Pose().Set(B.Spine, 16).Set(B.Neck, -10).Leg('L', 22, 38, null, 6).Leg('R', 22, 38, null, 6).Crouch(22, 38)
            .Arm('L', 20, 18, 65).Arm('R', 20, 18, 65);
        // Zeroing the feet removes the levelling angle of 22 - 38 = -16, so the toes point 16
        // degrees down and the heels come up as the body lifts.
        var readyUp = ready.Clone().Lift(0.03f).Set(B.LFoot, 0, 0, 0).Set(B.RFoot, 0, 0, 0);
        Make(ClipNames.alert, 1.2f, true, (0, ready), (0.3f, readyUp), (0.6f, ready), (0.9f, readyUp));

        Make(ClipNames.entrada, 0.8f, false, (0, ready), (0.2f, Stride(1, 18, 1, false)), (0.4f, Stride(1, 16, 1, true)),
            (0.6f, Stride(1, 16, 1, false).Mirror()), (0.8f, Stride(1, 14, 1, true).Mirror()));

        // Throw-in: both hands over the head, the ball behind it; a step back of the body, then the arms whip forward
        // and let go 0.45 of the way in, feet on the ground throughout.
        var overhead = new Pose().Set(B.Spine, -4).Set(B.Neck, -8).Leg('L', 12, 14).Leg('R', -6, 10).Crouch(12, 14)
            .Arm('L', 165, 14, 75).Arm('R', 165, 14, 75);
        var overheadIn = overhead.Clone().Set(B.Spine, -6).Lift(-0.01f);
        // Holds the pose that throw_in opens with, so the throw can follow without a jump.
        Make(ClipNames.throw_in_hold, 1.2f, true, (0, overhead), (0.6f, overheadIn));
        // At 185 degrees the upper arms are past vertical, behind the head; the next key brings
        // them to 125 while the elbows open from 95 to 8.
        var arched = new Pose().Set(B.Spine, -18).Set(B.Chest, -8).Set(B.Neck, -14).Leg('L', 18, 24).Leg('R', -10, 16).Crouch(18, 24)
            .Arm('L', 185, 12, 95).Arm('R', 185, 12, 95);
        var whipped = new Pose().Set(B.Spine, 16).Set(B.Chest, 6).Set(B.Neck, 2).Leg('L', 20, 22).Leg('R', -12, 18).Crouch(20, 22)
            .Arm('L', 125, 10, 8).Arm('R', 125, 10, 8);
        var followed = new Pose().Set(B.Spine, 24).Set(B.Neck, 6).Leg('L', 20, 24).Leg('R', -12, 20).Crouch(20, 24)
            .Arm('L', 75, 10, 10).Arm('R', 75, 10, 10);
        Make(ClipNames.throw_in, 1.0f, false, (0, overhead), (0.25f, arched), (0.45f, whipped), (0.65f, followed), (1.0f, stand));

        // Celebration: jumps with both arms up, fists pumping.
        var load = new Pose().Leg('L', 30, 55).Leg('R', 30, 55).Crouch(30, 55).Set(B.Spine, 10)
            .Arm('L', 10, 150, 30).Arm('R', 10, 150, 30).Set(B.Neck, -15);
        // No Crouch here: the offset is just the 0.28 of the jump, while load and land sink with
        // their bent legs.
        var jump = new Pose().Lift(0.28f).Leg('L', 5, 15, 35).Leg('R', 25, 60, 35).Set(B.Spine, -8).Set(B.Neck, -25)
            .Arm('L', 0, 165, 10).Arm('R', 0, 165, 10);
        var land = load.Clone().Arm('L', -10, 130, 70).Arm('R', -10, 130, 70);
        // Mirror makes the other knee come up. The arms are set after it, because they are meant
        // to be uneven.
        var jump2 = jump.Mirror().Arm('L', 0, 160, 40).Arm('R', 0, 170, 5);
        Make(ClipNames.win, 1.6f, true, (0, load), (0.4f, jump), (0.8f, land), (1.2f, jump2));

        // Dejected: head down, shoulders slumped, a slow shake of the head.
        var slump = new Pose().Set(B.Spine, 14).Set(B.Chest, 8).Set(B.Neck, 30).Leg('L', 3, 6).Leg('R', 3, 6, null, 4).Crouch(3, 6)
            .Arm('L', 12, 6, 15).Arm('R', 12, 6, 15);
        var shakeL = slump.Clone().Set(B.Neck, 32, -18, 0);
        var shakeR = slump.Clone().Set(B.Neck, 32, 18, 0);
        Make(ClipNames.lose, 2.0f, true, (0, slump), (0.5f, shakeL), (1.0f, shakeR), (1.5f, slump.Clone().Set(B.Neck, 36).Lift(-0.01f)));
    }

    // ---- keepers ------------------------------------------------------------------------------------

    static Pose Guard() => new Pose().Set(B.Spine, 24).Set(B.Neck, -18)
        .Leg('L', 32, 55, null, 10).Leg('R', 32, 55, null, 10).Crouch(32, 55)
        .Arm('L', 35, 35, 45).Arm('R', 35, 35, 45);

    static void BuildKeeper()
    {
        // Shared by the keys of several clips below, so every variation goes through Clone.
        var guard = Guard();
        Make(ClipNames.gk_guard_rest, 1.2f, true, (0, guard), (0.6f, guard.Clone().Lift(-0.025f).Arm('L', 38, 38, 50).Arm('R', 38, 38, 50)));

        var chest = new Pose().Set(B.Spine, 18).Set(B.Neck, 5).Leg('L', 15, 25).Leg('R', 15, 25).Crouch(15, 25)
            .Arm('L', 45, 12, 115).Arm('R', 45, 12, 115);
        var reach = new Pose().Set(B.Spine, 14).Set(B.Neck, -5).Leg('L', 25, 40).Leg('R', 25, 40).Crouch(25, 40)
            .Arm('L', 80, 10, 20).Arm('R', 80, 10, 20);
        Make(ClipNames.gk_save, 0.8f, false, (0, guard), (0.2f, reach), (0.45f, chest), (0.8f, chest.Clone().Set(B.Spine, 10).Crouch(0, 0)));

        var scoop = new Pose().Set(B.Spine, 50).Set(B.Chest, 20).Set(B.Neck, -30).Leg('L', 45, 85).Leg('R', 45, 85).Crouch(45, 85)
            .Arm('L', 50, 8, 10).Arm('R', 50, 8, 10);
        var gather = scoop.Clone().Arm('L', 70, 8, 70).Arm('R', 70, 8, 70).Set(B.Spine, 45);
        // The last pose is keyed twice to hold it from 0.6 to 0.9; gk_raise_ball begins with the
        // same pose and can follow on.
        Make(ClipNames.gk_save_down, 0.9f, false, (0, guard), (0.3f, scoop), (0.6f, gather), (0.9f, gather));

        var crouchHigh = guard.Clone().Lift(-0.08f).Arm('L', 60, 20, 30).Arm('R', 60, 20, 30);
        var high = new Pose().Lift(0.35f).Set(B.Spine, -8).Set(B.Neck, -30).Leg('L', 5, 15, 30).Leg('R', 55, 85, 20)
            .Arm('L', 170, 12, 10).Arm('R', 170, 12, 10);
        var hug = chest.Clone();
        // Leaps from a deeper crouch, reaches up at 0.4, then holds the ball to the chest from 0.7
        // to the end.
        Make(ClipNames.gk_save_up, 0.9f, false, (0, guard), (0.15f, crouchHigh), (0.4f, high), (0.7f, hug), (0.9f, hug));

        var holdRight = new Pose().Set(B.Spine, 4).Leg('L', 3, 6).Leg('R', 3, 6).Crouch(3, 6)
            .Arm('R', 35, 10, 95).Arm('L', 20, 12, 60);
        Make(ClipNames.gk_raise_ball, 0.8f, false, (0, gather), (0.4f, new Pose().Set(B.Spine, 30).Set(B.Neck, -15).Leg('L', 25, 45).Leg('R', 25, 45).Crouch(25, 45).Arm('L', 55, 8, 85).Arm('R', 55, 8, 85)), (0.8f, holdRight));

        // Two-handed throw from over the head; the ball leaves the hands 0.65 of the way in.
        var hold = new Pose().Set(B.Spine, 4).Leg('L', 3, 6).Leg('R', 3, 6).Crouch(3, 6).Arm('L', 40, 10, 95).Arm('R', 40, 10, 95);
        var overhead = new Pose().Set(B.Spine, -6).Set(B.Neck, -10).Leg('L', 3, 6).Leg('R', 3, 6).Crouch(3, 6)
            .Arm('L', 165, 12, 35).Arm('R', 165, 12, 35);
        var cocked = new Pose().Set(B.Spine, -18).Set(B.Neck, -15).Leg('L', 30, 20).Leg('R', -15, 20).Crouch(30, 20)
            .Arm('L', 190, 10, 70).Arm('R', 190, 10, 70);
        var whip = new Pose().Set(B.Spine, 18).Set(B.Neck, -5).Leg('L', 30, 25).Leg('R', -20, 30, 20).Crouch(30, 25)
            .Arm('L', 120, 8, 5).Arm('R', 120, 8, 5);
        var after = new Pose().Set(B.Spine, 28).Set(B.Neck, 5).Leg('L', 30, 30).Leg('R', -25, 35, 25).Crouch(30, 30)
            .Arm('L', 65, 8, 5).Arm('R', 65, 8, 5);
        Make(ClipNames.gk_throw_up, 1.4f, false, (0, hold), (0.35f, overhead), (0.62f, cocked), (0.85f, whip), (1.05f, after), (1.4f, Stand()));

        // Dives to the right, high and low; the left ones mirror them. They land 0.6 in.
        var loadR = guard.Clone().Lift(-0.1f).Set(B.Pelvis, 0, 0, -8).Leg('R', 40, 70, null, 14).Set(B.Chest, 0, 0, -8);
        // The pelvis roll of -72 lays the whole body over to the right, and arms raised 172
        // degrees stay in line with it, so they reach towards the ball.
        var flyUp = new Pose().At(0.3f, 0.32f, 0).Set(B.Pelvis, 0, 0, -72).Set(B.Spine, 0, 0, -6).Set(B.Neck, 0, 0, 8)
            .Arm('R', 0, 172, 5).Arm('L', 0, 172, 5).Leg('L', 10, 20, 20, 14).Leg('R', 0, 10, 20, 4);
        var fallUp = flyUp.Clone().At(0.35f, -0.05f, 0).Set(B.Pelvis, 0, 0, -82);
        var landUp = new Pose().At(0.4f, -0.74f, 0).Set(B.Pelvis, 0, 0, -88).Set(B.Neck, 0, 0, 15)
            .Arm('R', 0, 178, 20).Arm('L', 0, 150, 30).Leg('L', 20, 40, 20, 8).Leg('R', 10, 30, 20, 4);
        var lie = landUp.Clone().At(0.4f, -0.71f, 0);
        // Used by both the high and the low dive, which therefore get up in the same way.
        var getUp = new Pose().At(0.25f, -0.36f, 0).Set(B.Pelvis, 0, 0, -35).Set(B.Spine, 30)
            .Leg('L', 70, 110).Leg('R', 40, 90).Arm('R', 20, 60, 30).Arm('L', 30, 30, 40);
        var back = Guard().Set(B.Spine, 12);
        // The sideways offset grows from 0 to 0.4 at landing, falls to 0.25 while getting up and
        // is 0 again in the last key, so the body ends back over its root object.
        Make(ClipNames.gk_clear_right_up, 1.6f, false, (0, guard), (0.15f, loadR), (0.35f, flyUp), (0.52f, fallUp), (0.6f, landUp), (1.05f, lie), (1.3f, getUp), (1.6f, back));

        var flyLow = new Pose().At(0.3f, -0.35f, 0).Set(B.Pelvis, 0, 0, -70).Set(B.Spine, 0, 0, -8)
            .Arm('R', 0, 140, 5).Arm('L', 0, 155, 10).Leg('L', 15, 25, 20, 12).Leg('R', 5, 15, 20, 4);
        var landLow = new Pose().At(0.4f, -0.76f, 0).Set(B.Pelvis, 0, 0, -90).Set(B.Neck, 0, 0, 12)
            .Arm('R', 0, 178, 15).Arm('L', 0, 150, 25).Leg('L', 25, 45, 20, 8).Leg('R', 15, 35, 20, 4);
        // The second Lift adds to the one in loadR, so this pose sits 0.2 below the guard.
        var loadLow = loadR.Clone().Lift(-0.1f).Leg('R', 50, 85, null, 16);
        Make(ClipNames.gk_clear_right_down, 1.6f, false, (0, guard), (0.15f, loadLow), (0.38f, flyLow), (0.6f, landLow), (1.05f, landLow.Clone().At(0.4f, -0.74f, 0)), (1.3f, getUp), (1.6f, back));

        // Needs the right-hand dives to be in All already, so these two calls must stay after the
        // Make calls above.
        MirrorClip(ClipNames.gk_clear_left_up, ClipNames.gk_clear_right_up);
        MirrorClip(ClipNames.gk_clear_left_down, ClipNames.gk_clear_right_down);
    }

    static void MirrorClip(string name, string of)
    {
        // Throws if the source clip has not been built yet.
        var src = All[of];
        var tracks = new BoneTrack[src.Tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = src.Tracks[i];
            // The same renaming as in Pose.Mirror: the left arm's track becomes the right arm's,
            // and tracks of central bones keep their name.
            string n = t.Bone.Contains(" L ") ? t.Bone.Replace(" L ", " R ") : t.Bone.Contains(" R ") ? t.Bone.Replace(" R ", " L ") : t.Bone;
            var rots = new Quaternion[t.Rotations.Length];
            // Mirroring across the x = 0 plane keeps x and negates the y and z parts of each rotation.
            for (int k = 0; k < rots.Length; k++) rots[k] = new Quaternion(t.Rotations[k].X, -t.Rotations[k].Y, -t.Rotations[k].Z, t.Rotations[k].W);
            Vector3[] offs = null;
            // Only the pelvis track of a moving clip has offsets. Their x changes sign, so a
            // landing at 0.4 to the right becomes -0.4; height and depth stay.
            if (t.Offsets != null) { offs = new Vector3[t.Offsets.Length]; for (int k = 0; k < offs.Length; k++) offs[k] = t.Offsets[k] * new Vector3(-1, 1, 1); }
            // Key times are passed on unchanged, so a mirrored dive lands at the same moment as
            // its source.
            tracks[i] = new BoneTrack(n, t.Times, rots, offs);
        }
        // Registers the clip directly, as it does not pass through Make.
        All[name] = new AnimationClip(name, src.Length, src.Loop, tracks);
    }
}
