using Football.Platform;

namespace Football.Scenes;

/// <summary>Every scene of the game, by name and build index.</summary>
public static class SceneCatalog
{
    public const string Empty = "Empty";

    // Scene names and build indices; "MainMenu" is 1, so the online version string from the menu reads "2.1".
    public const string MainMenu = "MainMenu", SelectTeams = "SelectTeams";
    public const string FootballMatch = "Football_Match", FootballMatchOnline = "Football_Match_Online", Training = "Training";
    public const int MainMenuIndex = 1, SelectTeamsIndex = 2, FootballMatchIndex = 3, FootballMatchOnlineIndex = 4, TrainingIndex = 5;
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
            SceneRegistry.Register(FootballMatch, FootballMatchIndex, MatchSceneBuilder.BuildOffline);
            SceneRegistry.Register(FootballMatchOnline, FootballMatchOnlineIndex, MatchSceneBuilder.BuildOnline);
            SceneRegistry.Register(MainMenu, MainMenuIndex, MenuSceneBuilder.BuildMainMenu);
            SceneRegistry.Register(SelectTeams, SelectTeamsIndex, MenuSceneBuilder.BuildSelectTeams);
            SceneRegistry.Register(Training, TrainingIndex, TrainingSceneBuilder.Build);
        }
    }
}
