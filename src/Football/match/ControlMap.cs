using System.Text.Json;
using System.Text.Json.Nodes;
using Football.Platform;

namespace Football.Match;

/// <summary>What the user can do in play; each has a key on the keyboard and a button on the pad.</summary>
public enum ControlAction { Pass, Shoot, ThroughBall, Lob, Switch, Sprint }

/// <summary>The kinds of input a person plays with.</summary>
public enum InputDevice { Keyboard, Pad }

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

    /// <summary>Keys the device can bind: the keyboard's letters, shifts and tab (the arrows, WASD, Esc, P and
    /// Enter steer and drive the menus), or the pad's face, shoulder and trigger buttons.</summary>
    public bool CanBind(Key key) => Device == InputDevice.Pad
        ? key is >= Key.GamepadX and <= Key.GamepadRightTrigger or Key.GamepadA or Key.GamepadB
        : !InputState.IsPadButton(key) && key is not (Key.None or Key.Count or Key.Left or Key.Right or Key.Up or Key.Down
            or Key.W or Key.A or Key.S or Key.D or Key.P or Key.Escape or Key.Enter or Key.F11);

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

    public void CopyFrom(DeviceBindings other) { for (int i = 0; i < keys.Length; i++) keys[i] = other.keys[i]; }
}

/// <summary>
/// One person's controls: a set of bindings for each input device. The match has one person at the controls now;
/// a second person at the same machine gets a map of his own.
/// </summary>
public sealed class ControlMap
{
    readonly DeviceBindings[] devices = { new(InputDevice.Keyboard), new(InputDevice.Pad) };

    public DeviceBindings For(InputDevice device) => devices[(int)device];
    public DeviceBindings Keyboard => devices[0];
    public DeviceBindings Pad => devices[1];

    public static ControlMap Defaults()
    {
        var m = new ControlMap();
        Set(m.Keyboard, Key.Z, Key.X, Key.C, Key.V, Key.Q, Key.LeftShift);
        Set(m.Pad, Key.GamepadA, Key.GamepadB, Key.GamepadY, Key.GamepadX, Key.GamepadLeftBumper, Key.GamepadRightTrigger);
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

    static string DeviceName(InputDevice d) => d == InputDevice.Keyboard ? "keyboard" : "pad";
}
