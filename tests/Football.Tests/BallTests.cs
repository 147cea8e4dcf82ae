/*
 * Checks how play around the ball develops step by step: who gets control, which away player
 * presses, how the shoot key and possession are timed, and where a held ball sits. Each test
 * builds its own PlayerFixture from player spots, sets the owner, states or keys by hand, steps
 * the engine and reads the outcome. A step lasts 0.02 s unless the test passes a frame time.
 * Several tests disable the player components, so that a changed state must come from other code
 * than the players' own updates.
 */
using System.Numerics;
using Football.Platform;
using static Football.Tests.PlayerFixture;
using Football.Match;

namespace Football.Tests;

public class BallTests
{
    [Fact]
    public void With_nobody_at_the_stick_the_nearest_home_player_takes_it_at_once_with_the_marker()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -3) }, frameTime: 0.0625f);
        f.Core.state = InGameState.PLAYING;
        Assert.Null(f.Ball.inputPlayer);
        // One step has to be enough: control, the CONTROLLING state and the marker's position are
        // all expected after this single frame.
        f.Step();
        Assert.Same(f.Home[0].GameObject, f.Ball.inputPlayer);
        Assert.Equal(Player_State.CONTROLLING, f.Home[0].state);
        var m = f.Marker.Transform.Position;
        var p = f.Home[0].Transform.Position;
        Assert.Equal(p.X, m.X, 3); Assert.Equal(p.Z, m.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_home_players_as_near_to_the_ball_give_control_to_the_earlier_one(bool leftFirst)
    {
        var left = new Spot(-18, 0); var right = new Spot(-12, 0);
        // Both spots are 3 units from the ball at x = -15. Swapping only their order in the array
        // shows that list position settles the tie, not the side they stand on.
        using var f = new PlayerFixture(leftFirst ? new[] { left, right } : new[] { right, left }, ballGravity: false, ball: new Vector3(-15, 0.11f, 0));
        f.Core.state = InGameState.PLAYING;
        f.Step(30);
        Assert.Same(f.Home[0].GameObject, f.Ball.inputPlayer);
        Assert.NotEqual(Player_State.CONTROLLING, f.Home[1].state);
    }

    [Theory]
    [InlineData(true)]   // a selectable team-mate further away takes control
    [InlineData(false)]  // alone and unselectable: no one is chosen
    public void An_unselectable_home_player_is_never_chosen_even_next_to_the_ball(bool withTeamMate)
    {
        var spots = withTeamMate ? new[] { new Spot(-15, -1), new Spot(-15, -8) } : new[] { new Spot(-15, -1) };
        using var f = new PlayerFixture(spots, ballGravity: false);
        // Far longer than the 0.8 s that the 40 steps below take, so the player cannot become
        // selectable during the test.
        f.Home[0].timeToBeSelectable = 100f;
        f.Core.state = InGameState.PLAYING;
        f.Step(40);
        Assert.Equal(withTeamMate ? f.Home[1].GameObject : null, f.Ball.inputPlayer);
    }

    public static TheoryData<string> Holders => new() { "away", "homeKeeper", "awayKeeper", "loose", "home" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void The_presser_is_only_chosen_while_the_ball_is_loose_or_a_home_player_holds_it(string holder)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -4) },
            new[] { new Spot(-15, 2, 180), new Spot(-14, 6, 180), new Spot(-15.5f, 1, 180), new Spot(-14.5f, 0.8f, 180) }, ballGravity: false);
        foreach (var p in f.Home) p.Enabled = false;
        // GO_ORIGIN serves as the untouched value: a player still in it at the end was given no
        // new task.
        foreach (var p in f.Away) { p.Enabled = false; p.state = Player_State.GO_ORIGIN; }
        f.Away[2].state = Player_State.TACKLE;            // nearer than the presser, but busy
        f.Away[3].state = Player_State.WAITING_FOR_PASS;  // nearest of all, but waiting for a pass
        var keeperHome = new GameObject(f.Scene, "GoalKeeper", "GoalKeeper");
        var keeperAway = new GameObject(f.Scene, "GoalKeeper_Opponent", "GoalKeeper_Opponent");
        // The word "loose" matches no named case and falls through to null, meaning that nobody
        // owns the ball.
        f.Ball.owner = holder switch
        {
            "away" => f.Away[1].GameObject, "homeKeeper" => keeperHome, "awayKeeper" => keeperAway,
            "home" => f.Home[0].GameObject, _ => null,
        };
        f.Core.state = InGameState.PLAYING;
        f.Step(2);

        // With a loose or home-held ball, the nearest free away player becomes the presser and the
        // other free one moves automatically. With any other holder both keep GO_ORIGIN, and the
        // two busy players keep their states in every case.
        bool presses = holder is "loose" or "home";
        Assert.Equal(presses ? Player_State.STOLE_BALL : Player_State.GO_ORIGIN, f.Away[0].state);
        Assert.Equal(presses ? Player_State.MOVE_AUTOMATIC : Player_State.GO_ORIGIN, f.Away[1].state);
        Assert.Equal(Player_State.TACKLE, f.Away[2].state);
        Assert.Equal(Player_State.WAITING_FOR_PASS, f.Away[3].state);
    }

    // After a restart taken by the away side its other players stood still until the ball came loose or home.
    [Theory]
    [InlineData(Player_State.RESTING, Player_State.MOVE_AUTOMATIC)]
    [InlineData(Player_State.PREPARE_TO_KICK_OFF, Player_State.MOVE_AUTOMATIC)]
    [InlineData(Player_State.WAITING_FOR_PASS, Player_State.WAITING_FOR_PASS)]
    public void Away_players_left_standing_join_play_while_their_own_side_has_the_ball(Player_State before, Player_State after)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -4) }, new[] { new Spot(-15, 2, 180), new Spot(-10, 8, 180) }, ballGravity: false);
        foreach (var p in f.Home) p.Enabled = false;
        foreach (var p in f.Away) p.Enabled = false;
        f.Away[1].state = before;
        // The holder is Away[0], while the player under test is Away[1], his team-mate without the
        // ball.
        f.Ball.owner = f.Away[0].GameObject;
        f.Core.state = InGameState.PLAYING;
        f.Step(2);
        Assert.Equal(after, f.Away[1].state);
    }

    // The presser used to stand a metre from a keeper holding the ball and take the throw off its first receiver.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Away_presser_stands_off_a_keeper_holding_the_ball(bool keeperHolds)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -4) }, new[] { new Spot(-15, 2, 180) }, ballGravity: false);
        foreach (var p in f.Home) p.Enabled = false;
        f.Away[0].Enabled = false;
        // He starts as the presser already, so the test shows whether he is called off, not
        // whether he is chosen.
        f.Away[0].state = Player_State.STOLE_BALL;
        var keeper = new GameObject(f.Scene, "GoalKeeper", "GoalKeeper");
        // The component is present but disabled, so the keeper's own update cannot move him or
        // release the ball during the test.
        keeper.AddComponent(new GoalKeeper()).Enabled = false;
        var other = new GameObject(f.Scene, "GoalKeeper_Opponent", "GoalKeeper_Opponent");
        f.Ball.owner = keeperHolds ? keeper : other;
        f.Core.state = InGameState.PLAYING;
        f.Step(2);
        // Only the home keeper's hold calls the presser off; when the ball is with
        // GoalKeeper_Opponent, he stays in STOLE_BALL.
        Assert.Equal(keeperHolds ? Player_State.MOVE_AUTOMATIC : Player_State.STOLE_BALL, f.Away[0].state);
    }

    [Fact]
    public void Shoot_key_hold_time_counts_up_and_resets_and_its_release_latches_the_shot()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -1) });
        f.Ball.owner = f.Home[0].GameObject;
        f.Host.Key(Key.X, true);
        f.Step(15);
        // 15 steps of 0.02 s make 0.3 s.
        Assert.Equal(0.3f, GameControls.Current.ShootHeldSeconds, 3);
        Assert.Same(f.Home[0].GameObject, f.Ball.playerPressing);
        Assert.False(GameControls.Current.ShootReleased);
        f.Host.Key(Key.X, false);
        f.Step();
        // The hold time already reads 0 in the step where the release reads true, so code acting
        // on the release cannot take the shot's strength from ShootHeldSeconds at that point.
        Assert.Equal(0f, GameControls.Current.ShootHeldSeconds);
        Assert.True(GameControls.Current.ShootReleased);
    }

    [Theory]
    [InlineData("Player_Opponent", InGameState.PLAYING, 0, 2)]
    [InlineData("Player_Team1", InGameState.PLAYING, 2, 0)]
    [InlineData("GoalKeeper", InGameState.PLAYING, 0, 0)]
    // A kick-off taker waiting with the ball at his feet, or a restart, is no possession.
    [InlineData("Player_Team1", InGameState.KICK_OFF, 0, 0)]
    [InlineData("Player_Opponent", InGameState.CORNER_APUNTANDO, 0, 0)]
    public void Possession_is_counted_every_one_and_a_half_seconds_of_open_play_by_the_holders_name(string holderName, InGameState state, float home, float away)
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -10) }, ballGravity: false);
        f.Core.state = state;
        // The holder is a bare object without a player component or a team tag, so only its name
        // can tell the sides apart. A keeper's name counts for neither side.
        var holder = new GameObject(f.Scene, holderName, "Untagged");
        f.Ball.owner = holder;
        // The five steps beyond 3.0 s keep rounding in the timer from losing the second count, and
        // the third would come only at 4.5 s. Each count adds 1, hence the expected 2.
        f.Step(155); // 3.1 s: counts at 1.5 and 3.0
        Assert.Equal(home, Ball.getPlayerTime);
        Assert.Equal(away, Ball.getOpenentTime);
    }

    [Fact]
    public void A_held_ball_is_dribbled_in_front_of_its_owner_and_the_shadow_follows()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -2) });
        f.Ball.owner = f.Home[0].GameObject;
        f.Step(50);
        var p = f.Ball.Transform.Position;
        Assert.Equal(-15f, p.X, 1);
        // The owner starts at z = -2, so the ball is expected about 0.8 in front of him, within
        // the rounding to one decimal.
        Assert.Equal(-1.2f, p.Z, 1);
        var shadow = f.Scene.FindWithTag("ShadowBall").Transform.Position;
        // The shadow copies the ball's x and z but keeps a fixed height of 0.1, whatever the
        // ball's own height.
        Assert.Equal(p.X, shadow.X, 4); Assert.Equal(0.1f, shadow.Y, 4); Assert.Equal(p.Z, shadow.Z, 4);
    }
}
