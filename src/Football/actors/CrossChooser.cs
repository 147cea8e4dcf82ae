using System.Numerics;
using Football.Match;

namespace Football.Actors;

/// <summary>
/// Where crosses come from and whom they are for: a carrier in the wide channel near the byline he attacks crosses
/// to the team-mate in the penalty area who stands most open.
/// </summary>
public sealed class CrossChooser
{
    /// <summary>A cross is struck from within this distance of the byline ...</summary>
    public const float ZoneDepth = 18f;
    /// <summary>... and at least this far to the side of the goal's centre.</summary>
    public const float ZoneSide = 9f;
    /// <summary>Within this distance of the byline he crosses even to a marked man rather than run the ball out, m.</summary>
    public const float Byline = 4f;

    /// <summary>In the wide channel of the last stretch toward the goal line at <paramref name="goalZ"/>.</summary>
    public static bool InCrossZone(Vector3 at, float goalZ) =>
        MathF.Abs(at.X - PitchLayout.CenterX) > ZoneSide && MathF.Abs(goalZ - at.Z) < ZoneDepth;

    /// <summary>Inside the penalty area at the goal line <paramref name="goalZ"/>.</summary>
    public static bool InArea(Vector3 at, float goalZ) =>
        MathF.Abs(at.X - PitchLayout.CenterX) < PitchLayout.PenaltyAreaWidth * 0.5f && MathF.Abs(goalZ - at.Z) < PitchLayout.PenaltyAreaDepth;

    /// <summary>The team-mate in the area to cross to, or null; <paramref name="open"/> is how free he stands, m.</summary>
    public GameObject Choose(GameObject carrier, float goalZ, List<GameObject> mates, List<GameObject> rivals, out float open)
    {
        GameObject best = null;
        open = -1f;
        for (int i = 0; i < mates.Count; i++)
        {
            var go = mates[i];
            if (go == null || go == carrier || go.IsDestroyed) continue;
            var p = go.Transform.Position;
            if (!InArea(p, goalZ)) continue;
            float free = PassChooser.NearestRival(p, rivals);
            if (free > open) { open = free; best = go; }
        }
        return best;
    }
}
