using System.Text;
using LiteNetLib.Utils;

namespace Football.Net;

/// <summary>
/// The wire format between the game and the room service. Every message starts with its type byte; the service
/// prefixes what it relays with the sender's actor number. Kept free of game types so the service can build it alone.
/// </summary>
public static class RoomProtocol
{
    /// <summary>Connection key: a protocol tag, not a secret (there is no login).</summary>
    public const string ConnectKey = "football-room-1";
    public const int DefaultPort = 47615;
    public const string DefaultAddress = "127.0.0.1";

    /// <summary>Largest message either side accepts; anything longer is a misbehaving peer.</summary>
    public const int MaxMessage = 1024;
    /// <summary>Replication identifiers are actor × 1000 + n: the identifier tells whose object it is.</summary>
    public const int IdsPerActor = 1000;
    public const int MaxActor = 2_000_000;
    public const int MaxText = 40;
    public const int MaxSpawnsPerActor = 32;
    public const int MaxStreamEntries = 32;
    public const int MaxStreamEntry = 64;
    public const int RoomSize = 2;

    // game → service (JoinToken: the token a redirect gave, then the version string)
    public const byte JoinRandom = 1, CreateRoom = 2, LeaveRoom = 3, Spawn = 4, Rpc = 5, Stream = 6, TimeRequest = 7, JoinToken = 8;
    // service → game (Redirect: the room is on another instance; its host, port and a one-time join token;
    // OpponentBrokeRules: the other player was dropped for rigging the match, just before its PlayerLeft)
    public const byte Welcome = 20, JoinFailed = 21, Joined = 22, PlayerEntered = 23, PlayerLeft = 24,
        SpawnRelay = 25, RpcRelay = 26, StreamRelay = 27, TimeReply = 28, Redirect = 29, OpponentBrokeRules = 30;

    /// <summary>Bytes of the ball's state in a stream entry: its position, then its rotation.</summary>
    public const int BallStreamBytes = 12 + 16;

    // remote call argument tags; no call of the table takes a flag, so a flag is refused like any wrong kind
    public const byte ArgInt = 1, ArgFloat = 2, ArgBool = 3;
    public const byte ToOthers = 0, ToAll = 1;

    public static int OwnerOf(int viewId) => viewId / IdsPerActor;

    /// <summary>The objects that may be spawned: the field players, the one match ball, and each device's keeper
    /// (the keeper of the goal it defends, which every device has in its stadium already: the spawn names it).</summary>
    public const string PlayerTemplate = "Player_Online", BallTemplate = "Ball_Online", KeeperTemplate = "Keeper_Online";
    public static bool IsTemplate(string name) => name == PlayerTemplate || name == BallTemplate || name == KeeperTemplate;

    /// <summary>A short printable ASCII text: one length byte, then the characters.</summary>
    public static void PutText(NetDataWriter w, string s)
    {
        s ??= "";
        int n = Math.Min(s.Length, MaxText);
        w.Put((byte)n);
        for (int i = 0; i < n; i++) { char c = s[i]; w.Put((byte)(c >= 32 && c < 127 ? c : '?')); }
    }

    public static bool TryGetText(NetDataReader r, out string s)
    {
        s = null;
        if (r.AvailableBytes < 1) return false;
        int n = r.GetByte();
        if (n > MaxText || r.AvailableBytes < n) return false;
        Span<char> chars = stackalloc char[n];
        for (int i = 0; i < n; i++)
        {
            byte b = r.GetByte();
            if (b < 32 || b >= 127) return false;
            chars[i] = (char)b;
        }
        s = new string(chars);
        return true;
    }

    public static bool TryGetFloat(NetDataReader r, out float f)
    {
        f = 0;
        if (r.AvailableBytes < 4) return false;
        f = r.GetFloat();
        return float.IsFinite(f);
    }

    public static bool TryGetInt(NetDataReader r, out int v)
    {
        v = 0;
        if (r.AvailableBytes < 4) return false;
        v = r.GetInt();
        return true;
    }

    public static bool TryGetDouble(NetDataReader r, out double v)
    {
        v = 0;
        if (r.AvailableBytes < 8) return false;
        v = r.GetDouble();
        return double.IsFinite(v);
    }
}
