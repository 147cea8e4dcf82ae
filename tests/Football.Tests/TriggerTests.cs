/*
 * Drives a simulated ball, player or keeper into goal, line, penalty-area and rebound colliders
 * and checks how the match reacts. A test builds a TriggerFixture, adds the volumes it needs and
 * steps the host, so they are in the scene before anything reaches them. It then sets match, ball
 * or keeper state, launches or places a body, steps again and reads the outcome from f.Core,
 * f.Ball, the keeper or the player. State is set after that first step so that nothing running in
 * it can overwrite the values. The home end lies at negative Z, and X = -15 is the line through
 * the middle of both goals.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Tests;

public class TriggerGoalTests
{
    [Theory]
    // The whole ball over the line is a goal, however slowly it rolls in and whoever carries it.
    [InlineData(0.35f, false, InGameState.PLAYING, 1, InGameState.PRE_GOAL)]
    [InlineData(0.6f, false, InGameState.PLAYING, 1, InGameState.PRE_GOAL)]
    [InlineData(0.3f, true, InGameState.PLAYING, 1, InGameState.PRE_GOAL)]
    // A ball back in during the celebration restarts the announcement without counting again.
    [InlineData(0.6f, false, InGameState.GOAL, 0, InGameState.PRE_GOAL)]
    public void A_ball_wholly_over_the_line_counts_however_it_goes_in(
        float speed, bool carried, InGameState before, int goals, InGameState after)
    {
        // Both players stand on the halfway line, about 32 m from where the ball is launched, so
        // neither can reach it during the run.
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) }, away: new[] { new Vector3(-5, 0, 0) });
        f.KeeperObject.Transform.Position = new Vector3(-25, 0, -31); // out of the ball's way
        f.Host.Step();
        f.Core.state = before;
        // A negative marker: the later check for exactly 0 passes only if the goal itself wrote
        // the timer.
        f.Core.timeToChangeState = -1f;
        // A pass is left pending on purpose, so that the check on isPassing shows the goal
        // cancelling it.
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[0].Transform;
        // The carrier belongs to the scoring side and stays far from the ball. The owner must be
        // cleared by the goal, and having an owner must not stop it from counting.
        if (carried) f.Ball.owner = f.Away[0];
        f.Launch(new Vector3(-15, 1f, -31.9f), new Vector3(0, 0, -speed));
        // Long enough for the slowest row: 0.3 m/s for 1.2 s is at most 0.36 m, which takes the
        // ball from z = -31.9 to about -32.26.
        f.Host.StepSeconds(1.2f);
        Assert.Equal(goals, f.Core.score_visiting);
        Assert.Equal(0, f.Core.score_local);
        Assert.Equal(after, f.Core.state);
        // In the row that starts in GOAL the flag has to stay false, because the second entry is
        // not a new goal.
        Assert.Equal(goals == 1, f.Core.scoredbyvisiting);
        if (after == InGameState.PRE_GOAL)
        {
            // Zero leaves no delay before the state machine may act on PRE_GOAL, unlike the 0.5
            // and 0.4 set by the line volumes.
            Assert.Equal(0f, f.Core.timeToChangeState);
            Assert.Null(f.Ball.owner);
            Assert.False(f.Ball.isPassing);
        }
        else Assert.True(f.Ball.isPassing);
    }

    [Theory]
    // last touch by, a shot in flight: the away side's shots on target after the ball goes into the home goal
    [InlineData("away", false, 1)]   // dribbled or deflected in by the scorers: a shot on target all the same
    [InlineData("away", true, 1)]    // a shot: counted once
    [InlineData("home", false, 0)]   // an own goal: no shot
    public void Every_goal_but_an_own_goal_is_a_shot_on_target(string toucher, bool shot, int shots)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) }, away: new[] { new Vector3(-5, 0, 0) });
        f.KeeperObject.Transform.Position = new Vector3(-25, 0, -31);
        f.Host.Step();
        f.Core.state = InGameState.PLAYING;
        f.Core.timeToChangeState = -1f;
        // These counters are static and outlive a fixture, so shots from an earlier test would be
        // added to this one unless both start at zero.
        GoalKeeper.openentGoalShot = GoalKeeper.playerGoalShot = 0;
        // Sets the last toucher through the game's own call before the launch; with the keeper
        // moved aside and the players far off, it still stands when the ball goes in.
        f.Core.BallTouched(toucher == "home" ? f.Home[0] : f.Away[0]);
        if (shot) f.Ball.shotInFlight = f.Away[0];
        f.Launch(new Vector3(-15, 1f, -31.9f), new Vector3(0, 0, -0.6f));
        f.Host.StepSeconds(1.2f);
        Assert.Equal(1, f.Core.score_visiting);
        // In the row with a shot in flight both the shot and the goal could count it, so 1 here
        // also rules out counting twice.
        Assert.Equal(shots, GoalKeeper.openentGoalShot);
        Assert.Equal(0, GoalKeeper.playerGoalShot);
    }

    [Fact]
    public void The_away_keepers_goal_scores_for_the_home_side()
    {
        using var f = new TriggerFixture();
        var awayKeeper = new GameObject(f.Scene, "GoalKeeper_Opponent", "GoalKeeper_Opponent");
        var g = new GameObject(f.Scene, "Goal_Away", "GoalVisit");
        // The centre height of 1.22 is half the 2.44 box height, so the box stands on the ground.
        // With a depth of 1.7 around z = 33.1 its front face is at z = 32.25, 0.35 m beyond the
        // launch point used below.
        g.Transform.Position = new Vector3(-15, 1.22f, 33.1f);
        // Turned half round so that this goal faces the pitch from the far end; the box is
        // symmetrical, so the space it fills does not change.
        g.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
        g.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7.32f, 2.44f, 1.7f) });
        g.AddComponent(new Goal { goalKeeper = awayKeeper, ingame = f.Core });
        f.Host.Step();
        f.Launch(new Vector3(-15, 1f, 31.9f), new Vector3(0, 0, 8));
        // At 8 m/s the ball covers up to 2.4 m in this time, well past the front face.
        f.Host.StepSeconds(0.3f);
        Assert.Equal((1, 0), (f.Core.score_local, f.Core.score_visiting));
        Assert.True(f.Core.scoredbylocal);
        Assert.Equal(InGameState.PRE_GOAL, f.Core.state);
    }
}

public class TriggerLineTests
{
    // Home end: the goal-line volume beside the goal on the near side; corner spots down (near) and up (far).
    static CornerScript GoalLine(TriggerFixture f, out Transform down, out Transform up, out Transform kick, out GameObject area)
    {
        // Centre and size give a volume from x = -12 to 8 and from z = -36.25 to -32.25. A ball
        // launched from z = -31.9 therefore starts outside it and has to cross the near face.
        var c = f.Volume<CornerScript>("GoalLine", new Vector3(-2, 6, -34.25f), new Vector3(20, 12, 4));
        down = new GameObject(f.Scene, "Down").Transform; down.Position = new Vector3(4.5f, 0.15f, -31.5f);
        up = new GameObject(f.Scene, "Up").Transform; up.Position = new Vector3(-34.5f, 0.15f, -31.5f);
        kick = new GameObject(f.Scene, "Kick").Transform; kick.Position = new Vector3(-15, 0.15f, -27.5f);
        area = new GameObject(f.Scene, "Area");
        c.downPostion = down; c.upPostion = up; c.punto_saque_puerta = kick; c.area = area; c.goalKeeper = f.KeeperObject;
        // The references above have to be in place before this step, which is the first one the
        // volume takes part in.
        f.Host.Step();
        return c;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a toucher here and the test turns it
    /// into an object once the fixture exists.
    /// </summary>
    public enum Toucher { HomePlayer, HomeKeeper, AwayPlayer, AwayKeeper, Nobody }

    [Theory]
    [InlineData(Toucher.HomePlayer, InGameState.CORNER)]
    [InlineData(Toucher.HomeKeeper, InGameState.CORNER)]
    [InlineData(Toucher.Nobody, InGameState.CORNER)]
    [InlineData(Toucher.AwayPlayer, InGameState.SAQUE_PUERTA)]
    [InlineData(Toucher.AwayKeeper, InGameState.SAQUE_PUERTA)]
    public void Over_the_goal_line_the_defenders_give_a_corner_and_the_attackers_a_goal_kick(Toucher last, InGameState expected)
    {
        // Filled in by the callback given to the fixture, which must have run before the switch
        // below. A null left here would look like Nobody, and the AwayKeeper row would get a
        // corner.
        GameObject awayKeeper = null;
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) }, away: new[] { new Vector3(-20, 0, 0) },
            more: s => awayKeeper = new GameObject(s, "GoalKeeper_Opponent", "GoalKeeper_Opponent"));
        var line = GoalLine(f, out var down, out _, out var kick, out var area);
        f.Core.lastTouched = last switch
        {
            Toucher.HomePlayer => f.Home[0], Toucher.HomeKeeper => f.KeeperObject, Toucher.AwayPlayer => f.Away[0],
            Toucher.AwayKeeper => awayKeeper, _ => null,
        };
        // The owner is a home player in every row, including those that expect a goal kick, so the
        // decision has to come from lastTouched and not from who has the ball.
        f.Ball.owner = f.Home[0];
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[0].Transform;
        f.Launch(new Vector3(2, 0.11f, -31.9f), new Vector3(0, 0, -3));
        f.Host.StepSeconds(0.3f);
        Assert.Equal(expected, f.Core.state);
        Assert.Equal(0.5f, f.Core.timeToChangeState);
        Assert.Null(f.Ball.owner);
        Assert.False(f.Ball.isPassing);
        // The ball crosses at x = 2, which is 2.5 m from the down spot at 4.5 and 36.5 m from the
        // up spot at -34.5.
        Assert.Same(down, f.Core.cornerSource);
        Assert.Same(kick, f.Core.saque_porteria);
        Assert.Same(area, f.Core.areaCorner);
        Assert.Same(f.KeeperObject, f.Core.goalKeeper);
        // The toucher's tag is never changed to decide it.
        Assert.Equal("GoalKeeper", f.KeeperObject.Tag);
    }

    [Theory]
    [InlineData(0f, "down")]      // exactly between the spots
    [InlineData(-0.01f, "up")]
    [InlineData(0.01f, "down")]
    public void The_corner_is_taken_from_the_nearer_spot_and_the_lower_one_at_equal_distances(float fromMiddle, string expected)
    {
        using var f = new TriggerFixture();
        var line = GoalLine(f, out var down, out var up, out _, out _);
        // (4.5 + -34.5) / 2 = -15, with 19.5 m to either spot. These values are exact in a float,
        // so the zero row is a true tie. The spots share the same Y and Z, so X alone decides the
        // others.
        float mid = (down.Position.X + up.Position.X) / 2;
        var spot = line.NearerSpot(new Vector3(mid + fromMiddle, 0.11f, -32.5f));
        Assert.Same(expected == "down" ? down : up, spot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_happens_at_the_lines_while_play_is_stopped(bool goalLine)
    {
        // Starts at x = 20, outside both kinds of volume, so that the move further down is a real
        // entry.
        using var f = new TriggerFixture(home: new[] { new Vector3(20, 0, 0) });
        if (goalLine) GoalLine(f, out _, out _, out _, out _);
        else f.Volume<BoundriesHit>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        f.Core.state = InGameState.CORNER_APUNTANDO;
        f.Launch(goalLine ? new Vector3(2, 0.11f, -31.9f) : new Vector3(5.1f, 0.11f, 0), goalLine ? new Vector3(0, 0, -3) : new Vector3(3, 0, 0));
        // Puts the player inside the volume as well, so ball and player are both tested in the
        // same stopped state.
        f.Home[0].Transform.Position = goalLine ? new Vector3(0, 0, -34) : new Vector3(7, 0, 3);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(InGameState.CORNER_APUNTANDO, f.Core.state);
        Assert.False(TriggerFixture.P(f.Home[0]).temporallyUnselectable);
    }

    [Fact]
    public void A_ball_over_the_touch_line_is_a_throw_in_from_where_it_crossed()
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) });
        f.Volume<BoundriesHit>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        f.Ball.owner = f.Home[0];
        f.Launch(new Vector3(5.0f, 0.11f, 10), new Vector3(3, 0, 0));
        f.Host.StepSeconds(0.3f);
        Assert.Equal(InGameState.SAQUE_BANDA, f.Core.state);
        Assert.Equal(0.4f, f.Core.timeToChangeState);
        Assert.Null(f.Ball.owner);
        // The volume's near face is at 7.25 - 2 = 5.25. The range excludes both the launch point
        // at 5.0 and the furthest the ball can get, 5.9, so the stored place must be the crossing.
        Assert.InRange(f.Core.postionBanda.X, 5.1f, 5.4f);
        Assert.Equal(10f, f.Core.postionBanda.Z, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_player_without_the_ball_crossing_a_line_turns_back_and_cannot_be_picked_for_half_a_second(bool goalLine, bool carrier)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) });
        if (goalLine) GoalLine(f, out _, out _, out _, out _);
        else f.Volume<BoundriesHit>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        var p = TriggerFixture.P(f.Home[0]);
        p.state = Player_State.MOVE_AUTOMATIC;
        if (carrier) f.Ball.owner = f.Home[0];
        // Moved straight into the volume: z = -33.5 lies past the goal-line face at -32.25, and x
        // = 6 past the touch-line face at 5.25.
        f.Home[0].Transform.Position = goalLine ? new Vector3(0, 0, -33.5f) : new Vector3(6, 0, 3);
        f.Host.Step(2);
        // The player with the ball must be left alone, because there the ball's own crossing
        // decides what happens.
        if (carrier)
        {
            Assert.Equal(Player_State.MOVE_AUTOMATIC, p.state);
            Assert.False(p.temporallyUnselectable);
            return;
        }
        Assert.Equal(goalLine ? Player_State.RESTING : Player_State.GO_ORIGIN, p.state);
        Assert.True(p.temporallyUnselectable);
        // Still the full value after two steps, so this check fails if the countdown begins within
        // them.
        Assert.Equal(0.5f, p.timeToBeSelectable);
    }
}

public class TriggerAreaTests
{
    static Area PenaltyArea(TriggerFixture f)
    {
        var go = new GameObject(f.Scene, "PenaltyArea");
        // This position is the anchor from which the keeper's distance is measured. The box is
        // offset from it by Center and spans x = -29 to -1 and z = -32 to -21, so a keeper can be
        // too far from the anchor and still inside.
        go.Transform.Position = new Vector3(-15, 0, -29.5f);
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(28, 4, 11), Center = new Vector3(0, 2, 3) });
        var a = go.AddComponent(new Area { goalkeeper = f.Keeper, coreGame = f.Core });
        f.Host.Step();
        return a;
    }

    [Theory]
    [InlineData(GoalKeeper_State.STOLE_BALL, false, GoalKeeper_State.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeper_State.RESTING, false, GoalKeeper_State.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeper_State.JUMP_RIGHT, true, GoalKeeper_State.JUMP_RIGHT)]
    [InlineData(GoalKeeper_State.GET_BALL, false, GoalKeeper_State.GET_BALL)]
    [InlineData(GoalKeeper_State.GET_BALL_DOWN, false, GoalKeeper_State.GET_BALL_DOWN)]
    [InlineData(GoalKeeper_State.GET_BALL_UP, false, GoalKeeper_State.GET_BALL_UP)]
    [InlineData(GoalKeeper_State.UP_WITH_BALL, false, GoalKeeper_State.UP_WITH_BALL)]
    [InlineData(GoalKeeper_State.PASS_HAND, false, GoalKeeper_State.PASS_HAND)]
    public void A_keeper_straying_more_than_5_m_is_sent_home_unless_diving_or_holding_the_ball(GoalKeeper_State state, bool diving, GoalKeeper_State expected)
    {
        using var f = new TriggerFixture();
        var area = PenaltyArea(f);
        // A kinematic body ignores gravity and forces, so the ball stays some 40 m away and gives
        // the keeper no reason to change state.
        f.BallBody.IsKinematic = true;
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 10));
        // Still inside the box, but 6 m from the area's anchor.
        f.KeeperObject.Transform.Position = new Vector3(-21, 0, -29.5f);
        // The clip is started to match the state under test, so that the keeper is not in a diving
        // or holding state without its animation.
        if (diving) f.Keeper.Play(GoalKeeper.RightUp);
        if (state is GoalKeeper_State.GET_BALL or GoalKeeper_State.GET_BALL_DOWN or GoalKeeper_State.GET_BALL_UP) f.Keeper.Play(
            state == GoalKeeper_State.GET_BALL ? "gk_save" : state == GoalKeeper_State.GET_BALL_DOWN ? "gk_save_down" : "gk_save_up");
        if (state == GoalKeeper_State.UP_WITH_BALL) f.Keeper.Play("gk_raise_ball");
        if (state == GoalKeeper_State.PASS_HAND) f.Keeper.Play("gk_throw_up");
        // Set after Play, so that nothing done there can replace the state under test.
        f.Keeper.state = state;
        f.Host.Step();
        Assert.Equal(expected, f.Keeper.state);
    }

    [Theory]
    [InlineData(GoalKeeper_State.STOLE_BALL, GoalKeeper_State.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeper_State.UP_WITH_BALL, GoalKeeper_State.UP_WITH_BALL)]
    public void A_keeper_leaving_its_area_walks_back_unless_it_holds_the_ball(GoalKeeper_State state, GoalKeeper_State expected)
    {
        using var f = new TriggerFixture();
        var area = PenaltyArea(f);
        area.goalkeeper = null; // only the exit, not the leash
        f.BallBody.IsKinematic = true;
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 10));
        if (state == GoalKeeper_State.UP_WITH_BALL) f.Keeper.Play("gk_raise_ball");
        f.Keeper.state = state;
        // The front face is at z = -21, so this is half a metre outside. It is also 9 m from the
        // anchor, which is why the distance check had to be switched off first.
        f.KeeperObject.Transform.Position = new Vector3(-15, 0, -20.5f); // just out of the box's front
        f.Host.Step();
        Assert.Equal(expected, f.Keeper.state);
    }
}

public class TriggerReboundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rebound_surface_pushes_the_ball_back_along_its_backward_axis(bool spring)
    {
        using var f = new TriggerFixture();
        var wall = new GameObject(f.Scene, "Rebound");
        // Without rotation the wall's backward axis is negative Z, straight against the ball's
        // flight. Its near face is at z = 19.95, so at 2 m/s the ball arrives in under half a
        // second, leaving time for the rebound.
        wall.Transform.Position = new Vector3(-15, 1, 20);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 2, 0.1f) });
        if (spring) wall.AddComponent(new SpringCollider());
        f.Host.Step();
        f.Launch(new Vector3(-15, 1, 19), new Vector3(0, 0, 2));
        f.Host.StepSeconds(0.8f);
        // Neither body bounces: without the spring the ball dies at the wall; with it, 35 units of impulse on 7 kg send it back.
        float vz = f.BallBody.Velocity.Z;
        // 35 / 7 = 5 m/s of added speed; the limit of 3.5 leaves room for what is lost on the way.
        if (spring) Assert.True(vz < -3.5f, $"v = {f.BallBody.Velocity}");
        else Assert.InRange(vz, -1f, 0.1f);
    }
}
