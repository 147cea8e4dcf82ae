using System.Numerics;
using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The marker under the user's active player; it points along the stick.</summary>
public partial class RotateSelector : MatchComponent, ISelectionMarker
{
    public float speedRotation = 90.0f;
    public Player player { get; set; }
    public CoreGame coreGame;
    /// <summary>The controls whose stick it points along; none: the user's.</summary>
    public GameControls Controls;
    Ball ball => Match?.Ball;

    protected internal override void FirstFrame()
    {
        coreGame = Match?.Controller;
    }

    protected internal override void FrameStep()
    {
        if (ball == null || coreGame == null) return;
        var c = Controls ?? GameControls.Current;
        float h = c.Horizontal, v = c.Vertical;
        if (h == 0 && v == 0) return;
        var view = coreGame.Transform;
        var p = Transform.Position;
        var target = p + view.Right * h + view.Forward * v;
        target.Y = p.Y;
        Transform.LookAt(target, Vector3.UnitY);
        Transform.Rotate(90, 180, 0);
    }
}
