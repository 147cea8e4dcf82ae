using System.Numerics;
using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// At a shared machine, each person's pointer at the edge of the screen, in his colour, on the way to his player
/// while the camera does not show him: nobody loses his player off the picture.
/// </summary>
public sealed class OffScreenPointer : MatchComponent
{
    /// <summary>Size of the pointer and its gap from the screen's edge, pixels.</summary>
    public const float Size = 18f, Margin = 10f;

    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    Camera view;

    /// <summary>Where a person's pointer is drawn (top-left pixels), or none while his player is on screen.</summary>
    public static bool PointerAt(Camera cam, Vector3 player, int width, int height, out Vector2 topLeft)
    {
        topLeft = default;
        bool ahead = Player.WorldToScreen(cam, player, out var s);
        if (ahead && s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height) return false;
        // Behind the camera the direction flips: the pointer goes to the side he is on.
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var d = ahead ? s - centre : centre - s;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        float half = Size * 0.5f + Margin;
        float kx = MathF.Abs(d.X) > 1e-6f ? (centre.X - half) / MathF.Abs(d.X) : float.MaxValue;
        float ky = MathF.Abs(d.Y) > 1e-6f ? (centre.Y - half) / MathF.Abs(d.Y) : float.MaxValue;
        var edge = centre + d * MathF.Min(kx, ky);
        topLeft = new Vector2(edge.X - Size * 0.5f, height - edge.Y - Size * 0.5f);
        return true;
    }

    protected internal override void DrawGui()
    {
        if (Ball == null || Ball.People.Count < 2) return;
        if (view == null || view.GameObject.IsDestroyed) view = FindFirst<Camera>();
        if (view == null) return;
        int w = Screen.Width, h = Screen.Height;
        var people = Ball.People;
        for (int i = 0; i < people.Count; i++)
        {
            var a = people[i].Active;
            if (a == null || a.IsDestroyed) continue;
            if (!PointerAt(view, a.Transform.Position + new Vector3(0, 1f, 0), w, h, out var at)) continue;
            Gui.DrawRect(new Rect(at.X - 2, at.Y - 2, Size + 4, Size + 4), new Color(0.05f, 0.08f, 0.15f, 0.9f));
            Gui.DrawRect(new Rect(at.X, at.Y, Size, Size), people[i].Colour);
        }
    }
}
