using System.Numerics;

namespace Football.Platform;

/// <summary>
/// Screen-space layout of a user-interface object: anchors are fractions of the parent rectangle, offsets are
/// pixels at the 800 x 600 authoring size, scaled with the screen. Rectangles are measured from the bottom-left.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = Vector2.Zero, AnchorMax = Vector2.One;
    public Vector2 OffsetMin, OffsetMax;
    /// <summary>Draw order among siblings is creation order; a higher layer draws above everything lower.</summary>
    public int Layer;

    public const float AuthorWidth = 800f, AuthorHeight = 600f;

    /// <summary>The authoring-to-screen scale: the geometric mean of the two ratios.</summary>
    public static float ScaleFactor(int w, int h) => MathF.Sqrt(w / AuthorWidth * (h / AuthorHeight));

    public Rect ScreenRect
    {
        get
        {
            var e = GameObject.Scene.Engine;
            Rect parent = new(0, 0, e.ScreenWidth, e.ScreenHeight);
            var p = Transform.Parent?.GameObject.GetComponent<UiRect>();
            if (p != null) parent = p.ScreenRect;
            float k = ScaleFactor(e.ScreenWidth, e.ScreenHeight);
            var s = Transform.LocalScale;
            float x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X * k;
            float y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y * k;
            float x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X * k;
            float y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y * k;
            float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, w = (x1 - x0) * s.X, h = (y1 - y0) * s.Y;
            return new Rect(cx - w / 2, cy - h / 2, w, h);
        }
    }

    /// <summary>A rectangle of the given authoring size around an anchor point.</summary>
    public static UiRect At(GameObject go, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.OffsetMin = offset - size / 2; r.OffsetMax = offset + size / 2;
        return r;
    }

    public static UiRect Stretch(GameObject go, Vector2 min, Vector2 max)
    {
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = min; r.AnchorMax = max;
        return r;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Something the window draws in the rectangle of its object's <see cref="UiRect"/>.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
}

public sealed class UiPanel : UiGraphic
{
    public Texture2D Texture;
    public float CornerRadius = 0.15f;
    public Color Border = Color.Clear;
}

public sealed class UiText : UiGraphic
{
    public string Text = "";
    /// <summary>Font size in authoring pixels.</summary>
    public float FontSize = 20f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    public bool Shadow = true;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

public sealed class UiImage : UiGraphic
{
    public Texture2D Texture;
    public FillMethod Fill = FillMethod.None;
    public float FillAmount = 1f;
    public bool PreserveAspect;
}

public abstract class UiControl : UiGraphic
{
    public bool Interactable = true;
    /// <summary>False for covers that only take touches: the keyboard never lands on them.</summary>
    public bool Focusable = true;
    internal int pressedBy = -1;
    public bool IsPressed => pressedBy >= 0;
    internal abstract void Press(Vector2 p, Rect r);
    internal virtual void Drag(Vector2 p, Rect r) { }
    internal abstract void Release(Vector2 p, Rect r, bool inside);
}

public sealed class UiButton : UiControl
{
    public Action OnClick;
    public string Label = "";
    public float FontSize = 22f;
    public Texture2D Texture;
    public Color TextColor = Color.White;
    public int Clicks { get; private set; }
    internal override void Press(Vector2 p, Rect r) { }
    internal override void Release(Vector2 p, Rect r, bool inside)
    {
        if (!inside) return;
        Clicks++;
        var e = Engine.Current;
        try { OnClick?.Invoke(); } catch (Exception ex) { e.Report(this, ex); }
    }
    /// <summary>Acts as a click would.</summary>
    public void Click() => Release(default, default, true);
}

public sealed class UiSlider : UiControl
{
    public float Min = 0, Max = 1;
    float value;
    public Action<float> OnValueChanged;
    public Color FillColor = new(0.2f, 0.75f, 0.35f);
    public float Value { get => value; set => SetValue(value, true); }
    public void SetWithoutNotify(float v) => SetValue(v, false);
    void SetValue(float v, bool notify)
    {
        v = float.IsNaN(v) ? Min : Math.Clamp(v, Min, Max);
        if (v == value) return;
        value = v;
        if (notify) { try { OnValueChanged?.Invoke(v); } catch (Exception ex) { Engine.Current.Report(this, ex); } }
    }
    internal override void Press(Vector2 p, Rect r) => Drag(p, r);
    internal override void Drag(Vector2 p, Rect r) { if (r.Width > 0) Value = Min + (Max - Min) * Math.Clamp((p.X - r.X) / r.Width, 0, 1); }
    internal override void Release(Vector2 p, Rect r, bool inside) { }
}

public sealed class UiToggle : UiControl
{
    bool isOn;
    public Action<bool> OnValueChanged;
    public string Label = "";
    public bool IsOn { get => isOn; set { if (isOn == value) return; isOn = value; try { OnValueChanged?.Invoke(value); } catch (Exception ex) { Engine.Current.Report(this, ex); } } }
    public void SetWithoutNotify(bool v) => isOn = v;
    internal override void Press(Vector2 p, Rect r) { }
    internal override void Release(Vector2 p, Rect r, bool inside) { if (inside) IsOn = !IsOn; }
}

/// <summary>Routes touches to the controls: a press on a control, a drag, a release over it clicks.</summary>
public static class Ui
{

    internal static void ProcessInput(Engine e)
    {
        e.Navigator.Process(e);
        var input = e.Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase == TouchPhase.Began)
            {
                var hit = HitTest(e.Scene, touch.Position);
                if (hit != null)
                {
                    hit.pressedBy = touch.FingerId; hit.Press(touch.Position, hit.GetComponent<UiRect>().ScreenRect);
                    if (hit.Focusable) e.Navigator.Focused = hit;
                }
                continue;
            }
            var held = Held(e.Scene, touch.FingerId);
            if (held == null) continue;
            var rect = held.GetComponent<UiRect>()?.ScreenRect ?? default;
            if (touch.Phase == TouchPhase.Moved) held.Drag(touch.Position, rect);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                held.pressedBy = -1;
                if (held.IsActiveAndEnabled && held.Interactable)
                    held.Release(touch.Position, rect, touch.Phase == TouchPhase.Ended && rect.Contains(touch.Position));
            }
        }
    }

    static UiControl Held(Scene s, int finger)
    {
        var list = s.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiControl c && c.pressedBy == finger) return c;
        return null;
    }

    /// <summary>The topmost active, interactable control under a bottom-left screen point.</summary>
    public static UiControl HitTest(Scene s, Vector2 p)
    {
        UiControl best = null; int bestLayer = int.MinValue; int bestOrder = -1;
        var list = s.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiControl c || !c.Interactable || !c.IsActiveAndEnabled) continue;
            var r = c.GetComponent<UiRect>();
            if (r == null || !r.ScreenRect.Contains(p)) continue;
            int layer = EffectiveLayer(r);
            if (layer > bestLayer || (layer == bestLayer && i > bestOrder)) { best = c; bestLayer = layer; bestOrder = i; }
        }
        return best;
    }

    public static int EffectiveLayer(UiRect r)
    {
        int layer = r.Layer;
        for (var t = r.Transform.Parent; t != null; t = t.Parent)
        {
            var pr = t.GameObject.GetComponent<UiRect>();
            if (pr != null && pr.Layer > layer) layer = pr.Layer;
        }
        return layer;
    }

}

/// <summary>
/// A screen the keyboard and the pad can drive: a panel whose controls take the focus in turn. The topmost shown
/// screen is the one that listens; it focuses <see cref="First"/> when it opens.
/// </summary>
public sealed class UiScreen : Component
{
    /// <summary>The main action, focused when the screen opens.</summary>
    public UiControl First;
    /// <summary>What Esc / B does here: one level back.</summary>
    public Action Back;
}

/// <summary>
/// Moves the focus between the controls of the topmost screen: arrows / d-pad move it to the nearest control that
/// way (left and right step a focused slider), Enter / Space / A presses, Esc / B goes back. One per engine.
/// </summary>
public sealed class UiNavigator
{
    public UiScreen Screen { get; private set; }
    UiControl focused;
    /// <summary>The control the keyboard acts on; the window draws a ring round it.</summary>
    public UiControl Focused
    {
        get => focused;
        set { if (value == null || Screen == null || Inside(value.Transform, Screen.Transform)) focused = value; }
    }
    public const float SliderStep = 0.1f;
    readonly List<UiControl> candidates = new(32);

    internal void Process(Engine e)
    {
        var screen = TopScreen(e.Scene);
        if (screen != Screen)
        {
            Screen = screen;
            focused = screen != null && Usable(screen.First, screen) ? screen.First : null;
        }
        if (screen == null) { focused = null; return; }
        if (!Usable(focused, screen)) focused = Usable(screen.First, screen) ? screen.First : FirstUsable(screen);

        var input = e.Input;
        if (screen.Back != null && (Pressed(input, Key.Escape) || Pressed(input, Key.GamepadB)))
        {
            input.Consume(Key.Escape); input.Consume(Key.GamepadB);
            try { screen.Back(); } catch (Exception ex) { e.Report(screen, ex); }
            return;
        }
        if (focused == null) return;
        if (Pressed(input, Key.Enter) || Pressed(input, Key.Space) || Pressed(input, Key.GamepadA))
        {
            input.Consume(Key.Enter); input.Consume(Key.Space); input.Consume(Key.GamepadA);
            switch (focused)
            {
                case UiButton b: b.Click(); break;
                case UiToggle t: t.IsOn = !t.IsOn; break;
            }
            return;
        }
        var dir = Vector2.Zero;
        if (Pressed(input, Key.Left) || Pressed(input, Key.GamepadLeft)) dir = new(-1, 0);
        else if (Pressed(input, Key.Right) || Pressed(input, Key.GamepadRight)) dir = new(1, 0);
        else if (Pressed(input, Key.Up) || Pressed(input, Key.GamepadUp)) dir = new(0, 1);
        else if (Pressed(input, Key.Down) || Pressed(input, Key.GamepadDown)) dir = new(0, -1);
        if (dir == Vector2.Zero) return;
        foreach (var k in arrows) input.Consume(k);
        if (focused is UiSlider s && dir.Y == 0) { s.Value += dir.X * SliderStep * (s.Max - s.Min); return; }
        var next = Nearest(screen, focused, dir);
        if (next != null) focused = next;
    }

    static readonly Key[] arrows = { Key.Left, Key.Right, Key.Up, Key.Down, Key.GamepadLeft, Key.GamepadRight, Key.GamepadUp, Key.GamepadDown };

    static bool Pressed(InputState i, Key k) => i.GetKeyDown(k);

    static UiScreen TopScreen(Scene scene)
    {
        UiScreen best = null; int bestLayer = int.MinValue;
        var list = scene.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiScreen s || !s.IsActiveAndEnabled) continue;
            var r = s.GetComponent<UiRect>();
            int layer = r != null ? Ui.EffectiveLayer(r) : 0;
            if (layer >= bestLayer) { best = s; bestLayer = layer; }
        }
        return best;
    }

    static bool Inside(Transform t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    static bool Usable(UiControl c, UiScreen screen)
        => c != null && c.GameObject != null && !c.GameObject.IsDestroyed && c.Focusable && c.Interactable && c.IsActiveAndEnabled
           && c.GetComponent<UiRect>() != null && Inside(c.Transform, screen.Transform);

    void Gather(UiScreen screen)
    {
        candidates.Clear();
        var list = screen.GameObject.Scene.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiControl c && Usable(c, screen)) candidates.Add(c);
    }

    UiControl FirstUsable(UiScreen screen)
    {
        Gather(screen);
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>
    /// The closest control whose centre lies that way, within 45 degrees of it; straying off the line counts
    /// double. With none in that cone, the closest one that lies that way at all.
    /// </summary>
    UiControl Nearest(UiScreen screen, UiControl from, Vector2 dir)
    {
        Gather(screen);
        var c0 = from.GetComponent<UiRect>().ScreenRect.Center;
        UiControl best = null, loose = null; float bestScore = float.MaxValue, looseScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = c.GetComponent<UiRect>().ScreenRect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (across <= along && score < bestScore) { bestScore = score; best = c; }
            if (score < looseScore) { looseScore = score; loose = c; }
        }
        return best ?? loose;
    }
}
