using System.Numerics;
using Football.Actors;
using Football.Platform;

namespace Football.Match;

// The controller's online share: the match events both devices must see alike (kick-offs, the clock, half
// time, the other player leaving), with one device the authority for each.
public partial class CoreGame
{
    /// <summary>Who kicks off next online: after a goal the side that conceded, the master's side first.</summary>
    public bool onlineKickOffByMaster = true;
    /// <summary>Half time online ends once both players have pressed continue.</summary>
    public bool continuedHalfTimeHere, continuedHalfTimeThere;

    /// <summary>What the player who stays is told before the way home.</summary>
    public const string OpponentLeftText = "Your opponent left the match";
    public const float OpponentLeftSeconds = 1.5f;

    bool IsRoomMaster => MatchNetwork.IsMaster;

    /// <summary>Where this device's player <paramref name="i"/> starts; the other device's side is mirrored across the half-way line.</summary>
    public Vector3 OnlineStartSpot(int i, bool master)
    {
        var pos = i < onlinePostionPlayers.Count ? onlinePostionPlayers[i] : new Vector3(0, 0, master ? 4 : -4);
        return master ? pos : new Vector3(pos.X, pos.Y, -pos.Z);
    }

    /// <summary>A goal, a kick-off or a restart sequence is running: a second goal in it is the same goal.</summary>
    public bool InGoalSequence => state is InGameState.PRE_GOAL or InGameState.GOAL or InGameState.PREPARE_TO_KICK_OFF or InGameState.KICK_OFF;

    /// <summary>The score from the ball's streamer; the side that did not score kicks off next.</summary>
    public void TakeOnlineScore(int local, int visit)
    {
        // The master's side is the local one on both devices.
        if (visit > score_visiting) onlineKickOffByMaster = true;
        else if (local > score_local) onlineKickOffByMaster = false;
        score_local = local;
        score_visiting = visit;
    }

    /// <summary>
    /// The kick-off online, the same on both devices: each puts its own eleven back on their start spots, and the
    /// device that kicks off takes over the ball and sets it on the centre spot in front of its first player.
    /// </summary>
    void OnlineKickOff()
    {
        bool master = IsRoomMaster;
        for (int i = 0; i < players.Count; i++)
        {
            var go = players[i];
            if (go == null || go.IsDestroyed) continue;
            ShowGoalBanner(false);
            PlayerOf(go)?.SetState(Player_State.RESTING);
            go.Transform.Position = OnlineStartSpot(i, master);
            FaceFlat(go, center != null ? center.Position : PitchLayout.Centre);
        }
        if (Ball == null || master != onlineKickOffByMaster) return;
        var centre = center != null ? center.Position : PitchLayout.Centre;
        Ball.ChangeOwnerOnline();
        Ball.owner = null;
        var rb = Ball.GetComponent<Rigidbody>();
        if (rb != null) { rb.IsKinematic = false; rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        float radius = Ball.GetComponent<SphereCollider>()?.Radius ?? 0.11f;
        Ball.Transform.Position = new Vector3(centre.X, radius + 0.05f, centre.Z);
        if (players.Count > 0 && players[0] != null)
        {
            // Our side's half: the master defends -z, the other device +z.
            float back = master ? -1.2f : 1.2f;
            players[0].Transform.Position = new Vector3(centre.X, 0, centre.Z + back);
            FaceFlat(players[0], centre);
        }
    }

    /// <summary>Only the master keeps the clock; the other device takes its reading once a second.</summary>
    void SendOnlineClock()
    {
        if (IsRoomMaster) Ball?.SetTime();
    }

    /// <summary>The master's clock reading, moved on by the time it took to get here while play runs.</summary>
    public void TakeOnlineClock(float seconds)
    {
        if (scorerTime == null || IsRoomMaster) return;
        var net = MatchNetwork.Current;
        float late = net != null && state == InGameState.PLAYING ? (float)(net.RoundTrip / 2) : 0f;
        scorerTime.timeMatch = seconds + late * (90f / Math.Max(1, scorerTime.timeMatchOptions));
        scorerTime.Recount();
    }

    /// <summary>This player pressed continue at half time; play resumes when the other has too.</summary>
    public void ContinueOnlineHalfTime()
    {
        if (!continuedHalfTimeHere)
        {
            continuedHalfTimeHere = true;
            Ball?.SendHalfTimeContinued();
        }
        ResumeSecondHalfIfBothContinued();
    }

    public void OnOtherContinuedHalfTime()
    {
        continuedHalfTimeThere = true;
        ResumeSecondHalfIfBothContinued();
    }

    /// <summary>Set by the match screen: shows that this player is waiting for the other to continue.</summary>
    public Action<bool> ShowWaitingForOpponent;

    void ResumeSecondHalfIfBothContinued()
    {
        if (!continuedHalfTimeHere) return;
        if (!continuedHalfTimeThere || !GameSummaryCallHalfTime) { if (GameSummaryCallHalfTime) ShowWaitingForOpponent?.Invoke(true); return; }
        ShowWaitingForOpponent?.Invoke(false);
        GameSummaryCallHalfTime = false;
        MatchSummaryPanel?.SetActive(false);
        counterpanel?.SetActive(true);
        Pausebtn?.SetActive(true);
        Time.Scale = 1f;
        // The other side kicks off the second half.
        onlineKickOffByMaster = false;
        timeToChangeState = 0f;
        state = InGameState.KICK_OFF;
    }

    /// <summary>The other player left: the match stops, the message shows for a moment, then the main menu.</summary>
    /// <summary>Set by the match screen: shows a message for the given real seconds, then goes to the main menu.</summary>
    public Action<string, float> ShowOpponentLeft;

    bool TellOpponentLeft()
    {
        if (ShowOpponentLeft == null) return false;
        Time.Scale = 0f;
        ShowOpponentLeft(OpponentLeftText, OpponentLeftSeconds);
        return true;
    }
}
