using Football.Platform;

namespace Football.Match;

/// <summary>
/// What the match and its actors ask of online play. Online play installs one in the engine when its session is
/// made; offline there is none and every question gets the offline answer (not connected, not master, no copies).
/// </summary>
public interface IMatchNetwork
{
    bool IsConnected { get; }
    /// <summary>Is this device the room's master.</summary>
    bool IsMaster { get; }
    /// <summary>Resumes delivery of the service's incoming messages (matchmaking holds them while the scene loads).</summary>
    void ResumeDelivery();
    void LeaveAndDisconnect();
    /// <summary>Replaces the scene's own players and ball by shared ones: the online set-up of the first frame.</summary>
    void SetUpSide(CoreGame core);
    /// <summary>Sends a remote call of the table to the object with the same identifier on the devices the call names.</summary>
    void Send(Component on, string call, double a, double b);
    /// <summary>The object's replication identifier and the room's reserved ball identifier; false when not connected.</summary>
    bool Replication(Component of, out int currentId, out bool isMaster, out int reservedId);
    /// <summary>Hands the object's replication to the given identifier.</summary>
    void Reassign(Component of, int id);
    /// <summary>The object is the other device's copy, driven by its replication stream.</summary>
    bool IsRemoteCopy(Component of);
    /// <summary>Makes a player the other device's copy.</summary>
    void BecomeRemoteCopy(Component player);
    /// <summary>The last measured round trip to the service, in seconds (how late the other device's news is).</summary>
    double RoundTrip { get; }
    /// <summary>The identifier the object was spawned with, the same on both devices; 0 for none.</summary>
    int SpawnIdOf(GameObject of);
    /// <summary>This device's own object spawned with the identifier; null when there is none.</summary>
    GameObject OwnObject(int spawnId);
}

/// <summary>The other device's field player as this device sees him: his copy and the state his stream carries.</summary>
public interface IRemotePlayer
{
    GameObject GameObject { get; }
    Actors.Player_State StreamedState { get; }
}

/// <summary>The engine's online play, as the match sees it.</summary>
public static class MatchNetwork
{
    /// <summary>The current engine's online play; null offline.</summary>
    public static IMatchNetwork Current => MatchFacts.Current.Network;
    public static bool IsMaster => Current?.IsMaster ?? false;
}
