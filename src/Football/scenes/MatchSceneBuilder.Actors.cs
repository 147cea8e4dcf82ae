using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// The side's own kit colour for a player whose kit texture is empty: once the team sheets have been applied
/// (before the first frame) a textured kit shows the texture's colours, an untextured one this colour.
/// </summary>
public sealed class KitFallbackColour : Component
{
    public Color Colour = Color.White;

    protected internal override void FirstFrame()
    {
        var skinned = GetComponent<SkinnedRenderer>();
        if (skinned == null || skinned.Materials.Length == 0 || skinned.Materials[0] == null) return;
        var kit = skinned.Materials[0];
        kit.Color = kit.MainTexture != null ? Color.White : Colour;
    }
}

public sealed partial class MatchSceneBuilder
{
    /// <summary>Formation order (players 0 and 1 kick off) as indices into the team-sheet order of the side lists.</summary>
    public static readonly int[] FormationToSheet = { 8, 9, 4, 5, 6, 7, 0, 1, 2, 3 };

    /// <summary>Field players of each side in formation order, and the 14 position markers of each side.</summary>
    public readonly List<GameObject> HomeFormation = new(), AwayFormation = new();
    public readonly List<GameObject> HomeMarkers = new(), AwayMarkers = new();

    public static readonly Color HomeKitColour = Color.FromBytes(205, 32, 40), AwayKitColour = Color.FromBytes(30, 80, 200);
    public static readonly Vector3 BallStart = new(PitchLayout.CenterX, 0.11f, 0);
    public const float BallRadius = 0.11f, BallMass = 7f;
    public const float PlayerRadius = 0.35f, PlayerHeight = 1.8f;

    // Home formation, attacking +z; markers 10/11 kick off at the centre spot, 12/13 wait outside the circle.
    // Entries 2..9: four middlers, then four defenders (formation order above).
    static readonly Vector3[] HomeMarkerSpots =
    {
        new(-15.0f, 0, -0.6f), new(-17.6f, 0, -0.9f),                                   // working slots (start as 10, 11)
        new(-30f, 0, -11f), new(-20f, 0, -12.5f), new(-10f, 0, -12.5f), new(0f, 0, -11f), // middlers
        new(-29f, 0, -22f), new(-19.5f, 0, -24f), new(-10.5f, 0, -24f), new(-1f, 0, -22f), // defenders
        new(-15.0f, 0, -0.6f), new(-17.6f, 0, -0.9f),                                   // front: at the centre
        new(-19f, 0, -7f), new(-11f, 0, -7f),                                           // back: own half
    };

    partial void BuildActors()
    {
        BuildCamera();
        for (int k = 0; k < 10; k++) HomePlayers.Add(FieldPlayer(true, k));
        for (int k = 0; k < 10; k++) AwayPlayers.Add(FieldPlayer(false, k));
        HomeKeeper = Keeper(true);
        AwayKeeper = Keeper(false);
        BuildBall();
        BuildPositions();
        WireCore();
    }

    // ---- the camera object with the controller ----------------------------------------------------

    void BuildCamera()
    {
        CameraObject = new GameObject(Scene, "Main Camera", Tags.MainCamera);
        var cam = CameraObject.AddComponent<Camera>();
        cam.FieldOfView = 55f; cam.Near = 0.5f; cam.Far = 400f;
        var start = PitchLayout.Centre + new Vector3(14f, 8f, -2f);
        CameraObject.Transform.Position = new Vector3(MathF.Min(start.X, 10f), start.Y, start.Z);
        CameraObject.Transform.LookAt(PitchLayout.Centre);
        CameraObject.AddComponent(new AudioSource { Bus = AudioBus.Crowd });   // the final-minutes chant
        Core = CameraObject.AddComponent<CoreGame>();
        Core.kindCompetition = Online ? eKindCompetition.ONLINE : eKindCompetition.FRIENDLY;
        Match.SetController(Core);
        CameraObject.AddComponent<MyCamera>();
    }

    // ---- players, keepers and ball ------------------------------------------------------------------

    /// <summary>The character of a player or keeper: content's footballer with bones, body parts, materials and clips.</summary>
    GameObject Character(string name, string tag, bool keeper, int look, string number)
        => Characters.Create(Scene, name, tag, keeper, look, number);

    GameObject FieldPlayer(bool home, int sheetIndex)
    {
        var go = Character(home ? "Player_Team1" : "Player_Opponent", home ? Tags.PlayerTeam1 : Tags.OponentTeam, false,
            sheetIndex * 3 + (home ? 0 : 7), (sheetIndex + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        int formation = Array.IndexOf(FormationToSheet, sheetIndex);
        // Home waits in its back formation, the away side stands ready to kick off.
        var spot = MarkerSpot(home, formation < 2 ? formation + (home ? 12 : 10) : formation);
        go.Transform.Position = spot;
        go.Transform.Rotation = Yaw(home ? 0 : 180);

        var kit = go.AddComponent<KitFallbackColour>();
        kit.Colour = home ? HomeKitColour : AwayKitColour;
        var skinned = go.GetComponent<SkinnedRenderer>();
        if (skinned != null) skinned.Materials[0].Color = kit.Colour;

        Body(go, new Vector3(0, PlayerHeight / 2, 0));
        go.AddComponent<AudioSource>();
        Dust(go);
        var p = go.AddComponent<Player>();
        p.Name = (home ? "Home " : "Away ") + (sheetIndex + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Speed = 1f;
        p.type = sheetIndex < 4 ? TypePlayer.DEFENDER : sheetIndex < 8 ? TypePlayer.MIDDLER : TypePlayer.ATTACKER;
        return go;
    }

    GameObject Keeper(bool home)
    {
        var go = Character(home ? "GoalKeeper" : "GoalKeeper_Opponent", home ? Tags.GoalKeeper : Tags.GoalKeeper_Opponent, true, home ? 4 : 9, "1");
        go.Transform.Position = new Vector3(PitchLayout.CenterX, 0, home ? -PitchLayout.HalfLength + 1f : PitchLayout.HalfLength - 1f);
        go.Transform.Rotation = Yaw(home ? 0 : 180);
        Body(go, new Vector3(0, 0.91f, 0));
        go.AddComponent<AudioSource>();
        Dust(go);
        go.AddComponent<GoalKeeper>();
        if (Online)
        {
            // Each device plays the keeper of the goal it defends and streams him; the other's is a copy here.
            go.AddComponent<Online.KeeperStream>();
            go.AddComponent<Online.NetView>();
        }
        return go;
    }

    /// <summary>Upright capsule and a kinematic body: code drives players, and they push the ball as runners do.</summary>
    static void Body(GameObject go, Vector3 centre)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = PlayerRadius; c.Height = PlayerHeight; c.Center = centre; c.Direction = CapsuleAxis.Y;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true; rb.UseGravity = false; rb.Mass = 75f; rb.Bounciness = 0.3f;
    }

    void Dust(GameObject owner)
    {
        var go = new GameObject(Scene, "Dust", Tags.Untagged, owner.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0.05f, -0.2f);
        var e = go.AddComponent<ParticleEmitter>();
        e.Particles = new ParticleEmitter.Particle[48];
        e.Rate = 18f; e.Lifetime = 0.7f; e.Area = new Vector3(0.15f, 0, 0.15f);
        e.StartVelocity = new Vector3(0, 0.6f, 0); e.Spread = new Vector3(0.4f, 0.3f, 0.4f); e.Gravity = new Vector3(0, -0.5f, 0);
        e.Size = 0.08f; e.Colors = new[] { new Color(0.55f, 0.5f, 0.38f, 0.6f), new Color(0.45f, 0.42f, 0.33f, 0.5f) };
    }

    void BuildBall()
    {
        BallObject = new GameObject(Scene, "Ball", Tags.Ball);
        BallObject.Transform.Position = BallStart;
        var r = BallObject.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Sphere; r.Size = new Vector3(2 * BallRadius);
        r.Material = new Material("Standard", Color.White) { MainTexture = Resources.LoadTexture("Textures/Ball") };
        r.CastShadow = false; // the shadow object draws it
        r.MinPixels = BallMinPixels; // drawn big enough to follow; the physics ball keeps its size
        var c = BallObject.AddComponent<SphereCollider>();
        c.Radius = BallRadius;
        // The surfaces carry the bounce; the ball takes the lowest value so each surface's own wins.
        var rb = BallObject.AddComponent<Rigidbody>();
        rb.Mass = BallMass; rb.UseGravity = true; rb.IsKinematic = false; rb.Bounciness = 0f; rb.Friction = 0.5f;
        rb.Drag = 0.08f; rb.AngularDrag = 0.4f; rb.RollingResistance = 0.6f; rb.ContinuousCollision = true;
        var src = BallObject.AddComponent<AudioSource>();
        src.Clip = Sounds.Get("kick");
        Match.ReplaceBall(BallObject.AddComponent<Ball>());

        var shadow = new GameObject(Scene, "ShadowBall", Tags.ShadowBall);
        shadow.Transform.Position = new Vector3(BallStart.X, 0.1f, BallStart.Z);
        var sr = shadow.AddComponent<ShapeRenderer>();
        sr.Shape = ShapeKind.Plane; sr.Size = new Vector3(0.5f, 0, 0.5f); sr.CastShadow = false;
        sr.Material = new Material("Transparent/Diffuse", Color.White) { MainTexture = BlobTexture() };
        sr.ShadowOf = r;

        BuildPeople(BuildMarker("PlayerSelected", Tags.PlayerSelected, 0));
    }

    /// <summary>
    /// A person's ring under his active player and badge over his head, in his colour (the first person's yellow).
    /// The ring's graphic stands in the marker's x-y plane, and the marker lies turned by (90, 180, 0) as the selector
    /// leaves it, so the ring is flat on the ground.
    /// </summary>
    (GameObject Ring, ActiveMarker Badge) BuildMarker(string name, string tag, int colour)
    {
        var marker = new GameObject(Scene, name, tag);
        marker.Transform.Position = new Vector3(BallStart.X, 0.1f, BallStart.Z - 1f);
        marker.Transform.Rotation = EulerMath.FromEuler(90, 180, 0);
        var ring = new GameObject(Scene, "Ring", Tags.Untagged, marker.Transform);
        ring.Transform.LocalRotation = Upright;
        var rr = ring.AddComponent<ShapeRenderer>();
        rr.Shape = ShapeKind.Plane; rr.Size = new Vector3(1.1f, 0, 1.1f); rr.CastShadow = false;
        rr.Material = new Material("Transparent/Diffuse", Color.White) { MainTexture = RingTexture(colour) };

        // ...and the badge over his head, drawn over everything.
        var badge = new GameObject(Scene, colour == 0 ? "ActiveMarker" : "ActiveMarker" + colour, "Untagged");
        badge.Transform.Position = marker.Transform.Position + new Vector3(0, ActiveMarker.Height, 0);
        var br = badge.AddComponent<ShapeRenderer>();
        br.Shape = ShapeKind.Plane; br.Size = new Vector3(0.62f, 0.7f, 0f); br.CastShadow = false;
        br.Overlay = true; br.ShowsNumber = true; br.MinPixels = 34f;
        br.Material = new Material("Transparent/Diffuse", Color.White) { MainTexture = colour == 0 ? GameTextures.Marker : GameTextures.MarkerIn(LocalPlay.Colours[colour]) };
        var am = badge.AddComponent<ActiveMarker>();
        am.badge = br;
        am.ringObject = marker;
        return (marker, am);
    }

    /// <summary>The ball is never drawn smaller than this many pixels across.</summary>
    public const float BallMinPixels = 11f;

    static readonly Texture2D[] ringTextures = new Texture2D[LocalPlay.MaxPeople];

    /// <summary>A ring in the person's colour (the first's yellow) with a notch pointing along the stick.</summary>
    static Texture2D RingTexture(int colour)
    {
        lock (ringTextures) return ringTextures[colour] ??= MakeRingTexture(colour);
    }

    static Texture2D MakeRingTexture(int colour)
    {
        var t = new Texture2D(64, 64, colour == 0 ? "selected" : "selected" + colour);
        var yellow = LocalPlay.Colours[colour].WithAlpha(0.95f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x + 0.5f) / 32 - 1, dy = (y + 0.5f) / 32 - 1, r = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = r > 0.72f && r < 0.92f;
                bool notch = dy < -0.55f && MathF.Abs(dx) < (dy + 1.05f) * 0.5f && r <= 1f;
                t.SetPixel(x, y, ring || notch ? yellow : Color.Clear);
            }
        return t;
    }

    // ---- formation markers --------------------------------------------------------------------------

    /// <summary>The world position of a side's marker k: the away side is the home layout mirrored across the half-way line.</summary>
    public static Vector3 MarkerSpot(bool home, int k)
    {
        var p = HomeMarkerSpots[k];
        return home ? p : new Vector3(p.X, p.Y, -p.Z);
    }

    void BuildPositions()
    {
        PositionTeam = new GameObject(Scene, "PostionTeam", Tags.PostionTeam);
        for (int side = 0; side < 2; side++)
        {
            bool home = side == 0;
            var list = home ? HomeMarkers : AwayMarkers;
            for (int k = 0; k < HomeMarkerSpots.Length; k++)
            {
                var m = new GameObject(Scene, (home ? "HomeMarker_" : "AwayMarker_") + k, "Untagged", PositionTeam.Transform);
                m.Transform.Position = MarkerSpot(home, k);
                m.Transform.Rotation = Yaw(home ? 0 : 180);
                list.Add(m);
            }
            var players = home ? HomePlayers : AwayPlayers;
            var formation = home ? HomeFormation : AwayFormation;
            for (int k = 0; k < FormationToSheet.Length; k++) formation.Add(players[FormationToSheet[k]]);
        }
        var pos = PositionTeam.AddComponent<Player_OpennetPostion>();
        // The formation's lists; the flow part may wire them again with the same objects.
        pos.PlayerTeam = new List<GameObject>(HomeFormation);
        pos.OpennetTeam = new List<GameObject>(AwayFormation);
        pos.PlayerPostion = new List<GameObject>(HomeMarkers);
        pos.OpennetPostion = new List<GameObject>(AwayMarkers);
    }

    // ---- the controller's scene values --------------------------------------------------------------

    void WireCore()
    {
        var c = Core;
        c.GameStudium = new List<GameObject>(StadiumVariants);
        c.Owner = HomeFormation[0];
        c.OpennentOwner = AwayFormation[0];
        c.teamTextures = new List<Texture2D>(KitTextures.AllTeams());
        c.playersLocal = new List<Player>(10);
        c.playersVisit = new List<Player>(10);
        foreach (var p in HomePlayers) c.playersLocal.Add(p.GetComponent<Player>());
        foreach (var p in AwayPlayers) c.playersVisit.Add(p.GetComponent<Player>());
        c.center = PitchCentre.Transform;
        c.finalSound = Sounds.Get("final");

        // This device's eleven players online: the home formation, and one more back by the own goal.
        c.onlinePostionPlayers = new List<Vector3>(11);
        c.onlineTypePlayers = new List<TypePlayer>(11);
        c.onlineNumbers = new List<string>(11);
        for (int k = 0; k < 10; k++)
        {
            int sheet = FormationToSheet[k];
            c.onlinePostionPlayers.Add(MarkerSpot(true, k < 2 ? k + 12 : k));
            c.onlineTypePlayers.Add(sheet < 4 ? TypePlayer.DEFENDER : sheet < 8 ? TypePlayer.MIDDLER : TypePlayer.ATTACKER);
        }
        c.onlinePostionPlayers.Add(new Vector3(PitchLayout.CenterX, 0, -PitchLayout.HalfLength + 6f));
        c.onlineTypePlayers.Add(TypePlayer.DEFENDER);
        for (int n = 2; n <= 12; n++) c.onlineNumbers.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
