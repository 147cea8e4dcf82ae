using LiteNetLib.Utils;

namespace Football.Net;

/// <summary>What one argument of a remote call may be.</summary>
public enum RpcArgKind : byte
{
    /// <summary>A whole number within the range.</summary>
    Int,
    /// <summary>A finite number within the range.</summary>
    Float,
    /// <summary>A replication identifier of the sending device's own (never its actor's bare number).</summary>
    SendersId,
}

/// <summary>What a device alone sees of a match and tells the master: its own side's shots on target, and the
/// restarts it gives (only the device streaming the ball gives one).</summary>
public enum MatchTally { ShotsOnTarget, Corners, ThrowIns, GoalKicks, Count }

/// <summary>The figures of an online match's summary, as the master sends them; local is the master's side.</summary>
public enum MatchFigure { PossessionLocal, PossessionVisiting, ShotsOnTargetLocal, ShotsOnTargetVisiting, Corners, ThrowIns, GoalKicks, Count }

public readonly record struct RpcArg(RpcArgKind Kind, double Min = 0, double Max = 0);

/// <summary>One remote call: its name on the wire, who it goes to, who may send it and its arguments.</summary>
public sealed record RpcSignature(string Name, byte Target, bool MasterOnly, RpcArg[] Args);

/// <summary>A remote call as read off the wire and checked against the table; at most two arguments.</summary>
public struct RpcCall
{
    public RpcSignature Signature;
    public int ViewId;
    public byte Target;
    double a0, a1;

    public string Name => Signature.Name;
    public int Int(int i) => (int)(i == 0 ? a0 : a1);
    public float Float(int i) => (float)(i == 0 ? a0 : a1);
    internal void Set(int i, double v) { if (i == 0) a0 = v; else a1 = v; }
}

/// <summary>
/// The only remote calls there are: those of the match ball. The service and the game read a call through the same
/// check, so a call outside the table, with other argument types or out of range, is refused by both.
/// </summary>
public static class RpcTable
{
    public const string ChangeOwnerBallOnline = "ChangeOwnerBallOnline", SetOtherOwnerNull = "RPCSetOtherOwnerNull",
        ChangeState = "RPCChangeState", SetScorer = "RPCSetScorer", SetTime = "RPCSetTime",
        HalfTimeContinued = "RPCHalfTimeContinued", RestartHeld = "RPCRestartHeld",
        FoulCalled = "RPCFoulCalled", CardShown = "RPCCardShown", KeeperDive = "RPCKeeperDive";

    // One match on both screens: the summary's figures are the master's. Each device counts what only it sees (its
    // side's shots on target, the restarts it gives while it streams the ball) and tells the master; the master
    // sends every figure of the summary.
    public const string OwnTally = "RPCOwnTally", SummaryFigure = "RPCSummaryFigure";
    /// <summary>More of any one figure than a match has (possession counts a tick every second and a half).</summary>
    public const int MaxFigure = 100_000;

    /// <summary>The match state the state call may set: the goal just scored (the game's PRE_GOAL).</summary>
    public const int PreGoalState = 6;
    public const int MaxScore = 99;
    /// <summary>The match clock a minute past full time (clock seconds, 60 to the shown minute).</summary>
    public const float MaxClock = 96 * 60f;

    public const int MaxArgs = 2;
    /// <summary>More hand-overs of the ball than any match has: a claim's count is at most this.</summary>
    public const int MaxHandOvers = 1_000_000;

    static readonly RpcSignature[] signatures =
    {
        // The ball's stream passes to the sender; the count of hand-overs it would make settles two claims that cross.
        new(ChangeOwnerBallOnline, RoomProtocol.ToAll, false, new[] { new RpcArg(RpcArgKind.SendersId), new RpcArg(RpcArgKind.Int, 1, MaxHandOvers) }),
        new(SetOtherOwnerNull, RoomProtocol.ToOthers, false, Array.Empty<RpcArg>()),
        // A goal is decided by whichever device streams the ball, master or not.
        new(ChangeState, RoomProtocol.ToAll, false, new[] { new RpcArg(RpcArgKind.Int, PreGoalState, PreGoalState) }),
        new(SetScorer, RoomProtocol.ToAll, false, new[] { new RpcArg(RpcArgKind.Int, 0, MaxScore), new RpcArg(RpcArgKind.Int, 0, MaxScore) }),
        // Only the room's master keeps the clock: its reading and whether it runs (1) or stands (0).
        new(SetTime, RoomProtocol.ToAll, true, new[] { new RpcArg(RpcArgKind.Float, 0, MaxClock), new RpcArg(RpcArgKind.Int, 0, 1) }),
        // This player pressed continue at half time; the second half starts once both have.
        new(HalfTimeContinued, RoomProtocol.ToOthers, false, Array.Empty<RpcArg>()),
        // The device that streams the ball holds a restart (1) or has taken it (0): the master's clock stands meanwhile.
        new(RestartHeld, RoomProtocol.ToOthers, false, new[] { new RpcArg(RpcArgKind.Int, 0, 1) }),
        // The device that streams the ball called a foul, offside or advantage (a <see cref="LawCall"/>) at a spot of the pitch.
        new(FoulCalled, RoomProtocol.ToOthers, false, new[] { new RpcArg(RpcArgKind.Int, 0, (int)LawCall.AdvantageCalledBack), new RpcArg(RpcArgKind.Int, 0, PitchSpot.MaxPacked) }),
        // The card that foul earned: the receiver's player (by his spawn identifier) and yellow (1) or red (2).
        // The keeper of the side facing the other device's penalty dives to the left (-1) or right (1) of the pitch, or stays (0).
        new(KeeperDive, RoomProtocol.ToOthers, false, new[] { new RpcArg(RpcArgKind.Int, -1, 1) }),
        new(CardShown, RoomProtocol.ToOthers, false, new[] { new RpcArg(RpcArgKind.Int, RoomProtocol.IdsPerActor, (RoomProtocol.MaxActor + 1.0) * RoomProtocol.IdsPerActor - 1), new RpcArg(RpcArgKind.Int, 1, 2) }),

        // ---- the summary's figures (see OwnTally) ----
        // The sender's own count of a tally (which one, its count so far).
        new(OwnTally, RoomProtocol.ToOthers, false, new[] { new RpcArg(RpcArgKind.Int, 0, (int)MatchTally.Count - 1), new RpcArg(RpcArgKind.Int, 0, MaxFigure) }),
        // The master's figure of the summary (which one, its value so far).
        new(SummaryFigure, RoomProtocol.ToOthers, true, new[] { new RpcArg(RpcArgKind.Int, 0, (int)MatchFigure.Count - 1), new RpcArg(RpcArgKind.Int, 0, MaxFigure) }),
    };

    public static IReadOnlyList<RpcSignature> Signatures => signatures;

    public static RpcSignature Find(string name)
    {
        foreach (var s in signatures) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Reads a call from after its type byte (identifier, target, name, arguments) to the end of the message and
    /// checks it against the table for <paramref name="sender"/>. Returns why it is refused, or null.
    /// </summary>
    public static string Read(NetDataReader r, int sender, out RpcCall call)
    {
        call = default;
        if (!RoomProtocol.TryGetInt(r, out call.ViewId) || r.AvailableBytes < 1) return "bad call";
        call.Target = r.GetByte();
        if (!RoomProtocol.TryGetText(r, out var name)) return "bad call name";
        var signature = Find(name);
        if (signature == null) return $"call {name} is not one of the game's";
        call.Signature = signature;
        if (call.Target != signature.Target) return $"call {name} to the wrong devices";
        if (r.AvailableBytes < 1) return "bad call";
        int argc = r.GetByte();
        if (argc != signature.Args.Length) return $"call {name} with {argc} arguments";
        for (int i = 0; i < argc; i++)
        {
            var arg = signature.Args[i];
            if (r.AvailableBytes < 1) return "bad argument";
            byte tag = r.GetByte();
            if (arg.Kind == RpcArgKind.Float)
            {
                if (tag != RoomProtocol.ArgFloat || !RoomProtocol.TryGetFloat(r, out float f)) return $"call {name}: argument {i} is not a number";
                if (f < arg.Min || f > arg.Max) return $"call {name}: {f} out of range";
                call.Set(i, f);
            }
            else
            {
                if (tag != RoomProtocol.ArgInt || !RoomProtocol.TryGetInt(r, out int v)) return $"call {name}: argument {i} is not a whole number";
                if (arg.Kind == RpcArgKind.SendersId)
                {
                    if (RoomProtocol.OwnerOf(v) != sender || v % RoomProtocol.IdsPerActor == 0) return $"call {name}: identifier {v} is not the sender's";
                }
                else if (v < arg.Min || v > arg.Max) return $"call {name}: {v} out of range";
                call.Set(i, v);
            }
        }
        if (r.AvailableBytes != 0) return "bad call";
        return null;
    }

    /// <summary>Writes a call in the layout <see cref="Read"/> takes; the values must fit the call's argument ranges.</summary>
    public static void Write(NetDataWriter w, int viewId, RpcSignature signature, ReadOnlySpan<double> args)
    {
        w.Put(viewId); w.Put(signature.Target);
        RoomProtocol.PutText(w, signature.Name);
        w.Put((byte)signature.Args.Length);
        for (int i = 0; i < signature.Args.Length; i++)
        {
            if (signature.Args[i].Kind == RpcArgKind.Float) { w.Put(RoomProtocol.ArgFloat); w.Put((float)args[i]); }
            else { w.Put(RoomProtocol.ArgInt); w.Put((int)args[i]); }
        }
    }

    /// <summary>The call as this device would receive it, for calls that also run here.</summary>
    public static RpcCall Local(int viewId, RpcSignature signature, ReadOnlySpan<double> args)
    {
        var c = new RpcCall { Signature = signature, ViewId = viewId, Target = signature.Target };
        for (int i = 0; i < signature.Args.Length; i++) c.Set(i, signature.Args[i].Kind == RpcArgKind.Float ? (float)args[i] : (int)args[i]);
        return c;
    }
}
