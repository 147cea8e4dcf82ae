using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Online;
using Football.Platform;

namespace Football.Scenes;

/// <summary>The objects the service makes by name: "Player_Online" (a field player) and "Ball_Online" (the match ball).</summary>
public static class OnlineTemplates
{
    public const string PlayerOnline = OnlineSession.PlayerOnline, BallOnline = OnlineSession.BallOnline;
    static int done;

    public static void Register()
    {
        if (Volatile.Read(ref done) == 1) return;
        OnlineSession.RegisterTemplate(PlayerOnline, BuildPlayer);
        OnlineSession.RegisterTemplate(BallOnline, BuildBall);
        Volatile.Write(ref done, 1);
    }

    // Players made so far in this engine: each takes the next of the twenty looks.
    sealed class Made { public int Looks; }

    /// <summary>Own players wear the home kit, the other device's copies the away kit.</summary>
    static GameObject BuildPlayer(Scene scene, bool mine)
    {
        int look = Engine.Current.State<Made>().Looks++ % 20;
        var go = Characters.Create(scene, PlayerOnline, "Untagged", false, look, null);
        var kit = go.AddComponent<KitFallbackColour>();
        kit.Colour = mine ? MatchSceneBuilder.HomeKitColour : MatchSceneBuilder.AwayKitColour;
        var skinned = go.GetComponent<SkinnedRenderer>();
        if (skinned != null && skinned.Materials.Length > 0 && skinned.Materials[0] != null) skinned.Materials[0].Color = kit.Colour;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = MatchSceneBuilder.PlayerRadius; c.Height = MatchSceneBuilder.PlayerHeight;
        c.Center = new Vector3(0, MatchSceneBuilder.PlayerHeight / 2, 0); c.Direction = CapsuleAxis.Y;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true; rb.UseGravity = false; rb.Mass = 75f; rb.Bounciness = 0.3f;
        go.AddComponent<AudioSource>();
        // The view first: the player logic asks it whose object this is when it is created.
        go.AddComponent<NetView>();
        var p = go.AddComponent<Player>();
        p.Name = mine ? "Home" : "Away";
        p.Speed = 1f;
        go.AddComponent<PlayerStateStream>();
        return go;
    }

    static GameObject BuildBall(Scene scene, bool mine)
    {
        var go = new GameObject(scene, BallOnline, Tags.Ball);
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Sphere; r.Size = new Vector3(2 * MatchSceneBuilder.BallRadius);
        r.Material = new Material("Standard", Color.White) { MainTexture = Resources.LoadTexture("Textures/Ball") };
        r.CastShadow = false;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = MatchSceneBuilder.BallRadius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = MatchSceneBuilder.BallMass; rb.UseGravity = true; rb.IsKinematic = false; rb.Bounciness = 0f; rb.Friction = 0.5f;
        rb.Drag = 0.08f; rb.AngularDrag = 0.4f; rb.RollingResistance = 0.6f; rb.ContinuousCollision = true;
        var src = go.AddComponent<AudioSource>();
        src.Clip = Sounds.Get("kick");
        go.AddComponent<NetView>();
        go.AddComponent<Ball>();
        go.AddComponent<BodyStateStream>();
        return go;
    }
}
