namespace Football.Platform;

/// <summary>Placeholder until the Jitter2 layer lands: steps nothing.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public readonly Scene Scene;
    internal PhysicsWorld(Scene s) { Scene = s; }
    public void Step(float dt) { }
    public void DispatchEvents() { }
    public void Dispose() { }
}
