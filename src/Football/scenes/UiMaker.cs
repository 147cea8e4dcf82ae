/*
 * Turns one call into a ready interface object inside the Scene given to the constructor. Nearly
 * all makers follow the same path: Node creates the object under its parent, UiRect places it, and
 * one component gives it its look or behaviour. They return the GameObject, so callers can nest
 * further items in it or fetch the component to change it later.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Scenes;

/// <summary>The small makers every scene builder uses for its user interface: one way to make a panel, a text, a button.</summary>
public class UiMaker
{
    public readonly Scene Scene;

    public UiMaker(Scene scene) { Scene = scene; }

    /// <summary>
    /// A null parent is allowed and gives an object with no parent transform, which is how a canvas
    /// is started.
    /// </summary>
    public GameObject Node(string name, GameObject parent) => new(Scene, name, "Untagged", parent?.Transform) { Layer = "UI" };

    /// <summary>An object covering its whole parent.</summary>
    public GameObject Full(string name, GameObject parent, int layer = 0)
    {
        var go = Node(name, parent);
        UiRect.Stretch(go, Vector2.Zero, Vector2.One).Layer = layer;
        return go;
    }

    /// <summary>
    /// The offset runs from the anchor point to the box's centre, with y upwards. Anchor (0, 1),
    /// offset (124, -40) and size (220, 60) therefore leave 14 units free at the parent's left edge
    /// and 10 at its top.
    /// </summary>
    public GameObject Box(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, int layer = 0, float corner = 0.15f)
    {
        var go = Node(name, parent);
        UiRect.At(go, anchor, offset, size).Layer = layer;
        var p = go.AddComponent<UiPanel>();
        p.Color = color; p.CornerRadius = corner;
        return go;
    }

    public GameObject Label(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize,
        TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var go = Node(name, parent);
        UiRect.At(go, anchor, offset, size);
        var t = go.AddComponent<UiText>();
        // Color.White is no compile-time constant and cannot be the parameter's default, so null
        // stands for it.
        t.Text = text; t.FontSize = fontSize; t.Align = align; t.Bold = bold; t.Color = color ?? Color.White;
        return go;
    }

    public GameObject Image(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Texture2D tex, bool aspect = true)
    {
        var go = Node(name, parent);
        UiRect.At(go, anchor, offset, size);
        var img = go.AddComponent<UiImage>();
        img.Texture = tex; img.PreserveAspect = aspect;
        return go;
    }

    public GameObject Button(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string label, Color color,
        Action onClick, float fontSize = 22)
    {
        var go = Node(name, parent);
        UiRect.At(go, anchor, offset, size);
        var b = go.AddComponent<UiButton>();
        b.Label = label; b.Color = color; b.FontSize = fontSize; b.OnClick = onClick;
        return go;
    }

    public GameObject Slider(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, float value, bool interactable = true)
    {
        var go = Node(name, parent);
        UiRect.At(go, anchor, offset, size);
        var s = go.AddComponent<UiSlider>();
        s.Color = new Color(0.25f, 0.3f, 0.4f);
        s.SetWithoutNotify(value);
        s.Interactable = interactable;
        return go;
    }

    /// <summary>Settings' camera row: a button per camera, the first centred at (x, y) from the box's top, the stored one lit.</summary>
    public Football.Menus.CameraChoiceMenu CameraRow(GameObject box, float x, float y, Football.Hud.MyCamera follow, Color on, Color off)
    {
        var choice = box.AddComponent<Football.Menus.CameraChoiceMenu>();
        choice.OnColor = on; choice.OffColor = off; choice.Follow = follow;
        var all = Football.Hud.CameraShot.All;
        choice.buttons = new UiButton[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            // Declared inside the loop so that each button's handler keeps its own camera name; a
            // handler reading i would see the final count, all.Length, when clicked.
            string name = all[i].Name;
            // Centres lie 92 apart and buttons are 86 wide, leaving gaps of 6: with x = -92 the
            // first three sit at -92, 0 and 92. Each starts in the off colour, and its index in
            // buttons matches its index in CameraShot.All.
            choice.buttons[i] = Button("Camera" + name, box, new(0.5f, 1f), new(x + i * 92, y), new(86, 32), name, off,
                () => choice.OnChange(name), 16).GetComponent<UiButton>();
        }
        return choice;
    }
}
