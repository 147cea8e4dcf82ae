using System.Numerics;
using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The player's side of the drill: the stick or the shoot key takes the striker at any time (the automatic shots
/// wait meanwhile), the stick walks him with the ball about the edge of the area, holding shoot fills the power and
/// letting go shoots at the goal, aimed left or right by the stick. A while with no input hands him back to the
/// drill. The screen counts every shot, goal and save, the drill's own included.
/// </summary>
public partial class TrainingPlay : Component
{
    public ShootTest drill;
    public Ball ball;
    public GoalKeeper keeper;
    public GameObject striker;
    public UiText shotsText, goalsText, savesText;
    /// <summary>The on-screen joystick (it also carries the keys and the pad's stick when no finger holds it).</summary>
    public Joystick_Script joystick;

    public const float RunSpeed = 5f;
    /// <summary>The power bar as in a match: 128 a second up to 63; a third of it is the speed, 10 to 25 m/s.</summary>
    public const float BarRate = 128f, BarMax = 63f, MinSpeed = 10f, MaxSpeed = 25f;
    /// <summary>Seconds a shot is watched before the ball comes back (and the shot is scored as goal, save or miss).</summary>
    public const float FlightSeconds = 3f;
    /// <summary>Seconds with no input before the drill shoots by itself again.</summary>
    public const float HandBackSeconds = 6f;
    /// <summary>The ball closer than this to the keeper counts as his touch.</summary>
    public const float KeeperReach = 1.1f;

    public bool Controlling { get; private set; }
    public int Shots { get; private set; }
    public int Goals { get; private set; }
    public int Saves { get; private set; }
    public float Bar { get; private set; }

    bool flying, touched, scored, charging;
    float flightTime, idle;
    int drillShots;

    protected internal override void FirstFrame() => ShowCounts();

    protected internal override void FrameStep()
    {
        if (drill == null || ball == null) return;
        float dt = Time.DeltaTime;
        var stick = joystick != null && joystick.IsActiveAndEnabled ? joystick.position : Input.Stick;
        // The on-screen shoot button raises the same flags on the ball as in a match.
        var controls = GameControls.Current;
        bool shoot = controls.Held(ControlAction.Shoot) || controls.TouchShootHeld;
        bool released = controls.Released(ControlAction.Shoot) || (controls.ShootReleased && !shoot);
        controls.ShootReleased = false;

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadStart)) { LeaveForMenu(); return; }

        if (stick != Vector2.Zero || shoot)
        {
            idle = 0;
            if (!Controlling) TakeOver();
        }
        else idle += dt;

        if (drill.Shots != drillShots) { drillShots = drill.Shots; StartShot(); }
        if (flying) Watch(dt);

        if (!Controlling) return;
        Walk(stick, dt);
        if (flying) return;
        BallToFeet();
        if (shoot) { charging = true; Bar = MathF.Min(BarMax, Bar + BarRate * dt); }
        if (released && charging) Shoot(stick.X);
        if (idle >= HandBackSeconds) HandBack();
    }

    void TakeOver()
    {
        Controlling = true;
        drill.Automatic = false;
        if (!flying) BallToFeet();
    }

    void HandBack()
    {
        Controlling = false;
        charging = false; Bar = 0;
        drill.Automatic = true;
    }

    Vector3 GoalCentre => new(PitchLayout.CenterX, 0, -PitchLayout.HalfLength);

    /// <summary>The striker walks the edge of the area: stick up is toward goal, stick right is right on screen.</summary>
    void Walk(Vector2 stick, float dt)
    {
        if (striker == null) return;
        var t = striker.Transform;
        var p = t.Position;
        // Seen from behind the shooter, the goal is at -z and screen right is -x.
        p += new Vector3(-stick.X, 0, -stick.Y) * RunSpeed * dt;
        p.X = Math.Clamp(p.X, PitchLayout.CenterX - 12f, PitchLayout.CenterX + 12f);
        p.Z = Math.Clamp(p.Z, -PitchLayout.HalfLength + 7f, -PitchLayout.HalfLength + 24f);
        t.Position = p;
        var to = GoalCentre - p; to.Y = 0;
        if (to.LengthSquared() > 1e-4f) t.Rotation = SimMath.FromAxisAngle(Vector3.UnitY, SimMath.Atan2(to.X, to.Z));
        bool moving = stick != Vector2.Zero;
        if (moving != running) striker.GetComponent<Animation>()?.Play(moving ? "running" : "rest");
        running = moving;
    }

    bool running;

    void BallToFeet()
    {
        if (striker == null) return;
        var body = ball.Body ?? ball.GetComponent<Rigidbody>();
        ball.owner = null;
        var feet = striker.Transform.Position + striker.Transform.Forward * 0.7f;
        feet.Y = BallRadius;
        if (body != null) { body.IsKinematic = false; body.Teleport(feet); body.Velocity = Vector3.Zero; }
        else ball.Transform.Position = feet;
    }

    /// <summary>The match ball's radius: it rests on the grass.</summary>
    public float BallRadius = 0.11f;

    /// <summary>Shoots at the goal: the stick's x aims across the goal, the power bar sets speed and lift.</summary>
    void Shoot(float aimX)
    {
        float speed = Math.Clamp(Bar / 3f, MinSpeed, MaxSpeed);
        var aim = GoalCentre + new Vector3(-aimX * (PitchLayout.GoalWidth / 2 - 0.4f), 0.3f + Bar / BarMax * 1.4f, 0);
        var dir = Vector3.Normalize(aim - ball.Transform.Position);
        striker?.GetComponent<Animation>()?.Play("shoot");
        striker?.GetComponent<AudioSource>()?.Play();
        if (keeper != null) keeper.Transform.Position = keeper.initial_Position;
        ball.Body?.WakeUp();
        ball.Launch(dir * speed);
        charging = false; Bar = 0;
        StartShot();
    }

    void StartShot()
    {
        if (flying) Settle();
        Shots++;
        flying = true; touched = false; scored = false; flightTime = 0;
        ShowCounts();
    }

    void Watch(float dt)
    {
        flightTime += dt;
        var b = ball.Transform.Position;
        if (keeper != null && (keeper.HasBall || Vector3.Distance(b, keeper.Transform.Position + new Vector3(0, 1f, 0)) < KeeperReach)) touched = true;
        if (!scored && b.Z < -PitchLayout.HalfLength && MathF.Abs(b.X - PitchLayout.CenterX) < PitchLayout.GoalWidth / 2 && b.Y < PitchLayout.GoalHeight)
        {
            scored = true; Goals++;
            ShowCounts();
        }
        if (flightTime >= FlightSeconds) Settle();
    }

    /// <summary>The shot is over: a touch by the keeper that kept it out is a save; the ball comes back to the striker.</summary>
    void Settle()
    {
        flying = false;
        if (touched && !scored) Saves++;
        ShowCounts();
        if (!Controlling) return;
        if (keeper != null)
        {
            keeper.SetState(GoalKeeper_State.RESTING);
            keeper.Transform.Position = keeper.initial_Position;
        }
        BallToFeet();
    }

    void LeaveForMenu()
    {
        MenuChoices.Click();
        drill.scaleTime = 1f;
        MatchTime.Current.RunNormally();
        FindFirst<HomeButtonHUD>()?.mainback();
    }

    static readonly Dictionary<int, string> numbers = new();
    static string Number(int v)
    {
        lock (numbers)
        {
            if (!numbers.TryGetValue(v, out var s)) numbers[v] = s = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return s;
        }
    }

    void ShowCounts()
    {
        if (shotsText != null) shotsText.Text = Number(Shots);
        if (goalsText != null) goalsText.Text = Number(Goals);
        if (savesText != null) savesText.Text = Number(Saves);
    }
}
