using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Follows the ball's holder (or the loose ball) from a fixed offset, eases position and aim toward it,
/// stays inside simple limits and in front of the stadium, and frames the taker during corners. The stored
/// <see cref="CameraShot"/> (Settings' camera choice) gives the offset, the field of view and the lead toward the
/// goal being attacked.
/// </summary>
public partial class MyCamera : Component
{
    public Ball Ball;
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
    public const string ScenaryLayer = "Scenary";
    /// <summary>How fast the lead toward the attacked goal follows a change of possession (a fraction a frame).</summary>
    public const float LeadEase = 0.025f;

    /// <summary>The framing in use; <see cref="UseShot"/> changes it.</summary>
    public CameraShot Shot { get; private set; } = CameraShot.Broadcast;
    /// <summary>The camera's present lead along z toward the goal the ball's side attacks (home attacks +z).</summary>
    public float Lead;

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
        var start = Transform.Position;
        var st = coreGame.GetState();
        bool follows = st == InGameState.PLAYING || st == InGameState.KICK_OFF
            || st == InGameState.SAQUE_PUERTA_CARRERILA || st == InGameState.SAQUE_PUERTA_SCANDO;
        if (follows) FollowPlay();

        st = coreGame.state;
        bool corner = (st == InGameState.CORNER_APUNTANDO || st == InGameState.CORNER_SANCDO) && coreGame.candidateTosaqueBanda != null;
        if (corner) FrameCornerTaker(coreGame.candidateTosaqueBanda.Transform);
        if (!follows && !corner) return;

        // Every move, the cap and the cuts to and from the corner included, is travelled at most MaxStep a frame.
        var step = Transform.Position - start;
        float len = step.Length();
        if (len <= MaxStep) return;
        Transform.Position = start + step * (MaxStep / len);
        if (corner) { if (target != null) Transform.LookAt(target.Transform.Position, Vector3.UnitY); }
        else Transform.LookAt(oldTarget, Vector3.UnitY);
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
        var targetPos = target.Transform.Position;
        // Lead toward the goal the holder's side attacks, so that goal comes into view in time; a loose ball keeps
        // the lead it had (a pass or a shot goes on the way play went).
        if (owner != null) Lead += (AttackSign(owner) * Shot.LookAhead - Lead) * LeadEase;
        var desired = targetPos + targetOffsetPos + new Vector3(0, 0, Lead);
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
        if (Physics.SphereCast(targetPos, CastRadius, dir, out var hit, len, ScenaryLayer))
        {
            float d = Vector3.Distance(targetPos, hit.Point);
            if (d < len) t.Position = targetPos + dir * d;
        }
    }

    /// <summary>+1 for a home player (home attacks +z), -1 for an away one.</summary>
    static float AttackSign(GameObject player) => player.Tag == Tags.PlayerTeam1 || player.Tag == Tags.GoalKeeper ? 1f : -1f;

    void FrameCornerTaker(Transform taker)
    {
        var t = Transform;
        t.Position = taker.Position - taker.Forward * 7f + taker.Up * 4f;
        if (target != null) t.LookAt(target.Transform.Position, Vector3.UnitY);
    }
}
