/*
 * Joins a node of the transform tree to its list of components and to the one scene it belongs to.
 * Construction links the parent, registers with the scene and then sets the tag; later tag
 * changes, activations, added components and destruction go to that scene as well. Component
 * searches start at this object and recurse through the transform's children, skipping components
 * marked destroyed.
 */
namespace Football.Platform;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject
{
    public string Name;
    string tag;
    internal long serial;
    public string Layer = "Default";
    public readonly Transform Transform;
    internal readonly List<Component> components = new(4);
    internal Scene scene;
    bool activeSelf = true;
    internal bool destroyed;
    internal bool keptAcrossScenes;

    /// <summary>
    /// Uses the current engine's scene; with no engine or no scene the chained constructor throws.
    /// </summary>
    public GameObject(string name = "GameObject", string tag = "Untagged", Transform parent = null)
        : this(Engine.Current?.Scene, name, tag, parent) { }

    public GameObject(Scene scene, string name, string tag = "Untagged", Transform parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        this.scene = scene ?? throw new InvalidOperationException("no scene to create an object in");
        if (parent != null) Transform.SetParent(parent, false);
        scene.Register(this);
        // Goes through the property after registering, so the scene gets a Retag from null to the
        // first tag. A null tag equals the unset field and sends nothing.
        Tag = tag;
    }

    public Scene Scene => scene;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            // Runs before the field changes, while the object still reports its old tag.
            scene.Retag(this, tag, value);
            tag = value;
        }
    }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed => destroyed;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object up to the root; one inactive or destroyed ancestor makes the
            // whole branch inactive.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // Only switching on is reported to the scene; switching off just changes the flag that
        // ActiveInHierarchy reads.
        if (value) scene.OnActivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        // A component has one owner for good: attaching it a second time throws, even to the same
        // object.
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        // The owner is set before Register, so the scene receives a component that already knows
        // its object.
        c.gameObject = this;
        components.Add(c);
        scene.Register(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T c) where T : class { c = GetComponent<T>(); return c != null; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in order, ending at the first
    /// match.
    /// </summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var hit = go.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it. Unlike the single search, it includes inactive
    /// objects by default and tests only activeSelf, so ancestors above the starting object don't
    /// count.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Keeps this root object (and its children) alive when the scene changes.</summary>
    public void KeepAcrossScenes()
    {
        // Detached first, because the flag is set on this object alone and not on a parent.
        if (Transform.Parent != null) Transform.SetParent(null);
        keptAcrossScenes = true;
    }

    /// <summary>Removed at the end of the current frame.</summary>
    public static void Destroy(GameObject go) { if (go != null && !go.destroyed) go.scene.QueueDestroy(go); }

    /// <summary>Removed at once.</summary>
    public static void DestroyNow(GameObject go) { if (go != null && !go.destroyed) go.scene.DestroyNow(go); }

    public override string ToString() => $"{Name} [{Tag}]";
}
