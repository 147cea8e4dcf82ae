using System.Collections;
using System.Numerics;

namespace Football.Platform;

/// <summary>
/// A behaviour on an object. Every frame (<see cref="Engine.Frame"/>) runs, in this order:
///   the frame's clock, sounds and input; FirstFrame of components new since the last frame; the user interface's
///   touches (press, drag, click); physics steps (0..n of 0.02 s scaled time; each: every PhysicsStep, the physics
///   world, then trigger and contact events); FrameStep; the animation update (fires animation events); due delayed
///   calls and coroutine waits; AfterUpdate; DrawGui; then end-of-frame destroys, preference saving and scene changes.
/// Created runs when the object is built (all of a scene's before any FirstFrame); FirstFrame runs before the first FrameStep.
/// </summary>
public abstract class Component
{
    internal GameObject gameObject;
    internal bool created, started, destroyed;
    bool enabled = true;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Tag => gameObject.Tag;
    public bool Enabled { get => enabled; set { enabled = value; if (value && gameObject != null) gameObject.scene.OnActivated(gameObject); } }
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject.ActiveInHierarchy;

    protected internal virtual void Created() { }
    protected internal virtual void FirstFrame() { }
    protected internal virtual void FrameStep() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void AfterUpdate() { }
    protected internal virtual void DrawGui() { }
    protected internal virtual void Destroyed() { }
    protected internal virtual void TriggerEnter(Collider other) { }
    protected internal virtual void TriggerExit(Collider other) { }
    protected internal virtual void ContactEnter(Collision contact) { }
    protected internal virtual void ContactStay(Collision contact) { }

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => gameObject.scene.Engine.Timers.Invoke(this, methodName, delay);
    /// <summary>Binds a method this component will <see cref="Invoke"/> later, so that the call allocates nothing.</summary>
    public void PrepareInvoke(string methodName) => gameObject.scene.Engine.Timers.Prepare(this, methodName);
    public bool IsInvoking(string methodName) => gameObject.scene.Engine.Timers.IsInvoking(this, methodName);

    /// <summary>Runs to the first yield now; yield a <see cref="WaitForSeconds"/> (scaled time) or null (next frame).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.scene.Engine.Timers.Start(this, routine);

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();
    public T FindFirst<T>() where T : class => gameObject.scene.FindFirst<T>();
    public GameObject FindWithTag(string tag) => gameObject.scene.FindWithTag(tag);
}

/// <summary>Components updated in the animation phase of the frame.</summary>
public interface IAnimated { void Animate(float dt); }

public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float s) { Seconds = s; }
}

public sealed class Coroutine
{
    internal IEnumerator Routine;
    internal Component Owner;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool Done;
    public bool IsDone => Done;
}

/// <summary>What a contact event tells each of the two objects.</summary>
public sealed class Collision
{
    public GameObject GameObject;
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float RelativeSpeed;
    public Vector3 RelativeVelocity;
    public string Tag => GameObject?.Tag;
    public Transform Transform => GameObject?.Transform;
}
