using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// A goalkeeper, driven by the game: guards facing the ball, rushes out at a loose or attacking ball within 5 m,
/// catches what touches it (low, middle, high), dives when its dive volume orders it, holds, throws to a team-mate
/// and walks back to its spot. Counts shots on target for the summary.
/// </summary>
public partial class GoalKeeper : MatchComponent
{
    public AudioClip hitGround;
    public AudioClip kick;
    public static int openentGoalShot { get => MatchFacts.Current.OpenentGoalShot; set => MatchFacts.Current.OpenentGoalShot = value; }
    public static int playerGoalShot { get => MatchFacts.Current.PlayerGoalShot; set => MatchFacts.Current.PlayerGoalShot = value; }
    public float accelerationValue = 3.0f;
    public GoalKeeper_State state = GoalKeeper_State.RESTING;
    public bool despeje;
    public Goal goal;
    public GameObject centro_campo;
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public Vector3 initial_Position;
    public Transform hand_bone;
    public float timeToSacar = 1.0f;
    public CapsuleCollider capsuleCollider;
    public Transform headTransform;
    public float currentAcceleration;
    public ParticleEmitter smoke;
    public float radiusCapsule;
    public Quaternion initialRotation;
    public CoreGame coreGame;
    public float altura;
    public float distanceToJump;
    public GameObject[] players = Array.Empty<GameObject>();
    public GameObject[] oponents = Array.Empty<GameObject>();

    public const string RightUp = ClipNames.gk_clear_right_up, LeftUp = ClipNames.gk_clear_left_up, RightDown = ClipNames.gk_clear_right_down, LeftDown = ClipNames.gk_clear_left_down;
    public const float RushRadius = 5.0f;
    public const float HitGroundAt = 0.6f;
    static readonly Vector3 StandingCentre = new(0, 0.91f, 0);
    /// <summary>Lying, the body and outstretched arms reach this much beyond the standing height.</summary>
    public const float DiveArmReach = 0.6f;
    /// <summary>A high dive flies: left at the standing centre the lying body stays at waist height, under any ball
    /// above 1.3 m. A low dive lies on the ground, not half under it: centred at the feet it reached no ball above
    /// 0.45 m, and the low dive is chosen for everything below 1 m. Together they cover the ground to about 1.8 m.</summary>
    static readonly Vector3 HighDiveCentre = new(0, 1.35f, 0), LowDiveCentre = new(0, 0.35f, 0);
    float standingHeight = 1.8f;

    Animation anim;
    AudioSource sound;

    /// <summary>
    /// Online, the other device's keeper: that device plays him and streams his pose, so here he decides nothing;
    /// he only stands where he is shown, and a shot of this device's players reaching him still counts on target.
    /// </summary>
    public bool IsCopy { get; private set; }
    public void BecomeCopy() { IsCopy = true; state = GoalKeeper_State.RESTING; }

    /// <summary>
    /// A copy that dives here: a penalty is struck on the kicker's device, which dives the other side's keeper the
    /// way his people chose over there; he follows his own device again once the dive is over.
    /// </summary>
    public bool DivesHere { get; private set; }
    bool FollowsStream => IsCopy && !DivesHere;

    /// <summary>Dives at a kick, to his left or right; on a copy, here.</summary>
    public void DiveAtKick(bool left)
    {
        Play(left ? ClipNames.gk_clear_left_up : ClipNames.gk_clear_right_up);
        state = left ? GoalKeeper_State.JUMP_LEFT : GoalKeeper_State.JUMP_RIGHT;
        DivesHere = IsCopy;
    }

    public GoalKeeper_State GetState() => state;
    public void SetState(GoalKeeper_State s) { state = s; }

    /// <summary>Catching, holding or throwing: the keeper has the ball in hand.</summary>
    public bool HasBall => state is GoalKeeper_State.GET_BALL or GoalKeeper_State.GET_BALL_DOWN or GoalKeeper_State.GET_BALL_UP
        or GoalKeeper_State.UP_WITH_BALL or GoalKeeper_State.PASS_HAND;

    public static bool IsDiveState(GoalKeeper_State s) => s is GoalKeeper_State.JUMP_LEFT or GoalKeeper_State.JUMP_RIGHT
        or GoalKeeper_State.JUMP_LEFT_RASO or GoalKeeper_State.JUMP_RIGHT_RASO;

    /// <summary>Any dive clip playing.</summary>
    public bool IsFlying
    {
        get
        {
            var a = Anim;
            return a != null && (a.IsPlaying(RightUp) || a.IsPlaying(RightDown) || a.IsPlaying(LeftUp) || a.IsPlaying(LeftDown));
        }
    }

    Animation Anim => anim ??= GetComponent<Animation>();
    Rigidbody BallBody => Ball != null ? Ball.GetComponent<Rigidbody>() : null;

    public void Play(string clip) => Anim?.Play(clip);
    bool Playing(string clip) { var a = Anim; return a != null && a.IsPlaying(clip); }

    protected internal override void Created()
    {
        smoke = GameObject.GetComponentInChildren<ParticleEmitter>(true);
        smoke?.Stop();
        openentGoalShot = 0;
        playerGoalShot = 0;
    }

    protected internal override void FirstFrame()
    {
        anim = GetComponent<Animation>();
        sound = GetComponent<AudioSource>();
        coreGame ??= Match?.Controller;

        altura = Transform.Position.Y;
        hand_bone = SearchHierarchyForBone(Transform, "Bip001 R Hand");
        headTransform = SearchHierarchyForBone(Transform, "Bip001 Head");
        capsuleCollider = GetComponent<CapsuleCollider>();
        if (capsuleCollider != null) { radiusCapsule = capsuleCollider.Radius; standingHeight = capsuleCollider.Height; PrepareDiveShapes(); }
        initial_Position = Transform.Position;
        state = GoalKeeper_State.RESTING;
        if (anim != null)
        {
            foreach (var clip in Clips.DiveNames) { var s = anim[clip]; if (s != null) s.Speed = 1f; }
            var run = anim[ClipNames.running];
            if (run != null) run.Speed = 1f;
            foreach (var clip in Clips.DiveNames) anim.AddEvent(clip, HitGroundAt, nameof(_eventHitGround));
        }
        initialRotation = Transform.Rotation * (headTransform != null ? headTransform.Rotation : Quaternion.Identity);
        players = Scene().FindAllWithTag(Tags.PlayerTeam1).ToArray();
        oponents = Scene().FindAllWithTag(Tags.OponentTeam).ToArray();
    }


    Platform.Scene Scene() => GameObject.Scene;

    public static Transform SearchHierarchyForBone(Transform current, string name) => Player.SearchHierarchyForBone(current, name);

    public void _eventHitGround()
    {
        if (sound != null && hitGround != null) sound.PlayOneShot(hitGround);
    }

    // ---- every frame ---------------------------------------------------------------------------

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        if (sound != null) sound.Volume = MenuChoices.Current.GamePlaySlider;
        currentAcceleration = Math.Clamp(currentAcceleration - dt, 0f, 1f);
        var run = Anim?[ClipNames.running];
        if (run != null) run.Speed = currentAcceleration + 0.7f;
        if (DivesHere && !IsDiveState(state)) DivesHere = false;
        if (Ball == null || FollowsStream) return;

        switch (state)
        {
            case GoalKeeper_State.RESTING: Resting(); break;
            case GoalKeeper_State.GO_ORIGIN_GOALKEEPER: GoOrigin(dt); break;
            case GoalKeeper_State.STOLE_BALL: Rush(dt); break;
            case GoalKeeper_State.GET_BALL:
                SetBallKinematic(true);
                PlaceInHand(0.3f);
                if (!Playing(ClipNames.gk_save)) StartThrow(Rng.Range(1f, 2f));
                break;
            case GoalKeeper_State.GET_BALL_DOWN:
                PlaceInHand(0.3f);
                HoldStill();
                Ball.owner = GameObject;
                if (!Playing(ClipNames.gk_save_down)) { Play(ClipNames.gk_raise_ball); SetState(GoalKeeper_State.UP_WITH_BALL); }
                break;
            case GoalKeeper_State.GET_BALL_UP:
                SetBallKinematic(true);
                PlaceInHand(0.1f);
                if (!Playing(ClipNames.gk_save_up)) StartThrow(Rng.Range(1f, 2f));
                break;
            case GoalKeeper_State.UP_WITH_BALL: UpWithBall(dt); break;
            case GoalKeeper_State.PASS_HAND: PassHand(); break;
            case GoalKeeper_State.JUMP_LEFT: Dive(LeftUp, -1f, false, dt); break;
            case GoalKeeper_State.JUMP_RIGHT: Dive(RightUp, 1f, false, dt); break;
            case GoalKeeper_State.JUMP_LEFT_RASO: Dive(LeftDown, -1f, true, dt); break;
            case GoalKeeper_State.JUMP_RIGHT_RASO: Dive(RightDown, 1f, true, dt); break;
        }
    }

    void Resting()
    {
        smoke?.Stop();
        Stand();
        if (!Playing(ClipNames.gk_guard_rest)) Play(ClipNames.gk_guard_rest);
        var b = Ball.Transform.Position;
        Transform.LookAt(new Vector3(b.X, Transform.Position.Y, b.Z));
        if (Vector3.Distance(Transform.Position, b) < RushRadius && DrawnOut(Ball.owner))
        {
            Play(ClipNames.rest);
            SetState(GoalKeeper_State.STOLE_BALL);
        }
    }

    /// <summary>A loose ball, or one an opposing field player carries; never the own side's nor a keeper's.</summary>
    bool DrawnOut(GameObject owner)
    {
        if (owner == null) return true;
        if (owner.Tag == Tags.OponentTeam && Tag == Tags.GoalKeeper) return true;
        if (owner.Tag == Tags.PlayerTeam1 && Tag == Tags.GoalKeeper_Opponent) return true;
        return false;
    }

    void GoOrigin(float dt)
    {
        // Only a ball this keeper still holds is let go; a throw-in or the other keeper's ball is not ours to drop.
        if (Ball.owner == GameObject)
        {
            SetBallKinematic(false);
            Ball.owner = null;
        }
        if (capsuleCollider != null) capsuleCollider.Center = StandingCentre;
        SelectWalkOrPlay(currentAcceleration);
        Vector3 home = Transform.InverseTransformPoint(initial_Position);
        if (!IsFlying) TurnControlPlayer(initial_Position);
        Transform.Position += Transform.Forward * (5.0f * dt * currentAcceleration);
        if (smoke != null && !smoke.Emitting) smoke.Play();
        currentAcceleration += accelerationValue * dt;
        if (home.Length() < 0.5f) SetState(GoalKeeper_State.RESTING);
    }

    void Rush(float dt)
    {
        if (capsuleCollider != null) capsuleCollider.Center = StandingCentre;
        SelectWalkOrPlay(currentAcceleration);
        Vector3 target = Ball.Transform.Position;
        var carrier = Ball.owner != null ? Ball.owner.GetComponent<Player>() : null;
        if (carrier != null) target += Ball.owner.Transform.Forward * carrier.currentAcceleration;
        TurnControlPlayer(target);
        Transform.Position += Transform.Forward * (RushSpeed(Difficulty) * dt * currentAcceleration);
        if (smoke != null && !smoke.Emitting) smoke.Play();
        currentAcceleration += accelerationValue * dt;
    }

    LevelOfDifficulty Difficulty => coreGame != null ? coreGame.difficulty : LevelOfDifficulty.MEDIUM;

    public static float RushSpeed(LevelOfDifficulty d) => ComputerLevel.For(d).KeeperRush;

    void UpWithBall(float dt)
    {
        smoke?.Stop();
        if (Playing(ClipNames.gk_raise_ball))
        {
            Ball.owner = GameObject;
            if (hand_bone != null) { Ball.Transform.Position = hand_bone.Position; Ball.Transform.Rotation = hand_bone.Rotation; }
            HoldStill();
            FaceCentre();
            return;
        }
        SetBallKinematic(true);
        PlaceInHand(0.3f);
        timeToSacar -= dt;
        if (timeToSacar < 0f) StartThrow(Rng.Range(2f, 3f));
    }

    void StartThrow(float nextHold)
    {
        timeToSacar = nextHold;
        Play(ClipNames.gk_throw_up);
        SetState(GoalKeeper_State.PASS_HAND);
    }

    void PassHand()
    {
        FaceCentre();
        smoke?.Stop();
        var body = BallBody;
        // His until it leaves his hands; the thrown ball is nobody's, free to be played.
        if (body == null || body.IsKinematic) Ball.owner = GameObject;
        var throwClip = Anim?[ClipNames.gk_throw_up];
        float t = throwClip != null ? throwClip.NormalizedTime : 1f;
        if (t < 0.65f && body != null && body.IsKinematic && hand_bone != null)
        {
            Ball.Transform.Position = hand_bone.Position;
            Ball.Transform.Rotation = hand_bone.Rotation;
        }
        t = throwClip != null ? throwClip.NormalizedTime : 1f;
        if (t > 0.65f && body != null && body.IsKinematic)
        {
            Vector3 target = SetPlayerToPassWithHand();
            Vector3 d = target - Ball.Transform.Position;
            body.IsKinematic = false;
            // Driven to the hand, the held ball carries the hand's last motion (downward by now): the throw starts from rest.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AddForce(d * 500f, ForceMode.Force);
            body.AddForce(new Vector3(0, ThrowLift(body.Mass), 0), ForceMode.VelocityChange);
            Ball.owner = null;
        }
        if (!Playing(ClipNames.gk_throw_up))
        {
            // A throw that never got its moment must not leave the ball hanging in the air.
            if (body != null && body.IsKinematic) body.IsKinematic = false;
            if (Ball.owner == GameObject) Ball.owner = null;
            SetState(GoalKeeper_State.GO_ORIGIN_GOALKEEPER);
        }
    }

    /// <summary>
    /// The throw's force covers the way to the receiver's feet in a fixed time (mass / (500 × step)); aimed straight
    /// at them, gravity would put the ball on the ground halfway there. This upward speed is what gravity takes over
    /// that flight, so the ball comes down at the receiver.
    /// </summary>
    public static float ThrowLift(float ballMass)
    {
        float flight = MathF.Max(ballMass, 1e-3f) / (500f * Engine.PhysicsStep);
        return MathF.Min(ThrowGravity * flight * 0.5f, 8f);
    }

    const float ThrowGravity = 9.81f;

    void Dive(string clip, float side, bool low, float dt)
    {
        if (capsuleCollider != null)
        {
            capsuleCollider.Direction = CapsuleAxis.X;
            capsuleCollider.Height = standingHeight + DiveArmReach;
            capsuleCollider.Center = low ? LowDiveCentre : HighDiveCentre;
        }
        var s = Anim?[clip];
        float t = s != null ? s.NormalizedTime : 1f;
        if (t < 0.45f) Transform.Position += Transform.Right * (side * distanceToJump * dt);
        // Ends a slowed drill shot; a paused match or a summary stays frozen.
        else if (Time.Scale > 0f) MatchTime.Current.SetSlowMotion(1f);

        if (despeje)
        {
            TakeBall();
            SetBallKinematic(true);
            if (hand_bone != null) Ball.Transform.Position = hand_bone.Position + hand_bone.Forward * 0.2f;
        }
        if (!Playing(clip))
        {
            if (despeje) StartThrow(Rng.Range(1f, 2f));
            else { Play(ClipNames.rest); SetState(GoalKeeper_State.STOLE_BALL); }
            Stand();
            despeje = false;
        }
    }

    // ---- after every object has updated ---------------------------------------------------------

    protected internal override void AfterUpdate()
    {
        if (!IsCopy) KeepHeldBallInFront();
        if (Ball != null && headTransform != null && Transform.InverseTransformPoint(Ball.Transform.Position).Z > 0f)
            HeadLook.AtBall(headTransform, initialRotation, Ball.Transform.Position);
        var p = Transform.Position;
        if (p.Y != altura) Transform.Position = new Vector3(p.X, altura, p.Z);
        Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
    }

    /// <summary>
    /// A keeper holds the ball in front of his own goal line: a held ball that would be over it takes him and the
    /// ball back out onto the pitch, so his hands never carry it over.
    /// </summary>
    void KeepHeldBallInFront()
    {
        if (Ball == null || Ball.owner != GameObject || !HasBall) return;
        var body = BallBody;
        // A thrown ball is on its way out of his hands.
        if (state == GoalKeeper_State.PASS_HAND && body != null && !body.IsKinematic) return;
        float end = MathF.Sign(initial_Position.Z);
        if (end == 0) return;
        var b = Ball.Transform.Position;
        float front = end * (PitchLayout.HalfLength - Ball.Radius - HeldClearance);
        float over = end > 0 ? b.Z - front : front - b.Z;
        if (!(over > 0)) return;
        var back = new Vector3(0, 0, -end * over);
        Transform.Position += back;
        Ball.Transform.Position = b + back;
    }

    /// <summary>How far in front of his goal line a keeper's hands keep the held ball.</summary>
    public const float HeldClearance = 0.05f;

    // ---- movement helpers ------------------------------------------------------------------------

    public void TurnControlPlayer(Vector3 target)
    {
        Vector3 to = target - Transform.Position;
        float angle = UnsignedAngle(to, Transform.Forward);
        currentAcceleration *= 1f - Math.Clamp(angle * 0.25f / 180f, 0f, 0.5f);
        float side = Transform.InverseTransformPoint(target).X > 0f ? 25f : -25f;
        Transform.Rotate(0, angle * 0.25f * Time.DeltaTime * side, 0, Space.World);
    }

    static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return SimMath.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * EulerMath.Rad2Deg;
    }

    public void SelectWalkOrPlay(float result) => Play(result > 0.5f ? ClipNames.running : ClipNames.walk);

    /// <summary>The dives' shapes (and a dived shape sent back to the standing centre by a rush) are made at set-up,
    /// not at the first dive of the match.</summary>
    void PrepareDiveShapes()
    {
        var c = capsuleCollider;
        var (axis, height, centre) = (c.Direction, c.Height, c.Center);
        c.Direction = CapsuleAxis.X;
        c.Height = standingHeight + DiveArmReach;
        c.Center = LowDiveCentre; c.PrepareShape();
        c.Center = HighDiveCentre; c.PrepareShape();
        c.Center = StandingCentre; c.PrepareShape();
        (c.Direction, c.Height, c.Center) = (axis, height, centre);
    }

    void Stand()
    {
        if (capsuleCollider == null) return;
        capsuleCollider.Direction = CapsuleAxis.Y;
        capsuleCollider.Height = standingHeight;
        capsuleCollider.Center = StandingCentre;
    }

    void FaceCentre()
    {
        if (centro_campo == null) return;
        var c = centro_campo.Transform.Position;
        Transform.LookAt(new Vector3(c.X, Transform.Position.Y, c.Z));
    }

    void PlaceInHand(float k)
    {
        if (hand_bone == null) return;
        Ball.Transform.Position = hand_bone.Position + Transform.Forward * k;
        Ball.Transform.Rotation = hand_bone.Rotation;
    }

    // The low catch and the raise keep the ball dynamic; without this it keeps the shot's speed between frames.
    void HoldStill()
    {
        var body = BallBody;
        if (body != null && !body.IsKinematic) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    }

    void SetBallKinematic(bool on)
    {
        var body = BallBody;
        if (body != null && body.IsKinematic != on) body.IsKinematic = on;
    }


    /// <summary>The keeper owns the ball from now on; a pass still homing on a receiver stops.</summary>
    void TakeBall()
    {
        // Online the keeper's device takes the ball's stream over with the catch, as a field player's touch does.
        Ball.ChangeOwnerOnline();
        Ball.owner = GameObject;
        Ball.isPassing = false;
        Ball.passingDest = null;
    }

    // ---- the throw -------------------------------------------------------------------------------

    /// <summary>The selectable player nearest the ball that stands more than 2 units in front of the keeper.</summary>
    public GameObject SearchPlayerNearBall(GameObject[] arrayPlayers)
        => Ball == null ? null : Selection.NearestSelectable(arrayPlayers, Ball.Transform, 1000f, aheadOf: Transform);

    public Vector3 SetPlayerToPassWithHand()
    {
        var team = Tag == Tags.GoalKeeper ? players : oponents;
        var receiver = SearchPlayerNearBall(team);
        if (receiver == null && team != null && team.Length > 0) receiver = team[0];
        if (receiver == null)
            // Nobody to throw to: lob it toward the centre spot.
            return centro_campo != null ? centro_campo.Transform.Position : Transform.Position + Transform.Forward * 10f;
        receiver.GetComponent<Player>()?.SetState(Player_State.WAITING_FOR_PASS);
        return receiver.Transform.Position;
    }

    // ---- contacts --------------------------------------------------------------------------------

    protected internal override void ContactEnter(Collision c)
    {
        var go = c.GameObject;
        if (go == null) return;
        bool kicked = false;
        string otherTag = c.Collider != null ? c.Collider.Tag : go.Tag;
        if (otherTag == Tags.PlayerTeam1 || otherTag == Tags.OponentTeam)
        {
            var n = new Vector3(c.Normal.X, 0, c.Normal.Z);
            var centre = capsuleCollider != null ? capsuleCollider.Center : Vector3.Zero;
            var pos = Transform.Position;
            var P = new Vector3(pos.X + centre.X, c.Point.Y, pos.Z + centre.Z);
            float d = Vector3.Distance(c.Point, P);
            if (currentAcceleration > 0f) Transform.Position += n * (radiusCapsule - d + 0.05f);
            currentAcceleration = 0f;
        }
        else if (go.Tag == Tags.Ball)
        {
            var body = go.GetComponent<Rigidbody>();
            bool struck = body != null && !body.IsKinematic && c.RelativeSpeed > 2.0f;
            // A shot reaching the keeper counts whether he stood, rushed out or dived; one already in his hands does not.
            if (struck && state != GoalKeeper_State.UP_WITH_BALL && state != GoalKeeper_State.PASS_HAND)
                CountShotOnTarget(go.GetComponent<Ball>() ?? Ball, Tag);
            if (IsCopy) return;
            if (struck && state != GoalKeeper_State.STOLE_BALL && state != GoalKeeper_State.UP_WITH_BALL && state != GoalKeeper_State.PASS_HAND)
            {
                PlayKick();
                kicked = true;
            }
        }
        // A ball that bounces off at once touches for one step only: the catch is tested on that step too.
        InContact(c, kicked);
    }

    protected internal override void ContactStay(Collision c) => InContact(c, false);

    void InContact(Collision c, bool kickPlayed)
    {
        var go = c.GameObject;
        if (go == null || go.Tag != Tags.Ball || IsCopy) return;
        if (coreGame == null || coreGame.GetState() != InGameState.PLAYING) return;
        var ball = go.GetComponent<Ball>() ?? Ball;
        if (ball == null) return;
        coreGame.BallTouched(GameObject);
        if (state is GoalKeeper_State.RESTING or GoalKeeper_State.GO_ORIGIN_GOALKEEPER or GoalKeeper_State.STOLE_BALL)
        {
            if (!kickPlayed) PlayKick();
            Catch(Transform.InverseTransformPoint(go.Transform.Position).Y);
        }
        if (!despeje && IsDiveState(state)) despeje = true;
    }

    /// <summary>Catches by the ball's height in the keeper's frame: low up to 0.34, middle below 1.3, high above; none at exactly 1.3.</summary>
    public void Catch(float h)
    {
        GoalKeeper_State next = state;
        string clip = null;
        if (h < 0.35f) { next = GoalKeeper_State.GET_BALL_DOWN; clip = ClipNames.gk_save_down; }
        if (h > 0.34f && h < 1.3f) { next = GoalKeeper_State.GET_BALL; clip = ClipNames.gk_save; }
        if (h > 1.3f) { next = GoalKeeper_State.GET_BALL_UP; clip = ClipNames.gk_save_up; }
        if (clip == null) return;
        TakeBall();
        Play(clip);
        SetState(next);
    }

    /// <summary>
    /// A shot on target: the shot in flight reaches the keeper of the goal it was struck at, or goes in. Each shot
    /// counts once, for the shooter's side; <paramref name="keeperTag"/> names the keeper whose goal it reached.
    /// </summary>
    public static void CountShotOnTarget(Ball ball, string keeperTag)
    {
        var shooter = ball != null ? ball.shotInFlight : null;
        if (shooter == null) return;
        // Online each device's own players are its "Player_Team1"; the master's side is the local one on both.
        bool visitorsHere = MatchNetwork.Current?.IsConnected == true && !MatchNetwork.IsMaster;
        bool shooterLocal = shooter.Tag == Tags.PlayerTeam1 ? !visitorsHere : shooter.Tag == Tags.OponentTeam && visitorsHere;
        bool shooterVisiting = shooter.Tag == Tags.OponentTeam ? !visitorsHere : shooter.Tag == Tags.PlayerTeam1 && visitorsHere;
        if (shooterLocal && keeperTag == Tags.GoalKeeper_Opponent)
        {
            playerGoalShot++;
            Player.ballpass = false;
            Player.ballshoot = false;
            Log.Info("PlayerGoalShot");
        }
        else if (shooterVisiting && keeperTag == Tags.GoalKeeper)
        {
            openentGoalShot++;
            Player.OpenintPlayerGoalShot = false;
            Log.Info("GoalShoot");
        }
        else return;
        ball.shotInFlight = null;
    }

    /// <summary>
    /// A goal is a shot on target for the scoring side unless the last touch was the defenders' own: the shot in
    /// flight is counted once as ever, and a goal scored without one (dribbled in, a deflection of a pass) as well.
    /// </summary>
    public static void CountGoalAsShot(Ball ball, string keeperTag, GameObject lastToucher)
    {
        if (ball != null && ball.shotInFlight != null) { CountShotOnTarget(ball, keeperTag); return; }
        if (lastToucher == null) return;
        bool homeScores = keeperTag == Tags.GoalKeeper_Opponent;
        bool toucherHome = lastToucher.Tag == Tags.PlayerTeam1 || lastToucher.Tag == Tags.GoalKeeper;
        if (toucherHome != homeScores) return; // an own goal
        if (homeScores) playerGoalShot++; else openentGoalShot++;
    }

    void PlayKick()
    {
        if (sound != null && kick != null) sound.PlayOneShot(kick);
    }
}
