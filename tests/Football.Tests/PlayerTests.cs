/*
 * Checks footballer behaviour: shooting, passing, ball contact, zone keeping, the computer
 * carrier, stick control and the stamina bar. Each test builds its own PlayerFixture, whose match
 * starts in the CORNER state with the controller's own steps off, so a test that needs play or
 * selection sets the state itself. Some tests call an event or contact method directly and read
 * the result at once; others set a state, key or latch and step frames of 0.02 s. Step counts are
 * therefore times: 30 steps are 0.6 s. Home players attack toward +z and away players toward -z,
 * which fixes the signs in the assertions.
 */
using System.Numerics;
using Football.Platform;
using static Football.Tests.PlayerFixture;
using Football.Match;

namespace Football.Tests;

public class PlayerTests
{
    /// <summary>
    /// Drops the vertical part so that ground speed can be checked apart from lift, which has its
    /// own assertion.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// The rows fit a power of a third of the bar, never under 10: 30 and 0 both give 10, 45 gives
    /// 15 and the full bar of 63 gives 21.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(30, 10f)]
    [InlineData(45, 15f)]
    [InlineData(63, 21f)]
    public void Shot_power_follows_the_bar_with_a_floor_of_ten(int bar, float power)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1) });
        var p = f.Home[0];
        f.Ball.owner = p.GameObject;
        p.barPosition = bar;
        // Called directly, with no step after it, so gravity and drag have not yet touched the
        // velocity read below.
        p._eventShoot();
        var v = f.BallBody.Velocity;
        Assert.Equal(power, Flat(v).Length(), 3);
        // The upper limit for lift follows power but never falls below 4: power 10 allows 4 to 5,
        // power 21 allows 4 to 10.5.
        Assert.InRange(v.Y, 4f, MathF.Max(4f, power * 0.5f));
        Assert.Null(f.Ball.owner);
        Assert.Equal(0, p.barPosition);
    }

    /// <summary>
    /// The two rows sit on either side of the switch: a bar of 32 still plays the short clip, 33
    /// already plays the long one.
    /// </summary>
    [Theory]
    [InlineData(32, "shoot")]
    [InlineData(33, "shoot2")]
    public void A_latched_release_shoots_with_the_short_or_long_clip_by_the_bar(int bar, string clip)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1) });
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        // Selection needs some frames of live play before the player becomes the controlled one,
        // and the release set below is meant for a controlled player.
        f.Step(30);
        Assert.Equal(Player_State.CONTROLLING, p.state);
        f.Ball.owner = p.GameObject;
        f.Ball.playerPressing = p.GameObject;
        p.barPosition = bar;
        GameControls.Current.ShootReleased = true;
        f.Step();
        Assert.Equal(Player_State.SHOOTING, p.state);
        Assert.True(p.Anim.IsPlaying(clip));
        // The shot uses the latch up; left set, the same release could trigger another shot.
        Assert.False(GameControls.Current.ShootReleased);
        Assert.True(Player.ballshoot);
    }

    [Fact]
    public void Holding_the_shoot_key_grows_the_bar_128_a_second_up_to_63()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1) });
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        f.Step(30);
        f.Ball.owner = p.GameObject;
        f.Host.Key(Key.X, true);
        f.Step(10); // 0.2 s held
        // 0.2 s at 128 a second is 25.6, and the whole-number bar shows 25.
        Assert.Equal(25, p.barPosition);
        // By now the key has been down for 0.8 s, which would give 102 without the cap.
        f.Step(30);
        Assert.Equal(63, p.barPosition);
    }

    // A stale release used to fire minutes later, the next time the player got the ball, whichever way he faced
    // (own goals in bot matches): it now waits a second for a first-time shot, then lapses.
    [Theory]
    [InlineData(20, true)]
    [InlineData(60, false)]
    public void Stale_shoot_release_fires_on_the_next_touch_within_a_second_then_lapses(int stepsWithoutBall, bool shoots)
    {
        // Six metres from the ball, he stays out of contact with it, so the release can only wait.
        using var f = new PlayerFixture(new[] { new Spot(-15, -6) });
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        f.Step(30);
        GameControls.Current.ShootReleased = true;
        // 20 steps are 0.4 s, inside the one-second life of the latch; 60 steps are 1.2 s, past
        // it.
        f.Step(stepsWithoutBall);
        Assert.Equal(shoots, GameControls.Current.ShootReleased);
        Assert.Equal(Player_State.CONTROLLING, p.state);
        f.Ball.owner = p.GameObject;
        f.Ball.playerPressing = p.GameObject;
        f.Step();
        Assert.Equal(shoots ? Player_State.SHOOTING : Player_State.CONTROLLING, p.state);
        // False in both rows for different reasons: the shot used the latch up in the first, and
        // it had already lapsed in the second.
        Assert.False(GameControls.Current.ShootReleased);
    }

    [Fact]
    public void A_pass_tap_while_the_player_cannot_act_waits_and_then_tackles_without_the_ball()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -6) });
        var p = f.Home[0];
        // The 20 steps below last 0.4 s, so they end before this half second has run out and the
        // tap must still be pending.
        p.timeToBeSelectable = 0.5f;
        f.Core.state = InGameState.PLAYING;
        GameControls.Current.TouchPassTapped = true;
        f.Step(20); // unselectable: not the active player yet
        Assert.True(GameControls.Current.TouchPassTapped);
        Assert.True(f.Host.StepUntil(() => p.state == Player_State.TACKLE, 2f));
        Assert.False(GameControls.Current.TouchPassTapped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_kick_off_taker_passes_on_a_tap_and_uses_the_tap_up(bool home)
    {
        // The away taker faces -z from the other side of the ball, and the lone home player stands
        // 20 m off, out of the way.
        using var f = new PlayerFixture(home ? new[] { new Spot(-15, -1) } : new[] { new Spot(-15, -20) },
            home ? null : new[] { new Spot(-15, 1, 180) });
        var taker = home ? f.Home[0] : f.Away[0];
        taker.state = Player_State.KICK_OFFER;
        f.Ball.owner = taker.GameObject;
        // Only the home taker needs a tap; the away one passes within the same single step without
        // any input.
        if (home) GameControls.Current.TouchPassTapped = true;
        f.Step();
        Assert.Equal(Player_State.PASSING, taker.state);
        Assert.Equal(InGameState.PLAYING, f.Core.state);
        Assert.False(GameControls.Current.TouchPassTapped);
    }

    /// <summary>
    /// The rows fit 2.5 per metre held between 10 and 20: 2 m would give 5 and is raised to 10, 6 m
    /// gives 15, 8 m gives 20, and 14 m would give 35 and is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(6f, 15f)]
    [InlineData(8f, 20f)]
    [InlineData(14f, 20f)]
    public void Pass_speed_grows_with_the_receivers_distance_between_ten_and_twenty(float distance, float F)
    {
        // The ball lies 0.8 m ahead of the passer and the receiver a further distance beyond it,
        // so the row's distance runs from ball to receiver, not from passer to receiver.
        using var f = new PlayerFixture(new[] { new Spot(-15, -1), new Spot(-15, -1 + 0.8f + distance) }, ballGravity: false,
            ball: new Vector3(-15, 0, -0.2f));
        var passer = f.Home[0];
        f.Step();
        f.Ball.owner = passer.GameObject;
        passer._eventPass();
        var v = f.BallBody.Velocity;
        // The strength is split into ground speed and lift: for 15 that is 10 along the ground and
        // 3.75 upward.
        Assert.Equal(F / 1.5f, Flat(v).Length(), 2);
        Assert.Equal(F * 0.25f, v.Y, 2);
        Assert.Equal(Player_State.WAITING_FOR_PASS, f.Home[1].state);
        // Control moves to the receiver as the pass is struck, before the ball arrives.
        Assert.Same(f.Home[1].GameObject, f.Ball.inputPlayer);
        Assert.True(f.Ball.isPassing);
        Assert.Same(f.Home[1].Transform, f.Ball.passingDest);
    }

    [Theory]
    [InlineData(-3f, 0f)]  // straight beside: local z is 0
    [InlineData(2f, -3f)]  // behind
    public void A_pass_with_no_team_mate_in_front_goes_straight_at_ten_with_lift_three(float dx, float dz)
    {
        // The passer faces +z, so a mate's local z is simply dz; 0 and -3 both fail to count as in
        // front.
        using var f = new PlayerFixture(new[] { new Spot(-15, 0), new Spot(-15 + dx, dz) }, ballGravity: false, ball: new Vector3(-15, 0, 0.8f));
        var passer = f.Home[0];
        f.Step();
        f.Ball.owner = passer.GameObject;
        passer._eventPass();
        var v = f.BallBody.Velocity;
        Assert.Equal(0f, v.X, 3); Assert.Equal(3f, v.Y, 3); Assert.Equal(10f, v.Z, 3);
        Assert.False(f.Ball.isPassing);
        Assert.NotEqual(Player_State.WAITING_FOR_PASS, f.Home[1].state);
    }

    [Fact]
    public void A_waiting_receiver_controls_the_pass_at_its_first_touch()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1) }, ballGravity: false, ball: new Vector3(-15, 0.11f, -0.6f));
        f.Core.state = InGameState.PLAYING;
        var r = f.Home[0];
        // Set before the wait begins, because this is the state he must be back in after the
        // touch.
        r.state = Player_State.MOVE_AUTOMATIC;
        r.SetState(Player_State.WAITING_FOR_PASS);
        f.Ball.isPassing = true; f.Ball.passingDest = r.Transform;
        // The contact is reported by hand, so the result does not depend on the physics step
        // bringing the two together.
        r.ContactEnter(Touch(f.Ball.GameObject));
        Assert.Equal(Player_State.MOVE_AUTOMATIC, r.state);
        Assert.Same(r.GameObject, f.Ball.owner);
        Assert.Same(r.GameObject, f.Core.lastTouched);
        Assert.False(f.Ball.isPassing);
    }

    /// <summary>
    /// The limit is strict: 0.54 is taken and 0.55 is not. The player stands at height 0, so world
    /// height equals local height here.
    /// </summary>
    [Theory]
    [InlineData(0.54f, false, true)]
    [InlineData(0.55f, false, false)]
    [InlineData(0.9f, false, false)]
    [InlineData(0.2f, true, false)] // unselectable: never takes it
    public void A_touch_takes_the_ball_only_below_local_height_0_55_and_only_when_selectable(float height, bool unselectable, bool taken)
    {
        using var f = new PlayerFixture(Array.Empty<Spot>(), new[] { new Spot(-15, -1) }, ballGravity: false);
        f.Core.state = InGameState.PLAYING;
        var p = f.Away[0];
        p.state = Player_State.MOVE_AUTOMATIC;
        p.temporallyUnselectable = unselectable;
        f.Ball.Transform.Position = new Vector3(-15, height, -1.4f);
        // The first frame of the contact already counts.
        p.ContactEnter(Touch(f.Ball.GameObject));
        Assert.Equal(taken ? p.GameObject : null, f.Ball.owner);
        // The touch is recorded even when the ball is not taken, whether it was too high or the
        // player was unselectable.
        Assert.Same(p.GameObject, f.Core.lastTouched);
        Assert.Equal(taken ? Player_State.OPONENT_ATTACK : Player_State.MOVE_AUTOMATIC, p.state);
    }

    [Fact]
    public void An_unselectable_player_does_not_take_a_ball_resting_against_it()
    {
        // Both bodies held still and overlapping: the contact lasts every step.
        using var f = new PlayerFixture(new[] { new Spot(-15, -0.3f) }, ballGravity: false);
        f.Core.state = InGameState.TRAINING; // a live ball, and no selection to move him
        // Play runs 1.8 s first, just short of these 2 s, then on to 3 s. The contact never has to
        // begin again: once he is selectable, the lasting one is enough to take the ball.
        f.Home[0].timeToBeSelectable = 2f;
        f.Home[0].temporallyUnselectable = true;
        f.Step(90);
        Assert.Null(f.Ball.owner);
        f.Step(60);
        Assert.Same(f.Home[0].GameObject, f.Ball.owner);
    }

    // Off the ball a player closes in from his spot toward it, up to his zone's rim, but stops 17 m short of it:
    // pulled to the rim (or onto the ball when it was nearer), every player in reach of the ball crowded it.
    [Theory]
    [InlineData(1.5f, false)]  // the ball at his spot: nowhere to go
    [InlineData(3f, false)]    // two to five away: he holds
    [InlineData(12f, false)]   // nearer than the support distance: he holds his spot
    [InlineData(25f, true)]    // farther: he goes 10 m of the way
    [InlineData(60f, true)]    // far off: as far as his zone's rim
    public void Zone_keeping_closes_in_on_the_ball_from_the_spot_but_stops_short_of_it(float ballDistance, bool steers)
    {
        // The player faces +z at its anchor; the ball lies to its right.
        using var f = new PlayerFixture(new[] { new Spot(-15, 0) }, ballGravity: false, ball: new Vector3(-15 + ballDistance, 0, 0));
        var p = f.Home[0];
        p.state = Player_State.MOVE_AUTOMATIC;
        // A known starting value makes one step's decay measurable: holding his spot multiplies it
        // by 0.96, giving 0.48.
        p.currentAcceleration = 0.5f;
        f.Step();
        float yaw = Yaw(p);
        if (steers)
        {
            // Positive yaw is a turn toward +x, where the ball lies.
            Assert.True(yaw > 0.5f, $"turned {yaw}");
            Assert.True(p.currentAcceleration > 0.48f * 0.5f + 0.05f);
        }
        else
        {
            Assert.Equal(0f, yaw, 3);
            Assert.Equal(0.48f, p.currentAcceleration, 4);
            // Even while slowing he drifts forward at twice his acceleration: 2 x 0.02 s x 0.48 is
            // 0.0192 m in this step.
            Assert.Equal(2f * 0.02f * 0.48f, p.Transform.Position.Z, 4);
        }
        if (!steers) return;
        // Settled means the acceleration has died away while he is still keeping his zone, not
        // that he has changed state.
        Assert.True(f.Host.StepUntil(() => p.currentAcceleration < 0.05f && p.state == Player_State.MOVE_AUTOMATIC, 20f));
        float gone = p.Transform.Position.X + 15f;
        // Whichever limit is nearer stops him: the support distance short of the ball, or the rim
        // of his zone. The band allows 2 m under and 1 m over.
        Assert.InRange(gone, MathF.Min(ballDistance - Player.SupportDistance, p.maxDistanceFromPosition) - 2f,
            MathF.Min(ballDistance - Player.SupportDistance, p.maxDistanceFromPosition) + 1f);
    }

    [Fact]
    public void A_player_sent_back_from_the_touch_line_walks_all_the_way_to_its_anchor()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, 0) }, ballGravity: false, ball: new Vector3(-15, 0, 20));
        var p = f.Home[0];
        f.Step();
        // Moved 21 m sideways from his spot at x -15, after one frame has run with him standing
        // there.
        p.Transform.Position = new Vector3(6, 0, 0);
        p.state = Player_State.GO_ORIGIN;
        Assert.True(f.Host.StepUntil(() => p.state == Player_State.MOVE_AUTOMATIC, 20f));
        Assert.True(Vector3.Distance(p.Transform.Position, p.initialPosition) < 1.5f);
    }

    [Fact]
    public void The_computer_carrier_runs_at_the_goal_and_shoots_from_within_his_range()
    {
        // He starts about 17 m from the home goal, facing it, with the ball 0.8 m in front of him.
        using var f = new PlayerFixture(Array.Empty<Spot>(), new[] { new Spot(-12, -15, 180) }, ballGravity: true,
            ball: new Vector3(-12, 0.11f, -15.8f));
        var c = f.Away[0];
        f.Step();
        c.state = Player_State.OPONENT_ATTACK;
        f.Ball.owner = c.GameObject;
        Assert.True(f.Host.StepUntil(() => c.state == Player_State.SHOOTING, 15f), $"state {c.state} at {c.Transform.Position}");
        float toGoal = Vector3.Distance(c.Transform.Position, f.HomeGoal.Position);
        Assert.InRange(toGoal, ShotChooser.NarrowAngleDepth, ComputerLevel.Medium.ShotRange);
        Assert.True(Player.OpenintPlayerGoalShot);
        // Entering SHOOTING does not release the ball; ownership ends later in the shot, so the
        // velocity is read only after that.
        Assert.True(f.Host.StepUntil(() => f.Ball.owner == null, 2f));
        Assert.True(f.BallBody.Velocity.Z < -9f, $"ball velocity {f.BallBody.Velocity}");
    }

    [Fact]
    public void The_user_carries_the_ball_forward_with_the_stick_and_shoots_at_the_goal()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -0.6f) }, controls: true);
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        f.Step(40);
        Assert.Equal(Player_State.CONTROLLING, p.state);
        // The camera looks toward -x: stick right is +z, the away goal.
        f.Host.Input.GamepadStick = new Vector2(1, 0);
        f.Step(200);
        Assert.Same(p.GameObject, f.Ball.owner);
        Assert.True(p.Transform.Position.Z > 8f, $"at {p.Transform.Position}");
        Assert.True(f.Ball.Transform.Position.Z > p.Transform.Position.Z, "the ball leads");
        f.Host.Key(Key.X, true);
        // 0.3 s of holding fills the bar to about 38, past the floor, for a shot of about 12.7;
        // the check for 9 below leaves room for aim and drag.
        f.Step(15);
        f.Host.Key(Key.X, false);
        Assert.True(f.Host.StepUntil(() => f.Ball.owner == null, 2f));
        f.Step(2);
        Assert.True(f.BallBody.Velocity.Z > 9f, $"ball velocity {f.BallBody.Velocity}");
    }

    [Fact]
    public void A_full_green_stamina_bar_is_drawn_above_the_ball_carrier_only()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1), new Spot(-10, -6) }, ballGravity: false);
        f.Step();
        f.Ball.owner = f.Home[0].GameObject;
        f.Step();
        int bars = 0;
        // A bar is recognised only by its height of 4, so any other rectangle that high would be
        // counted too. A count of one shows that the second player draws none.
        foreach (var c in f.Host.Engine.Gui.Commands)
            if (c.Rect.Height == 4) { bars++; Assert.Equal(64f, c.Rect.Width); Assert.Equal(Color.Green, c.Color); }
        Assert.Equal(1, bars);
    }
}
