using System.Numerics;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

// The settings' Controls screen: every action's key and pad button, each one a button that takes the next press.
public sealed partial class MenuSceneBuilder
{
    public GameObject ControlsPanel;

    /// <summary>A screen over the menu: a dim veil over everything and a bordered box in the middle.</summary>
    (GameObject Panel, GameObject Box) Dialog(string name, int layer, Vector2 size)
    {
        var panel = Full(name + "Panel", Canvas, layer);
        var veil = panel.AddComponent<UiPanel>();
        veil.Color = DimColor; veil.CornerRadius = 0f;
        var box = Box(name + "Box", panel, new(0.5f, 0.5f), Vector2.Zero, size, new Color(0.05f, 0.08f, 0.15f, 0.97f), layer: layer);
        box.GetComponent<UiPanel>().Border = Gold;
        return (panel, box);
    }

    ControlsScreen BuildControlsPanel()
    {
        (ControlsPanel, var box) = Dialog("Controls", 2, new(800, 500));
        Label("ControlsTitle", box, new(0.5f, 1f), new(0, -32), new(400, 40), "CONTROLS", 30, bold: true);
        var screen = ControlsPanel.AddComponent<ControlsScreen>();
        screen.BoundColor = PlainColor; screen.ClashColor = LeaveColor;

        // A column for each device: the whole keyboard (one person alone), the pad, and the keyboard's two halves
        // (two people side by side in a local match).
        var columns = new (InputDevice Device, string Heading, float X)[]
        {
            (InputDevice.Keyboard, "Keyboard", -90), (InputDevice.Pad, "Pad", 40),
            (InputDevice.KeyboardLeft, "Left half", 170), (InputDevice.KeyboardRight, "Right half", 300),
        };
        foreach (var (_, heading, x) in columns)
            Label(heading.Replace(" ", "") + "Heading", box, new(0.5f, 1f), new(x, -76), new(124, 26), heading, 18, color: SoftText, bold: true);
        var actions = DeviceBindings.Actions;
        screen.Buttons = new UiButton[actions.Length, ControlMap.Devices.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = -112 - i * 46;
            Label(a + "ControlCaption", box, new(0.5f, 1f), new(-290, y), new(200, 30), KeyNames.Of(a), 19, TextAlign.Left, SoftText);
            foreach (var (device, _, x) in columns)
            {
                var d = device;
                string name = a + (d == InputDevice.Pad ? "PadButton" : d == InputDevice.Keyboard ? "KeyboardKey" : d + "Key");
                screen.Buttons[i, (int)d] = Button(name, box, new(0.5f, 1f), new(x, y), new(118, 36), "", PlainColor,
                    () => screen.Begin(a, d), 18).GetComponent<UiButton>();
            }
        }
        Label("SteerLine", box, new(0.5f, 1f), new(0, -394), new(760, 24), "Steer: arrows or WASD, the pad's stick or d-pad (halves: WASD; arrows or num pad).  Pause: Esc, P, Start.", 15, color: SoftText);
        screen.ClashText = Label("ClashLine", box, new(0.5f, 1f), new(0, -420), new(760, 24), ControlsScreen.NoClash, 16, color: Gold).GetComponent<UiText>();
        Button("ControlsReset", box, new(0.5f, 0f), new(-110, 34), new(190, 42), "Reset to defaults", PlainColor, screen.ResetToDefaults, 18);
        Button("ControlsBack", box, new(0.5f, 0f), new(110, 34), new(150, 42), "Back", GoodColor, screen.Back, 20);

        var ui = ControlsPanel.AddComponent<UiScreen>();
        ui.First = screen.Buttons[0, 0];
        ui.Back = screen.Back;
        screen.Screen = ui;

        // While a key is awaited: a screen with no controls and no way back, so every key reaches the Controls screen.
        var capture = Veil("ControlsCapture", ControlsPanel, 3, DimColor);
        var prompt = Box("CaptureBox", capture, new(0.5f, 0.5f), Vector2.Zero, new(460, 120), PanelColor, layer: 3);
        prompt.GetComponent<UiPanel>().Border = Gold;
        screen.PromptText = Label("CapturePrompt", prompt, new(0.5f, 1f), new(0, -40), new(440, 30), ControlsScreen.PressPrompt, 19, bold: true).GetComponent<UiText>();
        Label("CaptureHint", prompt, new(0.5f, 1f), new(0, -80), new(440, 24), ControlsScreen.CancelHint, 15, color: SoftText);
        capture.AddComponent<UiScreen>();
        screen.CaptureVeil = capture;
        capture.SetActive(false);
        ControlsPanel.SetActive(false);
        return screen;
    }
}
