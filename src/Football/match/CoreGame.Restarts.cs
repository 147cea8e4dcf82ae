using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// Corners, throw-ins and goal kicks: the side that did not touch the ball last takes them; the user aims and
/// starts the home side's, the computer the away side's. The ball stands dead (held still, nobody's to touch)
/// until the taker kicks or throws it; his is then the last touch.
/// </summary>
public partial class CoreGame
{
    /// <summary>The computer's taker stands at a corner this long before he kicks: with the delay and the run through
    /// his kick, every restart of the computer's is played within four seconds of the ball going out.</summary>
    public const float ComputerRestartWait = 2.5f;

    /// <summary>The selectable player of the list nearest the ball (in the ball's units), or none.</summary>
    public GameObject SearchPlayerNearBall(List<GameObject> arrayPlayers)
        => Ball == null ? null : Selection.NearestSelectable(arrayPlayers, Ball.Transform, 1000f);

    /// <summary>Scatters the players of the role over the penalty area of the corner's end.</summary>
    public void PutPlayersInCornerArea(List<GameObject> arrayPlayers, TypePlayer type)
    {
        if (arrayPlayers == null || !AreaBounds(out var min, out var max)) return;
        for (int i = 0; i < arrayPlayers.Count; i++)
        {
            var go = arrayPlayers[i];
            var p = PlayerOf(go);
            if (p == null || p.type != type) continue;
            float x = Rng.Range(min.X, max.X);
            float z = Rng.Range(min.Z, max.Z);
            go.Transform.Position = new Vector3(x, go.Transform.Position.Y, z);
        }
    }

    /// <summary>World-aligned bounds of the penalty area's box.</summary>
    bool AreaBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        if (areaCorner == null) return false;
        var box = areaCorner.GetComponent<BoxCollider>();
        var t = areaCorner.Transform;
        Vector3 c = box != null ? box.Center : Vector3.Zero;
        Vector3 h = (box != null ? box.Size : Vector3.One) * 0.5f;
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var local = c + new Vector3((k & 1) != 0 ? h.X : -h.X, (k & 2) != 0 ? h.Y : -h.Y, (k & 4) != 0 ? h.Z : -h.Z);
            var w = t.TransformPoint(local);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return true;
    }

    // ---- whose restart ----

    static bool IsHomeSide(GameObject go) => go != null && (go.Tag == Tags.PlayerTeam1 || go.Tag == Tags.GoalKeeper);
    static bool IsAwaySide(GameObject go) => go != null && (go.Tag == Tags.OponentTeam || go.Tag == Tags.GoalKeeper_Opponent);

    /// <summary>The home side touched last, so the away side takes the restart.</summary>
    public bool AwayTakesRestart => IsHomeSide(whoLastTouched);

    /// <summary>The taking side has nobody at the controls, so the computer takes the restart.</summary>
    public bool ComputerTakesRestart => Ball != null ? !Ball.HasPeople(!AwayTakesRestart) : AwayTakesRestart;

    List<GameObject> TakingSide => AwayTakesRestart ? oponents : players;
    List<GameObject> OtherSide => AwayTakesRestart ? players : oponents;

    /// <summary>The ball went over the goal line of the end it was played toward: the defenders' goal kick.</summary>
    bool AttackersPutBallOut()
    {
        if (goalKeeper == null || whoLastTouched == null) return false;
        bool homeEnd = goalKeeper.Tag == Tags.GoalKeeper;
        bool awayEnd = goalKeeper.Tag == Tags.GoalKeeper_Opponent;
        return (homeEnd && IsAwaySide(whoLastTouched)) || (awayEnd && IsHomeSide(whoLastTouched));
    }

    Rigidbody BallBody => Ball != null ? Ball.GetComponent<Rigidbody>() : null;

    void SetBallKinematic(bool on)
    {
        var rb = BallBody;
        if (rb != null) rb.IsKinematic = on;
    }

    bool BallIsKinematic { get { var rb = BallBody; return rb != null && rb.IsKinematic; } }

    void ClearBallOwner()
    {
        if (Ball == null) return;
        Ball.owner = null;
        // The restart's kick must not curve toward the receiver of a pass made before the ball went out.
        StopHomingPass();
    }

    void RestAllFieldPlayers()
    {
        for (int i = 0; i < players.Count; i++) { var p = PlayerOf(players[i]); if (p != null) p.state = Player_State.RESTING; }
        for (int i = 0; i < oponents.Count; i++) { var p = PlayerOf(oponents[i]); if (p != null) p.state = Player_State.RESTING; }
    }

    static void MoveOnGround(GameObject go, Vector3 spot)
    {
        var t = go.Transform;
        t.Position = new Vector3(spot.X, t.Position.Y, spot.Z);
    }

    /// <summary>The taker in his restart state with the ball held still; the computer's may not be picked meanwhile.</summary>
    void SetUpTaker(GameObject taker, Player_State s)
    {
        var p = PlayerOf(taker);
        if (p != null)
        {
            if (ComputerTakesRestart) { p.temporallyUnselectable = true; p.timeToBeSelectable = 1.0f; }
            p.state = s;
        }
        SetBallKinematic(true);
    }

    /// <summary>Nobody can take the restart: the ball is put on its spot and play goes on.</summary>
    void ResumeWithBallOn(Vector3 spot)
    {
        candidateTosaqueBanda = null;
        if (Ball != null)
        {
            SetBallKinematic(false);
            var rb = BallBody;
            if (rb != null) rb.Teleport(spot);
            else Ball.Transform.Position = spot;
        }
        state = InGameState.PLAYING;
    }

    /// <summary>The user started the restart with the pass tap: the tap is used up, not left for the next player.</summary>
    void ConsumePassTap()
    {
        if (Ball != null) TakerControls.TouchPassTapped = false;
    }

    // ---- corner ----

    /// <summary>The computer crosses its corners to land this far from the middle of the goal line.</summary>
    public const float CrossNearest = 4f, CrossFarthest = 14f, CrossAim = 8f;
    /// <summary>How far the stick turns a restart's aim: degrees a second, and at most either way.</summary>
    public const float AimTurnSpeed = 60f, AimTurnLimit = 70f;
    const float CrossLaunchAngle = 30f;
    /// <summary>A taker may not play the ball again for this long after his kick or throw.</summary>
    const float TakerStandOff = 0.6f;

    Vector3 restartAimBase;
    float restartAimTurn;

    void HandleCorner()
    {
        whoLastTouched = lastTouched;
        if (AttackersPutBallOut())
        {
            state = InGameState.SAQUE_PUERTA;
            return;
        }
        CornersCount++;
        RestAllFieldPlayers();
        ClearBallOwner();
        PutPlayersInCornerArea(OtherSide, TypePlayer.DEFENDER);
        PutPlayersInCornerArea(TakingSide, TypePlayer.ATTACKER);

        var taker = SearchPlayerNearBall(TakingSide);
        candidateTosaqueBanda = taker;
        if (taker == null || cornerSource == null || Ball == null)
        {
            ResumeWithBallOn(cornerSource != null ? cornerSource.Position : Ball != null ? Ball.Transform.Position : Vector3.Zero);
            return;
        }
        var spot = cornerSource.Position;
        spot.Y = Ball.Radius;
        PlaceDeadBall(spot);
        // Behind the ball, facing the goal area.
        var aim = Flat(CornerAimPoint(spot) - spot);
        aim = aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) : Vector3.UnitZ;
        MoveOnGround(taker, spot - aim * Player.FeetAhead);
        FaceFlat(taker, spot + aim);
        StartAiming(taker, aim);
        SetUpTaker(taker, Player_State.SAQUE_CORNER);
        PlayClip(taker, ClipNames.alert);
        timeToSaqueOponent = ComputerRestartWait;
        state = InGameState.CORNER_APUNTANDO;
    }

    /// <summary>The middle of the goal line of the corner's end.</summary>
    Vector3 CornerGoalCentre(Vector3 cornerSpot)
        => new(PitchLayout.CenterX, 0, MathF.Sign(cornerSpot.Z) * PitchLayout.HalfLength);

    /// <summary>Where a corner is aimed at first: the goal area, <see cref="CrossAim"/> out from the goal line.</summary>
    Vector3 CornerAimPoint(Vector3 cornerSpot)
    {
        var g = CornerGoalCentre(cornerSpot);
        return g - new Vector3(0, 0, MathF.Sign(g.Z) * CrossAim);
    }

    void HandleCornerAiming()
    {
        var taker = candidateTosaqueBanda;
        if (taker == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        var p = PlayerOf(taker);
        if (p != null) p.state = Player_State.SAQUE_CORNER;
        SetBallKinematic(true);
        if (!ComputerTakesRestart)
        {
            SteerAim(taker);
            if (Ball != null && TakerControls.PassHeld)
            {
                ConsumePassTap();
                BeginKick(taker);
            }
            return;
        }
        timeToSaqueOponent -= Time.DeltaTime;
        if (!(timeToSaqueOponent < 0)) return;
        timeToSaqueOponent = ComputerRestartWait;
        target_saque_banda = ComputerCrossLanding(Ball.Transform.Position);
        FaceFlat(taker, target_saque_banda);
        BeginKick(taker);
    }

    void BeginKick(GameObject taker)
    {
        var a = AnimOf(taker);
        if (a != null) { a.Rewind(ClipNames.shoot); a.Play(ClipNames.shoot); }
        state = InGameState.CORNER_SANCDO;
    }

    /// <summary>The taker runs through his kick; the ball goes at the clip's contact (or at its end if it is shorter).</summary>
    void HandleCornerKicking()
    {
        var taker = candidateTosaqueBanda;
        if (taker == null || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        var a = AnimOf(taker);
        var clip = a?[ClipNames.shoot];
        bool playing = clip != null && a.IsPlaying(ClipNames.shoot);
        if (playing && clip.NormalizedTime < Player.ShotContact) return;
        var from = Ball.Transform.Position;
        // The user's cross comes down where he aims, as far out as the goal area: left alone, in the goal area.
        var land = ComputerTakesRestart ? target_saque_banda
            : Flat(from) + Flat(taker.Transform.Forward) * Flat(CornerAimPoint(from) - from).Length();
        Release(taker, LobVelocity(from, land, CrossLaunchAngle));
        var p = PlayerOf(taker);
        if (p != null) p.state = Player_State.SHOOTING;
        state = InGameState.CORNER_SACDO;
    }

    /// <summary>The old second step of the kick; a match restored in it goes on to the kick.</summary>
    void HandleCornerStruck() => HandleCornerKicking();

    void HandleCornerDone() => state = InGameState.PLAYING;

    /// <summary>
    /// Where the computer's cross comes down: at a team-mate in the area 4-14 m from the goal, the one nearest the
    /// aim point, or with none there at the aim point itself, a little to one side.
    /// </summary>
    Vector3 ComputerCrossLanding(Vector3 cornerSpot)
    {
        var goal = CornerGoalCentre(cornerSpot);
        GameObject best = null;
        float bestOff = float.MaxValue;
        var side = TakingSide;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go.IsDestroyed || go == candidateTosaqueBanda) continue;
            float d = Flat(go.Transform.Position - goal).Length();
            if (d < CrossNearest + 1f || d > CrossFarthest - 1f) continue;
            float off = MathF.Abs(d - CrossAim);
            if (off < bestOff) { bestOff = off; best = go; }
        }
        if (best != null) return Flat(best.Transform.Position);
        return CornerAimPoint(cornerSpot) + new Vector3(Rng.Range(-3f, 3f), 0, 0);
    }

    // ---- aiming and letting go, shared by the corner and the throw-in ----

    void StartAiming(GameObject taker, Vector3 direction)
    {
        restartAimBase = Flat(direction);
        restartAimTurn = 0;
        target_saque_banda = taker.Transform.Position + restartAimBase;
    }

    /// <summary>
    /// The user's stick turns the aim left or right of where it started, within the limit: right on the stick is
    /// right as the camera (this object) sees it.
    /// </summary>
    void SteerAim(GameObject taker)
    {
        float h = Ball != null ? TakerControls.Horizontal : 0f;
        var right = Flat(Transform.Right);
        float towardRight = Vector3.Dot(TurnedAim(restartAimTurn + 1f), right) >= Vector3.Dot(TurnedAim(restartAimTurn), right) ? 1f : -1f;
        restartAimTurn = Math.Clamp(restartAimTurn + h * towardRight * AimTurnSpeed * Time.DeltaTime, -AimTurnLimit, AimTurnLimit);
        target_saque_banda = taker.Transform.Position + TurnedAim(restartAimTurn);
        FaceFlat(taker, target_saque_banda);
    }

    Vector3 TurnedAim(float degrees)
        => Vector3.Transform(restartAimBase, SimMath.FromAxisAngle(Vector3.UnitY, degrees * EulerMath.Deg2Rad));

    /// <summary>The dead ball put still on its spot, held there until the taker plays it.</summary>
    void PlaceDeadBall(Vector3 spot)
    {
        var rb = BallBody;
        if (rb != null)
        {
            rb.IsKinematic = true;
            rb.Teleport(spot);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Ball.Transform.Position = spot;
    }

    /// <summary>The taker plays the ball: it flies free, his is the last touch, and he may not play it again at once.</summary>
    void Release(GameObject taker, Vector3 velocity)
    {
        ClearBallOwner();
        SetBallKinematic(false);
        var rb = BallBody;
        // Held still on its spot the ball may have gone to sleep: a velocity alone would not wake it.
        if (rb != null) { rb.Velocity = velocity; rb.AngularVelocity = Vector3.Zero; rb.WakeUp(); }
        RestartPlayedBy(taker);
        var p = PlayerOf(taker);
        if (p != null) { p.temporallyUnselectable = true; p.timeToBeSelectable = TakerStandOff; }
        restartLeftOutside = 0;
        watchRestartBall = RestartBallWatch;
    }

    // ---- throw-in ----

    /// <summary>The ball leaves the thrower's hands this high, over his head.</summary>
    public const float ThrowHeight = 2.15f;
    /// <summary>Opponents stand at least this far from the thrower.</summary>
    public const float ThrowInRoom = 2f;
    /// <summary>The user's throw comes down this far along his aim.</summary>
    public const float UserThrowLength = 12f;
    /// <summary>The computer throws to a team-mate this far away at most; with none, this far straight in.</summary>
    public const float ThrowFarthest = 20f, ThrowNearest = 4f;
    /// <summary>Where in the throw clip the ball leaves the hands.</summary>
    public const float ThrowRelease = 0.45f;
    const float ThrowLaunchAngle = 20f;

    void HandleThrowIn()
    {
        whoLastTouched = lastTouched;
        ThrowInsCount++;
        RestAllFieldPlayers();
        ClearBallOwner();

        var thrower = SearchPlayerNearBall(TakingSide);
        candidateTosaqueBanda = thrower;
        if (thrower == null || Ball == null)
        {
            ResumeWithBallOn(InsideTouchLine(postionBanda));
            return;
        }
        // On the line where the ball left, facing into the pitch (the computer toward a free team-mate).
        var spot = ThrowSpot(postionBanda);
        MoveOnGround(thrower, spot);
        var inward = new Vector3(MathF.Sign((center != null ? center.Position.X : PitchLayout.CenterX) - spot.X), 0, 0);
        var mate = ThrowReceiver(thrower, spot, inward);
        var aim = mate != null ? Vector3.Normalize(Flat(mate.Transform.Position - spot)) : inward;
        FaceFlat(thrower, spot + aim);
        StartAiming(thrower, aim);
        SetUpTaker(thrower, Player_State.SAQUE_BANDA);
        MakeRoomAround(spot, ThrowInRoom);
        PlaceDeadBall(OverHead(thrower));
        var a = AnimOf(thrower);
        if (a != null) a.Play(ClipNames.throw_in_hold);
        timeToSaqueOponent = ComputerThrowWait;
        state = InGameState.SAQUE_BANDA_APUNTANDO;
    }

    /// <summary>The computer's thrower holds the ball up this long before he throws.</summary>
    public const float ComputerThrowWait = 1.2f;

    /// <summary>The point of the touch line where the ball left, kept a metre short of the corners.</summary>
    static Vector3 ThrowSpot(Vector3 outAt)
    {
        float x = outAt.X > PitchLayout.CenterX ? PitchLayout.NearTouchX : PitchLayout.FarTouchX;
        float z = Math.Clamp(outAt.Z, -PitchLayout.HalfLength + 1f, PitchLayout.HalfLength - 1f);
        return new Vector3(x, 0, z);
    }

    Vector3 OverHead(GameObject thrower)
    {
        var t = thrower.Transform;
        return new Vector3(t.Position.X, ThrowHeight, t.Position.Z) - Flat(t.Forward) * 0.1f;
    }

    /// <summary>The free team-mate ahead of the thrower within reach of a throw, the nearest; none when nobody is.</summary>
    GameObject ThrowReceiver(GameObject thrower, Vector3 spot, Vector3 inward)
    {
        GameObject best = null;
        float bestD = ThrowFarthest;
        var mates = TakingSide;
        var rivals = OtherSide;
        for (int i = 0; i < mates.Count; i++)
        {
            var go = mates[i];
            if (go == null || go.IsDestroyed || go == thrower) continue;
            var to = Flat(go.Transform.Position - spot);
            float d = to.Length();
            if (d < ThrowNearest || d > bestD || Vector3.Dot(to, inward) < 0.3f * d) continue;
            bool marked = false;
            for (int k = 0; k < rivals.Count && !marked; k++)
                marked = rivals[k] != null && Flat(rivals[k].Transform.Position - go.Transform.Position).Length() < 2f;
            if (marked) continue;
            best = go; bestD = d;
        }
        return best;
    }

    /// <summary>
    /// Opponents of the taker standing nearer the spot than the laws allow step back to that distance (but those
    /// in <paramref name="except"/>, a wall put where it stands); with <paramref name="keepOnPitch"/> none steps off it.
    /// </summary>
    void MakeRoomAround(Vector3 spot, float room, List<GameObject> except = null, bool keepOnPitch = false)
    {
        var rivals = OtherSide;
        for (int i = 0; i < rivals.Count; i++)
        {
            var go = rivals[i];
            if (go == null || go.IsDestroyed || (except != null && except.Contains(go))) continue;
            var d = Flat(go.Transform.Position - spot);
            float len = d.Length();
            if (len >= room) continue;
            var away = len > 1e-3f ? d / len : Vector3.UnitX * MathF.Sign((center != null ? center.Position.X : PitchLayout.CenterX) - spot.X);
            var to = spot + away * (room + 0.2f);
            MoveOnGround(go, keepOnPitch ? OnThePitch(to) : to);
        }
    }

    /// <summary>The throw-in spot pulled a metre toward the middle, so a ball put there is not on the line.</summary>
    Vector3 InsideTouchLine(Vector3 spot)
    {
        float cx = center != null ? center.Position.X : PitchLayout.CenterX;
        return new Vector3(spot.X + MathF.Sign(cx - spot.X) * 1.0f, spot.Y, spot.Z);
    }

    void HandleThrowInAiming()
    {
        var thrower = candidateTosaqueBanda;
        if (thrower == null || Ball == null) { ResumeWithBallOn(InsideTouchLine(postionBanda)); return; }
        var p = PlayerOf(thrower);
        if (p != null) p.state = Player_State.SAQUE_BANDA;
        SetBallKinematic(true);
        bool go;
        if (ComputerTakesRestart)
        {
            timeToSaqueOponent -= Time.DeltaTime;
            go = timeToSaqueOponent < 0;
        }
        else
        {
            SteerAim(thrower);
            go = TakerControls.PassHeld;
            if (go) ConsumePassTap();
        }
        Ball.Transform.Position = OverHead(thrower);
        if (!go) return;
        timeToSaqueOponent = ComputerRestartWait;
        var a = AnimOf(thrower);
        if (a != null) { a.Rewind(ClipNames.throw_in); a.Play(ClipNames.throw_in); }
        state = InGameState.SAQUE_BANDA_SCANDO;
    }

    /// <summary>Both hands over the head, the ball goes at the clip's release, from above the head in the aim.</summary>
    void HandleThrowInThrowing()
    {
        var thrower = candidateTosaqueBanda;
        if (thrower == null || Ball == null) { ResumeWithBallOn(InsideTouchLine(postionBanda)); return; }
        var a = AnimOf(thrower);
        var clip = a?[ClipNames.throw_in];
        bool playing = clip != null && a.IsPlaying(ClipNames.throw_in);
        var t = thrower.Transform;
        if (playing && clip.NormalizedTime < ThrowRelease)
        {
            Ball.Transform.Position = OverHead(thrower);
            return;
        }
        var from = new Vector3(t.Position.X, ThrowHeight, t.Position.Z) + Flat(t.Forward) * 0.3f;
        Ball.Transform.Position = from;
        var receiver = ComputerTakesRestart ? ThrowReceiver(thrower, t.Position, Flat(t.Forward)) : null;
        var land = receiver != null ? Flat(receiver.Transform.Position) : Flat(from) + Flat(t.Forward) * UserThrowLength;
        Release(thrower, LobVelocity(from, land, ThrowLaunchAngle));
        state = InGameState.SAQUE_BANDA_SCADO;
    }

    void HandleThrowInDone()
    {
        var p = PlayerOf(candidateTosaqueBanda);
        if (p != null) p.state = Player_State.MOVE_AUTOMATIC;
        state = InGameState.PLAYING;
    }

    // ---- a restart that leaves the ball outside ----

    /// <summary>A restart's ball wholly outside the touch line this long, with no line volume taking it, is out.</summary>
    public const float RestartBallWatch = 2f, LeftOutsideFor = 0.3f;
    float watchRestartBall, restartLeftOutside;

    /// <summary>
    /// Just after a restart, a ball that stays outside the touch line (a throw that never came in) is out of play
    /// from the taker's touch: the other side throws in.
    /// </summary>
    void WatchRestartBall()
    {
        if (!(watchRestartBall > 0) || Ball == null) return;
        watchRestartBall -= Time.DeltaTime;
        // A ball that lay still on its spot long enough to sleep can miss the first wake-up: it is kicked, so it moves.
        var rb = BallBody;
        if (rb != null && rb.IsSleeping && rb.Velocity.LengthSquared() > 0.25f) rb.WakeUp();
        var b = Ball.Transform.Position;
        float r = Ball.Radius;
        bool outside = b.X > PitchLayout.NearTouchX + r || b.X < PitchLayout.FarTouchX - r;
        restartLeftOutside = outside ? restartLeftOutside + Time.DeltaTime : 0;
        if (restartLeftOutside < LeftOutsideFor) return;
        watchRestartBall = 0;
        restartLeftOutside = 0;
        ClearBallOwner();
        postionBanda = b;
        RestartAwarded(InGameState.SAQUE_BANDA, 0.4f);
    }

    // ---- goal kick ----

    // A goal kick goes long: to a free team-mate this far away, or with none free, upfield beyond the area.
    public const float GoalKickNearest = 25f, GoalKickFarthest = 45f, GoalKickClearing = 30f;
    /// <summary>A team-mate with no opponent this close is free to receive.</summary>
    public const float GoalKickFreeRoom = 5f;
    const float GoalKickLaunchAngle = 35f, Gravity = 9.81f;

    /// <summary>The lofted kick: aimed to come down at a free team-mate (who waits for it), else straight upfield.</summary>
    void StrikeGoalKick(Transform keeper)
    {
        var rb = BallBody;
        if (rb == null || Ball == null) return;
        bool home = goalKeeper.Tag == Tags.GoalKeeper;
        var from = Ball.Transform.Position;
        var receiver = FreeMateForGoalKick(home ? players : oponents, home ? oponents : players, from);
        Vector3 land;
        if (receiver != null)
        {
            land = receiver.Transform.Position;
            var p = PlayerOf(receiver);
            if (p != null) p.state = Player_State.WAITING_FOR_PASS;
            // His ball to control when it comes down to him (no homing: the flight is aimed already).
            Ball.isPassing = false;
            Ball.passingDest = receiver.Transform;
            FaceFlat(goalKeeper, land);
        }
        else land = from + Flat(keeper.Forward) * GoalKickClearing;
        rb.Velocity = LobVelocity(from, land);
    }

    /// <summary>The team-mate 25-45 m away with the most room around him (at least 5 m), or none.</summary>
    static GameObject FreeMateForGoalKick(List<GameObject> mates, List<GameObject> rivals, Vector3 from)
    {
        GameObject best = null;
        float bestRoom = GoalKickFreeRoom;
        for (int i = 0; i < mates.Count; i++)
        {
            var go = mates[i];
            if (go == null || go.IsDestroyed) continue;
            var at = go.Transform.Position;
            float d = Flat(at - from).Length();
            if (d < GoalKickNearest || d > GoalKickFarthest) continue;
            float room = float.MaxValue;
            for (int k = 0; k < rivals.Count; k++)
            {
                var r = rivals[k];
                if (r == null || r.IsDestroyed) continue;
                room = MathF.Min(room, Flat(r.Transform.Position - at).Length());
            }
            if (room > bestRoom) { bestRoom = room; best = go; }
        }
        return best;
    }

    /// <summary>
    /// The launch speed that brings the ball down at the point at a fixed angle (the air's drag is slight); a ball
    /// launched above the ground's height falls that much further.
    /// </summary>
    static Vector3 LobVelocity(Vector3 from, Vector3 to, float angle = GoalKickLaunchAngle)
    {
        var flat = Flat(to - from);
        float d = flat.Length();
        if (d < 1e-3f) return Vector3.Zero;
        float a = angle * EulerMath.Deg2Rad;
        // Flight to a landing h below the launch: d tan(a) + h = g d^2 / (2 v^2 cos^2(a)).
        float h = MathF.Max(0f, from.Y - to.Y - 0.11f);
        float c = SimMath.Cos(a);
        float v = MathF.Sqrt(Gravity * d * d / (2f * c * c * (d * SimMath.Tan(a) + h)));
        var dir = flat / d;
        return dir * (v * SimMath.Cos(a)) + new Vector3(0, v * SimMath.Sin(a), 0);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    bool goalKickStruck;

    void HandleGoalKick()
    {
        // The goal-line trigger may give the goal kick itself, without a corner frame first.
        whoLastTouched = lastTouched;
        GoalKicksCount++;
        var gk = goalKeeper != null ? goalKeeper.GetComponent<GoalKeeper>() : null;
        if (saque_porteria == null || gk == null || Ball == null)
        {
            RestAllFieldPlayers();
            ClearBallOwner();
            ResumeWithBallOn(saque_porteria != null ? saque_porteria.Position : Ball != null ? Ball.Transform.Position : Vector3.Zero);
            return;
        }
        var spot = saque_porteria;
        Ball.Transform.Position = spot.Position;
        SetBallKinematic(true);
        var kt = goalKeeper.Transform;
        kt.Rotation = spot.Rotation;
        kt.Position = new Vector3(spot.Position.X, kt.Position.Y, spot.Position.Z) - kt.Forward * 1.0f;
        gk.state = GoalKeeper_State.SAQUE_PUERTA;
        RestAllFieldPlayers();
        ClearBallOwner();
        var a = AnimOf(goalKeeper);
        if (a != null) { a.Rewind(ClipNames.shoot); a.Play(ClipNames.shoot); }
        goalKickStruck = false;
        state = InGameState.SAQUE_PUERTA_SCANDO;
    }

    void HandleGoalKickKicking()
    {
        var gk = goalKeeper != null ? goalKeeper.GetComponent<GoalKeeper>() : null;
        if (gk == null || Ball == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        var kt = goalKeeper.Transform;
        var a = AnimOf(goalKeeper);
        var clip = a?[ClipNames.shoot];
        bool playing = clip != null && a.IsPlaying(ClipNames.shoot);
        if (playing) kt.Position += kt.Forward * Time.DeltaTime;
        // The kick is struck once, at the middle of the keeper's clip (or at its end if it is shorter than a frame).
        if (!goalKickStruck && (!playing || clip.NormalizedTime >= 0.5f))
        {
            goalKickStruck = true;
            SetBallKinematic(false);
            StrikeGoalKick(kt);
            RestartPlayedBy(goalKeeper);
        }
        if (playing) return;
        gk.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER;
        state = InGameState.PLAYING;
    }
}
