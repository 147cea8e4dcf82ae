using System.Numerics;

namespace Football.Platform;

/// <summary>Turns an object toward a point over a time.</summary>
public sealed class Tween : Component
{
    bool turning;
    Quaternion from, to;
    float duration, elapsed;

    public static Tween Of(GameObject go) => go.GetComponent<Tween>() ?? go.AddComponent<Tween>();

    /// <summary>Adds the object's tween at set-up, so that its first use in play allocates nothing. That first use
    /// starts a frame later, as a tween added then would (it runs from the frame after it was added).</summary>
    public static void Reserve(GameObject go)
    {
        if (go.GetComponent<Tween>() == null) go.AddComponent(new Tween { unused = true });
    }

    bool unused;
    long holdFrame = -1;

    void Begin()
    {
        if (!unused) return;
        unused = false;
        holdFrame = Time.FrameCount;
    }

    /// <summary>Turns the object to face the point (about the vertical axis only) over the time.</summary>
    public static Tween LookTo(GameObject go, Vector3 point, float time)
    {
        var t = Of(go);
        var dir = point - go.Transform.Position; dir.Y = 0;
        t.from = go.Transform.Rotation;
        t.to = dir.LengthSquared() > 1e-8f ? EulerMath.LookRotation(dir, Vector3.UnitY) : t.from;
        t.duration = MathF.Max(time, 1e-4f); t.elapsed = 0; t.turning = true;
        t.Begin();
        return t;
    }

    protected internal override void FrameStep()
    {
        if (!turning || Time.FrameCount == holdFrame) return;
        elapsed += Time.DeltaTime;
        float k = Math.Clamp(elapsed / duration, 0, 1);
        Transform.Rotation = SimMath.Slerp(from, to, k);
        if (k >= 1) turning = false;
    }
}
