using Football.Platform;

namespace Football.Match;

/// <summary>How keys, buttons and actions read on screen.</summary>
public static class KeyNames
{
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
        _ => k.ToString(),
    };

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
