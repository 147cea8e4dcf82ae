using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The Controls screen of the settings: a key, a pad button and a key of each keyboard half for every action, each
/// a button that waits for the next key (or pad button) and takes it. Actions sharing a key show in red with a line
/// naming them; reset puts the defaults back. Every change is stored at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    public const string PressPrompt = "Press a key or button for";
    public const string CancelHint = "Esc or Start: keep the old one";
    public const string NoClash = "Every action has a key of its own.";

    /// <summary>The binding buttons, by action then device.</summary>
    public UiButton[,] Buttons;
    public UiText ClashText, PromptText;
    /// <summary>Over the screen while a key is awaited: it has no controls, so the menus' keys reach this screen.</summary>
    public GameObject CaptureVeil;
    public UiScreen Screen;
    public Color BoundColor = new(0.22f, 0.32f, 0.5f), ClashColor = new(0.72f, 0.2f, 0.18f);
    public Action Closed;

    ControlMap map;
    ControlAction waitingAction;
    InputDevice waitingDevice;
    public bool Waiting { get; private set; }

    /// <summary>Shows the screen with the stored map.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        map = ControlMap.Defaults();
        map.CopyFrom(GameControls.Current.Map);
        Waiting = false;
        CaptureVeil?.SetActive(false);
        Refresh();
    }

    /// <summary>The map as the screen shows it.</summary>
    public ControlMap Map => map;

    public void Begin(ControlAction action, InputDevice device)
    {
        waitingAction = action; waitingDevice = device; Waiting = true;
        if (PromptText != null) PromptText.Text = $"{PressPrompt} {KeyNames.Of(action)} ({ControlMap.ShownName(device)})";
        CaptureVeil?.SetActive(true);
    }

    protected internal override void FrameStep()
    {
        if (!Waiting) return;
        var input = Engine.Current.Input;
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (!input.GetKeyDown(k)) continue;
            input.Consume(k);
            if (k is Key.Escape or Key.GamepadStart) { EndWait(); return; }
            var bindings = map.For(waitingDevice);
            if (!bindings.CanBind(k)) continue;
            bindings[waitingAction] = k;
            Store();
            EndWait();
            return;
        }
    }

    void EndWait()
    {
        Waiting = false;
        CaptureVeil?.SetActive(false);
        // Back on the button just set, not on the screen's first control.
        var b = Buttons?[(int)waitingAction, (int)waitingDevice];
        if (Screen != null && b != null) Screen.First = b;
        Refresh();
    }

    public void ResetToDefaults()
    {
        map = ControlMap.Defaults();
        Store();
        Refresh();
    }

    public void Back()
    {
        if (Waiting) return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    void Store()
    {
        var stored = ControlMap.Defaults();
        stored.CopyFrom(map);
        GameControls.Current.Store(stored);
    }

    void Refresh()
    {
        if (Buttons == null || map == null) return;
        foreach (var a in DeviceBindings.Actions)
            foreach (var d in ControlMap.Devices)
            {
                if ((int)d >= Buttons.GetLength(1)) continue;
                var b = Buttons[(int)a, (int)d];
                if (b == null) continue;
                var bindings = map.For(d);
                b.Label = KeyNames.Of(bindings[a]);
                b.Color = bindings.Clashes(a) ? ClashColor : BoundColor;
            }
        if (ClashText != null) ClashText.Text = ClashLine();
    }

    /// <summary>"Pass / tackle and Shoot share X (keyboard)", for the first clash of each device; or all clear.</summary>
    string ClashLine()
    {
        var parts = new List<string>();
        foreach (var d in ControlMap.Devices)
            foreach (var (first, second) in map.For(d).Clashes())
            {
                parts.Add($"{KeyNames.Of(first)} and {KeyNames.Of(second)} share {KeyNames.Of(map.For(d)[first])} ({ControlMap.ShownName(d)})");
                break;
            }
        return parts.Count == 0 ? NoClash : string.Join("; ", parts);
    }
}
