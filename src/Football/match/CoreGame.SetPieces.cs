using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// Free kicks and penalties. The ball stands dead on its spot; at a free kick within shooting range a wall of two
/// to four defenders stands 9.15 m off toward goal and everyone else of theirs as far; at a penalty the kicker
/// alone is at the spot and everyone else outside the area and the arc. The user aims with the stick and strikes
/// with the power he holds shoot for (a pass tap plays a pass, or a placed penalty); the computer picks a shot, a
/// cross or a short pass and takes it within its restart wait.
/// </summary>
public partial class CoreGame
{
    public const float FreeKickDistance = 9.15f;
    /// <summary>A direct free kick this near the goal gets a wall.</summary>
    public const float WallRange = 30f;
    /// <summary>The wall's players stand this far apart across the line to goal.</summary>
    public const float WallSpacing = 0.75f;
    /// <summary>The computer shoots from a direct free kick this near the goal; a cross from wide in the last third.</summary>
    public const float FreeKickShotRange = 24f, CrossFromWide = 9f;
    /// <summary>The penalty spot's distance from the goal line, in this pitch's measure (its area is 11 m deep).</summary>
    public const float PenaltySpotDistance = 8f;
    /// <summary>The computer's penalty taker looks up this long before he runs at the ball.</summary>
    public const float PenaltyWait = 2f;
    /// <summary>Shoot held this long is a full-power strike.</summary>
    public const float FullPowerHold = 0.5f;

    enum SetPieceKick { Pass, Shot, Cross }

    bool freeKickHome, freeKickDirect, freeKickWalled, setPieceCharging;
    Vector3 freeKickSpot;
    float setPieceClock, setPiecePower;
    SetPieceKick setPieceKick;
    GameObject setPieceReceiver;
    readonly List<GameObject> wall = new(4);
    PenaltyKick penalty;

    /// <summary>The penalty under way or last taken; none before the first.</summary>
    public PenaltyKick Penalty => penalty;
    public bool FreeKickDirect => freeKickDirect;
    public IReadOnlyList<GameObject> Wall => wall;

    /// <summary>A side's free kick or penalty waits, aimed, for its people.</summary>
    public bool SetPieceWaiting(bool home) => (state == InGameState.FREE_KICK_AIMING || state == InGameState.PENALTY_AIMING)
        && candidateTosaqueBanda != null && !ComputerTakesRestart && AwayTakesRestart != home;

    /// <summary>A free kick to the home side (<paramref name="home"/>) or the away side, at the spot.</summary>
    public void AwardFreeKick(bool home, Vector3 spot, bool direct)
    {
        freeKickHome = home;
        freeKickDirect = direct;
        freeKickSpot = OnThePitch(spot);
        Laws.FreeKick(IsLocalSide(home));
        TakenBy(home);
        TakeSetPieceBall(home);
        setPieceClock = 0;
        RestartAwarded(InGameState.FREE_KICK, 0.6f);
    }

    /// <summary>
    /// A penalty to the home side (<paramref name="home"/>) or the away side, kicked by <paramref name="kicker"/> (or,
    /// with none, the side's most forward player). The kick's end is told through the returned kick's event.
    /// </summary>
    public PenaltyKick StartPenalty(bool home, GameObject kicker)
    {
        Laws.Penalty(IsLocalSide(home));
        return SetUpPenalty(home, kicker);
    }

    /// <summary>The kick set up without the referee's award: a shoot-out's kicks are not penalties given in the match.</summary>
    PenaltyKick SetUpPenalty(bool home, GameObject kicker)
    {
        TakenBy(home);
        TakeSetPieceBall(home);
        penalty = new PenaltyKick(home, kicker);
        remoteKeeperDive = sentKeeperDive = 0;
        setPieceClock = 0;
        RestartAwarded(InGameState.PENALTY, 0.6f);
        return penalty;
    }

    /// <summary>The restart helpers give the kick to the side that did not touch last: the other side's keeper "touched".</summary>
    void TakenBy(bool home)
    {
        StopHomingPass();
        advantagePending = false;
        OffsideJudge.Clear();
        whoLastTouched = home ? GoalKeeper_Opponent ?? FirstOf(oponents) : goalkeeper ?? FirstOf(players);
    }

    /// <summary>A keeper holding or diving for the ball when the whistle went lets it go and walks back to his goal.</summary>
    void KeepersLetGo()
    {
        foreach (var keeper in new[] { goalkeeper, GoalKeeper_Opponent })
        {
            var gk = keeper != null ? keeper.GetComponent<GoalKeeper>() : null;
            if (gk == null || !(gk.HasBall || GoalKeeper.IsDiveState(gk.state) || (Ball != null && Ball.owner == keeper))) continue;
            gk.despeje = false;
            if (Ball != null && Ball.owner == keeper) Ball.owner = null;
            gk.SetState(GoalKeeper_State.GO_ORIGIN_GOALKEEPER);
        }
    }

    static GameObject FirstOf(List<GameObject> side) => side.Count > 0 ? side[0] : null;

    static Vector3 OnThePitch(Vector3 p) => new(
        Math.Clamp(p.X, PitchLayout.FarTouchX + 1f, PitchLayout.NearTouchX - 1f), 0,
        Math.Clamp(p.Z, -PitchLayout.HalfLength + 1f, PitchLayout.HalfLength - 1f));

    Vector3 AttackedGoal(bool home) => AttacksPlusZ(home) ? PitchLayout.AwayGoalCentre : PitchLayout.HomeGoalCentre;

    // ---- free kick ----

    void HandleFreeKick()
    {
        if (setPieceThere) { LineUpForKickThere(); return; }
        RestAllFieldPlayers();
        KeepersLetGo();
        ClearBallOwner();
        var spot = setPieceSpot = freeKickSpot;
        var taker = NearestOtherTo(TakingSide, null, spot);
        candidateTosaqueBanda = taker;
        if (taker == null || Ball == null) { ResumeWithBallOn(spot + new Vector3(0, Ball != null ? Ball.Radius : 0, 0)); return; }
        PlaceDeadBall(new Vector3(spot.X, Ball.Radius, spot.Z));
        var goal = AttackedGoal(freeKickHome);
        var aim = Flat(goal - spot);
        float toGoal = aim.Length();
        aim = toGoal > 1e-3f ? aim / toGoal : Vector3.UnitZ;
        MoveOnGround(taker, spot - aim * Player.FeetAhead);
        FaceFlat(taker, spot + aim);
        BuildWall(spot, aim, toGoal);
        // Online the wall is the other device's to build: the kick is lifted for the one it stands up there.
        freeKickWalled = wall.Count > 0 || (IsOnline && freeKickDirect && toGoal <= WallRange);
        MakeRoomAround(spot, FreeKickDistance, wall, keepOnPitch: true);
        StartAiming(taker, aim);
        SetUpTaker(taker, Player_State.SAQUE_CORNER);
        PlayClip(taker, ClipNames.alert);
        timeToSaqueOponent = ComputerRestartWait;
        setPieceCharging = false;
        state = InGameState.FREE_KICK_AIMING;
        Ball.MarkRestartPlayer();
    }

    /// <summary>
    /// Within shooting range of a direct free kick, the defenders nearest the ball (two, three or four, more the
    /// nearer the goal) stand side by side 9.15 m off on the line to goal, facing the ball.
    /// </summary>
    void BuildWall(Vector3 spot, Vector3 aim, float toGoal)
    {
        wall.Clear();
        if (!freeKickDirect || toGoal > WallRange) return;
        int count = toGoal < 18f ? 4 : toGoal < 24f ? 3 : 2;
        var defenders = OtherSide;
        for (int n = 0; n < count; n++)
        {
            GameObject best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < defenders.Count; i++)
            {
                var go = defenders[i];
                if (go == null || go.IsDestroyed || wall.Contains(go)) continue;
                float d = Flat(go.Transform.Position - spot).LengthSquared();
                if (d < bestD) { bestD = d; best = go; }
            }
            if (best == null) break;
            wall.Add(best);
        }
        var across = new Vector3(aim.Z, 0, -aim.X);
        var centre = spot + aim * (FreeKickDistance + 0.05f);
        for (int i = 0; i < wall.Count; i++)
        {
            MoveOnGround(wall[i], centre + across * ((i - (wall.Count - 1) * 0.5f) * WallSpacing));
            FaceFlat(wall[i], spot);
        }
    }

    void HandleFreeKickAiming()
    {
        var taker = candidateTosaqueBanda;
        setPieceClock += Time.DeltaTime;
        if (setPieceThere) { WaitForKickThere(); return; }
        if (taker == null || taker.IsDestroyed || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : freeKickSpot); return; }
        HoldSetPieceBall();
        var p = PlayerOf(taker);
        if (p != null) p.state = Player_State.SAQUE_CORNER;
        SetBallKinematic(true);
        if (!ComputerTakesRestart)
        {
            SteerAim(taker);
            if (!UserStrikes(out var kick)) return;
            setPieceKick = kick;
            setPieceReceiver = kick == SetPieceKick.Pass ? MateAlong(taker, Flat(taker.Transform.Forward)) : null;
        }
        else
        {
            timeToSaqueOponent -= Time.DeltaTime;
            if (!(timeToSaqueOponent < 0)) return;
            ChooseComputerFreeKick(taker);
        }
        StartRunUp(taker);
        state = InGameState.FREE_KICK_KICKING;
    }

    /// <summary>
    /// The user's strike: shoot held and let go is a shot with the power he held it for; a pass tap a pass. Until
    /// then nothing is struck.
    /// </summary>
    bool UserStrikes(out SetPieceKick kick)
    {
        var controls = TakerControls;
        kick = SetPieceKick.Pass;
        if (controls.ShootHeld) { setPieceCharging = true; setPiecePower = Math.Clamp(controls.ShootHeldSeconds / FullPowerHold, 0.2f, 1f); return false; }
        if (setPieceCharging && controls.ShootReleased)
        {
            controls.ShootReleased = false;
            setPieceCharging = false;
            kick = SetPieceKick.Shot;
            return true;
        }
        if (!controls.PassHeld) return false;
        ConsumePassTap();
        setPiecePower = 0.6f;
        return true;
    }

    /// <summary>
    /// The computer's choice: a direct free kick within range is shot; from wide in the last third it crosses to a
    /// team-mate in the area; anywhere else it plays the nearest free team-mate in front.
    /// </summary>
    void ChooseComputerFreeKick(GameObject taker)
    {
        var spot = Ball.Transform.Position;
        var goal = AttackedGoal(freeKickHome);
        float toGoal = Flat(goal - spot).Length();
        bool wide = MathF.Abs(spot.X - PitchLayout.CenterX) > CrossFromWide;
        setPieceReceiver = null;
        setPiecePower = 0.8f;
        if (freeKickDirect && toGoal <= FreeKickShotRange && !wide)
        {
            setPieceKick = SetPieceKick.Shot;
            FaceFlat(taker, goal + new Vector3((Rng.Value < 0.5f ? -1f : 1f) * (PitchLayout.GoalWidth * 0.5f - 0.8f), 0, 0));
            return;
        }
        var inArea = toGoal <= WallRange + 6f && wide ? MateInArea(taker, freeKickHome) : null;
        if (inArea != null)
        {
            setPieceKick = SetPieceKick.Cross;
            setPieceReceiver = inArea;
            FaceFlat(taker, inArea.Transform.Position);
            return;
        }
        setPieceKick = SetPieceKick.Pass;
        setPieceReceiver = ThrowReceiver(taker, spot, Flat(goal - spot) / MathF.Max(toGoal, 1e-3f)) ?? NearestOtherTo(TakingSide, taker, spot);
        if (setPieceReceiver != null) FaceFlat(taker, setPieceReceiver.Transform.Position);
    }

    GameObject MateInArea(GameObject taker, bool home)
    {
        var side = TakingSide;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go == taker || go.IsDestroyed) continue;
            if (InPenaltyArea(go.Transform.Position, homeEnd: !home)) return go;
        }
        return null;
    }

    /// <summary>The team-mate nearest the line the taker faces, within 30 degrees of it; none when nobody is.</summary>
    GameObject MateAlong(GameObject taker, Vector3 facing)
    {
        GameObject best = null;
        float bestCos = 0.866f;
        var side = TakingSide;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go == taker || go.IsDestroyed) continue;
            var to = Flat(go.Transform.Position - taker.Transform.Position);
            float d = to.Length();
            if (d < 2f || d > 35f) continue;
            float cos = Vector3.Dot(to / d, facing);
            if (cos > bestCos) { bestCos = cos; best = go; }
        }
        return best;
    }

    void StartRunUp(GameObject taker)
    {
        var a = AnimOf(taker);
        if (a != null) { a.Rewind(ClipNames.shoot); a.Play(ClipNames.shoot); }
    }

    /// <summary>The taker's clip reaches the ball: true once the kick is to be struck.</summary>
    bool AtContact(GameObject taker)
    {
        var a = AnimOf(taker);
        var clip = a?[ClipNames.shoot];
        bool playing = clip != null && a.IsPlaying(ClipNames.shoot);
        return !playing || clip.NormalizedTime >= Player.ShotContact;
    }

    void HandleFreeKickKicking()
    {
        var taker = candidateTosaqueBanda;
        setPieceClock += Time.DeltaTime;
        if (setPieceThere) { WaitForKickThere(); return; }
        if (taker == null || taker.IsDestroyed || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : freeKickSpot); return; }
        if (!AtContact(taker)) return;
        var from = Ball.Transform.Position;
        var facing = Flat(taker.Transform.Forward);
        Vector3 v;
        switch (setPieceKick)
        {
            case SetPieceKick.Shot: v = ShotVelocity(facing, setPiecePower, clearWall: freeKickWalled); break;
            case SetPieceKick.Cross: v = LobVelocity(from, Flat(setPieceReceiver.Transform.Position), 30f); break;
            default: v = PassVelocity(from, facing, setPieceReceiver); break;
        }
        if (setPieceReceiver != null && setPieceKick != SetPieceKick.Shot)
        {
            var r = PlayerOf(setPieceReceiver);
            if (r != null) r.state = Player_State.WAITING_FOR_PASS;
            Ball.passingDest = setPieceReceiver.Transform;
        }
        Release(taker, v);
        // A free kick is a pass like any other: whoever stands offside as it is struck is offside if he plays it.
        bool home = freeKickHome;
        OffsideJudge.NotePass(taker, AttacksPlusZ(home), from, SideOf(home), SideOf(!home), KeeperFacing(home));
        touchSeen = taker;
        if (ComputerTakesRestart) Laws.ComputerFreeKickTaken(setPieceClock + 0.6f);
        var p = PlayerOf(taker);
        if (p != null) p.state = Player_State.SHOOTING;
        wall.Clear();
        state = InGameState.PLAYING;
    }

    /// <summary>A struck ball along the facing: faster with more power, lifted to clear a wall (and over the bar if overhit).</summary>
    static Vector3 ShotVelocity(Vector3 facing, float power, bool clearWall)
    {
        var dir = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        float speed = 14f + 12f * power;
        float lift = (clearWall ? 3.2f : 1.2f) + 3f * power * power;
        return dir * speed + new Vector3(0, lift, 0);
    }

    /// <summary>A pass along the ground: to the receiver at a pace for his distance, or with none along the facing.</summary>
    static Vector3 PassVelocity(Vector3 from, Vector3 facing, GameObject receiver)
    {
        if (receiver != null)
        {
            var to = Flat(receiver.Transform.Position - from);
            float d = to.Length();
            if (d > 1e-3f) return to / d * Math.Clamp(6f + d * 0.7f, 8f, 20f);
        }
        var dir = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        return dir * 14f;
    }

    // ---- penalty ----

    void HandlePenalty()
    {
        if (setPieceThere) { LineUpForKickThere(); return; }
        RestAllFieldPlayers();
        KeepersLetGo();
        ClearBallOwner();
        bool home = penalty.HomeKicks;
        var goal = AttackedGoal(home);
        float end = MathF.Sign(goal.Z);
        // The goal the side attacks, which online is the other way for the device that is not the master.
        var spot = setPieceSpot = goal - new Vector3(0, 0, end * PenaltySpotDistance);
        var kicker = penalty.Kicker;
        if (kicker == null || kicker.IsDestroyed) kicker = MostForward(TakingSide, end);
        penalty.Kicker = kicker;
        candidateTosaqueBanda = kicker;
        if (kicker == null || Ball == null) { ResumeWithBallOn(spot + new Vector3(0, Ball != null ? Ball.Radius : 0, 0)); return; }
        PlaceDeadBall(new Vector3(spot.X, Ball.Radius, spot.Z));
        ClearTheArea(goal, spot, kicker);
        var aim = new Vector3(0, 0, end);
        MoveOnGround(kicker, spot - aim * 1.2f);
        FaceFlat(kicker, goal);
        StartAiming(kicker, aim);
        SetUpTaker(kicker, Player_State.SAQUE_CORNER);
        PlayClip(kicker, ClipNames.alert);
        PutKeeperOnHisLine(home, goal, spot);
        timeToSaqueOponent = PenaltyWait;
        setPieceCharging = false;
        state = InGameState.PENALTY_AIMING;
        Ball.MarkRestartPlayer();
    }

    void PutKeeperOnHisLine(bool kickersHome, Vector3 goal, Vector3 spot)
    {
        float end = MathF.Sign(goal.Z);
        var keeper = KeeperFacing(kickersHome);
        var gk = keeper != null ? keeper.GetComponent<GoalKeeper>() : null;
        if (gk != null)
        {
            var kt = keeper.Transform;
            kt.Position = new Vector3(goal.X, kt.Position.Y, goal.Z - end * 0.5f);
            FaceFlat(keeper, spot);
            gk.SetState(GoalKeeper_State.RESTING);
            gk.Play(ClipNames.rest);
        }
    }

    static GameObject MostForward(List<GameObject> side, float end)
    {
        GameObject best = null;
        float bestZ = float.MinValue;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go.IsDestroyed) continue;
            var p = go.GetComponent<Player>();
            float z = go.Transform.Position.Z * end + (p != null && p.type == TypePlayer.ATTACKER ? 100f : 0f);
            if (z > bestZ) { bestZ = z; best = go; }
        }
        return best;
    }

    /// <summary>Everyone but the kicker stands outside the area and 9.15 m from the spot: on the arc's line behind it.</summary>
    void ClearTheArea(Vector3 goal, Vector3 spot, GameObject kicker)
    {
        float end = MathF.Sign(goal.Z);
        float edge = end * (PitchLayout.HalfLength - PitchLayout.PenaltyAreaDepth);
        float arc = spot.Z - end * (FreeKickDistance + 0.3f);
        void Clear(List<GameObject> side)
        {
            for (int i = 0; i < side.Count; i++)
            {
                var go = side[i];
                if (go == null || go == kicker || go.IsDestroyed) continue;
                var at = go.Transform.Position;
                bool inArea = (at.Z - edge) * end > -0.5f;
                bool nearSpot = Flat(at - spot).Length() < FreeKickDistance + 0.2f;
                if (!inArea && !nearSpot) continue;
                float x = Math.Clamp(at.X, PitchLayout.CenterX - 12f, PitchLayout.CenterX + 12f);
                MoveOnGround(go, new Vector3(x, 0, arc - end * Rng.Range(0f, 2f)));
                FaceFlat(go, spot);
            }
        }
        Clear(players);
        Clear(oponents);
    }

    void HandlePenaltyAiming()
    {
        var kicker = candidateTosaqueBanda;
        setPieceClock += Time.DeltaTime;
        if (setPieceThere) { WaitForKickThere(); return; }
        HoldSetPieceBall();
        if (kicker == null || kicker.IsDestroyed || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        var p = PlayerOf(kicker);
        if (p != null) p.state = Player_State.SAQUE_CORNER;
        SetBallKinematic(true);
        if (!ComputerTakesRestart)
        {
            SteerAim(kicker);
            if (!UserStrikes(out _)) return;
        }
        else
        {
            timeToSaqueOponent -= Time.DeltaTime;
            if (!(timeToSaqueOponent < 0)) return;
            var goal = AttackedGoal(penalty.HomeKicks);
            if (shootOut != null) AimComputerShootOutKick(kicker, goal);
            else
            {
                float side = Rng.Value < 0.5f ? -1f : 1f;
                FaceFlat(kicker, goal + new Vector3(side * Rng.Range(1.2f, PitchLayout.GoalWidth * 0.5f - 0.5f), 0, 0));
                setPiecePower = Rng.Range(0.45f, 0.85f);
            }
        }
        StartRunUp(kicker);
        state = InGameState.PENALTY_KICKING;
    }

    void HandlePenaltyKicking()
    {
        var kicker = candidateTosaqueBanda;
        if (setPieceThere) { WaitForKickThere(); return; }
        if (kicker == null || kicker.IsDestroyed || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        if (!AtContact(kicker)) return;
        var facing = Flat(kicker.Transform.Forward);
        var v = ShotVelocity(facing, setPiecePower, clearWall: false);
        Release(kicker, v);
        RestartFreeOfOffside(kicker);
        penalty.Kicked = true;
        KeeperDivesAtTheKick(Ball.Transform.Position, v);
        var p = PlayerOf(kicker);
        if (p != null) p.state = Player_State.SHOOTING;
        state = InGameState.PLAYING;
    }

    /// <summary>
    /// The keeper goes at the kick: his people's way by the stick (none: he stays up and reacts), the computer's by
    /// a guess that reads the kick as often as its level says.
    /// </summary>
    void KeeperDivesAtTheKick(Vector3 from, Vector3 v)
    {
        bool homeKeeper = !penalty.HomeKicks;
        var keeper = KeeperFacing(penalty.HomeKicks);
        var gk = keeper != null ? keeper.GetComponent<GoalKeeper>() : null;
        if (gk == null) return;
        var kt = keeper.Transform;
        // Where the ball crosses his line, on his right (+) or left (-).
        float toLine = Vector3.Dot(kt.Position - from, Vector3.Normalize(Flat(v)));
        var crossing = from + Vector3.Normalize(Flat(v)) * MathF.Max(toLine, 0f);
        float ballSide = Vector3.Dot(crossing - kt.Position, kt.Right);
        float dive;
        var keeperControls = Ball != null && Ball.HasPeople(homeKeeper) ? Ball.RestartControls(keeper, homeKeeper) : null;
        if (IsOnline)
        {
            // His people are at the other device: the side they last chose, along the pitch's width.
            if (remoteKeeperDive == 0) return;
            dive = remoteKeeperDive * MathF.Sign(kt.Right.X);
        }
        else if (keeperControls != null)
        {
            float h = keeperControls.Horizontal;
            if (MathF.Abs(h) < 0.3f) return;
            // Right on the stick is right as the camera sees it.
            dive = MathF.Sign(h) * MathF.Sign(Vector3.Dot(Transform.Right, kt.Right));
        }
        else
        {
            bool reads = Rng.Value < ComputerLevel.For(difficulty).PenaltyRead;
            dive = reads ? MathF.Sign(ballSide) : (Rng.Value < 0.5f ? -1f : 1f);
        }
        if (dive == 0) return;
        gk.distanceToJump = MathF.Min(MathF.Abs(ballSide) * 2f + 1f, 4f);
        gk.DiveAtKick(dive < 0);
    }

}
