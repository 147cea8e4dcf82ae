using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The controller's frame step: after the delay a trigger set, one handler of the current state per frame.
/// Open play, goals, kick-offs and halves live here; corners, throw-ins and goal kicks in the restarts file.
/// </summary>
public partial class CoreGame
{
    // How often the machine entered each stoppage; the headless runner reports them.
    public int CornersCount, ThrowInsCount, GoalKicksCount, KickOffsCount;

    protected internal override void FrameStep()
    {
        if (IsOnline) { KeepOnlineClock(); TrackRemotePace(Time.DeltaTime); KeepRemoteAdvantageClock(Time.DeltaTime); }
        KeepLawsClock(Time.DeltaTime);
        if (shootOutFrom != null) BeginAtShootOut();
        timeToChangeState -= Time.DeltaTime;
        if (!(timeToChangeState < 0)) return;
        if (InShootOut) StepShootOut();
        else RunHandler();
    }

    void RunHandler()
    {
        switch (state)
        {
            case InGameState.PLAYING: HandlePlaying(); break;
            case InGameState.PRE_GOAL: HandlePreGoal(); break;
            case InGameState.GOAL: HandleGoal(); break;
            case InGameState.PREPARE_TO_KICK_OFF: HandlePrepareToKickOff(); break;
            case InGameState.KICK_OFF: HandleKickOff(); break;
            case InGameState.CORNER: HandleCorner(); break;
            case InGameState.CORNER_APUNTANDO: HandleCornerAiming(); break;
            case InGameState.CORNER_SANCDO: HandleCornerKicking(); break;
            case InGameState.CORNER_SANCDO2: HandleCornerStruck(); break;
            case InGameState.CORNER_SACDO: HandleCornerDone(); break;
            case InGameState.SAQUE_BANDA: HandleThrowIn(); break;
            case InGameState.SAQUE_BANDA_APUNTANDO: HandleThrowInAiming(); break;
            case InGameState.SAQUE_BANDA_SCANDO: HandleThrowInThrowing(); break;
            case InGameState.SAQUE_BANDA_SCADO: HandleThrowInDone(); break;
            case InGameState.SAQUE_PUERTA: HandleGoalKick(); break;
            case InGameState.SAQUE_PUERTA_SCANDO: HandleGoalKickKicking(); break;
            case InGameState.FREE_KICK: HandleFreeKick(); break;
            case InGameState.FREE_KICK_AIMING: HandleFreeKickAiming(); break;
            case InGameState.FREE_KICK_KICKING: HandleFreeKickKicking(); break;
            case InGameState.PENALTY: HandlePenalty(); break;
            case InGameState.PENALTY_AIMING: HandlePenaltyAiming(); break;
            case InGameState.PENALTY_KICKING: HandlePenaltyKicking(); break;
            // CAMERA_SHOW, TRAINING, TRAINING_FINISH and SAQUE_PUERTA_CARRERILA do nothing.
        }
    }

    bool IsOnline => kindCompetition == eKindCompetition.ONLINE;

    void HandlePlaying()
    {
        WatchRestartBall();
        WatchAdvantage(Time.DeltaTime);
        if (IsOnline) WatchRemoteChallenges(Time.DeltaTime);
        WatchOffside();
        if (state != InGameState.PLAYING) return;
        if (scorerTime == null) return;

        if (scorerTime.minutes > 80 && !playedFinalSound)
        {
            playedFinalSound = true;
            PlayFinalSound();
        }

        if (scorerTime.minutes >= ScorerTimeHUD.HalfTime)
        {
            // Stored only on a change: the same values every frame would rewrite the preference file every frame.
            StoreIntIfChanged(PrefKeys.ScoreLocal, score_local);
            StoreIntIfChanged(PrefKeys.ScoreVisit, score_visiting);
            LoadScene("");
        }
    }

    static void StoreIntIfChanged(string key, int value)
    {
        if (!Prefs.HasKey(key) || Prefs.GetInt(key) != value) Prefs.SetInt(key, value);
    }

    static void StoreStringIfChanged(string key, string value)
    {
        if (Prefs.GetString(key, null) != value) Prefs.SetString(key, value);
    }

    void HandlePreGoal()
    {
        // A pass still homing would pull the ball toward its old receiver after the kick-off.
        StopHomingPass();
        if (!IsOnline)
        {
            for (int i = 0; i < players.Count; i++)
            {
                var p = PlayerOf(players[i]);
                if (p == null) continue;
                PlayClip(players[i], ClipNames.rest);
                if (scoredbylocal) { ShowGoalBanner(true); p.SetState(Player_State.CELEBRATION); }
                else p.SetState(Player_State.SAD);
            }
            for (int i = 0; i < oponents.Count; i++)
            {
                var p = PlayerOf(oponents[i]);
                if (p == null) continue;
                PlayClip(oponents[i], ClipNames.rest);
                if (scoredbylocal) p.SetState(Player_State.SAD);
                else { ShowGoalBanner(true); p.SetState(Player_State.CELEBRATION); }
            }
        }
        state = InGameState.GOAL;
    }

    void HandleGoal()
    {
        if (!IsOnline)
        {
            // A keeper in the middle of a dive finishes it.
            RestKeeperUnlessFlying(GoalKeeper_Opponent);
            RestKeeperUnlessFlying(goalkeeper);
        }
        timeToKickOff -= Time.DeltaTime;
        if (timeToKickOff < 0)
        {
            timeToKickOff = 4.0f;
            state = InGameState.PREPARE_TO_KICK_OFF;
        }
    }

    void RestKeeperUnlessFlying(GameObject keeper)
    {
        var gk = keeper != null ? keeper.GetComponent<GoalKeeper>() : null;
        if (gk != null && !gk.IsFlying) gk.SetState(GoalKeeper_State.RESTING);
    }

    void HandlePrepareToKickOff()
    {
        if (!IsOnline)
        {
            if (Ball != null)
            {
                Vector3 b = Ball.Transform.Position;
                for (int i = 0; i < players.Count; i++) FaceFlat(players[i], b);
                for (int i = 0; i < oponents.Count; i++) FaceFlat(oponents[i], b);
            }
            if (scoredbyvisiting) { GoalOther++; playerPostion = true; }
            if (scoredbylocal) { GoalPlayer++; playerPostion = false; }
        }
        scoredbylocal = false;
        scoredbyvisiting = false;
        kickOffPlaced = false;
        state = InGameState.KICK_OFF;
    }

    /// <summary>The kick-off being waited for: its taker, who stands at the ball on the centre spot.</summary>
    public GameObject kickOffTaker;
    /// <summary>Who kicked off the first half; the other side kicks off the second.</summary>
    public bool firstHalfKickedOffByHome;
    bool kickOffPlaced, firstKickOffDone;
    /// <summary>Where the kick-off partner stands from the spot: along the halfway line, the taker behind the ball facing him.</summary>
    public static readonly Vector3 KickOffPartnerOffset = new(3.5f, 0, 0);

    /// <summary>A home kick-off waits for the user's pass tap.</summary>
    public bool HomeKickOffWaiting => KickOffWaiting(home: true);

    /// <summary>A side's kick-off waits for its people's pass tap (the home side's: the user's).</summary>
    public bool KickOffWaiting(bool home) => state == InGameState.KICK_OFF && kickOffPlaced && kickOffTaker != null
        && kickOffTaker.Tag == (home ? Tags.PlayerTeam1 : Tags.OponentTeam) && (home || Ball != null && Ball.HasPeople(false));

    /// <summary>A home corner or throw-in waits, aimed, for the user's pass tap.</summary>
    public bool HomeRestartWaiting => RestartWaiting(home: true);

    /// <summary>A side's corner or throw-in waits, aimed, for its taker's person's pass tap.</summary>
    public bool RestartWaiting(bool home) => (state == InGameState.CORNER_APUNTANDO || state == InGameState.SAQUE_BANDA_APUNTANDO)
        && candidateTosaqueBanda != null && !ComputerTakesRestart && AwayTakesRestart != home;

    /// <summary>What the user's pass tap starts just now: a kick-off, a corner, a throw-in, or nothing.</summary>
    public UserRestart WaitingForUser => WaitingFor(home: true);

    /// <summary>What a side's people's pass tap starts just now (the taker's person's tap).</summary>
    public UserRestart WaitingFor(bool home) => KickOffWaiting(home) ? UserRestart.KickOff
        : SetPieceWaiting(home) ? (state == InGameState.PENALTY_AIMING ? UserRestart.Penalty : UserRestart.FreeKick)
        : !RestartWaiting(home) ? UserRestart.None
        : state == InGameState.CORNER_APUNTANDO ? UserRestart.Corner : UserRestart.ThrowIn;

    /// <summary>The player taking the kick-off or restart under way, if any.</summary>
    public GameObject RestartTaker => state == InGameState.KICK_OFF ? kickOffTaker : candidateTosaqueBanda;

    /// <summary>The summary's continue at half time: the side that did not kick off the first half kicks off.</summary>
    public void StartSecondHalf()
    {
        playerPostion = !firstHalfKickedOffByHome;
        kickOffPlaced = false;
        state = InGameState.KICK_OFF;
        MatchTime.Current.RunNormally();
    }

    /// <summary>
    /// Both sides in formation, the taker at the ball on the centre spot facing his partner, everybody else still;
    /// then the match waits in this state for the taker's kick (the clock stands still until then).
    /// </summary>
    void HandleKickOff()
    {
        if (kickOffPlaced)
        {
            // The taker's kick hands play back; a taker gone (or no longer waiting) must not hold the match up.
            var waiting = PlayerOf(kickOffTaker);
            if (waiting == null || waiting.state != Player_State.KICK_OFFER) { kickOffPlaced = false; state = InGameState.PLAYING; }
            return;
        }
        KickOffsCount++;
        StopHomingPass();
        if (IsOnline) { OnlineKickOff(); state = InGameState.PLAYING; return; }
        for (int i = 0; i < players.Count; i++) ResetForKickOff(players[i]);
        for (int i = 0; i < oponents.Count; i++) ResetForKickOff(oponents[i]);

        bool home = playerPostion;
        if (!firstKickOffDone) { firstKickOffDone = true; firstHalfKickedOffByHome = home; }
        if (!home)
        {
            assigenPostions?.AssigenPostionPlayerBack(0, 4);
            assigenPostions?.FrontOpennetPostion();
        }
        else
        {
            assigenPostions?.AssigenPostionOpennentBack(0, 4);
            assigenPostions?.FrontPlayrPostion();
            playerPostion = false;
        }
        StoreStringIfChanged(PrefKeys.HalfCheck, PrefKeys.Not);
        var taker = home ? Owner : OpennentOwner;
        kickOffTaker = taker;
        if (taker == null || Ball == null) { state = InGameState.PLAYING; return; }
        PlaceKickOff(taker, home ? players : oponents, home ? -1f : 1f);
        var p = PlayerOf(taker);
        if (p == null) { state = InGameState.PLAYING; return; }
        p.BecomeKickOffTaker();
        kickOffPlaced = true;
        Ball.MarkRestartPlayer();
    }

    /// <summary>
    /// The partner beside the spot in his own half, the taker behind the ball facing him (so the kick-off pass finds
    /// him), and the ball still on the centre spot at the taker's feet, his from the first frame.
    /// </summary>
    void PlaceKickOff(GameObject taker, List<GameObject> side, float ownHalf)
    {
        var spot = center != null ? center.Position : PitchLayout.Centre;
        spot.Y = 0;
        var partner = NearestOtherTo(side, taker, spot);
        var toPartner = new Vector3(KickOffPartnerOffset.X, 0, KickOffPartnerOffset.Z * ownHalf);
        if (partner != null) Teleport(partner, spot + toPartner);
        var dir = Vector3.Normalize(toPartner);
        Teleport(taker, spot - dir * Player.FeetAhead);
        taker.Transform.LookAt(taker.Transform.Position + dir);
        if (partner != null) FaceFlat(partner, spot);

        var rb = BallBody;
        var at = new Vector3(spot.X, Ball.Radius, spot.Z);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.Teleport(at);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        else Ball.Transform.Position = at;
        Ball.owner = taker;
    }

    void PlaceBallAbove(GameObject taker)
    {
        // Only the position: owner and velocity stay with the ball. A ball still held by code when the goal came
        // (a keeper's hands) is let go, or it would hang above the taker for good.
        Ball.Transform.Position = taker.Transform.Position + new Vector3(0, 1.0f, 0);
        var rb = Ball.GetComponent<Rigidbody>();
        if (rb != null && rb.IsKinematic) rb.IsKinematic = false;
    }

    static GameObject NearestOtherTo(List<GameObject> side, GameObject except, Vector3 point)
    {
        GameObject best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go == except || go.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(go.Transform.Position, point);
            if (d < bestD) { bestD = d; best = go; }
        }
        return best;
    }

    static void Teleport(GameObject go, Vector3 spot)
    {
        var at = new Vector3(spot.X, go.Transform.Position.Y, spot.Z);
        var body = go.GetComponent<Rigidbody>();
        if (body != null) body.Teleport(at);
        else go.Transform.Position = at;
    }

    void ResetForKickOff(GameObject go)
    {
        ShowGoalBanner(false);
        PlayerOf(go)?.SetState(Player_State.RESTING);
    }

    void ShowGoalBanner(bool shown)
    {
        if (goalpanal != null) goalpanal.SetActive(shown);
    }

    void StopHomingPass()
    {
        if (Ball == null) return;
        Ball.isPassing = false;
        Ball.passingDest = null;
    }

    // ---- small helpers shared with the restarts ----

    static Player PlayerOf(GameObject go) => go != null ? go.GetComponent<Player>() : null;

    static Animation AnimOf(GameObject go) => go != null ? go.GetComponent<Animation>() ?? go.GetComponentInChildren<Animation>() : null;

    static void PlayClip(GameObject go, string clip) => AnimOf(go)?.Play(clip);

    static bool IsClipPlaying(GameObject go, string clip)
    {
        var a = AnimOf(go);
        return a != null && a.IsPlaying(clip);
    }

    /// <summary>Turns the object about the vertical only, toward the point.</summary>
    static void FaceFlat(GameObject go, Vector3 target)
    {
        if (go == null) return;
        var t = go.Transform;
        var d = target - t.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        t.LookAt(t.Position + d);
    }
}
