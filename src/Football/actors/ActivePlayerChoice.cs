using System.Numerics;
using Football.Content;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// Who of the home side the user steers. The player he has keeps the stick until another is clearly nearer the
/// ball for a while; never sooner than a second after the last change (a pass's hand-over included), and never back
/// to the player he just left within two seconds. The switch key moves it at once to the team-mate nearest the
/// ball's path, and again to the next nearest. With two people on one side, each person's choice leaves out the
/// players the others steer: it never takes one person's player for another.
/// </summary>
public sealed class ActivePlayerChoice
{
    public ActivePlayerChoice() : this(Tags.PlayerTeam1) { }
    public ActivePlayerChoice(string teamTag) { this.teamTag = teamTag; }

    readonly string teamTag;
    IReadOnlyList<GameObject> taken = Array.Empty<GameObject>();

    /// <summary>No change by itself sooner than this after the last one.</summary>
    public const float HoldAfterChange = 1f;
    /// <summary>Not back to the player just left sooner than this.</summary>
    public const float NoFlipBack = 2f;
    /// <summary>How long another must be clearly nearer the ball before the stick goes to him.</summary>
    public const float ClearlyNearerFor = 0.5f;
    /// <summary>Clearly nearer: by this share of the distance and at least <see cref="NearerByAtLeast"/> metres.</summary>
    public const float NearerShare = 0.7f, NearerByAtLeast = 3f;
    /// <summary>Presses of the switch key closer together than this step on through one order of team-mates.</summary>
    public const float CycleWindow = 2f;
    /// <summary>The ball's path the switch key measures against: where it will be over this many seconds.</summary>
    public const float PathSeconds = 1.2f;

    GameObject current, left, challenger;
    float sinceChange = float.MaxValue, challengerTime, sinceSwitchPress = float.MaxValue;
    readonly List<GameObject> cycle = new(12);
    int cycleAt;

    /// <summary>The change of this frame was the user's switch key.</summary>
    public bool AskedThisFrame { get; private set; }

    /// <summary>
    /// This frame's choice for the player under the stick: <paramref name="active"/> is who has it now (a pass or a
    /// restart may have handed it on since the last frame), <paramref name="nearest"/> the selectable home player
    /// nearest the ball.
    /// </summary>
    public GameObject Choose(GameObject active, GameObject nearest, Ball ball, IReadOnlyList<GameObject> team, bool switchPressed, float dt)
        => Choose(active, nearest, ball, team, switchPressed, dt, Array.Empty<GameObject>());

    /// <summary>The same, leaving out <paramref name="takenByOthers"/>: the players the side's other people steer.</summary>
    public GameObject Choose(GameObject active, GameObject nearest, Ball ball, IReadOnlyList<GameObject> team, bool switchPressed, float dt,
        IReadOnlyList<GameObject> takenByOthers)
    {
        taken = takenByOthers;
        AskedThisFrame = false;
        if (nearest != null && Taken(nearest)) nearest = null;
        // A hand-over to a player another person has is not his.
        if (active != null && Taken(active)) active = current != null && !Taken(current) ? current : null;
        if (sinceChange < float.MaxValue) sinceChange += dt;
        if (sinceSwitchPress < float.MaxValue) sinceSwitchPress += dt;
        if (active != current) Changed(active);

        if (switchPressed)
        {
            var next = NextForSwitch(ball, team);
            sinceSwitchPress = 0;
            if (next != null && next != current) { Changed(next); AskedThisFrame = true; }
            return current;
        }

        if (!Usable(current)) { if (nearest != null) Changed(nearest); return current; }
        if (ball.owner == current || nearest == null || nearest == current) { challenger = null; return current; }

        float dNow = FlatDistance(current, ball), dNearest = FlatDistance(nearest, ball);
        bool clearly = dNearest < dNow * NearerShare && dNow - dNearest > NearerByAtLeast;
        if (!clearly) { challenger = null; return current; }
        if (nearest != challenger) { challenger = nearest; challengerTime = 0; }
        challengerTime += dt;
        bool settled = sinceChange >= HoldAfterChange && challengerTime >= ClearlyNearerFor;
        bool flipBack = nearest == left && sinceChange < NoFlipBack;
        if (settled && !flipBack) Changed(nearest);
        return current;
    }

    void Changed(GameObject to)
    {
        if (to == current) return;
        left = current;
        current = to;
        sinceChange = 0;
        challenger = null;
    }

    bool Usable(GameObject go) => go != null && !go.IsDestroyed && go.Tag == teamTag && !Taken(go);

    bool Taken(GameObject go)
    {
        for (int i = 0; i < taken.Count; i++) if (taken[i] == go) return true;
        return false;
    }

    /// <summary>Not just out of a kick or a fall, when he may not play the ball for a moment.</summary>
    static bool CanAct(GameObject go) => go.GetComponent<Player>() is { } p && p.timeToBeSelectable < 0;

    /// <summary>The next team-mate in order of nearness to the ball's path; a fresh order after a pause in pressing.</summary>
    GameObject NextForSwitch(Ball ball, IReadOnlyList<GameObject> team)
    {
        if (sinceSwitchPress > CycleWindow || cycle.Count == 0)
        {
            cycle.Clear();
            for (int i = 0; i < team.Count; i++)
                if (Usable(team[i]) && team[i] != current && CanAct(team[i])) cycle.Add(team[i]);
            var start = ball.Transform.Position;
            var v = ball.Body != null ? ball.Body.Velocity : Vector3.Zero;
            cycle.Sort((a, b) => PathDistance(a, start, v).CompareTo(PathDistance(b, start, v)));
            // The player he started from comes round last.
            if (Usable(current)) cycle.Add(current);
            cycleAt = 0;
        }
        else cycleAt++;
        for (int n = 0; n < cycle.Count; n++)
        {
            var go = cycle[(cycleAt + n) % cycle.Count];
            if (Usable(go) && go != current) { cycleAt = (cycleAt + n) % cycle.Count; return go; }
        }
        return null;
    }

    /// <summary>The nearest a player stands to where the ball will be over the next moments, on the ground.</summary>
    public static float PathDistance(GameObject go, Vector3 ball, Vector3 velocity)
    {
        var p = go.Transform.Position;
        float best = float.MaxValue;
        for (int i = 0; i <= 6; i++)
        {
            var q = ball + velocity * (PathSeconds * i / 6f);
            float dx = p.X - q.X, dz = p.Z - q.Z;
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        return MathF.Sqrt(best);
    }

    static float FlatDistance(GameObject go, Ball ball)
    {
        var d = go.Transform.Position - ball.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }
}
