using Football.Content;
using Football.Match;
using Football.Net;
using Football.Platform;

namespace Football.Online;

/// <summary>The main menu's online button: shows the online window, which looks for a match again each time.</summary>
public sealed class OnlineButton : Component
{
    public GameObject windowOnline;

    public void OnClick()
    {
        MenuChoices.Click();
        var manager = windowOnline?.GetComponent<OnlineManager>();
        if (manager != null && !manager.Session.Client.IsConnected) manager.ConnectInUpdate = true;
        windowOnline?.SetActive(true);
    }

    public void DeactiveButton() => GameObject.SetActive(false);
}

/// <summary>
/// The online window: connects, joins any open room or makes one for two, and as soon as the room holds the
/// other player loads the online match with incoming messages held until the match is there to take them.
/// It says what it is doing (connecting, waiting for an opponent, matched) and, when the service does not
/// answer, says so with a retry.
/// </summary>
public sealed class OnlineManager : Component
{
    public bool AutoConnect = true;
    public bool ConnectInUpdate = true;
    public UiText StatusText;
    public GameObject RetryButton;
    public GameObject CancelButton;

    public const string ConnectingText = "Connecting to the room service...";
    public const string WaitingText = "Waiting for an opponent...";
    public const string MatchedText = "Opponent found! Starting the match...";

    OnlineSession session;
    public OnlineSession Session => session ??= OnlineSession.For(GameObject.Scene.Engine);

    public static string GameVersion(Scene scene) => "2." + scene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void FirstFrame()
    {
        Subscribe();
    }

    protected internal override void FrameStep()
    {
        var client = Session.Client;
        if (ConnectInUpdate && AutoConnect && !client.IsConnected)
        {
            Log.Info("online: connecting to the room service");
            ConnectInUpdate = false;
            Subscribe();
            Session.Connect(GameVersion(GameObject.Scene));
        }
        if (client.InRoom && client.OtherPlayerCount == 1 && GameObject.Scene.Name != SceneNames.FootballMatchOnline)
        {
            Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Online);
            client.IsMessageQueueRunning = false;
            Platform.SceneSwitch.Load(SceneNames.FootballMatchOnline);
        }
        ShowStatus(client);
    }

    void ShowStatus(OnlineClient client)
    {
        string text;
        bool failed = false;
        if (client.InRoom && client.OtherPlayerCount > 0) text = MatchedText;
        else if (client.InRoom) text = WaitingText;
        else if (client.State != OnlineClient.Phase.Disconnected || ConnectInUpdate) text = ConnectingText;
        else { text = client.LastError ?? OnlineClient.CannotReach(client.Host, client.Port); failed = true; }
        if (StatusText != null && StatusText.Text != text) StatusText.Text = text;
        if (RetryButton != null && RetryButton.ActiveSelf != failed) RetryButton.SetActive(failed);
    }

    bool subscribed;
    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        var c = Session.Client;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.JoinedRoom += OnJoinedRoom;
        c.PlayerLeft += OnPlayerLeftWhileMatching;
    }

    protected internal override void Destroyed()
    {
        if (!subscribed) return;
        subscribed = false;
        var c = Session.Client;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.JoinedRoom -= OnJoinedRoom;
        c.PlayerLeft -= OnPlayerLeftWhileMatching;
    }

    public void OnConnectedToMaster()
    {
        // The service has no regions, so there is no region line to log.
        Log.Info("online: connected, looking for a room");
        Session.Client.JoinRandomRoom();
    }

    public void OnJoinRandomFailed()
    {
        Log.Info("online: no open room, making one");
        Session.Client.CreateRoom(RoomProtocol.RoomSize);
    }

    public void OnJoinedRoom() => Log.Info("online: in a room");

    /// <summary>The other player went before the match began: the service has forgotten the room, so look again.</summary>
    void OnPlayerLeftWhileMatching(int actor)
    {
        if (GameObject.Scene.Name == SceneNames.FootballMatchOnline || !GameObject.ActiveInHierarchy) return;
        Log.Info("online: the other player left before the match; looking again");
        Session.Client.LeaveRoom();
        Session.Client.JoinRandomRoom();
    }

    /// <summary>The retry after a failed connection.</summary>
    public void OnClickRetry()
    {
        MenuChoices.Click();
        ConnectInUpdate = true;
    }

    /// <summary>The window's cancel button: leave, disconnect, close; opening it again looks for a match anew.</summary>
    public void OnClickExit()
    {
        MenuChoices.Click();
        Session.LeaveAndDisconnect();
        ConnectInUpdate = false;
        GameObject.SetActive(false);
    }
}
