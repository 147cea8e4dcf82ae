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

    public void SetTime()
    {
        if (!Connected(out _)) return;
        float t = coreGame?.scorerTime != null ? coreGame.scorerTime.timeMatch : 0f;
        SendRemote(nameof(RPCSetTime), true, t, null);
    }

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
    public void RPCChangeState(int state) { if (coreGame != null) coreGame.state = (InGameState)state; }
    public void RPCSetScorer(int local, int visit) { if (coreGame != null) { coreGame.score_local = local; coreGame.score_visiting = visit; } }
    public void RPCSetTime(float seconds) { if (coreGame?.scorerTime != null) coreGame.scorerTime.timeMatch = seconds; }
}
