using System.Numerics;

namespace Football.Match;

/// <summary>How the referee sees a challenge.</summary>
public enum TackleVerdict { Fair = 0, Foul = 1, Reckless = 2, DeniedChance = 3 }

/// <summary>The card a foul earns: none, a yellow, or a red (a second yellow or a denied goal chance).</summary>
public enum Card { None = 0, Yellow = 1, Red = 2 }

/// <summary>What a challenge looked like at the moment the players met, as the referee judges it.</summary>
public readonly record struct Challenge(
    Vector3 TacklerAt, Vector3 TacklerFacing, float TacklerPace,
    Vector3 CarrierAt, Vector3 CarrierFacing,
    bool Sliding, bool ReachedBallFirst, bool RunningThrough,
    bool LastDefender, float CarrierToGoal, bool InOwnArea = false);

/// <summary>
/// The referee: judges challenges on the ball carrier and keeps each player's cards. A slide that plays the ball
/// first is fair; one that reaches the man first, one from behind, or a computer player running through the
/// carrier from behind is a foul (in his own area
/// only a slide is). From behind at speed, or the last defender stopping a run at goal, is reckless (a yellow);
/// the last defender stopping a clear chance near goal, or a second yellow, is a red.
/// </summary>
public sealed class Referee
{
    /// <summary>Within this angle of straight behind the carrier a challenge is from behind.</summary>
    public const float BehindAngle = 60f;
    /// <summary>A challenge at this share of full pace or more is at speed.</summary>
    public const float AtSpeed = 0.8f;
    /// <summary>A last defender's foul on a carrier this near goal denies a clear chance; farther, a run at goal.</summary>
    public const float ClearChanceDistance = 12f, RunAtGoalDistance = 24f;

    readonly Dictionary<GameObject, int> yellows = new();

    public int Yellows(GameObject player) => player != null && yellows.TryGetValue(player, out int n) ? n : 0;

    /// <summary>The tackler comes at the carrier from behind him.</summary>
    public static bool FromBehind(in Challenge c)
    {
        var back = Flat(c.TacklerAt - c.CarrierAt);
        var facing = Flat(c.CarrierFacing);
        if (back.LengthSquared() < 1e-6f || facing.LengthSquared() < 1e-6f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(back), Vector3.Normalize(facing));
        return cos < -SimMath.Cos(BehindAngle * EulerMath.Deg2Rad);
    }

    public static TackleVerdict Judge(in Challenge c)
    {
        bool behind = FromBehind(c);
        // Running into the carrier is called outside the area only: in it, a referee wants a clear trip for a penalty.
        bool barge = c.RunningThrough && behind && !c.InOwnArea;
        // In his own area a defender's slide at the ball is given the benefit of the doubt unless it came from behind.
        bool trip = c.Sliding && (c.InOwnArea ? behind : !c.ReachedBallFirst || behind);
        if (!barge && !trip) return TackleVerdict.Fair;
        // A denied chance in the area with a try for the ball is a penalty and a yellow; anywhere else a red.
        if (c.LastDefender && c.CarrierToGoal <= ClearChanceDistance) return c.InOwnArea ? TackleVerdict.Reckless : TackleVerdict.DeniedChance;
        bool atSpeedFromBehind = behind && c.TacklerPace >= AtSpeed;
        bool reckless = (c.Sliding && atSpeedFromBehind) || (barge && atSpeedFromBehind && c.CarrierToGoal <= ClearChanceDistance * 2f)
            || (c.LastDefender && c.CarrierToGoal <= RunAtGoalDistance);
        return reckless ? TackleVerdict.Reckless : TackleVerdict.Foul;
    }

    /// <summary>The card for the verdict on this player, written in his record.</summary>
    public Card Book(GameObject player, TackleVerdict verdict)
    {
        switch (verdict)
        {
            case TackleVerdict.DeniedChance: return Card.Red;
            case TackleVerdict.Reckless:
                int n = Yellows(player) + 1;
                if (player != null) yellows[player] = n;
                return n >= 2 ? Card.Red : Card.Yellow;
            default: return Card.None;
        }
    }

    /// <summary>A card shown by another referee (online: the other device's, which judged the foul), written in his record.</summary>
    public void Record(GameObject player, Card card)
    {
        if (card == Card.Yellow && player != null) yellows[player] = Yellows(player) + 1;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
