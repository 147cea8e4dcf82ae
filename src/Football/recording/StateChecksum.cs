namespace Football.Recording;

/// <summary>
/// One number for the state of a match: the pose of every object at the top of the scene, the velocity of every body,
/// and how many random numbers were drawn. Two runs with one number at a frame are, as far as anyone can tell, the
/// same match there; the first frame they differ is where a replay parted from its recording.
/// </summary>
public static class StateChecksum
{
    public static ulong Of(Scene scene)
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint v) { h ^= v; h *= 1099511628211UL; }
        void F(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Transform.Parent != null || go.IsDestroyed) continue;
            var p = go.Transform.LocalPosition;
            var q = go.Transform.LocalRotation;
            F(p.X); F(p.Y); F(p.Z); F(q.X); F(q.Y); F(q.Z); F(q.W);
            Mix(go.ActiveSelf ? 1u : 0u);
            if (go.GetComponent<Rigidbody>() is { } rb) { var v = rb.Velocity; F(v.X); F(v.Y); F(v.Z); }
        }
        long draws = scene.Engine.Random.Draws;
        Mix((uint)draws); Mix((uint)(draws >> 32));
        return h;
    }
}
