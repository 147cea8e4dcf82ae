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

    public void Case_Oponent_Attack()
    {
        float dt = Time.DeltaTime;
        StartSmoke();
        currentAcceleration += accelerationValue * dt;
        SelectWalkOrPlay(currentAcceleration);
        if (goalPosition == null) return;
        TurnControlPlayer(level.Evade > 0 ? RoundTheNearestRival(goalPosition.Position, level.Evade) : goalPosition.Position);
        Transform.Position += Transform.Forward * speedOfOponentAttack * dt * stamina * Speed * currentAcceleration;

        timeToPass -= dt;
        if (level.PressurePass > 0 && HomePlayerNearBall(level.PressurePass)) timeToPass = -1f;
        if (timeToPass < 0)
        {
            bool someone = SomeoneInFront(oponents);
            timeToPass = Rng.Range(level.PassLookMin, level.PassLookMax);
            if (someone)
            {
                state = Player_State.PASSING;
                anim?.Play(ClipNames.pass);
                timeToBeSelectable = 2.0f;
            }
        }

        var pos = Transform.Position;
        var goal = goalPosition.Position;
        float dist = Vector3.Distance(pos, goal);
        float gz = ToLocal(goal).Z;
        float angle = Angle(goal - pos, Transform.Forward);
        float pz = goalPosition.InverseTransformPoint(pos).Z;

        if (pz < 1.0f)
        {
            timeToPass = Rng.Range(1f, 3f);
            anim?.Play(ClipNames.pass);
            timeToBeSelectable = 1.0f;
            SetState(Player_State.PASSING);
        }
        if (angle < 20f && gz > 0 && dist < randomDistanceToShoot && pz > 4.0f)
        {
            SetRandomDistanceToShoot();
            state = Player_State.SHOOTING;
            anim?.Play(randomDistanceToShoot > 8f ? ClipNames.shoot2 : ClipNames.shoot);
            OpenintPlayerGoalShot = true;
            timeToBeSelectable = 1.0f;
            temporallyUnselectable = true;
        }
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

    /// <summary>True if any object of the list stands in front of this player (local z above 0).</summary>
    public bool SomeoneInFront(List<GameObject> list)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            if (Transform.InverseTransformPoint(go.Transform.Position).Z > 0) return true;
        }
        return false;
    }

    public void SetRandomDistanceToShoot() => randomDistanceToShoot = Rng.Range(7f, 10f);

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

        var team = IsHome ? players : oponents;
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
        float F = Math.Clamp(dist * 2.5f, 10f, 20f);
        Ball.Launch(new Vector3(dir.X * F / 1.5f, F * 0.25f, dir.Z * F / 1.5f));
        Ball.isPassing = true;
        Ball.passingDest = receiver.Transform;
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
