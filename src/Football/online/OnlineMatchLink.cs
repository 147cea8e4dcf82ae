using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Online;

/// <summary>The match's view of one engine's online session: installed in the engine when the session is made.</summary>
sealed class OnlineMatchLink : IMatchNetwork
{
    readonly OnlineSession session;

    public OnlineMatchLink(OnlineSession session) { this.session = session; }

    public bool IsConnected => session.Client.IsConnected;
    public bool IsMaster => session.Client.IsMaster;
    public void ResumeDelivery() => session.Client.IsMessageQueueRunning = true;
    public void LeaveAndDisconnect() => session.LeaveAndDisconnect();
    public double RoundTrip => session.Client.RoundTrip;

    /// <summary>
    /// Does nothing when the object has no view or session; a name missing from RpcTable throws
    /// ArgumentException in Rpc.
    /// </summary>
    public void Send(Component on, string call, double a, double b)
    {
        var view = on.GetComponent<NetView>();
        view?.Session?.Rpc(view, call, a, b);
    }

    /// <summary>
    /// Returns false with zeroed outputs when disconnected. Otherwise currentId is 0 for an object
    /// without a view, and the first read of reservedId in a room allocates that identifier.
    /// </summary>
    public bool Replication(Component of, out int currentId, out bool isMaster, out int reservedId)
    {
        currentId = reservedId = 0; isMaster = false;
        var view = of.GetComponent<NetView>();
        var s = view?.Session ?? session;
        if (!s.Client.IsConnected) return false;
        isMaster = s.Client.IsMaster;
        currentId = view != null ? view.ViewId : 0;
        reservedId = s.BallReservedId;
        return true;
    }

    public void Reassign(Component of, int id) => of.GetComponent<NetView>()?.Reassign(id);

    public int SpawnIdOf(GameObject of) => of.GetComponent<NetView>()?.SpawnId ?? 0;

    public GameObject OwnObject(int spawnId) => session.FindOwnSpawn(spawnId);

    /// <summary>
    /// Ownership follows the current ViewId, so the answer can change after Reassign; an object
    /// without a view or session counts as local.
    /// </summary>
    public bool IsRemoteCopy(Component of)
    {
        var view = of.GetComponent<NetView>();
        return view != null && view.Session != null && !view.IsMine;
    }

    public void BecomeRemoteCopy(Component player)
    {
        if (player.GetComponent<PlayerOnline_Script>() != null) return;
        // The copy's script plays in the player's match from its creation step on.
        var copy = new PlayerOnline_Script();
        if (player is MatchComponent part && part.Match != null) copy.JoinMatch(part.Match);
        player.GameObject.AddComponent(copy);
    }

    public void SetUpSide(CoreGame core)
    {
        if (!session.Client.InRoom) return;
        bool master = session.Client.IsMaster;
        var players = core.players;

        if (core.Ball != null && core.Ball.GetComponent<NetView>() == null) GameObject.Destroy(core.Ball.GameObject);
        foreach (var go in players) GameObject.DestroyNow(go);
        foreach (var go in core.oponents) GameObject.DestroyNow(go);
        players.Clear();
        core.oponents.Clear();

        session.WasMaster = master;
        for (int i = 0; i < 11; i++)
        {
            var go = session.Instantiate(OnlineSession.PlayerOnline, new Vector3(0, 0, master ? 4 : -4), Quaternion.Identity, 0);
            if (go == null) break;
            players.Add(go);
            go.Transform.Position = core.OnlineStartSpot(i, master);
            var p = go.GetComponent<Player>();
            if (p != null && i < core.onlineTypePlayers.Count) p.type = core.onlineTypePlayers[i];
            go.Tag = Tags.PlayerTeam1;
        }

        // The master defends -z (the home keeper's goal), the other device +z.
        session.ShareOwnKeeper(master ? core.goalkeeper : core.GoalKeeper_Opponent);

        // The master makes the shared ball (building it adopts it); the other device has it once the spawn arrives.
        if (master) session.Instantiate(OnlineSession.BallOnline, new Vector3(-2, 4, 1), Quaternion.Identity, 0);
        else core.Match?.ReplaceBall(session.BallView != null ? session.BallView.GetComponent<Ball>() : null);
    }

    /// <summary>The service made this ball on this device: it is the match's ball from now on, for every holder.</summary>
    public static void AdoptBall(Ball ball, MatchContext match)
    {
        var view = ball.GetComponent<NetView>();
        if (view?.Session != null) view.Session.BallView = view;
        match.ReplaceBall(ball);
    }
}
