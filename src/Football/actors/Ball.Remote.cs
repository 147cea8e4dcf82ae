using Football.Match;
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

    void SendRemote(string call, bool includeSelf, object a, object b) => MatchNetwork.Current?.Send(this, call, includeSelf, a, b);

    public void SetScorer(int local, int visit) { if (Connected(out _)) SendRemote(nameof(RPCSetScorer), true, local, visit); }

    /// <summary>Sends this device's clock to the other; only the room's master keeps the clock.</summary>
    public void SetTime()
    {
        if (!Connected(out _) || !MatchNetwork.IsMaster) return;
        float t = coreGame?.scorerTime != null ? coreGame.scorerTime.timeMatch : 0f;
        SendRemote(nameof(RPCSetTime), false, t, null);
    }

    /// <summary>This player pressed continue at half time.</summary>
    public void SendHalfTimeContinued() { if (Connected(out _)) SendRemote(nameof(RPCHalfTimeContinued), false, null, null); }

    /// <summary>The other device streams this ball: what happens to it there is that device's to decide.</summary>
    public bool StreamedElsewhere => (MatchNetwork.Current?.IsConnected ?? false) && MatchNetwork.Current.IsRemoteCopy(this);

    public void ChangeStateInGame(InGameState state) { if (Connected(out _)) SendRemote(nameof(RPCChangeState), true, (int)state, null); }

    /// <summary>Hands the ball's replication to this device (a field player touched it).</summary>
    public void ChangeOwnerOnline()
    {
        if (!Connected(out int current) || current == clientID) return;
        SendRemote(nameof(ChangeOwnerBallOnline), true, clientID, null);
    }

    public void SetOtherOwnerNull() { if (Connected(out _)) SendRemote(nameof(RPCSetOtherOwnerNull), false, null, null); }

    // ---- receivers ----

    public void ChangeOwnerBallOnline(int id) => MatchNetwork.Current?.Reassign(this, id);
    public void RPCSetOtherOwnerNull() => owner = null;
    public void RPCChangeState(int state)
    {
        if (coreGame == null || state < 0 || state > (int)InGameState.SAQUE_PUERTA_SCANDO) return;
        coreGame.state = (InGameState)state;
        coreGame.timeToChangeState = 0f;
    }
    public void RPCSetScorer(int local, int visit) { if (local >= 0 && visit >= 0) coreGame?.TakeOnlineScore(local, visit); }
    public void RPCSetTime(float seconds) { if (seconds >= 0) coreGame?.TakeOnlineClock(seconds); }
    public void RPCHalfTimeContinued() => coreGame?.OnOtherContinuedHalfTime();
}
