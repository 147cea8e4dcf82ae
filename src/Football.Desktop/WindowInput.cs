using System.Numerics;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>Reads raylib's mouse, touch points, keys and gamepad once a frame into the game's input state.</summary>
public sealed class WindowInput
{
    static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null), (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter), (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null), (Key.C, KeyboardKey.C, KeyboardKey.Null), (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.F, KeyboardKey.F, KeyboardKey.Null), (Key.G, KeyboardKey.G, KeyboardKey.Null), (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.I, KeyboardKey.I, KeyboardKey.Null), (Key.J, KeyboardKey.J, KeyboardKey.Null), (Key.K, KeyboardKey.K, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null), (Key.M, KeyboardKey.M, KeyboardKey.Null), (Key.N, KeyboardKey.N, KeyboardKey.Null),
        (Key.O, KeyboardKey.O, KeyboardKey.Null), (Key.Q, KeyboardKey.Q, KeyboardKey.Null), (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.T, KeyboardKey.T, KeyboardKey.Null), (Key.U, KeyboardKey.U, KeyboardKey.Null), (Key.V, KeyboardKey.V, KeyboardKey.Null),
        (Key.Y, KeyboardKey.Y, KeyboardKey.Null), (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null), (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Numpad0, KeyboardKey.Kp0, KeyboardKey.Null), (Key.Numpad1, KeyboardKey.Kp1, KeyboardKey.Null),
        (Key.Numpad2, KeyboardKey.Kp2, KeyboardKey.Null), (Key.Numpad3, KeyboardKey.Kp3, KeyboardKey.Null),
        (Key.Numpad4, KeyboardKey.Kp4, KeyboardKey.Null), (Key.Numpad5, KeyboardKey.Kp5, KeyboardKey.Null),
        (Key.Numpad6, KeyboardKey.Kp6, KeyboardKey.Null), (Key.Numpad7, KeyboardKey.Kp7, KeyboardKey.Null),
        (Key.Numpad8, KeyboardKey.Kp8, KeyboardKey.Null), (Key.Numpad9, KeyboardKey.Kp9, KeyboardKey.Null),
    };

    static readonly (Key Key, GamepadButton Button)[] PadButtons =
    {
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadX, GamepadButton.RightFaceLeft), (Key.GamepadY, GamepadButton.RightFaceUp),
        (Key.GamepadLeftBumper, GamepadButton.LeftTrigger1), (Key.GamepadRightBumper, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2), (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadBack, GamepadButton.MiddleLeft),
        // The d-pad steps through the menus (and steers, like the arrows).
        (Key.GamepadUp, GamepadButton.LeftFaceUp), (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadRight, GamepadButton.LeftFaceRight),
    };

    readonly PointerMapper pointers = new();
    /// <summary>
    /// Reused by each poll; its length also caps how many touch points are read.
    /// </summary>
    readonly WindowTouch[] touches = new WindowTouch[PointerMapper.MaxTouchFingers];
    /// <summary>
    /// Holds only for the latest Poll, so the window reads it straight afterwards.
    /// </summary>
    public bool FullscreenToggled;

    public void Poll(Engine engine)
    {
        var input = engine.Input;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (k, a, b) = Keys[i];
            // A tap shorter than a frame shows only as "pressed": count it as down for this frame.
            bool down = IsKeyDown(a) || IsKeyPressed(a) || b != KeyboardKey.Null && (IsKeyDown(b) || IsKeyPressed(b));
            input.SetKey(k, down);
        }

        for (int pad = 0; pad < InputState.MaxPads; pad++) PollPad(input, pad);

        var mouse = GetMousePosition();
        if (GetMouseDelta() != Vector2.Zero) input.PointerMoved();
        bool mouseDown = IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left);
        int n = 0, count = Math.Min(GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            // On a desktop raylib mirrors the mouse as touch point 0: that one is already finger 0.
            if (Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            touches[n++] = new WindowTouch(GetTouchPointId(i), p);
        }
        pointers.Apply(input, GetRenderHeight(), mouse, mouseDown, touches.AsSpan(0, n));

        FullscreenToggled = Shortcuts(input, IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt),
            IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter), IsKeyPressed(KeyboardKey.F11));
    }

    /// <summary>Pad n's buttons and left stick; a pad not there reads as nothing held.</summary>
    static void PollPad(InputState input, int n)
    {
        bool pad = IsGamepadAvailable(n);
        foreach (var (k, button) in PadButtons) input.SetPadKey(n, k, pad && IsGamepadButtonDown(n, button));
        // Some pads report the triggers as axes only.
        if (pad && GetGamepadAxisMovement(n, GamepadAxis.RightTrigger) > 0.5f) input.SetPadKey(n, Key.GamepadRightTrigger, true);
        if (pad && GetGamepadAxisMovement(n, GamepadAxis.LeftTrigger) > 0.5f) input.SetPadKey(n, Key.GamepadLeftTrigger, true);
        var stick = Vector2.Zero;
        if (pad)
        {
            // raylib's y grows downward; the game's stick points up for forward.
            stick = new Vector2(GetGamepadAxisMovement(n, GamepadAxis.LeftX), -GetGamepadAxisMovement(n, GamepadAxis.LeftY));
            if (stick.LengthSquared() < 0.15f * 0.15f) stick = Vector2.Zero;
            else if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        }
        input.SetPadStick(n, stick);
    }

    /// <summary>
    /// The window's own keys: F11 and Alt+Enter toggle fullscreen and do nothing else. Alt is not a game key at all,
    /// and the Enter of Alt+Enter does not reach the game (it would press the highlighted menu button). True when
    /// fullscreen toggles this frame.
    /// </summary>
    public static bool Shortcuts(InputState input, bool altDown, bool enterPressed, bool f11Pressed)
    {
        if (altDown) input.SetKey(Key.Enter, false);
        return f11Pressed || altDown && enterPressed;
    }
}
