namespace Football.Content;

/// <summary>Object tags the scenes give and the game looks objects up by; each constant is named as its tag reads.</summary>
public static class Tags
{
    public const string Ball = "Ball", ShadowBall = "ShadowBall", PlayerSelected = "PlayerSelected", MainCamera = "MainCamera";
    /// <summary>The home side's field players, the away side's, and the two keepers.</summary>
    public const string PlayerTeam1 = "PlayerTeam1", OponentTeam = "OponentTeam", GoalKeeper = "GoalKeeper", GoalKeeper_Opponent = "GoalKeeper_Opponent";
    /// <summary>The formation object (<c>Player_OpennetPostion</c>), the on-screen stick, the two goal triggers.</summary>
    public const string PostionTeam = "PostionTeam", Joystick = "joystick", GoalLocal = "GoalLocal", GoalVisit = "GoalVisit";
    /// <summary>Stands, boards and goal frames (the ball's bounces off them sound), and the two sound players.</summary>
    public const string Scenary = "Scenary", EffectSound = "EffectSound", GameSounds = "GameSounds", Untagged = "Untagged";
}

/// <summary>Every scene of the game by name, and its build index.</summary>
public static class SceneNames
{
    public const string Empty = "Empty";
    // "MainMenu" is 1, so the online version string from the menu reads "2.1".
    public const string MainMenu = "MainMenu", SelectTeams = "SelectTeams";
    public const string FootballMatch = "Football_Match", FootballMatchOnline = "Football_Match_Online", Training = "Training";
    public const int MainMenuIndex = 1, SelectTeamsIndex = 2, FootballMatchIndex = 3, FootballMatchOnlineIndex = 4, TrainingIndex = 5;
    /// <summary>The saved matches, and one of them played back in the window.</summary>
    public const string SavedMatches = "SavedMatches", WatchMatch = "WatchMatch";
    public const int SavedMatchesIndex = 6, WatchMatchIndex = 7;
    /// <summary>The cup: its team pick, bracket, shoot-out and trophy.</summary>
    public const string Cup = "Cup";
    public const int CupIndex = 8;
}

/// <summary>The animation clips by name, each constant named as its clip reads ("-" as "_").</summary>
public static class ClipNames
{
    // Field players (the keepers share rest, walk, running and shoot).
    public const string rest = "rest", tired = "tired", walk = "walk", running = "running", runtired = "runtired";
    public const string start_run = "start-run", arranque_balon = "arranque_balon", retroceder_bucle = "retroceder_bucle", pass = "pass", shoot = "shoot";
    public const string shoot2 = "shoot2", change_direction = "change-direction", tackle = "tackle", alert = "alert", entrada = "entrada";
    public const string win = "win", lose = "lose";
    // A throw-in: the ball held over the head while the thrower aims, then thrown.
    public const string throw_in_hold = "throw_in_hold", throw_in = "throw_in";
    // Keepers.
    public const string gk_guard_rest = "gk_guard_rest", gk_save = "gk_save", gk_save_down = "gk_save_down", gk_save_up = "gk_save_up", gk_raise_ball = "gk_raise_ball";
    public const string gk_throw_up = "gk_throw_up", gk_clear_left_up = "gk_clear_left_up", gk_clear_right_up = "gk_clear_right_up", gk_clear_left_down = "gk_clear_left_down", gk_clear_right_down = "gk_clear_right_down";
}
