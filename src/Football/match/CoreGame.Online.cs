using System.Numerics;
using Football.Platform;

namespace Football.Match;

// The controller's online share: the service's connection, dispatch and the set-up of this device's side.
public partial class CoreGame
{
    partial void QueryOnlineConnected(ref bool connected) => connected = OnlineSession.IsConnectedNow;

    partial void ResumeOnlineDelivery()
    {
        MatchNetwork.MasterHook ??= static () => OnlineSession.IsMasterNow;
        var s = OnlineSession.Existing;
        if (s != null) s.Client.IsMessageQueueRunning = true;
    }

    partial void DisconnectOnline() => OnlineSession.Existing?.LeaveAndDisconnect();

    partial void OnlineSetUp()
    {
        var session = OnlineSession.Existing;
        if (session == null || !session.Client.InRoom) return;
        OnlineTemplates.Register();
        bool master = session.Client.IsMaster;

        if (Ball != null && Ball.GetComponent<NetView>() == null) GameObject.Destroy(Ball.GameObject);
        foreach (var go in players) GameObject.DestroyNow(go);
        foreach (var go in oponents) GameObject.DestroyNow(go);
        players.Clear();
        oponents.Clear();

        for (int i = 0; i < 11; i++)
        {
            var go = session.Instantiate(OnlineTemplates.PlayerOnline, new Vector3(0, 0, master ? 4 : -4), Quaternion.Identity, 0);
            if (go == null) break;
            players.Add(go);
            if (i < onlinePostionPlayers.Count) go.Transform.Position = onlinePostionPlayers[i];
            var p = go.GetComponent<Player>();
            if (p != null && i < onlineTypePlayers.Count) p.type = onlineTypePlayers[i];
            if (!master)
            {
                var pos = go.Transform.Position;
                go.Transform.Position = new Vector3(pos.X, pos.Y, -pos.Z);
            }
            go.Tag = "PlayerTeam1";
        }

        if (master)
        {
            var ball = session.Instantiate(OnlineTemplates.BallOnline, new Vector3(-2, 4, 1), Quaternion.Identity, 0);
            Ball = ball?.GetComponent<Ball>();
        }
        else
        {
            Ball = session.BallView != null ? session.BallView.GetComponent<Ball>() : null;
        }
    }
}
