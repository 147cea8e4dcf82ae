using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// One end of a pitch for the keepers and the pitch triggers: the home keeper (a real character with its capsule and
/// kinematic body) at (-15, 0, -31) facing +z, the home goal volume behind z = -32, a loose ball with no gravity and
/// a controller in PLAYING whose own state machine is switched off, so what the triggers write stays to be seen.
/// Field players are real characters whose behaviour is switched off. One frame is one physics step.
/// </summary>
sealed class TriggerFixture : IDisposable
{
    public readonly HeadlessHost Host = new(seed: 5, frameTime: Engine.PhysicsStep);
    public readonly Scene Scene;
    public readonly CoreGame Core;
    public readonly GameObject KeeperObject;
    public readonly GoalKeeper Keeper;
    public readonly Goal Goal;
    public readonly Ball Ball;
    public readonly MatchContext Match;
    public readonly Rigidbody BallBody;
    public readonly GameObject Centre;
    public readonly List<GameObject> Home = new(), Away = new();

    public static readonly Vector3 KeeperSpot = new(-15, 0, -31);

    public TriggerFixture(Vector3[] home = null, Vector3[] away = null, Action<Scene> more = null)
    {
        Host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Training);
        Scene = Host.Empty();
        using (Scene.Building())
        {
            var cam = new GameObject(Scene, "MainCamera", "MainCamera");
            cam.AddComponent(new AudioSource());
            Core = cam.AddComponent(new CoreGame());
            Core.Enabled = false;

            foreach (var p in home ?? Array.Empty<Vector3>()) Home.Add(FieldPlayer("Player_Team1", "PlayerTeam1", p));
            foreach (var p in away ?? Array.Empty<Vector3>()) Away.Add(FieldPlayer("Player_Opponent", "OponentTeam", p));

            KeeperObject = Characters.CreateKeeper(Scene, "GoalKeeper", "GoalKeeper");
            KeeperObject.Transform.Position = KeeperSpot;
            KeeperObject.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.91f, 0) });
            KeeperObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 75f });
            KeeperObject.AddComponent(new AudioSource());
            Keeper = KeeperObject.AddComponent(new GoalKeeper { kick = Sounds.Get("catch"), hitGround = Sounds.Get("hitGround") });

            var ballObj = new GameObject(Scene, "Ball", "Ball");
            ballObj.Transform.Position = new Vector3(-15, 0.11f, -10);
            ballObj.AddComponent(new SphereCollider { Radius = 0.11f });
            BallBody = ballObj.AddComponent(new Rigidbody { Mass = 7f, UseGravity = false, Drag = 0, RollingResistance = 0 });
            Ball = ballObj.AddComponent(new Ball());
            Ball.Enabled = false;

            Centre = new GameObject(Scene, "CentreSpot");
            Centre.Transform.Position = PitchLayout.Centre;

            var goalObj = new GameObject(Scene, "Goal_Home", "GoalLocal");
            goalObj.Transform.Position = new Vector3(-15, 1.22f, -33.1f);
            goalObj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7.32f, 2.44f, 1.7f) });
            goalObj.AddComponent(new AudioSource());
            Goal = goalObj.AddComponent(new Goal { goalKeeper = KeeperObject, ingame = Core });

            more?.Invoke(Scene);
            Match = MatchContext.Assemble(Scene, Core, Ball);
        }
        Core.state = InGameState.PLAYING;
        Keeper.centro_campo = Centre;
        Keeper.coreGame = Core;
        Host.Engine.Audio.RecordOneShots = true;
        Host.Step(); // first frames: the keeper's set-up and the goal's wiring
    }

    GameObject FieldPlayer(string name, string tag, Vector3 at)
    {
        var go = Characters.CreateFieldPlayer(Scene, name, tag);
        go.Transform.Position = at;
        go.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        go.AddComponent(new Player()).Enabled = false;
        return go;
    }

    /// <summary>A trigger box with the component, built after the fixture (its first frame runs at the next step).</summary>
    public T Volume<T>(string name, Vector3 centre, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = centre;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        var volume = go.AddComponent(new T());
        Match.Join(go);
        return volume;
    }

    /// <summary>Puts the ball at <paramref name="at"/> moving at <paramref name="velocity"/>.</summary>
    public void Launch(Vector3 at, Vector3 velocity)
    {
        BallBody.IsKinematic = false;
        BallBody.Teleport(at);
        BallBody.Velocity = velocity;
    }

    public static Player P(GameObject go) => go.GetComponent<Player>();
    public Animation KeeperAnim => KeeperObject.GetComponent<Animation>();

    public void Dispose() => Host.Dispose();
}
