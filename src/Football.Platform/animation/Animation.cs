using System.Numerics;
using System.Reflection;

namespace Football.Platform;

// Public surface of the animation component; the clip data lives in AnimationClip.cs.

public sealed class AnimationState
{
    public string Name;
    /// <summary>Playback speed of this clip.</summary>
    public float Speed = 1f;
    /// <summary>Clip seconds played (wrapped for a loop; a one-shot that ended holds its length).</summary>
    public float Time;
    public float Length = 1f;
    public bool Loop;
    public float NormalizedTime { get => Length > 0 ? Time / Length : 0; set => Time = value * Length; }

    /// <summary>Blend weight, 0 to 1; cross-fades move it.</summary>
    public float Weight { get; internal set; }
    public bool Enabled { get; internal set; }
    public AnimationClip Clip { get; internal set; }

    internal float targetWeight, fadeRate;
    internal bool fresh;                       // started (or rewound) and not yet advanced: an event at 0 still fires
    internal int[] trackBone;                  // bone index of each track, -1 when the rig lacks the bone
    internal int[] boneTrack;                  // track of each bone bound so far, -1 for none; null: some bone has two
    internal readonly List<AnimationEvent> events = new(2);
}

/// <summary>A named method of the object's components called when a clip passes a time.</summary>
public sealed class AnimationEvent
{
    public readonly float Time;
    public readonly string Method;
    internal Action[] targets = Array.Empty<Action>();
    internal int resolvedForComponents = -1;
    internal AnimationEvent(float time, string method) { Time = time; Method = method; }
}

/// <summary>
/// Plays keyframed clips on the bones under its object. Play snaps to a clip; CrossFade blends bone rotations
/// over a time. Clip times, fades and events advance every frame in the engine's animation phase (events after
/// the pose, in the order they were passed). The pose of that frame is written to a bone then too, or, posing on
/// demand, when the bone (or anything under it) is first read or written: the same pose, computed only for bones
/// something looks at.
/// </summary>
public sealed class Animation : Component, IAnimated
{
    readonly Dictionary<string, AnimationState> states = new();
    readonly List<AnimationState> order = new();
    readonly List<Transform> bones = new();
    readonly Dictionary<string, int> boneIndex = new();
    Quaternion[] restRot = Array.Empty<Quaternion>(), heldRot = Array.Empty<Quaternion>();
    Vector3[] restPos = Array.Empty<Vector3>(), heldPos = Array.Empty<Vector3>();
    float heldWeight, heldFadeRate;
    readonly List<AnimationEvent> due = new(16);

    /// <summary>One clip's share of the last pose: its tracks, clip time and normalised weight at that frame.</summary>
    struct PoseTerm
    {
        public BoneTrack[] Tracks;
        public int[] TrackBone, BoneTrack;
        public float Time, Weight;
    }
    PoseTerm[] terms = new PoseTerm[8];
    int termCount;
    float termHeld;
    bool[] pending = Array.Empty<bool>();
    internal int pendingBones;

    public AnimationState this[string clip] => clip != null && states.TryGetValue(clip, out var s) ? s : null;
    public bool Has(string clip) => clip != null && states.ContainsKey(clip);
    /// <summary>The bones this component poses (every bone a track of one of its clips names).</summary>
    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>Adds (or replaces) a clip; its tracks are bound to the bones of that name under this object.</summary>
    public AnimationState AddClip(AnimationClip clip)
    {
        if (!states.TryGetValue(clip.Name, out var s))
        {
            s = new AnimationState { Name = clip.Name };
            states[clip.Name] = s;
            order.Add(s);
        }
        s.Clip = clip; s.Length = clip.Length; s.Loop = clip.Loop; s.Speed = clip.DefaultSpeed;
        s.trackBone = new int[clip.Tracks.Length];
        for (int i = 0; i < clip.Tracks.Length; i++) s.trackBone[i] = BindBone(clip.Tracks[i].Bone);
        s.boneTrack = new int[bones.Count];
        Array.Fill(s.boneTrack, -1);
        for (int i = 0; i < s.trackBone.Length && s.boneTrack != null; i++)
        {
            int b = s.trackBone[i];
            if (b < 0) continue;
            if (s.boneTrack[b] >= 0) s.boneTrack = null; // two tracks turn one bone: search the tracks
            else s.boneTrack[b] = i;
        }
        return s;
    }

    int BindBone(string name)
    {
        if (boneIndex.TryGetValue(name, out int i)) return i;
        var t = gameObject.Name == name ? Transform : Transform.FindDeep(name);
        if (t == null) return -1;
        i = bones.Count;
        bones.Add(t);
        boneIndex[name] = i;
        Array.Resize(ref restRot, i + 1); restRot[i] = t.LocalRotation;
        Array.Resize(ref restPos, i + 1); restPos[i] = t.LocalPosition;
        Array.Resize(ref heldRot, i + 1); Array.Resize(ref heldPos, i + 1);
        Array.Resize(ref pending, i + 1);
        t.poser = this; t.poseIndex = i;
        return i;
    }

    /// <summary>Plays the clip, stopping the others; an already-playing clip continues without rewinding.</summary>
    public bool Play(string clip)
    {
        var s = this[clip];
        if (s == null) return false;
        if (!s.Enabled) Start(s);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o != s) { o.Enabled = false; o.Weight = 0; }
        }
        s.Weight = 1; s.targetWeight = 1; s.fadeRate = 0;
        heldWeight = 0;
        return true;
    }

    /// <summary>Fades the clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string clip, float fadeLength = 0.3f)
    {
        var s = this[clip];
        if (s == null) return;
        if (!(fadeLength > 0)) { Play(clip); return; }
        float rate = 1f / fadeLength;
        bool anyWeight = false;
        for (int i = 0; i < order.Count; i++) if (order[i].Enabled && order[i].Weight > 0) { anyWeight = true; break; }
        if (!anyWeight && bones.Count > 0 && !s.Enabled)
        {
            // Nothing is playing (a one-shot ended and holds its last pose): fade from that pose.
            for (int b = 0; b < bones.Count; b++) { heldRot[b] = bones[b].LocalRotation; heldPos[b] = bones[b].LocalPosition; }
            heldWeight = 1; heldFadeRate = rate;
        }
        if (!s.Enabled) { Start(s); s.Weight = 0; }
        s.targetWeight = 1; s.fadeRate = rate;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o != s && o.Enabled) { o.targetWeight = 0; o.fadeRate = rate; }
        }
        if (heldWeight > 0) heldFadeRate = rate;
    }

    static void Start(AnimationState s)
    {
        s.Time = 0; s.Enabled = true; s.fresh = true;
    }

    /// <summary>True while the clip plays: a one-shot stops at its end; a clip fading out plays until its weight is 0.</summary>
    public bool IsPlaying(string clip) { var s = this[clip]; return s != null && s.Enabled; }

    /// <summary>Back to the clip's start.</summary>
    public void Rewind(string clip) { var s = this[clip]; if (s != null) { s.Time = 0; s.fresh = true; } }

    /// <summary>Stops every clip; the bones keep their pose.</summary>
    public void Stop()
    {
        for (int i = 0; i < order.Count; i++) { order[i].Enabled = false; order[i].Weight = 0; }
        heldWeight = 0;
    }

    public void Stop(string clip) { var s = this[clip]; if (s != null) { s.Enabled = false; s.Weight = 0; } }

    /// <summary>Calls the named method on this object's components when the clip passes the time (clip seconds).</summary>
    public void AddEvent(string clip, float time, string methodName)
    {
        var s = this[clip];
        if (s == null || string.IsNullOrEmpty(methodName)) return;
        // Set-up code of several components may attach the same event; one call per pass is enough.
        for (int i = 0; i < s.events.Count; i++)
            if (s.events[i].Time == time && s.events[i].Method == methodName) return;
        int at = s.events.Count;
        while (at > 0 && s.events[at - 1].Time > time) at--;
        s.events.Insert(at, new AnimationEvent(time, methodName));
        eventsResolved = false;
    }

    bool eventsResolved;

    /// <summary>Finds every event's methods before the first pose, not at the event's first pass in the match.</summary>
    void ResolveEvents()
    {
        eventsResolved = true;
        var comps = gameObject.Components;
        for (int i = 0; i < order.Count; i++)
            foreach (var e in order[i].events)
                if (e.resolvedForComponents != comps.Count) Resolve(e, comps);
    }

    public void Animate(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        if (!eventsResolved) ResolveEvents();
        due.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled) continue;
            Advance(s, dt);
        }
        if (heldWeight > 0) heldWeight = MathF.Max(0, heldWeight - heldFadeRate * dt);
        Pose();
        // Handlers may play other clips: they take effect from the next pose on.
        for (int i = 0; i < due.Count; i++) Fire(due[i]);
        due.Clear();
    }

    void Advance(AnimationState s, float dt)
    {
        if (s.fadeRate > 0)
        {
            if (s.Weight < s.targetWeight) s.Weight = MathF.Min(s.targetWeight, s.Weight + s.fadeRate * dt);
            else if (s.Weight > s.targetWeight) s.Weight = MathF.Max(s.targetWeight, s.Weight - s.fadeRate * dt);
            if (s.Weight >= s.targetWeight) { if (s.targetWeight >= 1) s.fadeRate = 0; }
        }
        float step = dt * s.Speed;
        if (step > 0)
        {
            float a = s.Time, b = a + step;
            bool inclusiveStart = s.fresh;
            s.fresh = false;
            if (s.Loop)
            {
                int wraps = 0;
                while (b >= s.Length && wraps < 4)
                {
                    Collect(s, a, s.Length, inclusiveStart);
                    b -= s.Length; a = 0; inclusiveStart = true; wraps++;
                }
                if (b >= s.Length) b %= s.Length;
                Collect(s, a, b, inclusiveStart);
                s.Time = b;
            }
            else
            {
                if (b >= s.Length) b = s.Length;
                Collect(s, a, b, inclusiveStart);
                s.Time = b;
            }
        }
        if (s.Weight <= 0 && s.targetWeight <= 0 && s.fadeRate > 0) { s.Enabled = false; s.fadeRate = 0; }
    }

    void Collect(AnimationState s, float a, float b, bool inclusiveStart)
    {
        var ev = s.events;
        for (int i = 0; i < ev.Count; i++)
        {
            float t = ev[i].Time;
            if ((t > a || (inclusiveStart && t >= a)) && t <= b && t <= s.Length) due.Add(ev[i]);
        }
    }

    void Pose()
    {
        int n = bones.Count;
        if (n == 0) return;
        float total = heldWeight;
        bool anyOneShotEnding = false;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled) continue;
            total += s.Weight;
            if (!s.Loop && s.Time >= s.Length) anyOneShotEnding = true;
        }
        if (total <= 1e-5f) { EndOneShots(anyOneShotEnding); return; } // nothing weighs: the bones hold their pose

        termCount = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled || s.Weight <= 0) continue;
            if (termCount == terms.Length) Array.Resize(ref terms, termCount * 2);
            terms[termCount++] = new PoseTerm { Tracks = s.Clip.Tracks, TrackBone = s.trackBone, BoneTrack = s.boneTrack, Time = s.Time, Weight = s.Weight / total };
        }
        termHeld = heldWeight / total;
        if (gameObject.scene.Engine.PoseOnDemand)
        {
            // Every bone is posed anew this frame, as if written now: what caches a world pose under it must ask again.
            Array.Fill(pending, true);
            pendingBones = n;
            for (int b = 0; b < n; b++)
            {
                var parent = bones[b].Parent;
                if (parent == null || parent.poser != this) bones[b].MarkDirty();
            }
        }
        else
        {
            pendingBones = 0;
            Array.Clear(pending);
            for (int b = 0; b < n; b++) PoseBone(b);
        }
        EndOneShots(anyOneShotEnding);
    }

    /// <summary>Writes the pending pose of one bone.</summary>
    internal void Settle(int b)
    {
        if (!pending[b]) return;
        pending[b] = false;
        pendingBones--;
        PoseBone(b);
    }

    void PoseBone(int b)
    {
        Quaternion acc = default;
        Vector3 offset = Vector3.Zero;
        float weight = 0;
        for (int i = 0; i < termCount; i++)
        {
            ref var term = ref terms[i];
            if (term.BoneTrack != null)
            {
                int k = b < term.BoneTrack.Length ? term.BoneTrack[b] : -1;
                if (k >= 0) Accumulate(ref acc, ref offset, ref weight, term.Tracks[k], term.Time, term.Weight);
                continue;
            }
            for (int k = 0; k < term.Tracks.Length; k++)
                if (term.TrackBone[k] == b) Accumulate(ref acc, ref offset, ref weight, term.Tracks[k], term.Time, term.Weight);
        }
        float hw = termHeld;
        // Bones a clip leaves out blend toward their rest pose.
        float missing = 1f - weight - hw;
        if (missing > 1e-5f) Accumulate(ref acc, ref offset, ref weight, Quaternion.Identity, Vector3.Zero, missing);
        var rot = Quaternion.Normalize(acc) * restRot[b];
        var pos = restPos[b] + offset;
        if (hw > 0)
        {
            rot = SimMath.Slerp(rot, heldRot[b], hw);
            pos = SimMath.Lerp(pos, heldPos[b], hw);
        }
        var t = bones[b];
        t.LocalRotation = rot;
        if (t.LocalPosition != pos) t.LocalPosition = pos;
    }

    // A one-shot that reached its end was posed at its last key this frame; from now on it is stopped.
    void EndOneShots(bool any)
    {
        if (!any) return;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (s.Enabled && !s.Loop && s.Time >= s.Length) { s.Enabled = false; s.Weight = 0; }
        }
    }

    static void Accumulate(ref Quaternion acc, ref Vector3 offset, ref float weight, BoneTrack track, float time, float w)
        => Accumulate(ref acc, ref offset, ref weight, track.SampleRotation(time), track.SampleOffset(time), w);

    static void Accumulate(ref Quaternion acc, ref Vector3 offset, ref float weight, Quaternion q, Vector3 o, float w)
    {
        if (weight > 0 && Quaternion.Dot(acc, q) < 0) q = -q;
        acc = new Quaternion(acc.X + q.X * w, acc.Y + q.Y * w, acc.Z + q.Z * w, acc.W + q.W * w);
        offset += o * w;
        weight += w;
    }

    void Fire(AnimationEvent e)
    {
        var comps = gameObject.Components;
        if (e.resolvedForComponents != comps.Count) Resolve(e, comps);
        for (int i = 0; i < e.targets.Length; i++)
        {
            var target = (Component)e.targets[i].Target;
            if (target == null || target.destroyed || !target.Enabled) continue;
            try { e.targets[i](); }
            catch (Exception ex) { Engine.Current?.Report(target, ex); }
        }
    }

    static void Resolve(AnimationEvent e, IReadOnlyList<Component> comps)
    {
        var found = new List<Action>(1);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                var m = type.GetMethod(e.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m == null || m.ReturnType != typeof(void)) continue;
                found.Add(m.CreateDelegate<Action>(c));
                break;
            }
        }
        e.targets = found.ToArray();
        e.resolvedForComponents = comps.Count;
    }
}
