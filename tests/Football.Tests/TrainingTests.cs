/*
 * Tests the shooting drill at two levels. DrillFixture builds a bare pitch by hand, and
 * TrainingDrillTests uses it to check where the ball and the keeper stand at each shot, the shot's
 * velocity and the length of the cycle. TrainingSceneTests loads the real scenes and plays them
 * through keys, pad, mouse and buttons, checking how control passes between the drill and the
 * person playing, and what the counters show. Time moves only when a test steps the host, so waits
 * are given in simulated seconds and the order of input and steps matters.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The drill on a bare pitch: a ball, a keeper with no body (shots fly past him) and the shooting spot.</summary>
sealed class DrillFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ShootTest Drill;
    public readonly Ball Ball;
    public readonly Rigidbody BallBody;
    public readonly GoalKeeper Keeper;
    public readonly AudioSource ShooterSound;
    /// <summary>
    /// The shot runs along negative z, and the keeper's mark lies one unit in front of the target.
    /// </summary>
    public static readonly Vector3 Spot = new(0, 0.11f, 0), Target = new(0, 0.3f, -11f), KeeperSpot = new(0, 0, -10f);

    /// <summary>
    /// The setUp action runs after everything is wired but before the fixture's first step, so
    /// options such as random or scaleTime are in place when the drill starts.
    /// </summary>
    public DrillFixture(Action<ShootTest> setUp = null)
    {
        Host = new HeadlessHost(seed: 7);
        var s = Host.Empty();
        var ground = new GameObject(s, "Ground", "Scenary");
        // The box is one unit thick and centred at -0.5, which puts its top at y = 0; a ball of
        // radius 0.11 therefore rests with its centre at 0.11, the height of Spot.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });

        var ball = new GameObject(s, "Ball", "Ball");
        // Deliberately away from the shooting spot, so the first shot can start there only if the
        // drill has moved the ball.
        ball.Transform.Position = new Vector3(4, 0.11f, 4);
        ball.AddComponent(new SphereCollider { Radius = 0.11f });
        BallBody = ball.AddComponent(new Rigidbody { Mass = 7f });
        Ball = ball.AddComponent<Ball>();

        var keeper = new GameObject(s, "GoalKeeper", "GoalKeeper");
        keeper.Transform.Position = KeeperSpot;
        Keeper = keeper.AddComponent<GoalKeeper>();

        var target = new GameObject(s, "Target");
        target.Transform.Position = Target;
        var shooter = new GameObject(s, "Shooter");
        ShooterSound = shooter.AddComponent(new AudioSource { Clip = new AudioClip("kick", new float[2205]) });

        var spot = new GameObject(s, "ShootTest");
        spot.Transform.Position = Spot;
        Drill = spot.AddComponent(new ShootTest { positionTarget = target.Transform, Ball = Ball, goalKeeper = Keeper, player = shooter });
        MatchContext.Assemble(s, null, Ball);
        setUp?.Invoke(Drill);
    }

    /// <summary>Steps until the next shot has been kicked; the frames it took.</summary>
    public int StepToNextShot(float maxSeconds = 20f)
    {
        // Compares with the count at entry, so it works for any shot of a run. The returned number
        // includes the frame of the kick itself.
        int before = Drill.Shots, frames = 0;
        while (Drill.Shots == before)
        {
            Host.Step();
            // Turns the limit into frames, so a drill that has stopped shooting fails the test
            // instead of looping for ever.
            if (++frames > maxSeconds / Host.FrameTime) throw new Xunit.Sdk.XunitException("no shot");
        }
        return frames;
    }

    public void Dispose() => Host.Dispose();
}

public class TrainingDrillTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_shot_starts_from_the_spot_with_the_keeper_on_his_mark(bool random)
    {
        var fixedSpread = new Vector3(0.1f, 0.2f, 0);
        using var f = new DrillFixture(d => { d.random = random; d.offset = fixedSpread; });
        var dir = Vector3.Normalize(DrillFixture.Target - DrillFixture.Spot);
        var seen = new List<Vector3>();
        for (int shot = 1; shot <= 4; shot++)
        {
            // Read before stepping, so that a change afterwards proves the kick sound was started
            // for this very shot.
            int plays = f.ShooterSound.PlayVersion;
            f.StepToNextShot();
            Near(DrillFixture.Spot, f.Ball.Transform.Position, 0.01f);   // resting on the grass
            Near(f.Keeper.initial_Position, f.Keeper.Transform.Position);
            Assert.Null(f.Ball.owner);
            Assert.False(f.BallBody.IsKinematic);
            Assert.NotEqual(plays, f.ShooterSound.PlayVersion);

            var o = f.Drill.offset;
            if (random)
            {
                Assert.InRange(o.X, -0.3f, 0.3f); Assert.InRange(o.Y, 0f, 0.4f); Assert.Equal(0f, o.Z);
                // Four shots must give four different offsets, which shows that the spread is
                // drawn anew for each one.
                Assert.DoesNotContain(o, seen);
            }
            else Assert.Equal(fixedSpread, o);
            seen.Add(o);
            // The offset is added to the unit direction and the sum is not normalised again. With
            // the fixed spread the direction (0, 0.017, -1) becomes about (0.1, 0.217, -1), and at
            // speed 20 the velocity is about (2, 4.35, -20), slightly faster than 20.
            Near((dir + o) * ShootTest.ShotSpeed, f.BallBody.Velocity);

            // Whatever the last shot left behind - a keeper off his line, a ball held and carried off - the next
            // cycle undoes it.
            f.Host.StepSeconds(1f);
            f.Keeper.Transform.Position = f.Keeper.initial_Position + new Vector3(3, 0, 2);
            f.Ball.owner = f.Keeper.GameObject;
            f.BallBody.IsKinematic = true;
            f.Ball.Transform.Position = new Vector3(-6, 1.5f, -9);
        }
    }

    [Fact]
    public void Without_spread_the_shot_flies_straight_at_the_target_at_twenty()
    {
        using var f = new DrillFixture(d => d.random = false);
        f.Host.StepSeconds(1f);
        // Checked before the shot because a sleeping body must be woken by the kick.
        Assert.True(f.BallBody.IsSleeping);
        f.StepToNextShot();
        var v = f.BallBody.Velocity;
        Assert.Equal(20f, v.Length(), 3);
        Near(Vector3.Normalize(DrillFixture.Target - DrillFixture.Spot), Vector3.Normalize(v));
        // The ball really leaves: it was asleep on the spot through the wind-up.
        f.Host.StepSeconds(0.3f);
        // At 20 units a second the ball covers about 6 units in 0.3 s; the limit of 4 leaves room
        // for slowing down.
        Assert.True(f.Ball.Transform.Position.Z < -4f, $"ball at {f.Ball.Transform.Position}");
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(2.0f)]
    public void The_cycle_runs_in_scaled_time_at_the_drill_speed(float scale)
    {
        using var f = new DrillFixture(d => d.scaleTime = scale);
        f.StepToNextShot();
        // One more frame before reading the scale, because the frame of the kick may still run at
        // normal speed.
        f.Host.Step();
        Assert.Equal(scale, Time.Scale);
        // The added one is the frame stepped just above. A cycle lasts 6.3 scaled seconds, so it
        // takes about 12.6 real seconds at scale 0.5 and 3.15 at scale 2.
        float real = (f.StepToNextShot() + 1) * f.Host.FrameTime;
        // One frame after each of the cycle's two resets runs at normal speed.
        Assert.InRange(real, 6.3f / scale - 3 * f.Host.FrameTime, 6.3f / scale + 3 * f.Host.FrameTime);
    }
}

public class TrainingSceneTests
{
    [Fact]
    public void The_scene_plays_the_drill_for_thirty_seconds_and_the_keeper_dives_and_catches()
    {
        using var host = new HeadlessHost(seed: 5);
        host.Prefs.SetString("KindCompetition", "Friendly");
        host.Load("Training");
        var drill = host.Scene.FindFirst<ShootTest>();
        Assert.NotNull(drill.positionTarget);
        Assert.NotNull(drill.player.GetComponent<Animation>()["shoot"]);
        var gk = drill.goalKeeper;
        Assert.Same(drill.Ball, gk.Ball);
        Assert.Same(gk, gk.GetComponentInChildren<GoalKeeperJumper>().goalKeeper);
        var core = host.Scene.FindWithTag("MainCamera").GetComponent<CoreGame>();

        // Diving and holding the ball are passing states, so they are gathered frame by frame; a
        // look at the end could miss both.
        bool dived = false, caught = false;
        for (int i = 0; i < 30 * 60; i++)
        {
            host.Step();
            dived |= GoalKeeper.IsDiveState(gk.state);
            caught |= gk.HasBall;
        }
        Assert.Empty(host.Engine.Exceptions);
        // The kicks fall at 2.3, 8.6, 14.9, 21.2 and 27.5 s; the next would come at 33.8 s, after
        // the run has ended.
        Assert.Equal(5, drill.Shots);   // at 2.3 s and every 6.3 s after
        Assert.True(dived, "the keeper never dived");
        Assert.True(caught, "the keeper never held the ball");
        // The controller set itself up as for training: no team sheet, no friendly match recorded, and the stored
        // kind of match is the menus' own, so a match started later still reads its team sheets.
        Assert.Empty(core.players);
        Assert.Equal("Friendly", host.Prefs.GetString("KindCompetition"));
        Assert.False(host.Prefs.HasKey("NeverPlayed"));
    }

    [Fact]
    public void The_main_menu_leads_to_the_drill_and_its_button_leads_back_at_normal_speed()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        var loading = host.Scene.FindByName("LoadingScreen");
        // The button is clicked only once the loading screen has gone inactive.
        Assert.True(host.StepUntil(() => !loading.ActiveSelf, 12f));
        host.Click(host.Scene.FindByName("TrainingButton"));
        Assert.True(host.StepUntil(() => host.Scene.Name == "Training", 2f));

        // Slowed down first, so that the later check for 1 proves that leaving the drill resets
        // the static time scale.
        host.Scene.FindFirst<ShootTest>().scaleTime = 0.5f;
        host.StepSeconds(1f);
        Assert.Equal(0.5f, Time.Scale);
        host.Click(host.Scene.FindByName("MainMenuButton"));
        Assert.True(host.StepUntil(() => host.Scene.Name == "MainMenu", 2f));
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(host.Engine.Exceptions);
    }

    /// <summary>
    /// Hands over a running host that the caller owns and must dispose. The single step lets the
    /// scene's first frame run before a test touches it.
    /// </summary>
    static (HeadlessHost host, TrainingPlay play) Training()
    {
        var host = new HeadlessHost(seed: 5);
        host.Load("Training");
        host.Step();
        return (host, host.Scene.FindFirst<TrainingPlay>());
    }

    static string Count(HeadlessHost host, string what) => host.Scene.FindByName(what + "Count").GetComponent<UiText>().Text;

    [Fact]
    public void The_stick_takes_the_striker_at_any_time_and_the_drill_waits_until_he_is_left_alone()
    {
        var (host, play) = Training();
        using var _ = host;
        var drill = play.drill;
        // The first kick comes at 2.3 s, so 2.5 s is just past it.
        host.StepSeconds(2.5f);                            // the drill's first shot is in the air
        Assert.Equal(1, drill.Shots);
        host.Key(Key.Up, true);
        host.StepSeconds(1f);
        host.Key(Key.Up, false);
        Assert.True(play.Controlling);
        Assert.False(drill.Automatic);
        // Vector3 is a value, so this stays the place where he was left; the ball is compared with
        // it three seconds later.
        var striker = play.striker.Transform.Position;
        Assert.True(striker.Z < TrainingSceneBuilder.ShootingSpot.Z - 3f, $"striker at {striker}");
        host.StepSeconds(3f);                              // the drill's shot is over: the ball is at his feet
        Assert.True(Vector3.Distance(play.ball.Transform.Position, striker) < 1f);
        Assert.Equal(1, drill.Shots);

        // Left alone, the drill shoots by itself again.
        host.StepSeconds(TrainingPlay.HandBackSeconds + 3f);
        Assert.False(play.Controlling);
        Assert.True(drill.Shots >= 2);
        Assert.Equal((drill.Shots).ToString(), Count(host, "Shots"));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void A_shot_past_the_keeper_counts_a_goal_and_one_into_his_hands_a_save(string device)
    {
        var (host, play) = Training();
        using var _ = host;
        Key shoot = device == "pad" ? Key.GamepadB : Key.X;
        Key aim = device == "pad" ? Key.GamepadRight : Key.Right;

        // Hard at the corner, with the keeper sent off his line.
        host.Key(aim, true); host.Step(); host.Key(aim, false);
        // The button is held for 0.6 s to load a hard shot, and the ball goes when it is released.
        // The aim key is pressed again before that, so the direction is held at the moment of
        // release.
        host.Key(shoot, true);
        host.StepSeconds(0.6f);
        play.keeper.Enabled = false;
        // Must be taken back by the same 20 units before the second half, or the keeper would not
        // be there to save.
        play.keeper.initial_Position += new Vector3(0, 0, -20f);
        host.Key(aim, true);
        host.Key(shoot, false); host.Step();
        host.Key(aim, false);
        Assert.Equal(1, play.Shots);
        host.StepSeconds(TrainingPlay.FlightSeconds);
        Assert.Equal(1, play.Goals);
        Assert.Equal("1", Count(host, "Goals"));

        // Soft and straight at him: he holds it.
        play.keeper.initial_Position += new Vector3(0, 0, 20f);
        play.keeper.Enabled = true;
        play.keeper.Transform.Position = play.keeper.initial_Position;
        host.StepSeconds(0.5f);
        // Pressed for a single frame and without an aim key, which makes the shot weak and
        // straight.
        host.Key(shoot, true); host.Step(); host.Key(shoot, false); host.Step();
        host.StepSeconds(TrainingPlay.FlightSeconds + 0.1f);
        Assert.Equal(2, play.Shots);
        Assert.Equal(1, play.Goals);
        Assert.Equal(1, play.Saves);
        // The labels on screen are compared as well as the properties, so a counter that is right
        // but not shown still fails.
        Assert.Equal(("2", "1", "1"), (Count(host, "Shots"), Count(host, "Goals"), Count(host, "Saves")));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void Escape_in_training_goes_back_to_the_menu()
    {
        var (host, _) = Training();
        // The host needs a name of its own here, since the underscore already discards the play
        // object.
        using var h = host;
        host.Press(Key.Escape);
        Assert.True(host.StepUntil(() => host.Scene.Name == "MainMenu", 1f));
    }

    [Fact]
    public void The_mouse_takes_the_striker_with_the_on_screen_joystick_and_shoots_with_its_button()
    {
        var (host, play) = Training();
        using var _ = host;
        var knob = host.Scene.FindByName("Joystick").GetComponent<GuiTexture>().ScreenRect.Center;
        var shoot = host.Scene.FindByName("ShootButton").GetComponent<GuiTexture>().ScreenRect.Center;
        host.FingerDown(0, knob); host.Step();
        // Drags the finger in ten small steps, one per frame, up to 60 units from the centre, as a
        // real drag would arrive.
        for (int i = 1; i <= 10; i++) { host.FingerDown(0, knob + new Vector2(0, 6 * i)); host.Step(); }
        host.StepSeconds(0.5f);
        Assert.True(play.Controlling);
        Assert.False(play.drill.Automatic);
        // The same finger number is used for the button next, so it has to leave the joystick
        // first.
        host.FingerUp(0); host.Step();

        host.FingerDown(0, shoot);
        host.StepSeconds(0.4f);
        // The bar fills while the button is held; the shot is counted only after the finger is
        // lifted.
        Assert.True(play.Bar > 0);
        host.FingerUp(0); host.Step(2);
        Assert.Equal(1, play.Shots);
        Assert.Empty(host.Engine.Exceptions);
    }
}
