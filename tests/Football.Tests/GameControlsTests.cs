/*
 * Drives the real match and menu scenes without a window, feeding keys and stick through the host
 * and reading back ball, players and screens. Most match tests build an OpenPlay, which gets past
 * the kick-off and parks everyone, then Bring the players they need, place or give the ball, and
 * step frame by frame until something happens or a time limit runs out. Input only counts once a
 * step has run, so the order is set the keys, step, then check. The remaining tests cover the
 * Controls screen, the stored key map and the keyboard bot, with preferences as the link between a
 * rebinding and the next match.
 */
using System.Numerics;
using Football.Match;
using Football.Desktop;
using Football.Hosting;
using Football.Menus;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// The controls table on the real match scene: the switch key, keeping the chosen player, sprint and stamina, the
/// through ball, the lob and the chip, rebinding through the Controls screen, and Alt+Enter.
/// </summary>
public class GameControlsTests
{
    /// <summary>
    /// The match scene in open play with everyone stood still and parked out of the way along the far goal line,
    /// unable to take the stick, so a test places only the players it needs.
    /// </summary>
    sealed class OpenPlay : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CoreGame Core;
        public readonly Ball Ball;
        public readonly Transform Cam;
        public readonly List<Player> Home = new(), Away = new();

        /// <summary>
        /// Leaves the match in PLAYING with no owner, no active player and the ball still at (-15,
        /// 0). The preferences path lets a test start from key bindings that an earlier host
        /// stored.
        /// </summary>
        public OpenPlay(string prefsPath = null)
        {
            Host = new HeadlessHost(seed: 2, prefsPath: prefsPath);
            Host.Prefs.SetString(PrefKeys.MatchKind, PrefKeys.Friendly);
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Host.Scene.FindFirst<Ball>();
            Cam = Host.Scene.FindWithTag("MainCamera").Transform;
            Assert.True(Host.StepUntil(() =>
            {
                // Z goes down on one check and up on the next while the home kick-off waits, so
                // there is a fresh press every other frame instead of one long hold.
                Host.Key(Key.Z, Core.HomeKickOffWaiting && !Host.Input.GetKey(Key.Z));
                return Core.state == InGameState.PLAYING && !Core.HomeKickOffWaiting;
            }, 20f));
            Host.Key(Key.Z, false);
            Host.Step(30);
            foreach (var go in Core.homePlayers) Home.Add(go.GetComponent<Player>());
            foreach (var go in Core.awayPlayers) Away.Add(go.GetComponent<Player>());
            // The counter runs on through both sides, so each player is parked 1.8 m from the next
            // and no two share a spot.
            int n = 0;
            foreach (var p in Home.Concat(Away)) Park(p, n++);
            foreach (var tag in new[] { "GoalKeeper", "GoalKeeper_Opponent" })
            {
                var keeper = Host.Scene.FindWithTag(tag);
                keeper.GetComponent<GoalKeeper>().Enabled = false;
                // The keepers keep their height but stand 40 m apart near the far touchline.
                // Switched off, they stay out of each test unless it moves one back.
                keeper.Transform.Position = new Vector3(PitchLayout.FarTouchX - 3f, keeper.Transform.Position.Y, tag == "GoalKeeper" ? -20 : 20);
            }
            Ball.owner = null;
            Ball.inputPlayer = null;
            PlaceBall(new Vector3(-15, 0, 0));
        }

        /// <summary>
        /// Undone by Bring, which resets the selection timer, state and Enabled. The 1000 in the
        /// timer outlasts each test, so a parked player is not picked for the stick.
        /// </summary>
        void Park(Player p, int n)
        {
            p.Enabled = false;
            p.state = PlayerState.RESTING;
            p.timeToBeSelectable = 1000f;
            Put(p, PitchLayout.FarTouchX + 1.5f + n * 1.8f, PitchLayout.HalfLength + 6f);
        }

        /// <summary>
        /// Changes only x, z and heading, and leaves the height the scene gave him. Yaw is in
        /// degrees: 0 faces +z, toward the goal the home side attacks, and 90 faces +x.
        /// </summary>
        public static void Put(Player p, float x, float z, float yaw = 0)
        {
            p.Transform.Position = new Vector3(x, p.Transform.Position.Y, z);
            p.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        }

        /// <summary>A player of the home side brought into play at a spot, selectable, stood still unless he runs.</summary>
        public Player Bring(int index, float x, float z, bool runs = false, float yaw = 0)
        {
            // The index counts within the home list only. With runs false his Player component
            // stays off, so he can be chosen or passed to but does not move by himself.
            var p = Home[index];
            Put(p, x, z, yaw);
            p.timeToBeSelectable = -1f;
            p.temporarilyUnselectable = false;
            p.currentAcceleration = 0;
            p.Enabled = runs;
            p.state = PlayerState.MOVE_AUTOMATIC;
            return p;
        }

        /// <summary>
        /// The height passed in is ignored: the ball's centre is set one radius up, so it rests on
        /// the ground. Velocity and spin are overwritten too, or the ball would carry on with its
        /// earlier motion.
        /// </summary>
        public void PlaceBall(Vector3 at, Vector3 velocity = default)
        {
            Ball.Transform.Position = new Vector3(at.X, Ball.Radius, at.Z);
            Ball.Body.Velocity = velocity;
            Ball.Body.AngularVelocity = Vector3.Zero;
        }

        /// <summary>Gives him the ball at his feet and the stick.</summary>
        public void GiveBall(Player p)
        {
            // He must already face the right way, because the ball is laid along his forward
            // direction. The closing step lets the game run a frame with him as owner before the
            // test presses anything.
            p.Enabled = true;
            Ball.inputPlayer = p.GameObject;
            PlaceBall(p.Transform.Position + p.Transform.Forward * Player.FeetAhead);
            Ball.owner = p.GameObject;
            p.state = PlayerState.CONTROLLING;
            Host.Step();
        }

        /// <summary>
        /// The stick is read relative to the camera, so a direction on the pitch has to be
        /// converted through the camera's transform.
        /// </summary>
        public Vector2 Toward(Vector3 from, Vector3 to) => PlayerMatchTests.StickToward(Cam, from, to);

        /// <summary>
        /// The key is down for exactly one step. The release is only seen at the next step, so a
        /// caller who wants a second press must step once in between.
        /// </summary>
        public void Tap(Key k) { Host.Key(k, true); Host.Step(); Host.Key(k, false); }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Distance over the ground, leaving out height, so a ball in the air can be compared with a
    /// standing player.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(Key.Q)]
    [InlineData(Key.GamepadLeftBumper)]
    public void The_switch_key_goes_to_the_team_mate_nearest_the_balls_path_then_cycles_through_the_rest(Key switchKey)
    {
        // The ball rolls along x = -15 toward +z, so a player's distance from its path is his
        // distance in x: 0 m for ahead, 7 for beside and 8 for wide. Ranking by present distance
        // would put beside first.
        using var m = new OpenPlay();
        var a = m.Bring(0, -15, -5);
        var ahead = m.Bring(1, -15, 12);   // far from the ball now, but on its way
        var beside = m.Bring(2, -8, 0);    // nearest the ball now, 7 m off its way
        var wide = m.Bring(3, -23, 2);     // 8 m off its way
        m.Ball.inputPlayer = a.GameObject;
        m.PlaceBall(new Vector3(-15, 0, 0), new Vector3(0, 0, 8));
        m.Host.Step();

        var order = new List<GameObject>();
        // The extra step after each tap lets the release register, so the next tap is a new press.
        // The fourth press must come round to the player who began.
        for (int i = 0; i < 4; i++) { m.Tap(switchKey); m.Host.Step(); order.Add(m.Ball.inputPlayer); }
        Assert.Equal(new[] { ahead.GameObject, beside.GameObject, wide.GameObject, a.GameObject }, order);
        Assert.Empty(m.Host.Engine.Exceptions);
    }

    [Fact]
    public void The_chosen_player_keeps_the_stick_a_second_and_control_never_flips_straight_back()
    {
        // B stands 1 m from the ball and A 13 m, so the choice is clear and only the hold time can
        // delay the change.
        using var m = new OpenPlay();
        var a = m.Bring(0, -15, -2);
        var b = m.Bring(1, -15, 12);
        m.Ball.inputPlayer = a.GameObject;
        m.PlaceBall(new Vector3(-15, 0, 11)); // at B's feet: clearly his
        m.Host.Step();

        // The time limit ends the loop if control never changes, and the Same check below then
        // fails instead of the test hanging.
        float dt = m.Host.FrameTime, t = 0;
        while (m.Ball.inputPlayer == a.GameObject && t < 3f) { m.Host.Step(); t += dt; }
        Assert.Same(b.GameObject, m.Ball.inputPlayer);
        // The lower bound is the rule under test: no change before the hold is over. The 0.7 s
        // above it leaves room for the choice itself.
        Assert.InRange(t, ActivePlayerChoice.HoldAfterChange, ActivePlayerChoice.HoldAfterChange + 0.7f);

        // The ball at A's feet at once: A -> B -> A waits the full two seconds.
        m.PlaceBall(new Vector3(-15, 0, -1));
        t = 0;
        while (m.Ball.inputPlayer == b.GameObject && t < 4f) { m.Host.Step(); t += dt; }
        Assert.Same(a.GameObject, m.Ball.inputPlayer);
        Assert.InRange(t, ActivePlayerChoice.NoFlipBack, ActivePlayerChoice.NoFlipBack + 0.7f);
    }

    /// <summary>Metres the active player covers in 1.5 s of running along +x after a second's run-up.</summary>
    static float Run(OpenPlay m, Player p, float stamina, Key sprint, bool sprinting)
    {
        // Each run starts from the same spot, heading, stamina and standstill, so the distances of
        // two runs can be divided by each other.
        OpenPlay.Put(p, -33, -20, 90);
        p.stamina = stamina;
        p.currentAcceleration = 0;
        m.Ball.inputPlayer = p.GameObject;
        m.Host.Key(sprint, sprinting);
        float covered = 0;
        for (int i = 0; i < 150; i++)
        {
            var at = p.Transform.Position;
            // The stick is worked out again each frame from the current camera and position, so he
            // keeps to +x even if the view shifts.
            m.Host.Input.GamepadStick = m.Toward(at, at + Vector3.UnitX);
            m.Host.Step();
            // The first 60 frames are the run-up and are not counted; the other 90 are added up
            // step by step.
            if (i >= 60) covered += Flat(p.Transform.Position, at);
        }
        m.Host.Input.GamepadStick = Vector2.Zero;
        m.Host.Key(sprint, false);
        return covered;
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.GamepadRightTrigger)]
    public void Sprint_is_faster_drains_stamina_that_recovers_after_and_a_tired_player_is_slower(Key sprint)
    {
        using var m = new OpenPlay();
        var p = m.Bring(0, -33, -20, runs: true, yaw: 90);
        m.PlaceBall(new Vector3(-15, 0, 15));

        float fresh = Run(m, p, 1f, sprint, false);
        // Exactly full, so plain running must not cost any stamina.
        Assert.Equal(1f, p.stamina);
        float sprinted = Run(m, p, 1f, sprint, true);
        Assert.InRange(sprinted / fresh, 1.25f, 1.35f);
        // Despite its name this is what he has left: 1 - 2.5 x 0.1 = 0.75, the middle of the range
        // below.
        float spent = p.stamina;
        Assert.InRange(spent, 0.7f, 0.8f); // 2.5 s at 0.1 a second
        // The bar under his badge shows it: half of it gone, yellow.
        m.Host.Step();
        // The bar is recognised by its height of 4 alone, so Single also fails if another command
        // of that height is drawn.
        var bar = Assert.Single(m.Host.Engine.Gui.Commands.ToArray(), c => c.Rect.Height == 4);
        Assert.InRange(bar.Rect.Width, 26f, 38f);
        Assert.Equal(Color.Yellow, bar.Color);

        m.Host.StepSeconds(3f);
        // He stands still for these 3 s, which puts recovery at roughly 0.03 to 0.05 a second,
        // well below the rate at which sprinting drains.
        Assert.InRange(p.stamina - spent, 0.1f, 0.14f);

        float tired = Run(m, p, Player.STAMINA_MIN, sprint, false);
        Assert.InRange(tired / fresh, 0.8f, 0.9f);
        // Spent, the sprint key gives nothing more.
        float tiredSprint = Run(m, p, Player.STAMINA_MIN, sprint, true);
        Assert.InRange(tiredSprint / tired, 0.97f, 1.03f);
    }

    [Theory]
    [InlineData(0f, -1.2f)]    // right behind him
    [InlineData(1.0f, 0.1f)]   // at his side
    [InlineData(-0.8f, -0.9f)] // behind, to the other side
    [InlineData(0.3f, 1.6f)]   // just past his feet
    public void Steered_at_a_still_ball_beside_him_he_turns_to_it_within_0_3_s_and_takes_it(float dx, float dz)
    {
        using var m = new OpenPlay();
        var p = m.Bring(0, -15, 0, runs: true);
        m.Ball.inputPlayer = p.GameObject;
        p.currentAcceleration = 1f; // on the move, as when he arrives at it
        var ballAt = new Vector3(-15 + dx, 0, dz);
        m.PlaceBall(ballAt);
        // The -1 means not yet turned. If he never comes within 30 degrees it stays, and the range
        // check from 0 fails.
        float t = 0, turned = -1;
        while (m.Ball.owner != p.GameObject && t < 1.5f)
        {
            var at = p.Transform.Position;
            m.Host.Input.GamepadStick = m.Toward(at, m.Ball.Transform.Position);
            m.Host.Step();
            t += m.Host.FrameTime;
            // He faces +z at the start, so the four cases begin about 180, 84, 138 and 11 degrees
            // off the ball. Height is dropped so that only the heading counts.
            var to = m.Ball.Transform.Position - p.Transform.Position; to.Y = 0;
            if (turned < 0 && Player.Angle(to, p.Transform.Forward) < 30f) turned = t;
        }
        Assert.InRange(turned, 0f, 0.3f);
        Assert.Same(p.GameObject, m.Ball.owner);
    }

    [Fact]
    public void A_through_ball_goes_into_the_space_ahead_of_the_team_mate_and_he_meets_it_running()
    {
        using var m = new OpenPlay();
        var passer = m.Bring(0, -15, -12, runs: true);
        var runner = m.Bring(1, -22, -2, runs: true);
        m.GiveBall(passer);
        var start = runner.Transform.Position;
        // The aim is the runner's standing place, not the space ahead of him, so any lead on the
        // pass comes from the game.
        m.Host.Input.GamepadStick = m.Toward(passer.Transform.Position, start);
        m.Host.Step(3);
        m.Tap(Key.C);
        m.Host.Input.GamepadStick = Vector2.Zero;

        Assert.True(m.Host.StepUntil(() => m.Ball.owner == null, 1f), "the ball never left the passer");
        // Control must pass to the runner as soon as the ball leaves, before he reaches it.
        Assert.Same(runner.GameObject, m.Ball.inputPlayer);
        var before = runner.Transform.Position;
        Assert.True(m.Host.StepUntil(() =>
        {
            // Updated on each check until he has the ball, so it ends as his place one frame
            // before he took it. The later 5 cm test is therefore his movement in that single
            // frame.
            if (m.Ball.owner != runner.GameObject) before = runner.Transform.Position;
            return m.Ball.owner == runner.GameObject;
        }, 4f), "the runner never met the ball");
        var met = runner.Transform.Position;
        // Ahead of where he stood, toward the goal he attacks, and still on the move when he took it.
        Assert.True(met.Z > start.Z + 4f, $"took it at {met}, started at {start}");
        Assert.True(Flat(met, before) > 0.05f, "he was standing when the ball reached him");
        Assert.Empty(m.Host.Engine.Exceptions);
    }

    [Fact]
    public void A_lob_flies_over_an_opponent_on_the_line_and_comes_down_at_the_team_mate()
    {
        using var m = new OpenPlay();
        var passer = m.Bring(0, -15, -12, runs: true);
        var receiver = m.Bring(1, -15, 10);
        var opponent = m.Away[0];
        // He stands on the line x = -15, 11 m from both passer and receiver, and his component
        // stays off, so he blocks the way without chasing.
        OpenPlay.Put(opponent, -15, -1, 180);
        m.GiveBall(passer);
        m.Host.Input.GamepadStick = m.Toward(passer.Transform.Position, receiver.Transform.Position);
        m.Host.Step(3);
        m.Tap(Key.V);
        m.Host.Input.GamepadStick = Vector2.Zero;
        Assert.True(m.Host.StepUntil(() => m.Ball.owner == null, 1f));

        float overOpponent = 0;
        bool high = false;
        Vector3 landing = default;
        Assert.True(m.Host.StepUntil(() =>
        {
            var b = m.Ball.Transform.Position;
            // Only heights within half a metre of the opponent's z are looked at, and the greatest
            // of them is kept.
            if (MathF.Abs(b.Z - opponent.Transform.Position.Z) < 0.5f) overOpponent = MathF.Max(overOpponent, b.Y);
            if (b.Y > 1f) high = true;
            // The ball also lies below 0.3 m at the passer's feet, so a low ball counts as landed
            // only after it has been above 1 m.
            if (high && b.Y < 0.3f) { landing = b; return true; }
            return false;
        }, 4f), "the ball never came down");
        Assert.True(overOpponent > 2.5f, $"only {overOpponent} m over the opponent");
        Assert.True(Flat(landing, receiver.Transform.Position) < 4f, $"came down at {landing}, the receiver stands at {receiver.Transform.Position}");
        Assert.NotSame(opponent.GameObject, m.Ball.owner);
    }

    [Fact]
    public void Lob_with_shoot_held_chips_over_the_keeper_under_the_bar_instead_of_the_shot()
    {
        using var m = new OpenPlay();
        var shooter = m.Bring(0, -15, 16, runs: true);
        var keeper = m.Host.Scene.FindWithTag("GoalKeeper_Opponent");
        // The keeper is brought back between shooter and goal, 10.5 m in front of the ball
        // carrier, but remains switched off and cannot save.
        keeper.Transform.Position = new Vector3(-15, keeper.Transform.Position.Y, 26.5f);
        m.GiveBall(shooter);
        m.Host.Key(Key.X, true);
        // Shoot is still down when the lob key is tapped and comes up only afterwards; letting it
        // go first would be an ordinary shot.
        m.Host.StepSeconds(0.3f);
        m.Tap(Key.V);
        m.Host.Key(Key.X, false);
        Assert.True(m.Host.StepUntil(() => m.Ball.owner == null, 1f));
        Assert.NotEqual(PlayerState.SHOOTING, shooter.state);

        float overKeeper = 0;
        Vector3 atLine = default;
        Assert.True(m.Host.StepUntil(() =>
        {
            var b = m.Ball.Transform.Position;
            if (MathF.Abs(b.Z - 26.5f) < 0.5f) overKeeper = MathF.Max(overKeeper, b.Y);
            // Overwritten on each check, so it ends as the first position at or beyond the goal
            // line, which the crossbar and post checks use.
            atLine = b;
            return b.Z >= PitchLayout.HalfLength;
        }, 3f), "the chip never reached the goal line");
        Assert.True(overKeeper > 2.2f, $"only {overKeeper} m over the keeper");
        Assert.InRange(atLine.Y, 0f, 2.44f);
        Assert.InRange(atLine.X, PitchLayout.CenterX - PitchLayout.GoalWidth / 2, PitchLayout.CenterX + PitchLayout.GoalWidth / 2);
    }

    [Fact]
    public void Alt_Enter_toggles_fullscreen_once_and_the_player_on_the_ball_neither_shoots_nor_passes()
    {
        using var m = new OpenPlay();
        var p = m.Bring(0, -15, -5, runs: true);
        m.GiveBall(p);
        int toggles = 0;
        // Alt goes down, Enter is pressed and let go, Alt comes up, as a hand does it.
        for (int frame = 0; frame < 12; frame++)
        {
            // Enter is down in frames 4 to 6, inside Alt's 1 to 9, and is reported as newly
            // pressed in frame 4 only.
            bool alt = frame is >= 1 and <= 9, enter = frame is >= 4 and <= 6;
            m.Host.Key(Key.Enter, enter);
            // Must run after the key is set and before the step, so that Enter is already withheld
            // when the game reads its input in that frame.
            if (WindowInput.Shortcuts(m.Host.Input, alt, frame == 4, false)) toggles++;
            m.Host.Step();
            Assert.False(GameControls.Current.ShootHeld || GameControls.Current.PassHeld);
            Assert.False(m.Host.Input.GetKey(Key.Enter));
        }
        // Waits another second so that a kick started late would still show as a lost ball or a
        // changed state.
        m.Host.StepSeconds(1f);
        Assert.Equal(1, toggles);
        Assert.Same(p.GameObject, m.Ball.owner);
        Assert.Equal(PlayerState.CONTROLLING, p.state);
    }

    /// <summary>The Controls screen as a player reaches it: past the privacy notice, from the main menu's button.</summary>
    internal static ControlsScreen OpenControlsScreen(HeadlessHost host)
    {
        // The notice counts as accepted only if this is stored before the menu loads.
        host.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        host.Load("MainMenu");
        host.Step(2);
        host.Scene.FindByName("ControlsButton").GetComponent<UiButton>().Click();
        return host.Scene.FindFirst<ControlsScreen>();
    }

    [Fact]
    public void Keys_rebound_on_the_Controls_screen_are_stored_shown_with_their_clashes_and_played_with_next_time()
    {
        var dir = Directory.CreateTempSubdirectory("football-controls-").FullName;
        // Three hosts in turn use this one file, each disposed before the next opens it, so
        // bindings can reach the next host only through what was stored.
        string prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var host = new HeadlessHost(prefsPath: prefs))
            {
                var screen = GameControlsTests.OpenControlsScreen(host);
                var shoot = screen.Buttons[(int)ControlAction.Shoot, (int)InputDevice.Keyboard];
                shoot.Click();
                host.Step();
                Assert.True(screen.Waiting);
                host.Press(Key.Up);  // steers: cannot be bound, still waiting
                Assert.True(screen.Waiting);
                host.Press(Key.E);
                Assert.False(screen.Waiting);
                Assert.Equal("E", shoot.Label);

                screen.Buttons[(int)ControlAction.Switch, (int)InputDevice.Pad].Click();
                host.Step();
                host.Press(Key.GamepadRightBumper);

                // Lob on Z as well as pass: both red, and the line says so.
                screen.Buttons[(int)ControlAction.Lob, (int)InputDevice.Keyboard].Click();
                host.Step();
                host.Press(Key.Z);
                Assert.Equal(screen.ClashColor, screen.Buttons[(int)ControlAction.Pass, 0].Color);
                Assert.Equal(screen.ClashColor, screen.Buttons[(int)ControlAction.Lob, 0].Color);
                Assert.Equal(screen.BoundColor, shoot.Color);
                Assert.Contains("Pass / tackle and Lob / chip share Z (keyboard)", screen.ClashText.Text);

                // Esc while waiting keeps the old key.
                screen.Buttons[(int)ControlAction.Lob, 0].Click();
                host.Step();
                host.Press(Key.Escape);
                Assert.False(screen.Waiting);
                Assert.Equal("Z", screen.Buttons[(int)ControlAction.Lob, 0].Label);
                // Escape ends the waiting only; the screen itself must stay open.
                Assert.True(host.Scene.FindByName("ControlsPanel").ActiveSelf);
            }

            using (var m = new OpenPlay(prefs))
            {
                var map = GameControls.Current.Map;
                Assert.Equal(Key.E, map.Keyboard[ControlAction.Shoot]);
                Assert.Equal(Key.Z, map.Keyboard[ControlAction.Lob]);
                Assert.Equal(Key.GamepadRightBumper, map.Pad[ControlAction.Switch]);
                // Only the keyboard binding of Shoot was changed, so the pad must still have its
                // default.
                Assert.Equal(Key.GamepadB, map.Pad[ControlAction.Shoot]);
                Assert.Equal("E", GameControls.Current.KeyName(ControlAction.Shoot));
                // A pad button makes the pad the device whose key names are shown, so the name
                // changes from the keyboard's to RB, bound on the screen above.
                m.Host.Key(Key.GamepadB, true); m.Host.Step(); m.Host.Key(Key.GamepadB, false); m.Host.Step();
                Assert.Equal("RB", GameControls.Current.KeyName(ControlAction.Switch));

                // E shoots now and X no longer does.
                m.Host.Key(Key.X, true); m.Host.Step();
                Assert.False(GameControls.Current.ShootHeld);
                m.Host.Key(Key.X, false); m.Host.Key(Key.E, true); m.Host.Step();
                Assert.True(GameControls.Current.ShootHeld);
                m.Host.Key(Key.E, false);
            }

            // Reset puts the defaults back, stored.
            using (var host = new HeadlessHost(prefsPath: prefs))
            {
                host.Load("MainMenu");
                host.Step(2);
                // The screen has not been opened in this scene, so the search has to include
                // inactive objects.
                var screen = host.Scene.FindFirst<ControlsScreen>(includeInactive: true);
                screen.Open();
                screen.ResetToDefaults();
                // A second store reads the file while the host is still running, so the reset must
                // have been written at once, not on closing.
                Assert.Equal(ControlMap.Defaults().ToJson(), new PrefStore(prefs).GetString(PrefKeys.ControlMap));
                Assert.Equal(ControlsScreen.NoClash, screen.ClashText.Text);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Each row pairs a stored text with the single binding that should differ from the defaults,
    /// written device.Action=Key, or an empty text when none should. In the fourth row Shoot
    /// becomes E while Pass, with an unknown key name, keeps its default.
    /// </summary>
    public static TheoryData<string, string> StoredMaps => new()
    {
        { null, "" },                                                            // a store from before the table
        { "not json", "" },
        { "[1, 2]", "" },
        { """{"keyboard": {"Shoot": "E", "Pass": "Nonsense"}}""", "keyboard.Shoot=E" },
        { """{"keyboard": {"Shoot": "GamepadA", "Lob": "LeftShift"}}""", "keyboard.Lob=LeftShift" }, // a pad button is no key
        { """{"pad": {"Sprint": "GamepadRightBumper", "Pass": "Z", "Lob": 3}}""", "pad.Sprint=GamepadRightBumper" },
        { """{"keyboard": {"Pass": "Left"}}""", "" },                           // steering keys stay steering
    };

    [Theory]
    [MemberData(nameof(StoredMaps))]
    public void A_stored_map_is_read_entry_by_entry_and_anything_unusable_is_the_default(string stored, string changed)
    {
        var map = ControlMap.FromJson(stored);
        var expected = ControlMap.Defaults();
        if (changed != "")
        {
            // For keyboard.Shoot=E this gives the device keyboard and the rest Shoot=E, which is
            // split again at the equals sign into action and key.
            var (device, rest) = (changed.Split('.')[0], changed.Split('.')[1]);
            var bindings = device == "pad" ? expected.Pad : expected.Keyboard;
            bindings[Enum.Parse<ControlAction>(rest.Split('=')[0])] = Enum.Parse<Key>(rest.Split('=')[1]);
        }
        Assert.Equal(expected.ToJson(), map.ToJson());
        // Writing and reading the map again must not change it.
        Assert.Equal(map.ToJson(), ControlMap.FromJson(map.ToJson()).ToJson());
    }

    [Fact]
    public void The_keyboard_bot_plays_with_arrows_and_game_keys_only_and_decides_no_faster_than_a_person()
    {
        using var host = new HeadlessHost(seed: 8);
        host.Load("Football_Match");
        var bot = new BotDriver(8, keyboard: true);
        var arrows = new[] { Key.Left, Key.Right, Key.Up, Key.Down };
        var gameKeys = ControlMap.Defaults().Keyboard;
        var allowed = new HashSet<Key>(arrows);
        foreach (var a in DeviceBindings.Actions) allowed.Add(gameKeys[a]);
        // A negative last means no change seen yet. The empty arrow text never equals four digits,
        // so frame 0 counts as the first change and only later ones are timed.
        int last = -1000, shortest = int.MaxValue, changes = 0;
        string lastArrows = "";
        for (int f = 0; f < 60 * 40; f++)
        {
            // The bot sets its keys before the step, so the checks after it see the same keys the
            // game did.
            bot.Drive(host.Engine);
            Assert.Equal(Vector2.Zero, host.Input.GamepadStick);
            host.Step();
            for (int k = 1; k < (int)Key.Count; k++)
                if (host.Input.GetKey((Key)k)) Assert.Contains((Key)k, allowed);
            // One digit per arrow in the order left, right, up, down: left and up together give
            // 1010.
            string now = string.Concat(arrows.Select(k => host.Input.GetKey(k) ? "1" : "0"));
            if (now == lastArrows) continue;
            if (last >= 0) shortest = Math.Min(shortest, f - last);
            last = f; lastArrows = now; changes++;
        }
        // Needed for the next check too: with fewer than two changes the shortest gap would stay
        // at int.MaxValue and pass without proving anything.
        Assert.True(changes > 20, $"the arrows changed only {changes} times");
        // The limit is one decision plus the quickest reaction, turned from seconds into frames at
        // 60 a second.
        Assert.True(shortest >= (int)MathF.Round((BotDriver.KeyboardDecision + BotDriver.KeyboardReactionMin) * 60f), $"a change {shortest} frames after the last");
        Assert.Empty(host.Engine.Exceptions);
    }
}
