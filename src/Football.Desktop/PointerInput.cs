using System.Numerics;
using Football.Platform;

namespace Football.Desktop;

/// <summary>A touch point as the window reports it: an id and a position in window pixels from the top-left.</summary>
public struct WindowTouch
{
    public int Id;
    public Vector2 Position;
    public WindowTouch(int id, Vector2 position) { Id = id; Position = position; }
}

/// <summary>
/// Turns the window's pointers into the game's fingers, once a frame: the left mouse button is finger 0,
/// touch point n is finger n + 1, and positions are flipped to pixels from the bottom-left corner.
/// Phases (began, moved, stationary, ended) are derived by the input state from these downs and lifts.
/// </summary>
public sealed class PointerMapper
{
    public const int MaxTouchFingers = 9;
    readonly bool[] down = new bool[MaxTouchFingers + 1];
    readonly bool[] seen = new bool[MaxTouchFingers + 1];

    /// <param name="mouseDown">The left button is down, or was pressed during this frame (a click shorter than a frame still lands).</param>
    public void Apply(InputState input, int windowHeight, Vector2 mouse, bool mouseDown, ReadOnlySpan<WindowTouch> touches)
    {
        if (mouseDown) input.SetFinger(0, ScreenSpace.FromWindow(mouse.X, mouse.Y, windowHeight));
        else input.LiftFinger(0);
        down[0] = mouseDown;

        Array.Clear(seen);
        for (int i = 0; i < touches.Length; i++)
        {
            int finger = touches[i].Id + 1;
            if (finger < 1 || finger > MaxTouchFingers) continue;
            var p = touches[i].Position;
            input.SetFinger(finger, ScreenSpace.FromWindow(p.X, p.Y, windowHeight));
            seen[finger] = true;
            down[finger] = true;
        }
        for (int f = 1; f <= MaxTouchFingers; f++)
            if (down[f] && !seen[f]) { input.LiftFinger(f); down[f] = false; }
    }
}
