using System.Numerics;
using Football.Actors;
using Football.Net;

namespace Football.Match;

// The laws online. The device that streams the ball judges, as it judges goals: its carrier is its own player and
// the challenger the other device's copy, which has no body here, so a challenge is his copy coming into reach of
// the carrier in a slide or a computer player's charge. Whatever it calls (a foul, a penalty, offside, advantage)
// and the card it shows go to the other device, which lines its own players up for the same kick: the side that
// takes a free kick or penalty streams the ball and kicks it, the other side waits at 9.15 m until it is struck.
public partial class CoreGame
{
    /// <summary>A copy this near the carrier (centre to centre, along the ground) has reached him.</summary>
    public const float ChallengeReach = 0.9f;
    /// <summary>A copy moving this fast (metres a second) is at full pace.</summary>
    public const float RemoteFullPace = 6f;
    /// <summary>The side waiting at a kick taken on the other device goes on after this long without seeing it struck.</summary>
    public const float KickThereSeconds = 30f;
    /// <summary>The ball seen this near its spot stands there; this far from it once seen there, it was struck.</summary>
    const float KickThereNear = 1f, KickThereGone = 1.5f;

    sealed class RemoteWatch
    {
        public IRemotePlayer Player;
        public Vector3 LastAt;
        public float Pace;
    }

    readonly List<RemoteWatch> remoteWatch = new(11);
    // The other device's copies, in the same order: the other side's list for the referee (last defender, offside).
    readonly List<GameObject> remoteSide = new(11);

    GameObject pendingChallenger, pendingCarrier;
    Challenge pendingChallenge;
    float pendingLeft;

    bool setPieceThere, kickSeenAtSpot;
    Vector3 setPieceSpot;
    float remoteAdvantageLeft;
    // Our keeper's dive at the other device's penalty: the side last sent, and at our penalty the side last received.
    int sentKeeperDive, remoteKeeperDive;

    /// <summary>The other device's field players as seen here.</summary>
    public IReadOnlyList<GameObject> RemoteSide => remoteSide;
    /// <summary>A free kick or penalty is being taken by the other device; this side waits for the kick.</summary>
    public bool SetPieceTakenThere => setPieceThere && state >= InGameState.FREE_KICK;
    /// <summary>Where the free kick or penalty under way is taken.</summary>
    public Vector3 SetPieceSpot => setPieceSpot;

    public void RemotePlayerJoined(IRemotePlayer player)
    {
        if (player?.GameObject == null || remoteSide.Contains(player.GameObject)) return;
        remoteWatch.Add(new RemoteWatch { Player = player, LastAt = player.GameObject.Transform.Position });
        remoteSide.Add(player.GameObject);
    }

    public void RemotePlayerLeft(IRemotePlayer player)
    {
        if (player?.GameObject != null) ForgetRemote(player.GameObject);
    }

    void ForgetRemote(GameObject copy)
    {
        int i = remoteSide.IndexOf(copy);
        if (i < 0) return;
        remoteSide.RemoveAt(i);
        remoteWatch.RemoveAt(i);
        if (pendingChallenger == copy) pendingChallenger = null;
    }

    /// <summary>A copy's pace falls from full to nothing in this long once its stream stops moving it.</summary>
    const float PaceFallSeconds = 0.5f;

    /// <summary>
    /// Each copy's pace from how far its stream moved it: the referee's "at speed". A stream comes in steps (and in
    /// bunches on a busy link), so the pace is the fastest step of the last moments rather than an average of them.
    /// </summary>
    void TrackRemotePace(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < remoteWatch.Count; i++)
        {
            var w = remoteWatch[i];
            var go = remoteSide[i];
            if (go == null || go.IsDestroyed) continue;
            var at = go.Transform.Position;
            float pace = MathF.Min(1f, Flat(at - w.LastAt).Length() / dt / RemoteFullPace);
            w.Pace = MathF.Max(pace, w.Pace - dt / PaceFallSeconds);
            w.LastAt = at;
        }
    }

    /// <summary>How long a slide from in front may wait for the news that it took the ball: a round trip and the copy's lag.</summary>
    float ClaimGrace => 0.3f + (float)(MatchNetwork.Current?.RoundTrip ?? 0);

    /// <summary>Open play online, on the device streaming the ball: the other side's challenges on our carrier.</summary>
    void WatchRemoteChallenges(float dt)
    {
        if (pendingChallenger != null)
        {
            // A slide that took the ball took its stream: the other device's claim landed before the contact was judged.
            if (Ball == null || Ball.StreamedElsewhere || pendingChallenger.IsDestroyed) { pendingChallenger = null; return; }
            if ((pendingLeft -= dt) > 0) return;
            var who = pendingChallenger;
            pendingChallenger = null;
            JudgeRemoteChallenge(who, pendingCarrier, pendingChallenge);
            return;
        }
        if (!FoulsOn || Ball == null || !DecidesLaws || sinceCall < CallGap || advantagePending) return;
        var carrier = Ball.owner;
        if (carrier == null || !IsHomeSide(carrier) || carrier.GetComponent<Player>() == null) return;
        for (int i = 0; i < remoteSide.Count; i++)
        {
            var go = remoteSide[i];
            if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var streamed = remoteWatch[i].Player.StreamedState;
            float pace = remoteWatch[i].Pace;
            bool sliding = streamed == Player_State.TACKLE;
            // A booked player pulls out of a charge, as he does offline.
            bool charging = !sliding && streamed == Player_State.STOLE_BALL && pace >= Referee.AtSpeed && Referee.Yellows(go) == 0;
            if (!sliding && !charging) continue;
            if (Flat(go.Transform.Position - carrier.Transform.Position).Length() > ChallengeReach) continue;
            var c = ChallengeOn(go, pace, reachedBall: false, carrier, sliding, charging);
            // From behind the ball makes no difference; from in front a slide that reached it first has taken its
            // stream over there, and that news may still be on its way.
            if (Referee.FromBehind(c)) JudgeRemoteChallenge(go, carrier, c);
            else { pendingChallenger = go; pendingCarrier = carrier; pendingChallenge = c; pendingLeft = ClaimGrace; }
            return;
        }
    }

    void JudgeRemoteChallenge(GameObject challenger, GameObject carrier, in Challenge c)
    {
        if (state != InGameState.PLAYING || carrier == null || carrier.IsDestroyed || challenger.IsDestroyed) return;
        var verdict = Referee.Judge(c);
        if (verdict != TackleVerdict.Fair) FoulGiven(challenger, carrier, verdict);
    }

    /// <summary>
    /// What the other device, streaming the ball, called: this side ("home" here) committed the foul or was played
    /// against (offside: our kick). The same kick is set up here for our players.
    /// </summary>
    public void TakeRemoteLawCall(LawCall call, Vector3 spot)
    {
        sinceCall = 0;
        pendingChallenger = null;
        advantagePending = false;
        bool goal = InGoalSequence;
        switch (call)
        {
            case LawCall.FreeKick:
                Laws.Foul(IsLocalSide(true));
                ShowBanner(FoulText);
                if (!goal) AwardFreeKick(false, spot, direct: true);
                break;
            case LawCall.Penalty:
                Laws.Foul(IsLocalSide(true));
                ShowBanner(PenaltyText);
                if (!goal) StartPenalty(false, null);
                break;
            case LawCall.Advantage:
                Laws.Foul(IsLocalSide(true));
                Laws.Advantage(IsLocalSide(false));
                ShowBanner(AdvantageText);
                remoteAdvantageLeft = AdvantageWindow;
                cardAfterAdvantage = Card.None;
                break;
            case LawCall.AdvantageCalledBack:
                Laws.AdvantagesCalledBack++;
                remoteAdvantageLeft = 0;
                ShowBanner(CardText(cardAfterAdvantage) ?? FreeKickText);
                cardAfterAdvantage = Card.None;
                if (!goal) AwardFreeKick(false, spot, direct: true);
                break;
            case LawCall.Offside:
                Laws.Offside(IsLocalSide(false));
                ShowBanner(OffsideText);
                if (!goal) AwardFreeKick(true, spot, direct: false);
                break;
        }
    }

    /// <summary>The card the other device showed our player for the foul it just called.</summary>
    public void TakeRemoteCard(GameObject player, Card card)
    {
        Referee.Record(player, card);
        ShowCard(player, true, card);
        // During an advantage the card is shown when it is over, as on the device that gave it.
        if (remoteAdvantageLeft > 0 && card != Card.Red) cardAfterAdvantage = card;
        else ShowBanner(CardText(card));
        if (card == Card.Red) SendOff(player);
    }

    void KeepRemoteAdvantageClock(float dt)
    {
        if (remoteAdvantageLeft <= 0 || (remoteAdvantageLeft -= dt) > 0) return;
        if (CardText(cardAfterAdvantage) is string shown) ShowBanner(shown);
        cardAfterAdvantage = Card.None;
    }

    /// <summary>
    /// A free kick or penalty is given: online the side taking it streams the ball from the whistle (it places and
    /// kicks it); the other side's device only lines up for it.
    /// </summary>
    void TakeSetPieceBall(bool home)
    {
        setPieceThere = IsOnline && !home;
        kickSeenAtSpot = false;
        if (IsOnline && home && Ball != null) Ball.ChangeOwnerOnline();
    }

    /// <summary>Our kick online: a claim of the ball lost to one crossing it is made again, and the ball put back on its spot.</summary>
    void HoldSetPieceBall()
    {
        if (!IsOnline || Ball == null || !Ball.StreamedElsewhere) return;
        Ball.ChangeOwnerOnline();
        if (!Ball.StreamedElsewhere) PlaceDeadBall(new Vector3(setPieceSpot.X, Ball.Radius, setPieceSpot.Z));
    }

    /// <summary>
    /// The other side's free kick or penalty, taken on its device: at a free kick our wall (within range of a direct
    /// one) and everyone else 9.15 m off; at a penalty everyone outside the area and the arc, our keeper on his line.
    /// </summary>
    void LineUpForKickThere()
    {
        RestAllFieldPlayers();
        KeepersLetGo();
        ClearBallOwner();
        // Nobody of ours takes it: no prompt waits for our controls.
        candidateTosaqueBanda = null;
        var goal = AttackedGoal(false);
        setPieceClock = 0;
        if (state == InGameState.PENALTY)
        {
            float end = MathF.Sign(goal.Z);
            setPieceSpot = goal - new Vector3(0, 0, end * PenaltySpotDistance);
            ClearTheArea(goal, setPieceSpot, null);
            PutKeeperOnHisLine(false, goal, setPieceSpot);
            state = InGameState.PENALTY_AIMING;
            return;
        }
        setPieceSpot = freeKickSpot;
        var aim = Flat(goal - setPieceSpot);
        float toGoal = aim.Length();
        aim = toGoal > 1e-3f ? aim / toGoal : Vector3.UnitZ;
        BuildWall(setPieceSpot, aim, toGoal);
        MakeRoomAround(setPieceSpot, FreeKickDistance, wall, keepOnPitch: true);
        state = InGameState.FREE_KICK_AIMING;
    }

    public void TakeRemoteKeeperDive(int side) => remoteKeeperDive = side;

    /// <summary>
    /// At the other device's penalty our people choose the keeper's dive with the stick (right as the camera sees
    /// it); the kick is struck over there, so the side goes there whenever it changes, and the last one counts.
    /// </summary>
    void ChooseKeeperDiveThere()
    {
        var keeper = KeeperFacing(false);
        var controls = Ball != null && keeper != null ? Ball.RestartControls(keeper, true) : null;
        if (controls == null) return;
        float h = controls.Horizontal;
        int side = MathF.Abs(h) < 0.3f ? 0 : (int)(MathF.Sign(h) * MathF.Sign(Transform.Right.X));
        if (side == sentKeeperDive) return;
        sentKeeperDive = side;
        Ball.SendKeeperDive(side);
    }

    /// <summary>Our side stands until the ball, seen on its spot, leaves it: the kick was struck over there.</summary>
    void WaitForKickThere()
    {
        if (state == InGameState.PENALTY_AIMING) ChooseKeeperDiveThere();
        if (Ball != null)
        {
            float off = Flat(Ball.Transform.Position - setPieceSpot).Length();
            if (off < KickThereNear) kickSeenAtSpot = true;
            else if (kickSeenAtSpot && off > KickThereGone) { EndKickThere(); return; }
        }
        if (Ball == null || setPieceClock > KickThereSeconds) EndKickThere();
    }

    void EndKickThere()
    {
        setPieceThere = false;
        wall.Clear();
        state = InGameState.PLAYING;
    }
}
