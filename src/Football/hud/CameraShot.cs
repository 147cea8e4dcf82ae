using System.Numerics;

namespace Football.Hud;

/// <summary>
/// How the match camera frames play: where it sits from what it follows, how wide it sees, how far it leads
/// toward the goal being attacked, and the highest and nearest it may go. The player picks one in Settings.
/// </summary>
public sealed record CameraShot(string Name, Vector3 Offset, float FieldOfView, float LookAhead, float MaxX, float ActiveLean = 0f)
{
    /// <summary>High on the near side, a little behind play, leading toward the goal so it shows up in time.</summary>
    public static readonly CameraShot Broadcast = new(BroadcastName, new(14f, 8f, -2f), 55f, 7f, 10f);
    /// <summary>
    /// Lower and nearer: the players large, the ball's holder and his nearest men in view. It leans toward one
    /// person's active man as well (<see cref="ActiveLean"/>): this near, it would lose him whenever the ball moves on.
    /// </summary>
    public static readonly CameraShot Close = new(CloseName, new(10f, 5.6f, -2f), 50f, 5f, 10.5f, ActiveLean: 0.5f);
    /// <summary>Tactical: high over the near touch line, the whole half in view.</summary>
    public static readonly CameraShot Wide = new(WideName, new(26f, 21f, -3f), 58f, 10f, 11f);

    public const string BroadcastName = "Broadcast", CloseName = "Close", WideName = "Wide";

    /// <summary>The choices in the order Settings shows them.</summary>
    public static readonly CameraShot[] All = { Broadcast, Close, Wide };

    /// <summary>The shot a stored name picks; anything unknown (or nothing stored) is the broadcast camera.</summary>
    public static CameraShot Named(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return Broadcast;
    }
}
