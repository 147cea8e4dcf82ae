using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// A small pitch for the ball and the field players: ground, a controller (its own steps off, so only its data is
/// used), the ball with shadow and marker, real footballers, and optionally the joystick and buttons.
/// One physics step a frame (frame time 0.02) unless told otherwise.
/// </summary>
sealed class PlayerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly CoreGame Core;
    public readonly Ball Ball;
    public readonly Rigidbody BallBody;
    public readonly List<Player> Home = new(), Away = new();
    public readonly GameObject Ground, Marker;
    public GameObject Joystick, ShootButton, PassButton;
    public Transform AwayGoal, HomeGoal;

    public readonly record struct Spot(float X, float Z, float Yaw = 0);

    public PlayerFixture(Spot[] home, Spot[] away = null, bool controls = false, float frameTime = 0.02f,
        Vector3? ball = null, bool ballGravity = true, int width = 800, int height = 600, int seed = 5)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime, width: width, height: height);
        Host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Training);
        Scene = Host.Empty();
        using (Scene.Building())
        {
            Ground = new GameObject(Scene, "Ground", "Scenary") { Layer = "Scenary" };
            Ground.Transform.Position = new Vector3(-15, -0.5f, 0);
            Ground.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 100) });

            var cam = new GameObject(Scene, "MainCamera", "MainCamera");
            cam.Transform.Position = new Vector3(-1, 8, -2);
            cam.Transform.Rotation = EulerMath.FromEuler(30, -90, 0);
            cam.AddComponent(new Camera());
            Core = cam.AddComponent(new CoreGame());

            var shadow = new GameObject(Scene, "ShadowBall", "ShadowBall");
            Marker = new GameObject(Scene, "PlayerSelected", "PlayerSelected");
            Marker.AddComponent(new RotateSelector());

            var b = new GameObject(Scene, "Ball", "Ball");
            b.Transform.Position = ball ?? new Vector3(-15, 0.11f, 0);
            b.AddComponent(new SphereCollider { Radius = 0.11f });
            BallBody = b.AddComponent(new Rigidbody { Mass = 7f, UseGravity = ballGravity, IsKinematic = !ballGravity, Drag = 0.08f, RollingResistance = 0.6f });
            b.AddComponent(new AudioSource());
            Ball = b.AddComponent(new Ball());

            AwayGoal = Target("AwayGoal", new Vector3(-15, 0.5f, 32), 180);
            HomeGoal = Target("HomeGoal", new Vector3(-15, 0.5f, -32), 0);
            for (int i = 0; i < home.Length; i++) Home.Add(Footballer(true, home[i], i));
            foreach (var s in away ?? Array.Empty<Spot>()) Away.Add(Footballer(false, s, Away.Count + 20));

            if (controls) (Joystick, ShootButton, PassButton) = MatchSceneBuilder.AddControls(Scene);
            MatchContext.Assemble(Scene, Core, Ball);
        }
        Core.Enabled = false;
        Core.state = InGameState.CORNER; // no selection until a test asks for it
    }

    Transform Target(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = at;
        go.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        return go.Transform;
    }

    Player Footballer(bool home, Spot s, int look)
    {
        var go = Characters.CreateFieldPlayer(Scene, home ? "Player_Team1" : "Player_Opponent", home ? "PlayerTeam1" : "OponentTeam", look);
        go.Transform.Position = new Vector3(s.X, 0, s.Z);
        go.Transform.Rotation = EulerMath.FromEuler(0, s.Yaw, 0);
        go.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 75f });
        go.AddComponent(new AudioSource());
        var dust = new GameObject(Scene, "Dust", "Untagged", go.Transform);
        dust.AddComponent(new ParticleEmitter());
        var p = go.AddComponent(new Player { goalPosition = home ? AwayGoal : HomeGoal });
        p.timeToBeSelectable = -1f; // selectable from the start unless a test says otherwise
        return p;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Puts the ball at a world point and holds it still.</summary>
    public void PlaceBall(Vector3 p)
    {
        Ball.Transform.Position = p;
        BallBody.Velocity = Vector3.Zero;
        BallBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A contact report as the physics layer gives it: the other object, a point and the normal toward this one.</summary>
    public static Collision Touch(GameObject other, Vector3 point = default, Vector3 normal = default)
        => new() { GameObject = other, Collider = other.GetComponent<Collider>(), Point = point, Normal = normal };

    public static float Yaw(Player p)
    {
        float y = p.Transform.EulerAngles.Y;
        return y > 180 ? y - 360 : y;
    }

    public void Dispose() => Host.Dispose();
}
