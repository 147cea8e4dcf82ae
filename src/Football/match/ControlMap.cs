using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Football.Platform;

namespace Football.Match;

/// <summary>What the user can do in play; each has a key on the keyboard and a button on the pad.</summary>
public enum ControlAction { Pass, Shoot, ThroughBall, Lob, Switch, Sprint }

/// <summary>
/// The kinds of input a person plays with: the whole keyboard (one person alone), a pad, or one half of the keyboard
/// when two share it.
/// </summary>
public enum InputDevice { Keyboard, Pad, KeyboardLeft, KeyboardRight }

/// <summary>One device's key (or button) for every action.</summary>
public sealed class DeviceBindings
{
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();
    readonly Key[] keys = new Key[Actions.Length];

    public DeviceBindings(InputDevice device) { Device = device; }
    public InputDevice Device { get; }

    public Key this[ControlAction action]
    {
        get => keys[(int)action];
        set => keys[(int)action] = value;
    }

    /// <summary>
    /// Keys the device can bind: the keyboard's letters, shifts, tab and numeric pad (the arrows, WASD, Esc, P and
    /// Enter steer and drive the menus), or the pad's face, shoulder and trigger buttons. A keyboard half keeps its own steering keys and may take P (the right half's lob: a local match pauses with
    /// Esc and Start).</summary>
    public bool CanBind(Key key) => Device switch
    {
        InputDevice.Pad => key is >= Key.GamepadX and <= Key.GamepadRightTrigger or Key.GamepadA or Key.GamepadB,
        InputDevice.KeyboardLeft => KeyboardKey(key) && key is not (Key.W or Key.A or Key.S or Key.D),
        InputDevice.KeyboardRight => KeyboardKey(key) && !KeyboardHalves.RightSteers(key),
        _ => KeyboardKey(key) && key is not (Key.Left or Key.Right or Key.Up or Key.Down or Key.W or Key.A or Key.S or Key.D or Key.P),
    };

    static bool KeyboardKey(Key key) => !InputState.IsPadButton(key) && key is not (Key.None or Key.Count or Key.Escape or Key.Enter or Key.F11);

    /// <summary>Pairs of actions sharing one key.</summary>
    public IEnumerable<(ControlAction First, ControlAction Second)> Clashes()
    {
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if (keys[i] != Key.None && keys[i] == keys[j]) yield return (Actions[i], Actions[j]);
    }

    public bool Clashes(ControlAction action)
    {
        var k = this[action];
        if (k == Key.None) return false;
        foreach (var a in Actions) if (a != action && this[a] == k) return true;
        return false;
    }

    /// <summary>Some action of this device is bound to the key.</summary>
    public bool Uses(Key key)
    {
        foreach (var a in Actions) if (this[a] == key) return true;
        return false;
    }

    public void CopyFrom(DeviceBindings other) { for (int i = 0; i < keys.Length; i++) keys[i] = other.keys[i]; }
}

/// <summary>
/// The controls table: a set of bindings for each input device, the keyboard's two halves included (two people
/// at one keyboard each play with one half; a person alone plays with the whole keyboard).
/// </summary>
public sealed class ControlMap
{
    public static readonly InputDevice[] Devices = Enum.GetValues<InputDevice>();
    readonly DeviceBindings[] devices = { new(InputDevice.Keyboard), new(InputDevice.Pad), new(InputDevice.KeyboardLeft), new(InputDevice.KeyboardRight) };

    public DeviceBindings For(InputDevice device) => devices[(int)device];
    public DeviceBindings Keyboard => devices[0];
    public DeviceBindings Pad => devices[1];
    public DeviceBindings KeyboardLeft => devices[2];
    public DeviceBindings KeyboardRight => devices[3];

    public static ControlMap Defaults()
    {
        var m = new ControlMap();
        Set(m.Keyboard, Key.Z, Key.X, Key.C, Key.V, Key.Q, Key.LeftShift);
        Set(m.Pad, Key.GamepadA, Key.GamepadB, Key.GamepadY, Key.GamepadX, Key.GamepadLeftBumper, Key.GamepadRightTrigger);
        Set(m.KeyboardLeft, Key.F, Key.G, Key.H, Key.T, Key.Q, Key.LeftShift);
        Set(m.KeyboardRight, Key.K, Key.L, Key.O, Key.P, Key.I, Key.RightShift);
        return m;
    }

    static void Set(DeviceBindings d, Key pass, Key shoot, Key through, Key lob, Key change, Key sprint)
    {
        d[ControlAction.Pass] = pass; d[ControlAction.Shoot] = shoot; d[ControlAction.ThroughBall] = through;
        d[ControlAction.Lob] = lob; d[ControlAction.Switch] = change; d[ControlAction.Sprint] = sprint;
    }

    public void CopyFrom(ControlMap other) { for (int i = 0; i < devices.Length; i++) devices[i].CopyFrom(other.devices[i]); }

    /// <summary>The stored form: {"keyboard": {"Pass": "Z", ...}, "pad": {...}}.</summary>
    public string ToJson()
    {
        var root = new JsonObject();
        foreach (var d in devices)
        {
            var o = new JsonObject();
            foreach (var a in DeviceBindings.Actions) o[a.ToString()] = d[a].ToString();
            root[DeviceName(d.Device)] = o;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The map a store holds, each action the default where the text lacks it or names a key its device cannot bind;
    /// no text or text that is not such an object gives the defaults.
    /// </summary>
    public static ControlMap FromJson(string text)
    {
        var m = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return m;
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return m; }
        if (root is not JsonObject obj) return m;
        foreach (var d in m.devices)
        {
            if (obj[DeviceName(d.Device)] is not JsonObject o) continue;
            foreach (var a in DeviceBindings.Actions)
            {
                if (o[a.ToString()] is not JsonValue v || !v.TryGetValue(out string name)) continue;
                if (Enum.TryParse(name, out Key k) && Enum.IsDefined(k) && d.CanBind(k)) d[a] = k;
            }
        }
        return m;
    }

    static string DeviceName(InputDevice d) => d switch
    {
        InputDevice.Pad => "pad", InputDevice.KeyboardLeft => "keyboardLeft", InputDevice.KeyboardRight => "keyboardRight", _ => "keyboard",
    };

    /// <summary>How the screens name a device: "keyboard", "pad", "keyboard left", "keyboard right".</summary>
    public static string ShownName(InputDevice d) => d switch
    {
        InputDevice.Pad => "pad", InputDevice.KeyboardLeft => "keyboard left", InputDevice.KeyboardRight => "keyboard right", _ => "keyboard",
    };
}

/// <summary>The keys that steer each half of a shared keyboard.</summary>
public static class KeyboardHalves
{
    /// <summary>The left half steers with WASD.</summary>
    public static Vector2 LeftStick(InputState s) => s.KeyStick(Key.A, Key.D, Key.W, Key.S);

    /// <summary>The right half steers with the arrows or the numeric pad's 4, 6, 8 and 2 (or 5).</summary>
    public static Vector2 RightStick(InputState s)
    {
        var arrows = s.KeyStick(Key.Left, Key.Right, Key.Up, Key.Down);
        if (arrows != Vector2.Zero) return arrows;
        var v = new Vector2((s.GetKey(Key.Numpad6) ? 1 : 0) - (s.GetKey(Key.Numpad4) ? 1 : 0),
            (s.GetKey(Key.Numpad8) ? 1 : 0) - (s.GetKey(Key.Numpad2) || s.GetKey(Key.Numpad5) ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    public static bool RightSteers(Key k) => k is Key.Left or Key.Right or Key.Up or Key.Down or Key.Numpad2 or Key.Numpad4
        or Key.Numpad5 or Key.Numpad6 or Key.Numpad8;
}
