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
        Vector3 goal = PitchLayout.AwayGoalCentre;
        float toBall = Flat(b - me).Length();
        GameObject nearestOpp = Nearest(opponents, b, out float oppToBall);
        bool iHaveIt = toBall < 1.1f && toBall < oppToBall;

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
            float toGoal = Flat(goal - me).Length();
            if (toGoal < 17f && MathF.Abs(me.X - PitchLayout.CenterX) < 14f)
            {
                // The bar grows 128 px a second: 0.25 to 0.45 s gives a firm, aimed shot.
                shootHoldFrames = 15 + rng.Range(0, 13);
                shootHeld = 0;
                input.SetKey(Key.X, true);
            }
            else if (nearestOpp != null && passCooldown == 0 && InFront(me, goal, nearestOpp.Transform.Position, 3f))
            {
                passHeld = 2; passCooldown = 40; Passes++;
                input.SetKey(Key.Z, true);
            }
            // Dribble at goal, drifting toward the middle of the pitch.
            var aim = goal + new Vector3(0, 0, -4f) - me;
            Steer(input, aim);
            return;
        }

        // Someone else has it: run at the ball; tackle a carrier within reach.
        if (nearestOpp != null && oppToBall < 1.0f && toBall < 1.8f && passCooldown == 0)
        {
            passHeld = 2; passCooldown = 45;
            input.SetKey(Key.Z, true);
        }
        Steer(input, b - me);
    }

    void Find(Scene scene)
    {
        cachedScene = scene;
        ball = scene.FindWithTag("Ball");
        marker = scene.FindWithTag("PlayerSelected");
        cam = scene.FindWithTag("MainCamera")?.Transform;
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

    static bool InFront(Vector3 me, Vector3 goal, Vector3 other, float within)
    {
        var ahead = Vector3.Normalize(Flat(goal - me));
        var rel = Flat(other - me);
        float along = Vector3.Dot(rel, ahead);
        return along > 0 && rel.Length() < within;
    }
}
