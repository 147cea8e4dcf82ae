using System.Numerics;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Plays the home side the way a person does: it looks at the screen's facts (the selection marker, the ball,
/// the players, the goals, the camera's heading) and answers with the stick, the pass key and the shoot key.
/// </summary>
public sealed class BotDriver
{
    readonly GameRandom rng;
    int shootHoldFrames, shootHeld, passHeld, passCooldown;
    readonly List<GameObject> opponents = new(16);
    readonly List<GameObject> mates = new(16);
    GameObject passTarget;
    int aimFrames;
    Scene cachedScene;
    GameObject ball, marker;
    Transform cam;

    public BotDriver(int seed) { rng = new GameRandom(seed * 7919 + 17); }

    public int Shots { get; private set; }
    public int Passes { get; private set; }

    /// <summary>Sets this frame's keys and stick; call before each frame.</summary>
    public void Drive(Engine engine)
    {
        var input = engine.Input;
        var scene = engine.Scene;
        if (scene != cachedScene) Find(scene);
        input.SetKey(Key.Z, false);
        input.GamepadStick = Vector2.Zero;
        if (ball == null || marker == null || cam == null) { input.SetKey(Key.X, false); return; }

        Vector3 me = marker.Transform.Position;
        Vector3 b = ball.Transform.Position;
        Vector3 ballVel = hasLastBall ? (b - lastBall) / MathF.Max(1e-4f, engine.Clock.UnscaledDeltaTime) : Vector3.Zero;
        lastBall = b; hasLastBall = true;
        Vector3 goal = PitchLayout.AwayGoalCentre;
        float toBall = Flat(b - me).Length();
        GameObject nearestOpp = Nearest(opponents, b, out float oppToBall);
        bool low = b.Y < 0.5f;
        bool iHaveIt = low && toBall < 0.9f && toBall < oppToBall;
        bool theyHaveIt = low && oppToBall < 0.9f && oppToBall < toBall;

        if (passCooldown > 0) passCooldown--;

        // A shot in progress: keep holding until the chosen power, then let go.
        if (shootHoldFrames > 0)
        {
            shootHeld++;
            bool hold = shootHeld < shootHoldFrames;
            input.SetKey(Key.X, hold);
            if (!hold) { shootHoldFrames = 0; shootHeld = 0; Shots++; }
            Steer(input, goal - me);
            return;
        }
        input.SetKey(Key.X, false);

        if (passHeld > 0) { passHeld--; input.SetKey(Key.Z, true); }

        if (iHaveIt)
        {
            var toGoal = Flat(goal - me);
            // Turning toward a chosen team-mate: the pass goes to whoever is best in line with the facing.
            if (passTarget != null)
            {
                Steer(input, passTarget.Transform.Position - me);
                if (--aimFrames <= 0) { input.SetKey(Key.Z, true); passHeld = 1; passCooldown = 45; Passes++; passTarget = null; }
                return;
            }
            if (toGoal.Length() < 21f && MathF.Abs(me.X - PitchLayout.CenterX) < 12f)
            {
                // The bar grows 128 px a second: 0.3 to 0.5 s gives a firm, aimed shot.
                shootHoldFrames = 20 + rng.Range(0, 12);
                shootHeld = 0;
                input.SetKey(Key.X, true);
                Steer(input, goal - me);
                return;
            }
            var presser = Nearest(opponents, me, out float pressure);
            if (pressure < 3.0f && passCooldown == 0)
            {
                var mate = OpenMate(me);
                if (mate != null) { passTarget = mate; aimFrames = 5; Steer(input, mate.Transform.Position - me); return; }
            }
            // Dribble at goal, around a defender in the way.
            var aim = goal - me;
            var blocker = Blocker(me, goal, 3.5f);
            if (blocker != null)
            {
                var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(Flat(aim)));
                float s2 = Vector3.Dot(Flat(blocker.Transform.Position - me), side) > 0 ? -1 : 1;
                aim = Vector3.Normalize(Flat(aim)) + side * (0.9f * s2);
            }
            Steer(input, aim);
            return;
        }
        passTarget = null;

        // They have it: close in and tackle when the carrier is right in front.
        if (theyHaveIt && nearestOpp != null)
        {
            var carrier = nearestOpp.Transform.Position;
            // Mostly go for the ball itself; now and then slide in from close range.
            if (toBall < 1.4f && passCooldown == 0 && rng.Value < 0.04f)
            {
                passHeld = 2; passCooldown = 90;
                input.SetKey(Key.Z, true);
            }
            Steer(input, b + ballVel * 0.25f - me);
            return;
        }

        // A loose ball: run to where it is going.
        float lead = MathF.Min(0.6f, toBall / 8f);
        Steer(input, b + new Vector3(ballVel.X, 0, ballVel.Z) * lead - me);
    }

    Vector3 lastBall;
    bool hasLastBall;

    /// <summary>A team-mate ahead of the carrier, 5 to 22 m away, with no opponent close to him.</summary>
    GameObject OpenMate(Vector3 me)
    {
        GameObject best = null; float bestScore = float.MinValue;
        foreach (var m in mates)
        {
            if (m.IsDestroyed) continue;
            var p = m.Transform.Position;
            float d = Flat(p - me).Length();
            if (d < 5f || d > 22f || p.Z < me.Z - 1f) continue;
            Nearest(opponents, p, out float marked);
            if (marked < 3f) continue;
            float score = p.Z - me.Z + marked;
            if (score > bestScore) { bestScore = score; best = m; }
        }
        return best;
    }

    /// <summary>An opponent close ahead on the way to the goal.</summary>
    GameObject Blocker(Vector3 me, Vector3 goal, float within)
    {
        var ahead = Vector3.Normalize(Flat(goal - me));
        foreach (var o in opponents)
        {
            if (o.IsDestroyed) continue;
            var rel = Flat(o.Transform.Position - me);
            float along = Vector3.Dot(rel, ahead);
            if (along > 0 && rel.Length() < within && MathF.Abs(Vector3.Cross(ahead, rel).Y) < 1.5f) return o;
        }
        return null;
    }

    void Find(Scene scene)
    {
        cachedScene = scene;
        ball = scene.FindWithTag("Ball");
        marker = scene.FindWithTag("PlayerSelected");
        cam = scene.FindWithTag("MainCamera")?.Transform;
        mates.Clear();
        foreach (var m in scene.FindAllWithTag("PlayerTeam1")) mates.Add(m);
        passTarget = null; aimFrames = 0;
        opponents.Clear();
        foreach (var o in scene.FindAllWithTag("OponentTeam")) opponents.Add(o);
        var gk = scene.FindWithTag("GoalKeeper_Opponent");
        if (gk != null) opponents.Add(gk);
    }

    /// <summary>The stick reads right and forward as the camera sees them.</summary>
    void Steer(InputState input, Vector3 worldDir)
    {
        var d = Flat(worldDir);
        if (d.LengthSquared() < 0.01f) return;
        d = Vector3.Normalize(d);
        var right = Flat(cam.Right); var fwd = Flat(cam.Forward);
        if (right.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right); fwd = Vector3.Normalize(fwd);
        var stick = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));
        if (stick.LengthSquared() > 1e-6f) stick = Vector2.Normalize(stick);
        input.GamepadStick = stick;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static GameObject Nearest(List<GameObject> list, Vector3 p, out float dist)
    {
        GameObject best = null; dist = float.MaxValue;
        foreach (var o in list)
        {
            if (o.IsDestroyed) continue;
            float d = Flat(o.Transform.Position - p).Length();
            if (d < dist) { dist = d; best = o; }
        }
        return best;
    }
}
