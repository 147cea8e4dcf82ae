/*
 * Copies the keyboard, the first gamepad, the mouse and the touch points into the engine's input,
 * and notes whether fullscreen was asked for. Poll overwrites the key and stick state on each
 * call, so it belongs once in a frame, before the game steps. Mouse and touches are collected
 * first and handed together to the pointer mapper, which lives as long as this object.
 */
using System.Numerics;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>Reads raylib's mouse, touch points, keys and gamepad once a frame into the game's input state.</summary>
public sealed class WindowInput
{
    /// <summary>
    /// Each game key with one or two keyboard keys that press it; Null in the second place means
    /// there is no alternative.
    /// </summary>
    static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null), (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter), (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null), (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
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
            // Set for released keys too, otherwise a key would stay down.
            input.SetKey(k, down);
        }

        bool pad = IsGamepadAvailable(0);
        // Without a pad each button reports up, so unplugging it releases whatever was held.
        input.SetKey(Key.GamepadA, pad && IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        input.SetKey(Key.GamepadB, pad && IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        input.SetKey(Key.GamepadStart, pad && IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        var stick = Vector2.Zero;
        if (pad)
        {
            // raylib's y grows downward; the game's stick points up for forward.
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // Squared lengths avoid a root. A push under 0.15 counts as rest, and a diagonal (1,
            // 1) is cut to about (0.71, 0.71) so it isn't faster than straight ahead.
            if (stick.LengthSquared() < 0.15f * 0.15f) stick = Vector2.Zero;
            else if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        }
        input.GamepadStick = stick;
        // The d-pad steps through the menus (and steers, like the arrows).
        input.SetKey(Key.GamepadUp, pad && IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        input.SetKey(Key.GamepadDown, pad && IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        input.SetKey(Key.GamepadLeft, pad && IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        input.SetKey(Key.GamepadRight, pad && IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));

        var mouse = GetMousePosition();
        if (GetMouseDelta() != Vector2.Zero) input.PointerMoved();
        // As with the keys, a click shorter than a frame still counts as down once.
        bool mouseDown = IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left);
        int n = 0, count = Math.Min(GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            // On a desktop raylib mirrors the mouse as touch point 0: that one is already finger 0.
            if (Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            // n advances only for kept points, so the slice passed on has no gaps where the
            // mirrored mouse was skipped.
            touches[n++] = new WindowTouch(GetTouchPointId(i), p);
        }
        // Called with an empty slice too, so the mapper also hears of frames without touches.
        pointers.Apply(input, GetRenderHeight(), mouse, mouseDown, touches.AsSpan(0, n));

        // F11, or Enter pressed while either Alt is held. The press is reported for one frame, so
        // holding the keys doesn't toggle again and again.
        FullscreenToggled = IsKeyPressed(KeyboardKey.F11) || (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter);
    }
}
