using Football.Match;
using Football.Net;
using Football.Platform;

namespace Football.Actors;

// The ball's share of online play: the remote calls that keep state, score, clock and possession equal on both
// devices. They go through the engine's online play; offline there is none and they do nothing.
public partial class Ball
{
    bool Connected(out int currentId)
    {
        currentId = 0;
        return MatchNetwork.Current?.Replication(this, out currentId, out _, out _) ?? false;
    }

    void OnlineSetUp()
    {
        int id = 0, reserved = 0; bool master = false;
        if (MatchNetwork.Current?.Replication(this, out id, out master, out reserved) != true) return;
        clientID = master ? id : reserved;
    }

    void SendRemote(string call, double a = 0, double b = 0) => MatchNetwork.Current?.Send(this, call, a, b);

    public void SetScorer(int local, int visit) { if (Connected(out _)) SendRemote(nameof(RPCSetScorer), local, visit); }

    /// <summary>Sends this device's clock, and whether it runs, to the other; only the room's master keeps the clock.</summary>
    public void SetTime(bool running)
    {
        if (!Connected(out _) || !MatchNetwork.IsMaster) return;
        float t = coreGame?.scorerTime != null ? coreGame.scorerTime.timeMatch : 0f;
        SendRemote(nameof(RPCSetTime), t, running ? 1 : 0);
    }

    /// <summary>This device, streaming the ball, holds a restart or has taken it.</summary>
    public void SendRestartHeld(bool held) { if (Connected(out _)) SendRemote(nameof(RPCRestartHeld), held ? 1 : 0); }

    /// <summary>This player pressed continue at half time.</summary>
    public void SendHalfTimeContinued() { if (Connected(out _)) SendRemote(nameof(RPCHalfTimeContinued)); }

    /// <summary>The other device streams this ball: what happens to it there is that device's to decide.</summary>
    public bool StreamedElsewhere => (MatchNetwork.Current?.IsConnected ?? false) && MatchNetwork.Current.IsRemoteCopy(this);

    public void ChangeStateInGame(InGameState state) { if (Connected(out _)) SendRemote(nameof(RPCChangeState), (int)state); }

    /// <summary>Hand-overs of the ball's stream this device knows of; a claim names the count it would make.</summary>
    public int handOvers;

    /// <summary>Hands the ball's replication to this device (a field player touched it).</summary>
    public void ChangeOwnerOnline()
    {
        if (!Connected(out int current) || current == clientID) return;
        SendRemote(nameof(ChangeOwnerBallOnline), clientID, handOvers + 1);
    }

    public void SetOtherOwnerNull() { if (Connected(out _)) SendRemote(nameof(RPCSetOtherOwnerNull)); }

    /// <summary>This device, streaming the ball, called a foul, offside or advantage at the spot.</summary>
    public void SendLawCall(LawCall call, System.Numerics.Vector3 spot) { if (Connected(out _)) SendRemote(nameof(RPCFoulCalled), (int)call, PitchSpot.Pack(spot)); }

    /// <summary>Our keeper, facing the other device's penalty, dives to this side of the pitch (-1 or 1 along x) or stays (0).</summary>
    public void SendKeeperDive(int side) { if (Connected(out _)) SendRemote(nameof(RPCKeeperDive), side); }

    /// <summary>The card of the foul just called, for the other device's player (his copy here).</summary>
    public void SendCard(GameObject player, Card card)
    {
        int id = MatchNetwork.Current?.SpawnIdOf(player) ?? 0;
        if (id != 0 && card != Card.None && Connected(out _)) SendRemote(nameof(RPCCardShown), id, (int)card);
    }

    // ---- receivers: the table of calls has checked kinds and ranges; these check the values against this match.
    // Each returns why the value cannot be used here, or null once it is.

    /// <summary>
    /// The ball's stream passes to the sender: only to an identifier of the sender's own. A claim made before the
    /// sender knew of a later hand-over is stale; two claims made at once (each sent before the other arrived, so
    /// with the same count) are settled alike on both devices: the master's stands.
    /// </summary>
    public string ChangeOwnerBallOnline(int id, int from, int claim, bool fromThisDevice, bool masterHere)
    {
        if (RoomProtocol.OwnerOf(id) != from || id % RoomProtocol.IdsPerActor == 0) return $"identifier {id} is not the sender's";
        if (claim < handOvers) return null;
        if (claim == handOvers && !fromThisDevice && masterHere) return null;
        handOvers = claim;
        MatchNetwork.Current?.Reassign(this, id);
        return null;
    }

    public string RPCSetOtherOwnerNull() { owner = null; return null; }

    /// <summary>Only the goal's state comes over the network; every other state follows from it on each device.</summary>
    public string RPCChangeState(int state)
    {
        if (state != (int)InGameState.PRE_GOAL) return $"state {state} is not one a call may set";
        if (coreGame == null) return null;
        coreGame.state = InGameState.PRE_GOAL;
        coreGame.timeToChangeState = 0f;
        return null;
    }

    public string RPCSetScorer(int local, int visit)
    {
        if (local < 0 || local > RpcTable.MaxScore || visit < 0 || visit > RpcTable.MaxScore) return $"score {local}-{visit}";
        coreGame?.TakeOnlineScore(local, visit);
        return null;
    }

    public string RPCSetTime(float seconds, int running)
    {
        var clock = coreGame?.scorerTime;
        if (clock == null) return null;
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > ScorerTimeHUD.EndOfMatchClock)
            return $"time {seconds} outside the match (0 to {ScorerTimeHUD.EndOfMatchClock})";
        coreGame.TakeOnlineClock(seconds, running != 0);
        return null;
    }

    public string RPCRestartHeld(int held)
    {
        if (held is not (0 or 1)) return $"restart flag {held}";
        coreGame?.TakeOtherRestartHeld(held == 1);
        return null;
    }

    public string RPCHalfTimeContinued() { coreGame?.OnOtherContinuedHalfTime(); return null; }

    public string RPCFoulCalled(int call, int spot)
    {
        if (call < 0 || call > (int)LawCall.AdvantageCalledBack) return $"law call {call}";
        if (!PitchSpot.TryUnpack(spot, out var at)) return $"spot {spot} is not on the pitch";
        coreGame?.TakeRemoteLawCall((LawCall)call, at);
        return null;
    }

    public string RPCKeeperDive(int side)
    {
        if (side is < -1 or > 1) return $"dive {side}";
        coreGame?.TakeRemoteKeeperDive(side);
        return null;
    }

    public string RPCCardShown(int playerId, int card)
    {
        if (card is not ((int)Card.Yellow or (int)Card.Red)) return $"card {card}";
        var player = MatchNetwork.Current?.OwnObject(playerId);
        if (player == null || player.GetComponent<Player>() == null) return $"a card for {playerId}, who is none of this side's players";
        coreGame?.TakeRemoteCard(player, (Card)card);
        return null;
    }
}
