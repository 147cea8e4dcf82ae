using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

// What a field player does with the ball: the user's control, the kick-off, the computer's carrier and presser,
// and the kicks that the pass, shot and tackle clips fire.
public partial class Player
{
    /// <summary>The kinds of kick the pass clip can fire.</summary>
    public enum Kick { Pass, ThroughBall, Lob, Chip }
    /// <summary>The kick the running pass clip will fire, and which way the user aimed it.</summary>
    public Kick pendingKick;
    Vector3 kickAim;
    /// <summary>Where a through ball sent him: with no stick he runs there to meet it, until this runs out.</summary>
    public Vector3 runOnto;
    public float runOntoTime;

    /// <summary>Near a loose ball the user's player turns on the spot rather than round it.</summary>
    public const float QuickTurnRange = 3f, QuickTurnRate = 720f;
    /// <summary>A free ball slower than this, within reach, is his to go for; one this near with no stick too, m.</summary>
    public const float TakeableSpeed = 2f, TakeReach = 1.5f;
    /// <summary>
    /// How far beyond his body a slow ball in front of him is controlled rather than knocked on by his run, m: the
    /// capsule would bounce it away at his speed and he would chase it round and round.
    /// </summary>
    public const float ControlMargin = 0.1f;

    public void Case_Controlling()
    {
        if (Ball == null) return;
        var controls = Ball.ControlsOf(GameObject);
        if (controls == null) { state = Player_State.MOVE_AUTOMATIC; return; }
        float dt = Time.DeltaTime;
        float h = controls.Horizontal, v = controls.Vertical;
        var view = coreGame != null ? coreGame.Transform : null;
        // The stick's right and up as the camera sees them, on the ground: a camera looking down would otherwise
        // shorten the forward part and bend every diagonal toward the sides.
        var right = view != null ? Flat(view.Right) : Vector3.UnitX;
        var forward = view != null ? Flat(view.Forward) : Vector3.UnitZ;
        if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right);
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        var pos = Transform.Position;
        var stickWorld = right * h + forward * v;
        bool steered = h != 0 || v != 0;
        bool looseNear = LooseBallNear(out var ballAt, out float ballDistance);
        if (runOntoTime > 0) runOntoTime -= dt;
        if (OwnsBall || Ball.passingDest != Transform) runOntoTime = 0;
        // Running onto a through ball: for the point of its way he can reach first, as it slows.
        if (runOntoTime > 0) runOnto = WhereToMeet(Ball.Transform.Position, Ball.Body != null ? Ball.Body.Velocity : Vector3.Zero, pos);

        // A loose ball beside him is met, not circled: the stick toward it (or no stick at all) takes him onto it.
        bool goForBall = looseNear && (steered ? Angle(stickWorld, ballAt - pos) < 60f : ballDistance < TakeReach);
        Vector3 target;
        float push;
        if (goForBall) { target = ballAt; push = 1f; }
        else if (steered) { target = pos + stickWorld; push = MathF.Sqrt(h * h + v * v); }
        else if (runOntoTime > 0) { target = runOnto; push = 1f; }
        else { target = pos; push = 0f; }
        target.Y = pos.Y;

        if (push == 0f)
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
            currentAcceleration += push * accelerationValue * dt;
            sprinting = controls.Held(ControlAction.Sprint) && CanSprint;
            float along = 1f;
            if (looseNear && ballDistance < QuickTurnRange) along = TurnQuickly(target, dt);
            else TurnControlPlayer(target);
            SelectWalkOrPlay(currentAcceleration);
            Transform.Position += Transform.Forward * 6.0f * dt * Pace * currentAcceleration * (OwnsBall ? Speed * 0.7f : Speed)
                * (sprinting ? SprintFactor : 1f) * along;
        }

        if (goForBall && !temporallyUnselectable) ControlIfTouching();

        if (OwnsBall && (controls.Pressed(ControlAction.ThroughBall) || controls.Pressed(ControlAction.Lob)))
        {
            bool through = controls.Pressed(ControlAction.ThroughBall);
            // Lob with shoot held: a chipped shot, which takes the place of the shot the shoot key was charging.
            var kick = through ? Kick.ThroughBall : controls.ShootHeld ? Kick.Chip : Kick.Lob;
            if (kick == Kick.Chip) { Ball.playerPressing = null; controls.ShootReleased = false; barPosition = 0; }
            BeginKick(kick, steered ? stickWorld : Transform.Forward);
            return;
        }
        if (controls.PassHeld && OwnsBall)
        {
            BeginKick(Kick.Pass, Transform.Forward);
            controls.TouchPassTapped = false;
        }
        if (controls.ShootReleased && OwnsBall && Ball.playerPressing == GameObject)
        {
            anim?.Play(barPosition < 33 ? ClipNames.shoot : ClipNames.shoot2);
            ballshoot = true;
            state = Player_State.SHOOTING;
            timeToBeSelectable = 2.0f;
            Invoke(nameof(shotFalse), 1.0f);
            controls.ShootReleased = false;
        }
        if (controls.PassHeld && Ball.owner != GameObject)
        {
            PlayClip(skid);
            anim?.Play(ClipNames.tackle);
            state = Player_State.TACKLE;
            TackleReachedBall = false;
            controls.TouchPassTapped = false;
        }
    }

    /// <summary>A slow free ball meeting him in front is his: taken at the touch, not bounced off his shins.</summary>
    void ControlIfTouching()
    {
        var local = Transform.InverseTransformPoint(Ball.Transform.Position);
        float reach = radiusCapsule + Ball.Radius + ControlMargin;
        if (local.Z <= 0 || new Vector2(local.X, local.Z).Length() > reach || MathF.Abs(local.X) > local.Z * 1.2f) return;
        Ball.ChangeOwnerOnline();
        coreGame?.BallTouched(GameObject);
        TakeBallIfLow(local);
    }

    /// <summary>The pass clip, which fires the kick at its moment (<see cref="_eventPass"/>).</summary>
    void BeginKick(Kick kick, Vector3 aim)
    {
        var controls = Ball.ControlsOf(GameObject);
        if (controls != null) controls.ShootHeldSeconds = 0;
        pendingKick = kick;
        kickAim = new Vector3(aim.X, 0, aim.Z);
        anim?.Play(ClipNames.pass);
        state = Player_State.PASSING;
        timeToBeSelectable = 2.0f;
        ballpass = true;
        Invoke(nameof(shotFalse), 1.0f);
    }

    /// <summary>The ball is free, slow and within a few metres; where it is and how far (on the ground).</summary>
    bool LooseBallNear(out Vector3 at, out float distance)
    {
        at = Ball.Transform.Position;
        var d = at - Transform.Position;
        distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (Ball.owner != null || Ball.isPassing && Ball.passingDest != Transform) return false;
        var body = Ball.Body;
        var bv = body != null ? body.Velocity : Vector3.Zero;
        return at.Y < 0.6f && new Vector2(bv.X, bv.Z).Length() < TakeableSpeed && distance < QuickTurnRange;
    }

    /// <summary>
    /// Turns at up to <see cref="QuickTurnRate"/> toward the target (half a turn in a quarter second); the share of
    /// his speed to keep while turning, so that he does not run a circle round the ball.
    /// </summary>
    float TurnQuickly(Vector3 target, float dt)
    {
        var to = target - Transform.Position; to.Y = 0;
        float angle = Angle(to, Transform.Forward);
        float side = Transform.InverseTransformPoint(target).X > 0 ? 1f : -1f;
        Transform.Rotate(0, side * MathF.Min(angle, QuickTurnRate * dt), 0);
        return Math.Clamp(SimMath.Cos(MathF.Min(angle, 90f) * EulerMath.Deg2Rad), 0.2f, 1f);
    }


    /// <summary>A moment for everyone to see the kick-off before the computer takes it.</summary>
    public const float ComputerKickOffWait = 0.8f;
    /// <summary>
    /// Seconds left before the computer may kick off; refilled each time a taker is appointed.
    /// </summary>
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
        // The kick-off is the taker's person's pass key, or the computer's after a moment.
        bool byPeople = Ball.HasPeople(IsHome);
        var controls = byPeople ? Ball.RestartControls(GameObject, IsHome) : null;
        bool tapped = controls != null && controls.PassHeld;
        if (!byPeople) { kickOffWait -= Time.DeltaTime; if (kickOffWait > 0) return; }
        else if (!tapped) return;
        anim?.Play(ClipNames.pass);
        timeToBeSelectable = 2.0f;
        state = Player_State.PASSING;
        coreGame?.SetState(InGameState.PLAYING);
        coreGame?.RestartPlayedBy(GameObject);
        // The tap is used up here; left set it would make the next active player pass or tackle at once.
        if (tapped) controls.TouchPassTapped = false;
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
        Transform.Position += Transform.Forward * speedOfOponentAttack * dt * Pace * Speed * currentAcceleration;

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
            Transform.Position += Transform.Forward * speedOfOponent * dt * Pace * Speed * currentAcceleration;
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
                TackleReachedBall = false;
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
            // Rivals more than half a unit behind are already passed and no longer bend the run.
            if (local.Z < -0.5f) continue;
            float d = new Vector2(local.X, local.Z).Length();
            if (d < best) { best = d; rival = go; }
        }
        if (rival == null) return goal;
        var toGoal = goal - pos; toGoal.Y = 0;
        var away = pos - rival.Transform.Position; away.Y = 0;
        if (toGoal.LengthSquared() < 1e-6f || away.LengthSquared() < 1e-6f) return goal;
        // The push away grows as the rival nears: 0.5 at the edge of the range, 2 at contact. With
        // range 4 and a rival at 2 it is 1.25, already stronger than the pull to goal.
        var heading = Vector3.Normalize(toGoal) + Vector3.Normalize(away) * (1.5f * (1f - best / range) + 0.5f);
        return pos + heading * 5f;
    }

    /// <summary>
    /// Compares squared ground distances, so the ball's height does not matter.
    /// </summary>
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

    /// <summary>
    /// Run by name through Invoke one second after a user's pass or shot, so renaming needs care.
    /// </summary>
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
        var kick = pendingKick;
        pendingKick = Kick.Pass;
        if (kick != Kick.Pass) { AimedKick(kick); return; }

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
        Ball.HandOver(GameObject, receiver);
        var toReceiver = receiver.Transform.Position - Ball.Transform.Position;
        float dist = toReceiver.Length();
        var dir = dist > 0 ? toReceiver / dist : Vector3.Zero;
        // The computer's pass leaves its line by as much as the level allows.
        if (IsAway && level.PassError > 0)
        {
            SimMath.SinCos(Rng.Range(-level.PassError, level.PassError) * EulerMath.Deg2Rad, out double sin, out double cos);
            float sn = (float)sin, cs = (float)cos;
            dir = new Vector3(dir.X * cs + dir.Z * sn, dir.Y, dir.Z * cs - dir.X * sn);
        }
        float F = Math.Clamp(dist * 2.5f, 10f, 20f);
        // A cross is lofted over the heads between the wing and the area.
        float lift = cross ? F * 0.45f : F * 0.25f;
        Ball.Launch(new Vector3(dir.X * F / 1.5f, lift, dir.Z * F / 1.5f));
        Ball.isPassing = true;
        Ball.passingDest = receiver.Transform;
    }

    /// <summary>
    /// A through ball's mean speed to its meeting point and the mean speed of a receiver setting off onto it, m/s; the
    /// turf takes about this much a second off a rolling ball's speed, m/s².
    /// </summary>
    public const float ThroughBallSpeed = 11f, RunnerSpeed = 4.5f, RollDeceleration = 6.5f;
    /// <summary>Top speed a receiver is reckoned to reach on his run, m/s.</summary>
    const float RunnerTopSpeed = 5.5f;
    /// <summary>A chipped shot comes down through the goal mouth at about this height, m.</summary>
    public const float ChipHeightAtGoal = 1.7f;
    const float Gravity = 9.81f;

    /// <summary>The user's through ball, lob or chip, the way he aimed it.</summary>
    void AimedKick(Kick kick)
    {
        var b = Ball.Transform.Position;
        var aim = kickAim.LengthSquared() > 1e-6f ? Vector3.Normalize(kickAim) : Flat(Transform.Forward);
        if (kick == Kick.Chip) { ChipShot(b, aim); return; }
        var receiver = MateToward(aim);
        if (receiver == null)
        {
            // Nobody that way: the ball goes into the space all the same.
            var into = b + aim * (kick == Kick.Lob ? 20f : 15f);
            if (kick == Kick.Lob) Ball.Launch(LobVelocity(b, into)); else Ball.Launch(aim * ThroughBallSpeed + new Vector3(0, 0.5f, 0));
            Ball.isPassing = false; Ball.passingDest = null;
            return;
        }
        var rp = receiver.GetComponent<Player>();
        var r = receiver.Transform.Position;
        if (kick == Kick.ThroughBall)
        {
            var spot = MeetingPoint(b, r, RunDirection(r, aim), out float flight);
            var dir = Flat(spot - b);
            float dist = dir.Length();
            dir = dist > 1e-4f ? dir / dist : aim;
            // Weighted to arrive with the runner, slowing as it rolls: d = v t - a t² / 2.
            float speed = Math.Clamp(dist / flight + RollDeceleration * flight * 0.5f, 6f, 22f);
            Transform.LookAt(new Vector3(spot.X, Transform.Position.Y, spot.Z));
            Ball.Launch(dir * speed + new Vector3(0, 0.5f, 0));
            if (rp != null) { rp.runOnto = spot; rp.runOntoTime = flight + 1f; rp.state = Player_State.MOVE_AUTOMATIC; }
        }
        else
        {
            var landing = r + Flat(receiver.Transform.Forward) * 1f;
            Transform.LookAt(new Vector3(landing.X, Transform.Position.Y, landing.Z));
            Ball.Launch(LobVelocity(b, landing));
            if (rp != null) rp.state = Player_State.WAITING_FOR_PASS;
        }
        Ball.HandOver(GameObject, receiver);
        // His to take, but not pulled to him: a lob flies and a through ball runs on its own.
        Ball.isPassing = false;
        Ball.passingDest = receiver.Transform;
    }

    /// <summary>The way the receiver of a through ball runs: toward the goal he attacks, bent the way it was played.</summary>
    Vector3 RunDirection(Vector3 receiver, Vector3 aim)
    {
        var toGoal = goalPosition != null ? Flat(goalPosition.Position - receiver) : aim;
        if (toGoal.LengthSquared() > 1e-6f) toGoal = Vector3.Normalize(toGoal);
        var run = toGoal + aim * 0.6f;
        return run.LengthSquared() > 1e-6f ? Vector3.Normalize(run) : aim;
    }

    /// <summary>
    /// Where a ball rolled at <see cref="ThroughBallSpeed"/> from <paramref name="from"/> meets a runner starting at
    /// <paramref name="runner"/> along <paramref name="run"/>, and how long that takes; kept on the pitch.
    /// </summary>
    public static Vector3 MeetingPoint(Vector3 from, Vector3 runner, Vector3 run, out float time)
    {
        // |runner + run * vr * t - from| = vb * t, solved for the first t > 0.
        var d = Flat(runner - from);
        float vr = RunnerSpeed, vb = ThroughBallSpeed;
        float a = vr * vr - vb * vb, bq = 2f * vr * Vector3.Dot(d, run), c = d.LengthSquared();
        float disc = bq * bq - 4f * a * c;
        time = disc >= 0 ? (-bq - MathF.Sqrt(disc)) / (2f * a) : d.Length() / vb;
        time = Math.Clamp(time, 0.4f, 3f);
        var spot = runner + run * (vr * time);
        spot.X = Math.Clamp(spot.X, PitchLayout.FarTouchX + 1f, PitchLayout.NearTouchX - 1f);
        spot.Z = Math.Clamp(spot.Z, -PitchLayout.HalfLength + 1f, PitchLayout.HalfLength - 1f);
        spot.Y = from.Y;
        return spot;
    }

    /// <summary>
    /// The first point of a rolling ball's way that a runner at <paramref name="runner"/> can reach in time, the ball
    /// slowing at <see cref="RollDeceleration"/> until it stops.
    /// </summary>
    public static Vector3 WhereToMeet(Vector3 ball, Vector3 velocity, Vector3 runner)
    {
        var v = Flat(velocity);
        float speed = v.Length();
        if (speed < 0.05f) return ball;
        var dir = v / speed;
        float stop = speed / RollDeceleration;
        for (float t = 0; t <= 3f; t += 0.05f)
        {
            float tt = MathF.Min(t, stop);
            var q = ball + dir * (speed * tt - 0.5f * RollDeceleration * tt * tt);
            if (Flat(q - runner).Length() <= RunnerTopSpeed * t) return q;
        }
        return ball + dir * (speed * stop * 0.5f);
    }

    /// <summary>A lofted ball from one spot to land on another: longer passes fly higher and longer.</summary>
    public static Vector3 LobVelocity(Vector3 from, Vector3 to)
    {
        var d = Flat(to - from);
        float dist = d.Length();
        float t = Math.Clamp(0.6f + dist / 25f, 0.8f, 2f);
        var horizontal = dist > 1e-4f ? d / dist * (dist / t * 1.05f) : Vector3.Zero;
        return horizontal + new Vector3(0, Gravity * t * 0.5f, 0);
    }

    /// <summary>The chip: up over the keeper and down under the bar, on the line he faces.</summary>
    void ChipShot(Vector3 b, Vector3 aim)
    {
        float dist = goalPosition != null ? Flat(goalPosition.Position - b).Length() : 16f;
        float t = Math.Clamp(dist / 13f, 0.8f, 1.7f);
        float up = (ChipHeightAtGoal - b.Y + 0.5f * Gravity * t * t) / t;
        Ball.Launch(aim * (dist / t * 1.05f) + new Vector3(0, up, 0));
        Ball.isPassing = false; Ball.passingDest = null;
        Ball.shotInFlight = GameObject;
        ballshoot = true;
    }

    /// <summary>How far an aimed ball is played at most, m; and how much a metre further counts against a team-mate, in degrees.</summary>
    public const float AimedReach = 40f, DegreesPerMetre = 0.8f;

    /// <summary>
    /// The team-mate the user aimed at: within 60 degrees of <paramref name="aim"/> and <see cref="AimedReach"/>,
    /// most nearly that way, a nearer one before one far beyond him on the same line.
    /// </summary>
    GameObject MateToward(Vector3 aim)
    {
        var team = IsHome ? players : oponents;
        GameObject best = null;
        float bestScore = float.MaxValue;
        var pos = Transform.Position;
        for (int i = 0; i < team.Count; i++)
        {
            var go = team[i];
            if (go == null || go == GameObject || go.IsDestroyed) continue;
            var to = Flat(go.Transform.Position - pos);
            float d2 = to.LengthSquared();
            if (d2 < 4f || d2 > AimedReach * AimedReach) continue;
            float angle = Angle(aim, to);
            if (angle >= 60f) continue;
            float score = angle + MathF.Sqrt(d2) * DegreesPerMetre;
            if (score < bestScore) { bestScore = score; best = go; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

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
        // A side with people shoots with the power bar and the aim they gave; the computer's with its level's.
        bool byHand = SidePlayedByPeople;
        float F = byHand ? Math.Clamp(barPosition / 3f, 10f, 25f) : Rng.Range(10f, 25f);
        float U = Rng.Range(4f, F * 0.5f);
        float aim = byHand ? 0f : level.ShotAim;
        if (aim > 0f) AimInsideThePost(aim);
        Transform.Rotate(0, Rng.Range(-5f, 5f) * (1f - aim), 0);
        var fwd = Transform.Forward;
        Ball.Launch(new Vector3(fwd.X * F, U, fwd.Z * F));
        Ball.shotInFlight = GameObject;
        if (byHand) barPosition = 0;
    }

    /// <summary>The computer's better shot: toward the side of the goal away from the keeper, inside the post.</summary>
    void AimInsideThePost(float aim)
    {
        if (goalPosition == null) return;
        var g = goalPosition;
        float side = 1f;
        var keeper = FindWithTag(IsAway ? Tags.GoalKeeper : Tags.GoalKeeper_Opponent);
        if (keeper != null) side = g.InverseTransformPoint(keeper.Transform.Position).X > 0 ? -1f : 1f;
        // Full aim lands 0.7 inside the post, and smaller values move the target proportionally
        // toward the centre.
        var target = g.Position + g.Right * (side * aim * (PitchLayout.GoalWidth * 0.5f - 0.7f));
        var d = target - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.LookAt(Transform.Position + d);
    }

    /// <summary>
    /// Knocks the ball loose, forward and up, but only when the tackler owns it at that moment.
    /// </summary>
    public void _eventTackle()
    {
        if (Ball == null || !OwnsBall) return;
        Ball.owner = null;
        Ball.Body?.AddForce(Transform.Forward * 25f + new Vector3(0, 20f, 0), ForceMode.Impulse);
    }

    void DrawPowerBar(Camera cam, int screenHeight)
    {
        var controls = Ball.ControlsOf(GameObject);
        if (controls == null || !(controls.ShootHeldSeconds > 0) || !OwnsBall) return;
        if (!(controls.TouchShootHeld || controls.Held(ControlAction.Shoot))) return;
        // The power under the stamina bar, both under the badge.
        if (cam != null && headTransform != null && WorldToScreen(cam, BadgePoint, out var s))
        {
            var r = new Rect(s.X - 32, screenHeight - s.Y + BarGap + 7, barPosition, 8);
            if (barTexture != null) Gui.DrawTexture(r, barTexture); else Gui.DrawRect(r, Color.Yellow);
        }
        barPosition = (int)(controls.ShootHeldSeconds * 128f);
        if (barPosition >= 63) barPosition = 63;
    }
}
