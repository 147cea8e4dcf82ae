using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The match camera, one mode at a time: following play (the ball's holder or the loose ball from a fixed offset,
/// eased, inside simple limits and in front of the stadium), or the corner view (from the pitch, the taker and the
/// goal mouth in one shot). Every move, the cuts between modes included, travels at most <see cref="MaxStep"/> a frame.
/// The stored <see cref="CameraShot"/> (Settings' camera choice) gives the follow mode's offset, field of view and
/// lead toward the goal being attacked.
/// </summary>
public partial class MatchCamera : MatchComponent
{
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public GameObject target;
    /// <summary>High on the near side, a little behind play, so +z (where home attacks) opens up ahead.</summary>
    public Vector3 targetOffsetPos = new(14f, 8f, -2f);
    public Vector3 oldPos;
    public Vector3 oldTarget;
    public CoreGame coreGame;
    public bool hasOwner;

    public const float MaxX = 10f, MaxAbsZ = 15f;
    public const float PositionEase = 0.1f, LookEaseLoose = 0.06f, LookEaseHeld = 0.03f;
    public const float CastRadius = 1.5f, CastDistance = 1000f;
    /// <summary>The most the camera travels in one frame: beyond it a cut to the corner or back reads as a jump.</summary>
    public const float MaxStep = 1.5f;
    public const string SceneryLayer = "Scenary";
    /// <summary>How fast the lead toward the attacked goal follows a change of possession (a fraction a frame).</summary>
    public const float LeadEase = 0.025f;

    /// <summary>The framing in use; <see cref="UseShot"/> changes it.</summary>
    public CameraShot Shot { get; private set; } = CameraShot.Broadcast;
    /// <summary>The camera's present lead along z toward the goal the ball's side attacks (home attacks +z).</summary>
    public float Lead;
    /// <summary>The corner view stands this far into the pitch from the middle of taker and goal, and this high.</summary>
    public const float CornerViewBack = 15f, CornerViewHeight = 7f;

    protected internal override void FirstFrame()
    {
        coreGame = GetComponent<CoreGame>();
        var stored = CameraShot.Named(Prefs.GetString(PrefKeys.CameraView));
        if (stored != Shot) UseShot(stored, cut: true);
    }

    /// <summary>Frames play with <paramref name="shot"/> from now on; a cut puts the camera at its resting place at once.</summary>
    public void UseShot(CameraShot shot, bool cut)
    {
        Shot = shot ?? CameraShot.Broadcast;
        targetOffsetPos = Shot.Offset;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = Shot.FieldOfView;
        if (!cut) return;
        Transform.Position = oldTarget + Shot.Offset;
        Transform.LookAt(oldTarget, Vector3.UnitY);
    }

    protected internal override void AfterUpdate()
    {
        if (coreGame == null) return;
        if (coreGame.InShootOut && coreGame.Penalty != null) { FrameShootOutKick(coreGame.Penalty.HomeKicks); return; }
        var start = Transform.Position;
        var st = coreGame.GetState();
        bool follows = st == InGameState.PLAYING || st == InGameState.KICK_OFF
            || st == InGameState.GOAL_KICK_RUN_UP || st == InGameState.GOAL_KICK_KICKING
            || (st >= InGameState.FREE_KICK && st <= InGameState.PENALTY_KICKING);
        if (follows) FollowPlay();

        st = coreGame.state;
        bool corner = (st == InGameState.CORNER_AIMING || st == InGameState.CORNER_KICKING) && coreGame.throwInTaker != null;
        Vector3 look = oldTarget;
        if (corner) look = FrameCorner(coreGame.throwInTaker.Transform.Position);
        if (!follows && !corner) return;

        var step = Transform.Position - start;
        float len = step.Length();
        if (len <= MaxStep) return;
        Transform.Position = start + step * (MaxStep / len);
        Transform.LookAt(look, Vector3.UnitY);
    }

    /// <summary>The shoot-out view stands this far behind the penalty spot, and this high.</summary>
    public const float ShootOutViewBack = 6.5f, ShootOutViewHeight = 3.4f;
    /// <summary>...and this far to the side, so the taker does not stand in front of the keeper.</summary>
    public const float ShootOutViewAside = 1.6f;

    /// <summary>A shoot-out kick is seen from behind the taker: the spot, the keeper and the whole goal in the shot.</summary>
    void FrameShootOutKick(bool homeKicks)
    {
        var spot = CoreGame.PenaltySpotFor(homeKicks);
        var goal = homeKicks ? PitchLayout.AwayGoalCentre : PitchLayout.HomeGoalCentre;
        float end = MathF.Sign(goal.Z);
        var look = new Vector3(goal.X, 0.9f, goal.Z);
        Transform.Position = new Vector3(spot.X + end * ShootOutViewAside, ShootOutViewHeight, spot.Z - end * ShootOutViewBack);
        Transform.LookAt(look, Vector3.UnitY);
        oldTarget = look;
    }

    /// <summary>
    /// The corner view: from the pitch side, above and in front of the middle of the taker and the goal mouth he
    /// crosses to, looking at that middle, so both are in the shot and the boards are seen from the front. Returns
    /// the point looked at.
    /// </summary>
    Vector3 FrameCorner(Vector3 taker)
    {
        float end = MathF.Sign(taker.Z);
        if (end == 0) end = 1;
        var goal = new Vector3(PitchLayout.CenterX, 0, end * PitchLayout.HalfLength);
        var middle = (taker + goal) * 0.5f;
        var look = new Vector3(middle.X, 0.5f, middle.Z);
        Transform.Position = new Vector3(middle.X, CornerViewHeight, middle.Z - end * CornerViewBack);
        Transform.LookAt(look, Vector3.UnitY);
        oldTarget = look;
        return look;
    }

    /// <summary>At a shared machine the aim leans from the ball toward the people's players by this share (one person's
    /// by his camera's own share), at most <see cref="MaxLean"/> metres: the ball
    /// stays framed and their players come into view where they can.</summary>
    public const float PeopleLean = 0.35f, MaxLean = 8f;

    /// <summary>
    /// At a shared machine the camera also backs off along its offset, up to <see cref="MaxZoomOut"/> times as far,
    /// while a person's player is near the picture's edge (beyond <see cref="EdgeOut"/> of the way from its middle),
    /// and comes back in once everyone is well inside (<see cref="EdgeIn"/>); in between it holds.
    /// </summary>
    public const float MaxZoomOut = 1.6f, ZoomEase = 0.02f, EdgeOut = 0.8f, EdgeIn = 0.55f;
    /// <summary>How far the camera stands back now, as a multiple of its offset (1: the shot's own framing).</summary>
    public float ZoomOut { get; private set; } = 1f;

    void ZoomForPeople()
    {
        var people = Ball.People;
        float want = 1f;
        if (people.Count >= 2)
        {
            float worst = 0f;
            for (int i = 0; i < people.Count; i++)
            {
                var a = people[i].Active;
                if (a != null && !a.IsDestroyed) worst = MathF.Max(worst, EdgeShare(a.Transform.Position));
            }
            want = worst > EdgeOut ? MaxZoomOut : worst < EdgeIn ? 1f : ZoomOut;
        }
        ZoomOut += (want - ZoomOut) * ZoomEase;
    }

    /// <summary>How far toward the picture's nearer edge a point is: 0 in the middle, 1 on the edge, more beyond
    /// (and behind the camera, far beyond).</summary>
    internal float EdgeShare(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        if (z <= 0.1f) return 10f;
        float tan = SimMath.Tan(Shot.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        float x = Vector3.Dot(d, t.Right) / (z * tan * aspect), y = Vector3.Dot(d, t.Up) / (z * tan);
        return MathF.Max(MathF.Abs(x), MathF.Abs(y));
    }

    Vector3 WithPeopleInView(Vector3 ball)
    {
        var people = Ball.People;
        float share = people.Count >= 2 ? PeopleLean : people.Count == 1 ? Shot.ActiveLean : 0f;
        if (share <= 0f) return ball;
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < people.Count; i++)
        {
            var a = people[i].Active;
            if (a == null || a.IsDestroyed) continue;
            sum += a.Transform.Position;
            n++;
        }
        if (n == 0) return ball;
        var lean = (sum / n - ball) * share;
        lean.Y = 0;
        float len = lean.Length();
        if (len > MaxLean) lean *= MaxLean / len;
        return ball + lean;
    }

    void FollowPlay()
    {
        var t = Transform;
        var p = t.Position;
        if (p.X > Shot.MaxX) p.X = Shot.MaxX;
        p.Z = Math.Clamp(p.Z, -MaxAbsZ, MaxAbsZ);
        t.Position = p;

        if (Ball == null) return;
        var owner = Ball.owner;
        if (owner != null) { target = owner; hasOwner = true; }
        else { target = Ball.GameObject; hasOwner = false; }

        oldPos = p;
        var targetPos = WithPeopleInView(target.Transform.Position);
        ZoomForPeople();
        // Lead toward the goal the holder's side attacks, so that goal comes into view in time; a loose ball keeps
        // the lead it had (a pass or a shot goes on the way play went).
        if (owner != null) Lead += (AttackSign(owner) * Shot.LookAhead - Lead) * LeadEase;
        var desired = targetPos + targetOffsetPos * ZoomOut + new Vector3(0, 0, Lead);
        var eased = oldPos + (desired - oldPos) * PositionEase;
        t.Position = eased;

        float k = hasOwner ? LookEaseHeld : LookEaseLoose;
        var aim = targetPos + new Vector3(0, 0, Lead * 0.6f);
        var look = oldTarget + (aim - oldTarget) * k;
        t.LookAt(look, Vector3.UnitY);
        oldTarget = look;

        // A stand wall between the action and the camera brings the camera in, in front of it. Only in: a wall
        // beyond the camera is no reason to fly out to it (and over to the far side of the play).
        var toCamera = eased - targetPos;
        float len = toCamera.Length();
        if (len < 1e-5f) return;
        var dir = toCamera / len;
        if (Physics.SphereCast(targetPos, CastRadius, dir, out var hit, len, SceneryLayer))
        {
            float d = Vector3.Distance(targetPos, hit.Point);
            if (d < len) t.Position = targetPos + dir * d;
        }
    }

    /// <summary>Where the follow mode comes to rest with a shot while what it follows holds still at
    /// <paramref name="target"/> with a lead, and the point it then looks at.</summary>
    public static (Vector3 Position, Vector3 Look) Resting(CameraShot shot, Vector3 target, float lead)
    {
        var desired = target + shot.Offset + new Vector3(0, 0, lead);
        var p = desired;
        for (int i = 0; i < 300; i++)
        {
            if (p.X > shot.MaxX) p.X = shot.MaxX;
            p.Z = Math.Clamp(p.Z, -MaxAbsZ, MaxAbsZ);
            p += (desired - p) * PositionEase;
        }
        return (p, target + new Vector3(0, 0, lead * 0.6f));
    }

    /// <summary>+1 for a home player (home attacks +z), -1 for an away one.</summary>
    static float AttackSign(GameObject player) => player.Tag == Tags.HomePlayers || player.Tag == Tags.HomeKeeper ? 1f : -1f;
}
