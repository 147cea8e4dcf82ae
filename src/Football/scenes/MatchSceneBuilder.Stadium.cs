using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// A stadium variant's light: applied to the scene while its object is shown. Only the shown variant runs,
/// so whichever variant the match shows sets the sky, sun, ambient and fog.
/// </summary>
public sealed class StadiumLook : Component
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.85f, 0.35f));
    public Color SunColor = new(0.8f, 0.78f, 0.72f);
    public Color Ambient = new(0.52f, 0.56f, 0.64f);
    public Color Sky = new(0.45f, 0.65f, 0.9f);
    public Color Fog = new(0.62f, 0.72f, 0.86f);
    public float FogDensity = 0.004f;
    /// <summary>Floodlights that throw the players' shadows (night); none by day.</summary>
    public Vector3[] Lamps = Array.Empty<Vector3>();

    protected internal override void FirstFrame() => Apply();

    protected internal override void FrameStep()
    {
        var l = GameObject.Scene.Lighting;
        if (l.Sky != Sky || l.SunColor != SunColor || l.Ambient != Ambient || l.Lamps != Lamps) Apply();
    }

    /// <summary>Sets the whole light at once: toward-the-ground sun direction, sun, ambient, sky, fog and its density.</summary>
    public void Light(Vector3 sunDirection, Color sun, Color ambient, Color sky, Color fog, float fogDensity)
    {
        SunDirection = Vector3.Normalize(sunDirection); SunColor = sun; Ambient = ambient; Sky = sky; Fog = fog; FogDensity = fogDensity;
    }

    public void Apply()
    {
        var l = GameObject.Scene.Lighting;
        l.SunDirection = SunDirection; l.SunColor = SunColor; l.Ambient = Ambient;
        l.Sky = Sky; l.Fog = Fog; l.FogDensity = FogDensity; l.Lamps = Lamps;
        var cam = GameObject.Scene.FindFirst<Camera>();
        if (cam != null) cam.Background = Sky;
    }
}

public sealed partial class MatchSceneBuilder
{
    // Pitch objects the later parts wire into their components.
    public readonly List<GameObject> StadiumVariants = new();
    public GameObject PitchCentre;
    /// <summary>Goal-kick spots (position and rotation: facing the pitch) at the home (-z) and away (+z) ends.</summary>
    public GameObject HomeGoalKickSpot, AwayGoalKickSpot;
    /// <summary>Corner spots: "Near" (down) on the camera's touch line (x = +5), "Far" (up) on the other (x = -35).</summary>
    public GameObject HomeCornerNear, HomeCornerFar, AwayCornerNear, AwayCornerFar;
    /// <summary>The goal frames (posts, bar, net) of the home and away goals.</summary>
    public GameObject HomeGoalFrame, AwayGoalFrame;
    /// <summary>The points in the goals the field players attack: home players aim at the away goal.</summary>
    public GameObject HomeAttackTarget, AwayAttackTarget;

    public const string ScenaryLayer = "Scenary", ScenaryTag = Tags.Scenary;

    // Where the stadium stands: every wall stays outside the box the camera can reach (x <= 12.5, |z| <= 17),
    // and low enough on the near side that the camera's look-back cast passes over it.
    const float BoardsNearX = 9f, BoardsFarX = -39f, BoardsEndZ = 36f;
    const float StandNearX = 18f, StandFarX = -45f, StandEndZ = 41f;
    const float GoalAreaHalfWidth = 7.16f, GoalAreaDepth = 4.5f, PenaltySpotDistance = 8f;

    static readonly Color GrassA = Color.FromBytes(60, 126, 44), GrassB = Color.FromBytes(49, 108, 37);
    static readonly Color LineColor = new(0.96f, 0.97f, 0.95f);

    partial void BuildStadiumAndPitch()
    {
        BuildGround();
        BuildMarkings();
        HomeGoalFrame = BuildGoal(-1);
        AwayGoalFrame = BuildGoal(+1);
        BuildBoardsAndWalls();
        BuildSpots();
        StadiumVariants.Add(BuildVariant(StadiumKind.Day));
        StadiumVariants.Add(BuildVariant(StadiumKind.Night));
        StadiumVariants.Add(BuildVariant(StadiumKind.Dusk));
        // Entry 0 is the standard stadium the scene shows; the stored choice may swap it at the first frame.
        StadiumVariants[1].SetActive(false);
        StadiumVariants[2].SetActive(false);
    }

    // ---- small helpers ----------------------------------------------------------------------------

    static Material Mat(Color c, string shader = "Standard") => new(shader, c);

    GameObject Scenary(string name, Transform parent = null)
    {
        var go = new GameObject(Scene, name, ScenaryTag, parent) { Layer = ScenaryLayer };
        return go;
    }

    GameObject Shape(string name, ShapeKind kind, Vector3 pos, Vector3 size, Material m, Transform parent, Quaternion? rot = null)
    {
        var go = Scenary(name, parent);
        go.Transform.LocalPosition = pos;
        if (rot != null) go.Transform.LocalRotation = rot.Value;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = kind; r.Size = size; r.Material = m; r.CastShadow = false;
        return go;
    }

    /// <summary>An invisible static box on the scenery layer, given by its world bounds.</summary>
    GameObject Wall(string name, Vector3 min, Vector3 max, Transform parent, float bounce = 0.4f, float friction = 0.5f)
    {
        var go = Scenary(name, parent);
        go.Transform.LocalPosition = (min + max) / 2;
        var c = go.AddComponent<BoxCollider>();
        c.Size = max - min; c.Bounciness = bounce; c.Friction = friction;
        return go;
    }

    static Quaternion Yaw(float deg) => SimMath.FromAxisAngle(Vector3.UnitY, deg * EulerMath.Deg2Rad);
    static Quaternion Upright => SimMath.FromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    // ---- ground and markings ------------------------------------------------------------------------

    void BuildGround()
    {
        var root = Scenary("Pitch");
        // One solid slab under everything: its top is the ground plane y = 0.
        Wall("Ground", new Vector3(-90, -1, -90), new Vector3(70, 0, 90), root.Transform, bounce: 0.55f, friction: 0.6f);
        // Mowing stripes over the pitch and its margin up to the boards; they never overlap.
        const int n = 18;
        float x0 = BoardsFarX, x1 = BoardsNearX, z0 = -BoardsEndZ, len = 2 * BoardsEndZ / n;
        var a = Mat(GrassA); var b = Mat(GrassB);
        for (int i = 0; i < n; i++)
            Shape("Stripe", ShapeKind.Plane, new Vector3((x0 + x1) / 2, 0.005f, z0 + len * (i + 0.5f)), new Vector3(x1 - x0, 0, len), i % 2 == 0 ? a : b, root.Transform);
    }

    void BuildMarkings()
    {
        var root = Scenary("Markings");
        const float y = 0.01f;
        float x0 = PitchLayout.FarTouchX, x1 = PitchLayout.NearTouchX, hl = PitchLayout.HalfLength, cx = PitchLayout.CenterX;
        Line(root, true, new(x0, y, -hl), new(x1, y, -hl), new(x1, y, hl), new(x0, y, hl));
        Line(root, false, new(x0, y, 0), new(x1, y, 0));
        Arc(root, new Vector3(cx, y, 0), PitchLayout.CentreCircleRadius, 0, 360, true);
        Arc(root, new Vector3(cx, y, 0), 0.15f, 0, 360, true);
        for (int side = -1; side <= 1; side += 2)
        {
            float gl = side * hl, pw = PitchLayout.PenaltyAreaWidth / 2, pd = PitchLayout.PenaltyAreaDepth;
            Line(root, false, new(cx - pw, y, gl), new(cx - pw, y, gl - side * pd), new(cx + pw, y, gl - side * pd), new(cx + pw, y, gl));
            Line(root, false, new(cx - GoalAreaHalfWidth, y, gl), new(cx - GoalAreaHalfWidth, y, gl - side * GoalAreaDepth),
                new(cx + GoalAreaHalfWidth, y, gl - side * GoalAreaDepth), new(cx + GoalAreaHalfWidth, y, gl));
            var spot = new Vector3(cx, y, gl - side * PenaltySpotDistance);
            Arc(root, spot, 0.15f, 0, 360, true);
            // The arc beyond the box's edge, radius 6 round the spot.
            const float r = 6f;
            float half = SimMath.Acos((pd - PenaltySpotDistance) / r) * EulerMath.Rad2Deg;
            float mid = side > 0 ? 180f : 0f;
            Arc(root, spot, r, mid - half, mid + half, false);
            Arc(root, new Vector3(x0, y, gl), 1f, side > 0 ? 90 : 0, side > 0 ? 180 : 90, false);
            Arc(root, new Vector3(x1, y, gl), 1f, side > 0 ? 180 : 270, side > 0 ? 270 : 360, false);
        }
    }

    void Line(GameObject root, bool loop, params Vector3[] pts)
    {
        var go = Scenary("Line", root.Transform);
        var l = go.AddComponent<LineRenderer>();
        l.Points = pts; l.Loop = loop; l.Width = 0.12f; l.Color = LineColor;
    }

    /// <summary>An arc in the ground plane; angles in degrees from +z toward +x.</summary>
    void Arc(GameObject root, Vector3 c, float r, float a0, float a1, bool full)
    {
        int n = Math.Max(8, (int)(MathF.Abs(a1 - a0) / 360f * 48));
        var pts = new Vector3[full ? n : n + 1];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * EulerMath.Deg2Rad;
            pts[i] = c + new Vector3(SimMath.Sin(a) * r, 0, SimMath.Cos(a) * r);
        }
        var go = Scenary("Line", root.Transform);
        var l = go.AddComponent<LineRenderer>();
        l.Points = pts; l.Loop = full; l.Width = r < 0.5f ? 0.22f : 0.12f; l.Color = LineColor;
    }

    // ---- goals --------------------------------------------------------------------------------------

    GameObject BuildGoal(int side)
    {
        float gl = side * PitchLayout.HalfLength, hw = PitchLayout.GoalWidth / 2, h = PitchLayout.GoalHeight, d = PitchLayout.GoalDepth;
        float cx = PitchLayout.CenterX, back = gl + side * d, low = h * 0.85f;
        const float post = 0.12f;
        var root = Scenary(side > 0 ? "AwayGoalFrame" : "HomeGoalFrame");
        var white = Mat(new Color(0.97f, 0.97f, 0.97f));
        var grey = Mat(new Color(0.72f, 0.72f, 0.75f));

        for (int k = -1; k <= 1; k += 2)
        {
            var p = Shape("Post", ShapeKind.Cylinder, new(cx + k * hw, h / 2, gl), new(post, h, post), white, root.Transform);
            var c = p.AddComponent<CapsuleCollider>();
            c.Radius = post / 2; c.Height = h + post; c.Bounciness = 0.6f;
            Shape("Rod", ShapeKind.Cylinder, new(cx + k * hw, low / 2, back), new(0.05f, low, 0.05f), grey, root.Transform);
        }
        var bar = Shape("Bar", ShapeKind.Cylinder, new(cx, h, gl), new(post, 2 * hw + post, post), white, root.Transform,
            SimMath.FromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        var bc = bar.AddComponent<CapsuleCollider>();
        bc.Radius = post / 2; bc.Height = 2 * hw + post; bc.Bounciness = 0.6f;

        // The net: four textured quads, and thin soft boxes behind them that swallow the ball's speed.
        var net = new Material("Transparent/Diffuse", Color.White) { MainTexture = Resources.LoadTexture("Textures/Net") };
        net.SetFloat("_Tiling", 0.12f);
        float zc = (gl + back) / 2;
        Shape("Net", ShapeKind.Plane, new(cx, low / 2, back), new(2 * hw, 0, low), net, root.Transform, Upright);
        float roofLen = MathF.Sqrt(d * d + (h - low) * (h - low));
        float roofTilt = SimMath.Atan2(h - low, d) * side;
        Shape("Net", ShapeKind.Plane, new(cx, (h + low) / 2, zc), new(2 * hw, 0, roofLen), net, root.Transform,
            SimMath.FromAxisAngle(Vector3.UnitX, roofTilt));
        for (int k = -1; k <= 1; k += 2)
            Shape("Net", ShapeKind.Plane, new(cx + k * hw, h / 2, zc), new(h, 0, d), net, root.Transform,
                SimMath.FromAxisAngle(Vector3.UnitZ, MathF.PI / 2));

        const float t = 0.06f;
        Wall("NetBack", new(cx - hw, 0, back - t / 2 + side * t / 2), new(cx + hw, h + 0.05f, back + t / 2 + side * t / 2), root.Transform, 0.1f, 0.9f);
        Wall("NetRoof", new(cx - hw, h + 0.05f, MathF.Min(gl, back)), new(cx + hw, h + 0.05f + t, MathF.Max(gl, back)), root.Transform, 0.1f, 0.9f);
        for (int k = -1; k <= 1; k += 2)
        {
            float x = cx + k * (hw + t / 2 + 0.02f);
            Wall("NetSide", new(x - t / 2, 0, MathF.Min(gl, back)), new(x + t / 2, h, MathF.Max(gl, back)), root.Transform, 0.1f, 0.9f);
        }
        return root;
    }

    // ---- boards and walls ---------------------------------------------------------------------------

    void BuildBoardsAndWalls()
    {
        var root = Scenary("Boundary");
        var ads = new Material("Standard", Color.White) { MainTexture = AdTexture() };
        ads.SetFloat("_Tiling", 4f * Sponsors.Length);
        Board(root, new Vector3(BoardsFarX, 0.5f, 0), -90f, 2 * BoardsEndZ, ads);
        Board(root, new Vector3(BoardsNearX, 0.5f, 0), 90f, 2 * BoardsEndZ, ads);
        Board(root, new Vector3((BoardsFarX + BoardsNearX) / 2, 0.5f, BoardsEndZ), 0f, BoardsNearX - BoardsFarX, ads);
        Board(root, new Vector3((BoardsFarX + BoardsNearX) / 2, 0.5f, -BoardsEndZ), 180f, BoardsNearX - BoardsFarX, ads);

        // The walls that keep a high ball in the stadium: tall behind the far side and the ends, low in front of
        // the near stand and tall only far behind it, below the camera's look-back line.
        Wall("WallFar", new(StandFarX - 1, 0, -StandEndZ - 1), new(StandFarX, 25, StandEndZ + 1), root.Transform);
        Wall("WallEnd", new(StandFarX, 0, StandEndZ), new(StandNearX + 30, 25, StandEndZ + 1), root.Transform);
        Wall("WallEnd", new(StandFarX, 0, -StandEndZ - 1), new(StandNearX + 30, 25, -StandEndZ), root.Transform);
        Wall("WallNear", new(StandNearX, 0, -StandEndZ), new(StandNearX + 1, 7, StandEndZ), root.Transform);
        Wall("WallNearBack", new(StandNearX + 28, 0, -StandEndZ), new(StandNearX + 29, 20, StandEndZ), root.Transform);
    }

    /// <summary>A 1 m advertising board with a solid collider; its printed face looks at the pitch.</summary>
    void Board(GameObject root, Vector3 at, float yaw, float length, Material ads)
    {
        var go = Shape("Boards", ShapeKind.Plane, at, new(length, 0, 1f), ads, root.Transform, Yaw(yaw) * Upright);
        var c = go.AddComponent<BoxCollider>();
        // The board's local y is its thickness after standing it up.
        c.Size = new Vector3(length, 0.2f, 1f); c.Bounciness = 0.45f;
    }

    static Texture2D adTexture, blobTexture;

    /// <summary>The sponsors round the ground (made up), each with its board colour and lettering.</summary>
    static readonly (string Name, Color Back, Color Ink)[] Sponsors =
    {
        ("VOLTARA", Color.FromBytes(30, 80, 200), Color.White),
        ("BRISKO COLA", Color.FromBytes(210, 30, 40), Color.White),
        ("NORDWYN BANK", Color.FromBytes(240, 190, 20), Color.FromBytes(20, 20, 24)),
        ("ZEPHORA", Color.FromBytes(20, 20, 24), Color.FromBytes(250, 210, 40)),
        ("QUASTEL TYRES", Color.FromBytes(245, 245, 245), Color.FromBytes(200, 30, 40)),
        ("MELVANO", Color.FromBytes(20, 130, 70), Color.White),
    };

    /// <summary>Advertising boards: one 4 m panel per sponsor, its name printed in the window's font.</summary>
    static Texture2D AdTexture() => LazyInitializer.EnsureInitialized(ref adTexture, MakeAdTexture);

    static Texture2D MakeAdTexture()
    {
        const int panel = 256, h = 64;
        var t = new Texture2D(panel * Sponsors.Length, h, "boards") { Repeat = true };
        var words = new Texture2D.Printed[Sponsors.Length];
        for (int k = 0; k < Sponsors.Length; k++)
        {
            var (name, back, ink) = Sponsors[k];
            for (int x = 0; x < panel; x++)
                for (int y = 0; y < h; y++)
                {
                    // a thin darker edge frames each panel
                    bool edge = x < 3 || x >= panel - 3 || y < 3 || y >= h - 3;
                    t.SetPixel(k * panel + x, y, edge ? back * 0.7f : back);
                }
            words[k] = new Texture2D.Printed(name, k * panel + 8, 6, panel - 16, h - 12, ink);
        }
        t.Words = words;
        return t;
    }

    /// <summary>A soft round shadow: dark in the middle, clear at the rim.</summary>
    internal static Texture2D BlobTexture() => LazyInitializer.EnsureInitialized(ref blobTexture, MakeBlobTexture);

    static Texture2D MakeBlobTexture()
    {
        var t = new Texture2D(32, 32, "blob");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = (x + 0.5f) / 16 - 1, dy = (y + 0.5f) / 16 - 1, r = MathF.Sqrt(dx * dx + dy * dy);
                t.SetPixel(x, y, new Color(0, 0, 0, Math.Clamp(1 - r, 0, 1) * 0.8f));
            }
        return t;
    }

    // ---- restart spots ------------------------------------------------------------------------------

    void BuildSpots()
    {
        var root = new GameObject(Scene, "PitchSpots", Tags.Untagged);
        float cx = PitchLayout.CenterX, hl = PitchLayout.HalfLength;
        PitchCentre = Spot(root, CentreSpotName, PitchLayout.Centre, 0);
        // Restart spots stand a ball's height up, so a ball put there rests on the grass.
        const float up = 0.15f, inset = 0.5f;
        HomeGoalKickSpot = Spot(root, HomeGoalKickName, new(cx, up, -hl + GoalAreaDepth), 0);
        AwayGoalKickSpot = Spot(root, AwayGoalKickName, new(cx, up, hl - GoalAreaDepth), 180);
        HomeCornerNear = Spot(root, HomeCornerDownName, new(PitchLayout.NearTouchX - inset, up, -hl + inset), 0);
        HomeCornerFar = Spot(root, HomeCornerUpName, new(PitchLayout.FarTouchX + inset, up, -hl + inset), 0);
        AwayCornerNear = Spot(root, AwayCornerDownName, new(PitchLayout.NearTouchX - inset, up, hl - inset), 180);
        AwayCornerFar = Spot(root, AwayCornerUpName, new(PitchLayout.FarTouchX + inset, up, hl - inset), 180);
        HomeAttackTarget = Spot(root, "GoalTargetAway", new(cx, 1f, hl), 0);
        AwayAttackTarget = Spot(root, "GoalTargetHome", new(cx, 1f, -hl), 180);
    }

    GameObject Spot(GameObject root, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(Scene, name, Tags.Untagged, root.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = Yaw(yaw);
        return go;
    }

    // ---- the three stadiums -----------------------------------------------------------------------------

    enum StadiumKind { Day, Night, Dusk }

    GameObject BuildVariant(StadiumKind kind)
    {
        var root = Scenary(kind switch { StadiumKind.Day => "Stadium_Day", StadiumKind.Night => "Stadium_Night", _ => "Stadium_Dusk" });
        var look = root.AddComponent<StadiumLook>();
        Color concrete, dark, roof, seats, apron;
        switch (kind)
        {
            case StadiumKind.Night:
                // the floodlights light the pitch and the players as brightly as day; the stands and the sky stay dark
                look.Light(new(-0.1f, -1f, 0.05f), new(0.92f, 0.93f, 1.0f), new(0.28f, 0.31f, 0.42f), new(0.01f, 0.02f, 0.06f), new(0.03f, 0.04f, 0.09f), 0.009f);
                concrete = Color.FromBytes(52, 56, 70); dark = Color.FromBytes(22, 24, 32); roof = Color.FromBytes(16, 18, 24);
                seats = new Color(0.42f, 0.45f, 0.58f); apron = Color.FromBytes(30, 34, 40);
                break;
            case StadiumKind.Dusk:
                // the sun low behind the home end: long shadows up the pitch and warm light on every face turned to it
                look.Light(new(0.25f, -0.28f, 0.93f), new(1.15f, 0.66f, 0.30f), new(0.60f, 0.44f, 0.36f), new(0.36f, 0.26f, 0.48f), new(0.98f, 0.58f, 0.34f), 0.009f);
                concrete = Color.FromBytes(150, 124, 116); dark = Color.FromBytes(70, 56, 60); roof = Color.FromBytes(190, 160, 150);
                seats = new Color(1f, 0.86f, 0.76f); apron = Color.FromBytes(96, 80, 78);
                break;
            default:
                concrete = Color.FromBytes(120, 122, 130); dark = Color.FromBytes(70, 72, 80); roof = Color.FromBytes(160, 164, 172);
                seats = Color.White; apron = Color.FromBytes(86, 90, 96);
                break;
        }
        var mConcrete = Mat(concrete); var mDark = Mat(dark); var mRoof = Mat(roof);
        var crowd = new Material("Standard", seats) { MainTexture = Resources.LoadTexture("Textures/Crowd") };
        crowd.SetFloat("_Tiling", 8f);

        // The ground outside the boards: a concrete apron round the grass, four rectangles that never overlap it.
        var mApron = Mat(apron);
        float gx0 = BoardsFarX, gx1 = BoardsNearX, gz = BoardsEndZ;
        const float outer = 45f;
        Shape("Surround", ShapeKind.Plane, new((gx0 + gx1) / 2, 0.004f, gz + outer / 2), new(gx1 - gx0 + 2 * outer, 0, outer), mApron, root.Transform);
        Shape("Surround", ShapeKind.Plane, new((gx0 + gx1) / 2, 0.004f, -gz - outer / 2), new(gx1 - gx0 + 2 * outer, 0, outer), mApron, root.Transform);
        Shape("Surround", ShapeKind.Plane, new(gx0 - outer / 2, 0.004f, 0), new(outer, 0, 2 * gz), mApron, root.Transform);
        Shape("Surround", ShapeKind.Plane, new(gx1 + outer / 2, 0.004f, 0), new(outer, 0, 2 * gz), mApron, root.Transform);

        float midX = (StandFarX + StandNearX) / 2, endLen = StandNearX - StandFarX;
        // A closed bowl: the far stand runs on behind the end stands, whose far ends stay open into it (no wall
        // between two crowds), and the low near stand closes the side behind the camera. At night the far and end
        // stands are low terraces under lamp-lined roofs: the match camera looks down from 8 m, so only over stands
        // this low does it see the lamps and the dark sky.
        bool night = kind == StadiumKind.Night;
        var main = night ? StandProfile.Terrace : StandProfile.Tall;
        var mats = new StandMaterials(mConcrete, mDark, mRoof, crowd, night ? NightLamps() : null);
        Stand(root, new(StandFarX, 0, 0), -90f, 2 * StandEndZ + 30, main, mats, true, true);
        Stand(root, new(midX, 0, StandEndZ), 0f, endLen, main, mats, false, true);
        Stand(root, new(midX, 0, -StandEndZ), 180f, endLen, main, mats, true, false);
        Stand(root, new(StandNearX, 0, 0), 90f, 2 * StandEndZ + 2, StandProfile.Near, mats with { Lamps = null }, true, true);

        // At dusk the lamps are on but the low sun still throws the shadows; at night the four pylons do.
        if (kind != StadiumKind.Day)
        {
            var heads = Floodlights(root, night);
            if (night) look.Lamps = heads;
        }
        return root;
    }

    /// <summary>A stand's cross-section: the wall in front, how high the crowd rises over how deep, and the wall above the back row.</summary>
    readonly record struct StandProfile(float Front, float Rise, float Depth, float Back)
    {
        public float Top => Front + Rise + Back;
        public static readonly StandProfile Tall = new(2.4f, 12f, 12f * 1.1f, 3f), Near = new(2.4f, 6f, 6f * 1.1f, 3f);
        /// <summary>Low enough that the match camera's picture, whose top edge runs a little below level, clears its roof.</summary>
        public static readonly StandProfile Terrace = new(1.0f, 2.3f, 3.0f, 0.9f);
    }

    /// <summary>What a stand is made of; the lamps (material, glare) line its roof's front edge when given.</summary>
    readonly record struct StandMaterials(Material Concrete, Material Dark, Material Roof, Material Crowd, (Material Lamp, Material Glare)? Lamps);

    static (Material, Material) NightLamps() => (Mat(new Color(1f, 0.97f, 0.86f), "Unlit"), new Material("Glow", new Color(1f, 0.93f, 0.75f, 0.5f)));

    /// <summary>A stand whose front faces the pitch: the stand's local +z points away from it. An end is walled when the flag says so.</summary>
    void Stand(GameObject root, Vector3 at, float yaw, float length, StandProfile p, StandMaterials m, bool wallLeft, bool wallRight)
    {
        var st = Scenary("Stand", root.Transform);
        st.Transform.LocalPosition = at;
        st.Transform.LocalRotation = Yaw(yaw);
        float depth = p.Depth, front = p.Front, top = p.Top, height = p.Rise;
        Shape("Front", ShapeKind.Box, new(0, front / 2, 0), new(length, front, 0.6f), m.Dark, st.Transform);
        Shape("Back", ShapeKind.Box, new(0, top / 2, depth), new(length, top, 0.8f), m.Concrete, st.Transform);
        if (wallLeft) Shape("End", ShapeKind.Box, new(-length / 2, top / 2, depth / 2), new(0.8f, top, depth), m.Concrete, st.Transform);
        if (wallRight) Shape("End", ShapeKind.Box, new(length / 2, top / 2, depth / 2), new(0.8f, top, depth), m.Concrete, st.Transform);
        Shape("Roof", ShapeKind.Box, new(0, top + 0.2f, depth * 0.55f), new(length + 1.6f, 0.4f, depth * 1.1f + 1f), m.Roof, st.Transform,
            SimMath.FromAxisAngle(Vector3.UnitX, -0.08f));
        float slope = SimMath.Atan2(height, depth);
        Shape("Crowd", ShapeKind.Plane, new(0, front + height / 2, depth / 2), new(length - 0.8f, 0, MathF.Sqrt(height * height + depth * depth)), m.Crowd, st.Transform,
            SimMath.FromAxisAngle(Vector3.UnitX, -slope));
        if (m.Lamps is var (lamp, glare)) LampRow(st, length, top, depth, lamp, glare, m.Dark);
    }

    /// <summary>Lamps under the front edge of a roof, facing the pitch, each with its glare.</summary>
    void LampRow(GameObject stand, float length, float top, float depth, Material lamp, Material glare, Material fascia)
    {
        // the roof's front edge: the roof's middle is at 0.55 depth and it dips toward the front
        float edge = depth * 0.55f - (depth * 1.1f + 1f) / 2, y = top + 0.2f - SimMath.Sin(0.08f) * (depth * 0.55f - edge) - 0.25f;
        Shape("Fascia", ShapeKind.Box, new(0, y, edge + 0.1f), new(length, 0.55f, 0.25f), fascia, stand.Transform);
        int n = Math.Max(1, (int)(length / 7f));
        for (int i = 0; i < n; i++)
        {
            float x = -length / 2 + (i + 0.5f) * length / n;
            Shape("Lamp", ShapeKind.Box, new(x, y, edge - 0.05f), new(2.6f, 0.38f, 0.12f), lamp, stand.Transform);
            Shape("Glare", ShapeKind.Plane, new(x, y, edge - 0.6f), new(6f, 3.6f, 0f), glare, stand.Transform);
        }
    }

    /// <summary>
    /// Floodlights: a pylon behind each corner and a lamp gantry under the front of each long roof, lamps lit (and
    /// glowing) when <paramref name="night"/>, switched on but faint at dusk. Returns the pylons' lamp heads, which
    /// throw the players' shadows.
    /// </summary>
    Vector3[] Floodlights(GameObject root, bool night)
    {
        var mast = Mat(Color.FromBytes(80, 84, 96));
        var lampCol = night ? new Color(1f, 0.98f, 0.88f) : new Color(1f, 0.92f, 0.75f);
        var lamp = Mat(lampCol, "Unlit");
        var glow = new Material("Glow", night ? new Color(1f, 0.95f, 0.8f, 0.55f) : new Color(1f, 0.85f, 0.6f, 0.3f));
        float[] xs = { StandFarX - 4f, StandNearX + 8f };
        float[] zs = { -StandEndZ - 8f, StandEndZ + 8f };
        const float head = 30f;
        var heads = new List<Vector3>(4);
        foreach (float x in xs)
            foreach (float z in zs)
            {
                var pylon = Scenary("Floodlight", root.Transform);
                pylon.Transform.LocalPosition = new Vector3(x, 0, z);
                Shape("Mast", ShapeKind.Cylinder, new(0, head / 2, 0), new(0.9f, head, 0.9f), mast, pylon.Transform);
                // the lamp bank faces the centre spot, tilted down at it
                var toCentre = PitchLayout.Centre - new Vector3(x, 0, z);
                var bank = Scenary("Lamps", pylon.Transform);
                bank.Transform.LocalPosition = new Vector3(0, head + 1.5f, 0);
                bank.Transform.Rotation = SimMath.FromAxisAngle(Vector3.UnitY, SimMath.Atan2(toCentre.X, toCentre.Z)) * SimMath.FromAxisAngle(Vector3.UnitX, 0.35f);
                Shape("Frame", ShapeKind.Box, new(0, 0, 0.3f), new(7f, 4f, 0.4f), mast, bank.Transform);
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        Shape("Lamp", ShapeKind.Box, new(-2.55f + c * 1.7f, -1.2f + r * 1.2f, 0f), new(1.4f, 0.95f, 0.2f), lamp, bank.Transform);
                Shape("Glare", ShapeKind.Plane, new(0, 0, -1f), new(24f, 24f, 0f), glow, bank.Transform);
                heads.Add(new Vector3(x, head + 1.5f, z));
            }
        // At dusk a gantry under the tall far stand's roof front, where the match camera sees it at a kick-off
        // (the night's low stands carry their own lamp rows).
        if (!night) Gantry(root, new Vector3(StandFarX, StandProfile.Tall.Front + StandProfile.Tall.Rise + 2.2f, 0), 2 * StandEndZ, lamp, glow, mast);
        return heads.ToArray();
    }

    void Gantry(GameObject root, Vector3 at, float length, Material lamp, Material glow, Material frame)
    {
        var g = Scenary("Gantry", root.Transform);
        g.Transform.LocalPosition = at;
        Shape("Rail", ShapeKind.Box, new(0, 0.5f, 0), new(0.4f, 0.3f, length), frame, g.Transform);
        int n = (int)(length / 7f);
        for (int i = 0; i < n; i++)
        {
            float z = -length / 2 + (i + 0.5f) * length / n;
            Shape("Lamp", ShapeKind.Box, new(0.3f, 0, z), new(0.3f, 0.7f, 1.6f), lamp, g.Transform);
            Shape("Glare", ShapeKind.Plane, new(1f, 0, z), new(8f, 8f, 0f), glow, g.Transform);
        }
    }
}
