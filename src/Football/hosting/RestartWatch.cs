using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Watches the laws of a match frame by frame, from what the physics and the screen show rather than from the
/// controller's own bookkeeping: whether each restart is taken, whether it goes to the side that did not touch the
/// ball last (every contact of a player or keeper with the ball is a touch), throw-ins left outside the pitch, balls
/// sunk into a post or a body, goals with the whole ball over the line, and keepers holding the ball over their line.
/// </summary>
public sealed class RestartWatch
{
    /// <summary>A restart is taken when the ball leaves its taker within this many seconds of the award.</summary>
    public const float TakeWithin = 6f;
    /// <summary>The ball is away from its taker at this distance from where it stood for the restart.</summary>
    public const float TakenDistance = 2f;
    /// <summary>A ball sunk deeper than the solver's own slop into a post is inside it.</summary>
    public const float PostTolerance = 0.02f;
    /// <summary>A ball wholly outside the pitch this long in open play after a throw-in was left there.</summary>
    public const float LeftOutsideFor = 0.5f;

    public int Awarded, Taken, AgainstLastTouch, ThrowInsLeftOutside, InsidePostOrBody, KeeperHeldOverLine;
    public int Goals, GoalsWholeOver;

    Scene scene;
    CoreGame core;
    Ball ball;
    Rigidbody ballBody;
    ContactProbe probe;
    readonly List<CapsuleCollider> bodies = new(32), posts = new(8);
    readonly List<GoalKeeper> keepers = new(2);

    InGameState lastState;
    int kickOffsSeen, goalsSeen, half, halfAtAward;
    double clock;

    // The restart under way: awarded at a time, its taker once chosen, where the ball stood for it.
    bool pending, takerKnown, isThrowIn, fromPlay;
    double awardedAt;
    GameObject taker, lastToucherAtAward;
    Vector3 restartSpot;

    // The throw-in just taken: watched until the next stoppage.
    bool watchingThrow;
    double outsideRun;
    bool inside, keeperOver;

    public void Observe(Engine e)
    {
        if (e.Scene != scene) Find(e.Scene);
        if (core == null || ball == null) return;
        clock += e.Clock.DeltaTime;
        half = e.State<MatchFacts>().FullTime;
        var state = core.GetState();
        if (state == InGameState.PLAYING && ball.owner != null) probe.Touched(ball.owner);

        WatchAwards(state);
        WatchTaking(state);
        WatchThrowOutside(state, e.Clock.DeltaTime);
        WatchOverlap();
        WatchGoals(state);
        lastState = state;
    }

    void Find(Scene s)
    {
        scene = s;
        core = s.FindFirst<CoreGame>();
        ball = s.FindFirst<Ball>();
        pending = watchingThrow = inside = keeperOver = false;
        kickOffsSeen = 0;
        goalsSeen = 0;
        bodies.Clear(); posts.Clear(); keepers.Clear();
        if (core == null || ball == null) return;
        ballBody = ball.Body;
        probe = ball.GameObject.GetComponent<ContactProbe>() ?? ball.GameObject.AddComponent(new ContactProbe());
        probe.core = core;
        var all = new List<CapsuleCollider>();
        s.FindAll(all);
        foreach (var c in all)
        {
            if (c.IsTrigger) continue;
            var tag = c.GameObject.Tag;
            if (tag == Tags.Scenary) posts.Add(c);
            else if (IsHome(c.GameObject) || IsAway(c.GameObject)) bodies.Add(c);
        }
        s.FindAll(keepers);
    }

    static bool IsHome(GameObject go) => go != null && (go.Tag == Tags.PlayerTeam1 || go.Tag == Tags.GoalKeeper);
    static bool IsAway(GameObject go) => go != null && (go.Tag == Tags.OponentTeam || go.Tag == Tags.GoalKeeper_Opponent);

    // ---- awards ----

    void WatchAwards(InGameState state)
    {
        bool outOfPlay = state == InGameState.CORNER || state == InGameState.SAQUE_BANDA || state == InGameState.SAQUE_PUERTA;
        if (outOfPlay && lastState == InGameState.PLAYING)
        {
            Begin(fromPlay: true);
            isThrowIn = state == InGameState.SAQUE_BANDA;
            lastToucherAtAward = probe.LastToucher;
            watchingThrow = false;
        }
        if (core.KickOffsCount != kickOffsSeen)
        {
            kickOffsSeen = core.KickOffsCount;
            // A restart still waiting when the half ended is overtaken by the kick-off.
            Begin(fromPlay: false);
            watchingThrow = false;
        }
        if (pending && !takerKnown) LearnTaker(state);
    }

    void Begin(bool fromPlay)
    {
        // A restart another stoppage overtook was left untaken; one the half's whistle overtook (a kick-off at the
        // last second) is not judged, nor is one still waiting when the run ends.
        if (pending && takerKnown && halfAtAward == half) Awarded++;
        pending = true;
        takerKnown = false;
        isThrowIn = false;
        this.fromPlay = fromPlay;
        awardedAt = clock;
        halfAtAward = half;
        taker = null;
    }

    void LearnTaker(InGameState state)
    {
        GameObject who = null;
        switch (state)
        {
            case InGameState.KICK_OFF: who = core.kickOffTaker; break;
            case InGameState.CORNER_APUNTANDO: case InGameState.CORNER_SANCDO: case InGameState.CORNER_SANCDO2:
            case InGameState.SAQUE_BANDA_APUNTANDO: case InGameState.SAQUE_BANDA_SCANDO:
                who = core.candidateTosaqueBanda; break;
            case InGameState.SAQUE_PUERTA_SCANDO: who = core.goalKeeper; break;
            case InGameState.PLAYING:
                // Put back in play with nobody to take it (or a kick-off with no taker): nothing to judge.
                if (!fromPlay && core.kickOffTaker != null) who = core.kickOffTaker;
                else { pending = false; return; }
                break;
            case InGameState.PRE_GOAL: case InGameState.GOAL: pending = false; return;
        }
        if (who == null) return;
        takerKnown = true;
        taker = who;
        restartSpot = ball.Transform.Position;
        // The taker's kick or throw is the restart's own touch.
        probe.Touched(who);
        if (fromPlay && lastToucherAtAward != null && IsHome(lastToucherAtAward) == IsHome(who)) AgainstLastTouch++;
    }

    void WatchTaking(InGameState state)
    {
        if (!pending || !takerKnown) return;
        bool live = state == InGameState.PLAYING || state == InGameState.CORNER_SACDO || state == InGameState.SAQUE_BANDA_SCADO;
        var at = ball.Transform.Position;
        bool away = Flat(at - restartSpot).Length() >= TakenDistance && ball.owner != taker;
        if (live && away)
        {
            Awarded++;
            Taken++;
            pending = false;
            if (isThrowIn) { watchingThrow = true; outsideRun = 0; }
            return;
        }
        if (clock - awardedAt > TakeWithin) { pending = false; Awarded++; }
    }

    // ---- after a throw-in ----

    void WatchThrowOutside(InGameState state, float dt)
    {
        if (!watchingThrow) return;
        if (state != InGameState.PLAYING) { watchingThrow = false; return; }
        outsideRun = WhollyOutside(ball.Transform.Position, ball.Radius) ? outsideRun + dt : 0;
        if (outsideRun < LeftOutsideFor) return;
        ThrowInsLeftOutside++;
        watchingThrow = false;
    }

    static bool WhollyOutside(Vector3 p, float r)
        => p.X > PitchLayout.NearTouchX + r || p.X < PitchLayout.FarTouchX - r || MathF.Abs(p.Z) > PitchLayout.HalfLength + r;

    // ---- overlaps ----

    void WatchOverlap()
    {
        var p = ball.Transform.Position;
        float r = ball.Radius;
        bool held = (ballBody != null && ballBody.IsKinematic) || HeldByKeeper(out _);
        bool now = false;
        if (!held)
        {
            for (int i = 0; i < posts.Count && !now; i++) now = Deep(posts[i], p, r, PostTolerance);
            // A body gives: the ball is inside one once its centre is. The carrier's own is left out: the ball at his
            // feet lies within the footprint of his body's capsule.
            for (int i = 0; i < bodies.Count && !now; i++)
                now = bodies[i].GameObject != ball.owner && Deep(bodies[i], p, 0f, 0f);
        }
        if (now && !inside) InsidePostOrBody++;
        inside = now;

        bool over = HeldByKeeper(out var keeper) && OverOwnLine(keeper, p, r);
        if (over && !keeperOver) KeeperHeldOverLine++;
        keeperOver = over;
    }

    static bool Deep(CapsuleCollider c, Vector3 p, float r, float tolerance)
        => c.Enabled && c.GameObject.ActiveInHierarchy && CapsuleGeometry.Depth(c, p, r, out _) > tolerance;

    bool HeldByKeeper(out GoalKeeper keeper)
    {
        for (int i = 0; i < keepers.Count; i++)
        {
            var k = keepers[i];
            if (ball.owner == k.GameObject && k.HasBall) { keeper = k; return true; }
        }
        keeper = null;
        return false;
    }

    static bool OverOwnLine(GoalKeeper k, Vector3 p, float r)
        => k.Tag == Tags.GoalKeeper ? p.Z < -PitchLayout.HalfLength - r : p.Z > PitchLayout.HalfLength + r;

    // ---- goals ----

    void WatchGoals(InGameState state)
    {
        int goals = core.score_local + core.score_visiting;
        if (goals <= goalsSeen) { goalsSeen = goals; return; }
        goalsSeen = goals;
        Goals++;
        var p = ball.Transform.Position;
        float r = ball.Radius;
        bool between = MathF.Abs(p.X - PitchLayout.CenterX) < PitchLayout.GoalWidth / 2 && p.Y < PitchLayout.GoalHeight;
        if (between && MathF.Abs(p.Z) >= PitchLayout.HalfLength + r) GoalsWholeOver++;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Rides on the ball and notes every player or keeper it is in contact with while the ball is in play.</summary>
    public sealed class ContactProbe : Component
    {
        internal CoreGame core;
        public GameObject LastToucher { get; private set; }

        internal void Touched(GameObject by) => LastToucher = by;

        protected internal override void ContactEnter(Collision c) => Note(c);
        protected internal override void ContactStay(Collision c) => Note(c);

        void Note(Collision c)
        {
            var go = c.GameObject;
            if (core == null || core.GetState() != InGameState.PLAYING) return;
            if (IsHome(go) || IsAway(go)) LastToucher = go;
        }
    }
}
