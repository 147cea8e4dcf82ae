using System.Numerics;
using Football.Platform;

namespace Football;

// The joystick and the two action buttons, the marker's component, and the players' and ball's scene values
// that the actors part leaves open (goal targets, bar textures, kick and skid sounds, the new half's ball holder).
public sealed partial class MatchSceneBuilder
{
    public GameObject JoystickObject, ShootButton, PassButton;
    public Transform HomeGoalTarget, AwayGoalTarget;

    partial void BuildControls()
    {
        var ball = BallObject?.GetComponent<Ball>();
        (JoystickObject, ShootButton, PassButton) = AddControls(Scene, ball);
        BuildGoalTargets();

        var marker = Scene.FindWithTag("PlayerSelected");
        if (marker != null && marker.GetComponent<RotateSelector>() == null) marker.AddComponent<RotateSelector>();

        if (ball != null && ball.OpennetOwner == null) ball.OpennetOwner = Core != null && Core.Owner != null ? Core.Owner : HomePlayers.Count > 0 ? HomePlayers[0] : null;
        foreach (var go in HomePlayers) WirePlayer(go, AwayGoalTarget);
        foreach (var go in AwayPlayers) WirePlayer(go, HomeGoalTarget);
    }

    void BuildGoalTargets()
    {
        // Their local z points out of the goal toward the pitch: the carrier measures how far in front of the goal it is.
        var home = new GameObject(Scene, "GoalTarget_Home", "Untagged");
        home.Transform.Position = PitchLayout.HomeGoalCentre + new Vector3(0, 0.5f, 0);
        home.Transform.Rotation = Quaternion.Identity;
        var away = new GameObject(Scene, "GoalTarget_Away", "Untagged");
        away.Transform.Position = PitchLayout.AwayGoalCentre + new Vector3(0, 0.5f, 0);
        away.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
        HomeGoalTarget = home.Transform; AwayGoalTarget = away.Transform;
    }

    static void WirePlayer(GameObject go, Transform goal)
    {
        var p = go.GetComponent<Player>();
        if (p == null) return;
        p.goalPosition ??= goal;
        p.barTexture ??= BarTexture(new Color(1f, 0.8f, 0.1f));
        p.barStaminaTexture ??= BarTexture(Color.White);
        p.skid ??= Sounds.Get("skid");
        p.pass_sound ??= Sounds.Get("kick");
    }

    /// <summary>
    /// Adds the joystick (bottom left), the shoot and pass buttons (bottom right) and wires them to the ball.
    /// Rectangles are authored for 800 x 600 and rescaled to the screen at start.
    /// </summary>
    public static (GameObject joystick, GameObject shoot, GameObject pass) AddControls(Scene scene, Ball ball)
    {
        var js = new GameObject(scene, "Joystick", Joystick_Script.joysticksTag);
        js.Transform.Position = new Vector3(0, 0, 0);
        var jg = js.AddComponent<GuiTexture>();
        jg.Texture = DiscTexture("joystick", new Color(1f, 1f, 1f, 0.55f), new Color(0.2f, 0.2f, 0.25f, 0.45f));
        jg.PixelInset = new Rect(60, 60, 110, 110);
        js.AddComponent<Joystick_Script>();

        var shoot = Button(scene, "ShootButton", new Rect(670, 40, 95, 95), new Color(0.9f, 0.25f, 0.2f, 0.75f));
        var s = shoot.AddComponent<Shoot>();
        s.Ball = ball; s.myGUITexture = shoot.GetComponent<GuiTexture>();

        var pass = Button(scene, "PassButton", new Rect(560, 30, 85, 85), new Color(0.2f, 0.55f, 0.95f, 0.75f));
        var p = pass.AddComponent<Pass>();
        p.Ball = ball; p.myGUITexture = pass.GetComponent<GuiTexture>();
        return (js, shoot, pass);
    }

    static GameObject Button(Scene scene, string name, Rect authored, Color colour)
    {
        var go = new GameObject(scene, name, "Untagged");
        var g = go.AddComponent<GuiTexture>();
        g.Texture = DiscTexture(name, colour, new Color(1f, 1f, 1f, 0.8f));
        g.PixelInset = authored;
        return go;
    }

    static Texture2D DiscTexture(string name, Color fill, Color rim)
    {
        const int n = 64;
        var t = new Texture2D(n, n, name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / (n / 2f) - 1, dy = (y + 0.5f) / (n / 2f) - 1, r = MathF.Sqrt(dx * dx + dy * dy);
                t.SetPixel(x, y, r > 1f ? Color.Clear : r > 0.86f ? rim : fill);
            }
        return t;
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
