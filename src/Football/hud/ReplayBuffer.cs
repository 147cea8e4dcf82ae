using System.Numerics;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The last seconds of what was drawn: poses of a fixed set of transforms sampled at a fixed rate into preallocated
/// arrays (bodies in world space, so a ball caught into a keeper's hand replays where it was seen; bones in their
/// parent's space). Recording and playback allocate nothing; the oldest sample is overwritten.
/// </summary>
public sealed class ReplayBuffer
{
    public const float SampleRate = 25f;

    readonly Transform[] tracked;
    readonly bool[] inWorld;
    readonly Vector3[] positions;
    readonly Quaternion[] rotations;
    readonly float[] times;
    readonly int capacity;
    int head, count;

    // The live pose taken when a playback starts, put back bit for bit when it ends.
    readonly Vector3[] livePositions;
    readonly Quaternion[] liveRotations;
    readonly bool[] liveChanged;

    /// <param name="bodies">Transforms replayed in world space.</param>
    /// <param name="bones">Transforms replayed in their parent's space.</param>
    public ReplayBuffer(IReadOnlyList<Transform> bodies, IReadOnlyList<Transform> bones, float seconds)
    {
        tracked = bodies.Concat(bones).ToArray();
        inWorld = new bool[tracked.Length];
        for (int i = 0; i < bodies.Count; i++) inWorld[i] = true;
        capacity = (int)MathF.Ceiling(seconds * SampleRate) + 2;
        positions = new Vector3[capacity * tracked.Length];
        rotations = new Quaternion[capacity * tracked.Length];
        times = new float[capacity];
        livePositions = new Vector3[tracked.Length];
        liveRotations = new Quaternion[tracked.Length];
        liveChanged = new bool[tracked.Length];
    }

    public int Samples => count;
    public int Transforms => tracked.Length;
    public long Bytes => (long)(positions.Length + livePositions.Length) * 12 + (long)(rotations.Length + liveRotations.Length) * 16 + times.Length * 4;
    public float Newest => count == 0 ? 0 : times[Slot(count - 1)];
    public float Oldest => count == 0 ? 0 : times[Slot(0)];

    public void Clear() { head = 0; count = 0; }

    /// <summary>Slot of the i-th sample counted from the oldest.</summary>
    int Slot(int i) => (head - count + i + capacity * 2) % capacity;

    public void Record(float time)
    {
        int n = tracked.Length, at = head * n;
        for (int i = 0; i < n; i++)
        {
            var t = tracked[i];
            positions[at + i] = inWorld[i] ? t.Position : t.LocalPosition;
            rotations[at + i] = inWorld[i] ? t.Rotation : t.LocalRotation;
        }
        times[head] = time;
        head = (head + 1) % capacity;
        if (count < capacity) count++;
    }

    /// <summary>Poses every tracked transform as it was at <paramref name="time"/>, between the two nearest samples.</summary>
    public void Apply(float time)
    {
        if (count == 0) return;
        int lo = 0, hi = count - 1;
        if (time <= times[Slot(0)]) hi = 0;
        else if (time >= times[Slot(count - 1)]) lo = hi;
        else
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                if (times[Slot(mid)] <= time) lo = mid; else hi = mid;
            }
        int a = Slot(lo), b = Slot(hi), n = tracked.Length;
        float span = times[b] - times[a];
        float k = span > 1e-6f ? Math.Clamp((time - times[a]) / span, 0f, 1f) : 0f;
        for (int i = 0; i < n; i++)
        {
            var p = SimMath.Lerp(positions[a * n + i], positions[b * n + i], k);
            var r = Quaternion.Normalize(SimMath.Slerp(rotations[a * n + i], rotations[b * n + i], k));
            var t = tracked[i];
            if (inWorld[i]) { t.Position = p; t.Rotation = r; }
            else t.SetLocalPoseExactly(p, r);
        }
    }

    /// <summary>Takes the live pose before a playback moves anything.</summary>
    public void HoldLive()
    {
        for (int i = 0; i < tracked.Length; i++)
        {
            var t = tracked[i];
            livePositions[i] = t.LocalPosition; liveRotations[i] = t.LocalRotation; liveChanged[i] = t.HasChanged;
        }
    }

    /// <summary>Puts the live pose back exactly, change flags included, so the match goes on as if nothing played.</summary>
    public void RestoreLive()
    {
        for (int i = 0; i < tracked.Length; i++)
        {
            var t = tracked[i];
            t.SetLocalPoseExactly(livePositions[i], liveRotations[i]);
            t.HasChanged = liveChanged[i];
        }
    }
}
