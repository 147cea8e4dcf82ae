using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

// The joystick and the two action buttons, the marker's component, and the players' and ball's scene values
// that the actors part leaves open (goal targets, bar textures, kick and skid sounds, the new half's ball holder).
public sealed partial class MatchSceneBuilder
{
    public GameObject JoystickObject, ShootButton, PassButton;
    public Transform HomeGoalTarget, AwayGoalTarget;

    partial void BuildControls()
    {
        var ball = BallObject?.GetComponent<Ball>();
        (JoystickObject, ShootButton, PassButton) = AddControls(Scene);
        BuildGoalTargets();

        var marker = Scene.FindWithTag(Tags.PlayerSelected);
        if (marker != null && marker.GetComponent<RotateSelector>() == null) marker.AddComponent<RotateSelector>();

        if (ball != null && ball.OpennetOwner == null) ball.OpennetOwner = Core != null && Core.Owner != null ? Core.Owner : HomePlayers.Count > 0 ? HomePlayers[0] : null;
        foreach (var go in HomePlayers) WirePlayer(go, AwayGoalTarget);
        foreach (var go in AwayPlayers) WirePlayer(go, HomeGoalTarget);
    }

    void BuildGoalTargets()
    {
        // Their local z points out of the goal toward the pitch: the carrier measures how far in front of the goal it is.
        var home = new GameObject(Scene, "GoalTarget_Home", Tags.Untagged);
        home.Transform.Position = PitchLayout.HomeGoalCentre + new Vector3(0, 0.5f, 0);
        home.Transform.Rotation = Quaternion.Identity;
        var away = new GameObject(Scene, "GoalTarget_Away", Tags.Untagged);
        away.Transform.Position = PitchLayout.AwayGoalCentre + new Vector3(0, 0.5f, 0);
        away.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
        HomeGoalTarget = home.Transform; AwayGoalTarget = away.Transform;
    }

    /// <summary>
    /// The zone radius of this pitch: inside it a player closes on the ball, beyond it he holds the rim of his zone.
    /// The default 20 is half the pitch's width, which draws every team-mate to the ball; 10 keeps the side's shape.
    /// </summary>
    public const float ZoneRadius = 10f;

    static void WirePlayer(GameObject go, Transform goal)
    {
        var p = go.GetComponent<Player>();
        if (p == null) return;
        p.maxDistanceFromPosition = ZoneRadius;
        p.goalPosition ??= goal;
        p.barTexture ??= BarTexture(new Color(1f, 0.8f, 0.1f));
        p.barStaminaTexture ??= BarTexture(Color.White);
        p.skid ??= Sounds.Get("skid");
        p.pass_sound ??= Sounds.Get("kick");
    }

    /// <summary>
    /// Adds the joystick (bottom left) and the shoot and pass buttons (bottom right); they play the match context's ball.
    /// Rectangles are authored for 800 x 600 and rescaled to the screen at start.
    /// </summary>
    public static (GameObject joystick, GameObject shoot, GameObject pass) AddControls(Scene scene)
    {
        var js = new GameObject(scene, "Joystick", Joystick_Script.joysticksTag);
        js.Transform.Position = new Vector3(0, 0, 0);
        var jg = js.AddComponent<GuiTexture>();
        jg.Texture = DiscTexture("joystick", new Color(1f, 1f, 1f, 0.55f), new Color(0.2f, 0.2f, 0.25f, 0.45f), Glyph.Knob);
        jg.PixelInset = new Rect(60, 60, 110, 110);
        js.AddComponent<Joystick_Script>();

        var shoot = Button(scene, "ShootButton", new Rect(670, 40, 95, 95), new Color(0.9f, 0.25f, 0.2f, 0.75f), Glyph.Ball);
        var s = shoot.AddComponent<Shoot>();
        s.myGUITexture = shoot.GetComponent<GuiTexture>();

        var pass = Button(scene, "PassButton", new Rect(560, 30, 85, 85), new Color(0.2f, 0.55f, 0.95f, 0.75f), Glyph.Arrow);
        var p = pass.AddComponent<Pass>();
        p.myGUITexture = pass.GetComponent<GuiTexture>();
        return (js, shoot, pass);
    }

    static GameObject Button(Scene scene, string name, Rect authored, Color colour, Glyph glyph)
    {
        var go = new GameObject(scene, name, Tags.Untagged);
        var g = go.AddComponent<GuiTexture>();
        g.Texture = DiscTexture(name, colour, new Color(1f, 1f, 1f, 0.8f), glyph);
        g.PixelInset = authored;
        return go;
    }

    enum Glyph { Knob, Ball, Arrow }

    /// <summary>A disc with a rim and a white sign: a ball to shoot, an arrow to pass, a grip for the knob.</summary>
    static Texture2D DiscTexture(string name, Color fill, Color rim, Glyph glyph)
    {
        const int n = 96;
        var t = new Texture2D(n, n, name);
        var ink = new Color(1f, 1f, 1f, 0.95f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // dy grows upward on screen (texture rows run top-down).
                float dx = (x + 0.5f) / (n / 2f) - 1, dy = 1 - (y + 0.5f) / (n / 2f), r = MathF.Sqrt(dx * dx + dy * dy);
                var c = r > 1f ? Color.Clear : r > 0.88f ? rim : fill;
                if (r <= 0.88f && InGlyph(glyph, dx, dy, r)) c = ink;
                t.SetPixel(x, y, c);
            }
        return t;
    }

    static bool InGlyph(Glyph g, float dx, float dy, float r)
    {
        switch (g)
        {
            case Glyph.Ball:
                if (r > 0.36f && r < 0.44f) return true;                       // the ball's outline
                return MathF.Abs(dx) + MathF.Abs(dy) * 0.9f < 0.14f;           // its centre patch
            case Glyph.Arrow:
                if (dx > -0.45f && dx < 0.1f && MathF.Abs(dy) < 0.07f) return true; // shaft
                return dx >= 0.05f && dx < 0.45f && MathF.Abs(dy) < (0.45f - dx) * 0.9f; // head
            default:
                return r > 0.5f && r < 0.56f;
        }
    }

    static readonly Dictionary<Color, Texture2D> bars = new();

    static Texture2D BarTexture(Color c)
    {
        lock (bars)
        {
            if (bars.TryGetValue(c, out var t)) return t;
            t = new Texture2D(4, 4, "bar");
            t.Fill(c);
            bars[c] = t;
            return t;
        }
    }
}
