/*
 * Maps scene names to builders and swaps the engine's scene. Load and LoadInBackground only record
 * a request; EndOfFrame advances the background load and then calls SwitchTo, which tears down the
 * old scene, adopts the kept objects and runs the builder. Scenes must be registered before they
 * are asked for.
 */
namespace Football.Platform;

/// <summary>Builds the objects of a scene; registered by name and build index.</summary>
public delegate void SceneBuilder(Scene scene);

public static class SceneRegistry
{
    static readonly Dictionary<string, (int Index, SceneBuilder Build)> byName = new();
    static readonly object gate = new();

    /// <summary>
    /// Registering a name again replaces its index and builder.
    /// </summary>
    public static void Register(string name, int index, SceneBuilder build)
    {
        lock (gate) byName[name] = (index, build);
    }

    public static bool TryGet(string name, out int index, out SceneBuilder build)
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var e)) { index = e.Index; build = e.Build; return true; }
            index = -1; build = null; return false;
        }
    }

    public static string NameOf(int index)
    {
        lock (gate) { foreach (var (n, e) in byName) if (e.Index == index) return n; }
        return null;
    }
}

/// <summary>A background load: progress runs to 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoad
{
    public readonly string SceneName;
    public bool AllowActivation = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal SceneLoad(string name) { SceneName = name; }
}

/// <summary>Scene changes take effect at the end of the frame that asked for them.</summary>
public sealed class SceneLoader
{
    readonly Engine engine;
    /// <summary>
    /// Holds one name, so the last Load call in a frame wins.
    /// </summary>
    string pending;
    SceneLoad background;
    public event Action<Scene> SceneLoaded;

    internal SceneLoader(Engine e) { engine = e; }

    public void Load(string name)
    {
        if (!SceneRegistry.TryGet(name, out _, out _)) { Log.Warn($"no scene named {name}"); return; }
        pending = name;
    }

    public void Load(int buildIndex)
    {
        var name = SceneRegistry.NameOf(buildIndex);
        if (name == null) { Log.Warn($"no scene at build index {buildIndex}"); return; }
        pending = name;
    }

    /// <summary>
    /// One background load advances at a time: a new call takes the place of the last, whose handle
    /// then stops moving.
    /// </summary>
    public SceneLoad LoadInBackground(string name)
    {
        if (!SceneRegistry.TryGet(name, out _, out _)) { Log.Warn($"no scene named {name}"); return null; }
        background = new SceneLoad(name);
        return background;
    }

    internal void EndOfFrame()
    {
        // Progress only counts frames, 0.3, 0.6, 0.9, and the fourth call can activate; the
        // builder does not run until SwitchTo. A direct Load goes first and holds the count for
        // that frame.
        if (background != null && pending == null)
        {
            var b = background;
            if (b.Progress < 0.9f) b.Progress = MathF.Min(0.9f, b.Progress + 0.3f);
            else if (b.AllowActivation) { pending = b.SceneName; b.Progress = 1f; b.IsDone = true; background = null; }
        }
        if (pending == null) return;
        string name = pending;
        // Cleared before the switch, so a Load made by the builder or a SceneLoaded handler
        // survives until the next end of frame.
        pending = null;
        SwitchTo(name);
    }

    /// <summary>Replaces the scene now: objects not kept are destroyed, the builder runs, creation steps follow.</summary>
    public Scene SwitchTo(string name)
    {
        // Fails before anything is destroyed, leaving the current scene intact.
        if (!SceneRegistry.TryGet(name, out int index, out var build)) throw new ArgumentException($"no scene named {name}");
        var old = engine.Scene;
        var kept = new List<GameObject>();
        old.DestroyAllExceptKept(kept);
        engine.Timers.Clear();
        var scene = new Scene(engine, name, index);
        // Set before adoption and building, so code that reads the engine's scene from there on
        // gets the new one.
        engine.Scene = scene;
        foreach (var go in kept) scene.Adopt(go);
        // Created calls wait until the builder returns, and SceneLoaded follows them.
        using (scene.Building()) build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}

/// <summary>
/// Shortcuts to the current engine's loader and scene; Engine.Current must be set before they are
/// used.
/// </summary>
public static class SceneSwitch
{
    public static void Load(string name) => Engine.Current.Loader.Load(name);
    public static void Load(int index) => Engine.Current.Loader.Load(index);
    public static SceneLoad LoadInBackground(string name) => Engine.Current.Loader.LoadInBackground(name);
    public static Scene Active => Engine.Current.Scene;
}
