using System.Numerics;

namespace Football.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; positions are pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// The keys and pad buttons the game reads. What each one does in play is the controls table's business; the
/// engine names no game action (Alt and Ctrl are not here: they belong to the window's own shortcuts).
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Z, X, P, Escape, Enter, Space, F11,
    GamepadA, GamepadB, GamepadStart, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, Y, LeftShift, RightShift, Tab,
    GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadLeftTrigger, GamepadRightTrigger, GamepadBack,
    Numpad0, Numpad1, Numpad2, Numpad3, Numpad4, Numpad5, Numpad6, Numpad7, Numpad8, Numpad9,
    Count
}

/// <summary>
/// What the user does this frame, written by the host (window or script) and read by the game.
/// Fingers are reported by the host as down/up with a position; phases are derived here, once.
/// </summary>
public sealed class InputState
{
    const int MaxFingers = 10;
    readonly Touch[] touches = new Touch[MaxFingers];
    int touchCount;
    readonly bool[] keys = new bool[(int)Key.Count], prevKeys = new bool[(int)Key.Count], pending = new bool[(int)Key.Count];
    // Keys whose press was taken: they read as up until released, and their release is not reported either.
    readonly bool[] taken = new bool[(int)Key.Count], wasTaken = new bool[(int)Key.Count];
    readonly TouchTracker tracker = new();
    public Vector2 GamepadStick;

    /// <summary>Pads the engine reads: the first is the keys' Gamepad* buttons and <see cref="GamepadStick"/>.</summary>
    public const int MaxPads = 4;
    const int Buttons = (int)Key.Count;
    // Pads after the first, their buttons side by side: pad n's button b at (n - 1) * Buttons + b.
    readonly bool[] padKeys = new bool[(MaxPads - 1) * Buttons], padPrev = new bool[(MaxPads - 1) * Buttons], padPending = new bool[(MaxPads - 1) * Buttons];
    readonly Vector2[] padSticks = new Vector2[MaxPads - 1];

    /// <summary>Host side: a button of pad <paramref name="pad"/> (0 to <see cref="MaxPads"/> - 1) is down this frame.</summary>
    public void SetPadKey(int pad, Key button, bool down)
    {
        if (pad == 0) SetKey(button, down);
        else if (pad > 0 && pad < MaxPads) padPending[(pad - 1) * Buttons + (int)button] = down;
    }

    /// <summary>Host side: the left stick of a pad this frame.</summary>
    public void SetPadStick(int pad, Vector2 stick)
    {
        if (pad == 0) GamepadStick = stick;
        else if (pad > 0 && pad < MaxPads) padSticks[pad - 1] = stick;
    }

    public Vector2 PadStick(int pad) => pad == 0 ? GamepadStick : pad > 0 && pad < MaxPads ? padSticks[pad - 1] : Vector2.Zero;
    public bool GetPadKey(int pad, Key k) => pad == 0 ? GetKey(k) : pad > 0 && pad < MaxPads && padKeys[(pad - 1) * Buttons + (int)k];
    public bool GetPadKeyDown(int pad, Key k)
    {
        if (pad == 0) return GetKeyDown(k);
        if (pad < 0 || pad >= MaxPads) return false;
        int i = (pad - 1) * Buttons + (int)k;
        return padKeys[i] && !padPrev[i];
    }
    public bool GetPadKeyUp(int pad, Key k)
    {
        if (pad == 0) return GetKeyUp(k);
        if (pad < 0 || pad >= MaxPads) return false;
        int i = (pad - 1) * Buttons + (int)k;
        return !padKeys[i] && padPrev[i];
    }

    /// <summary>The pad's stick, or its d-pad where the stick rests, in [-1, 1].</summary>
    public Vector2 PadSteer(int pad)
    {
        var v = new Vector2((GetPadKey(pad, Key.GamepadRight) ? 1 : 0) - (GetPadKey(pad, Key.GamepadLeft) ? 1 : 0),
            (GetPadKey(pad, Key.GamepadUp) ? 1 : 0) - (GetPadKey(pad, Key.GamepadDown) ? 1 : 0));
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        var s = PadStick(pad);
        return s.LengthSquared() > v.LengthSquared() ? s : v;
    }

    /// <summary>The four keys given as one stick in [-1, 1] (a keyboard half's steering).</summary>
    public Vector2 KeyStick(Key left, Key right, Key up, Key down)
    {
        var v = new Vector2((GetKey(right) ? 1 : 0) - (GetKey(left) ? 1 : 0), (GetKey(up) ? 1 : 0) - (GetKey(down) ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>Host side: a finger is down at a bottom-left pixel position this frame.</summary>
    public void SetFinger(int fingerId, Vector2 position) => tracker.Down(fingerId, position);
    /// <summary>Host side: a finger is not down this frame.</summary>
    public void LiftFinger(int fingerId) => tracker.Up(fingerId);
    public void SetKey(Key k, bool down) => pending[(int)k] = down;

    /// <summary>Frames read so far: the count goes up as a frame's keys are taken in.</summary>
    public long Frames { get; private set; }

    /// <summary>The pad's stick is read in steps of 1 / this, so a match file holds it exactly in a few bits.</summary>
    public const float StickResolution = 1024f;
    internal static int StickSteps(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -2f, 2f) * StickResolution);
    internal void QuantizeStick()
    {
        GamepadStick = Quantized(GamepadStick);
        for (int i = 0; i < padSticks.Length; i++) padSticks[i] = Quantized(padSticks[i]);
    }

    static Vector2 Quantized(Vector2 v) => new Vector2(StickSteps(v.X), StickSteps(v.Y)) / StickResolution;

    internal TouchTracker Tracker => tracker;
    internal bool PointerMovedPending => pointerMoved;

    /// <summary>The keys the host holds for the coming frame, one bit each (every key fits in 64).</summary>
    internal ulong PendingKeys()
    {
        ulong bits = 0;
        for (int i = 1; i < pending.Length; i++) if (pending[i]) bits |= 1UL << i;
        return bits;
    }

    /// <summary>The buttons pad <paramref name="pad"/> (1 to <see cref="MaxPads"/> - 1) holds for the coming frame, one bit each.</summary>
    internal ulong PendingPadKeys(int pad)
    {
        ulong bits = 0;
        int at = (pad - 1) * Buttons;
        for (int i = 1; i < Buttons; i++) if (padPending[at + i]) bits |= 1UL << i;
        return bits;
    }

    /// <summary>What a match file holds for pad <paramref name="pad"/> (1 to <see cref="MaxPads"/> - 1) in the coming frame.</summary>
    internal void ReplacePendingPad(int pad, ulong keyBits, Vector2 stick)
    {
        int at = (pad - 1) * Buttons;
        for (int i = 1; i < Buttons; i++) padPending[at + i] = (keyBits & (1UL << i)) != 0;
        padSticks[pad - 1] = stick;
    }

    /// <summary>What a match file holds for the coming frame, in place of what the host gave.</summary>
    internal void ReplacePending(ulong keyBits, Vector2 stick, ReadOnlySpan<(int Id, int X, int Y)> held, bool moved)
    {
        for (int i = 1; i < pending.Length; i++) pending[i] = (keyBits & (1UL << i)) != 0;
        GamepadStick = stick;
        tracker.ReplaceHeld(held);
        pointerMoved = moved;
    }

    internal void BeginFrame()
    {
        Frames++;
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(taken, wasTaken, taken.Length);
        Array.Copy(pending, keys, keys.Length);
        Array.Copy(padKeys, padPrev, padKeys.Length);
        Array.Copy(padPending, padKeys, padKeys.Length);
        for (int i = 0; i < keys.Length; i++) if (!keys[i]) taken[i] = false;
        touchCount = tracker.Emit(touches);
        PointerActive = pointerMoved || touchCount > 0;
        pointerMoved = false;
    }

    public int TouchCount => touchCount;
    public Touch GetTouch(int i) => touches[i];
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    public bool GetKey(Key k) => keys[(int)k] && !taken[(int)k];
    /// <summary>Some key or pad button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < keys.Length; i++) if (keys[i] && !prevKeys[i] && !taken[i]) return true;
            return false;
        }
    }
    public bool GetKeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k] && !taken[(int)k];
    /// <summary>The key went down this frame, whether or not something has taken the press.</summary>
    public bool WentDown(Key k) => keys[(int)k] && !prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k] && !wasTaken[(int)k];
    /// <summary>A pad button (not a key of the keyboard).</summary>
    public static bool IsPadButton(Key k) => k is >= Key.GamepadA and <= Key.GamepadRight or >= Key.GamepadX and <= Key.GamepadBack;

    /// <summary>Any key or pad button is held, or the pad's stick is off centre.</summary>
    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < keys.Length; i++) if (keys[i] && !taken[i]) return true;
            return GamepadStick != Vector2.Zero;
        }
    }

    /// <summary>
    /// Takes this frame's press of a key: nothing else acts on it, neither later in this frame nor while it is held
    /// (B that leaves the pause panel does not also charge a shot).
    /// </summary>
    public void Consume(Key k) { if (keys[(int)k]) taken[(int)k] = true; }

    /// <summary>Host side: the mouse moved over the window this frame (with or without a button).</summary>
    public void PointerMoved() => pointerMoved = true;
    bool pointerMoved;
    /// <summary>The mouse moved or a finger was down this frame.</summary>
    public bool PointerActive { get; private set; }

    /// <summary>The keyboard's arrows / WASD and the gamepad's left stick, as one stick in [-1, 1].</summary>
    public Vector2 Stick
    {
        get
        {
            var v = new Vector2(
                (GetKey(Key.Right) || GetKey(Key.D) || GetKey(Key.GamepadRight) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) || GetKey(Key.GamepadLeft) ? 1 : 0),
                (GetKey(Key.Up) || GetKey(Key.W) || GetKey(Key.GamepadUp) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) || GetKey(Key.GamepadDown) ? 1 : 0));
            if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
            if (GamepadStick.LengthSquared() > v.LengthSquared()) v = GamepadStick;
            return v;
        }
    }
}

/// <summary>Turns per-frame finger positions into touches with began / moved / stationary / ended phases.</summary>
public sealed class TouchTracker
{
    struct Finger { public int Id; public Vector2 Pos, LastPos; public bool Down, WasDown, Known; }
    readonly Finger[] fingers = new Finger[10];

    int Slot(int id, bool create)
    {
        for (int i = 0; i < fingers.Length; i++) if (fingers[i].Known && fingers[i].Id == id) return i;
        if (!create) return -1;
        for (int i = 0; i < fingers.Length; i++) if (!fingers[i].Known) { fingers[i] = new Finger { Id = id, Known = true }; return i; }
        return -1;
    }

    /// <summary>Finger positions are read in steps of 1 / this of a pixel, so a match file holds them exactly.</summary>
    public const float Resolution = 16f;
    static int Steps(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -1e5f, 1e5f) * Resolution) : 0;

    /// <summary>A finger is down at a position (in steps of 1 / <see cref="Resolution"/> of a pixel).</summary>
    public void Down(int id, Vector2 pos)
    {
        int s = Slot(id, true);
        if (s < 0) return;
        fingers[s].Down = true; fingers[s].Pos = new Vector2(Steps(pos.X), Steps(pos.Y)) / Resolution;
    }

    /// <summary>The fingers down for the coming frame, in slot order, positions in steps.</summary>
    internal int Held(Span<(int Id, int X, int Y)> into)
    {
        int n = 0;
        for (int i = 0; i < fingers.Length && n < into.Length; i++)
            if (fingers[i].Known && fingers[i].Down) into[n++] = (fingers[i].Id, Steps(fingers[i].Pos.X), Steps(fingers[i].Pos.Y));
        return n;
    }

    /// <summary>Exactly these fingers (positions in steps) are down for the coming frame; any other lifts.</summary>
    internal void ReplaceHeld(ReadOnlySpan<(int Id, int X, int Y)> held)
    {
        for (int i = 0; i < fingers.Length; i++) if (fingers[i].Known) fingers[i].Down = false;
        foreach (var (id, x, y) in held) Down(id, new Vector2(x, y) / Resolution);
    }

    public void Up(int id)
    {
        int s = Slot(id, false);
        if (s >= 0) fingers[s].Down = false;
    }

    /// <summary>Writes this frame's touches; a finger that lifted is reported once as ended.</summary>
    public int Emit(Touch[] into)
    {
        int n = 0;
        for (int i = 0; i < fingers.Length; i++)
        {
            ref var f = ref fingers[i];
            if (!f.Known) continue;
            if (f.Down)
            {
                var phase = !f.WasDown ? TouchPhase.Began : f.Pos != f.LastPos ? TouchPhase.Moved : TouchPhase.Stationary;
                var delta = f.WasDown ? f.Pos - f.LastPos : Vector2.Zero;
                if (n < into.Length) into[n++] = new Touch { FingerId = f.Id, Position = f.Pos, DeltaPosition = delta, Phase = phase };
                f.LastPos = f.Pos; f.WasDown = true;
            }
            else if (f.WasDown)
            {
                if (n < into.Length) into[n++] = new Touch { FingerId = f.Id, Position = f.Pos, Phase = TouchPhase.Ended };
                f.WasDown = false; f.Known = false;
            }
            else f.Known = false;
        }
        return n;
    }
}

/// <summary>The one conversion between window pixels (top-left origin) and game screen pixels (bottom-left origin).</summary>
public static class ScreenSpace
{
    public static Vector2 FromWindow(float x, float yFromTop, int windowHeight) => new(x, windowHeight - yFromTop);
    public static Vector2 ToWindow(Vector2 p, int windowHeight) => new(p.X, windowHeight - p.Y);
    /// <summary>A rectangle given from the bottom-left as a top-left window rectangle.</summary>
    public static Rect ToWindow(Rect r, int windowHeight) => new(r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
}

/// <summary>Short names for the current engine's input and screen.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static Vector2 Stick => S.Stick;
}

public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;
    public static int Height => Engine.Current.ScreenHeight;
}

public struct Rect
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}
