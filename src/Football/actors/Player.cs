using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// An outfield player of either side: its state machine, locomotion (run factor, turning, zone keeping), contacts
/// with the ball, other players and the pitch, and the stamina bar. Decisions with the ball are in Player.Control.cs.
/// </summary>
public partial class Player : MatchComponent
{
    public float accelerationValue = 3.0f;
    public AudioClip skid;
    public AudioClip pass_sound;
    public string Name;
    public TypePlayer type;
    public float Speed = 1f;
    public static bool ballpass { get => MatchFacts.Current.BallPass; set => MatchFacts.Current.BallPass = value; }
    public static bool ballshoot { get => MatchFacts.Current.BallShoot; set => MatchFacts.Current.BallShoot = value; }
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public List<GameObject> players = new();
    public List<GameObject> oponents = new();
    public Vector3 initialPosition;
    public Vector3 originalPosition;
    public float inputSteer;
    public Transform goalPosition;
    public Transform headTransform;
    public bool temporallyUnselectable;
    public float timeToBeSelectable = 1.0f;
    public float maxDistanceFromPosition = 20.0f;
    public float originalCapsuleHeight;
    public Player_State state = Player_State.PREPARE_TO_KICK_OFF;
    public static bool OpenintPlayerGoalShot { get => MatchFacts.Current.OpenintPlayerGoalShot; set => MatchFacts.Current.OpenintPlayerGoalShot = value; }
    public Player_State prevState;
    public Transform hand_bone;
    public CoreGame coreGame;
    public Texture2D barTexture;
    public Texture2D barStaminaTexture;
    public int barPosition;
    public Quaternion initialRotation;
    public float stamina = 1.0f;
    public float currentAcceleration;
    public ParticleEmitter smoke;
    public float radiusCapsule;
    public CapsuleCollider capsuleCollider;
    public float periodTimeToFinishWaitForPass = 3.0f;
    public float timeToFinishWaitForPass = 1.5f;
    public float altura;
    public float speedOfOponentAttack;
    public float speedOfOponent;
    public Vector3 dirGeneral;
    public float periodTimeToWaitStole = 3.0f;
    public float timeToWaitStole;
    public GoalKeeper goalKeeperOponent;
    /// <summary>His slide has played the ball: the referee sees a fair tackle if he meets the carrier after it.</summary>
    public bool TackleReachedBall;

    public const float STAMINA_DIVIDER = 64.0f;
    public const float STAMINA_MIN = 0.5f;
    public const float STAMINA_MAX = 1.0f;
    /// <summary>Sprinting runs this much faster, and costs this much stamina a second; any other time it comes back.</summary>
    public const float SprintFactor = 1.3f, StaminaDrain = 0.1f, StaminaRecovery = 0.04f;
    /// <summary>The share of his pace a player keeps at <see cref="STAMINA_MIN"/>: tired is slower, not stopped.</summary>
    public const float TiredPace = 0.85f;
    /// <summary>Below this stamina he tires (slower and slower down to <see cref="TiredPace"/>).</summary>
    public const float TiredBelow = 0.75f;
    /// <summary>Once spent, a sprint starts again only when stamina is back up to this.</summary>
    public const float StaminaToSprint = 0.65f;
    /// <summary>The user's player is sprinting this frame.</summary>
    public bool sprinting;
    bool sprintedLastFrame;
    /// <summary>His running pace for his stamina: 1 when fresh, <see cref="TiredPace"/> when spent.</summary>
    public float Pace => TiredPace + (1f - TiredPace) * Math.Clamp((stamina - STAMINA_MIN) / (TiredBelow - STAMINA_MIN), 0f, 1f);
    /// <summary>A sprint goes on down to the last of his stamina, but a new one needs some back.</summary>
    bool CanSprint => sprintedLastFrame ? stamina > STAMINA_MIN : stamina >= StaminaToSprint;
    public const float initialDisplacement = 20.0f;
    /// <summary>The shot clip (a second long) meets the ball this far through.</summary>
    public const float ShotContact = 0.4f;
    /// <summary>A dribbled ball lies this far in front of its carrier.</summary>
    public const float FeetAhead = 0.8f;
    /// <summary>A player off the ball closes in on it from his spot, but stops this far short of it.</summary>
    public const float SupportDistance = 17f;
    /// <summary>How well the user's team-mates position themselves off the ball (0..1, as a level's figure).</summary>
    public const float UserMatesPositioning = 0.5f;
    /// <summary>A receiver walks toward a pass meant for him at this speed, m/s.</summary>
    public const float MeetThePass = 2.5f;
    /// <summary>A pass shorter than this needs no meeting, m.</summary>
    public const float MeetFrom = 5f;
    /// <summary>A player whose team-mate has the ball keeps at least this far from it.</summary>
    public const float CarrierRoom = 11f;

    ComputerLevel level = ComputerLevel.Medium;
    PassChooser passes;
    ShotChooser shots;
    readonly CrossChooser crosses = new();
    SupportPlanner support;
    bool sideHasBall;
    /// <summary>A front runner with his side on the ball waits on the last defender's shoulder, then runs in behind.</summary>
    public const float RunWaitMin = 2f, RunWaitMax = 4.5f, RunLasts = 1.8f;
    float runClock, runAfter = RunWaitMin;
    /// <summary>Before the kick-off a player stands at least this far inside his own half, m.</summary>
    public const float KickOffGap = 1f;
    Animation anim;
    AudioSource source;
    Color staminaColor = Color.Green;
    Camera view;

    public Animation Anim => anim;

    public Player_State GetState() => state;
    /// <summary>
    /// Remembers the state being left, which ContactStay needs to bring a waiting receiver back to
    /// what he was doing.
    /// </summary>
    public void SetState(Player_State newState) { prevState = state; state = newState; }

    bool IsHome => GameObject.Tag == Tags.PlayerTeam1;
    bool IsAway => GameObject.Tag == Tags.OponentTeam;
    /// <summary>His side is played by people at this machine (alone: the home side).</summary>
    bool SidePlayedByPeople => Ball != null ? Ball.HasPeople(IsHome) : IsHome;
    bool OwnsBall => Ball != null && Ball.owner == GameObject;

    protected internal override void Created()
    {
        coreGame = Match?.Controller;
        OpenintPlayerGoalShot = false;
        if (IsRemoteCopy()) { MatchNetwork.Current.BecomeRemoteCopy(this); Enabled = false; }
        anim = GetComponent<Animation>();
        anim?.Stop();
        PrepareInvoke(nameof(shotFalse));
        temporallyUnselectable = false;
        smoke = GetComponentInChildren<ParticleEmitter>();
        smoke?.Stop();
        capsuleCollider = GetComponent<CapsuleCollider>();
        if (capsuleCollider != null) originalCapsuleHeight = capsuleCollider.Height;
        if (coreGame != null && coreGame.IsOnlineConnected() && IsRemoteCopy() && capsuleCollider != null) capsuleCollider.Enabled = false;
    }

    // Online copies of the other device's players are driven by the replication stream.
    bool IsRemoteCopy() => MatchNetwork.Current?.IsRemoteCopy(this) ?? false;

    protected internal override void FirstFrame()
    {
        Tween.Reserve(GameObject); // the turn toward a carrier
        ballpass = ballshoot = true;
        goalKeeperOponent = FindWithTag(Tags.GoalKeeper_Opponent)?.GetComponent<GoalKeeper>();
        // The computer's figures by the level; without a controller there is no level and the computer stands.
        level = ComputerLevel.For(coreGame != null ? coreGame.difficulty : LevelOfDifficulty.MEDIUM);
        speedOfOponentAttack = coreGame != null ? level.CarrierSpeed : 0f;
        speedOfOponent = coreGame != null ? level.PresserSpeed : 0f;
        periodTimeToWaitStole = level.StandOff;
        passes = new PassChooser(level);
        shots = new ShotChooser(level);
        // The user's team-mates get open and cover like a middling side: the user is the one who reads the play.
        support = new SupportPlanner(Transform.Position, AttackSign, type == TypePlayer.ATTACKER, type == TypePlayer.MIDDLER, IsAway ? level.Positioning : UserMatesPositioning);
        altura = Transform.Position.Y;
        hand_bone = SearchHierarchyForBone(Transform, "Bip001 R Teo0");
        headTransform = SearchHierarchyForBone(Transform, "Bip001 Head");
        capsuleCollider = GetComponent<CapsuleCollider>();
        if (capsuleCollider != null) radiusCapsule = capsuleCollider.Radius;
        var scene = GameObject.Scene;
        players = scene.FindAllWithTag(Tags.PlayerTeam1);
        oponents = scene.FindAllWithTag(Tags.OponentTeam);
        if (IsHome || IsAway) initialPosition = originalPosition = Transform.Position;
        source = GetComponent<AudioSource>();

        if (anim != null)
        {
            SetSpeed(ClipNames.retroceder_bucle, 1.5f); SetSpeed(ClipNames.start_run, 1.0f); SetSpeed(ClipNames.arranque_balon, 1.0f);
            SetSpeed(ClipNames.running, 1.2f); SetSpeed(ClipNames.rest, 1.0f); SetSpeed(ClipNames.change_direction, 1.3f);
            SetSpeed(ClipNames.tackle, 2.0f); SetSpeed(ClipNames.shoot, 1.5f); SetSpeed(ClipNames.shoot2, 3.0f); SetSpeed(ClipNames.pass, 2.0f);
            anim.AddEvent(ClipNames.tackle, 0.5f, nameof(_eventTackle));
            anim.AddEvent(ClipNames.shoot, ShotContact, nameof(_eventShoot));
            anim.AddEvent(ClipNames.shoot2, 1.3f, nameof(_eventShoot));
            anim.AddEvent(ClipNames.pass, 0.5f, nameof(_eventPass));
            anim.Play(ClipNames.rest);
        }
        // The head's turn relative to the body, so the head look works whichever way the player faced at set-up.
        initialRotation = headTransform != null ? Quaternion.Inverse(Transform.Rotation) * headTransform.Rotation : Quaternion.Identity;
    }

    /// <summary>
    /// Skips a clip the animation does not have, so a model with fewer clips still sets up.
    /// </summary>
    void SetSpeed(string clip, float speed) { var s = anim[clip]; if (s != null) s.Speed = speed; }

    /// <summary>The bone of that name below <paramref name="current"/>, depth first; null when there is none.</summary>
    public static Transform SearchHierarchyForBone(Transform current, string name) => current?.FindDeep(name);

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        if (source != null) source.Volume = MenuChoices.Current.GamePlaySlider;
        currentAcceleration = Math.Clamp(currentAcceleration - dt, 0f, 1f);
        var running = anim?[ClipNames.running];
        if (running != null) running.Speed = currentAcceleration + 0.7f;
        sprintedLastFrame = sprinting;
        sprinting = false;

        switch (state)
        {
            case Player_State.PREPARE_TO_KICK_OFF: FaceBall(); break;
            case Player_State.KICK_OFFER: Case_Kick_Offer(); break;
            case Player_State.RESTING: StopSmoke(); FaceBall(); Reposo(); break;
            case Player_State.GO_ORIGIN: Case_Go_Origin(dt); break;
            case Player_State.CONTROLLING: if (IsHome || IsAway) Case_Controlling(); break;
            case Player_State.PASSING:
                StopSmoke();
                if (anim == null || !anim.IsPlaying(ClipNames.pass))
                {
                    // Only his own ball: a team-mate or rival dribbling beside him keeps it.
                    if (OwnsBall) Ball.owner = null;
                    state = Player_State.MOVE_AUTOMATIC;
                }
                break;
            case Player_State.SHOOTING:
                StopSmoke();
                if (anim == null || (!anim.IsPlaying(ClipNames.shoot) && !anim.IsPlaying(ClipNames.shoot2)))
                {
                    // The shooter's power bar (alone: the user's, whoever has the stick now).
                    var controls = Ball?.ControlsOf(GameObject) ?? (IsHome && Ball != null ? GameControls.Current : null);
                    if (controls != null) controls.ShootHeldSeconds = 0;
                    state = Player_State.MOVE_AUTOMATIC;
                    RestoreCapsule();
                }
                break;
            case Player_State.MOVE_AUTOMATIC: Case_Move_Automatic(); break;
            case Player_State.ONE_STEP_BACK:
                if (anim == null || !anim.IsPlaying(ClipNames.retroceder_bucle)) state = Player_State.MOVE_AUTOMATIC;
                Transform.Position -= Transform.Forward * 4.0f * dt;
                break;
            case Player_State.STOLE_BALL: Case_Stole_Ball(dt); break;
            case Player_State.OPONENT_ATTACK: Case_Oponent_Attack(); break;
            case Player_State.PICK_BALL:
                Transform.Position += Transform.Forward * 5.0f * dt;
                if (anim == null || !anim.IsPlaying(ClipNames.entrada)) state = IsAway && !SidePlayedByPeople ? Player_State.OPONENT_ATTACK : Player_State.MOVE_AUTOMATIC;
                break;
            case Player_State.TACKLE: Case_Tackle(dt); break;
            case Player_State.WAITING_FOR_PASS: Case_Waiting_For_Pass(dt); break;
            case Player_State.CELEBRATION: StopSmoke(); anim?.Play(ClipNames.win); break;
            case Player_State.SAD: StopSmoke(); anim?.Play(ClipNames.lose); break;
        }

        timeToBeSelectable -= dt;
        temporallyUnselectable = timeToBeSelectable >= 0;
        stamina = Math.Clamp(sprinting ? stamina - StaminaDrain * dt : stamina + StaminaRecovery * dt, STAMINA_MIN, STAMINA_MAX);
    }

    // ---- state handlers of movement ----

    void FaceBall()
    {
        if (Ball == null) return;
        var b = Ball.Transform.Position;
        // Looks at the ball at the player's own height, which keeps the body upright when the ball
        // is in the air.
        Transform.LookAt(new Vector3(b.X, Transform.Position.Y, b.Z));
    }

    void Case_Go_Origin(float dt)
    {
        // Without a rising run factor the walk home dies within a second, short of the pitch.
        currentAcceleration += accelerationValue * dt;
        var local = Transform.InverseTransformPoint(initialPosition);
        float len = local.Length();
        inputSteer = len > 0 ? local.X / len : 0f;
        if (inputSteer == 0 && local.Z < 0) inputSteer = 10f;
        Transform.Rotate(0, inputSteer * 10f, 0);
        Transform.Position += Transform.Forward * 3.0f * dt * Pace * Speed * currentAcceleration;
        if (len < 1.0f) state = Player_State.MOVE_AUTOMATIC;
    }

    void Case_Move_Automatic()
    {
        timeToWaitStole = 0;
        var pos = Transform.Position;
        float d0 = Vector3.Distance(pos, initialPosition);
        float db = Ball != null ? Vector3.Distance(pos, Ball.Transform.Position) : 0f;
        // Outside the zone the way back wins over the ball. The distance is taken to the moving
        // initialPosition, so a shift of the zone alone can send a standing player running.
        if (d0 > maxDistanceFromPosition) PlayerComeBack();
        else if (Ball != null) MoveInsideLimits(db);
    }

    void Case_Tackle(float dt)
    {
        StartSmoke();
        var t = anim?[ClipNames.tackle];
        if (t != null && t.Enabled)
        {
            Transform.Position += Transform.Forward * dt * (1f - t.NormalizedTime) * 10f * Math.Clamp(currentAcceleration, 0.5f, 1f);
        }
        else
        {
            if (OwnsBall) Ball.owner = null;
            RestoreCapsule();
            Reposo();
            temporallyUnselectable = false;
            state = SidePlayedByPeople ? Player_State.MOVE_AUTOMATIC : Player_State.STOLE_BALL;
        }
    }

    void Case_Waiting_For_Pass(float dt)
    {
        StopSmoke();
        timeToFinishWaitForPass -= dt;
        if (timeToFinishWaitForPass < 0)
        {
            state = Player_State.MOVE_AUTOMATIC;
            timeToFinishWaitForPass = periodTimeToFinishWaitForPass;
        }
        if (Ball == null) { anim?.Play(ClipNames.rest); return; }
        float side = Transform.InverseTransformPoint(Ball.Transform.Position).X > 0 ? 1f : -1f;
        Transform.Rotate(0, dt * 180f * side, 0);
        // He comes a step to meet the pass rather than wait for a rival to step in front of him.
        var toBall = Ball.Transform.Position - Transform.Position; toBall.Y = 0;
        // Only in open play: a throw-in's or goal kick's ball is still outside or dead, and he waits for it where he is.
        bool open = coreGame == null || coreGame.GetState() == InGameState.PLAYING;
        if (open && toBall.Length() > MeetFrom && Vector3.Dot(Transform.Forward, toBall) > 0.7f * toBall.Length())
        {
            Transform.Position += Transform.Forward * MeetThePass * dt;
            anim?.CrossFade(ClipNames.walk, 0.3f);
        }
        else anim?.Play(ClipNames.rest);
    }

    // ---- locomotion helpers ----

    public void TurnControlPlayer(Vector3 target)
    {
        float angle = Angle(target - Transform.Position, Transform.Forward);
        // Sharp turns cost speed on each call: a target 90 degrees off leaves 0.875 of the run
        // factor, one straight behind leaves 0.75.
        currentAcceleration *= 1f - Math.Clamp(angle * 0.25f / 180f, 0f, 0.5f);
        float side = Transform.InverseTransformPoint(target).X > 0 ? 15f : -15f;
        // Turns by 3.75 times the remaining angle per second, so the turn eases out as he lines
        // up: 90 degrees off gives about 5.6 degrees in a 1/60 second frame.
        Transform.Rotate(0, angle * 0.25f * Time.DeltaTime * side, 0);
    }

    public void SelectWalkOrPlay(float r)
    {
        if (anim == null) return;
        if (r > 0.5f && stamina >= 0.6f) anim.CrossFade(ClipNames.running, 0.3f);
        else if (r > 0.5f) anim.CrossFade(ClipNames.runtired, 0.3f);
        else anim.CrossFade(ClipNames.walk, 0.3f);
    }

    public void Reposo()
    {
        if (anim == null) return;
        anim.CrossFade(stamina >= 0.6f ? ClipNames.rest : ClipNames.tired, 0.3f);
    }

    public void PlayerComeBack()
    {
        float dt = Time.DeltaTime;
        currentAcceleration += accelerationValue * dt;
        TurnControlPlayer(initialPosition);
        anim?.Play(ClipNames.running);
        Transform.Position += Transform.Forward * 5.5f * dt * Pace * Speed * currentAcceleration;
    }

    public void MoveInsideLimits(float db)
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        // Toward the ball from his own spot, up to his zone's rim, but never nearer the ball than SupportDistance:
        // pulled the whole zone's depth toward it, every player within reach of the ball ran onto it.
        var fromSpot = Ball.Transform.Position - initialPosition;
        fromSpot.Y = 0;
        float spotToBall = fromSpot.Length();
        var P = sideHasBall ? initialPosition : spotToBall > 1e-4f
            ? initialPosition + fromSpot / spotToBall * Math.Clamp(spotToBall - SupportDistance, 0f, maxDistanceFromPosition)
            : initialPosition;
        // A team-mate's ball: give him room rather than crowd him (his zone follows the carrier up the pitch, and
        // with the ball now won at the first touch the carriers' mates used to bunch round him).
        if (Ball.owner != null && Ball.owner != GameObject && Ball.owner.Tag == GameObject.Tag)
        {
            var fromBall = P - Ball.Transform.Position;
            fromBall.Y = 0;
            float l = fromBall.Length();
            if (l < CarrierRoom && l > 1e-3f) P = Ball.Transform.Position + fromBall / l * CarrierRoom;
        }
        // The rim point is always taken in the player's own frame: read as an offset, its world coordinates send a
        // player next to the ball off sideways.
        Vector3 L = db > 2.0f && db < 5.0f ? Vector3.Zero : ToLocal(P);

        if (L.Length() < 1.5f)
        {
            if (currentAcceleration > 0)
            {
                Transform.Position += Transform.Forward * 2.0f * dt * Speed * currentAcceleration;
                SelectWalkOrPlay(currentAcceleration);
            }
            else { Reposo(); StopSmoke(); }
            return;
        }
        TurnControlPlayer(FromLocal(L));
        StartSmoke();
        currentAcceleration += accelerationValue * dt;
        SelectWalkOrPlay(currentAcceleration);
        Transform.Position += Transform.Forward * 5.5f * dt * Pace * Speed * currentAcceleration;
    }

    /// <summary>A point in the player's own frame, in the object's units (position plus the axes, no scale).</summary>
    Vector3 ToLocal(Vector3 world)
    {
        var d = world - Transform.Position;
        return new Vector3(Vector3.Dot(d, Transform.Right), Vector3.Dot(d, Transform.Up), Vector3.Dot(d, Transform.Forward));
    }

    Vector3 FromLocal(Vector3 l) => Transform.Position + l.X * Transform.Right + l.Y * Transform.Up + l.Z * Transform.Forward;

    /// <summary>Unsigned angle in degrees; 0 when either vector has no length.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        return SimMath.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * EulerMath.Rad2Deg;
    }

    void StartSmoke() { if (smoke != null && !smoke.Emitting) smoke.Play(); }
    void StopSmoke() => smoke?.Stop();
    void RestoreCapsule() { if (capsuleCollider != null) capsuleCollider.Height = originalCapsuleHeight; }

    // ---- after every object has updated ----

    protected internal override void AfterUpdate()
    {
        if (capsuleCollider != null && (Ball == null || Ball.owner != GameObject)) capsuleCollider.Height = originalCapsuleHeight;

        if (Ball != null)
        {
            var phase = Possession();
            sideHasBall = phase == SupportPlanner.Phase.Attacking;
            initialPosition = support != null && (IsHome || IsAway)
                ? support.Spot(Ball.Transform.Position, phase, IsHome ? oponents : players, TimeTheRun(),
                    ((int)(Time.Now / SupportPlanner.LaneSwapEvery) & 1) == 1)
                : originalPosition;
            // Until the kick-off is taken everyone keeps to his own half: the runners wait at the halfway line.
            if (coreGame != null && coreGame.GetState() == InGameState.KICK_OFF)
                initialPosition.Z = MathF.Min(initialPosition.Z * AttackSign, -KickOffGap) * AttackSign;

            if (headTransform != null && state != Player_State.STOLE_BALL && Transform.InverseTransformPoint(Ball.Transform.Position).Z > 1.0f)
                HeadLook.AtBall(headTransform, initialRotation, Ball.Transform.Position);
        }

        var p = Transform.Position;
        if (p.Y != altura) Transform.Position = new Vector3(p.X, altura, p.Z);
        var yaw = Transform.EulerAngles.Y;
        Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
    }

    /// <summary>True while a front runner of the side on the ball is on his run; each run comes after a wait on the line.</summary>
    bool TimeTheRun()
    {
        if (!sideHasBall || type != TypePlayer.ATTACKER) { runClock = 0; return false; }
        runClock += Time.DeltaTime;
        if (runClock > runAfter + RunLasts) { runClock = 0; runAfter = Rng.Range(RunWaitMin, RunWaitMax); }
        return runClock > runAfter;
    }

    /// <summary>
    /// Which side has the ball: at a field player's feet, in a keeper's hands, passed to a player, or last played by
    /// one (a long kick is its side's until somebody else plays it).
    /// </summary>
    SupportPlanner.Phase Possession()
    {
        var o = Ball.owner ?? (Ball.passingDest != null ? Ball.passingDest.GameObject : coreGame?.lastTouched);
        if (o == null) return SupportPlanner.Phase.Loose;
        string keeper = IsHome ? Tags.GoalKeeper : Tags.GoalKeeper_Opponent;
        return o.Tag == GameObject.Tag || o.Tag == keeper ? SupportPlanner.Phase.Attacking : SupportPlanner.Phase.Defending;
    }

    // ---- contacts ----

    protected internal override void ContactEnter(Collision c)
    {
        // A ball that bounces off at once touches for one step only: the touch is his from its first frame.
        if (Ball != null && c.Tag == Tags.Ball) TouchBall();
        string tag = c.Collider != null ? c.Collider.GameObject.Tag : c.Tag;
        if (c.Collider != null && (tag == Tags.PlayerTeam1 || tag == Tags.OponentTeam) && tag != GameObject.Tag)
            coreGame?.PlayersMet(this, c.Collider.GameObject);
        if (tag == Tags.Scenary || tag == Tags.PlayerTeam1 || tag == Tags.OponentTeam)
        {
            var n = new Vector3(c.Normal.X, 0, c.Normal.Z);
            var pos = Transform.Position;
            var centre = capsuleCollider != null ? capsuleCollider.Center : Vector3.Zero;
            var q = new Vector3(pos.X + centre.X, c.Point.Y, pos.Z + centre.Z);
            float d = Vector3.Distance(c.Point, q);
            if (currentAcceleration > 0) Transform.Position += n * (radiusCapsule - d + 0.1f);
            if (tag == Tags.Scenary)
            {
                currentAcceleration = 0;
                if (OwnsBall) Ball.owner = null;
            }
        }
    }

    protected internal override void ContactStay(Collision c)
    {
        if (Ball != null && c.Tag == Tags.Ball) TouchBall();
    }

    /// <summary>
    /// Every frame of contact with a live ball is his touch; unless he may not play it just now, he also takes a low
    /// one (a pass meant for him included). A dead ball (a restart's, a goal's) is nobody's to touch.
    /// </summary>
    void TouchBall()
    {
        if (coreGame != null && !coreGame.BallLive) return;
        // A ball in a keeper's hands is his: brushing it is no touch and wins nothing.
        if (Ball.owner != null && Ball.owner != GameObject && Ball.owner.GetComponent<GoalKeeper>() != null) return;
        coreGame?.BallTouched(GameObject);
        if (temporallyUnselectable) return;
        // A team-mate's ball at his feet stays his.
        if (Ball.owner != null && Ball.owner != GameObject && Ball.owner.Tag == GameObject.Tag) return;
        Ball.ChangeOwnerOnline();
        if (Ball.passingDest != null) Ball.passingDest.GameObject.GetComponent<Player>()?.SetState(Player_State.MOVE_AUTOMATIC);
        Ball.isPassing = false;
        Ball.passingDest = null;
        if (state == Player_State.TACKLE) { TackleReachedBall = true; Ball.Transform.Position += Transform.Forward; }
        var h = Transform.InverseTransformPoint(Ball.Transform.Position);
        if (state == Player_State.WAITING_FOR_PASS)
        {
            state = prevState;
            prevState = Player_State.WAITING_FOR_PASS;
        }
        // The receiver controls the pass he was waiting for rather than letting it bounce off his shins.
        TakeBallIfLow(h);
    }

    /// <summary>A low touch takes the ball; a computer-played away player that takes it starts to attack.</summary>
    internal void TakeBallIfLow(Vector3 localBall)
    {
        if (!(localBall.Y < 0.55f)) return;
        Ball.Transform.Rotation = Quaternion.Identity;
        bool newlyHis = Ball.owner != GameObject;
        Ball.owner = GameObject;
        if (coreGame != null && coreGame.IsOnlineConnected()) Ball.SetOtherOwnerNull();
        if (IsAway && !SidePlayedByPeople && (anim == null || !anim.IsPlaying(ClipNames.tackle))) { state = Player_State.OPONENT_ATTACK; if (newlyHis) GotTheBall(); }
    }

    // ---- drawing pass: stamina bar and shot-power bar ----

    protected internal override void DrawGui()
    {
        if (Ball == null) return;
        if (view == null || view.GameObject.IsDestroyed) view = FindFirst<Camera>();
        var cam = view;
        int h = Screen.Height;
        if (OwnsBall || Ball.PersonOf(GameObject) != null)
        {
            // Stamina runs from 1 down to 0.5: the bar empties over that span and turns yellow, then red.
            float left = (stamina - STAMINA_MIN) / (STAMINA_MAX - STAMINA_MIN);
            staminaColor = left > 0.6f ? Color.Green : left > 0.25f ? Color.Yellow : Color.Red;
            if (cam != null && headTransform != null && WorldToScreen(cam, BadgePoint, out var s))
            {
                // Just under the badge's point, which the badge grows upward from: the bar never covers it.
                var r = new Rect(s.X - 32, h - s.Y + BarGap, (int)MathF.Max(4f, left * 64), 4);
                if (barStaminaTexture != null) Gui.DrawTexture(r, barStaminaTexture, staminaColor);
                else Gui.DrawRect(r, staminaColor);
            }
        }
        DrawPowerBar(cam, h);
    }

    /// <summary>Pixels between the badge's point and the stamina bar under it.</summary>
    public const float BarGap = 3f;
    /// <summary>The head bone's centre lies this far below the top of the head, and the badge's point this far above it, m.</summary>
    public const float HeadTop = 0.12f, BadgeAboveHead = 0.3f;
    /// <summary>The point over his head as he is posed now: the badge over the active player stands on it, the bars hang below it.</summary>
    public Vector3 BadgePoint => headTransform.Position + new Vector3(0, HeadTop + BadgeAboveHead, 0);

    /// <summary>Screen pixels from the bottom-left of a world point as the camera sees it; false behind the camera.</summary>
    public static bool WorldToScreen(Camera cam, Vector3 world, out Vector2 screen)
    {
        var t = cam.Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        screen = default;
        if (z <= 1e-4f) return false;
        float x = Vector3.Dot(d, t.Right), y = Vector3.Dot(d, t.Up);
        int w = Screen.Width, h = Screen.Height;
        float f = h * 0.5f / SimMath.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        screen = new Vector2(w * 0.5f + x / z * f, h * 0.5f + y / z * f);
        return true;
    }
}
