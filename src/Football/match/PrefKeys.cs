namespace Football.Match;

/// <summary>
/// Every key of the preference store, with its type and what a reader gets when it is absent.
/// A key is always written and read with the same type; an absent key reads as 0, 0.0 or "".
/// </summary>
public static class PrefKeys
{
    // ---- strings ----
    /// <summary>"Friendly", "Online", "Training" or "Cup" (a tie: extra time when level); absent: the match reads both team sheets and keeps its own kind.</summary>
    public const string KindCompetition = "KindCompetition";
    /// <summary>A cup tie that opens at its shoot-out: the score extra time left, "2-2"; read once by the match and removed.</summary>
    public const string ShootOutFrom = "ShootOutFrom";
    /// <summary>Home team name (one of <see cref="TeamNames"/>); "Player_1" online; absent: the default home sheet.</summary>
    public const string Local = "Local";
    /// <summary>Away team name; "Player_2" online; absent: the default away sheet.</summary>
    public const string Visit = "Visit";
    /// <summary>Written by team selection; nothing reads it.</summary>
    public const string CupTeam = "CupTeam";
    /// <summary>"Easy", "Medium" or "Hard"; absent: the match writes "Medium" first.</summary>
    public const string LevelOfDifficulty = "LevelOfDifficulty";
    /// <summary>"Yes": a half-time hand-over of the ball is pending; "Not": nothing pending.</summary>
    public const string HalfCheck = "HalfCheck";
    /// <summary>The store page "Rate us" opens; the button shows only when it holds an http(s) address.</summary>
    public const string RateLink = "RateUsLink";
    /// <summary>The page of further games "More games" opens; shown only with an http(s) address.</summary>
    public const string MoreGamesLink = "MoreGamesLink";
    /// <summary>The match camera: "Broadcast", "Close" or "Wide"; absent or anything else: "Broadcast".</summary>
    public const string CameraView = "CameraView";
    /// <summary>"Yes" once a friendly match has started; nothing reads it.</summary>
    public const string NeverPlayed = "NeverPlayed";

    /// <summary>The controls table as JSON ({"keyboard": {"Pass": "Z", ...}, "pad": {...}}); absent: the defaults.</summary>
    public const string ControlMap = "ControlMap";
    /// <summary>"Not": offside is not given; absent or anything else: it is.</summary>
    public const string Offside = "Offside";
    /// <summary>"Not": every challenge is fair (no fouls, free kicks, penalties or cards); absent or anything else: fouls are given.</summary>
    public const string Fouls = "Fouls";

    // ---- integers ----
    /// <summary>1, 2 or 3: the stadium variant; absent (0) or anything else: the scene's own state.</summary>
    public const string GameStadium = "GameStadium";
    /// <summary>The ground, as the stadium picker lists them: 1 to 5; absent or anything else: the first.</summary>
    public const string Ground = "Ground";
    /// <summary>Real minutes of play for 90 clock minutes (the clock runs 90 / value clock seconds per second);
    /// the menu's match length; absent: 5 (has-key test).</summary>
    public const string TimeMatch = "TimeMatch";
    public const string ScoreLocal = "ScoreLocal";
    public const string ScoreVisit = "ScoreVisit";
    /// <summary>Game-play sounds: 1 off, 2 on; 0 (absent): neither.</summary>
    public const string Audio = "Audio";
    /// <summary>Music: 1 off, 2 on; 0 (absent): the music keeps its volume.</summary>
    public const string GameSoundOff = "gamesoundoff";
    /// <summary>1 once the privacy notice was accepted.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";

    // ---- floats ----
    /// <summary>1.0: the music slider rests at its maximum; 2.0: below it; 0.0: not restored.</summary>
    public const string BackSound = "backSound";
    /// <summary>Music volume 0..1.</summary>
    public const string BackSounds = "backSounds";
    /// <summary>1.0 / 2.0 as <see cref="BackSound"/>, for the game-play slider.</summary>
    public const string GamePlaySound = "GamePlaySound";
    /// <summary>Game-play volume 0..1.</summary>
    public const string GamePlaySounds = "GamePlaySounds";

    // ---- values ----
    public const string Friendly = "Friendly", Online = "Online", Training = "Training", Cup = "Cup";
    public const string Easy = "Easy", Medium = "Medium", Hard = "Hard";
    public const string Yes = "Yes", Not = "Not";
    public const string OnlineLocalTeam = "Player_1", OnlineVisitTeam = "Player_2";
    public const string CupTeamValue = "Chelsea";
    public const int TimeMatchDefault = 5;

    /// <summary>The fourteen teams in the order of the selection screen; the index is the kit texture entry.</summary>
    public static string[] TeamNames => Content.KitTextures.TeamNames;

    /// <summary>Sheets read when "Local" or "Visit" was never written.</summary>
    public const string DefaultLocalSheet = "Atl Madrid", DefaultVisitSheet = "Manchester City";

    /// <summary>Every built-in team a match can be played with: the picker's and the two default sheets.</summary>
    public static readonly string[] PlayableSheets = TeamNames.Append(DefaultLocalSheet).Append(DefaultVisitSheet).ToArray();
}
