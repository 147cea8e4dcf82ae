/*
 * Drives the on-screen joystick, the pass and shoot buttons and the heading marker through a
 * headless match with one home player. Each test places or lifts simulated fingers, or presses
 * keys, steps whole frames, then reads the joystick script, GameControls.Current or the player.
 * Input must be set before the step that is meant to see it, and a second FingerDown with the same
 * id moves that finger instead of starting a new touch. Screens other than 800 x 600 are used only
 * to check the scaling.
 */
using System.Numerics;
using Football.Platform;
using static Football.Tests.PlayerFixture;
using Football.Match;

namespace Football.Tests;

/// <summary>The joystick and the two buttons on an 800 x 600 screen, where the authored rectangles stand as they are.</summary>
public class ControlsTests
{
    static PlayerFixture WithControls(int width = 800, int height = 600) => new(new[] { new Spot(-15, -3) }, controls: true, width: width, height: height);

    // The knob rests at (60, 60, 110, 110): centre (115, 115), half size 55.
    [Theory]
    [InlineData(0f, 0f, false, 0.6f, 0.1f)]
    [InlineData(0.2f, 0.2f, false, 0.6f, 0f)]
    [InlineData(0.2f, 0.2f, true, 0.5f, 0f)]
    public void The_dead_zone_zeroes_small_axes_and_normalise_stretches_the_rest(float dzx, float dzy, bool normalize, float x, float y)
    {
        using var f = WithControls();
        var js = f.Joystick.GetComponent<Joystick_Script>();
        js.deadZone = new Vector2(dzx, dzy); js.normalize = normalize;
        // The finger lands at (148, 120.5), which is 0.6 and 0.1 of the half size from the centre.
        // With a dead zone of 0.2 the y axis drops to 0; normalising turns x into (0.6 - 0.2) / (1
        // - 0.2) = 0.5.
        f.Host.FingerDown(0, new Vector2(115 + 0.6f * 55, 115 + 0.1f * 55));
        f.Step(2); // the ball reads the joystick's output of the frame before
        Assert.True(js.isFingerDown);
        Assert.Equal(x, js.position.X, 4);
        Assert.Equal(y, js.position.Y, 4);
        Assert.Equal(x, GameControls.Current.Horizontal, 4);
    }

    [Fact]
    public void The_knob_follows_a_finger_only_within_half_its_size_and_lifting_returns_to_centre()
    {
        using var f = WithControls();
        var js = f.Joystick.GetComponent<Joystick_Script>();
        // The touch has to begin on the knob to latch; the next FingerDown with id 0 then drags
        // it.
        f.Host.FingerDown(0, new Vector2(115, 115));
        f.Step();
        f.Host.FingerDown(0, new Vector2(390, 590)); // far up and right, still on the left half
        f.Step();
        // The drag is 275 right and 475 up, and each axis is clamped to 55 on its own, so the
        // corner reads (1, 1) and not a vector of length one.
        Assert.Equal(new Vector2(1, 1), js.position);
        f.Host.FingerUp(0);
        f.Step();
        Assert.Equal(Vector2.Zero, js.position);
        Assert.False(js.isFingerDown);
    }

    [Theory]
    [InlineData(399f, true)]
    [InlineData(400f, false)]
    public void A_touch_at_half_the_screen_width_or_more_never_reaches_the_joystick(float x, bool latched)
    {
        using var f = WithControls();
        var js = f.Joystick.GetComponent<Joystick_Script>();
        js.touchPad = true;
        // The touch zone covers the whole screen, so only the half-width rule can turn the touch
        // at 400 away.
        js.touchZone = new Rect(0, 0, 800, 600);
        f.Host.FingerDown(3, new Vector2(x, 300));
        f.Step();
        Assert.Equal(latched, js.isFingerDown);
    }

    [Fact]
    public void Without_a_finger_the_keyboard_steers_and_a_finger_takes_over()
    {
        using var f = WithControls();
        f.Host.Key(Key.Right, true);
        f.Step(2);
        Assert.Equal(1f, GameControls.Current.Horizontal);
        // The finger sits a full half size below the centre, which reads (0, -1). The Right key is
        // still down, so a horizontal of 0 shows that the finger replaces the keyboard and is not
        // added to it.
        f.Host.FingerDown(0, new Vector2(115, 115 - 55));
        f.Step(2);
        Assert.Equal(0f, GameControls.Current.Horizontal, 4);
        Assert.Equal(-1f, GameControls.Current.Vertical, 4);
    }

    static Vector2 Centre(GameObject button) => button.GetComponent<GuiTexture>().ScreenRect.Center;

    [Fact]
    public void A_pass_touch_that_begins_off_the_button_and_slides_onto_it_does_not_pass()
    {
        using var f = WithControls();
        var c = Centre(f.PassButton);
        f.Host.FingerDown(1, c + new Vector2(0, 150));
        f.Step();
        // Same id, so this is the first touch sliding onto the button, not a new one.
        f.Host.FingerDown(1, c);
        f.Step(3);
        Assert.False(GameControls.Current.TouchPassTapped);
        // The step lets the lift register before finger 2 makes a fresh touch that begins on the
        // button.
        f.Host.FingerUp(1); f.Step();
        f.Host.FingerDown(2, c);
        f.Step();
        Assert.True(GameControls.Current.TouchPassTapped);
    }

    [Fact]
    public void The_shoot_button_is_held_while_touched_and_a_lift_on_it_latches_the_shot()
    {
        using var f = WithControls();
        var c = Centre(f.ShootButton);
        f.Host.FingerDown(1, c);
        f.Step(5);
        Assert.True(GameControls.Current.TouchShootHeld);
        Assert.True(GameControls.Current.ShootHeld);
        Assert.False(GameControls.Current.ShootReleased);
        f.Host.FingerUp(1);
        f.Step();
        Assert.False(GameControls.Current.TouchShootHeld);
        // Read one frame after the lift, while the release is still reported.
        Assert.True(GameControls.Current.ShootReleased);
    }

    [Fact]
    public void A_finger_drifting_off_the_shoot_button_keeps_charging_and_its_lift_shoots_with_the_power_reached()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -3) }, controls: true, width: 800, height: 600);
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        f.Step(30);
        // Ownership is handed over directly, so the shot does not depend on the player reaching
        // the ball.
        f.Ball.owner = p.GameObject;
        var c = Centre(f.ShootButton);
        f.Host.FingerDown(1, c);
        f.Step(10);
        f.Host.FingerDown(1, c + new Vector2(-150, 200)); // well off the button, still down
        f.Step(10);
        Assert.True(GameControls.Current.TouchShootHeld);
        // A count restarted when the finger left would cover only the last ten of the twenty
        // frames, about half the time, and fall below 0.35.
        Assert.InRange(GameControls.Current.ShootHeldSeconds, 0.35f, 0.41f); // the bar did not restart when the finger left
        // Taken before the lift, because the speed of the shot is checked against the power
        // reached at that moment.
        int bar = p.barPosition;
        Assert.InRange(bar, 44, 52);
        f.Host.FingerUp(1);
        f.Step(2);
        Assert.False(GameControls.Current.TouchShootHeld);
        Assert.Equal(Player_State.SHOOTING, p.state);
        Assert.True(f.Host.StepUntil(() => f.Ball.owner == null, 2f));
        // Speed along the ground only, with the vertical part left out. It should be a third of
        // the bar: a bar of 48 gives 16, give or take 0.5.
        float speed = new Vector2(f.Ball.Body.Velocity.X, f.Ball.Body.Velocity.Z).Length();
        Assert.InRange(speed, bar / 3f - 0.5f, bar / 3f + 0.5f);
    }

    [Theory]
    [InlineData(1136, 640, 64f)]
    [InlineData(1280, 720, 72f)]
    public void Buttons_and_joystick_rescale_square_by_the_width_and_a_1136_screen_puts_the_joystick_at_64(int w, int h, float joystickY)
    {
        using var f = WithControls(w, h);
        f.Step();
        var j = f.Joystick.GetComponent<GuiTexture>().ScreenRect;
        // Positions scale by their own axis while sizes scale by the width alone: 60 / 600 * 640 =
        // 64, whereas the width's factor of 1.42 would give 85.2. The same factor makes the
        // joystick 156.2 wide and high.
        Assert.Equal(joystickY, j.Y, 3);
        Assert.Equal(110f / 800 * w, j.Width, 3);
        Assert.Equal(j.Width, j.Height, 3);
        var s = f.ShootButton.GetComponent<GuiTexture>().ScreenRect;
        Assert.Equal(670f / 800 * w, s.X, 3);
        Assert.Equal(40f / 600 * h, s.Y, 3);
        Assert.Equal(95f / 800 * w, s.Height, 3);
    }

    [Fact]
    public void The_marker_points_along_the_stick_and_keeps_its_heading_when_the_stick_is_released()
    {
        using var f = WithControls();
        f.Host.Key(Key.Right, true); // +z on this camera
        f.Step(3);
        var fwd = f.Marker.Transform.Rotation;
        // Turned (90, 180, 0) after looking along +z: its local up now points back along -z... flat on the ground.
        var up = Vector3.Transform(Vector3.UnitY, fwd);
        Assert.Equal(-1f, up.Z, 3);
        f.Host.Key(Key.Right, false);
        f.Step();
        // Compared without a tolerance: a centred stick must leave the rotation untouched, not
        // work out a new one from a zero direction.
        Assert.Equal(fwd, f.Marker.Transform.Rotation);
    }
}
