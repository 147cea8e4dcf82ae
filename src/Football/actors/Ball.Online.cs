using Football.Platform;

namespace Football.Actors;

// The ball's share of online play: the remote calls that keep state, score, clock and possession equal on both
// devices. Sending goes through the hooks below, which the online layer fills in; offline they do nothing.
public partial class Ball
{
    /// <summary>Sends a remote call by name to the ball with the same identifier on the devices the call names.</summary>
    partial void SendRemote(string call, bool includeSelf, object a, object b);
    partial void QueryReplication(ref bool connected, ref int currentId, ref bool isMaster, ref int reservedId);

    partial void SendRemote(string call, bool includeSelf, object a, object b)
    {
        var view = GetComponent<NetView>();
        if (view?.Session == null) return;
        if (a == null) view.Session.Rpc(view, call, includeSelf);
        else if (b == null) view.Session.Rpc(view, call, includeSelf, a);
        else view.Session.Rpc(view, call, includeSelf, a, b);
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

    public void SetScorer(int local, int visit) { if (Connected(out _)) SendRemote(nameof(RPCSetScorer), true, local, visit); }

    /// <summary>Sends this device's clock to the other; only the room's master keeps the clock.</summary>
    public void SetTime()
    {
        bool connected = false, master = false; int id = 0, reserved = 0;
        QueryReplication(ref connected, ref id, ref master, ref reserved);
        if (!connected || !master) return;
        float t = coreGame?.scorerTime != null ? coreGame.scorerTime.timeMatch : 0f;
        SendRemote(nameof(RPCSetTime), false, t, null);
    }

    /// <summary>This player pressed continue at half time.</summary>
    public void SendHalfTimeContinued() { if (Connected(out _)) SendRemote(nameof(RPCHalfTimeContinued), false, null, null); }

    /// <summary>The other device streams this ball: what happens to it there is that device's to decide.</summary>
    public bool StreamedElsewhere
    {
        get
        {
            var view = GetComponent<NetView>();
            return view != null && view.Session != null && view.Session.Client.IsConnected && !view.IsMine;
        }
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

    partial void ApplyReplicationId(int id);
    public void ChangeOwnerBallOnline(int id) => ApplyReplicationId(id);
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
