using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The badge over the active player's head: drawn over everything, with his shirt number, so the player you steer
/// is found at a glance even in a crowd that hides the ring at his feet. It shows while the ring does. Its point sits
/// just above his head (not at a fixed height over the ring): the window draws it growing upward on screen from that
/// point, so from any camera angle it touches his head and never stands over the player behind him.
/// </summary>
public partial class ActiveMarker : MatchComponent
{
    /// <summary>Height of the badge's point above the ground under the player, before it first finds his head.</summary>
    public const float Height = 2.1f;

    public ShapeRenderer badge;
    /// <summary>The ring it shows with; none given: the one tagged as the active player's.</summary>
    public GameObject ringObject;
    /// <summary>Whose player it marks at a shared machine; none: the home side's first person's (alone: the user's).</summary>
    public LocalPerson Person;
    Ball ball => Match?.Ball;
    GameObject ring, lastPlayer;

    protected internal override void FirstFrame()
    {
        ring = ringObject ?? FindWithTag("PlayerSelected");
        badge ??= GetComponent<ShapeRenderer>();
    }

    protected internal override void AfterUpdate()
    {
        if (badge == null) return;
        var player = Person != null ? Person.Active : ball?.inputPlayer;
        var team = Person != null ? Person.TeamTag : Tags.PlayerTeam1;
        bool show = player != null && !player.IsDestroyed && player.Tag == team && ring != null && ring.ActiveInHierarchy;
        badge.Visible = show;
        if (!show) return;
        Transform.Position = OverHead(player);
        if (player != lastPlayer)
        {
            lastPlayer = player;
            var kit = player.GetComponentInChildren<SkinnedRenderer>();
            badge.Material.NumberTexture = kit != null && kit.Materials.Length > 0 ? kit.Materials[0]?.NumberTexture : null;
            footballer = player.GetComponent<Player>();
        }
    }

    Player footballer;

    /// <summary>The badge's point: over his head as it is posed this frame, or at the standing height without a head.</summary>
    Vector3 OverHead(GameObject player)
    {
        var feet = player.Transform.Position;
        if (footballer == null || footballer.headTransform == null || player != lastPlayer) return new Vector3(feet.X, Height, feet.Z);
        return footballer.BadgePoint;
    }
}
