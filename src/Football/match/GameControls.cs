using System.Numerics;
using Football.Actors;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The one place play reads the user's keys and pad: the actions through the controls table, the stick, and which
/// device is in use (for naming its keys on screen). The match, its restarts, the HUD and training all ask here.
/// </summary>
public sealed class GameControls
{
    public GameControls() : this(InputSeat.Solo) { }

    /// <summary>One person's controls at a shared machine: only his seat's keys, stick or pad.</summary>
    public GameControls(InputSeat seat, ControlMap map = null)
    {
        Seat = seat;
        this.map = map;
        if (!seat.IsSolo) inUse = seat.Device;
    }

    public InputSeat Seat { get; }
    ControlMap map;
    InputDevice inUse = InputDevice.Keyboard;
    long seenFrame = -1;

    /// <summary>The controls of the engine framing on this thread.</summary>
    public static GameControls Current => Engine.Current.State<GameControls>();

    /// <summary>The person's map, read from the preferences on first use.</summary>
    public ControlMap Map
    {
        get => map ??= ControlMap.FromJson(Prefs.GetString(PrefKeys.ControlMap, null));
        set => map = value;
    }

    /// <summary>Stores the map under its preference key and plays with it from now on.</summary>
    public void Store(ControlMap m)
    {
        map = m;
        Prefs.SetString(PrefKeys.ControlMap, m.ToJson());
        Prefs.Save();
    }

    static InputState S => Engine.Current.Input;

    public bool Held(ControlAction a) => Seat.Held(S, Map, a);
    public bool Pressed(ControlAction a) => Seat.Pressed(S, Map, a);
    public bool Released(ControlAction a) => Seat.Released(S, Map, a);

    /// <summary>The seat's steering in [-1, 1]: alone, the arrows / WASD and the pad's stick and d-pad as one.</summary>
    public Vector2 Stick => Seat.Stick(S);

    /// <summary>The device the user last played with: the keyboard until a pad button or the stick is used.</summary>
    public InputDevice InUse { get { Watch(); return inUse; } }

    /// <summary>Notes this frame's device; the match calls it every frame so a tap between two questions counts.</summary>
    public void Watch()
    {
        // A shared machine's seat is one device for good.
        if (!Seat.IsSolo) return;
        var s = Engine.Current.Input;
        if (s.Frames == seenFrame) return;
        seenFrame = s.Frames;
        if (s.GamepadStick != Vector2.Zero) inUse = InputDevice.Pad;
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            // A press the menus took was still made with that device.
            if (s.WentDown(k)) inUse = InputState.IsPadButton(k) ? InputDevice.Pad : InputDevice.Keyboard;
        }
    }

    // ---- this frame's play, gathered once a frame by the match ----

    /// <summary>The on-screen joystick of the scene, which also carries the keys' and pad's stick; none: no steering.</summary>
    public IStick OnScreenStick;
    /// <summary>This frame's steering: x right, y up the screen, each -1..1.</summary>
    public float Horizontal, Vertical;
    /// <summary>Pass / tackle and shoot held this frame, by a key, a pad button or the on-screen button.</summary>
    public bool PassHeld, ShootHeld;
    /// <summary>The on-screen pass button was tapped; it stays set until a pass, tackle or restart uses it.</summary>
    public bool TouchPassTapped;
    /// <summary>The on-screen shoot button is held.</summary>
    public bool TouchShootHeld;
    /// <summary>Shoot was let go: the shot waits for the player on the ball to take it (or for the latch to lapse).</summary>
    public bool ShootReleased;
    /// <summary>Seconds shoot has been held without a break: the power bar.</summary>
    public float ShootHeldSeconds;
    /// <summary>How long a shoot release made without the ball waits for the player's next touch.</summary>
    public const float ShootLatchLife = 1.0f;
    float shootLatchAge;

    /// <summary>A new scene's play starts with nothing pressed or waiting.</summary>
    public void BeginScene()
    {
        OnScreenStick = null;
        Horizontal = Vertical = 0;
        PassHeld = ShootHeld = TouchPassTapped = TouchShootHeld = ShootReleased = false;
        ShootHeldSeconds = 0;
        shootLatchAge = 0;
    }

    /// <summary>Reads this frame's play: the stick, the actions through the table, and the on-screen buttons.</summary>
    public void Gather(float dt)
    {
        Watch();
        if (!Seat.IsSolo) { var p = Stick; Horizontal = p.X; Vertical = p.Y; }
        else if (OnScreenStick != null) { var p = OnScreenStick.position; Horizontal = p.X; Vertical = p.Y; }
        else { Horizontal = 0; Vertical = 0; }
        PassHeld = Held(ControlAction.Pass) || TouchPassTapped;
        ShootHeld = Held(ControlAction.Shoot) || TouchShootHeld;
        // The keyboard's and pad's shoot release latches as the on-screen button's release does.
        if (Released(ControlAction.Shoot)) ShootReleased = true;

        // A release while the player had no ball waits for his next touch (a first-time shot), but not for ever: a
        // stale one would fire a shot whichever way he faces the next time he gets the ball, minutes later.
        if (ShootReleased && !ShootHeld)
        {
            shootLatchAge += dt;
            if (shootLatchAge > ShootLatchLife) { ShootReleased = false; shootLatchAge = 0; }
        }
        else shootLatchAge = 0;

        if (ShootHeld) ShootHeldSeconds += dt; else ShootHeldSeconds = 0;
    }

    /// <summary>The name of the key or button for an action on the device in use ("Z", or "A" on a pad).</summary>
    public string KeyName(ControlAction a) => KeyNames.Of(Map.For(InUse)[a]);
}
