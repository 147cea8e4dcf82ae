using Football.Platform;

namespace Football.Match;

/// <summary>
/// Where one person's hands are: the whole keyboard with the first pad (a person playing alone), one half of the
/// keyboard, or one pad. Every seat reads the engine's input, so a match's input stays the engine's per frame.
/// </summary>
public readonly record struct InputSeat(InputDevice Device, int Pad)
{
    /// <summary>A person alone: the whole keyboard and the first pad.</summary>
    public static readonly InputSeat Solo = new(InputDevice.Keyboard, 0);
    public static readonly InputSeat KeyboardLeft = new(InputDevice.KeyboardLeft, -1);
    public static readonly InputSeat KeyboardRight = new(InputDevice.KeyboardRight, -1);
    public static InputSeat PadNumber(int pad) => new(InputDevice.Pad, pad);

    /// <summary>Every seat of a shared machine, in the order the join screen lists them.</summary>
    public static IEnumerable<InputSeat> Shared()
    {
        yield return KeyboardLeft;
        yield return KeyboardRight;
        for (int i = 0; i < InputState.MaxPads; i++) yield return PadNumber(i);
    }

    public bool IsSolo => Device == InputDevice.Keyboard;

    /// <summary>"Keyboard left", "Keyboard right", "Pad 1".</summary>
    public string Name => Device switch
    {
        InputDevice.KeyboardLeft => "Keyboard left",
        InputDevice.KeyboardRight => "Keyboard right",
        InputDevice.Pad => PadNames[Math.Clamp(Pad, 0, PadNames.Length - 1)],
        _ => "Keyboard",
    };

    static readonly string[] PadNames = { "Pad 1", "Pad 2", "Pad 3", "Pad 4" };

    /// <summary>The steering of this seat in [-1, 1]: WASD, the arrows (or numeric pad), or the pad's stick and d-pad.</summary>
    public System.Numerics.Vector2 Stick(InputState s) => Device switch
    {
        InputDevice.KeyboardLeft => KeyboardHalves.LeftStick(s),
        InputDevice.KeyboardRight => KeyboardHalves.RightStick(s),
        InputDevice.Pad => s.PadSteer(Pad),
        _ => s.Stick,
    };

    public bool Held(InputState s, ControlMap m, ControlAction a) => Device switch
    {
        InputDevice.Pad => s.GetPadKey(Pad, m.Pad[a]),
        InputDevice.Keyboard => s.GetKey(m.Keyboard[a]) || s.GetKey(m.Pad[a]),
        _ => s.GetKey(m.For(Device)[a]),
    };

    public bool Pressed(InputState s, ControlMap m, ControlAction a) => Device switch
    {
        InputDevice.Pad => s.GetPadKeyDown(Pad, m.Pad[a]),
        InputDevice.Keyboard => s.GetKeyDown(m.Keyboard[a]) || s.GetKeyDown(m.Pad[a]),
        _ => s.GetKeyDown(m.For(Device)[a]),
    };

    public bool Released(InputState s, ControlMap m, ControlAction a) => Device switch
    {
        InputDevice.Pad => s.GetPadKeyUp(Pad, m.Pad[a]),
        InputDevice.Keyboard => s.GetKeyUp(m.Keyboard[a]) || s.GetKeyUp(m.Pad[a]),
        _ => s.GetKeyUp(m.For(Device)[a]),
    };

    /// <summary>A key of this seat's own went down this frame: the join screen's "press to join".</summary>
    public bool PressedAny(InputState s, ControlMap m)
    {
        foreach (var a in DeviceBindings.Actions) if (Pressed(s, m, a)) return true;
        // A pad's A joins even with pass bound elsewhere (Start is the screen's play).
        return Device == InputDevice.Pad && s.GetPadKeyDown(Pad, Key.GamepadA);
    }

    /// <summary>Steering keys for the join screen's token: left, right (or the stick pushed that way) this frame.</summary>
    public int SideStep(InputState s) => Device switch
    {
        InputDevice.KeyboardLeft => Step(s.GetKeyDown(Key.A), s.GetKeyDown(Key.D)),
        InputDevice.KeyboardRight => Step(s.GetKeyDown(Key.Left) || s.GetKeyDown(Key.Numpad4), s.GetKeyDown(Key.Right) || s.GetKeyDown(Key.Numpad6)),
        InputDevice.Pad => Step(s.GetPadKeyDown(Pad, Key.GamepadLeft), s.GetPadKeyDown(Pad, Key.GamepadRight)),
        _ => 0,
    };

    static int Step(bool left, bool right) => left == right ? 0 : left ? -1 : 1;

    /// <summary>The seat's bindings the screens name keys from.</summary>
    public DeviceBindings Bindings(ControlMap m) => Device == InputDevice.Keyboard ? m.Keyboard : m.For(Device);
}
