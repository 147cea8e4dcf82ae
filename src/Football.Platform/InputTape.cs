using System.Numerics;

namespace Football.Platform;

/// <summary>
/// What the engine read from its host, frame by frame: the frame time, the keys and pad buttons held, every pad's
/// stick, the fingers down, whether the pointer moved and the screen size. Recording keeps it; playing puts it back
/// in place of the host's, so a bot's match and a person's are kept and replayed alike. Each frame stores only what
/// changed since the one before.
/// </summary>
public sealed class InputTape
{
    public enum Mode { Recording, Playing }

    static InputTape()
    {
        if ((int)Key.Count > 64) throw new InvalidOperationException("a frame's keys are kept in 64 bits");
    }

    public readonly Mode Role;
    readonly MemoryStream data;
    readonly BinaryWriter writer;
    readonly BinaryReader reader;
    /// <summary>Frames recorded, or played so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Frames the tape holds (when playing).</summary>
    public readonly int Length;
    /// <summary>Playing: every frame was given out; the engine reads its host again.</summary>
    public bool Ended => Role == Mode.Playing && Frames >= Length;
    /// <summary>Playing: the screen size goes back too (off where a window of its own size shows the match).</summary>
    public bool AppliesScreenSize = true;
    /// <summary>Runs at the start of every frame before the tape takes its input, with the frames so far complete
    /// (a watcher checks the match there; it may take the tape off the engine, and then this frame is not on it).</summary>
    public Action<Engine> BeforeFrame;

    // The frame before, which the next one is told apart from.
    ulong keys;
    int stickX, stickY;
    float frameTime = float.NaN;
    int width, height;
    readonly (int Id, int X, int Y)[] fingers = new (int, int, int)[MaxFingers], next = new (int, int, int)[MaxFingers];
    int fingerCount;
    const int MaxFingers = 10;
    // The pads after the first (whose buttons are keys and whose stick is the one above): buttons and stick steps.
    const int OtherPads = InputState.MaxPads - 1;
    readonly ulong[] padKeys = new ulong[OtherPads];
    readonly int[] padStickX = new int[OtherPads], padStickY = new int[OtherPads];

    [Flags]
    enum Changed : byte { Keys = 1, Stick = 2, Fingers = 4, PointerMoved = 8, FrameTime = 16, ScreenSize = 32, OtherPads = 64 }

    /// <summary>A tape to record on.</summary>
    public InputTape()
    {
        Role = Mode.Recording;
        data = new MemoryStream(1 << 18); // a whole match fits: no growing in the match loop
        writer = new BinaryWriter(data);
    }

    /// <summary>A tape to play: <paramref name="frames"/> frames as <see cref="ToArray"/> gave them.</summary>
    public InputTape(byte[] bytes, int frames)
    {
        Role = Mode.Playing;
        data = new MemoryStream(bytes, writable: false);
        reader = new BinaryReader(data);
        Length = frames;
    }

    public byte[] ToArray() => data.ToArray();

    /// <summary>The engine's hook at the start of a frame: records what the host gave, or replaces it with what
    /// the tape holds. Returns the frame time to run.</summary>
    internal float Exchange(Engine engine, float realDt)
    {
        BeforeFrame?.Invoke(engine);
        if (engine.Tape != this) return realDt; // the hook ended the tape
        if (Role == Mode.Recording) { Record(engine, realDt); return realDt; }
        if (Ended) return realDt;
        return Play(engine);
    }

    void Record(Engine engine, float dt)
    {
        var input = engine.Input;
        ulong k = input.PendingKeys();
        int sx = InputState.StickSteps(input.GamepadStick.X), sy = InputState.StickSteps(input.GamepadStick.Y);
        int n = input.Tracker.Held(next);
        var changed = (Changed)0;
        if (k != keys) changed |= Changed.Keys;
        if (sx != stickX || sy != stickY) changed |= Changed.Stick;
        if (n != fingerCount || !next.AsSpan(0, n).SequenceEqual(fingers.AsSpan(0, fingerCount))) changed |= Changed.Fingers;
        if (input.PointerMovedPending) changed |= Changed.PointerMoved;
        if (BitConverter.SingleToUInt32Bits(dt) != BitConverter.SingleToUInt32Bits(frameTime)) changed |= Changed.FrameTime;
        if (engine.ScreenWidth != width || engine.ScreenHeight != height) changed |= Changed.ScreenSize;
        // Which of the other pads changed: bit n their buttons, bit n + 3 their stick (tapes made before these were
        // kept never set the flag, and play on with the other pads still).
        int padsChanged = 0;
        for (int p = 0; p < OtherPads; p++)
        {
            var st = input.PadStick(p + 1);
            if (input.PendingPadKeys(p + 1) != padKeys[p]) padsChanged |= 1 << p;
            if (InputState.StickSteps(st.X) != padStickX[p] || InputState.StickSteps(st.Y) != padStickY[p]) padsChanged |= 1 << (p + OtherPads);
        }
        if (padsChanged != 0) changed |= Changed.OtherPads;

        writer.Write((byte)changed);
        if ((changed & Changed.Keys) != 0) { writer.Write(k); keys = k; }
        if ((changed & Changed.Stick) != 0) { Delta(sx - stickX); Delta(sy - stickY); stickX = sx; stickY = sy; }
        if ((changed & Changed.Fingers) != 0)
        {
            writer.Write((byte)n);
            for (int i = 0; i < n; i++)
            {
                // A finger that was down a frame ago moves by a little; a new one starts from the corner.
                var (id, x, y) = next[i];
                var (px, py) = Previous(id);
                writer.Write7BitEncodedInt(id);
                Delta(x - px); Delta(y - py);
            }
            Array.Copy(next, fingers, n);
            fingerCount = n;
        }
        if ((changed & Changed.FrameTime) != 0) { writer.Write(dt); frameTime = dt; }
        if ((changed & Changed.ScreenSize) != 0)
        {
            writer.Write7BitEncodedInt(engine.ScreenWidth); writer.Write7BitEncodedInt(engine.ScreenHeight);
            width = engine.ScreenWidth; height = engine.ScreenHeight;
        }
        if (padsChanged != 0)
        {
            writer.Write((byte)padsChanged);
            for (int p = 0; p < OtherPads; p++)
            {
                if ((padsChanged & (1 << p)) != 0) { padKeys[p] = input.PendingPadKeys(p + 1); writer.Write(padKeys[p]); }
                if ((padsChanged & (1 << (p + OtherPads))) != 0)
                {
                    var st = input.PadStick(p + 1);
                    int x = InputState.StickSteps(st.X), y = InputState.StickSteps(st.Y);
                    Delta(x - padStickX[p]); Delta(y - padStickY[p]);
                    padStickX[p] = x; padStickY[p] = y;
                }
            }
        }
        Frames++;
    }

    (int X, int Y) Previous(int id)
    {
        for (int i = 0; i < fingerCount; i++) if (fingers[i].Id == id) return (fingers[i].X, fingers[i].Y);
        return (0, 0);
    }

    // Small changes either way take one byte.
    void Delta(int d) => writer.Write7BitEncodedInt((d << 1) ^ (d >> 31));
    int Delta() { int z = reader.Read7BitEncodedInt(); return (int)((uint)z >> 1) ^ -(z & 1); }

    float Play(Engine engine)
    {
        var changed = (Changed)reader.ReadByte();
        if ((changed & Changed.Keys) != 0) keys = reader.ReadUInt64();
        if ((changed & Changed.Stick) != 0) { stickX += Delta(); stickY += Delta(); }
        if ((changed & Changed.Fingers) != 0)
        {
            int n = Math.Min((int)reader.ReadByte(), MaxFingers);
            for (int i = 0; i < n; i++)
            {
                int id = reader.Read7BitEncodedInt();
                var (px, py) = Previous(id);
                next[i] = (id, px + Delta(), py + Delta());
            }
            Array.Copy(next, fingers, n);
            fingerCount = n;
        }
        if ((changed & Changed.FrameTime) != 0) frameTime = reader.ReadSingle();
        if ((changed & Changed.ScreenSize) != 0) { width = reader.Read7BitEncodedInt(); height = reader.Read7BitEncodedInt(); }
        if ((changed & Changed.OtherPads) != 0)
        {
            int padsChanged = reader.ReadByte();
            for (int p = 0; p < OtherPads; p++)
            {
                if ((padsChanged & (1 << p)) != 0) padKeys[p] = reader.ReadUInt64();
                if ((padsChanged & (1 << (p + OtherPads))) != 0) { padStickX[p] += Delta(); padStickY[p] += Delta(); }
            }
        }

        var input = engine.Input;
        input.ReplacePending(keys, new Vector2(stickX, stickY) / InputState.StickResolution, fingers.AsSpan(0, fingerCount),
            (changed & Changed.PointerMoved) != 0);
        for (int p = 0; p < OtherPads; p++)
            input.ReplacePendingPad(p + 1, padKeys[p], new Vector2(padStickX[p], padStickY[p]) / InputState.StickResolution);
        if (AppliesScreenSize && width > 0 && height > 0) { engine.ScreenWidth = width; engine.ScreenHeight = height; }
        Frames++;
        return frameTime;
    }
}
