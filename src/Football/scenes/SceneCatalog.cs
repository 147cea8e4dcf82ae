/*
 * Registers the game's scenes with SceneRegistry, each as a name, a build index and the method
 * that fills the Scene it is given. RegisterAll can be called repeatedly and from several threads:
 * the lock and the done flag let one call do the work, and a concurrent caller waits until that
 * work has ended.
 */
using Football.Content;
using Football.Platform;

namespace Football.Scenes;

/// <summary>Every scene of the game, by name and build index (the look-test scenes are a development catalogue of their own).</summary>
public static class SceneCatalog
{
    public const string Empty = SceneNames.Empty;
    static bool done;
    static readonly object gate = new();

    public static void RegisterAll()
    {
        lock (gate)
        {
            if (done) return;
            // Set before the registrations because the lock lets the same thread in again: a
            // nested call would return here instead of registering twice.
            done = true;
            SceneRegistry.Register(SceneNames.Empty, 99, static s => { });
            SceneRegistry.Register(SceneNames.FootballMatch, SceneNames.FootballMatchIndex, MatchSceneBuilder.BuildOffline);
            SceneRegistry.Register(SceneNames.FootballMatchOnline, SceneNames.FootballMatchOnlineIndex, MatchSceneBuilder.BuildOnline);
            SceneRegistry.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, MenuSceneBuilder.BuildMainMenu);
            SceneRegistry.Register(SceneNames.SelectTeams, SceneNames.SelectTeamsIndex, MenuSceneBuilder.BuildSelectTeams);
            SceneRegistry.Register(SceneNames.Training, SceneNames.TrainingIndex, TrainingSceneBuilder.Build);
            SceneRegistry.Register(SceneNames.SavedMatches, SceneNames.SavedMatchesIndex, MenuSceneBuilder.BuildSavedMatches);
            SceneRegistry.Register(SceneNames.WatchMatch, SceneNames.WatchMatchIndex, MenuSceneBuilder.BuildWatchMatch);
            SceneRegistry.Register(SceneNames.Cup, SceneNames.CupIndex, MenuSceneBuilder.BuildCup);
            OnlineTemplates.Register();
        }
    }
}
