namespace Football.Net;

/// <summary>What a search in the lobby gave: a waiting room here, a new room here, or a room on another instance.</summary>
public enum LobbyMatchKind { Local, Create, Redirect }

/// <summary>
/// The outcome of one join-random-or-create. <see cref="RoomId"/> names the room on this instance (Local, Create);
/// a Redirect names the other instance's address for players and a one-time token its room accepts.
/// </summary>
public readonly record struct LobbyMatch(LobbyMatchKind Kind, int RoomId, string Host = null, int Port = 0, string Token = null)
{
    public static LobbyMatch Local(int room) => new(LobbyMatchKind.Local, room);
    public static LobbyMatch Create(int room) => new(LobbyMatchKind.Create, room);
}

/// <summary>A room redeemed with a token: its id on this instance and the version it was offered under.</summary>
public readonly record struct LobbyTicket(int RoomId, string Version);

/// <summary>
/// Where waiting rooms are offered and found. The room service keeps its rooms and asks the lobby only which
/// room a searching player goes to. Calls come from the service under its own lock, in order; results may come
/// later on another thread (a shared lobby is a network away).
/// </summary>
public interface ILobby : IDisposable
{
    /// <summary>
    /// Join-random-or-create in one step: the oldest waiting room of the version, or <paramref name="newRoomId"/>
    /// made here and offered at once (so two players searching together find each other). A found room stops
    /// being offered.
    /// </summary>
    Task<LobbyMatch> FindOrCreate(string version, int newRoomId);

    /// <summary>The room waits for a player (again); <paramref name="since"/> (Unix ms) keeps its place in the queue.</summary>
    void Offer(int roomId, string version, long since);

    /// <summary>The room is full or gone: offer it to nobody.</summary>
    void Withdraw(int roomId);

    /// <summary>The room a one-time token was given for, if it is one of ours and unused; null otherwise.</summary>
    Task<LobbyTicket?> Redeem(string token);

    /// <summary>Able to match players now (a shared lobby that is down still matches this instance's own).</summary>
    bool Ready { get; }

    /// <summary>True while players of other instances can be met; false in a fallback to this instance alone.</summary>
    bool Shared { get; }
}

/// <summary>
/// The lobby inside one room service: its own waiting rooms, oldest first. The default, and what a shared lobby
/// falls back to while its store is unreachable.
/// </summary>
public sealed class LocalLobby : ILobby
{
    readonly List<(int Room, string Version, long Since)> waiting = new();

    public bool Ready => true;
    public bool Shared => false;
    public int WaitingCount { get { lock (waiting) return waiting.Count; } }

    public Task<LobbyMatch> FindOrCreate(string version, int newRoomId) => Task.FromResult(Take(version, newRoomId, Now()));

    /// <summary>The same step done at once, for a shared lobby's fallback.</summary>
    public LobbyMatch Take(string version, int newRoomId, long now)
    {
        lock (waiting)
        {
            for (int i = 0; i < waiting.Count; i++)
            {
                if (waiting[i].Version != version) continue;
                int room = waiting[i].Room;
                waiting.RemoveAt(i);
                return LobbyMatch.Local(room);
            }
            Insert(newRoomId, version, now);
            return LobbyMatch.Create(newRoomId);
        }
    }

    public void Offer(int roomId, string version, long since)
    {
        lock (waiting)
        {
            foreach (var w in waiting) if (w.Room == roomId) return;
            Insert(roomId, version, since);
        }
    }

    void Insert(int roomId, string version, long since)
    {
        int at = waiting.Count;
        while (at > 0 && waiting[at - 1].Since > since) at--;
        waiting.Insert(at, (roomId, version, since));
    }

    public void Withdraw(int roomId)
    {
        lock (waiting) waiting.RemoveAll(w => w.Room == roomId);
    }

    /// <summary>The waiting rooms, oldest first: what a shared lobby publishes when it rejoins.</summary>
    public List<(int Room, string Version, long Since)> Snapshot()
    {
        lock (waiting) return new(waiting);
    }

    /// <summary>A room of this instance needs no token here: nobody is sent to us by one.</summary>
    public Task<LobbyTicket?> Redeem(string token) => Task.FromResult<LobbyTicket?>(null);

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Dispose() { }
}
