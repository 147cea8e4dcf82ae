/*
 * Turns a touch on the left half of the screen into a steering vector. Creation lays a stick out
 * for the screen and gathers the scene's sticks into a list shared through the engine; the frame
 * step does nothing until that has succeeded. Each frame then follows a changed screen size,
 * latches or releases a finger, derives the position from the knob or the finger's travel, lets
 * keyboard or gamepad fill in while no finger holds the stick, and applies the dead zone last.
 * Through the shared list, a stick that takes a finger releases any other stick holding it.
 */
using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Hud;

/// <summary>The range allowed for the knob's bottom-left corner.</summary>
public sealed class Boundary
{
    public Vector2 min = Vector2.Zero;
    public Vector2 max = Vector2.Zero;
}

/// <summary>
/// The virtual joystick on the left half of the screen: a knob dragged by a finger (or a touch pad measuring the
/// finger's travel). Its output steers the active player. With no finger on it, the keyboard's arrows / WASD and a
/// gamepad's stick stand in for it.
/// </summary>
public partial class OnScreenStick : Component, IStick
{
    public bool touchPad;
    public bool fadeGUI;
    public Vector2 deadZone = Vector2.Zero;
    public bool normalize;
    public Rect touchZone;
    public int lastFingerId = -1;
    public Vector2 fingerDownPos;
    public GuiTexture gui;
    public Rect defaultRect;
    public Boundary guiBoundary = new();
    public Vector2 guiTouchOffset;
    public Vector2 guiCenter;
    public Vector2 position { get; private set; }
    public const string joysticksTag = Tags.Joystick;
    // The joysticks of the engine's match scene, collected by the first one created.
    sealed class Found { public List<OnScreenStick> List; public bool Enumerated; }
    static Found Joysticks => Engine.Current.State<Found>();
    public static List<OnScreenStick> joysticks { get => Joysticks.List; set => Joysticks.List = value; }
    public static bool enumeratedJoysticks { get => Joysticks.Enumerated; set => Joysticks.Enumerated = value; }
    /// <summary>Keyboard and gamepad steer when no finger holds the joystick (the desktop's stand-in).</summary>
    public bool useDesktopStick = true;

    public bool isFingerDown => lastFingerId != -1;
    /// <summary>
    /// Assigning an id never latches it: it releases this stick if that finger holds it, and
    /// otherwise does nothing.
    /// </summary>
    public int latchedFinger { set { if (lastFingerId == value) Restart(); } }

    /// <summary>
    /// True once Created has got through the texture check, the collecting and the layout; until
    /// then FrameStep returns at once, so it can use gui unchecked.
    /// </summary>
    bool ready;

    protected internal override void Created()
    {
        // A new match scene collects its own joysticks; the list of a scene that is gone is no use.
        if (joysticks != null && joysticks.Count > 0 && (joysticks[0] == null || joysticks[0].GameObject == null
            || joysticks[0].GameObject.Scene != GameObject.Scene || joysticks[0].GameObject.IsDestroyed))
            enumeratedJoysticks = false;

        gui = GetComponent<GuiTexture>();
        // Kept before ResizeGUI and Place overwrite the inset and zero the transform's x and y,
        // because a later screen size is laid out from these values.
        if (gui != null) { authoredRect = gui.PixelInset; authoredPosition = Transform.Position; }
        ResizeGUI();
        if (gui == null || gui.Texture == null)
        {
            Log.Error("Joystick object requires a valid texture!");
            GameObject.SetActive(false);
            return;
        }
        if (!enumeratedJoysticks)
        {
            try
            {
                var found = GameObject.Scene.FindAllWithTag(joysticksTag);
                var list = new List<OnScreenStick>(found.Count);
                foreach (var go in found)
                {
                    var js = go.GetComponent<OnScreenStick>();
                    // One tagged object without the component drops the whole list: nothing is
                    // stored, enumeratedJoysticks stays false and this stick stays unready.
                    if (js == null) throw new InvalidOperationException("Found a joystick object without a Joystick_Script component: " + go.Name);
                    list.Add(js);
                }
                joysticks = list;
                enumeratedJoysticks = true;
            }
            catch (Exception e)
            {
                Log.Error("Error collecting Joystick objects: " + e.Message);
                return;
            }
        }

        Place(gui.PixelInset, Transform.Position);
        ready = true;
    }

    Rect authoredRect;
    Vector3 authoredPosition;
    int placedWidth, placedHeight;

    void Place(Rect r, Vector3 p)
    {
        int w = Screen.Width, h = Screen.Height;
        placedWidth = w; placedHeight = h;
        // The transform's x and y are shares of the screen added to the inset: an inset x of 20
        // with 0.1 on a 1000 wide screen gives 120. They are then zeroed, since the rectangle now
        // holds them.
        defaultRect = new Rect(r.X + p.X * w, r.Y + p.Y * h, r.Width, r.Height);
        Transform.Position = new Vector3(0, 0, p.Z);
        gui.PixelInset = defaultRect;

        if (touchPad) touchZone = defaultRect;
        else
        {
            guiTouchOffset = new Vector2(defaultRect.Width * 0.5f, defaultRect.Height * 0.5f);
            guiCenter = new Vector2(defaultRect.X, defaultRect.Y) + guiTouchOffset;
            // The knob's corner may move half its size each way: a rectangle at 100, 100 of 80 by
            // 80 gives an offset of 40, a centre of 140 and limits of 60 and 140.
            guiBoundary.min = new Vector2(defaultRect.X, defaultRect.Y) - guiTouchOffset;
            guiBoundary.max = new Vector2(defaultRect.X, defaultRect.Y) + guiTouchOffset;
        }
    }

    /// <summary>A resized window (or fullscreen) lays the joystick out again from its authored rectangle.</summary>
    void FollowScreenSize()
    {
        if (Screen.Width == placedWidth && Screen.Height == placedHeight) return;
        // ResizeGUI works on the current inset, so the authored one goes back first, or each
        // resize would start from the last result. Restart follows Place because it puts the knob
        // at the new defaultRect.
        gui.PixelInset = authoredRect;
        ResizeGUI();
        Place(gui.PixelInset, authoredPosition);
        Restart();
    }

    public void ResizeGUI()
    {
        if (gui == null) return;
        int w = Screen.Width, h = Screen.Height;
        var r = FitToScreen.Resize(gui.PixelInset, w, h);
        if (w == 1136) r.Y = 64;
        gui.PixelInset = r;
    }

    public void Enable() => Enabled = true;
    public void Disable() => Enabled = false;

    public void Restart()
    {
        if (gui != null)
        {
            gui.PixelInset = defaultRect;
            if (touchPad && fadeGUI) gui.Color = gui.Color.WithAlpha(0.025f);
        }
        lastFingerId = -1;
        position = Vector2.Zero;
        fingerDownPos = Vector2.Zero;
    }

    protected internal override void FrameStep()
    {
        if (!ready) return;
        FollowScreenSize();
        int half = Screen.Width / 2;
        int n = Input.TouchCount;
        int kept = 0;
        for (int i = 0; i < n; i++) if (Input.GetTouch(i).Position.X < half) kept++;

        if (kept == 0) Restart();
        else
        {
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                if (!(t.Position.X < half)) continue;
                bool mayLatch = touchPad ? touchZone.Contains(t.Position) : gui.HitTest(t.Position);
                // A finger not yet holding this stick takes it over, even from another finger.
                if (mayLatch && lastFingerId != t.FingerId)
                {
                    if (touchPad)
                    {
                        if (fadeGUI) gui.Color = gui.Color.WithAlpha(0.15f);
                        fingerDownPos = t.Position;
                    }
                    lastFingerId = t.FingerId;
                    if (joysticks != null)
                        for (int j = 0; j < joysticks.Count; j++)
                        {
                            var other = joysticks[j];
                            if (other != null && other != this && other.GameObject != null && !other.GameObject.IsDestroyed && other.lastFingerId == t.FingerId)
                                other.Restart();
                        }
                }
                if (lastFingerId == t.FingerId)
                {
                    // Travel counts from where the finger was latched, with half the zone as full
                    // deflection: in a zone 200 wide, 50 pixels right gives 0.5, and 100 or more
                    // gives 1.
                    if (touchPad)
                        position = new Vector2(
                            Math.Clamp((t.Position.X - fingerDownPos.X) / (touchZone.Width * 0.5f), -1f, 1f),
                            Math.Clamp((t.Position.Y - fingerDownPos.Y) / (touchZone.Height * 0.5f), -1f, 1f));
                    else
                    {
                        var r = gui.PixelInset;
                        gui.PixelInset = new Rect(
                            Math.Clamp(t.Position.X - guiTouchOffset.X, guiBoundary.min.X, guiBoundary.max.X),
                            Math.Clamp(t.Position.Y - guiTouchOffset.Y, guiBoundary.min.Y, guiBoundary.max.Y),
                            r.Width, r.Height);
                    }
                    if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled) Restart();
                }
            }
        }

        if (!touchPad)
        {
            // Reads the knob's place back as -1 to 1: with its corner at 140, an offset of 40 and
            // a centre of 140, (140 + 40 - 140) / 40 is 1. After a Restart the knob is at rest and
            // this gives 0.
            var r = gui.PixelInset;
            position = new Vector2(
                guiTouchOffset.X != 0 ? (r.X + guiTouchOffset.X - guiCenter.X) / guiTouchOffset.X : 0,
                guiTouchOffset.Y != 0 ? (r.Y + guiTouchOffset.Y - guiCenter.Y) / guiTouchOffset.Y : 0);
        }

        // Comes after the knob's reading, which would overwrite it, and before the dead zone,
        // which so applies to keys and gamepad too.
        if (useDesktopStick && lastFingerId == -1)
        {
            var s = Input.Stick;
            if (s != Vector2.Zero) position = s;
        }

        position = ApplyDeadZone(position, deadZone, normalize);
    }

    /// <summary>Each axis below its dead zone is 0; outside it, with normalise, it is stretched back to the full range.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, Vector2 dead, bool normalize)
    {
        float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y);
        float x = v.X, y = v.Y;
        // With a dead zone of 0.2 and normalise, 0.6 becomes (0.6 - 0.2) / (1 - 0.2) = 0.5, and 1
        // stays 1. The division needs a dead zone below 1.
        if (ax < dead.X) x = 0;
        else if (normalize) x = MathF.Sign(x) * (ax - dead.X) / (1 - dead.X);
        if (ay < dead.Y) y = 0;
        else if (normalize) y = MathF.Sign(y) * (ay - dead.Y) / (1 - dead.Y);
        return new Vector2(x, y);
    }
}
