using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The ways a person plays: keys, a pad, or the mouse or a finger on the on-screen controls.</summary>
public enum InputKind { Keyboard, Pad, Touch }

/// <summary>The play actions a prompt names.</summary>
public enum PlayAction { Pass }

/// <summary>
/// The name of the key or button for a play action on an input. Prompts ask here, and the answer comes from the
/// controls card's own rows, so the card and every prompt always agree.
/// </summary>
public static class KeyNames
{
    /// <summary>What the on-screen pass button is called in a prompt.</summary>
    public const string PassButton = "Pass button";

    public static string For(PlayAction action, InputKind input)
    {
        var row = ControlsCard.Rows[RowOf(action)];
        return input switch
        {
            InputKind.Pad => row.Pad,
            InputKind.Touch => PassButton,
            _ => row.Keys,
        };
    }

    static int RowOf(PlayAction action) => action switch
    {
        _ => 1, // "Pass, tackle"
    };
}

/// <summary>Which input the person used last: a key, the pad (its buttons or stick), or the pointer.</summary>
public sealed class InputInUse
{
    public InputKind Kind { get; private set; } = InputKind.Keyboard;

    static readonly Key[] padKeys = { Key.GamepadA, Key.GamepadB, Key.GamepadStart, Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight };

    /// <summary>Reads this frame's input; the kind stays as it was while nothing is used.</summary>
    public void Observe(InputState input)
    {
        if (input.PointerActive) { Kind = InputKind.Touch; return; }
        if (input.GamepadStick != System.Numerics.Vector2.Zero) { Kind = InputKind.Pad; return; }
        for (int i = 0; i < padKeys.Length; i++)
            if (input.GetKey(padKeys[i])) { Kind = InputKind.Pad; return; }
        if (input.AnyKeyHeld) Kind = InputKind.Keyboard;
    }
}

/// <summary>
/// While a kick-off, corner or throw-in of the user's waits for him, a line under the score says which key
/// takes it on the input he is using ("Z: take the corner"); it goes as soon as he does.
/// </summary>
public partial class RestartPrompt : Component
{
    public const string KickOffText = "kick off", CornerText = "take the corner", ThrowInText = "take the throw-in";

    public CoreGame Core;
    public GameObject Panel;
    public UiText Label;
    readonly InputInUse input = new();
    UserRestart shownFor = UserRestart.None;
    InputKind shownWith;

    /// <summary>The line for a restart on an input, as the prompt shows it.</summary>
    public static string TextFor(UserRestart restart, InputKind input)
    {
        string what = restart switch
        {
            UserRestart.KickOff => KickOffText,
            UserRestart.Corner => CornerText,
            UserRestart.ThrowIn => ThrowInText,
            _ => null,
        };
        return what == null ? "" : KeyNames.For(PlayAction.Pass, input) + ": " + what;
    }

    protected internal override void FrameStep()
    {
        input.Observe(Engine.Current.Input);
        var waiting = Core != null && Time.Scale > 0f ? Core.WaitingForUser : UserRestart.None;
        if (waiting == shownFor && (waiting == UserRestart.None || input.Kind == shownWith)) return;
        shownFor = waiting;
        shownWith = input.Kind;
        if (Label != null) Label.Text = TextFor(waiting, input.Kind);
        Panel?.SetActive(waiting != UserRestart.None);
    }
}
