/*
 * Checks the goalkeeper against the ball: catching, holding, throwing, counting shots, walking
 * home, rushing out and diving. Tests build a fresh TriggerFixture, put ball and keeper into a
 * chosen situation, then either call one method directly or step the host until a state appears or
 * a time limit runs out. The results are read from three things that must agree: the keeper's
 * state, the ball's owner, and whether the ball's body is kinematic, which it stays until a throw
 * releases it. Coordinates assume the keeper's spot at (-15, 0, -31), facing +z, with its goal
 * behind it towards -z.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// Covers the catch from first contact to the throw. The first test calls Catch with a height
/// alone, the second lets a moving ball reach the keeper, and the third follows a low catch through
/// the whole chain of states.
/// </summary>
public class GoalKeeperCatchTests
{
    /// <summary>
    /// The rows sit on both sides of each band edge: 0.34 is still a low catch and 0.345 already a
    /// middle one. Exactly 1.3 belongs to no band, so the keeper stays RESTING and takes no ball,
    /// while 1.31 is a high catch.
    /// </summary>
    [Theory]
    [InlineData(0.2f, GoalKeeper_State.GET_BALL_DOWN, "gk_save_down")]
    [InlineData(0.34f, GoalKeeper_State.GET_BALL_DOWN, "gk_save_down")]
    [InlineData(0.345f, GoalKeeper_State.GET_BALL, "gk_save")]
    [InlineData(1.29f, GoalKeeper_State.GET_BALL, "gk_save")]
    [InlineData(1.3f, GoalKeeper_State.RESTING, null)]
    [InlineData(1.31f, GoalKeeper_State.GET_BALL_UP, "gk_save_up")]
    public void Catch_band_follows_the_ball_height(float h, GoalKeeper_State expected, string clip)
    {
        using var f = new TriggerFixture();
        f.Keeper.Catch(h);
        Assert.Equal(expected, f.Keeper.state);
        // A null clip marks the row in which nothing is caught, so there is no owner and no
        // animation to look for.
        if (clip == null) Assert.Null(f.Ball.owner);
        else
        {
            Assert.Same(f.KeeperObject, f.Ball.owner);
            Assert.True(f.KeeperAnim.IsPlaying(clip));
        }
    }

    [Theory]
    [InlineData(0.2f, GoalKeeper_State.GET_BALL_DOWN)]
    [InlineData(0.345f, GoalKeeper_State.GET_BALL)]
    public void A_ball_touching_the_keeper_is_caught_and_a_homing_pass_stops(float height, GoalKeeper_State expected)
    {
        // The team-mate exists only to be the destination of the pass that the catch has to
        // cancel.
        using var f = new TriggerFixture(home: new[] { new Vector3(-10, 0, -20) });
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[0].Transform;
        // The ball starts 2.5 m in front of the keeper at 6 m/s, which takes about 0.4 s, well
        // inside the 1 s limit below.
        f.Launch(new Vector3(-15, height, -28.5f), new Vector3(0, 0, -6));
        Assert.True(f.Host.StepUntil(() => f.Keeper.state == expected, 1f), $"state {f.Keeper.state}");
        Assert.Same(f.KeeperObject, f.Ball.owner);
        Assert.Same(f.KeeperObject, f.Core.lastTouched);
        Assert.False(f.Ball.isPassing);
        Assert.Null(f.Ball.passingDest);
    }

    [Fact]
    public void A_low_catch_is_raised_held_for_the_hold_time_then_thrown_to_a_team_mate()
    {
        // The mate stands 5 m to the side and 11 m ahead of the keeper, clearly in front, so he
        // can receive the throw.
        var mate = new Vector3(-10, 0, -20);
        using var f = new TriggerFixture(home: new[] { mate });
        f.Launch(new Vector3(-15, 0.2f, -28.5f), new Vector3(0, 0, -6));
        Assert.True(f.Host.StepUntil(() => f.Keeper.state == GoalKeeper_State.GET_BALL_DOWN, 1f));
        Assert.True(f.Host.StepUntil(() => f.Keeper.state == GoalKeeper_State.UP_WITH_BALL, 2f));
        // The raising clip has to finish before timing starts, otherwise its length would be added
        // to the measured hold.
        Assert.True(f.Host.StepUntil(() => !f.KeeperAnim.IsPlaying("gk_raise_ball"), 2f));
        // The first hold of a match lasts the initial 1.0 s.
        float held = 0;
        // The hold is summed in physics steps, so it is game time and not wall time. The 3 s bound
        // ends the loop if the keeper never throws, and the state check after it then fails.
        while (f.Keeper.state == GoalKeeper_State.UP_WITH_BALL && held < 3f) { f.Host.Step(); held += Engine.PhysicsStep; }
        Assert.Equal(GoalKeeper_State.PASS_HAND, f.Keeper.state);
        Assert.InRange(held, 0.98f, 1.06f);
        // Entering PASS_HAND does not free the ball yet. It stays kinematic until the throwing
        // clip lets go, which is why the next wait watches IsKinematic and not the state.
        Assert.True(f.BallBody.IsKinematic);

        Assert.True(f.Host.StepUntil(() => !f.BallBody.IsKinematic, 2f), "the ball leaves the hand");
        Assert.Equal(Player_State.WAITING_FOR_PASS, TriggerFixture.P(f.Home[0]).state);
        f.Host.Step();
        var v = f.BallBody.Velocity;
        var toMate = mate - f.Ball.Transform.Position;
        // Only the horizontal direction counts, since the throw may rise or fall. A dot product of
        // unit vectors above 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), Vector3.Normalize(new Vector3(toMate.X, 0, toMate.Z))) > 0.95f);
        Assert.True(f.Host.StepUntil(() => f.Keeper.state == GoalKeeper_State.GO_ORIGIN_GOALKEEPER, 3f));
        Assert.Null(f.Ball.owner);
        // timeToSacar must lie between 2 and 3 once the keeper heads home, whereas the hold
        // measured above was about 1 s.
        Assert.InRange(f.Keeper.timeToSacar, 2f, 3f);
    }
}

public class GoalKeeperThrowFlightTests
{
    // The throw used to leave the hand with the hand's own downward motion and aimed at the receiver's feet, so gravity
    // put it on the ground two or three metres out, where the attackers took it.
    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void Keeper_throw_comes_down_at_the_receiver_not_in_front_of_the_keeper(float ahead)
    {
        // The mate is 1 m to the side and 4 or 12 m ahead, so the throw is about 4.1 or 12 m long,
        // measured from the keeper's spot.
        var mate = TriggerFixture.KeeperSpot + new Vector3(1f, 0, ahead);
        using var f = new TriggerFixture(home: new[] { mate });
        // The throw is set up by hand from here: held ball, owner, clip and state together. That
        // skips the catch and the hold, and gravity is on because the landing point is what is
        // tested.
        f.BallBody.UseGravity = true;
        f.BallBody.IsKinematic = true;
        f.Ball.owner = f.KeeperObject;
        f.Keeper.Play("gk_throw_up");
        f.Keeper.state = GoalKeeper_State.PASS_HAND;
        Assert.True(f.Host.StepUntil(() => !f.BallBody.IsKinematic, 2f), "the ball leaves the hand");
        var from = f.Ball.Transform.Position;
        // The ball has landed at the first step that finds it below 0.11, the height at which
        // other tests here lay it on the pitch.
        Assert.True(f.Host.StepUntil(() => f.Ball.Transform.Position.Y < 0.11f, 3f), "the ball comes down");
        var land = f.Ball.Transform.Position;
        float thrown = new Vector2(land.X - from.X, land.Z - from.Z).Length();
        float wanted = new Vector2(mate.X - from.X, mate.Z - from.Z).Length();
        // Both lengths start at the release point and ignore height. For a wanted distance of 4 m
        // the ball may come down between 3.4 and 4.6 m.
        Assert.InRange(thrown, wanted * 0.85f, wanted * 1.15f);
    }
}

public class GoalKeeperShotCountTests
{
    // Shots on target used to count only while the away keeper already owned the ball (never, in play) and not at all
    // when the keeper had come out or the shot went in: the summary showed none for the home side even when it scored.
    [Theory]
    [InlineData(1, GoalKeeper_State.RESTING, 1)]
    [InlineData(1, GoalKeeper_State.STOLE_BALL, 1)]
    // The keeper's own side, or a ball nobody shot, is no shot on target.
    [InlineData(0, GoalKeeper_State.RESTING, 0)]
    [InlineData(-1, GoalKeeper_State.RESTING, 0)]
    public void Shots_on_target_count_a_shot_reaching_the_keeper_of_its_goal_once(int shooter, GoalKeeper_State keeperState, int counted)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(-5, 0, -20) }, away: new[] { new Vector3(-25, 0, -20) });
        // The shooter number picks the side: 1 is the away player, 0 a team-mate of this keeper,
        // and anything else leaves the ball without a shooter.
        f.Ball.shotInFlight = shooter switch { 1 => f.Away[0], 0 => f.Home[0], _ => null };
        f.Keeper.state = keeperState;
        // Earlier sounds are dropped so that the "catch" found at the end can only come from this
        // contact.
        f.Host.Engine.Audio.PlayedOneShots.Clear();
        // Close and fast: the contact comes in the first physics step.
        f.Launch(new Vector3(-15, 1.0f, -30.45f), new Vector3(0, 0, -12));
        f.Host.Step();
        // Both counters are static, so these exact values also depend on the counts starting from
        // zero in every case.
        Assert.Equal(counted, GoalKeeper.openentGoalShot);
        Assert.Equal(0, GoalKeeper.playerGoalShot);
        // Counting a shot clears it from the ball, so a later contact finds no shot left to count.
        if (counted > 0) Assert.Null(f.Ball.shotInFlight);
        // The sound is expected in the rows that count nothing too. It proves that the ball did
        // reach the keeper, so a zero there is not simply a miss.
        Assert.Contains("catch", f.Host.Engine.Audio.PlayedOneShots);
    }

    [Fact]
    public void Shots_on_target_count_a_shot_that_goes_in_past_the_keeper()
    {
        using var f = new TriggerFixture(away: new[] { new Vector3(-25, 0, -20) });
        f.Ball.shotInFlight = f.Away[0];
        // The ball starts 3.5 m to the side of the keeper and 0.8 m behind its line, already
        // moving at the goal, so the count has to come from the goal and not from a touch.
        f.Launch(new Vector3(-18.5f, 1.0f, -31.8f), new Vector3(0, 0, -8));
        Assert.True(f.Host.StepUntil(() => f.Core.score_visiting == 1, 1f));
        Assert.Equal(1, GoalKeeper.openentGoalShot);
        Assert.Null(f.Ball.shotInFlight);
    }
}

public class GoalKeeperThrowTests
{
    // Keeper at (-15, 0, -31) facing +z; the ball at its feet. A player counts as "in front" beyond local z 2.
    public static TheoryData<Vector3[], bool[], int> Receivers => new()
    {
        // Nobody 2 units in front: the first team-mate, however far.
        { new[] { new Vector3(-5, 0, -30.5f), new Vector3(-16, 0, -30f) }, new[] { false, false }, 0 },
        // In front and nearest the ball.
        { new[] { new Vector3(-5, 0, -20f), new Vector3(-16, 0, -27f) }, new[] { false, false }, 1 },
        // Nearer but behind the 2-unit line: the one in front wins.
        { new[] { new Vector3(-5, 0, -20f), new Vector3(-16, 0, -29.5f) }, new[] { false, false }, 0 },
        // The nearest in front cannot be picked: the next one in front.
        { new[] { new Vector3(-5, 0, -20f), new Vector3(-16, 0, -27f) }, new[] { false, true }, 0 },
    };

    /// <summary>
    /// Local z is world z plus 31 here. In the first row the mates stand at 0.5 and 1, both short
    /// of the 2-unit line; in the second at 11 and 4; in the third the near one is at 1.5 and loses
    /// to the one at 11.
    /// </summary>
    [Theory]
    [MemberData(nameof(Receivers))]
    public void The_throw_goes_to_the_player_nearest_the_ball_in_front_or_else_the_first(Vector3[] at, bool[] unselectable, int expected)
    {
        // The away player is 3 units in front and nearer the ball than any home player beyond the
        // line, so a choice that ignored sides would pick him.
        using var f = new TriggerFixture(home: at, away: new[] { new Vector3(-15, 0, -28) });
        f.BallBody.Teleport(TriggerFixture.KeeperSpot + new Vector3(0, 0.3f, 0.4f));
        for (int i = 0; i < at.Length; i++) TriggerFixture.P(f.Home[i]).temporallyUnselectable = unselectable[i];
        // One call does two things that are both checked: it returns the receiver's position and
        // puts that receiver into WAITING_FOR_PASS.
        var target = f.Keeper.SetPlayerToPassWithHand();
        Assert.Equal(f.Home[expected].Transform.Position, target);
        Assert.Equal(Player_State.WAITING_FOR_PASS, TriggerFixture.P(f.Home[expected]).state);
        Assert.NotEqual(Player_State.WAITING_FOR_PASS, TriggerFixture.P(f.Away[0]).state);
    }
}

/// <summary>
/// Covers how the keeper leaves its spot and returns to it. The ball is made kinematic in these
/// tests so that it stays where it was put while the keeper decides.
/// </summary>
public class GoalKeeperMovementTests
{
    public enum Holder { Nobody, HomePlayer, AwayPlayer, OtherKeeper }

    [Theory]
    [InlineData(Holder.Nobody, GoalKeeper_State.STOLE_BALL)]
    [InlineData(Holder.AwayPlayer, GoalKeeper_State.STOLE_BALL)]
    [InlineData(Holder.HomePlayer, GoalKeeper_State.RESTING)]
    [InlineData(Holder.OtherKeeper, GoalKeeper_State.RESTING)]
    public void A_resting_keeper_rushes_at_a_loose_or_attacking_ball_within_5_m(Holder holder, GoalKeeper_State expected)
    {
        // Declared ahead of the fixture because the callback passed to its constructor fills it in
        // while the scene is being set up.
        GameObject other = null;
        using var f = new TriggerFixture(home: new[] { new Vector3(-10, 0, -20) }, away: new[] { new Vector3(-20, 0, -20) },
            more: s => other = new GameObject(s, "GoalKeeper_Opponent", "GoalKeeper_Opponent"));
        f.BallBody.IsKinematic = true;
        // The ball lies 1 m to the side and 3.5 m ahead, about 3.6 m away and so within the 5 m,
        // which leaves the holder as the only thing that differs between rows.
        f.BallBody.Teleport(new Vector3(-14, 0.11f, -27.5f));
        f.Ball.owner = holder switch { Holder.HomePlayer => f.Home[0], Holder.AwayPlayer => f.Away[0], Holder.OtherKeeper => other, _ => null };
        f.Host.Step(3);
        Assert.Equal(expected, f.Keeper.state);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_home_releases_only_a_ball_this_keeper_holds(bool keeperHolds)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(0, 0, 0) });
        f.BallBody.IsKinematic = true;
        f.BallBody.Teleport(new Vector3(5.2f, 1.5f, 0));
        // Someone else's held ball: a throw-in in progress.
        f.Ball.owner = keeperHolds ? f.KeeperObject : f.Home[0];
        // Four metres from its spot the keeper is still walking after two steps, so the release is
        // not an effect of arriving.
        f.KeeperObject.Transform.Position = TriggerFixture.KeeperSpot + new Vector3(0, 0, 4);
        f.Keeper.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER;
        f.Host.Step(2);
        // When the keeper is the owner the ball becomes free and ownerless. When a home player is,
        // both the kinematic body and the owner must survive.
        Assert.Equal(!keeperHolds, f.BallBody.IsKinematic);
        Assert.Same(keeperHolds ? null : f.Home[0], f.Ball.owner);
    }

    [Fact]
    public void A_keeper_sent_home_walks_back_to_its_spot_and_rests()
    {
        using var f = new TriggerFixture();
        f.BallBody.IsKinematic = true;
        // The ball is put 41 m away, far outside the 5 m rush range, so a keeper that reaches its
        // spot can stay RESTING.
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 10));
        f.KeeperObject.Transform.Position = TriggerFixture.KeeperSpot + new Vector3(3, 0, 4);
        f.Keeper.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER;
        Assert.True(f.Host.StepUntil(() => f.Keeper.state == GoalKeeper_State.RESTING, 10f));
        Assert.True(Vector3.Distance(TriggerFixture.KeeperSpot, f.KeeperObject.Transform.Position) < 0.6f);
    }
}

public class GoalKeeperDiveTests
{
    /// <summary>
    /// Hangs a dive volume on the keeper and returns its jumper. Tests then either call Decide on
    /// it directly or send a real ball through the trigger.
    /// </summary>
    static GoalKeeperJumper Jumper(TriggerFixture f)
    {
        var go = new GameObject(f.Scene, "DiveVolume", "Untagged", f.KeeperObject.Transform);
        // With its centre 3.6 ahead and a depth of 6, the box runs from 0.6 to 6.6 in front of the
        // keeper, 4.5 to either side, and from the ground up to 2.8.
        go.Transform.LocalPosition = new Vector3(0, 1.4f, 3.6f);
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(9, 2.8f, 6) });
        var j = go.AddComponent(new GoalKeeperJumper { goalKeeper = f.Keeper, coreGame = f.Core });
        f.Match.Join(go);
        f.Host.Step();
        return j;
    }

    // The ball 6 m in front of the keeper, heading for the goal along -z: the interception point lies
    // at the ball's own x offset and height, 1 m in front of the keeper.
    [Theory]
    [InlineData(6.0f, -2f, 0.5f, GoalKeeper_State.RESTING)]
    [InlineData(6.5f, -0.3f, 0.5f, GoalKeeper_State.RESTING)]
    [InlineData(6.5f, 0.3f, 1.5f, GoalKeeper_State.RESTING)]
    [InlineData(10f, -2f, 0.5f, GoalKeeper_State.JUMP_LEFT_RASO)]
    [InlineData(10f, -2f, 1.5f, GoalKeeper_State.JUMP_LEFT)]
    [InlineData(10f, 2f, 0.5f, GoalKeeper_State.JUMP_RIGHT_RASO)]
    [InlineData(10f, 2f, 1.5f, GoalKeeper_State.JUMP_RIGHT)]
    public void A_fast_ball_wide_of_the_keeper_makes_it_dive_to_that_side(float speed, float offset, float height, GoalKeeper_State expected)
    {
        using var f = new TriggerFixture();
        var j = Jumper(f);
        // Position and velocity are passed in, so the ball's body need not move. An offset of -2
        // puts the ball at x -17, on the keeper's left; height 0.5 gives the low RASO dive and 1.5
        // the high one. Speed 6 wide of the keeper and offset 0.3 at speed 6.5 give none.
        j.Decide(f.Ball, new Vector3(-15 + offset, height, -25), new Vector3(0, 0, -speed));
        Assert.Equal(expected, f.Keeper.state);
        Assert.Equal(expected != GoalKeeper_State.RESTING, f.Keeper.IsFlying);
    }

    public enum Why { MovingAway, BehindKeeper, KeeperWalkingHome, BallHeld, AlreadyFlying }

    [Theory]
    [InlineData(Why.MovingAway)]
    [InlineData(Why.BehindKeeper)]
    [InlineData(Why.KeeperWalkingHome)]
    [InlineData(Why.BallHeld)]
    [InlineData(Why.AlreadyFlying)]
    public void No_dive_for_a_ball_that_is_no_threat_or_a_keeper_that_cannot(Why why)
    {
        using var f = new TriggerFixture(away: new[] { new Vector3(-20, 0, -20) });
        var j = Jumper(f);
        // The starting case is a clear threat: 12 m/s, 2 m to the left and low, which without the
        // change below calls for a low left dive. Each reason alters one thing, so the refusal can
        // be put down to it.
        var at = new Vector3(-17, 0.5f, -25);
        var v = new Vector3(0, 0, -12);
        switch (why)
        {
            case Why.MovingAway: v = -v; break;
            // The keeper stands at z -31, so -31.5 is already past it.
            case Why.BehindKeeper: at = new Vector3(-17, 0.5f, -31.5f); break;
            case Why.KeeperWalkingHome: f.Keeper.state = GoalKeeper_State.GO_ORIGIN_GOALKEEPER; break;
            case Why.BallHeld: f.Ball.owner = f.Away[0]; break;
            case Why.AlreadyFlying: f.Keeper.Play(GoalKeeper.RightUp); break;
        }
        // Taken after the switch because one case changes the state itself; the keeper must keep
        // whatever it had.
        var before = f.Keeper.state;
        j.Decide(f.Ball, at, v);
        Assert.Equal(before, f.Keeper.state);
        // The state alone could miss a started animation, so the clip of the dive that this ball
        // would call for is checked as well.
        Assert.False(f.KeeperAnim.IsPlaying(GoalKeeper.LeftDown));
    }

    [Theory]
    [InlineData(LevelOfDifficulty.EASY, 1.0f)]
    [InlineData(LevelOfDifficulty.MEDIUM, 3.0f)]
    [InlineData(LevelOfDifficulty.HARD, 5.0f)]
    public void The_dive_reach_is_capped_by_difficulty(LevelOfDifficulty level, float cap)
    {
        using var f = new TriggerFixture();
        var j = Jumper(f);
        f.Core.difficulty = level;
        // The ball is 4 m to the side, so twice the distance to the interception point is about 8,
        // above all three caps, and the cap itself must come out.
        j.Decide(f.Ball, new Vector3(-11, 0.5f, -25), new Vector3(0, 0, -12));
        Assert.Equal(cap, f.Keeper.distanceToJump, 4);
        // Near the keeper the reach is twice the distance to the interception point.
        f.Keeper.state = GoalKeeper_State.RESTING;
        // Nearly straight ahead, the interception point is about 1.05 from the keeper's spot and
        // the reach 2.11. EASY still cuts that to 1, while MEDIUM and HARD leave it as it is.
        var ball = new Vector3(-15.3f, 0.2f, -25);
        j.Decide(f.Ball, ball, new Vector3(0, 0, -12));
        // Moves the ball back along z by its distance to the keeper less 1, which gives the
        // interception point for a shot straight along -z.
        var p = ball - Vector3.UnitZ * (Vector3.Distance(ball, TriggerFixture.KeeperSpot) - 1f);
        float expected = MathF.Min(2f * (p - TriggerFixture.KeeperSpot).Length(), cap);
        Assert.Equal(expected, f.Keeper.distanceToJump, 2);
    }

    [Fact]
    public void A_real_shot_through_the_dive_volume_is_dived_at_four_times_in_five()
    {
        int dives = 0;
        const int shots = 20;
        for (int s = 0; s < shots; s++)
        {
            using var f = new TriggerFixture();
            Jumper(f);
            // Fixed seeds from 100 to 119 make the number of dives repeatable although each
            // decision is left to chance.
            f.Host.Engine.Random.Reseed(100 + s);
            // The ball starts 4.4 m short of the volume and enters it after about 0.3 s, which
            // leaves time within the 0.6 s limit for the dive to show.
            f.Launch(new Vector3(-17.5f, 0.5f, -20), new Vector3(0, 0, -15));
            if (f.Host.StepUntil(() => f.Keeper.state == GoalKeeper_State.JUMP_LEFT_RASO, 0.6f)) dives++;
        }
        // Four in five of 20 shots is 16. The upper limit of 19 also rejects a keeper that dives
        // every time.
        Assert.InRange(dives, 12, 19);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0f, 0f)]
    public void Late_in_a_dive_slowed_time_returns_to_normal_but_a_frozen_match_stays_frozen(float scale, float after)
    {
        using var f = new TriggerFixture();
        f.Keeper.Play(GoalKeeper.LeftUp);
        f.KeeperAnim[GoalKeeper.LeftUp].NormalizedTime = 0.5f;
        f.Keeper.state = GoalKeeper_State.JUMP_LEFT;
        // A scale of zero is made with a real pause and not as slow motion, because the dive may
        // only undo the latter.
        if (scale > 0f) MatchTime.Current.SetSlowMotion(scale); else MatchTime.Current.Stop(TimeStop.Paused);
        f.Host.Step();
        Assert.Equal(after, Time.Scale);
    }

    [Theory]
    [InlineData(true, GoalKeeper_State.PASS_HAND)]
    [InlineData(false, GoalKeeper_State.STOLE_BALL)]
    public void A_dive_lies_the_body_down_and_ends_with_the_ball_thrown_or_a_rush(bool touched, GoalKeeper_State end)
    {
        using var f = new TriggerFixture(home: new[] { new Vector3(-10, 0, -20) });
        // The ball is parked 31 m away so that it cannot touch the keeper; whether the dive met it
        // is decided by despeje alone.
        f.BallBody.Teleport(new Vector3(-15, 0.11f, 0));
        // Decide, which otherwise sets the reach, is not run here, so the test supplies it along
        // with the clip and the state.
        f.Keeper.distanceToJump = 3f;
        f.Keeper.Play(GoalKeeper.LeftDown);
        f.Keeper.state = GoalKeeper_State.JUMP_LEFT_RASO;
        f.Keeper.despeje = touched;
        float x0 = f.KeeperObject.Transform.Position.X;
        f.Host.Step(5);
        var capsule = f.KeeperObject.GetComponent<CapsuleCollider>();
        // The capsule turns from upright to sideways during the dive. The asserts after the wait
        // check that axis and height return to their standing values, which later contacts rely
        // on.
        Assert.Equal(CapsuleAxis.X, capsule.Direction);
        // Lying on the ground (not half under it) and longer than standing: the arms reach out.
        Assert.Equal(new Vector3(0, 0.35f, 0), capsule.Center);
        Assert.True(capsule.Height > 1.8f);
        Assert.True(f.KeeperObject.Transform.Position.X < x0, "slides to its left");
        Assert.True(f.Host.StepUntil(() => f.Keeper.state != GoalKeeper_State.JUMP_LEFT_RASO, 3f));
        Assert.Equal(end, f.Keeper.state);
        Assert.Equal(CapsuleAxis.Y, capsule.Direction);
        Assert.Equal(1.8f, capsule.Height);
        // The flag must be used up by the dive, or the next one would end in a throw without a
        // touch.
        Assert.False(f.Keeper.despeje);
        Assert.Same(touched ? f.KeeperObject : null, f.Ball.owner);
    }
}
