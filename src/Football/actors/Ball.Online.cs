using Football.Platform;

namespace Football.Actors;

// The ball's share of online play: the remote calls that keep state, score, clock and possession equal on both
// devices. Sending goes through the hooks below, which the online layer fills in; offline they do nothing.
public partial class Ball : IRemoteCalls
{
    /// <summary>Sends a remote call of the table to the ball with the same identifier on the devices the call names.</summary>
    partial void SendRemote(string call, double a, double b);
    partial void QueryReplication(ref bool connected, ref int currentId, ref bool isMaster, ref int reservedId);

    partial void SendRemote(string call, double a, double b)
    {
        var view = GetComponent<NetView>();
        view?.Session?.Rpc(view, call, a, b);
    }

    partial void QueryReplication(ref bool connected, ref int currentId, ref bool isMaster, ref int reservedId)
    {
        var view = GetComponent<NetView>();
        var session = view?.Session ?? OnlineSession.Existing;
        if (session == null) return;
        connected = session.Client.IsConnected;
        if (!connected) return;
        isMaster = session.Client.IsMaster;
        currentId = view != null ? view.ViewId : 0;
        reservedId = session.BallReservedId;
    }

    partial void ApplyReplicationId(int id) => GetComponent<NetView>()?.Reassign(id);

    /// <summary>
    /// The service made this ball on this device: everyone who plays with a ball gets this one
    /// (field players of both lists, the controller, its camera, the goal triggers and the two buttons).
    /// </summary>
    public void OnOnlineInstantiate()
    {
        var view = GetComponent<NetView>();
        if (view?.Session != null) view.Session.BallView = view;
        var scene = GameObject.Scene;
        var core = coreGame ?? scene.FindFirst<CoreGame>();
        if (core == null) return;
        foreach (var list in new[] { core.players, core.oponents })
            foreach (var go in list)
            {
                var p = go != null ? go.GetComponent<Player>() : null;
                if (p != null) p.Ball = this;
            }
        core.Ball = this;
        var cam = core.GetComponent<MyCamera>();
        if (cam != null) cam.Ball = this;
        var goals = new List<Goal>();
        scene.FindAll(goals, true);
        foreach (var g in goals) g.Ball = this;
        var pass = scene.FindFirst<Pass>();
        if (pass != null)
        {
            pass.Ball = this;
            var shoot = scene.FindFirst<Shoot>();
            if (shoot != null) shoot.Ball = this;
        }
    }

    bool Connected(out int currentId)
    {
        bool connected = false, master = false; int id = 0, reserved = 0;
        QueryReplication(ref connected, ref id, ref master, ref reserved);
        currentId = id;
        return connected;
    }

    void OnlineSetUp()
    {
        bool connected = false, master = false; int id = 0, reserved = 0;
        QueryReplication(ref connected, ref id, ref master, ref reserved);
        if (!connected) return;
        clientID = master ? id : reserved;
    }

    public void SetScorer(int local, int visit) { if (Connected(out _)) SendRemote(nameof(RPCSetScorer), local, visit); }

    public void SetTime()
    {
        if (!Connected(out _)) return;
        float t = coreGame?.scorerTime != null ? coreGame.scorerTime.timeMatch : 0f;
        SendRemote(nameof(RPCSetTime), t, 0);
    }

    public void ChangeStateInGame(InGameState state) { if (Connected(out _)) SendRemote(nameof(RPCChangeState), (int)state, 0); }

    /// <summary>Hands the ball's replication to this device (a field player touched it).</summary>
    public void ChangeOwnerOnline()
    {
        if (!Connected(out int current) || current == clientID) return;
        SendRemote(nameof(ChangeOwnerBallOnline), clientID, 0);
    }

    public void SetOtherOwnerNull() { if (Connected(out _)) SendRemote(nameof(RPCSetOtherOwnerNull), 0, 0); }

    // ---- receivers: the table has checked kinds and ranges; these check the values against this match ----

    public string OnRemoteCall(in RpcCall call, int from) => call.Name switch
    {
        nameof(ChangeOwnerBallOnline) => ChangeOwnerBallOnline(call.Int(0), from),
        nameof(RPCSetOtherOwnerNull) => RPCSetOtherOwnerNull(),
        nameof(RPCChangeState) => RPCChangeState(call.Int(0)),
        nameof(RPCSetScorer) => RPCSetScorer(call.Int(0), call.Int(1)),
        nameof(RPCSetTime) => RPCSetTime(call.Float(0)),
        _ => "not a call of the ball",
    };

    partial void ApplyReplicationId(int id);

    /// <summary>The ball's stream passes to the sender: only to an identifier of the sender's own.</summary>
    public string ChangeOwnerBallOnline(int id, int from)
    {
        if (RoomProtocol.OwnerOf(id) != from || id % RoomProtocol.IdsPerActor == 0) return $"identifier {id} is not the sender's";
        ApplyReplicationId(id);
        return null;
    }

    public string RPCSetOtherOwnerNull() { owner = null; return null; }

    /// <summary>Only the goal's state comes over the network; every other state follows from it on each device.</summary>
    public string RPCChangeState(int state)
    {
        if (state != (int)InGameState.PRE_GOAL) return $"state {state} is not one a call may set";
        if (coreGame != null) coreGame.state = InGameState.PRE_GOAL;
        return null;
    }

    public string RPCSetScorer(int local, int visit)
    {
        if (local < 0 || local > RpcTable.MaxScore || visit < 0 || visit > RpcTable.MaxScore) return $"score {local}-{visit}";
        if (coreGame != null) { coreGame.score_local = local; coreGame.score_visiting = visit; }
        return null;
    }

    public string RPCSetTime(float seconds)
    {
        var clock = coreGame?.scorerTime;
        if (clock == null) return null;
        // Within this match: from the kick-off to a minute past full time at this match's length.
        float end = (ScorerTimeHUD.FullTimeMinute + 1) * clock.minuteDivisor / 100f;
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > end) return $"time {seconds} outside the match (0 to {end})";
        clock.timeMatch = seconds;
        return null;
    }
}
