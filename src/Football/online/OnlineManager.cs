using Football.Content;
using Football.Match;
using Football.Net;
using Football.Platform;

namespace Football.Online;

/// <summary>The main menu's online button: shows the online window.</summary>
public sealed class OnlineButton : Component
{
    public GameObject windowOnline;

    public void OnClick()
    {
        MenuChoices.Click();
        windowOnline?.SetActive(true);
    }

    public void DeactiveButton() => GameObject.SetActive(false);
}

/// <summary>
/// The online window: connects once, joins any open room or makes one for two, and as soon as the room holds the
/// other player loads the online match with incoming messages held until the match is there to take them.
/// </summary>
public sealed class OnlineManager : Component
{
    public bool AutoConnect = true;
    public bool ConnectInUpdate = true;
    OnlineSession session;

    public static string GameVersion(Scene scene) => "2." + scene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void FirstFrame()
    {
        session = OnlineSession.For(GameObject.Scene.Engine);
        session.Client.AutoJoinLobby = false;
    }

    protected internal override void FrameStep()
    {
        var client = session.Client;
        if (ConnectInUpdate && AutoConnect && !client.IsConnected)
        {
            Log.Info("online: connecting to the room service");
            ConnectInUpdate = false;
            Subscribe();
            session.Connect(GameVersion(GameObject.Scene));
        }
        if (client.InRoom && client.OtherPlayerCount == 1 && GameObject.Scene.Name != SceneNames.FootballMatchOnline)
        {
            Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Online);
            client.IsMessageQueueRunning = false;
            Platform.SceneSwitch.Load(SceneNames.FootballMatchOnline);
        }
    }

    bool subscribed;
    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        var c = session.Client;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.JoinedRoom += OnJoinedRoom;
    }

    protected internal override void Destroyed()
    {
        if (!subscribed) return;
        subscribed = false;
        var c = session.Client;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.JoinedRoom -= OnJoinedRoom;
    }

    public void OnConnectedToMaster()
    {
        // The service has no regions, so there is no region line to log.
        Log.Info("online: connected, looking for a room");
        session.Client.JoinRandomRoom();
    }

    public void OnJoinRandomFailed()
    {
        Log.Info("online: no open room, making one");
        session.Client.CreateRoom(RoomProtocol.RoomSize);
    }

    public void OnJoinedRoom() => Log.Info("online: in a room");

    /// <summary>The window's exit button.</summary>
    public void OnClickExit()
    {
        MenuChoices.Click();
        session ??= OnlineSession.For(GameObject.Scene.Engine);
        session.LeaveAndDisconnect();
        GameObject.SetActive(false);
    }
}
