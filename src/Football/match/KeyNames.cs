/*
 * Turns a key or a control action into display text through two stateless switch lookups, each
 * falling back to the enum member's own name.
 */
using Football.Platform;

namespace Football.Match;

/// <summary>How keys, buttons and actions read on screen.</summary>
public static class KeyNames
{
    /// <summary>
    /// Key.A falls to the last arm and reads "A", just as GamepadA does; numeric pad keys index by
    /// distance from Numpad0, so Numpad4 gives "Num 4".
    /// </summary>
    public static string Of(Key k) => k switch
    {
        Key.None => "-",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadLeftBumper => "LB",
        Key.GamepadRightBumper => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadBack => "Back",
        Key.GamepadStart => "Start",
        >= Key.Numpad0 and <= Key.Numpad9 => NumpadNames[k - Key.Numpad0],
        _ => k.ToString(),
    };

    /// <summary>
    /// Keep these in the enum's order from Numpad0 to Numpad9; a missing entry would make the
    /// lookup throw.
    /// </summary>
    static readonly string[] NumpadNames = { "Num 0", "Num 1", "Num 2", "Num 3", "Num 4", "Num 5", "Num 6", "Num 7", "Num 8", "Num 9" };

    /// <summary>
    /// An action without an arm here shows its bare identifier.
    /// </summary>
    public static string Of(ControlAction a) => a switch
    {
        ControlAction.Pass => "Pass / tackle",
        ControlAction.Shoot => "Shoot (hold)",
        ControlAction.ThroughBall => "Through ball",
        ControlAction.Lob => "Lob / chip",
        ControlAction.Switch => "Switch player",
        ControlAction.Sprint => "Sprint",
        _ => a.ToString(),
    };
}
