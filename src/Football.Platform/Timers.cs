/*
 * Keeps two lists, delayed calls and running coroutines, and stamps both against the engine
 * clock's TimerTime. Invoke turns a method name into a cached delegate and queues it with a due
 * time; Start advances a routine at once and lists it only if it is still unfinished. RunDue then
 * fires the due calls first and resumes the ready routines after them. Exceptions from either go
 * to the engine's report, so one failing callback does not stop the rest.
 */
using System.Collections;
using System.Reflection;

namespace Football.Platform;

/// <summary>Delayed calls by name and coroutine waits, both counted in scaled time.</summary>
public sealed class Timers
{
    readonly Engine engine;
    struct Delayed { public Component Owner; public string Name; public Action Call; public double Due; }
    readonly List<Delayed> delayed = new(32);
    readonly List<Coroutine> routines = new();
    /// <summary>
    /// Shared by all instances, hence the lock in FindMethod. A name that was not found is stored
    /// as null, so the reflection search is not repeated.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo> methods = new();
    // One bound delegate per component and method, so a repeated delayed call allocates nothing.
    readonly Dictionary<(Component, string), Action> bound = new(64);

    internal Timers(Engine e) { engine = e; }

    public void Invoke(Component owner, string name, float delay)
    {
        var call = Bind(owner, name);
        if (call == null) { Log.Warn($"{owner.GetType().Name} has no method {name} to call later"); return; }
        // A negative delay counts as zero. The same name may be queued several times, and each
        // entry fires on its own.
        delayed.Add(new Delayed { Owner = owner, Name = name, Call = call, Due = engine.Clock.TimerTime + Math.Max(0, delay) });
    }

    /// <summary>Binds a method a component will call later, at set-up, so that the call in the match allocates nothing.</summary>
    public void Prepare(Component owner, string name) => Bind(owner, name);

    Action Bind(Component owner, string name)
    {
        if (bound.TryGetValue((owner, name), out var call)) return call;
        var m = FindMethod(owner.GetType(), name);
        if (m == null) return null;
        call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        bound[(owner, name)] = call;
        return call;
    }

    static MethodInfo FindMethod(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var m)) return m;
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            methods[(t, name)] = m;
            return m;
        }
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var d in delayed) if (d.Owner == owner && d.Name == name) return true;
        return false;
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner, Routine = routine };
        Advance(co);
        if (!co.Done) routines.Add(co);
        return co;
    }

    public void StopAll(Component owner)
    {
        // Walks backwards so that a removal does not shift entries still to be visited.
        for (int i = routines.Count - 1; i >= 0; i--) if (routines[i].Owner == owner) { routines[i].Done = true; routines.RemoveAt(i); }
        for (int i = delayed.Count - 1; i >= 0; i--) if (delayed[i].Owner == owner) delayed.RemoveAt(i);
        // A live owner keeps its delegates for reuse; they are dropped only once it is destroyed.
        if (owner.destroyed && bound.Count > 0)
            foreach (var key in bound.Keys) if (key.Item1 == owner) { bound.Remove(key); }
    }

    internal void RunDue()
    {
        double now = engine.Clock.TimerTime;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.Due > now + 1e-9) continue;
            // Removed before the call, so the method can queue itself again and IsInvoking no
            // longer counts this entry.
            delayed.RemoveAt(i--);
            if (d.Owner.destroyed) continue;
            try { d.Call(); } catch (Exception e) { engine.Report(d.Owner, e); }
        }
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.Owner.destroyed) { co.Done = true; routines.RemoveAt(i--); continue; }
            // A routine on an inactive object stays listed and resumes once the object is active,
            // if its wait has passed.
            if (!co.Owner.GameObject.ActiveInHierarchy || co.ResumeAt > now + 1e-9 || co.ResumeFrame > engine.Clock.FrameCount) continue;
            Advance(co);
            if (co.Done) routines.RemoveAt(i--);
        }
    }

    void Advance(Coroutine co)
    {
        try
        {
            if (!co.Routine.MoveNext()) { co.Done = true; return; }
            // At time 10, a wait of 0.5 resumes from 10.5; any other yielded value at frame 200
            // resumes from frame 201. Each branch zeroes the other's condition.
            if (co.Routine.Current is WaitForSeconds w) { co.ResumeAt = engine.Clock.TimerTime + w.Seconds; co.ResumeFrame = 0; }
            else { co.ResumeAt = 0; co.ResumeFrame = engine.Clock.FrameCount + 1; }
        }
        catch (Exception e) { co.Done = true; engine.Report(co.Owner, e); }
    }

    internal void Clear() { delayed.Clear(); routines.Clear(); bound.Clear(); }
}
