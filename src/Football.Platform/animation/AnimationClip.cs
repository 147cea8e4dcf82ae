using System.Numerics;

namespace Football.Platform;

/// <summary>
/// Keyframes of one bone: rotations (relative to the bone's rest rotation, in its parent's axes) and,
/// optionally, position offsets from the bone's rest position.
/// </summary>
public sealed class BoneTrack
{
    public readonly string Bone;
    public readonly float[] Times;
    public readonly Quaternion[] Rotations;
    /// <summary>Null when the track only turns the bone.</summary>
    public readonly Vector3[] Offsets;

    public BoneTrack(string bone, float[] times, Quaternion[] rotations, Vector3[] offsets = null)
    {
        if (times.Length == 0 || rotations.Length != times.Length || (offsets != null && offsets.Length != times.Length))
            throw new ArgumentException("a track needs one rotation (and offset) per key time");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must not decrease");
        Bone = bone; Times = times; Rotations = rotations; Offsets = offsets;
    }

    /// <summary>Segment index and eased blend factor at clip time t.</summary>
    void Locate(float t, out int i, out float f)
    {
        var ts = Times;
        if (t <= ts[0] || ts.Length == 1) { i = 0; f = 0; return; }
        int last = ts.Length - 1;
        if (t >= ts[last]) { i = last; f = 0; return; }
        i = 0;
        while (i < last - 1 && t >= ts[i + 1]) i++;
        float span = ts[i + 1] - ts[i];
        f = span > 1e-6f ? (t - ts[i]) / span : 1f;
        f = f * f * (3f - 2f * f); // ease between keys: the poses are held at the keys, like a hand-keyed clip
    }

    public Quaternion SampleRotation(float t)
    {
        Locate(t, out int i, out float f);
        if (f <= 0f) return Rotations[i];
        return SimMath.Slerp(Rotations[i], Rotations[i + 1], f);
    }

    public Vector3 SampleOffset(float t)
    {
        if (Offsets == null) return Vector3.Zero;
        Locate(t, out int i, out float f);
        if (f <= 0f) return Offsets[i];
        return SimMath.Lerp(Offsets[i], Offsets[i + 1], f);
    }
}

/// <summary>A named clip: its length in clip seconds, whether it loops, its default speed and its bone tracks.</summary>
public sealed class AnimationClip
{
    public readonly string Name;
    public readonly float Length;
    public readonly bool Loop;
    public float DefaultSpeed = 1f;
    public readonly BoneTrack[] Tracks;

    public AnimationClip(string name, float length, bool loop, BoneTrack[] tracks)
    {
        if (!(length > 0)) throw new ArgumentException("a clip needs a positive length");
        Name = name; Length = length; Loop = loop; Tracks = tracks ?? Array.Empty<BoneTrack>();
    }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loop ? ", loop" : "")})";
}
