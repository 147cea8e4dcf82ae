/*
 * Builds a match by hand in a headless host, for tests that watch what CoreGame does with the ball
 * out of play. The constructor makes all objects inside one building scope, closes it after
 * MatchContext.Assemble, and only then fills in the fields of CoreGame. A test next puts the match
 * into a situation, for example with BallOverGoalLine or BallOverNearTouchLine, which write the
 * same CoreGame fields a trigger would, and steps the host with FramesUntil. The fixture owns the
 * host, so it has to be disposed.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// A small match for the controller: real characters, ball body, keepers, clock and screen objects, with the
/// players', keepers' and ball's own behaviours switched off so only the controller moves them.
/// Home end at z = -32 (home keeper), away end at z = +32.
/// </summary>
sealed class MatchFlowFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public CoreGame Core;
    public ScorerTimeHUD Clock;
    public Ball Ball;
    public Rigidbody BallBody;
    public readonly List<GameObject> Home = new(), Away = new();
    public GameObject HomeKeeper, AwayKeeper;
    public GameObject Banner, Summary, Counter, PauseBtn, MainMenuBtn, ContinueBtn;
    public GameObject HomeArea, AwayArea;
    public Transform HomeCornerDown, HomeCornerUp, HomeGoalKickSpot, AwayCornerDown, AwayCornerUp, AwayGoalKickSpot, Center;
    public const float BallMass = 7f;

    /// <summary>
    /// The length of each role list sets the size of that side, and null gives four players.
    /// Neither may be empty, because the first player of each becomes an owner below.
    /// </summary>
    public MatchFlowFixture(TypePlayer[] homeRoles = null, TypePlayer[] awayRoles = null, int seed = 3)
    {
        homeRoles ??= new[] { TypePlayer.DEFENDER, TypePlayer.MIDDLER, TypePlayer.ATTACKER, TypePlayer.ATTACKER };
        awayRoles ??= new[] { TypePlayer.DEFENDER, TypePlayer.MIDDLER, TypePlayer.ATTACKER, TypePlayer.DEFENDER };
        Host = new HeadlessHost(seed: seed);
        // No team sheets: the players keep the roles given here.
        Host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Training);
        Scene = Host.Empty();
        using (Scene.Building())
        {
            // The players stand 3 m apart in x and 1 m further back each, starting from the middle
            // line x = -15: the four home players are at (-15, -10), (-12, -11), (-9, -12) and
            // (-6, -13) in x and z. The away side mirrors this in z.
            for (int i = 0; i < homeRoles.Length; i++)
                Home.Add(FieldPlayer("Player_Team1", "PlayerTeam1", homeRoles[i], new Vector3(-15 + 3 * i, 0, -10 - i), i));
            for (int i = 0; i < awayRoles.Length; i++)
                Away.Add(FieldPlayer("Player_Opponent", "OponentTeam", awayRoles[i], new Vector3(-15 + 3 * i, 0, 10 + i), 10 + i));
            HomeKeeper = Keeper("GoalKeeper", new Vector3(-15, 0, -31), 0);
            // Turned by 180 degrees to face toward -z, so both keepers look up the pitch at each
            // other.
            AwayKeeper = Keeper("GoalKeeper_Opponent", new Vector3(-15, 0, 31), 180);

            var ballObj = new GameObject(Scene, "Ball", "Ball");
            ballObj.Transform.Position = new Vector3(-15, 0.11f, 0);
            ballObj.AddComponent(new SphereCollider { Radius = 0.11f });
            // Without gravity, drag or rolling resistance the ball keeps the speed the controller
            // gives it, so a test can read a kick from the velocity even some frames later.
            BallBody = ballObj.AddComponent(new Rigidbody { Mass = BallMass, UseGravity = false, Drag = 0, RollingResistance = 0 });
            Ball = ballObj.AddComponent(new Ball());
            Ball.Enabled = false;

            Center = Spot("Center", new Vector3(-15, 0, 0));
            // The corner spots lie 19.5 m either side of the middle line x = -15, at 4.5 and
            // -34.5. Down is the end with the larger x, the side the camera stands on.
            HomeCornerDown = Spot("HomeCornerDown", new Vector3(4.5f, 0.11f, -31.5f));
            HomeCornerUp = Spot("HomeCornerUp", new Vector3(-34.5f, 0.11f, -31.5f));
            HomeGoalKickSpot = Spot("HomeGoalKick", new Vector3(-15, 0.11f, -26));
            HomeArea = new GameObject(Scene, "HomeArea");
            HomeArea.Transform.Position = new Vector3(-15, 1, -26.5f);
            // Centred on z = -26.5 and 11 deep, the box reaches from the goal line at -32 to -21,
            // and in x from -29 to -1. The goal-kick spot at z = -26 lies inside it.
            HomeArea.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(28, 2, 11) });
            AwayCornerDown = Spot("AwayCornerDown", new Vector3(4.5f, 0.11f, 31.5f));
            AwayCornerUp = Spot("AwayCornerUp", new Vector3(-34.5f, 0.11f, 31.5f));
            AwayGoalKickSpot = Spot("AwayGoalKick", new Vector3(-15, 0.11f, 26));
            // Turned round so that its forward points into the pitch, toward -z; the home spot
            // needs no turn for that.
            AwayGoalKickSpot.Rotation = EulerMath.FromEuler(0, 180, 0);
            AwayArea = new GameObject(Scene, "AwayArea");
            AwayArea.Transform.Position = new Vector3(-15, 1, 26.5f);
            AwayArea.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(28, 2, 11) });

            var cam = new GameObject(Scene, "MainCamera", "MainCamera");
            cam.Transform.Position = new Vector3(-1, 8, -2);
            cam.Transform.Rotation = EulerMath.FromEuler(30, -90, 0); // looks across the pitch toward -x
            cam.AddComponent(new AudioSource());
            Core = cam.AddComponent(new CoreGame());

            var clockObj = new GameObject(Scene, "Clock");
            clockObj.AddComponent(new UiText());
            Clock = clockObj.AddComponent(new ScorerTimeHUD());

            Banner = Plain("GoalPanel", false);
            Summary = Plain("MatchSummaryPanel", false);
            Counter = Plain("counterpanel", true);
            PauseBtn = Plain("PauseButton", true);
            MainMenuBtn = Plain("MainMenuButton", false);
            ContinueBtn = Plain("ContinueButton", true);
            // Comes last in the scope, when the controller, the ball and all the objects around
            // them exist.
            MatchContext.Assemble(Scene, Core, Ball);
        }
        // From here on the controller's references are set by hand. A field left out stays at its
        // default, so a test that reaches a new part of CoreGame may need another line here.
        Core.scorerTime = Clock;
        Core.Owner = Home[0];
        Core.OpennentOwner = Away[0];
        Core.goalpanal = Banner;
        Core.MatchSummaryPanel = Summary;
        Core.counterpanel = Counter;
        Core.Pausebtn = PauseBtn;
        Core.MainMenuButn = MainMenuBtn;
        Core.ContinueBtn = ContinueBtn;
        Core.center = Center;
        Core.finalSound = new AudioClip("final", new float[22050 * 3]);
        // Keeps a record of the one-shot sounds, so a test can check which were played.
        Host.Engine.Audio.RecordOneShots = true;
    }

    GameObject FieldPlayer(string name, string tag, TypePlayer role, Vector3 at, int look)
    {
        var go = Characters.CreateFieldPlayer(Scene, name, tag, look);
        go.Transform.Position = at;
        var p = go.AddComponent(new Player());
        p.type = role;
        // Switched off but still attached: the role and state can be read and set, while the
        // player's own behaviour does not move him.
        p.Enabled = false;
        return go;
    }

    GameObject Keeper(string tag, Vector3 at, float yaw)
    {
        var go = Characters.CreateKeeper(Scene, tag, tag);
        go.Transform.Position = at;
        go.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        go.AddComponent(new GoalKeeper()).Enabled = false;
        return go;
    }

    Transform Spot(string name, Vector3 at)
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = at;
        return go.Transform;
    }

    GameObject Plain(string name, bool shown)
    {
        var go = new GameObject(Scene, name);
        go.SetActive(shown);
        return go;
    }

    public static Player P(GameObject go) => go.GetComponent<Player>();
    public static Animation A(GameObject go) => go.GetComponent<Animation>();

    /// <summary>What the goal-line trigger does when the ball crosses a goal line next to the near corner.</summary>
    public void BallOverGoalLine(GameObject lastToucher, bool homeEnd)
    {
        // Half a metre past the goal line at 32, and 2.5 m from the Down corner in x, which is why
        // that corner is given as the source below.
        Ball.Transform.Position = new Vector3(2f, 0.11f, homeEnd ? -32.5f : 32.5f);
        Core.lastTouched = lastToucher;
        Ball.owner = null;
        Core.timeToChangeState = 0.5f;
        Core.areaCorner = homeEnd ? HomeArea : AwayArea;
        // The goal-kick spot and keeper are set as well as the corner, so the controller has what
        // it needs for either restart. All of them must belong to the same end as the ball.
        Core.saque_porteria = homeEnd ? HomeGoalKickSpot : AwayGoalKickSpot;
        Core.goalKeeper = homeEnd ? HomeKeeper : AwayKeeper;
        Core.cornerSource = homeEnd ? HomeCornerDown : AwayCornerDown;
        Core.state = InGameState.CORNER;
    }

    /// <summary>What the touch-line trigger does when the ball crosses the near touch line at z.</summary>
    public void BallOverNearTouchLine(GameObject lastToucher, float z)
    {
        Ball.Transform.Position = new Vector3(5.3f, 0.11f, z);
        Core.lastTouched = lastToucher;
        Ball.owner = null;
        Core.timeToChangeState = 0.4f;
        // Read after the ball has been moved above, so the throw-in is taken from the place where
        // it went out.
        Core.postionBanda = Ball.Transform.Position;
        Core.state = InGameState.SAQUE_BANDA;
    }

    /// <summary>Steps frames until the condition holds; returns the frames stepped (or -1 on time-out).</summary>
    public int FramesUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        int max = (int)(maxSeconds * 60);
        // The condition is tested before each step, so one that already holds returns 0. With the
        // default 20 seconds it is tested after 0, 1 and so on up to 1200 steps.
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return i;
            Host.Step();
        }
        return -1;
    }

    public void Dispose() => Host.Dispose();
}
