using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Watches a match frame by frame for the figures that say whether it feels like football: how many of a side
/// crowd the ball, who gets a kick-off, how far goal kicks go, how far the camera jumps in a frame, how long the
/// user's stick drives nobody, how long the ball lies untouched in open play, the home side's passes, and how the
/// user's control moves between players: switches, switches soon after a pass, A -> B -> A flips, and spells in
/// which the user's player stays by a still ball without taking it.
/// </summary>
public sealed class MatchWatch
{
    public const float NearBall = 10f;

    Scene scene;
    CoreGame core;
    Ball ball;
    Transform camera;
    Vector3 lastCamera;
    bool hasCamera;
    InGameState lastState;
    GameObject lastTouched, lastOwner;

    long openFrames;
    double nearHomeSum, nearAwaySum;
    public double MeanNearHome => openFrames > 0 ? nearHomeSum / openFrames : 0;
    public double MeanNearAway => openFrames > 0 ? nearAwaySum / openFrames : 0;

    // The kick-off under way: kicked once the taker has let the ball go; settled by the next player to touch it.
    GameObject kickOffTaker;
    bool kickOffKicked;
    int kickOffsSeen;
    public int KickOffs, KickOffsKeptByKicker;

    // The goal kick under way: from its spot to where the next player touches the ball (or play stops).
    bool goalKickFlying, goalKickStruck, goalKickAirborne, goalKickMeasured;
    Vector3 goalKickSpot;
    GameObject goalKickKeeper;
    public int GoalKicks, GoalKicksToMate;
    public double GoalKickDistanceSum;
    public double MeanGoalKickDistance => GoalKicks > 0 ? GoalKickDistanceSum / GoalKicks : 0;

    /// <summary>The laws: restarts, touches, goals and overlaps.</summary>
    public readonly RestartWatch Laws = new();

    /// <summary>Passes, crosses and shots.</summary>
    public readonly PlayWatch Play = new();

    public double LargestCameraStep;
    double deadRun, untouchedRun;
    public double LongestStickDead, LongestUntouched;

    // Control and passes of the home side.
    public const float SwitchAfterPass = 1f, FlipWindow = 2f, CirclingRadius = 0.7f, CirclingBallSpeed = 0.5f, CirclingSpell = 1f;
    public int HomePasses, HomePassesCompleted, Switches, SwitchesAfterPass, Flips, CirclingSpells;
    public double OpenSeconds;
    GameObject passer, lastActive, beforeLastActive;
    double sincePass = double.MaxValue, sinceSwitch = double.MaxValue, circlingRun;
    bool circlingCounted;
    public double SwitchesPerMinute => OpenSeconds > 0 ? Switches / (OpenSeconds / 60.0) : 0;
    public double PassCompletionShare => HomePasses > 0 ? 100.0 * HomePassesCompleted / HomePasses : 0;

    public void Observe(Engine e)
    {
        if (e.Scene != scene) Find(e.Scene);
        if (core == null || ball == null) return;
        float dt = e.Clock.DeltaTime;
        var state = core.GetState();
        var owner = ball.owner;
        var touched = core.lastTouched;
        bool touch = (owner != null && owner != lastOwner) || (touched != null && touched != lastTouched);
        GameObject toucher = owner != null && owner != lastOwner ? owner : touched;

        WatchCamera();
        if (state == InGameState.PLAYING) CountNearBall();
        WatchKickOff(state, owner, touch, toucher);
        WatchGoalKick(state, touch, toucher);
        var passedFrom = lastOwner;
        bool passed = WatchPasses(state, owner, touch, toucher);
        // With two people on the home side a team-mate's pass is no reason for the lead's player to stay put.
        WatchControl(state, passed && (passedFrom == lastActive || lastActive == null), dt);
        WatchPeople();

        bool open = state == InGameState.PLAYING;
        var input = ball.inputPlayer;
        bool dead = open && (input == null || input.IsDestroyed || input.Tag != Tags.PlayerTeam1);
        deadRun = dead ? deadRun + dt : 0;
        if (deadRun > LongestStickDead) LongestStickDead = deadRun;
        untouchedRun = open && owner == null && !touch ? untouchedRun + dt : 0;
        if (untouchedRun > LongestUntouched) LongestUntouched = untouchedRun;

        Laws.Observe(e);
        Play.Observe(e);

        lastState = state;
        lastOwner = owner;
        lastTouched = touched;
    }

    // ---- two or more people of a side ----

    /// <summary>Frames in which two people of one side steered the same player.</summary>
    public int SamePlayerFrames;
    /// <summary>Times a person's player became the one another person of his side had the frame before.</summary>
    public int SwitchesToMate;
    readonly GameObject[] peopleBefore = new GameObject[LocalPlay.MaxPeople];

    void WatchPeople()
    {
        var people = ball.People;
        if (people.Count < 2) return;
        for (int i = 0; i < people.Count && i < peopleBefore.Length; i++)
        {
            var a = people[i].Active;
            for (int j = 0; j < people.Count && j < peopleBefore.Length; j++)
            {
                if (j == i || people[j].Side != people[i].Side) continue;
                if (j > i && a != null && a == people[j].Active) SamePlayerFrames++;
                if (a != null && a != peopleBefore[i] && a == peopleBefore[j]) SwitchesToMate++;
            }
        }
        for (int i = 0; i < people.Count && i < peopleBefore.Length; i++) peopleBefore[i] = people[i].Active;
    }

    void Find(Scene s)
    {
        scene = s;
        core = s.FindFirst<CoreGame>();
        ball = s.FindFirst<Ball>();
        camera = s.FindWithTag(Tags.MainCamera)?.Transform;
        hasCamera = false;
        kickOffTaker = null;
        kickOffsSeen = 0;
        goalKickFlying = false;
        deadRun = untouchedRun = 0;
        passer = lastActive = beforeLastActive = null;
        sincePass = sinceSwitch = double.MaxValue;
        circlingRun = 0;
    }

    static bool IsHomeField(GameObject go) => go != null && !go.IsDestroyed && go.Tag == Tags.PlayerTeam1;

    /// <summary>
    /// A home pass is the ball leaving a home field player's feet while he plays the pass; it is completed when the
    /// next player to touch the ball is of the home side, keeper included. True on the frame a pass is played.
    /// </summary>
    bool WatchPasses(InGameState state, GameObject owner, bool touch, GameObject toucher)
    {
        bool played = false;
        if (owner == null && IsHomeField(lastOwner) && lastOwner.GetComponent<Player>()?.state == Player_State.PASSING)
        {
            passer = lastOwner;
            HomePasses++;
            played = true;
        }
        if (passer == null) return played;
        if (state != InGameState.PLAYING) { passer = null; return played; }
        if (touch && toucher != null && toucher != passer)
        {
            if (SameSide(toucher, passer)) HomePassesCompleted++;
            passer = null;
        }
        return played;
    }

    /// <summary>
    /// Every change of the home player under the user's stick in open play. The hand-over of a pass to its receiver
    /// and a switch the user asked for are switches, but neither counts as control leaving a player by itself.
    /// </summary>
    void WatchControl(InGameState state, bool passed, float dt)
    {
        if (passed) sincePass = 0; else if (sincePass < double.MaxValue) sincePass += dt;
        if (sinceSwitch < double.MaxValue) sinceSwitch += dt;
        if (state != InGameState.PLAYING)
        {
            lastActive = beforeLastActive = null;
            circlingRun = 0;
            return;
        }
        OpenSeconds += dt;
        var active = ball.inputPlayer;
        if (!IsHomeField(active)) active = null;
        if (active != null && lastActive != null && active != lastActive)
        {
            Switches++;
            bool byItself = !passed && !ball.activeChoice.AskedThisFrame;
            if (byItself && sincePass <= SwitchAfterPass) SwitchesAfterPass++;
            if (byItself && active == beforeLastActive && sinceSwitch <= FlipWindow) Flips++;
            beforeLastActive = lastActive;
            sinceSwitch = 0;
        }
        if (active != null) lastActive = active;
        WatchCircling(active, dt);
    }

    /// <summary>The user's player within reach of a still, free ball for over a second without taking it.</summary>
    void WatchCircling(GameObject active, float dt)
    {
        var body = ball.Body;
        bool near = false;
        if (active != null && ball.owner == null && body != null)
        {
            var v = body.Velocity;
            var d = active.Transform.Position - ball.Transform.Position;
            near = v.Length() < CirclingBallSpeed && d.X * d.X + d.Z * d.Z < CirclingRadius * CirclingRadius;
        }
        if (!near) { circlingRun = 0; circlingCounted = false; return; }
        circlingRun += dt;
        if (circlingRun > CirclingSpell && !circlingCounted) { CirclingSpells++; circlingCounted = true; }
    }

    void WatchCamera()
    {
        if (camera == null) return;
        var p = camera.Position;
        if (hasCamera)
        {
            double step = Vector3.Distance(p, lastCamera);
            if (step > LargestCameraStep) LargestCameraStep = step;
        }
        lastCamera = p;
        hasCamera = true;
    }

    void CountNearBall()
    {
        var b = ball.Transform.Position;
        nearHomeSum += Near(core.players, b);
        nearAwaySum += Near(core.oponents, b);
        openFrames++;
    }

    static int Near(List<GameObject> side, Vector3 b)
    {
        int n = 0;
        for (int i = 0; i < side.Count; i++)
        {
            var go = side[i];
            if (go == null || go.IsDestroyed) continue;
            var d = go.Transform.Position - b;
            if (d.X * d.X + d.Z * d.Z < NearBall * NearBall) n++;
        }
        return n;
    }

    static bool SameSide(GameObject a, GameObject b)
    {
        if (a == null || b == null) return false;
        bool homeA = a.Tag == Tags.PlayerTeam1 || a.Tag == Tags.GoalKeeper;
        bool homeB = b.Tag == Tags.PlayerTeam1 || b.Tag == Tags.GoalKeeper;
        return homeA == homeB;
    }

    void WatchKickOff(InGameState state, GameObject owner, bool touch, GameObject toucher)
    {
        if (core.KickOffsCount != kickOffsSeen)
        {
            kickOffsSeen = core.KickOffsCount;
            kickOffTaker = core.kickOffTaker;
            if (kickOffTaker == null) return;
            kickOffKicked = false;
            KickOffs++;
            return;
        }
        if (kickOffTaker == null) return;
        // A receiver fouled on the frame he takes the ball still took it: his touch settles the kick-off; a kicking
        // side fouled with the ball at its feet keeps it by the free kick.
        bool fouledOnIt = state >= InGameState.FREE_KICK && state <= InGameState.PENALTY_KICKING && owner != null;
        if ((kickOffKicked && touch && toucher != null) || fouledOnIt)
        {
            if (SameSide(fouledOnIt ? owner : toucher, kickOffTaker)) KickOffsKeptByKicker++;
            kickOffTaker = null;
            return;
        }
        if (state != InGameState.PLAYING && state != InGameState.KICK_OFF)
        {
            kickOffTaker = null; // play stopped before anyone else touched it: not kept
            return;
        }
        if (!kickOffKicked)
        {
            if (owner == null) kickOffKicked = true;
            else if (owner != kickOffTaker) kickOffTaker = null; // taken off his feet before he kicked
        }
    }

    void WatchGoalKick(InGameState state, bool touch, GameObject toucher)
    {
        if (state == InGameState.SAQUE_PUERTA_SCANDO && lastState != InGameState.SAQUE_PUERTA_SCANDO)
        {
            goalKickFlying = true;
            goalKickStruck = false;
            goalKickAirborne = false;
            goalKickMeasured = false;
            goalKickSpot = ball.Transform.Position;
            goalKickKeeper = core.goalKeeper;
            return;
        }
        if (!goalKickFlying) return;
        var body = ball.Body;
        if (!goalKickStruck)
        {
            goalKickStruck = body != null && !body.IsKinematic && ball.Transform.Position != goalKickSpot;
            return;
        }
        // Its length: where it first came down or was first played, whichever came first; then who had it next.
        bool stopped = state != InGameState.PLAYING && state != InGameState.SAQUE_PUERTA_SCANDO;
        bool reached = touch && toucher != null && toucher != goalKickKeeper;
        var at = ball.Transform.Position;
        bool landed = body != null && at.Y < ball.Radius + 0.05f && body.Velocity.Y <= 0.5f && goalKickAirborne;
        if (at.Y > ball.Radius + 0.5f) goalKickAirborne = true;
        if (!goalKickMeasured && (reached || stopped || landed))
        {
            goalKickMeasured = true;
            var d = at - goalKickSpot;
            GoalKicks++;
            GoalKickDistanceSum += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        if (!reached && !stopped) return;
        if (reached && SameSide(toucher, goalKickKeeper)) GoalKicksToMate++;
        goalKickFlying = false;
    }
}
