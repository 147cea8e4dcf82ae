/*
 * Plays restarts in a MatchFlowFixture frame by frame: a fixture helper sends the ball out off a
 * chosen player, FramesUntil waits for the CoreGame state, and the test then checks the taker, the
 * ball's body and the counters. A corner goes from CORNER through CORNER_APUNTANDO and
 * CORNER_SANCDO to PLAYING; a throw-in passes through the matching SAQUE_BANDA states, and a goal
 * kick leaves CORNER for SAQUE_PUERTA and SAQUE_PUERTA_SCANDO. The user's input is set on
 * GameControls.Current, and a test must release what it holds. The last tests call the player
 * search, the corner scatter and the keeper's dive check directly.
 */
using System.Numerics;
using Football.Content;
using Football.Platform;
using static Football.Tests.MatchFlowFixture;
using Football.Match;

namespace Football.Tests;

public class RestartTests
{
    /// <summary>
    /// Removes height, so that distances and directions are compared along the ground whatever the
    /// height of the ball or the player.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float FlatSpeed(Rigidbody rb) => Flat(rb.Velocity).Length();

    /// <summary>
    /// A home player puts the ball over his own goal line, so the corner belongs to the computer's
    /// side and needs no input.
    /// </summary>
    [Fact]
    public void The_computers_corner_waits_then_the_taker_kicks_a_cross_from_behind_the_ball()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        f.BallOverGoalLine(f.Home[1], homeEnd: true);
        // About half a second at 60 frames a second: the ball stays dead that long before the
        // taker is placed.
        Assert.InRange(f.FramesUntil(() => f.Core.state == InGameState.CORNER_APUNTANDO, 1f), 29, 32);
        var taker = f.Core.candidateTosaqueBanda;
        Assert.Contains(taker, f.Away);
        Assert.Equal(Player_State.SAQUE_CORNER, P(taker).state);
        Assert.Equal(Flat(f.HomeCornerDown.Position), Flat(f.Ball.Transform.Position));
        // While kinematic, the ball cannot be moved off its spot by physics during the wait.
        Assert.True(f.BallBody.IsKinematic);
        // Behind the ball, facing the goal area.
        var toBall = Flat(f.Ball.Transform.Position - taker.Transform.Position);
        Assert.Equal(Player.FeetAhead, toBall.Length(), 2);
        // The target is the middle of the home goal line. A dot product above 0.8 allows about 37
        // degrees either side of it.
        var toGoal = Vector3.Normalize(Flat(new Vector3(-15, 0, -32) - taker.Transform.Position));
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(taker.Transform.Forward)), toGoal) > 0.8f);

        int waited = f.FramesUntil(() => f.Core.state != InGameState.CORNER_APUNTANDO, 5f);
        // About 150 frames, or two and a half seconds, is the computer's pause before it kicks.
        Assert.InRange(waited, 148, 152);
        Assert.True(A(taker).IsPlaying("shoot"));
        // The state changes when the kicking clip starts and the ball leaves later, so PLAYING
        // must come at least one frame after.
        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.PLAYING, 1f) > 0);
        Assert.False(f.BallBody.IsKinematic);
        Assert.Same(taker, f.Core.lastTouched);
        Assert.Null(f.Ball.owner);
        Assert.True(P(taker).temporallyUnselectable, "the taker may not play it again at once");
        // Lofted toward the goal area, not driven along the ground.
        var v = f.BallBody.Velocity;
        Assert.True(v.Y > 4f);
        // 0.7 allows about 45 degrees, since the computer picks its own target in the area.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(v)), toGoal) > 0.7f);
        Assert.Equal(1, f.Core.CornersCount);
    }

    /// <summary>
    /// An away player puts the ball over the away goal line, so the home side, which the user
    /// plays, has the corner and nothing may happen until he presses.
    /// </summary>
    [Fact]
    public void The_users_corner_waits_for_the_pass_button_turns_with_the_stick_and_the_tap_is_used_up()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        f.BallOverGoalLine(f.Away[2], homeEnd: false);
        f.FramesUntil(() => f.Core.state == InGameState.CORNER_APUNTANDO, 1f);
        var taker = f.Core.candidateTosaqueBanda;
        Assert.Contains(taker, f.Home);
        Assert.Equal(UserRestart.Corner, f.Core.WaitingForUser);

        var before = Flat(taker.Transform.Forward);
        // The stick works relative to the view, so the turn is measured as a gain along the view's
        // right and not as an angle in the world.
        var camRight = Flat(f.Core.Transform.Right);
        GameControls.Current.Horizontal = 1f;
        f.Host.Step(30);
        // Released before the long wait, so the aim stored next is still the taker's aim when he
        // kicks.
        GameControls.Current.Horizontal = 0f;
        var after = Flat(taker.Transform.Forward);
        Assert.True(Vector3.Dot(after, camRight) > Vector3.Dot(before, camRight), "right on the stick aims right on the screen");
        // Ten seconds, four times the computer's pause, so a user's corner that ran on the same
        // timer would have been kicked by now.
        f.Host.Step(600);
        Assert.Equal(InGameState.CORNER_APUNTANDO, f.Core.state);
        Assert.True(f.BallBody.IsKinematic);

        // The held button and the touch tap are both set. The game must clear the tap itself in
        // this one step, or it would still be pending when play resumes; the held flag is the
        // test's to release.
        GameControls.Current.PassHeld = true;
        GameControls.Current.TouchPassTapped = true;
        f.Host.Step();
        GameControls.Current.PassHeld = false;
        Assert.Equal(InGameState.CORNER_SANCDO, f.Core.state);
        Assert.False(GameControls.Current.TouchPassTapped);
        Assert.True(A(taker).IsPlaying("shoot"));

        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.PLAYING, 3f) > 0);
        var v = f.BallBody.Velocity;
        // 0.99 allows only about 8 degrees: the user's aim is followed closely, unlike the loose
        // bound on the computer's cross.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(v)), Vector3.Normalize(after)) > 0.99f, "the cross goes where he aimed");
        Assert.True(v.Y > 4f);
    }

    /// <summary>
    /// The end tells which side was defending. Defenders touching last give the attackers a corner,
    /// attackers touching last give a goal kick, and a keeper counts as one of his side. So "away"
    /// over the home line is a home goal kick, while "homeKeeper" there is an away corner.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> WhoTakes => new()
    {
        // last toucher, over the home goal line, corner (else goal kick), the home side takes
        { "homeKeeper", true, true, false },
        { "home", true, true, false },
        { "away", true, false, true },
        { "awayKeeper", false, true, true },
        { "away", false, true, true },
        { "home", false, false, false },
    };

    [Theory]
    [MemberData(nameof(WhoTakes))]
    public void The_side_that_did_not_touch_last_takes_and_attackers_putting_it_out_give_a_goal_kick(
        string toucher, bool homeEnd, bool corner, bool homeTakes)
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        var last = toucher switch { "homeKeeper" => f.HomeKeeper, "awayKeeper" => f.AwayKeeper, "home" => f.Home[0], _ => f.Away[0] };
        // Kept to show that recording the last toucher leaves his tag alone.
        string tagBefore = last.Tag;
        f.BallOverGoalLine(last, homeEnd);
        // Both outcomes begin in CORNER, so the test waits for that state to end and only then
        // looks at which restart was chosen.
        f.FramesUntil(() => f.Core.state != InGameState.CORNER, 1f);
        Assert.Same(last, f.Core.whoLastTouched);
        Assert.Equal(tagBefore, last.Tag);
        if (corner)
        {
            Assert.Equal(InGameState.CORNER_APUNTANDO, f.Core.state);
            Assert.Contains(f.Core.candidateTosaqueBanda, homeTakes ? f.Home : f.Away);
            Assert.Equal(1, f.Core.CornersCount);
        }
        else
        {
            Assert.Equal(InGameState.SAQUE_PUERTA, f.Core.state);
            // SAQUE_PUERTA lasts a single frame here; the keeper's own state is checked after this
            // step.
            f.Host.Step();
            Assert.Equal(InGameState.SAQUE_PUERTA_SCANDO, f.Core.state);
            // The keeper of the end the ball crossed takes the kick, which agrees with homeTakes
            // in both goal-kick rows.
            var keeper = homeEnd ? f.HomeKeeper : f.AwayKeeper;
            Assert.Equal(GoalKeeper_State.SAQUE_PUERTA, keeper.GetComponent<GoalKeeper>().state);
            Assert.Equal(0, f.Core.CornersCount);
            Assert.Equal(1, f.Core.GoalKicksCount);
        }
    }

    [Fact]
    public void The_goal_kick_is_struck_once_and_the_keeper_walks_home()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        f.BallOverGoalLine(f.Away[0], homeEnd: true);
        f.FramesUntil(() => f.Core.state == InGameState.SAQUE_PUERTA_SCANDO, 1f);
        var keeper = f.HomeKeeper;
        // Forward has length one, so the keeper stands one metre behind the spot, in line with his
        // kick.
        Assert.Equal(Flat(f.HomeGoalKickSpot.Position - keeper.Transform.Forward), Flat(keeper.Transform.Position));
        Assert.Equal(f.HomeGoalKickSpot.Position, f.Ball.Transform.Position);
        Assert.All(f.Home, p => Assert.Equal(Player_State.RESTING, P(p).state));

        // The highest speed seen is kept because the ball slows as it climbs. Sampling goes on for
        // two frames after PLAYING, so the launch is caught even if it shows a frame late.
        float top = 0;
        int frames = f.FramesUntil(() =>
        {
            top = MathF.Max(top, f.BallBody.Velocity.Length());
            return f.Core.state == InGameState.PLAYING;
        }, 3f);
        Assert.True(frames > 0);
        f.Host.Step(2);
        top = MathF.Max(top, f.BallBody.Velocity.Length());
        // Nobody free 25-45 m out in this fixture: a lob straight upfield, launched to come down 32 m away.
        float lob = MathF.Sqrt(9.81f * CoreGame.GoalKickClearing / MathF.Sin(70f * EulerMath.Deg2Rad));
        // The lob comes from the range formula, speed squared = g × distance / sin(2 × angle),
        // with 70 as the doubled angle. For 32 m that is √(9.81 × 32 / 0.94), about 18.3 m/s, and
        // precision 0 compares whole numbers.
        Assert.Equal(lob, top, 0);
        // The home goal is at negative z, so upfield is positive z.
        Assert.True(f.BallBody.Velocity.Z > 0, "the clearance goes upfield");
        Assert.Equal(GoalKeeper_State.GO_ORIGIN_GOALKEEPER, keeper.GetComponent<GoalKeeper>().state);
        Assert.False(f.BallBody.IsKinematic);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throw_in_is_thrown_from_over_the_head_on_the_line_and_play_resumes(bool computerThrows)
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        // An opponent of the thrower is put right beside the point where the ball will cross, so
        // the later ThrowInRoom check shows that he was moved away.
        var rival = (computerThrows ? f.Home : f.Away)[3];
        rival.Transform.Position = new Vector3(4.5f, 0, -5.3f);
        f.BallOverNearTouchLine(computerThrows ? f.Home[0] : f.Away[0], -5f);
        f.FramesUntil(() => f.Core.state == InGameState.SAQUE_BANDA_APUNTANDO, 1f);
        var thrower = f.Core.candidateTosaqueBanda;
        Assert.Contains(thrower, computerThrows ? f.Away : f.Home);
        // The thrower stands exactly on the touch line, at the z where the ball went out.
        Assert.Equal(new Vector3(PitchLayout.NearTouchX, 0, -5f), Flat(thrower.Transform.Position));
        Assert.True(f.Ball.Transform.Position.Y > 2f, "held over the head");
        Assert.True(A(thrower).IsPlaying(ClipNames.throw_in_hold));
        Assert.True(Flat(rival.Transform.Position - thrower.Transform.Position).Length() >= CoreGame.ThrowInRoom);
        Assert.True(thrower.Transform.Forward.X < 0, "facing into the pitch");

        if (!computerThrows)
        {
            // Five seconds without input: the user's throw must still be waiting.
            f.Host.Step(300);
            Assert.Equal(UserRestart.ThrowIn, f.Core.WaitingForUser);
            GameControls.Current.PassHeld = GameControls.Current.TouchPassTapped = true;
        }
        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.SAQUE_BANDA_SCANDO, 3f) >= 0);
        GameControls.Current.PassHeld = false;
        Assert.False(GameControls.Current.TouchPassTapped, "the tap is used up");
        Assert.True(A(thrower).IsPlaying(ClipNames.throw_in));
        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.PLAYING, 2f) > 0);
        Assert.False(f.BallBody.IsKinematic);
        // Read in the very frame play resumes, before the ball has had time to fall, so it shows
        // the height of release.
        Assert.True(f.Ball.Transform.Position.Y > 2f, "let go above the head");
        Assert.Same(thrower, f.Core.lastTouched);
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(f.BallBody.Velocity)), Vector3.Normalize(Flat(thrower.Transform.Forward))) > 0.99f);
        Assert.Equal(1, f.Core.ThrowInsCount);
    }

    [Fact]
    public void A_throw_that_stays_outside_the_pitch_goes_to_the_other_side()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        f.BallOverNearTouchLine(f.Home[0], 0f);
        // PLAYING alone would also fit the moment before the ball went out; the count shows that
        // this throw-in has been awarded.
        f.FramesUntil(() => f.Core.state == InGameState.PLAYING && f.Core.ThrowInsCount == 1, 4f);
        var thrower = f.Core.candidateTosaqueBanda;
        Assert.Contains(thrower, f.Away);
        // However it got there, the thrown ball lies outside the touch line and no volume saw it cross.
        f.BallBody.Teleport(new Vector3(PitchLayout.NearTouchX + 0.2f, 0.11f, 0f));
        // The teleport skips the crossing, so the ball's position alone has to bring the new
        // restart. The away thrower touched it last, so the throw passes to the home side.
        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.SAQUE_BANDA_APUNTANDO, 2f) > 0);
        Assert.Contains(f.Core.candidateTosaqueBanda, f.Home);
        Assert.Equal(2, f.Core.ThrowInsCount);
    }

    [Fact]
    public void With_no_selectable_taker_the_ball_goes_on_its_spot_and_play_resumes()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        // With the whole side that is owed the restart unselectable, the search for a taker finds
        // nobody; the match must then go on and not wait for a kick that cannot come.
        foreach (var p in f.Away) P(p).temporallyUnselectable = true;
        f.BallOverGoalLine(f.Home[0], homeEnd: true);
        f.FramesUntil(() => f.Core.state != InGameState.CORNER, 1f);
        Assert.Equal(InGameState.PLAYING, f.Core.state);
        Assert.Null(f.Core.candidateTosaqueBanda);
        Assert.Equal(f.HomeCornerDown.Position, f.Ball.Transform.Position);
        Assert.False(f.BallBody.IsKinematic);

        // The away players are still unselectable, so the throw-in meets the same lack of a taker.
        f.BallOverNearTouchLine(f.Home[0], 3f);
        f.FramesUntil(() => f.Core.state != InGameState.SAQUE_BANDA, 1f);
        Assert.Equal(InGameState.PLAYING, f.Core.state);
        // The ball must lie on the pitch side of the touch line, or it would be out again at once.
        Assert.True(f.Ball.Transform.Position.X < 5f);
        Assert.Empty(f.Host.Engine.Exceptions);
    }

    [Fact]
    public void Nearest_player_search_skips_the_unselectable_and_keeps_the_earlier_on_a_tie()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        var b = new Vector3(-15, 0.11f, 0);
        f.Ball.Transform.Position = b;
        // Home[2] and Home[1] are both 2 m away, Home[0] is at 5 m, and Home[3] is nearest at 1 m
        // but unselectable. The tie goes to Home[1], who comes first in the list although he was
        // placed second.
        f.Home[2].Transform.Position = b + new Vector3(2, 0, 0);
        f.Home[1].Transform.Position = b + new Vector3(-2, 0, 0);
        f.Home[0].Transform.Position = b + new Vector3(0, 0, 5);
        f.Home[3].Transform.Position = b + new Vector3(0, 0, 1);
        P(f.Home[3]).temporallyUnselectable = true;
        Assert.Same(f.Home[1], f.Core.SearchPlayerNearBall(f.Home));
        foreach (var p in f.Home) P(p).temporallyUnselectable = true;
        Assert.Null(f.Core.SearchPlayerNearBall(f.Home));
        // 1000 units away or more is no candidate.
        foreach (var p in f.Away) p.Transform.Position = b + new Vector3(0, 0, 1000f);
        // These players are selectable, so distance alone rules them out, and exactly 1000 already
        // counts as too far.
        Assert.Null(f.Core.SearchPlayerNearBall(f.Away));
    }

    [Fact]
    public void Corner_scatter_moves_only_the_given_role_into_the_area()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        // The scatter places players inside this area, so it must be set before the call.
        f.Core.areaCorner = f.HomeArea;
        var middler = f.Home[1];
        var before = middler.Transform.Position;
        f.Core.PutPlayersInCornerArea(f.Home, TypePlayer.ATTACKER);
        Assert.Equal(before, middler.Transform.Position);
        foreach (var p in new[] { f.Home[2], f.Home[3] })
        {
            var at = p.Transform.Position;
            // Bounds are checked, not points: 14 m either side of the pitch's middle at x = -15,
            // and from the goal line at z = -32 to 11 m in front of it.
            Assert.InRange(at.X, -29f, -1f);
            Assert.InRange(at.Z, -32f, -21f);
            Assert.Equal(0f, at.Y);
        }
    }

    [Fact]
    public void A_keeper_is_flying_only_during_a_dive_clip()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        var gk = f.HomeKeeper.GetComponent<GoalKeeper>();
        var anim = A(f.HomeKeeper);
        // A keeper's clip that is not a dive, so sharing the "gk_" prefix must not be enough to
        // count as flying.
        anim.Play("gk_save");
        Assert.False(gk.IsFlying);
        foreach (var clip in new[] { "gk_clear_right_up", "gk_clear_right_down", "gk_clear_left_up", "gk_clear_left_down" })
        {
            // No frame is stepped between Play and the check, so the answer must follow the clip
            // now playing and not a flag refreshed by an update.
            anim.Play(clip);
            Assert.True(gk.IsFlying);
        }
    }
}
