using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Controls;

/// <summary>
/// The one place play reads the user's keys and pad: the actions through the controls table, the stick, and which
/// device is in use (for naming its keys on screen). The match, its restarts, the HUD and training all ask here.
/// </summary>
public sealed class GameControls
{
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

    public bool Held(ControlAction a) { var m = Map; return S.GetKey(m.Keyboard[a]) || S.GetKey(m.Pad[a]); }
    public bool Pressed(ControlAction a) { var m = Map; return S.GetKeyDown(m.Keyboard[a]) || S.GetKeyDown(m.Pad[a]); }
    public bool Released(ControlAction a) { var m = Map; return S.GetKeyUp(m.Keyboard[a]) || S.GetKeyUp(m.Pad[a]); }

    /// <summary>The arrows / WASD and the pad's stick and d-pad as one stick in [-1, 1].</summary>
    public Vector2 Stick => S.Stick;

    /// <summary>The device the user last played with: the keyboard until a pad button or the stick is used.</summary>
    public InputDevice InUse { get { Watch(); return inUse; } }

    /// <summary>Notes this frame's device; the match calls it every frame so a tap between two questions counts.</summary>
    public void Watch()
    {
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

    /// <summary>The name of the key or button for an action on the device in use ("Z", or "A" on a pad).</summary>
    public string KeyName(ControlAction a) => KeyNames.Of(Map.For(InUse)[a]);
}
