using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// Corners, throw-ins and goal kicks: the side that did not touch the ball last takes them; the user aims and
/// starts the home side's, the computer the away side's.
/// </summary>
public partial class CoreGame
{
    public const float CornerForce = 7000f;
    public const float ThrowInForce = 4500f;
    public const float ComputerRestartWait = 3.0f;

    // The throw clip's speed before the throw slowed it, so a later shot plays at its own pace.
    float throwClipSpeedBefore = 1f;
    bool throwClipSlowed;

    /// <summary>True while the keeper plays any of its dive clips.</summary>
    public bool CheckIfGKisFlying(GoalKeeper gk)
    {
        var a = gk != null ? AnimOf(gk.GameObject) : null;
        if (a == null) return false;
        foreach (var clip in Clips.DiveNames) if (a.IsPlaying(clip)) return true;
        return false;
    }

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

    /// <summary>The home side touched last, so the computer takes the restart.</summary>
    public bool ComputerTakesRestart => IsHomeSide(whoLastTouched);

    List<GameObject> TakingSide => ComputerTakesRestart ? oponents : players;
    List<GameObject> OtherSide => ComputerTakesRestart ? players : oponents;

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

    void SetUpTaker(GameObject taker, Player_State s)
    {
        var p = PlayerOf(taker);
        if (ComputerTakesRestart)
        {
            if (p != null) { p.temporallyUnselectable = true; p.timeToBeSelectable = 1.0f; }
            // With the taker now unselectable this finds its nearest team-mate; with none there, no turn.
            var mate = SearchPlayerNearBall(oponents);
            if (mate != null) FaceFlat(taker, mate.Transform.Position);
        }
        else if (center != null) FaceFlat(taker, center.Position);
        float h = Ball != null ? GameControls.Current.Horizontal : 0f;
        taker.Transform.Rotate(new Vector3(0, h * 10f, 0), Space.World);
        if (p != null) p.state = s;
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
        if (Ball != null) GameControls.Current.TouchPassTapped = false;
    }

    // ---- corner ----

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
        MoveOnGround(taker, cornerSource.Position);
        SetUpTaker(taker, Player_State.SAQUE_CORNER);
        Ball.Transform.Position = cornerSource.Position;
        target_saque_banda = taker.Transform.Position + taker.Transform.Forward;
        PlayClip(taker, ClipNames.alert);
        state = InGameState.CORNER_APUNTANDO;
    }

    void HandleCornerAiming()
    {
        var taker = candidateTosaqueBanda;
        if (taker == null) { ResumeWithBallOn(Ball != null ? Ball.Transform.Position : Vector3.Zero); return; }
        FaceFlat(taker, target_saque_banda);
        var p = PlayerOf(taker);
        if (p != null) p.state = Player_State.SAQUE_CORNER;
        SetBallKinematic(true);

        if (!ComputerTakesRestart)
        {
            float h = Ball != null ? GameControls.Current.Horizontal : 0f;
            target_saque_banda += Transform.Right * (h / 10f);
            if (Ball != null && GameControls.Current.PassHeld)
            {
                ConsumePassTap();
                PlayClip(taker, ClipNames.shoot);
                state = InGameState.CORNER_SANCDO;
            }
            return;
        }

        timeToSaqueOponent -= Time.DeltaTime;
        if (!(timeToSaqueOponent < 0)) return;
        timeToSaqueOponent = ComputerRestartWait;
        SetBallKinematic(true);
        // The computer's taker plays no kick clip.
        state = InGameState.CORNER_SANCDO;
    }

    void HandleCornerKicking()
    {
        if (IsClipPlaying(candidateTosaqueBanda, ClipNames.shoot)) return;
        state = InGameState.CORNER_SANCDO2;
    }

    void HandleCornerStruck()
    {
        var taker = candidateTosaqueBanda;
        SetBallKinematic(false);
        if (taker != null) BallBody?.AddForce(taker.Transform.Forward * CornerForce);
        if (IsClipPlaying(taker, ClipNames.shoot)) return;
        state = InGameState.CORNER_SACDO;
    }

    void HandleCornerDone()
    {
        var p = PlayerOf(candidateTosaqueBanda);
        if (p != null) p.state = Player_State.MOVE_AUTOMATIC;
        state = InGameState.PLAYING;
    }

    // ---- throw-in ----

    void HandleThrowIn()
    {
        whoLastTouched = lastTouched;
        ThrowInsCount++;
        RestAllFieldPlayers();
        Time.Scale = 1f;
        ClearBallOwner();

        var thrower = SearchPlayerNearBall(TakingSide);
        candidateTosaqueBanda = thrower;
        if (thrower == null || Ball == null)
        {
            ResumeWithBallOn(InsideTouchLine(postionBanda));
            return;
        }
        MoveOnGround(thrower, postionBanda);
        SetUpTaker(thrower, Player_State.SAQUE_BANDA);
        var t = thrower.Transform;
        Ball.Transform.Position = Vector3.Lerp(Ball.Transform.Position, t.Position + t.Forward * 0.8f, 0.2f);
        target_saque_banda = t.Position + t.Forward;
        var a = AnimOf(thrower);
        if (a != null) { a.Rewind(ClipNames.shoot); a.Play(ClipNames.shoot); }
        throwClipSlowed = false;
        state = InGameState.SAQUE_BANDA_APUNTANDO;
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
        var t = thrower.Transform;
        MoveOnGround(thrower, postionBanda);
        FaceFlat(thrower, target_saque_banda);
        var p = PlayerOf(thrower);
        if (p != null) p.state = Player_State.SAQUE_BANDA;
        SetBallKinematic(true);
        Ball.Transform.Position = Vector3.Lerp(Ball.Transform.Position, t.Position + t.Forward * 3.0f, 0.2f);
        state = InGameState.SAQUE_BANDA_SCANDO;

        if (ComputerTakesRestart) return;
        // The aim moved here is not used again: the throw goes where the thrower faces.
        target_saque_banda += new Vector3(0, 0, GameControls.Current.Horizontal / 10f);
        if (GameControls.Current.PassHeld)
        {
            ConsumePassTap();
            PlayClip(thrower, ClipNames.shoot);
            return;
        }
        timeToSaqueOponent -= Time.DeltaTime;
        if (timeToSaqueOponent < 0)
        {
            SetBallKinematic(true);
            PlayClip(thrower, ClipNames.shoot);
            Log.Info("physcisTrue");
            timeToSaqueOponent = ComputerRestartWait;
        }
    }

    void HandleThrowInThrowing()
    {
        var thrower = candidateTosaqueBanda;
        if (thrower == null || Ball == null) { ResumeWithBallOn(InsideTouchLine(postionBanda)); return; }
        var t = thrower.Transform;
        var a = AnimOf(thrower);
        var clip = a?[ClipNames.shoot];
        // Slowed once: started again every frame the throw would never end.
        if (clip != null && !throwClipSlowed)
        {
            throwClipSpeedBefore = clip.Speed;
            clip.Speed = 0.8f;
            throwClipSlowed = true;
        }
        bool playing = clip != null && a.IsPlaying(ClipNames.shoot);
        float n = playing ? clip.NormalizedTime : 1f;
        if (n < 0.5f && BallIsKinematic)
            Ball.Transform.Position = Vector3.Lerp(Ball.Transform.Position, t.Position + t.Forward * 0.8f, 0.2f);
        // A clip that ended before its middle still lets the ball go, or play would resume with the ball held.
        if ((n > 0.5f || !playing) && BallIsKinematic)
        {
            SetBallKinematic(false);
            BallBody?.AddForce(t.Forward * ThrowInForce);
        }
        if (playing) return;
        if (clip != null && throwClipSlowed) clip.Speed = throwClipSpeedBefore;
        throwClipSlowed = false;
        state = InGameState.SAQUE_BANDA_SCADO;
    }

    void HandleThrowInDone()
    {
        var p = PlayerOf(candidateTosaqueBanda);
        if (p != null) p.state = Player_State.MOVE_AUTOMATIC;
        state = InGameState.PLAYING;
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

    /// <summary>The launch speed that brings the ball down at the point at a fixed angle (the air's drag is slight).</summary>
    static Vector3 LobVelocity(Vector3 from, Vector3 to)
    {
        var flat = Flat(to - from);
        float d = flat.Length();
        if (d < 1e-3f) return Vector3.Zero;
        float a = GoalKickLaunchAngle * EulerMath.Deg2Rad;
        float v = MathF.Sqrt(Gravity * d / MathF.Sin(2f * a));
        var dir = flat / d;
        return dir * (v * MathF.Cos(a)) + new Vector3(0, v * MathF.Sin(a), 0);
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
        }
        if (playing) return;
        gk.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER;
        state = InGameState.PLAYING;
    }
}
