/*
 * Fills scenes with hand-placed and generated content, so that shapes, figures, screen controls
 * and sound can be checked by eye without a match being played. Register gives the scene registry
 * one builder per name, and each builder receives the scene to fill, sets up a camera and adds its
 * parts through small helpers for shapes, lines, figures and controls. Generated textures and the
 * crowd sound are made on first use and kept in static fields that later scenes share. Random
 * placement draws from generators whose seeds are set by the code, so adding, removing or
 * reordering a draw shifts everything drawn after it.
 */
using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;
using Football.Scenes;

namespace Football.Development;

/// <summary>
/// Look-test scenes for the window: "LookTest" (a corner of the pitch by the away goal with two posed players,
/// the stadium and a small HUD), "LookTest_Crowd" (the same with 24 players, to measure the frame rate with a
/// full match's worth of figures) and "LookTest_Axes" (a camera on the origin looking along +z, a red marker at +x
/// and a blue one at -x, to check that the view is not mirrored) and "LookTest_Marker" (a magenta box and a magenta
/// overlay behind a grey wall: the box is hidden, the overlay drawn over the wall).
/// </summary>
public static class LookTestScenes
{
    public const string LookTest = "LookTest", LookTestCrowd = "LookTest_Crowd", LookTestAxes = "LookTest_Axes", LookTestMarker = "LookTest_Marker", LookTestPlayer = "LookTest_Player";

    /// <summary>The development catalogue: only a command line naming a scene registers these; the menus never offer them.</summary>
    public static void Register()
    {
        // The count picks the branch in Build: 2 gives the posed pair by the goal, anything above
        // 2 gives figures scattered by a random generator.
        SceneRegistry.Register(LookTest, 90, static s => Build(s, 2));
        SceneRegistry.Register(LookTestCrowd, 91, static s => Build(s, 24));
        SceneRegistry.Register(LookTestAxes, 92, BuildAxes);
        SceneRegistry.Register(LookTestMarker, 93, BuildMarker);
        SceneRegistry.Register(LookTestPlayer, 94, BuildPlayer);
        GroundTour.Register();
    }

    // ---- the look test --------------------------------------------------------------------------

    static void Build(Scene s, int figures)
    {
        var cam = new GameObject(s, "Main Camera", Tags.MainCamera);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        // The camera is placed from this point, 2 m to the side of it in z and 8 m up at x = 10,
        // so moving the target carries the view along the touch line. The posed pair needs the
        // view near the +z goal, while the crowd is watched around the middle.
        var target = figures > 2 ? new Vector3(-6f, 0, 4f) : new Vector3(-5f, 0, 21f);
        cam.Transform.Position = new Vector3(10f, 8f, target.Z - 2f);
        cam.Transform.LookAt(target + new Vector3(0, 1f, 0));

        BuildPitch(s);
        BuildGoal(s, +1);
        BuildGoal(s, -1);
        BuildStands(s);

        // Home in a red kit, away in a blue one, from the generated team kits.
        var home = KitTextures.Team("Liverpool");
        // One texture per side is fetched here and handed to every figure of that side, so 24
        // players still wear just two kits.
        var away = KitTextures.Team("France");
        if (figures <= 2)
        {
            // The last three values are the clip, how far into it the figure starts as a fraction,
            // and whether it plays on. Here both figures are frozen, the shooter 30% into his
            // clip, so the picture stays comparable from one run to the next.
            Figure(s, "Player_Team1", Tags.HomePlayers, home, 0, "9", new Vector3(-5.5f, 0, 21.0f), 40f, ClipNames.shoot, 0.3f, false);
            Figure(s, "Player_Opponent", Tags.AwayPlayers, away, 7, "4", new Vector3(-8.0f, 0, 24.0f), 220f, ClipNames.running, 0.25f, false);
            // A height of 0.11 is half the ball's 0.22 size, which rests it on the ground at y =
            // 0.
            Ball(s, new Vector3(-5.0f, 0.11f, 21.9f));
        }
        else
        {
            var rng = new GameRandom(7);
            string[] clips = { ClipNames.running, ClipNames.rest, ClipNames.walk, ClipNames.shoot, ClipNames.running, ClipNames.start_run };
            // Even indices are home and odd ones away. As the clip list has six entries, an even
            // number, home players get only running and walk, and away players only rest, shoot
            // and start_run; a list of odd length would mix them. Shirt numbers come from i / 2 +
            // 2, so indices 0 and 1 are both "2" and 22 and 23 are both "13".
            for (int i = 0; i < figures; i++)
            {
                bool h = i % 2 == 0;
                // Each figure uses four draws in this order: x, z, heading and clip time. C#
                // evaluates arguments from left to right, so swapping them changes the whole
                // layout.
                var p = new Vector3(rng.Range(-32f, 2f), 0, rng.Range(-14f, 24f));
                Figure(s, h ? "Player_Team1" : "Player_Opponent", h ? Tags.HomePlayers : Tags.AwayPlayers, h ? home : away, i, (i / 2 + 2).ToString(),
                    p, rng.Range(0f, 360f), clips[i % clips.Length], rng.Range(0f, 1f), true);
            }
            Ball(s, new Vector3(-6f, 0.11f, 5f));
        }
        BuildHud(s);

        // Crowd murmur, looped, so a run exercises the sound path too.
        var murmur = cam.AddComponent<AudioSource>();
        murmur.Clip = CrowdClip(); murmur.Loop = true; murmur.Volume = 0.35f; murmur.Play();
    }

    /// <summary>
    /// Empty until the first request. LazyInitializer lets two racing threads both run the maker
    /// but publishes one result and returns it to both, so a maker must not rely on running once
    /// and must not return null. The texture fields below follow the same pattern.
    /// </summary>
    static AudioClip crowdClip;

    /// <summary>Two seconds of soft filtered noise with a slow swell; loops without a click.</summary>
    public static AudioClip CrowdClip() => LazyInitializer.EnsureInitialized(ref crowdClip, MakeCrowdClip);

    /// <summary>
    /// White noise passes through two one-pole low-pass filters in a row, each moving a fraction of
    /// the way to its input per sample. At 22050 samples a second, 0.08 and 0.2 put their cut-offs
    /// near 290 Hz and 780 Hz, which leaves a dull rumble instead of a hiss. The 2.2 makes up for
    /// some of the level lost.
    /// </summary>
    static AudioClip MakeCrowdClip()
    {
        const int rate = 22050, n = rate * 2;
        var pcm = new float[n];
        var rng = new GameRandom(5);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            lp += (rng.Range(-1f, 1f) - lp) * 0.08f;
            lp2 += (lp - lp2) * 0.2f;
            // One whole sine period spans the clip, moving the level between 0.5 and 1, so the
            // swell ends where it began. A period that did not fit the length would jump at the
            // loop point.
            float swell = 0.75f + 0.25f * MathF.Sin(i * MathF.Tau / n);
            // The first and last 400 samples, about 18 ms, fade from and to zero: sample 0 gives
            // 0, sample 200 gives 0.5 and sample 400 onward gives 1. The noise itself does not
            // match at the two ends, so this fade is what keeps the join quiet.
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / 400f);
            pcm[i] = lp2 * 2.2f * swell * edge;
        }
        return new AudioClip("crowd", pcm, rate);
    }

    static readonly Color GrassA = Color.FromBytes(78, 150, 60), GrassB = Color.FromBytes(66, 134, 52), Surround = Color.FromBytes(58, 112, 48);

    /// <summary>
    /// Makes a new material at each call, so builders create one, keep it in a local and pass it to
    /// the shapes that share it.
    /// </summary>
    static Material Mat(Color c, string shader = "Standard") => new(shader, c);

    /// <summary>
    /// The base of nearly all the scenery. The position is the shape's centre, relative to the
    /// parent, or to the world when there is none. Callers give a plane its width in size.x and its
    /// length in size.z, with y left at 0, and turn it with rot if it must not lie flat. Shadow
    /// casting is switched off for everything made here.
    /// </summary>
    static GameObject Shape(Scene s, string name, ShapeKind kind, Vector3 pos, Vector3 size, Material m, Transform parent = null, Quaternion? rot = null)
    {
        var go = new GameObject(s, name, Tags.Scenery, parent);
        go.Layer = "Scenary";
        go.Transform.LocalPosition = pos;
        if (rot != null) go.Transform.LocalRotation = rot.Value;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = kind; r.Size = size; r.Material = m; r.CastShadow = false;
        return go;
    }

    static void BuildPitch(Scene s)
    {
        float x0 = PitchLayout.FarTouchX, x1 = PitchLayout.NearTouchX, hl = PitchLayout.HalfLength;
        const float margin = 6f, outer = 40f;
        var root = new GameObject(s, "Pitch", Tags.Scenery);
        // Mowing stripes over the pitch and its margin; they never overlap.
        int n = 18;
        // The stripes divide the pitch plus both margins evenly: with a half length of 30, 72 m
        // over 18 stripes gives 4 m each, the first one centred at z = -34. Deriving the length
        // from n keeps them edge to edge if either changes.
        float z0 = -hl - margin, len = (2 * hl + 2 * margin) / n;
        var a = Mat(GrassA); var b = Mat(GrassB);
        for (int i = 0; i < n; i++)
            Shape(s, "Stripe", ShapeKind.Plane, new Vector3((x0 + x1) / 2, 0, z0 + len * (i + 0.5f)), new Vector3(x1 - x0 + 2 * margin, 0, len), i % 2 == 0 ? a : b, root.Transform);
        // The surround: four rectangles round the grass, not one plane under it.
        var sm = Mat(Surround);
        float gx0 = x0 - margin, gx1 = x1 + margin, gz = hl + margin;
        // The two end strips are widened by outer on both sides and so cover the corners, while
        // the two side strips run only the length of the grass. All lie at y = 0, and overlapping
        // planes at one height would flicker against each other.
        Shape(s, "Surround", ShapeKind.Plane, new Vector3((gx0 + gx1) / 2, 0, gz + outer / 2), new Vector3(gx1 - gx0 + 2 * outer, 0, outer), sm, root.Transform);
        Shape(s, "Surround", ShapeKind.Plane, new Vector3((gx0 + gx1) / 2, 0, -gz - outer / 2), new Vector3(gx1 - gx0 + 2 * outer, 0, outer), sm, root.Transform);
        Shape(s, "Surround", ShapeKind.Plane, new Vector3(gx0 - outer / 2, 0, 0), new Vector3(outer, 0, 2 * gz), sm, root.Transform);
        Shape(s, "Surround", ShapeKind.Plane, new Vector3(gx1 + outer / 2, 0, 0), new Vector3(outer, 0, 2 * gz), sm, root.Transform);

        // Markings float 1 cm above the grass, since at the same height they would fight with it
        // for each pixel.
        const float y = 0.01f;
        float cx = PitchLayout.CenterX;
        Line(s, root, true, new(x0, y, -hl), new(x1, y, -hl), new(x1, y, hl), new(x0, y, hl));
        Line(s, root, false, new(x0, y, 0), new(x1, y, 0));
        Circle(s, root, new Vector3(cx, y, 0), PitchLayout.CentreCircleRadius, 0, 360, true);
        Circle(s, root, new Vector3(cx, y, 0), 0.2f, 0, 360, true);
        for (int side = -1; side <= 1; side += 2)
        {
            // Subtracting side times a distance steps from the goal line into the pitch at both
            // ends: for side = 1 it lowers z, for side = -1 it raises it.
            float gl = side * hl, pw = PitchLayout.PenaltyAreaWidth / 2, pd = PitchLayout.PenaltyAreaDepth, gw = 9.16f, gd = 5f;
            Line(s, root, false, new(cx - pw, y, gl), new(cx - pw, y, gl - side * pd), new(cx + pw, y, gl - side * pd), new(cx + pw, y, gl));
            Line(s, root, false, new(cx - gw, y, gl), new(cx - gw, y, gl - side * gd), new(cx + gw, y, gl - side * gd), new(cx + gw, y, gl));
            var spot = new Vector3(cx, y, gl - side * 9f);
            Circle(s, root, spot, 0.2f, 0, 360, true);
            // The arc outside the box: the part of the 7 m circle round the spot beyond the box's edge.
            float half = MathF.Acos(2f / 7f) * EulerMath.Rad2Deg;
            // Angles count from +z, so 180 points back to the centre from the +z goal and 0 does
            // so from the other. The arc reaches acos(2/7), about 73.4 degrees, to each side of
            // this. The 2 is the gap between spot and box edge written as a literal, so a change
            // to the spot's 9 m or to the area's depth has to be carried into it.
            float mid = side > 0 ? 180f : 0f;
            Circle(s, root, spot, 7f, mid - half, mid + half, false);
            // Corner arcs.
            Circle(s, root, new Vector3(x0, y, gl), 1f, side > 0 ? 90 : 0, side > 0 ? 180 : 90, false);
            // Each corner takes the quarter turn that lies inside the pitch. At the near touch
            // line and the +z goal line, inside means toward -x and -z, which is 180 to 270
            // degrees.
            Circle(s, root, new Vector3(x1, y, gl), 1f, side > 0 ? 180 : 270, side > 0 ? 270 : 360, false);
        }
    }

    /// <summary>
    /// Joins the points in the order given. With loop set, the last point connects back to the
    /// first, so callers do not repeat it.
    /// </summary>
    static void Line(Scene s, GameObject root, bool loop, params Vector3[] pts)
    {
        var go = new GameObject(s, "Line", Tags.Scenery, root.Transform);
        var l = go.AddComponent<LineRenderer>();
        l.Points = pts; l.Loop = loop; l.Width = 0.14f; l.Color = new Color(0.96f, 0.97f, 0.95f);
    }

    /// <summary>An arc of the circle in the ground plane; angles in degrees from +z toward +x.</summary>
    static void Circle(Scene s, GameObject root, Vector3 c, float r, float a0, float a1, bool full)
    {
        // Segments are shared out at 56 to a full turn, with at least 6: a corner's 90 degrees
        // gets 14 and the penalty arc's 147 or so gets 22.
        int n = Math.Max(6, (int)(MathF.Abs(a1 - a0) / 360f * 56));
        // A closed circle needs n points because the loop draws the last segment; an open arc
        // needs one more so that it reaches a1 itself.
        var pts = new Vector3[full ? n : n + 1];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * EulerMath.Deg2Rad;
            pts[i] = c + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
        }
        var go = new GameObject(s, "Line", Tags.Scenery, root.Transform);
        var l = go.AddComponent<LineRenderer>();
        // Only the centre and penalty spots, with radius 0.2, fall below 0.5; the wider stroke
        // brings them closer to a filled dot.
        l.Points = pts; l.Loop = full; l.Width = r < 0.5f ? 0.2f : 0.14f; l.Color = new Color(0.96f, 0.97f, 0.95f);
    }

    static Texture2D netTexture;

    /// <summary>One mesh cell: transparent with a 2-pixel white top row and left column; it repeats.</summary>
    public static Texture2D NetTexture() => LazyInitializer.EnsureInitialized(ref netTexture, MakeNetTexture);

    /// <summary>
    /// Two edges are enough because the next repeat supplies the other two; drawing all four would
    /// double the cords. Of the 256 pixels, 14 x 14 = 196 stay clear.
    /// </summary>
    static Texture2D MakeNetTexture()
    {
        var t = new Texture2D(16, 16, "net") { Repeat = true };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x < 2 || y < 2 ? new Color(1, 1, 1, 0.95f) : Color.Clear);
        return t;
    }

    /// <summary>
    /// The side is +1 for the goal at +z and -1 for the one at -z. Adding side times the depth to
    /// the goal line therefore moves behind the goal, away from the pitch, at either end.
    /// </summary>
    static void BuildGoal(Scene s, int side)
    {
        float gl = side * PitchLayout.HalfLength, hw = PitchLayout.GoalWidth / 2, h = PitchLayout.GoalHeight, d = PitchLayout.GoalDepth;
        float cx = PitchLayout.CenterX;
        var root = new GameObject(s, side > 0 ? "GoalVisit" : "GoalLocal", Tags.Scenery);
        var white = Mat(new Color(0.97f, 0.97f, 0.97f));
        var grey = Mat(new Color(0.75f, 0.75f, 0.78f));
        const float post = 0.12f;
        Shape(s, "Post", ShapeKind.Cylinder, new(cx - hw, h / 2, gl), new(post, h, post), white, root.Transform);
        Shape(s, "Post", ShapeKind.Cylinder, new(cx + hw, h / 2, gl), new(post, h, post), white, root.Transform);
        // A cylinder's length runs along y, so a quarter turn about z lays the bar along x. The
        // extra post width extends it by half a post at each end, to the posts' outer edges.
        Shape(s, "Bar", ShapeKind.Cylinder, new(cx, h, gl), new(post, 2 * hw + post, post), white, root.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        // The back of the net stands at 92% of the goal's height, which is what gives the roof its
        // slope.
        float back = gl + side * d, low = h * 0.92f;
        Shape(s, "Rod", ShapeKind.Cylinder, new(cx - hw, low / 2, back), new(0.06f, low, 0.06f), grey, root.Transform);
        Shape(s, "Rod", ShapeKind.Cylinder, new(cx + hw, low / 2, back), new(0.06f, low, 0.06f), grey, root.Transform);

        var net = new Material("Transparent/Diffuse", Color.White) { MainTexture = NetTexture() };
        net.SetFloat("_Tiling", 0.12f);
        // Back (vertical, low), roof sloping from the bar down to the back, and the two sides.
        Quad(s, root, "Net", new(cx - hw, 0, back), new(cx + hw, 0, back), new(cx + hw, low, back), new(cx - hw, low, back), net);
        Quad(s, root, "Net", new(cx - hw, low, back), new(cx + hw, low, back), new(cx + hw, h, gl), new(cx - hw, h, gl), net);
        for (int k = -1; k <= 1; k += 2)
        {
            float x = cx + k * hw;
            Quad(s, root, "Net", new(x, 0, gl), new(x, 0, back), new(x, low, back), new(x, h, gl), net);
        }
    }

    /// <summary>A flat quad as a plane shape laid between four corners (the fourth may lean: sides are trapezia, drawn as their bounding plane).</summary>
    static void Quad(Scene s, GameObject root, string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Material m)
    {
        // A plane's local x runs a→b, its local z runs a→d; the plane is built from the corners a, b and d.
        var ex = b - a; var ez = d - a;
        // When a and b coincide, the opposite edge gives the direction and width instead. The edge
        // from a to d has no such fallback, so those two corners must differ or the division below
        // gives NaN. The edges should also meet at a right angle, as the matrix is read as a pure
        // rotation.
        if (ex.LengthSquared() < 1e-6f) { ex = c - d; }
        var w = ex.Length(); var hgt = ez.Length();
        var fx = ex / w; var fz = ez / hgt;
        var up = Vector3.Normalize(Vector3.Cross(fz, fx));
        // System.Numerics multiplies row vectors, so the rows are where local x, y and z end up.
        // Crossing z with x, in that order, gives the y of a right-handed set; the other order
        // would make a reflection, which no quaternion can hold.
        var basis = new Matrix4x4(fx.X, fx.Y, fx.Z, 0, up.X, up.Y, up.Z, 0, fz.X, fz.Y, fz.Z, 0, 0, 0, 0, 1);
        var rot = Quaternion.CreateFromRotationMatrix(basis);
        // The mean of all four corners, so a leaning corner pulls it down: a side net 2 m high in
        // front and 1.84 m at the back is centred at 0.96 m.
        var center = (a + b + c + d) / 4;
        Shape(s, name, ShapeKind.Plane, center, new Vector3(w, 0, hgt), m, root.Transform, rot);
    }

    static Texture2D adTexture;

    /// <summary>Advertising boards: bold colour blocks with white bars, repeated along the touch lines.</summary>
    public static Texture2D AdTexture() => LazyInitializer.EnsureInitialized(ref adTexture, MakeAdTexture);

    static Texture2D MakeAdTexture()
    {
        var t = new Texture2D(256, 16, "boards") { Repeat = true };
        Color[] blocks = { Color.FromBytes(210, 30, 40), Color.FromBytes(30, 80, 200), Color.FromBytes(20, 20, 24), Color.FromBytes(240, 190, 20) };
        for (int x = 0; x < 256; x++)
        {
            // Four blocks of 64 pixels fill the 256, so b stays within the four colours; a change
            // of width or block count must keep these in step.
            int b = x / 64;
            for (int y = 0; y < 16; y++)
            {
                var c = blocks[b];
                int lx = x % 64;
                // Each 4-pixel column from 8 to 55 belongs to a repeating group of three: one left
                // blank as a gap, two painted as a letter. In rows 7 and 8 the letter's second
                // column is cut out as a notch. This gives four letters, the first at pixels 12 to
                // 19.
                bool letter = y >= 4 && y < 12 && lx >= 8 && lx < 56 && ((lx / 4) % 3 != 2) && !(y >= 7 && y < 9 && (lx / 4) % 3 == 1);
                t.SetPixel(x, y, letter ? (b == 3 ? Color.Black : Color.White) : c);
            }
        }
        return t;
    }

    static void BuildStands(Scene s)
    {
        var root = new GameObject(s, "Stadium", Tags.Scenery);
        var concrete = Mat(Color.FromBytes(120, 122, 130));
        var dark = Mat(Color.FromBytes(70, 72, 80));
        var roof = Mat(Color.FromBytes(160, 164, 172));
        var seats = Mat(Color.FromBytes(44, 52, 74));
        // Each Stand call appends its fans here. The crowd below copies the lists into arrays, so
        // all stands have to be built before it.
        var fans = new SeatRows();
        var ads = new Material("Standard", Color.White) { MainTexture = AdTexture() };
        ads.SetFloat("_Tiling", 16f);
        float hl = PitchLayout.HalfLength;
        // Far side (x = -45), the two ends (z = ±42) and a low near side behind the camera (x = +16).
        Stand(s, root, new Vector3(-44f, 0, 0), -90f, 100f, 14f, concrete, dark, roof, seats, fans);
        Stand(s, root, new Vector3(-15f, 0, hl + 12f), 0f, 70f, 12f, concrete, dark, roof, seats, fans);
        Stand(s, root, new Vector3(-15f, 0, -hl - 12f), 180f, 70f, 12f, concrete, dark, roof, seats, fans);
        Stand(s, root, new Vector3(16f, 0, 0), 90f, 100f, 8f, concrete, dark, roof, seats, fans);
        // the fans, dressed as a match's crowd would be for these two kits
        var crowd = new GameObject(s, "Crowd", Tags.Scenery, root.Transform).AddComponent(new CrowdRenderer
        {
            Seats = fans.Seats.ToArray(), Facing = fans.Facing.ToArray(), Sides = new byte[fans.Seats.Count],
        });
        Football.Hud.Supporters.Dress(crowd, Color.FromBytes(200, 30, 40), Color.FromBytes(30, 70, 190), 12345);
        // Boards 1 m high round the pitch.
        Board(s, root, new Vector3(PitchLayout.FarTouchX - 4f, 0.5f, 0), -90f, 2 * hl + 8f, ads);
        // The added 8 m is 4 m at each end, equal to the boards' distance from the lines, so
        // neighbouring boards meet at the corners. The near touch line gets none, as the cameras
        // look in across it.
        Board(s, root, new Vector3(PitchLayout.CenterX, 0.5f, hl + 4f), 0f, PitchLayout.Width + 8f, ads);
        Board(s, root, new Vector3(PitchLayout.CenterX, 0.5f, -hl - 4f), 180f, PitchLayout.Width + 8f, ads);
    }

    /// <summary>A stand whose front faces the pitch: the stand's local +z points away from it.</summary>
    /// <summary>Where the fans of the look test's stands sit, and which way they look.</summary>
    sealed class SeatRows
    {
        /// <summary>
        /// Parallel lists: entry i of both describes the same fan, so they must grow together.
        /// </summary>
        public readonly List<Vector3> Seats = new(), Facing = new();
    }

    /// <summary>
    /// Parts are placed in the stand's own space and turned as one by yaw: 0 points its back to +z,
    /// 90 to +x, -90 to -x and 180 to -z. The depth is always 1.1 times the height, so every stand
    /// has the same seat slope of about 42 degrees. The random seed mixes length and yaw, which
    /// gives the four stands here different patterns of empty seats.
    /// </summary>
    static void Stand(Scene s, GameObject root, Vector3 at, float yaw, float length, float height, Material concrete, Material dark, Material roof, Material seats, SeatRows fans)
    {
        var st = new GameObject(s, "Stand", Tags.Scenery, root.Transform);
        st.Transform.LocalPosition = at;
        st.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad);
        float depth = height * 1.1f;
        Shape(s, "Front", ShapeKind.Box, new(0, 1.2f, 0), new(length, 2.4f, 0.6f), dark, st.Transform);
        Shape(s, "Back", ShapeKind.Box, new(0, height / 2 + 1.5f, depth), new(length, height + 3f, 0.8f), concrete, st.Transform);
        Shape(s, "End", ShapeKind.Box, new(-length / 2, height / 2 + 1.5f, depth / 2), new(0.8f, height + 3f, depth), concrete, st.Transform);
        Shape(s, "End", ShapeKind.Box, new(length / 2, height / 2 + 1.5f, depth / 2), new(0.8f, height + 3f, depth), concrete, st.Transform);
        Shape(s, "Roof", ShapeKind.Box, new(0, height + 3.2f, depth * 0.55f), new(length + 1.6f, 0.4f, depth * 1.1f + 1f), roof, st.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f));
        // The seating: one sloped plane rising from the front wall to the back wall.
        float rise = height, run = depth;
        float slope = MathF.Atan2(rise, run);
        float slant = MathF.Sqrt(rise * rise + run * run);
        // The plane is centred halfway between the top of the 2.4 m front wall and the back wall.
        // A negative turn about x lifts the +z end, so the seats rise away from the pitch; the
        // roof tilts the same way, only slightly.
        Shape(s, "Seats", ShapeKind.Plane, new(0, 2.4f + rise / 2, run / 2), new(length - 0.8f, 0, slant), seats, st.Transform,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        // a fan every 0.62 m along a row, a row every 0.8 m up the slope, a few seats empty
        var rng = new GameRandom((int)(length * 31f + yaw));
        var t = st.Transform;
        // The difference of two transformed points drops the stand's position and leaves only its
        // rotation, here applied to -z, toward the pitch. The stand must already be placed and
        // turned.
        var facing = Vector3.Normalize(t.TransformPoint(new Vector3(0, 0, -1)) - t.TransformPoint(Vector3.Zero));
        for (float along = 0.4f; along < slant - 0.3f; along += 0.8f)
            for (float x = -length / 2 + 1f; x < length / 2 - 1f; x += 0.62f)
            {
                // About one seat in ten stays empty. The test comes before the sideways jitter, so
                // an empty seat uses one draw and a taken one two.
                if (rng.Range(0f, 1f) < 0.1f) continue;
                float k = along / slant;
                // k is the fraction of the slope climbed, applied to both rise and run so that
                // fans stay on the plane, 2 cm above it. In the 14 m stand the slope is 20.8 m
                // long, so the first row, at 0.4 m, sits about 2.69 m high and 0.3 m back. Jitter
                // of 0.09 m leaves neighbours at least 0.44 m apart.
                fans.Seats.Add(t.TransformPoint(new Vector3(x + rng.Range(-0.09f, 0.09f), 2.4f + rise * k + 0.02f, run * k)));
                fans.Facing.Add(facing);
            }
    }

    static void Board(Scene s, GameObject root, Vector3 at, float yaw, float length, Material ads)
    {
        // The right-hand rotation applies first: the plane is tipped upright with its upper face
        // toward -z, then yaw turns that face to the pitch, with the same angles as the stands.
        // The plane's 1 m length becomes the board's height, so a centre at 0.5 puts its foot on
        // the ground.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        Shape(s, "Boards", ShapeKind.Plane, at, new(length, 0, 1f), ads, root.Transform, rot);
    }

    static Texture2D ballTexture;

    /// <summary>White ball with dark panels, as a latitude-longitude map.</summary>
    public static Texture2D BallTexture() => LazyInitializer.EnsureInitialized(ref ballTexture, MakeBallTexture);

    static Texture2D MakeBallTexture()
    {
        var t = new Texture2D(64, 32, "ball");
        t.Fill(new Color(0.97f, 0.97f, 0.97f));
        // Twelve dark patches: the poles and two rings of five.
        var centres = new List<Vector3> { Vector3.UnitY, -Vector3.UnitY };
        for (int i = 0; i < 5; i++)
        {
            // These are the corners of an icosahedron: rings at latitudes of plus and minus
            // atan(0.5), about 26.6 degrees, with the lower ring turned by half a step, 36
            // degrees. Neighbouring centres are thus evenly spaced, about 63.4 degrees apart.
            float a = i * MathF.Tau / 5, b = a + MathF.Tau / 10, e = MathF.Atan(0.5f);
            centres.Add(new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e)));
            centres.Add(new Vector3(MathF.Cos(b) * MathF.Cos(e), -MathF.Sin(e), MathF.Sin(b) * MathF.Cos(e)));
        }
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                // The half pixel samples the middle of each texel, with the north pole at the top
                // row.
                float lat = MathF.PI / 2 - (y + 0.5f) / 32 * MathF.PI, lon = (x + 0.5f) / 64 * MathF.Tau;
                var p = new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat));
                // Both vectors have unit length, so the dot product is the cosine of the angle
                // between them; 0.93 makes a patch of about 21.6 degrees radius, small enough that
                // neighbours never touch.
                foreach (var c in centres)
                    if (Vector3.Dot(p, c) > 0.93f) { t.SetPixel(x, y, Color.FromBytes(25, 25, 30)); break; }
            }
        return t;
    }

    static void Ball(Scene s, Vector3 at)
    {
        var go = new GameObject(s, "Ball", Tags.Ball);
        go.Transform.Position = at;
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0.2f);
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Sphere; r.Size = new Vector3(0.22f); r.MinPixels = MatchSceneBuilder.BallMinPixels;
        r.Material = new Material("Standard", Color.White) { MainTexture = BallTexture() };
        // The shadow is a separate plane tied to the ball's renderer through ShadowOf, so that
        // renderer has to exist first.
        var shadow = new GameObject(s, "BallShadow", "Untagged").AddComponent<ShapeRenderer>();
        shadow.Shape = ShapeKind.Plane; shadow.ShadowOf = r; shadow.CastShadow = false;
    }

    // ---- posed figures ----------------------------------------------------------------------------

    /// <summary>A generated footballer in the team's kit, held in a clip at a point (or playing it on).</summary>
    /// <summary>Two footballers close to the camera: one facing it (his face), one turned away (his number).</summary>
    static void BuildPlayer(Scene s)
    {
        var cam = new GameObject(s, "Main Camera", Tags.MainCamera);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 40f; c.Near = 0.1f;
        cam.Transform.Position = new Vector3(-5f, 1.62f, 17.3f);
        cam.Transform.LookAt(new Vector3(-5f, 1.45f, 21f));
        BuildPitch(s);
        BuildStands(s);
        // The camera stands on the -z side, 2.1 m from this figure. A heading of 180 turns him
        // toward it, while the other figure's 0 leaves his back to it.
        Figure(s, "Player_Team1", Tags.HomePlayers, KitTextures.Team("Greece"), 1, "7", new Vector3(-5.45f, 0, 19.4f), 180f, ClipNames.rest, 0.2f, true);
        Figure(s, "Player_Opponent", Tags.AwayPlayers, KitTextures.Team("Spain"), 5, "10", new Vector3(-4.5f, 0, 19.9f), 0f, ClipNames.rest, 0.6f, true);
    }

    /// <summary>
    /// A null kit leaves the figure in what it was created with. If there is no animation, or the
    /// clip does not start, the figure is still placed but its time and speed are left alone. Time
    /// is a fraction of the clip, and with play false a speed of 0 holds that pose.
    /// </summary>
    static void Figure(Scene s, string name, string tag, Texture2D kit, int look, string number, Vector3 at, float heading, string clip, float time, bool play)
    {
        var go = Characters.CreateFieldPlayer(s, name, tag, look, number);
        go.Transform.Position = at;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * EulerMath.Deg2Rad);
        var skinned = go.GetComponent<SkinnedRenderer>();
        if (kit != null) Characters.Wear(skinned, kit);
        var anim = go.GetComponent<Animation>();
        if (anim != null && anim.Play(clip))
        {
            var st = anim[clip];
            st.NormalizedTime = time;
            if (!play) st.Speed = 0f;
        }
    }

    // ---- a small HUD so the screen-space pass shows -------------------------------------------

    static void BuildHud(Scene s)
    {
        // The score, clock and power level below are fixed samples that nothing here updates.
        // Offsets step from an anchor given as a fraction of the parent, so their signs depend on
        // the corner: the scoreboard goes down from the top with y = -34, and the buttons go in
        // from the right with negative x.
        var canvas = new GameObject(s, "Canvas", Tags.Untagged);
        UiRect.Stretch(canvas, Vector2.Zero, Vector2.One);

        var board = new GameObject(s, "Scoreboard", Tags.Untagged, canvas.Transform);
        UiRect.At(board, new Vector2(0, 1), new Vector2(150, -34), new Vector2(270, 44));
        board.AddComponent<UiPanel>().Color = new Color(0.05f, 0.08f, 0.14f, 0.82f);
        // The score takes the left 72% of the board and the clock the rest; both calls must use
        // the same split or the texts overlap.
        Text(s, board, "HOME  1 - 0  AWAY", 20, Color.White, new Vector2(0.0f, 0), new Vector2(0.72f, 1), true);
        Text(s, board, "23:40", 20, new Color(1f, 0.85f, 0.2f), new Vector2(0.72f, 0), new Vector2(1, 1), true);

        var stick = new GameObject(s, "joystick", Tags.Joystick, canvas.Transform);
        UiRect.At(stick, Vector2.Zero, new Vector2(95, 95), new Vector2(120, 120));
        var knob = stick.AddComponent<UiPanel>();
        knob.Color = new Color(1, 1, 1, 0.25f); knob.CornerRadius = 1f; knob.Border = new Color(1, 1, 1, 0.7f);

        Button(s, canvas, "PASS", new Vector2(-190, 80), new Color(0.15f, 0.55f, 0.95f, 0.85f));
        Button(s, canvas, "SHOOT", new Vector2(-80, 110), new Color(0.9f, 0.25f, 0.2f, 0.85f));

        var power = new GameObject(s, "Power", Tags.Untagged, canvas.Transform);
        UiRect.At(power, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(180, 12));
        var img = power.AddComponent<UiImage>();
        img.Color = new Color(1f, 0.78f, 0.1f); img.Fill = FillMethod.Horizontal; img.FillAmount = 0.6f;
    }

    static void Text(Scene s, GameObject parent, string text, float size, Color c, Vector2 min, Vector2 max, bool bold)
    {
        var go = new GameObject(s, "Text", Tags.Untagged, parent.Transform);
        UiRect.Stretch(go, min, max);
        var t = go.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = c; t.Bold = bold;
    }

    static void Button(Scene s, GameObject canvas, string label, Vector2 offset, Color c)
    {
        var go = new GameObject(s, label, Tags.Untagged, canvas.Transform);
        UiRect.At(go, new Vector2(1, 0), offset, new Vector2(96, 96));
        var b = go.AddComponent<UiButton>();
        b.Label = label; b.Color = c; b.FontSize = 18;
    }

    // ---- the axes check ---------------------------------------------------------------------------

    /// <summary>A camera 10 m back from the origin at eye height, looking along +z over a plain green ground.</summary>
    static void CameraAlongZ(Scene s)
    {
        var cam = new GameObject(s, "Main Camera", Tags.MainCamera);
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 1.5f, -10f);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        Shape(s, "Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(60, 0, 60), Mat(GrassA));
    }

    static void BuildAxes(Scene s)
    {
        CameraAlongZ(s);
        // The two boxes match in size, height and distance from the middle, so colour alone tells
        // the sides apart and a mirrored view shows as red and blue swapped.
        Shape(s, "PlusX", ShapeKind.Box, new Vector3(3f, 1.5f, 0), new Vector3(1.5f, 1.5f, 1.5f), Mat(new Color(0.95f, 0.1f, 0.1f)));
        Shape(s, "MinusX", ShapeKind.Box, new Vector3(-3f, 1.5f, 0), new Vector3(1.5f, 1.5f, 1.5f), Mat(new Color(0.1f, 0.2f, 0.95f)));
        BuildControlSamples(s);
    }

    static void BuildMarker(Scene s)
    {
        CameraAlongZ(s);
        var magenta = new Color(1f, 0f, 1f);
        // The wall covers x from -4 to 4 and y from 0 to 4, and the camera is at z = -10. Sight
        // lines to the box behind it cross the wall within about 1.6 m of the middle, so no part
        // of the box can show round the edge.
        Shape(s, "Wall", ShapeKind.Box, new Vector3(0, 2f, 0), new Vector3(8f, 4f, 0.5f), Mat(new Color(0.5f, 0.5f, 0.5f)));
        Shape(s, "HiddenBox", ShapeKind.Box, new Vector3(-1.5f, 1.5f, 3f), new Vector3(1f, 1f, 1f), Mat(magenta));
        var marker = new GameObject(s, "Marker", "Untagged");
        // Same depth as the hidden box but on the other side of the middle, so the position of a
        // magenta patch tells which of the two is being drawn.
        marker.Transform.Position = new Vector3(1.5f, 1.2f, 3f);
        var r = marker.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Plane; r.Size = new Vector3(1f, 1f, 0); r.Overlay = true; r.CastShadow = false;
        r.Material = new Material("Unlit", magenta);
    }

    /// <summary>One of each screen-space control along the top, to look at how each is drawn.</summary>
    static void BuildControlSamples(Scene s)
    {
        var canvas = new GameObject(s, "Canvas", Tags.Untagged);
        UiRect.Stretch(canvas, Vector2.Zero, Vector2.One);
        // Places a control at a distance x from the left edge, 40 below the top. The x values are
        // set by hand to suit the widths, so widening one control means moving its neighbours.
        GameObject Item(string name, float x, float w, float h)
        {
            var go = new GameObject(s, name, Tags.Untagged, canvas.Transform);
            UiRect.At(go, new Vector2(0, 1), new Vector2(x, -40), new Vector2(w, h));
            return go;
        }
        var slider = Item("Slider", 90, 140, 24).AddComponent<UiSlider>();
        slider.Color = Color.White; slider.Value = 0.65f;
        var toggle = Item("Toggle", 250, 110, 28).AddComponent<UiToggle>();
        // Switches the toggle on without raising its change notification, as this is set-up and
        // not a user's choice.
        toggle.Color = Color.White; toggle.Label = "Sound"; toggle.SetWithoutNotify(true);
        var pie = Item("Pie", 350, 44, 44).AddComponent<UiImage>();
        pie.Color = new Color(1f, 0.8f, 0.1f); pie.Fill = FillMethod.Radial; pie.FillAmount = 0.7f;
        var bar = Item("Bar", 400, 20, 44).AddComponent<UiImage>();
        bar.Color = new Color(0.2f, 0.9f, 0.3f); bar.Fill = FillMethod.Vertical; bar.FillAmount = 0.4f;
        var off = Item("Disabled", 480, 100, 40).AddComponent<UiButton>();
        off.Label = "Locked"; off.Color = new Color(0.2f, 0.5f, 0.9f); off.Interactable = false;
        var text = Item("Text", 640, 180, 40).AddComponent<UiText>();
        text.Text = "Left text"; text.Align = TextAlign.Left; text.FontSize = 22;
    }
}
