using Football.Platform;

namespace Football.Actors;

/// <summary>Who may be given the ball or the user's control: the one search every chooser of a player uses.</summary>
public static class Selection
{
    /// <summary>
    /// The player of the list nearest <paramref name="from"/> (measured in its own units) that may be chosen now, that
    /// is not just released (<see cref="Player.temporallyUnselectable"/>), and is nearer than <paramref name="within"/>.
    /// With <paramref name="aheadOf"/>, only players more than 2 units in front of it count (a keeper's throw);
    /// with <paramref name="notBusy"/>, none that is tackling or waiting for a pass; none of <paramref name="except"/>
    /// (the players other people of the side steer).
    /// </summary>
    public static GameObject NearestSelectable(IReadOnlyList<GameObject> players, Transform from, float within,
        Transform aheadOf = null, bool notBusy = false, List<GameObject> except = null)
    {
        GameObject best = null;
        if (players == null || from == null) return null;
        for (int i = 0; i < players.Count; i++)
        {
            var go = players[i];
            if (go == null || go.IsDestroyed || except != null && except.Contains(go)) continue;
            var p = go.GetComponent<Player>();
            if (p == null || p.temporallyUnselectable) continue;
            if (notBusy && p.GetState() is Player_State.TACKLE or Player_State.WAITING_FOR_PASS) continue;
            if (aheadOf != null && !(aheadOf.InverseTransformPoint(go.Transform.Position).Z > 2.0f)) continue;
            float d = from.InverseTransformPoint(go.Transform.Position).Length();
            if (d < within) { best = go; within = d; }
        }
        return best;
    }
}
