using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The on-screen joystick and buttons show only while the mouse or a finger is used for play: after
/// <see cref="KeyboardSeconds"/> of keys or pad with no pointer, they go; the next mouse move or touch brings them back.
/// </summary>
public partial class TouchControls : Component
{
    public List<GuiTexture> graphics = new();
    public const float KeyboardSeconds = 2f;
    double keysSince = double.NaN;
    public bool Shown { get; private set; } = true;

    protected internal override void FrameStep()
    {
        var e = Engine.Current;
        var input = e.Input;
        double now = e.Clock.UnscaledTime;
        if (input.PointerActive) { keysSince = double.NaN; Show(true); return; }
        if (input.AnyKeyHeld && double.IsNaN(keysSince)) keysSince = now;
        if (!double.IsNaN(keysSince) && now - keysSince >= KeyboardSeconds) Show(false);
    }

    void Show(bool on)
    {
        if (Shown == on) return;
        Shown = on;
        foreach (var g in graphics) if (g != null) g.Enabled = on;
    }
}

/// <summary>
/// The card that says which keys and pad buttons play: shown at the first kick-off of a run for
/// <see cref="Seconds"/> (or until the match is paused) and again inside the pause panel.
/// </summary>
public partial class ControlsCard : Component
{
    public GameObject Card;
    public const float Seconds = 8f;
    public const string SessionMark = "controls card shown";
    double until;

    /// <summary>Action, keyboard, pad: the rows of the card, the actions as the controls table has them.</summary>
    /// <summary>The card's rows; with the keyboard shared by two people, each key shows as "left half / right half".</summary>
    public static (string Action, string Keys, string Pad)[] Rows(ControlMap map, bool halves = false)
    {
        var actions = DeviceBindings.Actions;
        var rows = new (string, string, string)[actions.Length + 2];
        rows[0] = ("Move", halves ? "WASD / Arrows" : "Arrows / WASD", "Left stick");
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            string keys = halves ? Short(map.KeyboardLeft[a]) + " / " + Short(map.KeyboardRight[a]) : KeyNames.Of(map.Keyboard[a]);
            rows[i + 1] = (KeyNames.Of(a), keys, KeyNames.Of(map.Pad[a]));
        }
        rows[^1] = ("Pause", halves ? "Esc" : "Esc / P", "Start");
        return rows;
    }

    // Two keys share the card's column: the shifts go by their side's letter.
    static string Short(Key k) => k switch { Key.LeftShift => "L Shift", Key.RightShift => "R Shift", _ => KeyNames.Of(k) };

    protected internal override void FirstFrame()
    {
        var e = Engine.Current;
        bool first = e.SessionMarks.Add(SessionMark);
        until = first ? e.Clock.UnscaledTime + Seconds : 0;
        Card?.SetActive(first);
    }

    protected internal override void FrameStep()
    {
        if (Card == null || !Card.ActiveSelf) return;
        if (Engine.Current.Clock.UnscaledTime >= until || Time.Scale == 0f) Card.SetActive(false);
    }
}
