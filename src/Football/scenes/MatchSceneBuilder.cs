using Football.Match;
using Football.Recording;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// Builds "Football_Match" (and the online variant): stadium and pitch, players, keepers, ball, volumes,
/// camera with the controller, and the match screen. Each subsystem wires its own part in a partial file;
/// the objects they share are the fields below, filled in this order: stadium and pitch, actors, controls, flow, HUD.
/// </summary>
public sealed partial class MatchSceneBuilder : UiMaker
{
    public readonly bool Online;

    /// <summary>What every match component of this scene is handed: made first, filled as the parts are built.</summary>
    public readonly MatchContext Match;

    // Filled while building; read by the later parts.
    public GameObject CameraObject;
    public CoreGame Core;
    public GameObject BallObject;
    public readonly List<GameObject> HomePlayers = new();
    public readonly List<GameObject> AwayPlayers = new();
    public GameObject HomeKeeper, AwayKeeper;
    public GameObject PositionTeam;
    /// <summary>Root of the screen-space user interface.</summary>
    public GameObject Canvas;

    MatchSceneBuilder(Scene scene, bool online) : base(scene) { Online = online; Match = new MatchContext(scene, null); }

    public static void BuildOffline(Scene scene) => new MatchSceneBuilder(scene, false).Build();
    public static void BuildOnline(Scene scene) => new MatchSceneBuilder(scene, true).Build();

    void Build()
    {
        // First of all: the match's seed, and its tape from the first frame.
        if (!Online) MatchRecording.Begin(Scene);
        BuildReplayRecorder();
        BuildStadiumAndPitch();
        BuildActors();
        BuildControls();
        BuildFlow();
        BuildHud();
        BuildPeopleHud();
        BuildOnlinePart();
        WireReplay();
        JoinMatch();
        CheckWiring();
    }

    partial void BuildStadiumAndPitch();
    partial void BuildActors();
    partial void BuildControls();
    partial void BuildFlow();
    partial void BuildHud();
    partial void BuildOnlinePart();
    partial void CheckWiring();

    /// <summary>The context gets its last pieces, and every match component of the scene gets the context.</summary>
    void JoinMatch()
    {
        Match.Home.SetKeeper(HomeKeeper?.GetComponent<Actors.GoalKeeper>());
        Match.Away.SetKeeper(AwayKeeper?.GetComponent<Actors.GoalKeeper>());
        Match.JoinAll();
    }
}
