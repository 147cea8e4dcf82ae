using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// Builds "Training", the shooting drill: the match stadium seen from behind a shooter on the edge of the home
/// penalty area, the home keeper in his goal with his dive volume and penalty area, the ball, and a small screen
/// with the way back to the main menu. A controller on the camera lets the keeper play as in a match.
/// </summary>
public static class TrainingSceneBuilder
{
    /// <summary>How far out the shots are taken: the edge of the penalty area.</summary>
    public const float ShotDistance = 11f;
    /// <summary>Height of the aim point on the goal line; the drawn spread only ever lifts the shot.</summary>
    public const float TargetHeight = 0.3f;
    /// <summary>The keeper catches only while the controller says play is on. With no clock, players or pitch
    /// volumes in this scene, nothing else of the controller runs in that state.</summary>
    public const InGameState ControllerState = InGameState.PLAYING;

    public static readonly Vector3 CameraOffset = new(3.5f, 3.0f, 7f);
    public const float CameraFieldOfView = 50f;

    static readonly Color PanelColor = new(0.05f, 0.08f, 0.15f, 0.86f);
    static readonly Color LeaveColor = new(0.72f, 0.2f, 0.18f);
    static readonly Color SoftText = new(0.8f, 0.86f, 0.95f);

    public static Vector3 ShootingSpot => new(PitchLayout.CenterX, MatchSceneBuilder.BallRadius, -PitchLayout.HalfLength + ShotDistance);
    public static Vector3 TargetPoint => new(PitchLayout.CenterX, TargetHeight, -PitchLayout.HalfLength);

    public static void Build(Scene scene)
    {
        var pieces = MatchSceneBuilder.ForTraining(scene);
        pieces.BuildTrainingPitch();

        // ---- camera and controller ------------------------------------------------------------------
        var spot = ShootingSpot;
        var cameraObject = new GameObject(scene, "Main Camera", Tags.MainCamera);
        var cam = cameraObject.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView; cam.Near = 0.3f; cam.Far = 400f;
        cameraObject.Transform.Position = spot + CameraOffset;
        // Aim between the shooter and the goal so both the kick and the keeper stay in frame.
        cameraObject.Transform.LookAt(new Vector3(PitchLayout.CenterX, 1.2f, -PitchLayout.HalfLength + 3.5f), Vector3.UnitY);
        cameraObject.AddComponent<AudioSource>();
        var core = cameraObject.AddComponent<CoreGame>();
        core.kindCompetition = eKindCompetition.FRIENDLY;
        // The drill leaves the stored choices alone: its figures stay as built, no team sheet is read.
        core.usesStoredChoices = false;
        core.state = ControllerState;
        core.GameStudium = new List<GameObject>(pieces.StadiumVariants);
        core.center = pieces.PitchCentre.Transform;

        // ---- ball ---------------------------------------------------------------------------------------
        var ballObject = pieces.BuildTrainingBall();
        ballObject.Transform.Position = spot;
        var ball = ballObject.GetComponent<Ball>();
        var match = pieces.Match;
        match.SetController(core);
        // Nobody is steered here: the marker under the active player has nobody to mark.
        scene.FindWithTag(Tags.PlayerSelected)?.SetActive(false);
        var shadow = scene.FindWithTag(Tags.ShadowBall);
        if (shadow != null) shadow.Transform.Position = new Vector3(spot.X, 0.1f, spot.Z);

        // ---- the drill's spot and target -------------------------------------------------------------------
        var drillObject = new GameObject(scene, "ShootTest");
        drillObject.Transform.Position = spot;
        drillObject.Transform.Rotation = EulerMath.FromEuler(0, 180, 0); // facing the goal at -z
        var target = new GameObject(scene, "ShotTarget");
        target.Transform.Position = TargetPoint;

        // ---- keeper -------------------------------------------------------------------------------------
        var keeperObject = pieces.BuildTrainingKeeper();
        var keeper = keeperObject.GetComponent<GoalKeeper>();
        var goal = BuildGoalEnd(scene, keeperObject, keeper, core);
        match.Home.SetKeeper(keeper);
        keeper.coreGame = core;
        keeper.goal = goal;
        // He faces the shooter while he holds the ball and throws it back to him.
        keeper.centro_campo = drillObject;
        keeper.hitGround = Sounds.Get("hitGround");
        keeper.kick = Sounds.Get("catch");

        // ---- shooter --------------------------------------------------------------------------------------
        var shooter = Characters.Create(scene, "Shooter", "Untagged", false, 2, "9");
        shooter.Transform.Position = spot - drillObject.Transform.Forward * 0.8f + new Vector3(0, -spot.Y, 0);
        shooter.Transform.Rotation = drillObject.Transform.Rotation;
        var skinned = shooter.GetComponent<SkinnedRenderer>();
        if (skinned != null) skinned.Materials[0].Color = MatchSceneBuilder.HomeKitColour;
        shooter.AddComponent(new AudioSource { Clip = Sounds.Get("kick"), Volume = FriendlyMatch.getGamePlaySlider });

        var drill = drillObject.AddComponent<ShootTest>();
        drill.positionTarget = target.Transform;
        drill.Ball = ball;
        drill.goalKeeper = keeper;
        drill.player = shooter;

        // The match's joystick and shoot button, for the mouse and touch; pass has no use here.
        var (joystick, shootButton, passButton) = MatchSceneBuilder.AddControls(scene);
        passButton.SetActive(false);
        var play = drillObject.AddComponent(new TrainingPlay
        {
            drill = drill, ball = ball, keeper = keeper, striker = shooter, BallRadius = MatchSceneBuilder.BallRadius,
            joystick = joystick.GetComponent<Joystick_Script>(),
        });
        var touch = drillObject.AddComponent<TouchControls>();
        touch.graphics.Add(joystick.GetComponent<GuiTexture>());
        touch.graphics.Add(shootButton.GetComponent<GuiTexture>());
        BuildScreen(scene, drill, play);
        match.JoinAll();
    }

    /// <summary>
    /// The keeper's end: a goal object whose forward axis points out to the pitch (the dive rules read it; it has
    /// no volume, since the drill announces no goals), the penalty area that keeps him near his goal, and the dive
    /// volume in front of him. Same geometry as the match's.
    /// </summary>
    static Goal BuildGoalEnd(Scene scene, GameObject keeperObject, GoalKeeper keeper, CoreGame core)
    {
        float line = -PitchLayout.HalfLength, cx = PitchLayout.CenterX;
        var goalObject = new GameObject(scene, "Goal_Home");
        goalObject.Transform.Position = new Vector3(cx, PitchLayout.GoalHeight / 2, line - PitchLayout.GoalDepth / 2);
        goalObject.Transform.Rotation = Quaternion.Identity;
        var goal = goalObject.AddComponent(new Goal { goalKeeper = keeperObject, ingame = core });

        const float anchor = 2.5f;
        var areaObject = new GameObject(scene, "PenaltyArea_Home");
        areaObject.Transform.Position = new Vector3(cx, 0, line + anchor);
        areaObject.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(PitchLayout.PenaltyAreaWidth, 4f, PitchLayout.PenaltyAreaDepth),
            Center = new Vector3(0, 2f, PitchLayout.PenaltyAreaDepth / 2 - anchor),
        });
        areaObject.AddComponent(new Area { goalkeeper = keeper, coreGame = core });

        var diveObject = new GameObject(scene, "DiveVolume", Tags.Untagged, keeperObject.Transform);
        diveObject.Transform.LocalPosition = new Vector3(0, 1.4f, 3.6f);
        diveObject.Transform.LocalRotation = Quaternion.Identity;
        diveObject.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(9f, 2.8f, 6f) });
        diveObject.AddComponent(new GoalKeeperJumper { goalKeeper = keeper, coreGame = core });
        return goal;
    }

    // ---- the screen -----------------------------------------------------------------------------------------

    static void BuildScreen(Scene scene, ShootTest drill, TrainingPlay play)
    {
        var ui = new UiMaker(scene);
        var canvas = ui.Full("Canvas", null);

        var title = ui.Box("TrainingTitle", canvas, new(0f, 1f), new(124, -40), new(220, 60), PanelColor, corner: 0.3f);
        ui.Label("TrainingTitleText", title, new(0.5f, 1f), new(0, -20), new(200, 30), "TRAINING", 24, bold: true);
        ui.Label("TrainingCaption", title, new(0.5f, 0f), new(0, 15), new(200, 22), "Shooting drill", 15, color: SoftText);

        // The counts, and which keys take the striker.
        var counts = ui.Box("TrainingCounts", canvas, new(0.5f, 1f), new(0, -40), new(330, 60), PanelColor, corner: 0.3f);
        (string Name, string Caption, float X)[] columns = { ("Shots", "Shots", -110), ("Goals", "Goals", 0), ("Saves", "Saves", 110) };
        var texts = new UiText[3];
        for (int i = 0; i < columns.Length; i++)
        {
            var c = columns[i];
            texts[i] = ui.Label(c.Name + "Count", counts, new(0.5f, 1f), new(c.X, -22), new(100, 30), "0", 26, bold: true).GetComponent<UiText>();
            ui.Label(c.Name + "Caption", counts, new(0.5f, 0f), new(c.X, 12), new(100, 20), c.Caption, 14, color: SoftText);
        }
        (play.shotsText, play.goalsText, play.savesText) = (texts[0], texts[1], texts[2]);
        ui.Label("TrainingHint", canvas, new(0.5f, 0f), new(0, 24), new(700, 24),
            "Take the striker: arrows / WASD or the stick to move, hold X or B to shoot.  Esc or Start: main menu", 15, color: SoftText);

        var home = canvas.AddComponent<HomeButtonHUD>();
        ui.Button("MainMenuButton", canvas, new(1f, 1f), new(-104, -40), new(180, 48), "Main menu", LeaveColor, () =>
        {
            EfeectSound.EffectSound = true;
            // The drill may have slowed time, and sets its speed again every frame until the scene changes.
            drill.scaleTime = 1f;
            MatchTime.Current.RunNormally();
            home.mainback();
        });
    }
}
