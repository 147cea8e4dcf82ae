namespace Football.Net;

/// <summary>Why the service let a client go.</summary>
public enum DropReason
{
    BadMessage,
    MessageRate,
    HandshakeTimeout,
    ForgedCall,
    ForgedSpawn,
    ForgedStream,
    /// <summary>Calls that fit the table but not the match: a rigged score, clock, goal or hand-over.</summary>
    BrokenRule,
    /// <summary>More waiting rooms from one address than a household has players.</summary>
    RoomLimit,
    /// <summary>The master of a full room that never made the ball.</summary>
    NoBall,
}

/// <summary>One dropped client, as logged and counted.</summary>
public readonly record struct DropRecord(int Actor, string Address, DropReason Reason, string Detail)
{
    public static string Code(DropReason r) => r switch
    {
        DropReason.BadMessage => "bad_message",
        DropReason.MessageRate => "message_rate",
        DropReason.HandshakeTimeout => "handshake_timeout",
        DropReason.ForgedCall => "forged_call",
        DropReason.ForgedSpawn => "forged_spawn",
        DropReason.ForgedStream => "forged_stream",
        DropReason.BrokenRule => "broken_rule",
        DropReason.RoomLimit => "room_limit",
        DropReason.NoBall => "no_ball",
        _ => "other",
    };

    /// <summary>One line in key=value form, the detail quoted.</summary>
    public string LogLine() =>
        $"room_service event=drop actor={Actor} address={Address} reason={Code(Reason)} detail=\"{Detail.Replace('"', '\'')}\"";
}

/// <summary>
/// What the service has done, for a host to publish: rooms and players now, messages relayed, clients dropped by
/// reason and connection requests turned away by reason. Counters only grow; read from any thread.
/// </summary>
public sealed class ServiceCounters
{
    public static readonly string[] RejectReasons =
        { "bad_key", "bad_cookie", "hello_rate", "connect_rate", "pending_per_address", "clients_per_address", "pending_total", "clients_total", "draining" };

    readonly long[] drops = new long[Enum.GetValues<DropReason>().Length];
    readonly long[] rejects = new long[RejectReasons.Length];
    long relayed;
    volatile int rooms, players;

    public int Rooms => rooms;
    public int Players => players;
    public long MessagesRelayed => Interlocked.Read(ref relayed);
    public long Drops(DropReason r) => Interlocked.Read(ref drops[(int)r]);
    public long Rejects(string reason) { int i = Array.IndexOf(RejectReasons, reason); return i < 0 ? 0 : Interlocked.Read(ref rejects[i]); }
    public long TotalDrops { get { long n = 0; for (int i = 0; i < drops.Length; i++) n += Interlocked.Read(ref drops[i]); return n; } }

    internal void Relayed() => Interlocked.Increment(ref relayed);
    internal void Dropped(DropReason r) => Interlocked.Increment(ref drops[(int)r]);
    internal void Rejected(string reason) { int i = Array.IndexOf(RejectReasons, reason); if (i >= 0) Interlocked.Increment(ref rejects[i]); }
    internal void Set(int roomCount, int playerCount) { rooms = roomCount; players = playerCount; }
}
