using System.Numerics;

namespace Football.Match;

/// <summary>
/// Offside, judged at the moment of the pass: while a player has the ball at his feet the judge keeps a note of
/// which of his team-mates stand offside (in the opponents' half, nearer their goal line than both the ball and the
/// second-last opponent). If the next to play the ball is one of them, he was offside; an opponent's touch, or a
/// restart that cannot be offside (throw-in, corner, goal kick), clears the note.
/// </summary>
public sealed class OffsideJudge
{
    /// <summary>The passer is still playing the ball while it is this near him.</summary>
    public const float AtFeet = 1.5f;

    readonly List<GameObject> flagged = new(16);
    GameObject passer;
    bool exempt;

    /// <summary>The player offside by the last call, and where he played the ball.</summary>
    public GameObject Offender { get; private set; }
    public Vector3 OffenceAt { get; private set; }

    /// <summary>
    /// A player at <paramref name="z"/> attacking toward +z when <paramref name="attacksPlusZ"/>: in the opponents'
    /// half and nearer their goal line than both the ball and the second-last opponent.
    /// </summary>
    public static bool InOffsidePosition(bool attacksPlusZ, float z, float ballZ, float secondLastOpponentZ)
    {
        float dir = attacksPlusZ ? 1f : -1f;
        return z * dir > 0f && z * dir > ballZ * dir && z * dir > secondLastOpponentZ * dir;
    }

    /// <summary>The second-last opponent's depth toward the goal the side attacks (the keeper usually the last).</summary>
    public static float SecondLastDefender(bool attacksPlusZ, IReadOnlyList<GameObject> defenders, GameObject keeper)
    {
        float dir = attacksPlusZ ? 1f : -1f;
        float deepest = float.MinValue, second = float.MinValue;
        Take(keeper, dir, ref deepest, ref second);
        for (int i = 0; i < defenders.Count; i++) Take(defenders[i], dir, ref deepest, ref second);
        return second == float.MinValue ? 0f : second * dir;
    }

    static void Take(GameObject go, float dir, ref float deepest, ref float second)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        float d = go.Transform.Position.Z * dir;
        if (d > deepest) { second = deepest; deepest = d; }
        else if (d > second) second = d;
    }

    /// <summary>The ball at <paramref name="by"/>'s feet: which of his team-mates stand offside now.</summary>
    public void NotePass(GameObject by, bool attacksPlusZ, Vector3 ball, IReadOnlyList<GameObject> mates,
        IReadOnlyList<GameObject> opponents, GameObject opponentKeeper)
    {
        passer = by;
        exempt = false;
        flagged.Clear();
        float second = SecondLastDefender(attacksPlusZ, opponents, opponentKeeper);
        for (int i = 0; i < mates.Count; i++)
        {
            var go = mates[i];
            if (go == null || go == by || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (InOffsidePosition(attacksPlusZ, go.Transform.Position.Z, ball.Z, second)) flagged.Add(go);
        }
    }

    /// <summary>A restart no one can be offside from: its taker's ball goes on freely to whoever plays it next.</summary>
    public void Exempt(GameObject taker)
    {
        passer = taker;
        exempt = true;
        flagged.Clear();
    }

    public void Clear()
    {
        passer = null;
        exempt = false;
        flagged.Clear();
    }

    /// <summary>
    /// <paramref name="by"/> plays the ball (a new touch): true when he was offside at the pass. Whoever it is, the
    /// pass is over: the note goes.
    /// </summary>
    public bool Touched(GameObject by, Vector3 at)
    {
        if (by == null || by == passer) return false;
        bool offside = !exempt && passer != null && flagged.Contains(by);
        if (offside) { Offender = by; OffenceAt = at; }
        Clear();
        return offside;
    }

    public GameObject Passer => passer;
}
