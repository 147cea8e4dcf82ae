using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Hud;
using Football.Platform;

namespace Football.Hosting;

/// <summary>The bots the command line names after <c>--bot</c>.</summary>
public static class BotKinds
{
    /// <summary>A person at a keyboard: eight directions, a look every 0.3-0.5 s, only the game's keys.</summary>
    public const string Keyboard = "keyboard";
}

/// <summary>
/// Plays the home side the way a person does: it looks at the screen's facts (the selection marker, the ball,
/// the players and which way they face, the goals, the camera's heading) and answers with the stick, the pass key
/// and the shoot key.
/// </summary>
public sealed class BotDriver
{
    // What a person learns of the game by playing it: how fast the players run, how the ball sits at a dribbler's
    // feet, how the power bar fills.
    const float RunSpeed = 5.0f;          // a home player running without the ball, m/s
    const float FeetAhead = 0.8f;         // a dribbled ball lies this far in front of the carrier
    const float BarPerSecond = 128f;
    const float Frame = 1f / 60f;

    readonly GameRandom rng;
    readonly List<GameObject> opponents = new(16);
    readonly List<GameObject> mates = new(16);
    Scene cachedScene;
    GameObject ball, marker, awayKeeper, homeKeeper;
    Transform cam;

    Vector3 lastBall, ballVel;
    bool hasLastBall;

    // The shot under way: aim, then hold the shoot key for the chosen power, then let go.
    int shotPhase, shotFrames, shotHold, shotHeld;
    Vector3 shotAim;
    // The pass under way: turn toward the chosen team-mate, then tap pass.
    GameObject passTarget;
    int passFrames, passCooldown, zHeld, tackleCooldown, kickOffWait;
    CoreGame core;
    Vector3 lastHeading;

    public BotDriver(int seed, bool keyboard = false) : this(seed, keyboard, InputSeat.Solo, away: false) { }

    /// <summary>A bot at one seat of a shared machine, for either side.</summary>
    public BotDriver(int seed, bool keyboard, InputSeat seat, bool away)
    {
        rng = new GameRandom(seed * 7919 + 17);
        Keyboard = keyboard;
        Seat = seat;
        Away = away;
        // The away side attacks -z: its bot sees the pitch turned round, as the online guest does.
        if (away) Mirrored = true;
    }

    /// <summary>The seat whose keys it presses: alone, the whole keyboard's default keys and the first pad.</summary>
    public readonly InputSeat Seat;
    /// <summary>It plays for the away side.</summary>
    public readonly bool Away;
    // The default table, as the key card shows it: the keys a person learns.
    static readonly ControlMap Keys = ControlMap.Defaults();
    Vector2 lastStick;

    readonly bool[] holding = new bool[DeviceBindings.Actions.Length];

    /// <summary>Holds or lets go of the seat's key for an action.</summary>
    void Hold(InputState input, ControlAction action, bool down)
    {
        holding[(int)action] = down;
        if (Seat.Device == InputDevice.Pad) input.SetPadKey(Seat.Pad, Keys.Pad[action], down);
        else input.SetKey(Seat.Bindings(Keys)[action], down);
    }

    /// <summary>The seat's steering: the pad's stick, or the keys of one of eight directions.</summary>
    void SetStick(InputState input, Vector2 stick)
    {
        lastStick = stick;
        switch (Seat.Device)
        {
            case InputDevice.Pad: input.SetPadStick(Seat.Pad, Keyboard ? Snapped(stick) : stick); break;
            case InputDevice.KeyboardLeft: SetKeys(input, Snapped(stick), Key.A, Key.D, Key.W, Key.S); break;
            case InputDevice.KeyboardRight: SetKeys(input, Snapped(stick), Key.Left, Key.Right, Key.Up, Key.Down); break;
            default:
                if (Keyboard) SetKeys(input, Snapped(stick), Key.Left, Key.Right, Key.Up, Key.Down);
                else input.GamepadStick = stick;
                break;
        }
    }

    /// <summary>
    /// Plays as a person at a keyboard does: the arrows give eight directions only, and a new decision comes no
    /// sooner than 0.2 s after the last plus a reaction of 0.1-0.3 s. Between decisions only what the hands already
    /// do goes on: a tap ends, a held shot key is let go when its time is up.
    /// </summary>
    public readonly bool Keyboard;
    public const float KeyboardDecision = 0.2f, KeyboardReactionMin = 0.1f, KeyboardReactionMax = 0.3f;
    int nextLook;
    const float ShootRange = 17f; // farthest shot from goal, m
    const float ShootNear = 13f;  // inside this a shot is taken even when pressed, m
    const float PassPress = 3f;   // a presser this close makes him pass, m
    const float MateScore = 3f;    // how much better placed a team-mate must be for an unpressed pass
    const float TackleP = 0f;     // chance per frame of a slide from behind (slides lose the ball more often than they win it)
    const float WideK = 0.75f;    // the shooting angle: at most this much wide per metre out
    const float ShotPress = 3.5f; // between near and far range, shoot only if nobody is closer than this, m
    const float PostIn = 2.4f;    // aim this far from the centre of the goal, m
    const float BarMargin = 2.0f; // the highest lift must cross the goal line below this height (the bar is at 2.44), m
    const float CutInZ = 8f;      // beyond this z, a wide carrier cuts in
    const float CutInWide = 7f;   // wide meaning this far from the middle, m
    const float GoalPull = 2f;    // weight of going toward goal in the run with the ball
    const float Danger = 0.6f;    // weight of opponents near the ball's way
    const float StartAngle = 12f; // the bar starts when the facing is this near the aim, degrees
    const float ExtraHold = 6f;   // frames more of holding rather than shooting off the aim
    const int RestartLook = 45;   // frames a restart of ours is looked at before the tap

    public int Shots { get; private set; }
    public int Passes { get; private set; }

    /// <summary>
    /// A person looks and re-plans a few times a second, not every frame: between looks the stick stays where it
    /// was. A shot or pass already begun is carried out frame by frame, as a practised hand does.
    /// </summary>
    public int ReactionFrames = 8;
    int frame, framesSinceLook;
    Vector2 heldStick;

    /// <summary>Sets this frame's keys and stick; call before each frame.</summary>
    public void Drive(Engine engine)
    {
        if (Keyboard) { DriveKeys(engine); return; }
        frame++;
        framesSinceLook++;
        bool look = ReactionFrames <= 1 || frame % ReactionFrames == 0 || shotPhase > 0 || passTarget != null
            || engine.Scene != cachedScene;
        if (!look)
        {
            var held = engine.Input;
            if (zHeld > 0) { zHeld--; Hold(held, ControlAction.Pass, zHeld > 0); } else Hold(held, ControlAction.Pass, false);
            SetStick(held, heldStick);
            return;
        }
        Look(engine);
        heldStick = lastStick;
    }

    void DriveKeys(Engine engine)
    {
        frame++;
        framesSinceLook++;
        var input = engine.Input;
        if (frame < nextLook && engine.Scene == cachedScene)
        {
            // The hands stay where they were: a window reads every key afresh each frame, so say them again.
            SetStick(input, lastStick);
            foreach (var a in DeviceBindings.Actions) Hold(input, a, holding[(int)a]);
            if (zHeld > 0) { zHeld--; Hold(input, ControlAction.Pass, zHeld > 0); } else Hold(input, ControlAction.Pass, false);
            if (switchTapped) { Hold(input, ControlAction.Switch, false); switchTapped = false; }
            if (shotPhase == 2 && ++shotHeld > shotHold) { Hold(input, ControlAction.Shoot, false); shotPhase = 3; }
            return;
        }
        Look(engine);
        float wait = KeyboardDecision + rng.Range(KeyboardReactionMin, KeyboardReactionMax);
        nextLook = frame + Math.Max(1, (int)MathF.Round(wait / Frame));
    }

    void Look(Engine engine)
    {
        var input = engine.Input;
        var scene = engine.Scene;
        // Online the players and the ball arrive after the scene: look again until they are there.
        if (scene != cachedScene || ball == null || ball.IsDestroyed || (mates.Count > 0 && mates[0].IsDestroyed)) Find(scene);
        SetStick(input, Vector2.Zero);
        // A replay is watched, not played: keys would skip it, and the poses on show are not the match's.
        if (replay != null && replay.Playing) { ReleaseAll(input); return; }
        // Pass is a tap: one frame down, then up, so the next active player does not tackle with it.
        if (zHeld > 0) { zHeld--; Hold(input, ControlAction.Pass, zHeld > 0); } else Hold(input, ControlAction.Pass, false);
        if (ball == null || marker == null || cam == null) { Hold(input, ControlAction.Shoot, false); return; }

        Vector3 b = At(ball);
        // The ball's speed over the time since the last look.
        int since = Math.Max(1, framesSinceLook);
        framesSinceLook = 0;
        float dt = since * (engine.Clock.UnscaledDeltaTime > 0 ? engine.Clock.UnscaledDeltaTime : Frame);
        if (hasLastBall)
        {
            var v = (b - lastBall) / dt;
            // A jump (a restart putting the ball somewhere) is no speed.
            ballVel = v.LengthSquared() > 40f * 40f ? Vector3.Zero : v;
        }
        lastBall = b; hasLastBall = true;
        passCooldown = Math.Max(0, passCooldown - since);
        tackleCooldown = Math.Max(0, tackleCooldown - since);

        if (core != null && core.InShootOut) { TakeShootOutTurn(input, since); return; }

        // Our kick-off, corner or throw-in: play stands still until we tap pass. A person looks up first; the aim the
        // game starts with (the partner, the goal area, a free team-mate) is a good one.
        if (core != null && core.WaitingFor(!Away) != UserRestart.None && TakesIt(core))
        {
            Hold(input, ControlAction.Shoot, false);
            shotPhase = 0; passTarget = null;
            kickOffWait += since;
            if (kickOffWait > RestartLook) { kickOffWait = 0; Tap(input); }
            return;
        }
        kickOffWait = 0;
        var me = MyPlayer();
        if (me == null) { ReleaseShot(input, false); return; }
        Vector3 p = At(me);
        Vector3 facing = Flat(Fwd(me));
        if (facing.LengthSquared() > 1e-6f) facing = Vector3.Normalize(facing);

        var carrier = Carrier(b);
        bool mine = carrier == me;
        if (Keyboard) UseSprintAndSwitch(input, me, p, b, carrier, mine, since);

        if (shotPhase > 0)
        {
            if (!mine && shotPhase == 1) { shotPhase = 0; }
            else { DriveShot(input, me, p, facing); return; }
        }
        Hold(input, ControlAction.Shoot, false);

        if (mine) { Attack(input, me, p, facing, b, since); return; }
        passTarget = null;

        if (carrier != null && IsMate(carrier))
        {
            // A team-mate (or our keeper) has it: get ahead of him into space.
            var target = new Vector3(Math.Clamp(p.X, PitchLayout.FarTouchX + 4, PitchLayout.NearTouchX - 4), 0, At(carrier).Z + 8f);
            Steer(input, target - p);
            return;
        }

        if (carrier != null && carrier == awayKeeper)
        {
            // Their keeper holds it: wait goal-side on the edge of their box rather than stand next to him.
            var hold = new Vector3(PitchLayout.CenterX, 0, PitchLayout.HalfLength - 20f);
            if (Flat(hold - p).Length() > 1.5f) Steer(input, hold - p);
            return;
        }

        if (carrier != null) { Defend(input, me, p, facing, b, carrier); return; }

        // A loose ball: run to where it will be when we can reach it.
        Steer(input, Intercept(p, b, 0.3f) - p);
    }

    // ---- with the ball ----

    // ---- the keyboard's sprint and switch keys ----

    const float SprintChase = 6f;     // sprint after a loose ball or a carrier further than this, m
    const float SwitchFar = 14f;      // ask for another player when ours is further than this from the ball...
    const float SwitchShare = 0.5f;   // ...and a team-mate is within this share of that distance
    int switchCooldown;
    bool switchTapped;

    /// <summary>
    /// As a person does: sprint when the ball or its carrier is a run away and the stamina bar under the badge has
    /// some left, and on the open pitch with the ball; press switch when a team-mate is much nearer a ball that is
    /// not ours.
    /// </summary>
    void UseSprintAndSwitch(InputState input, GameObject me, Vector3 p, Vector3 b, GameObject carrier, bool mine, int since)
    {
        if (switchTapped) { Hold(input, ControlAction.Switch, false); switchTapped = false; }
        switchCooldown = Math.Max(0, switchCooldown - since);
        float gap = Flat(b - p).Length();
        float stamina = me.GetComponent<Player>()?.stamina ?? 1f;
        bool ours = carrier != null && IsMate(carrier);
        Nearest(opponents, p, out float pressure);
        bool sprint = stamina > 0.7f && (!ours && gap > SprintChase || mine && pressure > 4f);
        Hold(input, ControlAction.Sprint, sprint);
        if (ours || mine || switchCooldown > 0 || gap < SwitchFar) return;
        foreach (var m in mates)
        {
            if (m == me || m.IsDestroyed || Flat(At(m) - b).Length() > gap * SwitchShare) continue;
            Hold(input, ControlAction.Switch, true);
            switchTapped = true;
            switchCooldown = 90;
            return;
        }
    }

    // Eight directions face a team-mate only so nearly: a keyboard pass goes once he is the one the pass will find.
    float PassAngle => Keyboard ? 30f : 14f;

    void Attack(InputState input, GameObject me, Vector3 p, Vector3 facing, Vector3 b, int since)
    {
        var goal = PitchLayout.AwayGoalCentre;
        float toGoal = Flat(goal - p).Length();
        var presser = Nearest(opponents, p, out float pressure);

        // A chosen pass: turn until he is the one the pass will find, then tap.
        if (passTarget != null)
        {
            var tp = At(passTarget);
            Steer(input, tp - p);
            passFrames += since;
            if (PassReceiver(me, p, facing) == passTarget && Angle(facing, tp - p) < PassAngle)
            {
                Tap(input); Passes++; passTarget = null; passCooldown = 40;
                return;
            }
            if (passFrames > 24 || (pressure < 1.2f && passFrames > 10)) passTarget = null;
            else return;
        }

        // Shooting range: close, or a fair angle from the edge of the box.
        float wide = MathF.Abs(p.X - PitchLayout.CenterX);
        bool inRange = toGoal < 9f || (toGoal < ShootRange && wide < toGoal * WideK && p.Z < PitchLayout.HalfLength - 1.5f);
        if (inRange && (toGoal < ShootNear || pressure < ShotPress || rng.Value < 0.05f))
        {
            BeginShot(p, toGoal);
            DriveShot(input, me, p, facing);
            return;
        }

        // Pass to an open team-mate ahead when pressed, or when one is clearly better placed.
        if (passCooldown == 0)
        {
            var mate = BestMate(me, p, facing, pressure < PassPress, out float mateScore);
            if (mate != null && (pressure < PassPress || mateScore > MateScore))
            {
                passTarget = mate; passFrames = 0;
                Steer(input, At(mate) - p);
                if (PassReceiver(me, p, facing) == mate && Angle(facing, At(mate) - p) < PassAngle)
                {
                    Tap(input); Passes++; passTarget = null; passCooldown = 40;
                }
                return;
            }
        }

        // Out wide near their goal, cut in toward the middle where a shot has an angle.
        var runTo = goal;
        if (p.Z > CutInZ && wide > CutInWide)
            runTo = new Vector3(PitchLayout.CenterX + MathF.Sign(p.X - PitchLayout.CenterX) * 3f, 0, Math.Clamp(p.Z + 4f, 16f, 26f));
        Steer(input, DribbleHeading(p, facing, runTo));
    }

    /// <summary>
    /// The way to run with the ball: toward goal, away from the opponents who would meet the ball in the next half
    /// second, inside the lines; turning the back to a presser keeps the ball on the far side of the body.
    /// </summary>
    Vector3 DribbleHeading(Vector3 p, Vector3 facing, Vector3 goal)
    {
        var toGoal = Vector3.Normalize(Flat(goal - p));
        float baseAngle = SimMath.Atan2(toGoal.X, toGoal.Z);
        Vector3 best = toGoal; float bestScore = float.MinValue;
        for (int k = -8; k <= 8; k++)
        {
            float a = baseAngle + k * (MathF.PI / 12f);   // 15 degree steps, up to 120 either side
            var h = new Vector3(SimMath.Sin(a), 0, SimMath.Cos(a));
            float score = Vector3.Dot(h, toGoal) * GoalPull;
            // Turning costs run factor: a smaller change of heading is better.
            score -= (1f - Vector3.Dot(h, facing)) * 0.35f;
            if (lastHeading.LengthSquared() > 0) score += Vector3.Dot(h, lastHeading) * 0.15f;
            for (int step = 1; step <= 3; step++)
            {
                var q = p + h * (1.2f * step);
                var ballAt = q + h * FeetAhead;
                float w = step == 1 ? 1.3f : step == 2 ? 1.0f : 0.6f;
                foreach (var o in opponents)
                {
                    if (o.IsDestroyed) continue;
                    float d = Flat(At(o) - ballAt).Length();
                    if (d < 3.2f) score -= (3.2f - d) * w * Danger;
                }
                if (ballAt.X > PitchLayout.NearTouchX - 1.5f || ballAt.X < PitchLayout.FarTouchX + 1.5f) score -= 2.5f * w;
                if (MathF.Abs(ballAt.Z) > PitchLayout.HalfLength - 1.0f) score -= 2.5f * w;
            }
            if (score > bestScore) { bestScore = score; best = h; }
        }
        lastHeading = best;
        return best;
    }

    /// <summary>An open team-mate the pass can reach: ahead, free of markers, no opponent across the way.</summary>
    GameObject BestMate(GameObject me, Vector3 p, Vector3 facing, bool pressed, out float bestScore)
    {
        GameObject best = null; bestScore = float.MinValue;
        foreach (var m in mates)
        {
            if (m == me || m.IsDestroyed) continue;
            var q = At(m);
            var rel = Flat(q - p);
            float d = rel.Length();
            if (d < 5f || d > 24f) continue;
            float ahead = q.Z - p.Z;
            if (ahead < (pressed ? -4f : 2f)) continue;
            if (q.X > PitchLayout.NearTouchX - 1f || q.X < PitchLayout.FarTouchX + 1f) continue;
            Nearest(opponents, q, out float marked);
            if (marked < 2.8f) continue;
            float lane = LaneClearance(p, q);
            if (lane < 1.6f) continue;
            float score = ahead * 0.35f + MathF.Min(marked, 7f) * 0.6f + MathF.Min(lane, 4f) * 0.5f - Angle(facing, rel) / 45f;
            if (score > bestScore) { bestScore = score; best = m; }
        }
        return best;
    }

    /// <summary>The nearest an opponent stands to the ball's way from a to c.</summary>
    float LaneClearance(Vector3 a, Vector3 c)
    {
        var ab = Flat(c - a); float len2 = ab.LengthSquared();
        float best = float.MaxValue;
        foreach (var o in opponents)
        {
            if (o.IsDestroyed) continue;
            var ap = Flat(At(o) - a);
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            float d = (ap - ab * t).Length();
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>Whom a pass now would go to: the team-mate in front best in line with the facing.</summary>
    GameObject PassReceiver(GameObject me, Vector3 p, Vector3 facing)
    {
        GameObject best = null; float bestAngle = 1000f;
        foreach (var m in mates)
        {
            if (m == me || m.IsDestroyed) continue;
            var rel = At(m) - p;
            if (Vector3.Dot(Flat(rel), facing) <= 0) continue;
            float a = Angle(facing, rel);
            if (a < bestAngle) { bestAngle = a; best = m; }
        }
        return best;
    }

    // ---- the shot ----

    void BeginShot(Vector3 p, float toGoal)
    {
        // Aim inside the post on the side away from the keeper.
        float kx = awayKeeper != null ? At(awayKeeper).X : PitchLayout.CenterX;
        float side = kx > PitchLayout.CenterX + 0.3f ? -1f : kx < PitchLayout.CenterX - 0.3f ? 1f : (p.X > PitchLayout.CenterX ? -1f : 1f);
        shotAim = new Vector3(PitchLayout.CenterX + side * PostIn, 0, PitchLayout.HalfLength);
        // Power: as hard as keeps the lift under the bar (the lift is drawn up to half the power).
        float d = MathF.Max(1f, toGoal);
        float f = 21f;
        float under = d * 0.5f - BarMargin;
        if (under > 0) f = MathF.Min(21f, MathF.Sqrt(4.9f * d * d / under));
        f = Math.Clamp(f, 10f, 21f);
        float bar = f * 3f;
        shotHold = Math.Clamp((int)MathF.Ceiling(bar / BarPerSecond * 60f) + 1, 2, 32);
        shotPhase = 1; shotFrames = 0; shotHeld = 0;
        Shots++;
    }

    void DriveShot(InputState input, GameObject me, Vector3 p, Vector3 facing)
    {
        shotFrames++;
        Steer(input, shotAim - p);
        if (shotPhase == 1)
        {
            // The bar fills while he turns: start it once the facing is near enough to get there in the hold.
            if (Angle(facing, shotAim - p) < StartAngle || shotFrames > 20) shotPhase = 2;
            else { Hold(input, ControlAction.Shoot, false); return; }
        }
        if (shotPhase == 2 && Keyboard)
        {
            // The hold is timed by the hands between looks (DriveKeys); a look only steers.
            Hold(input, ControlAction.Shoot, true);
            return;
        }
        if (shotPhase == 2)
        {
            shotHeld++;
            // Let go at the chosen power once the facing is on the aim; a little more power rather than a miss.
            bool hold = shotHeld <= shotHold || (Angle(facing, shotAim - p) > 5f && shotHeld <= shotHold + ExtraHold);
            Hold(input, ControlAction.Shoot, hold);
            if (!hold) shotPhase = 3;
            return;
        }
        // Released: keep the stick on the aim a few frames while the kick comes.
        Hold(input, ControlAction.Shoot, false);
        if (shotFrames > shotHold + 60) shotPhase = 0;
        if (Carrier(At(ball)) != me) shotPhase = 0;
    }

    void ReleaseShot(InputState input, bool hold)
    {
        Hold(input, ControlAction.Shoot, hold);
        if (!hold) shotPhase = 0;
    }

    // ---- without the ball ----

    void Defend(InputState input, GameObject me, Vector3 p, Vector3 facing, Vector3 b, GameObject carrier)
    {
        var home = PitchLayout.HomeGoalCentre;
        var c = At(carrier);
        var toHome = Flat(home - b);
        float carrierToGoal = toHome.Length();
        toHome = carrierToGoal > 0 ? toHome / carrierToGoal : Vector3.Zero;
        float meToGoal = Flat(home - p).Length();
        float gap = Flat(b - p).Length();

        Vector3 target;
        bool goalSide = meToGoal < carrierToGoal - 0.5f;
        if (!goalSide)
        {
            // Get back between him and the goal first: aim at a point ahead of the ball on his way.
            var ahead = Intercept(p, b, 0.3f);
            target = ahead + toHome * MathF.Min(3f, gap * 0.4f);
        }
        else
        {
            // Goal-side: step into the ball's way; near the box hold the line of the goal mouth.
            target = Intercept(p, b, 0.2f) + toHome * MathF.Min(1.5f, gap * 0.25f);
            if (carrierToGoal < 20f)
            {
                float mouthX = Math.Clamp(b.X, PitchLayout.CenterX - PitchLayout.GoalWidth * 0.5f, PitchLayout.CenterX + PitchLayout.GoalWidth * 0.5f);
                var line = Flat(new Vector3(mouthX, 0, home.Z) - b);
                if (line.LengthSquared() > 0.01f) target = b + Vector3.Normalize(line) * MathF.Min(1.2f, gap * 0.5f);
            }
        }
        Steer(input, target - p);

        // A slide only from behind or the side when he is about to get away, and seldom.
        if (tackleCooldown == 0 && !goalSide && gap < 1.6f && Angle(facing, b - p) < 20f && rng.Value < TackleP)
        {
            Tap(input); tackleCooldown = 120;
        }
    }

    /// <summary>Where to meet the ball: the first point of its way that the player can reach in time.</summary>
    Vector3 Intercept(Vector3 p, Vector3 b, float reach)
    {
        var v = Flat(ballVel);
        float y = b.Y, vy = ballVel.Y;
        for (float t = 0; t <= 2.5f; t += 0.05f)
        {
            // Rolling slows it; in the air it falls.
            float travel = t / (1f + 0.35f * t);
            var q = Flat(b) + v * travel;
            float h = y + vy * t - 4.9f * t * t;
            if (h > 0.6f && t < 1.5f) continue;
            if (Flat(q - p).Length() - reach <= RunSpeed * t) return ClampToPitch(q);
        }
        return ClampToPitch(Flat(b) + v * (2.5f / (1f + 0.35f * 2.5f)));
    }

    static Vector3 ClampToPitch(Vector3 q) => new(Math.Clamp(q.X, PitchLayout.FarTouchX, PitchLayout.NearTouchX), 0,
        Math.Clamp(q.Z, -PitchLayout.HalfLength, PitchLayout.HalfLength));

    // ---- what is on the screen ----

    /// <summary>The home player standing on the selection marker.</summary>
    GameObject MyPlayer()
    {
        var mp = At(marker);
        GameObject best = null; float bestD = 1.0f;
        foreach (var m in mates)
        {
            if (m.IsDestroyed) continue;
            float d = Flat(At(m) - mp).Length();
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }

    /// <summary>Who has the ball at his feet (or a keeper in his hands), if anyone.</summary>
    GameObject Carrier(Vector3 b)
    {
        GameObject best = null; float bestD = 0.5f;
        if (b.Y < 0.7f)
        {
            Check(mates, b, ref best, ref bestD);
            Check(opponents, b, ref best, ref bestD);
        }
        if (best != null) return best;
        if (awayKeeper != null && Flat(At(awayKeeper) - b).Length() < 1.0f && b.Y > 0.3f) return awayKeeper;
        if (homeKeeper != null && Flat(At(homeKeeper) - b).Length() < 1.0f && b.Y > 0.3f) return homeKeeper;
        return null;
    }

    void Check(List<GameObject> list, Vector3 b, ref GameObject best, ref float bestD)
    {
        foreach (var o in list)
        {
            if (o.IsDestroyed) continue;
            // In its own view of the pitch, as the ball is.
            float d = Flat(At(o) + Fwd(o) * FeetAhead - b).Length();
            if (d < bestD) { bestD = d; best = o; }
        }
    }

    bool IsMate(GameObject go) => go == homeKeeper || go.Tag == OwnTag;

    string OwnTag => Away ? Tags.OponentTeam : Tags.PlayerTeam1;
    string TheirTag => Away ? Tags.PlayerTeam1 : Tags.OponentTeam;

    /// <summary>The restart waiting is this bot's to take: alone always; at a shared machine when its ring is on the taker.</summary>
    bool TakesIt(CoreGame game)
    {
        if (Seat.IsSolo) return true;
        var me = MyPlayer();
        return me != null && me == game.RestartTaker;
    }

    void Tap(InputState input) { Hold(input, ControlAction.Pass, true); zHeld = 1; }

    // A shoot-out kick as a person takes it: look up, turn the aim toward a side, hold shoot for the power, let go.
    // Keeping, he picks a side (or stays up) and leans that way until the kick.
    const int PenaltyLook = 40, PenaltyAimMin = 10, PenaltyAimMax = 20, PenaltyPowerMin = 14, PenaltyPowerMax = 24;
    PenaltyKick planned;
    float plannedSide;
    int plannedAim, plannedPower, penaltyFrames;

    void TakeShootOutTurn(InputState input, int since)
    {
        var kick = core.Penalty;
        Hold(input, ControlAction.Pass, false);
        if (kick == null || kick.Kicked) { Hold(input, ControlAction.Shoot, false); return; }
        if (kick != planned)
        {
            planned = kick;
            float pick = rng.Value;
            plannedSide = pick < 0.42f ? -1f : pick < 0.84f ? 1f : 0f;
            if (plannedSide == 0f && kick.HomeKicks != Away) plannedSide = 1f;
            plannedAim = (int)rng.Range(PenaltyAimMin, PenaltyAimMax);
            plannedPower = (int)rng.Range(PenaltyPowerMin, PenaltyPowerMax);
            penaltyFrames = 0;
        }
        if (kick.HomeKicks == Away)
        {
            SetStick(input, new Vector2(plannedSide, 0));
            return;
        }
        if (core.WaitingFor(!Away) != UserRestart.Penalty) return;
        penaltyFrames += since;
        int t = penaltyFrames - PenaltyLook;
        if (t < 0) return;
        if (t < plannedAim) { SetStick(input, new Vector2(plannedSide, 0)); return; }
        Hold(input, ControlAction.Shoot, t < plannedAim + plannedPower);
    }

    GoalReplay replay;

    void ReleaseAll(InputState input)
    {
        Hold(input, ControlAction.Pass, false); Hold(input, ControlAction.Shoot, false);
        zHeld = 0;
    }

    void Find(Scene scene)
    {
        cachedScene = scene;
        replay = scene.FindFirst<GoalReplay>();
        ball = scene.FindWithTag(Tags.Ball);
        core = scene.FindFirst<CoreGame>();
        marker = MarkerOf(scene);
        cam = scene.FindWithTag(Tags.MainCamera)?.Transform;
        mates.Clear();
        foreach (var m in scene.FindAllWithTag(OwnTag)) mates.Add(m);
        opponents.Clear();
        foreach (var o in scene.FindAllWithTag(TheirTag)) opponents.Add(o);
        awayKeeper = scene.FindWithTag(Tags.GoalKeeper_Opponent);
        homeKeeper = scene.FindWithTag(Tags.GoalKeeper);
        if (Mirrored) (awayKeeper, homeKeeper) = (homeKeeper, awayKeeper);
        if (awayKeeper != null) opponents.Add(awayKeeper);
        passTarget = null; shotPhase = 0; hasLastBall = false; lastHeading = Vector3.Zero;
    }

    /// <summary>The ring it plays under: its seat's person's at a shared machine, else the active player's.</summary>
    GameObject MarkerOf(Scene scene)
    {
        var b = ball?.GetComponent<Ball>();
        if (b != null && !Seat.IsSolo)
            foreach (var p in b.People)
                if (p.Controls.Seat == Seat) return p.Ring?.GameObject;
        return scene.FindWithTag(Tags.PlayerSelected);
    }

    /// <summary>The stick reads right and forward as the camera sees them.</summary>
    void Steer(InputState input, Vector3 worldDir)
    {
        if (Mirrored) worldDir.Z = -worldDir.Z;
        var d = Flat(worldDir);
        if (d.LengthSquared() < 0.01f) return;
        d = Vector3.Normalize(d);
        var right = Flat(cam.Right); var fwd = Flat(cam.Forward);
        if (right.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right); fwd = Vector3.Normalize(fwd);
        var stick = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));
        if (stick.LengthSquared() > 1e-6f) stick = Vector2.Normalize(stick);
        SetStick(input, stick);
    }

    /// <summary>The nearest of eight directions (each part -1, 0 or 1), or none for no direction.</summary>
    static Vector2 Snapped(Vector2 stick)
    {
        if (stick.LengthSquared() <= 1e-6f) return Vector2.Zero;
        // The eighth of the circle the direction falls in.
        float a = SimMath.Atan2(stick.Y, stick.X);
        int octant = (int)MathF.Round(a / (MathF.PI / 4f));
        float snapped = octant * (MathF.PI / 4f);
        return new Vector2(MathF.Round(SimMath.Cos(snapped)), MathF.Round(SimMath.Sin(snapped)));
    }

    static void SetKeys(InputState input, Vector2 d, Key left, Key right, Key up, Key down)
    {
        input.SetKey(right, d.X > 0); input.SetKey(left, d.X < 0);
        input.SetKey(up, d.Y > 0); input.SetKey(down, d.Y < 0);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// The bot thinks of its side as defending -z. Online, the device that is not the room's master defends +z:
    /// there it sees the pitch mirrored across the half-way line and mirrors its stick back.
    /// </summary>
    public bool Mirrored;
    Vector3 At(GameObject go) { var v = go.Transform.Position; if (Mirrored) v.Z = -v.Z; return v; }
    Vector3 Fwd(GameObject go) { var v = go.Transform.Forward; if (Mirrored) v.Z = -v.Z; return v; }

    static float Angle(Vector3 a, Vector3 b)
    {
        a = Flat(a); b = Flat(b);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return SimMath.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    GameObject Nearest(List<GameObject> list, Vector3 p, out float dist)
    {
        GameObject best = null; dist = float.MaxValue;
        foreach (var o in list)
        {
            if (o.IsDestroyed) continue;
            float d = Flat(At(o) - p).Length();
            if (d < dist) { dist = d; best = o; }
        }
        return best;
    }
}
