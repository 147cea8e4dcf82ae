using System.Numerics;
using Football.Platform;

namespace Football.Hud;

/// <summary>Rescales its object's screen graphic, authored for 800 x 600, to the real screen once at start.</summary>
public partial class FitToScreen : Component
{
    protected internal override void FirstFrame() => ResizeGUI();

    public void ResizeGUI()
    {
        var g = GetComponent<GuiTexture>();
        if (g != null) g.PixelInset = Resize(g.PixelInset, Screen.Width, Screen.Height);
    }

    /// <summary>(x / 800 W, y / 600 H, w / 800 W, w / 800 W): square, its side scaled by the width ratio.</summary>
    public static Rect Resize(Rect r, int w, int h)
    {
        float side = r.Width / 800f * w;
        return new Rect(r.X / 800f * w, r.Y / 600f * h, side, side);
    }
}

/// <summary>
/// A flat textured rectangle over the match view. Its drawn rectangle is <see cref="PixelInset"/> (bottom-left
/// pixels) moved by the object's position read as a fraction of the screen (x, y).
/// </summary>
public sealed class GuiTexture : Component
{
    public Texture2D Texture;
    public Rect PixelInset;
    public Color Color = Color.White;

    public Rect ScreenRect
    {
        get
        {
            var p = Transform.Position;
            return new Rect(PixelInset.X + p.X * Screen.Width, PixelInset.Y + p.Y * Screen.Height, PixelInset.Width, PixelInset.Height);
        }
    }

    public bool HitTest(Vector2 p) => ScreenRect.Contains(p);

    protected internal override void DrawGui()
    {
        if (Texture == null) return;
        var r = ScreenSpace.ToWindow(ScreenRect, Screen.Height);
        Gui.DrawTexture(r, Texture, Color);
    }
}
