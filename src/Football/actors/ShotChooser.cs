using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// Whether a carrier shoots: in range with a view of goal (no field player near him across the line to it) he
/// always shoots from close in, now and then from the edge of his range; from further out only now and then.
/// </summary>
public sealed class ShotChooser
{
    /// <summary>Beyond this distance from the goal's centre a shot is a long shot, m; none from beyond LongRange.</summary>
    public const float LongRange = 25f;
    /// <summary>Closer than this to the goal line the angle is too narrow: he crosses or cuts back instead, m.</summary>
    public const float NarrowAngleDepth = 4f;

    /// <summary>Within this share of his range a clear view of goal is always a shot.</summary>
    public const float SureShare = 0.6f;

    readonly float range, chance, longChance;

    public ShotChooser(ComputerLevel level)
    {
        range = level.ShotRange;
        chance = level.ShotChance;
        longChance = level.LongShotChance;
    }

    /// <summary>A draw for one look at goal from <paramref name="from"/>; true: shoot now.</summary>
    public bool Decide(Vector3 from, Vector3 goal, float attack, List<GameObject> rivals)
    {
        float depth = (goal.Z - from.Z) * attack;
        if (depth < NarrowAngleDepth) return false;
        var d = goal - from; d.Y = 0;
        float distance = d.Length();
        if (distance > LongRange || !ViewOfGoal(from, goal, rivals)) return false;
        // Close in he always shoots; toward the edge of his range now and then; beyond it rarely.
        float p = distance <= range * SureShare ? 1f : distance <= range ? chance : longChance;
        return Rng.Value < p;
    }

    /// <summary>A field player nearer the shooter than this can block his shot, m; beyond it the keeper's problem.</summary>
    public const float BlockRange = 8f;

    /// <summary>No field player near him standing across the line from the ball to the goal's centre.</summary>
    public static bool ViewOfGoal(Vector3 from, Vector3 goal, List<GameObject> rivals)
    {
        for (int i = 0; i < rivals.Count; i++)
        {
            var go = rivals[i];
            if (go == null || go.IsDestroyed) continue;
            var p = go.Transform.Position;
            var d = p - from; d.Y = 0;
            if (d.Length() < BlockRange && PassChooser.DistanceToSegment(p, from, goal) < 0.8f) return false;
        }
        return true;
    }
}

