using System.Numerics;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

// The settings' Controls screen: every action's key and pad button, each one a button that takes the next press.
public sealed partial class MenuSceneBuilder
{
    public GameObject ControlsPanel;

    ControlsScreen BuildControlsPanel()
    {
        ControlsPanel = Full("ControlsPanel", Canvas, 2);
        var veil = ControlsPanel.AddComponent<UiPanel>();
        veil.Color = DimColor; veil.CornerRadius = 0f;
        var box = Box("ControlsBox", ControlsPanel, new(0.5f, 0.5f), Vector2.Zero, new(600, 500), new Color(0.05f, 0.08f, 0.15f, 0.97f), layer: 2);
        box.GetComponent<UiPanel>().Border = Gold;
        Label("ControlsTitle", box, new(0.5f, 1f), new(0, -32), new(400, 40), "CONTROLS", 30, bold: true);
        var screen = ControlsPanel.AddComponent<ControlsScreen>();
        screen.BoundColor = PlainColor; screen.ClashColor = LeaveColor;

        Label("KeyboardHeading", box, new(0.5f, 1f), new(60, -76), new(150, 26), "Keyboard", 18, color: SoftText, bold: true);
        Label("PadHeading", box, new(0.5f, 1f), new(200, -76), new(150, 26), "Pad", 18, color: SoftText, bold: true);
        var actions = DeviceBindings.Actions;
        screen.Buttons = new UiButton[actions.Length, 2];
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = -112 - i * 46;
            Label(a + "ControlCaption", box, new(0.5f, 1f), new(-170, y), new(200, 30), KeyNames.Of(a), 19, TextAlign.Left, SoftText);
            screen.Buttons[i, 0] = Button(a + "KeyboardKey", box, new(0.5f, 1f), new(60, y), new(130, 36), "", PlainColor,
                () => screen.Begin(a, InputDevice.Keyboard), 18).GetComponent<UiButton>();
            screen.Buttons[i, 1] = Button(a + "PadButton", box, new(0.5f, 1f), new(200, y), new(110, 36), "", PlainColor,
                () => screen.Begin(a, InputDevice.Pad), 18).GetComponent<UiButton>();
        }
        Label("SteerLine", box, new(0.5f, 1f), new(0, -394), new(560, 24), "Steer: arrows or WASD, the pad's stick or d-pad.   Pause: Esc or P, Start.", 15, color: SoftText);
        screen.ClashText = Label("ClashLine", box, new(0.5f, 1f), new(0, -420), new(560, 24), ControlsScreen.NoClash, 16, color: Gold).GetComponent<UiText>();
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
