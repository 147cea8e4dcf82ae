using System.Numerics;
using Football.Content;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// Builds the menu scenes, "MainMenu" and "SelectTeams": a 3D backdrop (players on podiums under stadium light)
/// with the screen-space menus over it, in the match screen's colours and panel style. Sizes are authoring
/// pixels (800 x 600), hung from the screen's edges or centre.
/// </summary>
public sealed partial class MenuSceneBuilder : UiMaker
{
    public GameObject Canvas;
    public GameObject CameraObject;

    MenuSceneBuilder(Scene scene) : base(scene) { }

    public static void BuildMainMenu(Scene scene) => new MenuSceneBuilder(scene).MainMenu();
    public static void BuildSelectTeams(Scene scene) => new MenuSceneBuilder(scene).SelectTeams();

    // The match screen's palette.
    internal static readonly Color PanelColor = new(0.05f, 0.08f, 0.15f, 1f);
    internal static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    internal static readonly Color GoodColor = new(0.13f, 0.58f, 0.3f);
    internal static readonly Color PlainColor = new(0.22f, 0.32f, 0.5f);
    internal static readonly Color LeaveColor = new(0.72f, 0.2f, 0.18f);
    internal static readonly Color Gold = new(1f, 0.82f, 0.2f);
    internal static readonly Color SoftText = new(0.8f, 0.86f, 0.95f);
    internal static readonly Color OffColor = new(0.35f, 0.38f, 0.45f);

    // ---- shared pieces ----------------------------------------------------------------------------------

    void MakeCanvas()
    {
        Canvas = new GameObject(Scene, "Canvas");
        UiRect.Stretch(Canvas, Vector2.Zero, Vector2.One);
    }

    /// <summary>The music and click players; a scene entered with live ones finds these removing themselves.</summary>
    void SoundPlayers()
    {
        var music = new GameObject(Scene, "GameSounds", Tags.GameSounds);
        music.AddComponent(new AudioSource { Clip = Sounds.Get("music"), Loop = true, Music = true, Volume = GameSounds.MenuVolume });
        music.AddComponent<GameSounds>();
        var click = new GameObject(Scene, "EffectSound", Tags.EffectSound);
        click.AddComponent(new AudioSource { Clip = Sounds.Get("click"), Bus = AudioBus.Ui });
        click.AddComponent<EfeectSound>();
    }

    /// <summary>Evening stadium light, a pitch under the podiums and stands behind, seen by a camera at eye height.</summary>
    void Backdrop(Vector3 cameraAt, Vector3 lookAt, float fov)
    {
        var l = Scene.Lighting;
        l.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        l.SunColor = new Color(1f, 0.95f, 0.88f);
        l.Ambient = new Color(0.38f, 0.42f, 0.52f);
        l.Sky = new Color(0.06f, 0.09f, 0.2f);
        l.Fog = new Color(0.08f, 0.1f, 0.2f);
        l.FogDensity = 0.012f;

        CameraObject = new GameObject(Scene, "MainCamera", Tags.MainCamera);
        var cam = CameraObject.AddComponent<Camera>();
        cam.FieldOfView = fov; cam.Near = 0.3f; cam.Far = 300f;
        cam.Background = new Color(0.05f, 0.07f, 0.16f);
        CameraObject.Transform.Position = cameraAt;
        CameraObject.Transform.LookAt(lookAt, Vector3.UnitY);

        var grass = new Material("Standard", new Color(0.55f, 0.75f, 0.5f)) { MainTexture = GameTextures.Grass };
        grass.SetFloat("_Tiling", 6f);
        Shape("Pitch", ShapeKind.Plane, new Vector3(0, 0, 14), new Vector3(90, 0, 70), grass, Tags.Scenary);
        // Centre circle and halfway line behind the podiums.
        var lines = new GameObject(Scene, "Lines", Tags.Scenary);
        var circle = lines.AddComponent<LineRenderer>();
        var pts = new Vector3[48];
        for (int i = 0; i < pts.Length; i++) { float a = MathF.Tau * i / pts.Length; pts[i] = new Vector3(MathF.Cos(a) * 7f, 0.02f, 9f + MathF.Sin(a) * 7f); }
        circle.Points = pts; circle.Loop = true; circle.Width = 0.14f; circle.Color = new Color(0.95f, 0.97f, 0.95f, 0.9f);
        var half = new GameObject(Scene, "HalfwayLine", Tags.Scenary).AddComponent<LineRenderer>();
        half.Points = new[] { new Vector3(-40, 0.02f, 9), new Vector3(40, 0.02f, 9) }; half.Width = 0.14f; half.Color = circle.Color;

        // Stands: a tier of seats with the crowd on it, a roof edge and floodlight heads.
        var tilt = EulerMath.FromEuler(-55f, 0, 0);
        var tierAt = new Vector3(0, 6.5f, 34f);
        Shape("Tier", ShapeKind.Plane, tierAt, new Vector3(110, 0, 16), new Material("Standard", new Color(0.2f, 0.22f, 0.3f)), Tags.Scenary, tilt);
        var crowd = new List<Vector3>();
        var rng = new Random(11);
        for (float z = -7.6f; z < 7.8f; z += 0.8f)
            for (float x = -54.5f; x < 54.5f; x += 0.62f)
                if (rng.NextSingle() < 0.9f) crowd.Add(tierAt + Vector3.Transform(new Vector3(x + (rng.NextSingle() - 0.5f) * 0.2f, 0, z), tilt));
        var fans = new GameObject(Scene, "Crowd", Tags.Scenary);
        fans.AddComponent(new CrowdRenderer
        {
            Seats = crowd.ToArray(), Facing = Enumerable.Repeat(-Vector3.UnitZ, crowd.Count).ToArray(),
            Sides = new byte[crowd.Count], Shirts = new Color[crowd.Count],
        });
        fans.AddComponent<Football.Hud.Supporters>();
        Shape("StandFront", ShapeKind.Box, new Vector3(0, 0.6f, 29.2f), new Vector3(110, 1.2f, 0.4f), new Material("Standard", new Color(0.12f, 0.2f, 0.45f)), Tags.Scenary);
        Shape("Roof", ShapeKind.Box, new Vector3(0, 13.5f, 40f), new Vector3(112, 0.6f, 9f), new Material("Standard", new Color(0.18f, 0.2f, 0.26f)), Tags.Scenary);
        var lamp = new Material("Unlit", new Color(1f, 0.98f, 0.85f));
        for (int i = -2; i <= 2; i++)
            Shape("Floodlight" + i, ShapeKind.Box, new Vector3(i * 20f, 14.4f, 36f), new Vector3(5f, 1.2f, 0.4f), lamp, Tags.Scenary);
    }

    /// <summary>A round podium with a gold rim; its top is at <paramref name="height"/>.</summary>
    void Podium(string name, Vector3 at, float height = 0.3f, float diameter = 1.9f)
    {
        Shape(name, ShapeKind.Cylinder, at + new Vector3(0, height / 2, 0), new Vector3(diameter, height, diameter), new Material("Standard", new Color(0.16f, 0.19f, 0.26f)), Tags.Scenary);
        Shape(name + "Rim", ShapeKind.Cylinder, at + new Vector3(0, height + 0.01f, 0), new Vector3(diameter + 0.04f, 0.03f, diameter + 0.04f), new Material("Standard", Gold), Tags.Scenary);
        Shape(name + "Top", ShapeKind.Cylinder, at + new Vector3(0, height + 0.02f, 0), new Vector3(diameter - 0.12f, 0.03f, diameter - 0.12f), new Material("Standard", new Color(0.24f, 0.28f, 0.38f)), Tags.Scenary);
    }

    GameObject Shape(string name, ShapeKind kind, Vector3 at, Vector3 size, Material m, string tag = "Untagged", Quaternion? rotation = null)
    {
        var go = new GameObject(Scene, name, tag);
        go.Transform.Position = at;
        if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = kind; r.Size = size; r.Material = m;
        return go;
    }

    /// <summary>A small texture of one colour, so a material tinted white keeps its tone.</summary>
    static Texture2D Swatch(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        return t;
    }

    // ---- user-interface makers ------------------------------------------------------------------------

    /// <summary>A full-screen cover that also takes the touches, so nothing under it can be pressed.</summary>
    GameObject Veil(string name, GameObject parent, int layer, Color color)
    {
        var go = Full(name, parent, layer);
        var p = go.AddComponent<UiPanel>();
        p.Color = color; p.CornerRadius = 0f;
        Blocker(go);
        return go;
    }

    void Blocker(GameObject cover)
    {
        var b = Full(cover.Name + "Blocker", cover);
        var button = b.AddComponent<UiButton>();
        button.Color = Color.Clear; button.Focusable = false;
    }

    /// <summary>A vertical gradient, for the full-screen loading backgrounds.</summary>
    static Texture2D Gradient(Color top, Color bottom)
    {
        var t = new Texture2D(4, 64, "menu gradient");
        for (int y = 0; y < 64; y++)
        {
            var c = Color.Lerp(top, bottom, y / 63f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        return t;
    }
}
