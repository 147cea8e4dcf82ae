using System.Numerics;
using Football.Actors;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// A side re-shaping around a player sent off. His line (the team-mates whose formation spots are level with his)
/// spreads over the width it held, one fewer; alone in his line, the team-mate whose spot is nearest takes his and
/// that player's own line spreads in turn. Only formation spots move: each player drifts there in play.
/// </summary>
public static class SentOffGap
{
    /// <summary>Formation spots this near in depth are one line.</summary>
    public const float LineDepth = 4f;

    public static void Close(List<GameObject> side, Vector3 gap)
    {
        var line = new List<Player>(side.Count);
        if (Spread(side, gap, line)) return;
        var nearest = NearestSpot(side, gap);
        if (nearest == null) return;
        var left = nearest.originalPosition;
        MoveSpot(nearest, new Vector3(gap.X, left.Y, gap.Z));
        Spread(side, left, line);
    }

    /// <summary>Spreads the line level with the gap across the width it and the gap took; false when nobody is level with it.</summary>
    static bool Spread(List<GameObject> side, Vector3 gap, List<Player> line)
    {
        line.Clear();
        float min = gap.X, max = gap.X;
        for (int i = 0; i < side.Count; i++)
        {
            var p = PlayerOf(side[i]);
            if (p == null || MathF.Abs(p.originalPosition.Z - gap.Z) > LineDepth) continue;
            line.Add(p);
            min = MathF.Min(min, p.originalPosition.X);
            max = MathF.Max(max, p.originalPosition.X);
        }
        if (line.Count == 0) return false;
        line.Sort(ByAcross);
        for (int i = 0; i < line.Count; i++)
        {
            var spot = line[i].originalPosition;
            float x = line.Count == 1 ? (min + max) * 0.5f : min + (max - min) * i / (line.Count - 1);
            MoveSpot(line[i], new Vector3(x, spot.Y, spot.Z));
        }
        return true;
    }

    static Player NearestSpot(List<GameObject> side, Vector3 gap)
    {
        Player best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < side.Count; i++)
        {
            var p = PlayerOf(side[i]);
            if (p == null) continue;
            float d = Vector3.DistanceSquared(p.originalPosition, gap);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    static Player PlayerOf(GameObject go) => go != null && !go.IsDestroyed ? go.GetComponent<Player>() : null;

    static int ByAcross(Player a, Player b) => a.originalPosition.X.CompareTo(b.originalPosition.X);

    static void MoveSpot(Player p, Vector3 spot) => p.initialPosition = p.originalPosition = spot;
}
