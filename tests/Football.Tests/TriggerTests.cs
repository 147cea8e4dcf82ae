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
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) }, away: new[] { new Vector3(-5, 0, 0) });
        f.KeeperObject.Transform.Position = new Vector3(-25, 0, -31); // out of the ball's way
        f.Host.Step();
        f.Core.state = before;
        f.Core.timeToChangeState = -1f;
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[0].Transform;
        if (carried) f.Ball.owner = f.Away[0];
        f.Launch(new Vector3(-15, 1f, -31.9f), new Vector3(0, 0, -speed));
        f.Host.StepSeconds(1.2f);
        Assert.Equal(goals, f.Core.awayScore);
        Assert.Equal(0, f.Core.homeScore);
        Assert.Equal(after, f.Core.state);
        Assert.Equal(goals == 1, f.Core.scoredByAway);
        if (after == InGameState.PRE_GOAL)
        {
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
        GoalKeeper.awayShotsOnTarget = GoalKeeper.homeShotsOnTarget = 0;
        f.Core.BallTouched(toucher == "home" ? f.Home[0] : f.Away[0]);
        if (shot) f.Ball.shotInFlight = f.Away[0];
        f.Launch(new Vector3(-15, 1f, -31.9f), new Vector3(0, 0, -0.6f));
        f.Host.StepSeconds(1.2f);
        Assert.Equal(1, f.Core.awayScore);
        Assert.Equal(shots, GoalKeeper.awayShotsOnTarget);
        Assert.Equal(0, GoalKeeper.homeShotsOnTarget);
    }

    [Fact]
    public void The_away_keepers_goal_scores_for_the_home_side()
    {
        using var f = new TriggerFixture();
        var awayKeeper = new GameObject(f.Scene, "GoalKeeper_Opponent", "GoalKeeper_Opponent");
        var g = new GameObject(f.Scene, "Goal_Away", "GoalVisit");
        g.Transform.Position = new Vector3(-15, 1.22f, 33.1f);
        g.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
        g.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7.32f, 2.44f, 1.7f) });
        g.AddComponent(new Goal { goalKeeper = awayKeeper, coreGame = f.Core });
        f.Host.Step();
        f.Launch(new Vector3(-15, 1f, 31.9f), new Vector3(0, 0, 8));
        f.Host.StepSeconds(0.3f);
        Assert.Equal((1, 0), (f.Core.homeScore, f.Core.awayScore));
        Assert.True(f.Core.scoredByHome);
        Assert.Equal(InGameState.PRE_GOAL, f.Core.state);
    }
}

public class TriggerLineTests
{
    // Home end: the goal-line volume beside the goal on the near side; corner spots down (near) and up (far).
    static GoalLineTrigger GoalLine(TriggerFixture f, out Transform down, out Transform up, out Transform kick, out GameObject area)
    {
        var c = f.Volume<GoalLineTrigger>("GoalLine", new Vector3(-2, 6, -34.25f), new Vector3(20, 12, 4));
        down = new GameObject(f.Scene, "Down").Transform; down.Position = new Vector3(4.5f, 0.15f, -31.5f);
        up = new GameObject(f.Scene, "Up").Transform; up.Position = new Vector3(-34.5f, 0.15f, -31.5f);
        kick = new GameObject(f.Scene, "Kick").Transform; kick.Position = new Vector3(-15, 0.15f, -27.5f);
        area = new GameObject(f.Scene, "Area");
        c.downPosition = down; c.upPosition = up; c.goalKickSpot = kick; c.area = area; c.goalKeeper = f.KeeperObject;
        f.Host.Step();
        return c;
    }

    public enum Toucher { HomePlayer, HomeKeeper, AwayPlayer, AwayKeeper, Nobody }

    [Theory]
    [InlineData(Toucher.HomePlayer, InGameState.CORNER)]
    [InlineData(Toucher.HomeKeeper, InGameState.CORNER)]
    [InlineData(Toucher.Nobody, InGameState.CORNER)]
    [InlineData(Toucher.AwayPlayer, InGameState.GOAL_KICK)]
    [InlineData(Toucher.AwayKeeper, InGameState.GOAL_KICK)]
    public void Over_the_goal_line_the_defenders_give_a_corner_and_the_attackers_a_goal_kick(Toucher last, InGameState expected)
    {
        GameObject awayKeeper = null;
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) }, away: new[] { new Vector3(-20, 0, 0) },
            more: s => awayKeeper = new GameObject(s, "GoalKeeper_Opponent", "GoalKeeper_Opponent"));
        var line = GoalLine(f, out var down, out _, out var kick, out var area);
        f.Core.lastTouched = last switch
        {
            Toucher.HomePlayer => f.Home[0], Toucher.HomeKeeper => f.KeeperObject, Toucher.AwayPlayer => f.Away[0],
            Toucher.AwayKeeper => awayKeeper, _ => null,
        };
        f.Ball.owner = f.Home[0];
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[0].Transform;
        f.Launch(new Vector3(2, 0.11f, -31.9f), new Vector3(0, 0, -3));
        f.Host.StepSeconds(0.3f);
        Assert.Equal(expected, f.Core.state);
        Assert.Equal(0.5f, f.Core.timeToChangeState);
        Assert.Null(f.Ball.owner);
        Assert.False(f.Ball.isPassing);
        Assert.Same(down, f.Core.cornerSource);
        Assert.Same(kick, f.Core.goalKickSpot);
        Assert.Same(area, f.Core.areaCorner);
        Assert.Same(f.KeeperObject, f.Core.restartEndKeeper);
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
        float mid = (down.Position.X + up.Position.X) / 2;
        var spot = line.NearerSpot(new Vector3(mid + fromMiddle, 0.11f, -32.5f));
        Assert.Same(expected == "down" ? down : up, spot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_happens_at_the_lines_while_play_is_stopped(bool goalLine)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(20, 0, 0) });
        if (goalLine) GoalLine(f, out _, out _, out _, out _);
        else f.Volume<TouchLineTrigger>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        f.Core.state = InGameState.CORNER_AIMING;
        f.Launch(goalLine ? new Vector3(2, 0.11f, -31.9f) : new Vector3(5.1f, 0.11f, 0), goalLine ? new Vector3(0, 0, -3) : new Vector3(3, 0, 0));
        f.Home[0].Transform.Position = goalLine ? new Vector3(0, 0, -34) : new Vector3(7, 0, 3);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(InGameState.CORNER_AIMING, f.Core.state);
        Assert.False(TriggerFixture.P(f.Home[0]).temporarilyUnselectable);
    }

    [Fact]
    public void A_ball_over_the_touch_line_is_a_throw_in_from_where_it_crossed()
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) });
        f.Volume<TouchLineTrigger>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        f.Ball.owner = f.Home[0];
        f.Launch(new Vector3(5.0f, 0.11f, 10), new Vector3(3, 0, 0));
        f.Host.StepSeconds(0.3f);
        Assert.Equal(InGameState.THROW_IN, f.Core.state);
        Assert.Equal(0.4f, f.Core.timeToChangeState);
        Assert.Null(f.Ball.owner);
        Assert.InRange(f.Core.throwInSpot.X, 5.1f, 5.4f);
        Assert.Equal(10f, f.Core.throwInSpot.Z, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_player_without_the_ball_crossing_a_line_turns_back_and_cannot_be_picked_for_half_a_second(bool goalLine, bool carrier)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) });
        if (goalLine) GoalLine(f, out _, out _, out _, out _);
        else f.Volume<TouchLineTrigger>("TouchLine", new Vector3(7.25f, 6, 0), new Vector3(4, 12, 64));
        f.Host.Step();
        var p = TriggerFixture.P(f.Home[0]);
        p.state = PlayerState.MOVE_AUTOMATIC;
        if (carrier) f.Ball.owner = f.Home[0];
        f.Home[0].Transform.Position = goalLine ? new Vector3(0, 0, -33.5f) : new Vector3(6, 0, 3);
        f.Host.Step(2);
        if (carrier)
        {
            Assert.Equal(PlayerState.MOVE_AUTOMATIC, p.state);
            Assert.False(p.temporarilyUnselectable);
            return;
        }
        Assert.Equal(goalLine ? PlayerState.RESTING : PlayerState.GO_ORIGIN, p.state);
        Assert.True(p.temporarilyUnselectable);
        Assert.Equal(0.5f, p.timeToBeSelectable);
    }
}

public class TriggerAreaTests
{
    static Area PenaltyArea(TriggerFixture f)
    {
        var go = new GameObject(f.Scene, "PenaltyArea");
        go.Transform.Position = new Vector3(-15, 0, -29.5f);
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(28, 4, 11), Center = new Vector3(0, 2, 3) });
        var a = go.AddComponent(new Area { goalKeeper = f.Keeper, coreGame = f.Core });
        f.Host.Step();
        return a;
    }

    [Theory]
    [InlineData(GoalKeeperState.STEAL_BALL, false, GoalKeeperState.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeperState.RESTING, false, GoalKeeperState.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeperState.JUMP_RIGHT, true, GoalKeeperState.JUMP_RIGHT)]
    [InlineData(GoalKeeperState.GET_BALL, false, GoalKeeperState.GET_BALL)]
    [InlineData(GoalKeeperState.GET_BALL_DOWN, false, GoalKeeperState.GET_BALL_DOWN)]
    [InlineData(GoalKeeperState.GET_BALL_UP, false, GoalKeeperState.GET_BALL_UP)]
    [InlineData(GoalKeeperState.UP_WITH_BALL, false, GoalKeeperState.UP_WITH_BALL)]
    [InlineData(GoalKeeperState.PASS_HAND, false, GoalKeeperState.PASS_HAND)]
    public void A_keeper_straying_more_than_5_m_is_sent_home_unless_diving_or_holding_the_ball(GoalKeeperState state, bool diving, GoalKeeperState expected)
    {
        using var f = new TriggerFixture();
        var area = PenaltyArea(f);
        f.BallBody.IsKinematic = true;
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 10));
        // Still inside the box, but 6 m from the area's anchor.
        f.KeeperObject.Transform.Position = new Vector3(-21, 0, -29.5f);
        if (diving) f.Keeper.Play(GoalKeeper.RightUp);
        if (state is GoalKeeperState.GET_BALL or GoalKeeperState.GET_BALL_DOWN or GoalKeeperState.GET_BALL_UP) f.Keeper.Play(
            state == GoalKeeperState.GET_BALL ? "gk_save" : state == GoalKeeperState.GET_BALL_DOWN ? "gk_save_down" : "gk_save_up");
        if (state == GoalKeeperState.UP_WITH_BALL) f.Keeper.Play("gk_raise_ball");
        if (state == GoalKeeperState.PASS_HAND) f.Keeper.Play("gk_throw_up");
        f.Keeper.state = state;
        f.Host.Step();
        Assert.Equal(expected, f.Keeper.state);
    }

    [Theory]
    [InlineData(GoalKeeperState.STEAL_BALL, GoalKeeperState.GO_ORIGIN_GOALKEEPER)]
    [InlineData(GoalKeeperState.UP_WITH_BALL, GoalKeeperState.UP_WITH_BALL)]
    public void A_keeper_leaving_its_area_walks_back_unless_it_holds_the_ball(GoalKeeperState state, GoalKeeperState expected)
    {
        using var f = new TriggerFixture();
        var area = PenaltyArea(f);
        area.goalKeeper = null; // only the exit, not the leash
        f.BallBody.IsKinematic = true;
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 10));
        if (state == GoalKeeperState.UP_WITH_BALL) f.Keeper.Play("gk_raise_ball");
        f.Keeper.state = state;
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
        wall.Transform.Position = new Vector3(-15, 1, 20);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 2, 0.1f) });
        if (spring) wall.AddComponent(new SpringCollider());
        f.Host.Step();
        f.Launch(new Vector3(-15, 1, 19), new Vector3(0, 0, 2));
        f.Host.StepSeconds(0.8f);
        // Neither body bounces: without the spring the ball dies at the wall; with it, 35 units of impulse on 7 kg send it back.
        float vz = f.BallBody.Velocity.Z;
        if (spring) Assert.True(vz < -3.5f, $"v = {f.BallBody.Velocity}");
        else Assert.InRange(vz, -1f, 0.1f);
    }
}
