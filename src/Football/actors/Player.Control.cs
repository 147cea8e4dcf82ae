using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

// What a field player does with the ball: the user's control, the kick-off, the computer's carrier and presser,
// and the kicks that the pass, shot and tackle clips fire.
public partial class Player
{
    public void Case_Controlling()
    {
        if (Ball == null) return;
        if (Ball.inputPlayer != GameObject) { state = Player_State.MOVE_AUTOMATIC; return; }
        float dt = Time.DeltaTime;
        float h = Ball.fHorizontal, v = Ball.fVertical;

        if (h == 0 && v == 0)
        {
            if (currentAcceleration > 0)
            {
                Transform.Position += Transform.Forward * 2.0f * dt * Speed * currentAcceleration;
                SelectWalkOrPlay(currentAcceleration);
            }
            else { Reposo(); StopSmoke(); }
        }
        else
        {
            StartSmoke();
            float m = MathF.Sqrt(h * h + v * v);
            currentAcceleration += m * accelerationValue * dt;
            var view = coreGame != null ? coreGame.Transform : null;
            var right = view != null ? view.Right : Vector3.UnitX;
            var forward = view != null ? view.Forward : Vector3.UnitZ;
            var pos = Transform.Position;
            var target = pos + right * h + forward * v;
            target.Y = pos.Y;
            TurnControlPlayer(target);
            SelectWalkOrPlay(currentAcceleration);
            Transform.Position += Transform.Forward * 6.0f * dt * stamina * currentAcceleration * (OwnsBall ? Speed * 0.7f : Speed);
        }

        if (Ball.bPassButton && OwnsBall)
        {
            Ball.timeShootButtonPressed = 0;
            anim?.Play(ClipNames.pass);
            state = Player_State.PASSING;
            timeToBeSelectable = 2.0f;
            ballpass = true;
            Invoke(nameof(shotFalse), 1.0f);
            Ball.pressiPhonePassButton = false;
        }
        if (Ball.pressiPhoneShootButtonEnded && OwnsBall && Ball.playerPressing == GameObject)
        {
            anim?.Play(barPosition < 33 ? ClipNames.shoot : ClipNames.shoot2);
            ballshoot = true;
            state = Player_State.SHOOTING;
            timeToBeSelectable = 2.0f;
            Invoke(nameof(shotFalse), 1.0f);
            Ball.pressiPhoneShootButtonEnded = false;
        }
        if (Ball.bPassButton && Ball.owner != GameObject)
        {
            PlayClip(skid);
            anim?.Play(ClipNames.tackle);
            state = Player_State.TACKLE;
            Ball.pressiPhonePassButton = false;
        }
    }

    /// <summary>A moment for everyone to see the kick-off before the computer takes it.</summary>
    public const float ComputerKickOffWait = 0.8f;
    float kickOffWait;

    /// <summary>Stands at the ball on the centre spot until the kick: the user's tap, or the computer after a moment.</summary>
    public void BecomeKickOffTaker()
    {
        state = Player_State.KICK_OFFER;
        kickOffWait = ComputerKickOffWait;
    }

    void Case_Kick_Offer()
    {
        if (Ball == null) return;
        // The user's tap starts the home side's kick-off only; the computer's taker goes when he is ready.
        bool tapped = !IsAway && Ball.bPassButton;
        if (IsAway) { kickOffWait -= Time.DeltaTime; if (kickOffWait > 0) return; }
        else if (!tapped) return;
        anim?.Play(ClipNames.pass);
        timeToBeSelectable = 2.0f;
        state = Player_State.PASSING;
        coreGame?.SetState(InGameState.PLAYING);
        coreGame?.RestartPlayedBy(GameObject);
        // The tap is used up here; left set it would make the next active player pass or tackle at once.
        if (tapped) Ball.pressiPhonePassButton = false;
    }

    // The computer's carrier: what he means to do with the ball at his next kick.
    GameObject plannedReceiver;
    bool plannedCross, plannedClear;
    float nextLook, onTheBall;

    /// <summary>A carrier on the wing keeps this far inside the touch line, m.</summary>
    public const float TouchLineRoom = 1.5f;

    /// <summary>What keeping the ball is worth at the goal line, falling to nothing at long range.</summary>
    public const float NearGoalKeep = 8f;

    /// <summary>What a rival at his feet takes off the worth of keeping the ball.</summary>
    public const float UnderPressure = 4f;

    /// <summary>Away from his own goal at least this far a carrier under pressure with no pass clears, m.</summary>
    public const float ClearFromOwnGoal = 20f;

    public void Case_Oponent_Attack()
    {
        float dt = Time.DeltaTime;
        StartSmoke();
        currentAcceleration += accelerationValue * dt;
        SelectWalkOrPlay(currentAcceleration);
        if (goalPosition == null) return;
        var pos = Transform.Position;
        var goal = goalPosition.Position;
        TurnControlPlayer(DribbleTarget(pos, goal));
        Transform.Position += Transform.Forward * speedOfOponentAttack * dt * stamina * Speed * currentAcceleration;

        onTheBall += dt;
        nextLook -= dt;
        if (nextLook > 0) return;
        nextLook = level.ReactionTime;
        LookForTheBestOption(pos, goal);
    }

    /// <summary>A new carrier takes a look at once, his time on the ball counted from now.</summary>
    void GotTheBall()
    {
        onTheBall = 0;
        nextLook = level.ReactionTime;
    }

    /// <summary>The wide carrier runs down his wing to the byline; a central one goes for goal round the nearest rival.</summary>
    Vector3 DribbleTarget(Vector3 pos, Vector3 goal)
    {
        bool wide = MathF.Abs(pos.X - PitchLayout.CenterX) > CrossChooser.ZoneSide;
        // Down the wing a little inside the touch line: a ball carried along the line is a ball out of play.
        float lineX = Math.Clamp(pos.X, PitchLayout.FarTouchX + TouchLineRoom, PitchLayout.NearTouchX - TouchLineRoom);
        if (wide && MathF.Abs(goal.Z - pos.Z) > CrossChooser.Byline) return new Vector3(lineX, pos.Y, goal.Z);
        return level.Evade > 0 ? RoundTheNearestRival(goal, level.Evade) : goal;
    }

    /// <summary>Shoot, cross, pass, clear or dribble on: one look, as the level reads the play.</summary>
    void LookForTheBestOption(Vector3 pos, Vector3 goal)
    {
        float attack = AttackSign;
        var rivals = players;
        if (shots.Decide(pos, goal, attack, rivals)) { ShootAtGoal(goal); return; }

        float depth = (goal.Z - pos.Z) * attack;
        if (CrossChooser.InCrossZone(pos, goal.Z))
        {
            var target = crosses.Choose(GameObject, goal.Z, oponents, rivals, out float open);
            if (target != null && (open > 2f || depth < CrossChooser.Byline)) { PassTo(target, cross: true); return; }
        }

        bool pressed = HomePlayerNearBall(level.PressureRange);
        var mate = passes.Choose(GameObject, pos, attack, oponents, rivals, out float score);
        if (mate != null && score > KeepScore(pos, attack, pressed)) { PassTo(mate, cross: false); return; }
        if (pressed && (pos.Z - goal.Z) * attack < -(2f * PitchLayout.HalfLength - ClearFromOwnGoal)) { Clear(); return; }
        // At the byline with nothing on: a pass to whoever is best rather than running the ball out.
        if (depth < 1f && mate != null) PassTo(mate, cross: false);
    }

    /// <summary>What keeping the ball is worth: the space in front of him, less pressure and the time he has had it.</summary>
    float KeepScore(Vector3 pos, float attack, bool pressed)
    {
        float space = 10f;
        for (int i = 0; i < players.Count; i++)
        {
            var go = players[i];
            if (go == null || go.IsDestroyed) continue;
            var d = go.Transform.Position - pos; d.Y = 0;
            float ahead = d.Z * attack, len = d.Length();
            if (ahead > 0 && ahead > MathF.Abs(d.X) * 0.7f && len < space) space = len;
        }
        // Near goal a run at it is worth more than a pass back out.
        float toGoal = goalPosition != null ? Vector3.Distance(pos, goalPosition.Position) : float.MaxValue;
        float nearGoal = toGoal < ShotChooser.LongRange ? (1f - toGoal / ShotChooser.LongRange) * NearGoalKeep : 0f;
        return space * 0.6f + nearGoal - (pressed ? UnderPressure : 0f) - onTheBall * level.Impatience;
    }

    /// <summary>+1 when his side attacks up the pitch's z axis, -1 down it.</summary>
    float AttackSign => goalPosition != null ? (goalPosition.Position.Z >= 0 ? 1f : -1f) : (IsHome ? 1f : -1f);

    void PassTo(GameObject receiver, bool cross)
    {
        plannedReceiver = receiver;
        plannedCross = cross;
        plannedClear = false;
        StartKick(ClipNames.pass, Player_State.PASSING, 2.0f);
    }

    void Clear()
    {
        plannedReceiver = null;
        plannedCross = false;
        plannedClear = true;
        StartKick(ClipNames.pass, Player_State.PASSING, 2.0f);
    }

    void ShootAtGoal(Vector3 goal)
    {
        var d = goal - Transform.Position; d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.LookAt(Transform.Position + d);
        StartKick(Vector3.Distance(Transform.Position, goal) > 14f ? ClipNames.shoot2 : ClipNames.shoot, Player_State.SHOOTING, 1.0f);
        OpenintPlayerGoalShot = true;
        temporallyUnselectable = true;
    }

    void StartKick(string clip, Player_State kick, float unselectable)
    {
        onTheBall = 0;
        nextLook = level.ReactionTime;
        SetState(kick);
        anim?.Play(clip);
        timeToBeSelectable = unselectable;
    }

    void Case_Stole_Ball(float dt)
    {
        if (Ball == null) return;
        var pos = Transform.Position;
        var r = new Vector3(MathF.Round(pos.X, MidpointRounding.ToEven), pos.Y, MathF.Round(pos.Z, MidpointRounding.ToEven));
        if (goalKeeperOponent != null)
        {
            var d = goalKeeperOponent.initial_Position - pos;
            dirGeneral = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        }
        else if (goalPosition != null)
        {
            // No away keeper: guard on the side of the goal this player defends, away from the one it attacks.
            var d = pos - goalPosition.Position; d.Y = 0;
            dirGeneral = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        }
        currentAcceleration += accelerationValue * dt;
        RestoreCapsule();

        var ballPos = Ball.Transform.Position;
        var owner = Ball.owner;
        bool homeCarrier = owner != null && owner.Tag == Tags.PlayerTeam1;
        var T = homeCarrier ? owner.Transform.Position + dirGeneral * 4.0f : ballPos;
        var lb = Transform.InverseTransformPoint(ballPos);
        bool charging = timeToWaitStole > periodTimeToWaitStole;
        if (charging) T = ballPos;
        float dist = Vector3.Distance(r, T);
        // The rounded position can say "there" up to 1.7 from the ball, where the tackle cannot reach it: a charge
        // at a carrier who stands still would then stop for good and the match with it.
        bool chargeShort = charging && owner != null && lb.Length() >= 1.0f;

        bool move = true;
        if (dist > 1.0f || chargeShort) StartSmoke();
        else
        {
            StopSmoke();
            timeToWaitStole += dt;
            if (homeCarrier)
            {
                currentAcceleration = 0;
                stamina += dt;
                anim?.Play(ClipNames.alert);
                Tween.LookTo(GameObject, owner.Transform.Position, 0.5f);
            }
            if (owner != null) move = false;
        }
        if (move)
        {
            TurnControlPlayer(T);
            SelectWalkOrPlay(currentAcceleration);
            Transform.Position += Transform.Forward * speedOfOponent * dt * stamina * Speed * currentAcceleration;
        }

        float reach = level.TackleReach;
        if (owner != null && owner != GameObject && homeCarrier
            && lb.Z > 0 && lb.Z < reach && lb.X > -2f && lb.X < 2f && lb.Length() < reach)
        {
            if (Rng.Range(0, level.TackleOneIn) == level.TackleOneIn - 1)
            {
                timeToWaitStole = 0;
                anim?.Play(ClipNames.tackle);
                PlayClip(skid);
                state = Player_State.TACKLE;
            }
        }
    }

    /// <summary>
    /// The way to goal, bent away from the nearest home player within range in front of the ball: the carrier runs
    /// round him instead of into him.
    /// </summary>
    Vector3 RoundTheNearestRival(Vector3 goal, float range)
    {
        var pos = Transform.Position;
        GameObject rival = null;
        float best = range;
        for (int i = 0; i < players.Count; i++)
        {
            var go = players[i];
            if (go == null || go.IsDestroyed) continue;
            var local = Transform.InverseTransformPoint(go.Transform.Position);
            if (local.Z < -0.5f) continue;
            float d = new Vector2(local.X, local.Z).Length();
            if (d < best) { best = d; rival = go; }
        }
        if (rival == null) return goal;
        var toGoal = goal - pos; toGoal.Y = 0;
        var away = pos - rival.Transform.Position; away.Y = 0;
        if (toGoal.LengthSquared() < 1e-6f || away.LengthSquared() < 1e-6f) return goal;
        var heading = Vector3.Normalize(toGoal) + Vector3.Normalize(away) * (1.5f * (1f - best / range) + 0.5f);
        return pos + heading * 5f;
    }

    bool HomePlayerNearBall(float range)
    {
        if (Ball == null) return false;
        var b = Ball.Transform.Position;
        for (int i = 0; i < players.Count; i++)
        {
            var go = players[i];
            if (go == null || go.IsDestroyed) continue;
            var d = go.Transform.Position - b;
            if (d.X * d.X + d.Z * d.Z < range * range) return true;
        }
        return false;
    }

    public void shotFalse() { ballpass = false; ballshoot = false; }

    void PlayClip(AudioClip clip)
    {
        if (clip == null) return;
        if (source == null) source = GetComponent<AudioSource>();
        source?.PlayOneShot(clip);
    }

    // ---- the kicks, fired by the clips ----

    public void _eventPass()
    {
        if (IsRemoteCopy() || Ball == null || !OwnsBall) return;
        PlayClip(pass_sound);
        Ball.owner = null;

        var pos = Transform.Position;
        var fwd = Transform.Forward;
        bool cross = plannedCross, clear = plannedClear;
        var receiver = plannedReceiver != null && !plannedReceiver.IsDestroyed ? plannedReceiver : ReceiverInFront(IsHome ? players : oponents);
        plannedReceiver = null; plannedCross = plannedClear = false;
        if (clear) { ClearUpfield(); return; }

        if (receiver == null)
        {
            Ball.Launch(new Vector3(fwd.X, 0.3f, fwd.Z) * 10f);
            Ball.isPassing = false;
            Ball.passingDest = null;
            return;
        }
        Transform.LookAt(receiver.Transform.Position);
        var rp = receiver.GetComponent<Player>();
        if (rp != null) rp.state = Player_State.WAITING_FOR_PASS;
        // The user's stick follows his own passes only; the computer's receiver is driven by his own state.
        if (IsHome) Ball.inputPlayer = receiver;
        var toReceiver = receiver.Transform.Position - Ball.Transform.Position;
        float dist = toReceiver.Length();
        var dir = dist > 0 ? toReceiver / dist : Vector3.Zero;
        // The computer's pass leaves its line by as much as the level allows.
        if (IsAway && level.PassError > 0) dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(-level.PassError, level.PassError) * EulerMath.Deg2Rad));
        float F = Math.Clamp(dist * 2.5f, 10f, 20f);
        // A cross is lofted over the heads between the wing and the area.
        float lift = cross ? F * 0.45f : F * 0.25f;
        Ball.Launch(new Vector3(dir.X * F / 1.5f, lift, dir.Z * F / 1.5f));
        Ball.isPassing = true;
        Ball.passingDest = receiver.Transform;
    }

    /// <summary>The team-mate in front most in line with his facing: whom the user's pass (and a kick-off) finds.</summary>
    GameObject ReceiverInFront(List<GameObject> team)
    {
        GameObject receiver = null;
        float best = 1000f;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        for (int i = 0; i < team.Count; i++)
        {
            var go = team[i];
            if (go == null || go == GameObject || go.IsDestroyed) continue;
            float z = Transform.InverseTransformPoint(go.Transform.Position).Z;
            float angle = Angle(fwd, go.Transform.Position - pos);
            if (z > 0 && angle < best) { best = angle; receiver = go; }
        }
        return receiver;
    }

    /// <summary>A defender's clearance: high and long up the pitch toward the nearer touch line, into touch if need be.</summary>
    void ClearUpfield()
    {
        float side = Transform.Position.X > PitchLayout.CenterX ? 1f : -1f;
        var dir = Vector3.Normalize(new Vector3(side, 0, AttackSign));
        Transform.LookAt(Transform.Position + dir);
        Ball.Launch(new Vector3(dir.X * 16f, 9f, dir.Z * 16f));
        Ball.isPassing = false;
        Ball.passingDest = null;
    }

    public void _eventShoot()
    {
        if (Ball == null) return;
        if (!OwnsBall) { barPosition = 0; return; }
        PlayClip(pass_sound);
        Ball.owner = null;
        float F = IsHome ? Math.Clamp(barPosition / 3f, 10f, 25f) : Rng.Range(10f, 25f);
        float U = Rng.Range(4f, F * 0.5f);
        float aim = IsHome ? 0f : level.ShotAim;
        if (aim > 0f) AimInsideThePost(aim);
        Transform.Rotate(0, Rng.Range(-5f, 5f) * (1f - aim), 0);
        var fwd = Transform.Forward;
        Ball.Launch(new Vector3(fwd.X * F, U, fwd.Z * F));
        Ball.shotInFlight = GameObject;
        if (IsHome) barPosition = 0;
    }

    /// <summary>The computer's better shot: toward the side of the goal away from the keeper, inside the post.</summary>
    void AimInsideThePost(float aim)
    {
        if (goalPosition == null) return;
        var g = goalPosition;
        float side = 1f;
        var keeper = FindWithTag(IsAway ? Tags.GoalKeeper : Tags.GoalKeeper_Opponent);
        if (keeper != null) side = g.InverseTransformPoint(keeper.Transform.Position).X > 0 ? -1f : 1f;
        var target = g.Position + g.Right * (side * aim * (PitchLayout.GoalWidth * 0.5f - 0.7f));
        var d = target - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.LookAt(Transform.Position + d);
    }

    public void _eventTackle()
    {
        if (Ball == null || !OwnsBall) return;
        Ball.owner = null;
        Ball.Body?.AddForce(Transform.Forward * 25f + new Vector3(0, 20f, 0), ForceMode.Impulse);
    }

    void DrawPowerBar(Camera cam, int screenHeight)
    {
        if (!(Ball.timeShootButtonPressed > 0) || !OwnsBall || Ball.inputPlayer != GameObject) return;
        if (!(Ball.pressiPhoneShootButton || Input.GetKey(Key.X) || Input.GetButton("Fire2"))) return;
        if (cam != null && headTransform != null && barTexture != null
            && WorldToScreen(cam, headTransform.Position + new Vector3(0, 0.8f, 0), out var s))
            Gui.DrawTexture(new Rect(s.X - 30, screenHeight - s.Y, barPosition, 10), barTexture);
        else if (cam != null && headTransform != null && WorldToScreen(cam, headTransform.Position + new Vector3(0, 0.8f, 0), out var s2))
            Gui.DrawRect(new Rect(s2.X - 30, screenHeight - s2.Y, barPosition, 10), Color.Yellow);
        barPosition = (int)(Ball.timeShootButtonPressed * 128f);
        if (barPosition >= 63) barPosition = 63;
    }
}
