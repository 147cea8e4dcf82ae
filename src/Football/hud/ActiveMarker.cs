using System.Numerics;
using Football.Actors;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The badge over the active player's head: drawn over everything, with his shirt number, so the player you steer
/// is found at a glance even in a crowd that hides the ring at his feet. It shows while the ring does.
/// </summary>
public partial class ActiveMarker : Component
{
    /// <summary>Height of the badge's point above the ground under the player.</summary>
    public const float Height = 2.8f;

    public ShapeRenderer badge;
    Ball ball;
    GameObject ring, lastPlayer;

    protected internal override void FirstFrame()
    {
        ball = FindFirst<Ball>();
        ring = FindWithTag("PlayerSelected");
        badge ??= GetComponent<ShapeRenderer>();
    }

    protected internal override void AfterUpdate()
    {
        if (badge == null) return;
        if (ball == null || ball.GameObject.IsDestroyed) ball = FindFirst<Ball>();
        var player = ball?.inputPlayer;
        bool show = player != null && !player.IsDestroyed && player.Tag == "PlayerTeam1" && ring != null && ring.ActiveInHierarchy;
        badge.Visible = show;
        if (!show) return;
        var at = ring.Transform.Position;
        Transform.Position = new Vector3(at.X, Height, at.Z);
        if (player != lastPlayer)
        {
            lastPlayer = player;
            var kit = player.GetComponentInChildren<SkinnedRenderer>();
            badge.Material.NumberTexture = kit != null && kit.Materials.Length > 0 ? kit.Materials[0]?.NumberTexture : null;
        }
    }
}
