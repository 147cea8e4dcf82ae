using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// Which team-mate a carrier should pass to: each is scored by how open he stands, how far forward the pass takes
/// the ball and how likely a rival is to cut it out; the level adds its own misjudgement to every score.
/// </summary>
public sealed class PassChooser
{
    /// <summary>A rival nearer the pass's line than this can reach it, m.</summary>
    public const float LaneReach = 2.5f;
    /// <summary>A team-mate with no rival within this distance counts as wholly open, m.</summary>
    public const float OpenAt = 8f;
    /// <summary>Passes longer than this lose score with every metre more, m.</summary>
    public const float LongPass = 24f;

    /// <summary>What a team-mate in the crossing channel adds to his score.</summary>
    public const float WingBonus = 4f;

    /// <summary>What a team-mate seen standing offside loses from his score: nobody passes to him on purpose.</summary>
    public const float OffsideCost = 30f;
    readonly float misjudgement, offsideMisread, laneRisk;

    public PassChooser(ComputerLevel level)
    {
        misjudgement = level.PassMisjudgement;
        offsideMisread = level.OffsideMisread;
        laneRisk = level.LaneRisk;
    }

    /// <summary>
    /// The best receiver among <paramref name="mates"/> for a carrier at <paramref name="from"/> attacking toward
    /// <paramref name="attack"/> (+1 up the pitch's z, -1 down), and his score; null when nobody is worth it.
    /// </summary>
    public GameObject Choose(GameObject carrier, Vector3 from, float attack, List<GameObject> mates, List<GameObject> rivals, out float bestScore)
    {
        GameObject best = null;
        bestScore = float.MinValue;
        float line = OffsideLine(from, attack, rivals);
        for (int i = 0; i < mates.Count; i++)
        {
            var go = mates[i];
            if (go == null || go == carrier || go.IsDestroyed) continue;
            var to = go.Transform.Position;
            // A thrower still off the pitch after his throw-in is nobody to pass to.
            if (!OnThePitch(to)) continue;
            float s = Score(from, to, attack, rivals, laneRisk);
            // A runner gone beyond the line is offside: the passer sees it, unless his look misreads the line.
            if (to.Z * attack > line && (offsideMisread <= 0 || Rng.Value >= offsideMisread)) s -= OffsideCost;
            if (misjudgement > 0) s += Rng.Range(-misjudgement, misjudgement);
            if (s > bestScore) { bestScore = s; best = go; }
        }
        return best;
    }

    /// <summary>
    /// Openness plus progress less risk: positive for a pass worth playing. <paramref name="laneRisk"/> is what each
    /// metre a rival stands inside a pass's reach costs it.
    /// </summary>
    public static float Score(Vector3 from, Vector3 to, float attack, List<GameObject> rivals, float laneRisk)
    {
        var d = to - from; d.Y = 0;
        float length = d.Length();
        if (length < 4f) return -10f; // a pass to a man at his elbow gains nothing
        float progress = Math.Clamp(d.Z * attack, -15f, 20f);
        // A ball played back costs more than the same ground gained forward is worth.
        progress *= progress < 0 ? 1.2f : 0.8f;
        float openness = MathF.Min(NearestRival(to, rivals), OpenAt);
        float risk = 0f;
        for (int i = 0; i < rivals.Count; i++)
        {
            var go = rivals[i];
            if (go == null || go.IsDestroyed) continue;
            float lane = DistanceToSegment(go.Transform.Position, from, to);
            if (lane < LaneReach) risk += (LaneReach - lane) * laneRisk;
        }
        if (length > LongPass) risk += (length - LongPass) * 0.5f;
        // A man free on the wing near the byline can cross: worth finding.
        float wing = CrossChooser.InCrossZone(to, attack * PitchLayout.HalfLength) ? WingBonus : 0f;
        return progress + openness + wing - risk - 3f;
    }

    /// <summary>
    /// Beyond this depth toward the goal <paramref name="attack"/> points at, a team-mate is offside: past the ball,
    /// past the deepest rival field player (the keeper being the last man) and in the rivals' half.
    /// </summary>
    public static float OffsideLine(Vector3 ball, float attack, List<GameObject> rivals)
    {
        float line = MathF.Max(0f, ball.Z * attack);
        float deepest = float.MinValue;
        for (int i = 0; i < rivals.Count; i++)
        {
            var go = rivals[i];
            if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            deepest = MathF.Max(deepest, go.Transform.Position.Z * attack);
        }
        return MathF.Max(line, deepest);
    }

    public static bool OnThePitch(Vector3 p) =>
        p.X < PitchLayout.NearTouchX - 0.5f && p.X > PitchLayout.FarTouchX + 0.5f && MathF.Abs(p.Z) < PitchLayout.HalfLength - 0.5f;

    public static float NearestRival(Vector3 at, List<GameObject> rivals)
    {
        float best = float.MaxValue;
        for (int i = 0; i < rivals.Count; i++)
        {
            var go = rivals[i];
            if (go == null || go.IsDestroyed) continue;
            var d = go.Transform.Position - at;
            float dd = d.X * d.X + d.Z * d.Z;
            if (dd < best) best = dd;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Distance on the ground from <paramref name="p"/> to the segment a-b.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
