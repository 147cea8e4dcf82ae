using Football.Platform;

namespace Football.Scenes;

/// <summary>Every scene of the game, by name and build index.</summary>
public static class SceneCatalog
{
    public const string Empty = "Empty";
    static bool done;
    static readonly object gate = new();

    public static void RegisterAll()
    {
        lock (gate)
        {
            if (done) return;
            done = true;
            SceneRegistry.Register(Empty, 99, static s => { });
            TestSceneBuilder.Register();
        }
    }
}
