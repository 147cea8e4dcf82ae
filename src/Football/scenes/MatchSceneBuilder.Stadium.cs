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
        if (GroundChoice == 0) GroundChoice = Grounds.Stored(Scene.Engine.Prefs);
        BuildBoardsAndWalls(GroundChoice);
        BuildSpots();
        var lamps = BuildGroundShape(GroundChoice);
        StadiumVariants.Add(BuildVariant(StadiumKind.Day, lamps));
        StadiumVariants.Add(BuildVariant(StadiumKind.Night, lamps));
        StadiumVariants.Add(BuildVariant(StadiumKind.Dusk, lamps));
        // Entry 0 is the day light the scene shows; the stored choice may swap it at the first frame.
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

    void BuildBoardsAndWalls(int ground)
    {
        var root = Scenary("Boundary");
        var boards = AdTexture(ground);
        var ads = new Material("Standard", Color.White) { MainTexture = boards };
        ads.SetFloat("_Tiling", 4f * boards.Words.Length);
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

    static readonly Texture2D[] adTextures = new Texture2D[Grounds.Count + 1];
    static Texture2D blobTexture;

    /// <summary>The sponsors round the grounds (made up), each with its board colour and lettering.</summary>
    static readonly (string Name, Color Back, Color Ink)[] Sponsors =
    {
        ("VOLTARA", Color.FromBytes(30, 80, 200), Color.White),
        ("BRISKO COLA", Color.FromBytes(210, 30, 40), Color.White),
        ("NORDWYN BANK", Color.FromBytes(240, 190, 20), Color.FromBytes(20, 20, 24)),
        ("ZEPHORA", Color.FromBytes(20, 20, 24), Color.FromBytes(250, 210, 40)),
        ("QUASTEL TYRES", Color.FromBytes(245, 245, 245), Color.FromBytes(200, 30, 40)),
        ("MELVANO", Color.FromBytes(20, 130, 70), Color.White),
        ("HARTWELL ALE", Color.FromBytes(110, 30, 30), Color.FromBytes(240, 220, 170)),
        ("ORBIQ MOBILE", Color.FromBytes(120, 40, 170), Color.White),
        ("KESTREL AIR", Color.FromBytes(10, 110, 140), Color.White),
        ("TIDEMARK", Color.FromBytes(230, 110, 20), Color.FromBytes(20, 20, 24)),
    };

    /// <summary>Each ground's own boards: its name in its colours, then five sponsors of its own.</summary>
    static readonly (Color Back, Color Ink, int[] Sponsors)[] GroundBoards =
    {
        default,
        (Color.FromBytes(28, 70, 44), Color.FromBytes(240, 236, 210), new[] { 0, 6, 2, 5, 9 }),
        (Color.FromBytes(24, 50, 110), Color.White, new[] { 8, 1, 4, 7, 3 }),
        (Color.FromBytes(120, 28, 36), Color.FromBytes(240, 220, 170), new[] { 6, 9, 0, 4, 2 }),
        (Color.FromBytes(20, 22, 30), Color.FromBytes(230, 190, 60), new[] { 7, 3, 8, 1, 5 }),
        (Color.FromBytes(52, 90, 140), Color.White, new[] { 5, 2, 9, 0, 6 }),
    };

    /// <summary>Advertising boards: one 4 m panel per name, printed in the window's font.</summary>
    static Texture2D AdTexture(int ground)
    {
        ground = Math.Clamp(ground, 1, Grounds.Count);
        lock (adTextures) return adTextures[ground] ??= MakeAdTexture(ground);
    }

    static Texture2D MakeAdTexture(int ground)
    {
        var (back0, ink0, picks) = GroundBoards[ground];
        var panels = new (string Name, Color Back, Color Ink)[picks.Length + 1];
        panels[0] = (Grounds.NameOf(ground).ToUpperInvariant(), back0, ink0);
        for (int i = 0; i < picks.Length; i++) panels[i + 1] = Sponsors[picks[i]];
        const int panel = 256, h = 64;
        var t = new Texture2D(panel * panels.Length, h, "boards" + ground) { Repeat = true };
        var words = new Texture2D.Printed[panels.Length];
        for (int k = 0; k < panels.Length; k++)
        {
            var (name, back, ink) = panels[k];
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

    // ---- the three lights ---------------------------------------------------------------------------------

    enum StadiumKind { Day, Night, Dusk }

    /// <summary>A light of the ground: the sky, sun and fog, and its lamps, off by day, faint at dusk, full at night.</summary>
    GameObject BuildVariant(StadiumKind kind, LampPlan plan)
    {
        var root = Scenary(kind switch { StadiumKind.Day => "Stadium_Day", StadiumKind.Night => "Stadium_Night", _ => "Stadium_Dusk" });
        var look = root.AddComponent<StadiumLook>();
        switch (kind)
        {
            case StadiumKind.Night:
                // the floodlights from high on the camera's side light the faces it sees; the pitch stays well below
                // day, brightest in the middle and falling off toward the boards; the stands and the sky stay dark
                look.Light(new(-0.35f, -0.85f, 0.2f), new(0.74f, 0.76f, 0.84f), new(0.13f, 0.15f, 0.22f), new(0.01f, 0.015f, 0.045f), new(0.02f, 0.03f, 0.06f), 0.006f);
                break;
            case StadiumKind.Dusk:
                // the sun low behind the home end: long shadows up the pitch and warm light on every face turned to it
                look.Light(new(0.25f, -0.28f, 0.93f), new(1.15f, 0.66f, 0.30f), new(0.60f, 0.44f, 0.36f), new(0.36f, 0.26f, 0.48f), new(0.98f, 0.58f, 0.34f), 0.009f);
                break;
        }
        bool lit = kind != StadiumKind.Day, night = kind == StadiumKind.Night;
        var lamp = lit ? Mat(night ? new Color(1f, 0.98f, 0.9f) : new Color(1f, 0.9f, 0.72f), "Unlit") : Mat(Color.FromBytes(150, 154, 160));
        var glare = lit ? new Material("Glow", night ? new Color(1f, 0.95f, 0.82f, 0.5f) : new Color(1f, 0.85f, 0.6f, 0.22f)) : null;
        var frame = Mat(Color.FromBytes(70, 74, 86));
        foreach (var (at, yaw, width) in plan.Rows)
        {
            Shape("Lamp", ShapeKind.Box, at, new(width, 0.4f, 0.14f), lamp, root.Transform, Yaw(yaw));
            if (glare != null) Shape("Glare", ShapeKind.Plane, at + new Vector3(0, -0.3f, 0), new(5.5f, 3.4f, 0f), glare, root.Transform);
        }
        foreach (var head in plan.Pylons)
        {
            // the lamp bank faces the centre spot, tilted down at it
            var toCentre = PitchLayout.Centre - head;
            var bank = Scenary("Lamps", root.Transform);
            bank.Transform.LocalPosition = head;
            bank.Transform.Rotation = SimMath.FromAxisAngle(Vector3.UnitY, SimMath.Atan2(toCentre.X, toCentre.Z)) * SimMath.FromAxisAngle(Vector3.UnitX, 0.35f);
            Shape("Frame", ShapeKind.Box, new(0, 0, 0.3f), new(7f, 4f, 0.4f), frame, bank.Transform);
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 4; c++)
                    Shape("Lamp", ShapeKind.Box, new(-2.55f + c * 1.7f, -1.2f + r * 1.2f, 0f), new(1.4f, 0.95f, 0.2f), lamp, bank.Transform);
            if (glare != null) Shape("Glare", ShapeKind.Plane, new(0, 0, -1f), new(22f, 22f, 0f), glare, bank.Transform);
        }
        if (night) look.Lamps = plan.Shadows.ToArray();
        return root;
    }
}
