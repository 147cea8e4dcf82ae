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
    /// <summary>What the player is told when the other device was caught rigging the match.</summary>
    public const string OpponentBrokeRulesText = "Your opponent's game broke the rules";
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
        // The summary's goals are the match facts' (offline they count at each kick-off).
        GoalPlayer = local;
        GoalOther = visit;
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

    // The clock online: the master's counts, and stands while either device holds a restart (each decides its own
    // restarts while it streams the ball, so the other device says when it holds one). The master sends its reading
    // once a second and at once when its clock starts or stops; the other device follows it and never steps back.
    bool otherHoldsRestart, masterClockRuns, sentClockRuns, sentRestartHeld;
    float followedClock, clockSendIn;

    /// <summary>A corner, throw-in or goal kick is being taken.</summary>
    public bool InRestart => state >= InGameState.CORNER;

    /// <summary>Whether the match clock counts on this device now.</summary>
    public bool ClockRuns
    {
        get
        {
            if (!IsOnline) return state == InGameState.PLAYING && shootOut == null;
            if (!IsRoomMaster) return masterClockRuns;
            if (HeldForOpponent) return false;
            return state == InGameState.PLAYING && !(otherHoldsRestart && Ball != null && Ball.StreamedElsewhere);
        }
    }

    /// <summary>The clock after a physics step worth <paramref name="step"/> clock seconds.</summary>
    public float ClockAfter(float now, float step)
    {
        if (!IsOnline || IsRoomMaster) return ClockRuns ? now + step : now;
        if (masterClockRuns) followedClock += step;
        // Ahead of the master's reading (its stop was still on the way), this clock waits for it rather than go back.
        return Math.Max(now, followedClock);
    }

    void KeepOnlineClock()
    {
        if (Ball == null) return;
        if (IsRoomMaster)
        {
            bool runs = ClockRuns;
            clockSendIn -= Time.UnscaledDeltaTime;
            if (runs == sentClockRuns && clockSendIn > 0) return;
            Ball.SetTime(runs);
            sentClockRuns = runs;
            clockSendIn = 1f;
        }
        else
        {
            bool held = InRestart && !Ball.StreamedElsewhere;
            if (held == sentRestartHeld) return;
            Ball.SendRestartHeld(held);
            sentRestartHeld = held;
        }
    }

    /// <summary>The master's clock reading and whether it runs, moved on by the time it took to get here.</summary>
    public void TakeOnlineClock(float seconds, bool running)
    {
        if (scorerTime == null || IsRoomMaster) return;
        masterClockRuns = running;
        var net = MatchNetwork.Current;
        float late = net != null && running ? (float)(net.RoundTrip / 2) : 0f;
        followedClock = seconds + late * (90f / Math.Max(1, scorerTime.timeMatchOptions));
        scorerTime.timeMatch = Math.Max(scorerTime.timeMatch, followedClock);
        scorerTime.Recount();
    }

    /// <summary>The other device, streaming the ball, holds a restart or has taken it.</summary>
    public void TakeOtherRestartHeld(bool held) { if (IsRoomMaster) otherHoldsRestart = held; }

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
    /// <summary>
    /// Set by the online link while the other device is not heard from: the match stands here, and the master's
    /// clock stands too (and says so), so the other device's clock does not run on without it.
    /// </summary>
    public bool HeldForOpponent;

    /// <summary>Set by the match screen: the overlay over a match frozen while the other device is not heard from.</summary>
    public Action<bool> ShowLinkWait;
    /// <summary>Set by the match screen: a small note on the full-time summary that the other player has gone.</summary>
    public Action ShowOpponentLeftNote;

    void ResumeSecondHalfIfBothContinued()
    {
        if (!continuedHalfTimeHere) return;
        if (!continuedHalfTimeThere || !GameSummaryCallHalfTime) { if (GameSummaryCallHalfTime) ShowWaitingForOpponent?.Invoke(true); return; }
        ShowWaitingForOpponent?.Invoke(false);
        GameSummaryCallHalfTime = false;
        MatchSummaryPanel?.SetActive(false);
        counterpanel?.SetActive(true);
        Pausebtn?.SetActive(true);
        MatchTime.Current.RunNormally();
        // The other side kicks off the second half.
        onlineKickOffByMaster = false;
        timeToChangeState = 0f;
        state = InGameState.KICK_OFF;
    }

    /// <summary>The other player left: the match stops, the message shows for a moment, then the main menu.</summary>
    /// <summary>Set by the match screen: shows a message for the given real seconds, then goes to the main menu.</summary>
    public Action<string, float> ShowOpponentLeft;

    bool TellOpponentLeft(string notice)
    {
        if (ShowOpponentLeft == null) return false;
        MatchTime.Current.Stop(TimeStop.OpponentLeft);
        ShowOpponentLeft(notice, OpponentLeftSeconds);
        return true;
    }
}
