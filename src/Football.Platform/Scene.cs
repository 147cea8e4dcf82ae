
/*
 * Keeps the objects and components of one scene and carries each component through its life.
 * Registering a component files it under the steps its type overrides, as StepMask finds them, and
 * queues it for Created, which FlushCreates runs once the object is active and no build is open.
 * RunPendingFirstFrames later calls FirstFrame on components that are created, enabled and active.
 * DestroyNow only marks things destroyed and detaches them; FlushDestroys then drops the marked
 * entries from the lists, so look-ups must test the destroyed flag in between.
 */
namespace Football.Platform;

/// <summary>The objects of one loaded scene, their components in creation order, and the look-ups over them.</summary>
public sealed class Scene
{
    public readonly string Name;
    public readonly int BuildIndex;
    public readonly Engine Engine;
    public readonly PhysicsWorld Physics;
    public readonly SceneLighting Lighting = new();
    internal readonly List<GameObject> objects = new(256);
    internal readonly List<Component> components = new(512);
    /// <summary>
    /// A component waits here until its object is active, so one added to an inactive object stays
    /// queued for as long as that lasts.
    /// </summary>
    readonly List<Component> pendingCreate = new();
    readonly List<GameObject> pendingDestroy = new();
    internal readonly List<IAnimated> animated = new();
    // Per step, only the components that have something to do in it, in creation order.
    internal readonly List<Component> physicsSteppers = new(), frameSteppers = new(), afterSteppers = new(), guiDrawers = new();
    readonly List<Component> pendingStart = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();
    /// <summary>
    /// Rises with each registered object, so comparing two serials compares creation order within
    /// this scene.
    /// </summary>
    long nextSerial;
    /// <summary>
    /// Number of open build scopes; creation steps run only while it is zero.
    /// </summary>
    int building;
    bool hasPendingStarts;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine; Name = name; BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
    }

    /// <summary>
    /// A live view, not a snapshot: destroyed objects stay in it until FlushDestroys compacts the
    /// lists.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>While building, creation steps wait until the outermost build ends, so wiring is complete first.</summary>
    public IDisposable Building() { building++; return new BuildScope(this); }

    sealed class BuildScope(Scene s) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose do nothing; otherwise building would drop twice and creation
        /// steps could start inside an outer build.
        /// </summary>
        bool done;
        public void Dispose() { if (done) return; done = true; if (--s.building == 0) s.FlushCreates(); }
    }

    internal void Register(GameObject go) { go.serial = nextSerial++; objects.Add(go); }

    // Objects by tag, kept in creation order, so tag look-ups need not scan the whole scene.
    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (oldTag != null && byTag.TryGetValue(oldTag, out var oldList)) oldList.Remove(go);
        if (newTag == null) return;
        if (!byTag.TryGetValue(newTag, out var list)) byTag[newTag] = list = new List<GameObject>();
        // Walks back from the end past later serials: with serials 3 and 9 in the list, an object
        // of serial 5 goes in at index 1. An object newer than the rest is simply appended.
        int i = list.Count;
        while (i > 0 && list[i - 1].serial > go.serial) i--;
        list.Insert(i, go);
    }

    internal void Register(Component c)
    {
        AddToSteps(c);
        pendingCreate.Add(c);
        hasPendingStarts = true;
        if (building == 0) FlushCreates();
    }

    /// <summary>
    /// Takes over an object kept from the previous scene, then its children. Register must come
    /// before Retag, which sorts by the new serial. Components go through AddToSteps alone and not
    /// into pendingCreate, so Created is not called on them a second time.
    /// </summary>
    internal void Adopt(GameObject go)
    {
        go.scene = this;
        Register(go);
        if (go.Tag != null) Retag(go, null, go.Tag);
        foreach (var c in go.components) AddToSteps(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) Adopt(go.Transform.GetChild(i).GameObject);
    }

    void AddToSteps(Component c)
    {
        components.Add(c);
        if (c is IAnimated a) animated.Add(a);
        var steps = StepMask.Of(c.GetType());
        if ((steps & StepMask.Physics) != 0) physicsSteppers.Add(c);
        if ((steps & StepMask.Frame) != 0) frameSteppers.Add(c);
        if ((steps & StepMask.After) != 0) afterSteppers.Add(c);
        if ((steps & StepMask.Gui) != 0) guiDrawers.Add(c);
        // An adopted component that had its FirstFrame in an earlier scene is not queued for
        // another.
        if (!c.started) pendingStart.Add(c);
    }

    /// <summary>
    /// Activation can release components that both queues had passed over, so it raises the start
    /// flag and flushes creations, unless an open build will do that at its end.
    /// </summary>
    internal void OnActivated(GameObject go) { hasPendingStarts = true; if (building == 0) FlushCreates(); }

    void FlushCreates()
    {
        // Creation steps of active objects, in creation order; inactive ones wait for their activation.
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (c.destroyed) { pendingCreate.RemoveAt(i--); continue; }
            if (!c.gameObject.ActiveInHierarchy) continue;
            // Leaves the queue and is marked created before the call, because Created may add a
            // component and so re-enter this method.
            pendingCreate.RemoveAt(i--);
            if (c.created) continue;
            c.created = true;
            Engine.Guard(c, static c => c.Created());
            i = -1; // creation steps may add components or activate objects: rescan
        }
    }

    internal void RunPendingFirstFrames()
    {
        if (!hasPendingStarts) return;
        // Cleared before the loop, so a component registered from within a FirstFrame call raises
        // it again for the next pass.
        hasPendingStarts = false;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started) { pendingStart.RemoveAt(i--); continue; }
            // Not ready yet: it stays in the queue and is looked at again on a later pass.
            if (!c.created || !c.Enabled || !c.gameObject.ActiveInHierarchy) continue;
            c.started = true;
            pendingStart.RemoveAt(i--);
            Engine.Guard(c, static c => c.FirstFrame());
        }
    }

    /// <summary>
    /// The started flag is set just before FirstFrame, so this is false for a component still
    /// waiting for its first frame.
    /// </summary>
    internal bool Runs(Component c) => c != null && c.started && !c.destroyed && c.Enabled && c.gameObject.ActiveInHierarchy;

    // ---- look-ups -------------------------------------------------------------------------------

    public GameObject FindWithTag(string tag)
    {
        if (tag == null || !byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.destroyed && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        if (tag == null || !byTag.TryGetValue(tag, out var tagged)) return list;
        for (int i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (!go.destroyed && go.ActiveInHierarchy) list.Add(go);
        }
        return list;
    }

    /// <summary>
    /// Finds inactive objects too, unlike the tag look-ups; when names repeat, the earliest created
    /// wins.
    /// </summary>
    public GameObject FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Name == name && !objects[i].destroyed) return objects[i];
        return null;
    }

    /// <summary>First component of the type among active objects, in creation order.</summary>
    public T FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.destroyed && (includeInactive || c.gameObject.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list has to be emptied first.
    /// </summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.destroyed && (includeInactive || c.gameObject.ActiveInHierarchy)) into.Add(t);
        }
    }

    // ---- destruction ----------------------------------------------------------------------------

    internal void QueueDestroy(GameObject go) { if (!pendingDestroy.Contains(go)) pendingDestroy.Add(go); }

    /// <summary>
    /// Destroys the children before the object itself, from the last to the first because each one
    /// detaches from its parent as it goes. The destroyed flag is set before the callbacks, so a
    /// repeated call from inside one returns at once. Nothing is removed from the scene's lists
    /// here, which keeps index loops over them valid.
    /// </summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(go.Transform.GetChild(i).GameObject);
        go.destroyed = true;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            // Destroyed pairs with Created: a component whose creation step never ran gets no
            // call.
            if (c.created) Engine.Guard(c, static c => c.Destroyed());
            c.destroyed = true;
            Engine.Timers.StopAll(c);
        }
        go.Transform.SetParent(null, false);
    }

    internal void FlushDestroys()
    {
        if (pendingDestroy.Count > 0)
        {
            // Count is read on every turn, so objects queued by a Destroyed callback go in the
            // same pass.
            for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
            pendingDestroy.Clear();
        }
        // Looks for marked objects even when the queue was empty, since DestroyNow can also be
        // called directly.
        if (objects.Count > 0 && HasDead()) Compact();
    }

    bool HasDead()
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].destroyed) return true;
        return false;
    }

    /// <summary>
    /// A new list of components or objects must be added here too, or it would hold on to destroyed
    /// entries. The two pending component queues are left out because their own loops drop
    /// destroyed entries.
    /// </summary>
    void Compact()
    {
        objects.RemoveAll(static o => o.destroyed);
        foreach (var list in byTag.Values) list.RemoveAll(static o => o.destroyed);
        components.RemoveAll(static c => c.destroyed);
        physicsSteppers.RemoveAll(static c => c.destroyed);
        frameSteppers.RemoveAll(static c => c.destroyed);
        afterSteppers.RemoveAll(static c => c.destroyed);
        guiDrawers.RemoveAll(static c => c.destroyed);
        animated.RemoveAll(static a => ((Component)a).destroyed);
    }

    /// <summary>
    /// Only roots are tested for keptAcrossScenes; children share the fate of their root. Children
    /// destroyed along with a root have no parent afterwards, and DestroyNow returns at once if the
    /// loop meets them.
    /// </summary>
    internal void DestroyAllExceptKept(List<GameObject> kept)
    {
        foreach (var go in objects)
            if (go.Transform.Parent == null && go.keptAcrossScenes && !go.destroyed) kept.Add(go);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go.Transform.Parent == null && !go.keptAcrossScenes) DestroyNow(go);
        }
        Physics.Dispose();
    }
}

/// <summary>How the scene is lit; the stadium variants set it.</summary>
public sealed class SceneLighting
{
    public System.Numerics.Vector3 SunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public Color SunColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.42f, 0.45f, 0.5f);
    public Color Sky = new(0.45f, 0.65f, 0.9f);
    public Color Fog = new(0.6f, 0.7f, 0.85f);
    public float FogDensity = 0.004f;
    /// <summary>Floodlights (world positions): each throws a shadow of every figure away from it and lights the grass near it.</summary>
    public System.Numerics.Vector3[] Lamps = System.Array.Empty<System.Numerics.Vector3>();
}

/// <summary>Which steps a component type overrides; the loop skips the others.</summary>
static class StepMask
{
    /// <summary>
    /// Separate bits, so they combine: a type overriding PhysicsStep and DrawGui gets 1 + 8 = 9,
    /// and ParticleEmitter, with FrameStep alone, gets 2.
    /// </summary>
    public const int Physics = 1, Frame = 2, After = 4, Gui = 8;
    static readonly Dictionary<Type, int> cache = new();

    /// <summary>
    /// Reflection runs once per type; later components of that type take the cached mask.
    /// </summary>
    public static int Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out int m)) return m;
            m = 0;
            if (Overrides(t, "PhysicsStep")) m |= Physics;
            if (Overrides(t, "FrameStep")) m |= Frame;
            if (Overrides(t, "AfterUpdate")) m |= After;
            if (Overrides(t, "DrawGui")) m |= Gui;
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must belong to Component, which rules out an unrelated method hiding
        // the name with "new"; the found method must be declared below Component, which means a
        // real override.
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
