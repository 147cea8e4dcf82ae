using Football.Platform;

namespace Football.Hud;

/// <summary>
/// While a veil covers the match (pause, settings, half and full time, a notice) the player markers, which are drawn
/// over everything, dim with it rather than shining through it.
/// </summary>
public sealed class MarkerVeil : Component
{
    /// <summary>How much of their colour the markers keep under a veil (on top of the veil's own dimming).</summary>
    public const float Dimmed = 0.35f;

    public readonly List<GameObject> Veils = new();
    public readonly List<ShapeRenderer> Markers = new();

    /// <summary>Whether a veil was up at the last frame.</summary>
    public bool Veiled { get; private set; }

    protected internal override void AfterUpdate()
    {
        bool veiled = false;
        for (int i = 0; i < Veils.Count; i++) veiled |= Veils[i] != null && Veils[i].ActiveInHierarchy;
        if (veiled == Veiled) return;
        Veiled = veiled;
        var tint = veiled ? new Color(Dimmed, Dimmed, Dimmed, 1f) : Color.White;
        for (int i = 0; i < Markers.Count; i++) if (Markers[i] != null) Markers[i].Tint = tint;
    }
}
