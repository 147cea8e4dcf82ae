using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Net;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The referee's side of the match: challenges on the carrier judged as they happen, advantage played or called back,
/// offside at the moment of the pass, cards and sendings-off, and the banner that says what was given.
/// </summary>
public partial class CoreGame
{
    public const string FoulText = "FOUL", PenaltyText = "PENALTY", OffsideText = "OFFSIDE", AdvantageText = "ADVANTAGE",
        YellowCardText = "YELLOW CARD", RedCardText = "RED CARD", FreeKickText = "FREE KICK";
    /// <summary>A banner stays up this long; the advantage one about two seconds.</summary>
    public const float BannerSeconds = 2f;
    /// <summary>The fouled side has this long to make something of the advantage before the free kick is given.</summary>
    public const float AdvantageWindow = 3f;
    /// <summary>Advantage is played only when the fouled carrier keeps the ball in the opponents' half.</summary>
    public const float AdvantageFromHalfway = 0f;
    /// <summary>After a call the referee judges no new challenge for this long (one coming together, one call).</summary>
    const float CallGap = 1f;

    public readonly Referee Referee = new();
    public readonly OffsideJudge OffsideJudge = new();
    public readonly LawsTally Laws = new();
    /// <summary>The match's settings: offside and fouls are judged (both on unless the player turned them off).</summary>
    public bool OffsideOn = true, FoulsOn = true;

    /// <summary>What the banner says now, and for how much longer; none when it is down.</summary>
    public string BannerText { get; private set; }
    public float BannerLeft { get; private set; }
    /// <summary>The last card shown: to whom and which.</summary>
    public GameObject LastCarded { get; private set; }
    public Card LastCard { get; private set; }

    float sinceCall = float.MaxValue;
    bool advantagePending;
    bool advantageHome;
    Vector3 advantageSpot;
    float advantageLeft;
    GameObject touchSeen;
    Card cardAfterAdvantage;

    /// <summary>
    /// The side is the local one, first on the score panel and in the figures: offline the home side; online "home"
    /// is this device's own side, and the master's is the local side on both devices.
    /// </summary>
    bool IsLocalSide(bool home) => IsOnline ? home == IsRoomMaster : home;

    /// <summary>The local side attacks the goal at +z.</summary>
    bool AttacksPlusZ(bool home) => IsLocalSide(home);

    /// <summary>The keeper in the goal the side attacks.</summary>
    GameObject KeeperFacing(bool home) => AttacksPlusZ(home) ? GoalKeeper_Opponent : goalkeeper;

    /// <summary>A side's field players as the referee sees them: online the other side is the other device's copies.</summary>
    List<GameObject> SideOf(bool home) => home ? players : IsOnline ? remoteSide : oponents;

    void ReadLawSettings()
    {
        OffsideOn = Menus.LawSettings.IsOn(PrefKeys.Offside);
        FoulsOn = Menus.LawSettings.IsOn(PrefKeys.Fouls);
    }

    void ShowBanner(string text, float seconds = BannerSeconds)
    {
        BannerText = text;
        BannerLeft = seconds;
    }

    void KeepLawsClock(float dt)
    {
        sinceCall += dt;
        if (BannerLeft > 0 && (BannerLeft -= dt) <= 0) BannerText = null;
        penalty?.Tick(dt);
    }

    /// <summary>Online fouls and offside are judged by the device that streams the ball, as goals are.</summary>
    bool DecidesLaws => !IsOnline || (Ball != null && !Ball.StreamedElsewhere);

    /// <summary>
    /// Two players of opposite sides came together. If one of them carried the ball, the other challenged him: a
    /// slide or a computer player's run into him, judged at once.
    /// </summary>
    public void PlayersMet(Player challenger, GameObject other)
    {
        if (!FoulsOn || state != InGameState.PLAYING || Ball == null || challenger == null || other == null) return;
        if (!DecidesLaws || sinceCall < CallGap || advantagePending) return;
        var carrier = Ball.owner;
        if (carrier != other || carrier.GetComponent<Player>() == null) return;
        bool challengerHome = IsHomeSide(challenger.GameObject);
        if (challengerHome == IsHomeSide(carrier)) return;
        bool sliding = challenger.state == Player_State.TACKLE;
        bool runningThrough = !challengerHome && challenger.state == Player_State.STOLE_BALL
            && challenger.currentAcceleration >= Referee.AtSpeed;
        if (!sliding && !runningThrough) return;
        // A booked computer player pulls out of a barge rather than risk a second yellow.
        if (runningThrough && !sliding && Referee.Yellows(challenger.GameObject) > 0) return;
        var c = ChallengeOn(challenger.GameObject, challenger.currentAcceleration, challenger.TackleReachedBall, carrier, sliding, runningThrough);
        var verdict = Referee.Judge(c);
        if (verdict == TackleVerdict.Fair) return;
        FoulGiven(challenger.GameObject, carrier, verdict);
    }

    /// <param name="pace">The challenger's share of full pace.</param>
    Challenge ChallengeOn(GameObject challenger, float pace, bool reachedBall, GameObject carrier, bool sliding, bool runningThrough)
    {
        bool defendsMinusZ = AttacksPlusZ(IsHomeSide(challenger));
        var ownGoal = defendsMinusZ ? PitchLayout.HomeGoalCentre : PitchLayout.AwayGoalCentre;
        var at = carrier.Transform.Position;
        return new Challenge(
            challenger.Transform.Position, challenger.Transform.Forward, pace,
            at, carrier.Transform.Forward, sliding, reachedBall, runningThrough,
            IsLastDefender(challenger, at, ownGoal), Flat(ownGoal - at).Length(), InPenaltyArea(at, homeEnd: defendsMinusZ));
    }

    /// <summary>No team-mate of his but the keeper stands between the carrier and their goal.</summary>
    bool IsLastDefender(GameObject defender, Vector3 carrierAt, Vector3 ownGoal)
    {
        var side = SideOf(IsHomeSide(defender));
        float carrierToGoal = MathF.Abs(ownGoal.Z - carrierAt.Z);
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go == defender || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (MathF.Abs(ownGoal.Z - go.Transform.Position.Z) < carrierToGoal) return false;
        }
        return true;
    }

    /// <summary>
    /// The whistle for a foul by <paramref name="offender"/> on <paramref name="fouled"/>: the card it earns, then
    /// advantage when the fouled side keeps the ball with a chance to go on, else the free kick where it happened or
    /// a penalty inside the offender's own area.
    /// </summary>
    public void FoulGiven(GameObject offender, GameObject fouled, TackleVerdict verdict)
    {
        sinceCall = 0;
        bool offenderHome = IsHomeSide(offender);
        var spot = fouled.Transform.Position;
        Laws.Foul(IsLocalSide(offenderHome));
        var card = Referee.Book(offender, verdict);
        bool inArea = InPenaltyArea(spot, homeEnd: AttacksPlusZ(offenderHome));
        bool fouledHome = !offenderHome;
        float ahead = AttacksPlusZ(fouledHome) ? spot.Z : -spot.Z;
        bool keeps = Ball.owner == fouled && ahead > AdvantageFromHalfway;
        bool advantage = !inArea && keeps && card != Card.Red;
        // Online the offender is the other device's: it sets up its side for the same call and shows the same card.
        if (IsOnline)
        {
            Ball.SendLawCall(inArea ? LawCall.Penalty : advantage ? LawCall.Advantage : LawCall.FreeKick, spot);
            Ball.SendCard(offender, card);
        }
        ShowCard(offender, offenderHome, card);
        ShowBanner(CardText(card) ?? (inArea ? PenaltyText : FoulText));
        if (card == Card.Red) SendOff(offender);

        if (advantage)
        {
            advantagePending = true;
            advantageHome = fouledHome;
            advantageSpot = spot;
            advantageLeft = AdvantageWindow;
            Laws.Advantage(IsLocalSide(fouledHome));
            ShowBanner(AdvantageText);
            // The card is shown when the advantage is over.
            cardAfterAdvantage = card;
            return;
        }
        if (inArea) StartPenalty(fouledHome, null);
        else AwardFreeKick(fouledHome, spot, direct: true);
    }

    void ShowCard(GameObject player, bool home, Card card)
    {
        Laws.Booked(IsLocalSide(home), card);
        if (card != Card.None) { LastCarded = player; LastCard = card; }
    }

    static string CardText(Card card) => card == Card.Red ? RedCardText : card == Card.Yellow ? YellowCardText : null;

    /// <summary>Inside the penalty area of the home end (or the away end).</summary>
    public static bool InPenaltyArea(Vector3 p, bool homeEnd)
    {
        if (MathF.Abs(p.X - PitchLayout.CenterX) > PitchLayout.PenaltyAreaWidth * 0.5f) return false;
        float fromLine = homeEnd ? p.Z + PitchLayout.HalfLength : PitchLayout.HalfLength - p.Z;
        return fromLine >= 0f && fromLine <= PitchLayout.PenaltyAreaDepth;
    }

    /// <summary>
    /// Advantage under way: the offending side winning the ball back within the window calls it back (the free
    /// kick is given where the foul was); the window running out with the fouled side on, it was played.
    /// </summary>
    void WatchAdvantage(float dt)
    {
        if (!advantagePending) return;
        var owner = Ball != null ? Ball.owner : null;
        // Online the other side winning the ball takes its stream.
        bool lost = IsOnline ? Ball == null || Ball.StreamedElsewhere
            : (owner != null && IsHomeSide(owner) != advantageHome) || (lastTouched != null && IsHomeSide(lastTouched) != advantageHome);
        if (lost)
        {
            advantagePending = false;
            if (IsOnline) Ball?.SendLawCall(LawCall.AdvantageCalledBack, advantageSpot);
            Laws.AdvantagesCalledBack++;
            ShowBanner(CardText(cardAfterAdvantage) ?? FreeKickText);
            cardAfterAdvantage = Card.None;
            AwardFreeKick(advantageHome, advantageSpot, direct: true);
            return;
        }
        if ((advantageLeft -= dt) > 0) return;
        advantagePending = false;
        if (CardText(cardAfterAdvantage) is string shown) ShowBanner(shown);
        cardAfterAdvantage = Card.None;
    }

    /// <summary>
    /// Offside, every frame of open play: the ball at a player's feet is a pass in the making (his team-mates'
    /// places are noted); a new player on the ball is checked against the note.
    /// </summary>
    void WatchOffside()
    {
        if (Ball == null) return;
        // Online the other side playing the ball takes its stream: that touch clears any note of ours.
        if (IsOnline && Ball.StreamedElsewhere) { OffsideJudge.Clear(); touchSeen = null; return; }
        var toucher = Ball.owner ?? lastTouched;
        if (toucher != null && toucher != touchSeen)
        {
            touchSeen = toucher;
            if (OffsideOn && DecidesLaws && OffsideJudge.Touched(toucher, Ball.Transform.Position))
            {
                OffsideGiven(toucher);
                return;
            }
        }
        if (toucher == null || !OffsideOn) return;
        if (Flat(Ball.Transform.Position - toucher.Transform.Position).Length() > OffsideJudge.AtFeet) return;
        bool home = IsHomeSide(toucher);
        OffsideJudge.NotePass(toucher, AttacksPlusZ(home), Ball.Transform.Position, SideOf(home), SideOf(!home), KeeperFacing(home));
    }

    /// <summary>The offside player played the ball: an indirect free kick to the other side where he did.</summary>
    void OffsideGiven(GameObject offender)
    {
        bool offenderHome = IsHomeSide(offender);
        Laws.Offside(IsLocalSide(offenderHome));
        sinceCall = 0;
        advantagePending = false;
        ShowBanner(OffsideText);
        if (IsOnline) Ball.SendLawCall(LawCall.Offside, offender.Transform.Position);
        AwardFreeKick(!offenderHome, offender.Transform.Position, direct: false);
    }

    /// <summary>A restart no one can be offside from was taken: its ball goes on freely.</summary>
    void RestartFreeOfOffside(GameObject taker)
    {
        OffsideJudge.Exempt(taker);
        touchSeen = taker;
    }

    /// <summary>
    /// The player leaves the pitch: out of every list that plays, and his side re-shapes to close the gap. Online
    /// the other device's player leaves as his copy here; his own device sends him off and re-shapes his side.
    /// </summary>
    public void SendOff(GameObject player)
    {
        if (player == null || player.IsDestroyed) return;
        bool home = IsHomeSide(player);
        var side = SideOf(home);
        var gone = player.GetComponent<Player>();
        var gap = gone != null ? gone.originalPosition : player.Transform.Position;
        bool copy = IsOnline && !home;
        if (copy) ForgetRemote(player);
        else side.Remove(player);
        if (Ball != null && Ball.owner == player) Ball.owner = null;
        if (Ball != null && Ball.inputPlayer == player) Ball.inputPlayer = null;
        if (lastTouched == player) lastTouched = null;
        if (whoLastTouched == player) whoLastTouched = null;
        if (Owner == player) Owner = NearestOtherTo(side, null, PitchLayout.Centre);
        if (OpennentOwner == player) OpennentOwner = NearestOtherTo(side, null, PitchLayout.Centre);
        ForgetEverywhere(player);
        if (!copy) SentOffGap.Close(side, gap);
        player.SetActive(false);
        GameObject.Destroy(player);
    }

    /// <summary>Every actor that keeps its own list of players forgets the one sent off.</summary>
    void ForgetEverywhere(GameObject player)
    {
        var all = new List<Player>();
        GameObject.Scene.FindAll(all, includeInactive: true);
        for (int i = 0; i < all.Count; i++) { all[i].players.Remove(player); all[i].oponents.Remove(player); }
        foreach (var keeper in new[] { goalkeeper, GoalKeeper_Opponent })
        {
            var gk = keeper != null ? keeper.GetComponent<GoalKeeper>() : null;
            if (gk == null) continue;
            gk.players = Array.FindAll(gk.players, g => g != player);
            gk.oponents = Array.FindAll(gk.oponents, g => g != player);
        }
    }

    /// <summary>Players each side has on the pitch.</summary>
    public int OnPitch(bool home)
    {
        var side = home ? players : oponents;
        int n = 0;
        for (int i = 0; i < side.Count; i++) if (side[i] != null && !side[i].IsDestroyed && side[i].ActiveInHierarchy) n++;
        return n;
    }
}
