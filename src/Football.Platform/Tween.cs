using System.Numerics;

namespace Football.Platform;

/// <summary>Turns an object toward a point over a time, or moves it along a looping path.</summary>
public sealed class Tween : Component
{
    enum Mode { None, Turn, Path }
    Mode mode;
    Quaternion from, to;
    Vector3[] path;
    float duration, elapsed;
    public bool Running => mode != Mode.None;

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
        t.duration = MathF.Max(time, 1e-4f); t.elapsed = 0; t.mode = Mode.Turn;
        t.Begin();
        return t;
    }

    /// <summary>Moves the object through the points and back to the first, again and again, one lap per time.</summary>
    public static Tween LoopPath(GameObject go, Vector3[] points, float lapTime)
    {
        var t = Of(go);
        t.path = points; t.duration = MathF.Max(lapTime, 1e-4f); t.elapsed = 0; t.mode = points.Length > 0 ? Mode.Path : Mode.None;
        t.Begin();
        return t;
    }

    public void Cancel() => mode = Mode.None;

    protected internal override void FrameStep()
    {
        if (mode == Mode.None || Time.FrameCount == holdFrame) return;
        elapsed += Time.DeltaTime;
        if (mode == Mode.Turn)
        {
            float k = Math.Clamp(elapsed / duration, 0, 1);
            Transform.Rotation = Quaternion.Slerp(from, to, k);
            if (k >= 1) mode = Mode.None;
            return;
        }
        int n = path.Length;
        if (n == 1) { Transform.Position = path[0]; return; }
        float lap = (elapsed / duration) % 1f * n;
        int i = (int)lap;
        Transform.Position = Vector3.Lerp(path[i % n], path[(i + 1) % n], lap - i);
    }
}
