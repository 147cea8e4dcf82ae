/*
 * Drives CoreGame and the match clock through a goal, the final-minutes sound, half time and full
 * time on a MatchFlowFixture. Each test writes a starting situation straight into the controller
 * or the clock, then steps frames and checks what the running code leaves behind. Much of the
 * checked state is static, on CoreGame, ScorerTimeHUD and Time, so a test either sets what it
 * relies on or plays the earlier stage to reach it. Frame counts are at 60 a second, and the clock
 * counts match seconds, so 45:00 is 2700.
 */
using System.Numerics;
using Football.Platform;
using Football.Match;

namespace Football.Tests;

public class MatchFlowTests
{
    /// <summary>
    /// The count and the two opposite flags are in place before SetState, so the goal flow finds
    /// the scoring side already decided when it next runs.
    /// </summary>
    static void Score(MatchFlowFixture f, bool home)
    {
        // What the goal trigger does.
        if (home) { f.Core.score_local++; f.Core.scoredbylocal = true; f.Core.scoredbyvisiting = false; }
        else { f.Core.score_visiting++; f.Core.scoredbylocal = false; f.Core.scoredbyvisiting = true; }
        f.Ball.owner = null;
        f.Core.timeToChangeState = 0;
        f.Core.SetState(InGameState.PRE_GOAL);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_goal_runs_celebration_banner_four_seconds_tally_and_the_conceding_side_kicks_off(bool homeScores)
    {
        using var f = new MatchFlowFixture();
        f.Host.Step(3);
        // The goal arrives in the middle of a pass and with a kinematic body, so the later checks
        // on isPassing, passingDest and IsKinematic prove that the flow resets them and do not
        // just read defaults.
        f.Ball.isPassing = true;
        f.Ball.passingDest = f.Home[1].Transform;
        f.BallBody.IsKinematic = true;
        Score(f, homeScores);

        // A single frame must carry PRE_GOAL on to GOAL, with the banner and the players' moods
        // already set.
        f.Host.Step();
        Assert.Equal(InGameState.GOAL, f.Core.state);
        Assert.True(f.Banner.ActiveSelf);
        Assert.False(f.Ball.isPassing);
        Assert.Null(f.Ball.passingDest);
        var scorers = homeScores ? f.Home : f.Away;
        var losers = homeScores ? f.Away : f.Home;
        Assert.All(scorers, p => Assert.Equal(Player_State.CELEBRATION, MatchFlowFixture.P(p).state));
        Assert.All(losers, p => Assert.Equal(Player_State.SAD, MatchFlowFixture.P(p).state));
        Assert.True(MatchFlowFixture.A(f.Home[0]).IsPlaying("rest"));

        // The kick-off goes to the side that conceded: a home goal gives it to OpennentOwner, an
        // away goal to Owner.
        var taker = homeScores ? f.Core.OpennentOwner : f.Core.Owner;
        // At 60 frames a second 4.0 s is 240 frames, which leaves up to four for the tally and the
        // set-up.
        int frames = f.FramesUntil(() => f.Core.kickOffTaker == taker, 6f);
        // 4.0 s of celebration, then the one-frame tally and the kick-off set up.
        Assert.InRange(frames, 240, 244);
        Assert.Equal(InGameState.KICK_OFF, f.Core.state);
        Assert.Equal(homeScores ? 1 : 0, CoreGame.GoalPlayer);
        Assert.Equal(homeScores ? 0 : 1, CoreGame.GoalOther);
        Assert.False(f.Banner.ActiveSelf);
        Assert.False(f.Core.playerPostion);
        Assert.Equal(1, f.Core.KickOffsCount);
        Assert.Equal(4.0f, f.Core.timeToKickOff);
        // The ball lies still on the centre spot, at the taker's feet and his.
        var spot = f.Center.Position;
        // The ball's centre is expected one radius above zero height, so it rests on the ground
        // whatever the height of the spot's marker.
        Assert.True(Vector3.Distance(new Vector3(spot.X, f.Ball.Radius, spot.Z), f.Ball.Transform.Position) < 1e-3f, $"ball at {f.Ball.Transform.Position}");
        var t = taker.Transform;
        // The taker stands FeetAhead behind the spot along his own facing. His own height is used
        // on both sides, so only the ground position counts.
        Assert.True(Vector3.Distance(t.Position + t.Forward * Player.FeetAhead, new Vector3(spot.X, t.Position.Y, spot.Z)) < 1e-3f);
        Assert.Same(taker, f.Ball.owner);
        Assert.Equal(Vector3.Zero, f.BallBody.Velocity);
        Assert.False(f.BallBody.IsKinematic);
        Assert.Equal(Player_State.KICK_OFFER, MatchFlowFixture.P(taker).state);
        Assert.All(f.Home.Concat(f.Away).Where(p => p != taker), p => Assert.Equal(Player_State.RESTING, MatchFlowFixture.P(p).state));
        Assert.Equal(PrefKeys.Not, f.Host.Prefs.GetString(PrefKeys.HalfCheck));

        // Play waits for the kick: the clock stands still until the taker has played the ball.
        float clock = f.Clock.timeMatch;
        // One second of frames with no kick: the clock must be exactly equal afterwards, not
        // merely close.
        f.Host.Step(60);
        Assert.Equal(InGameState.KICK_OFF, f.Core.state);
        Assert.Equal(clock, f.Clock.timeMatch);
        // Setting the state by hand stands for the kick, and the controller has two frames to
        // notice it and open play.
        MatchFlowFixture.P(taker).state = Player_State.PASSING;
        f.Host.Step(2);
        Assert.Equal(InGameState.PLAYING, f.Core.state);
    }

    [Fact]
    public void The_final_minutes_sound_starts_once_at_81_00_and_not_at_80_59()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        var source = f.Core.GetComponent<AudioSource>();
        // In the second half, after the half-time summary.
        ScorerTimeHUD.TimeValue = 94;
        ScorerTimeHUD.HalfTime = 45;
        CoreGame.startGame = false;
        f.Clock.timeMatch = 80 * 60 + 59.5f;
        // Waits until the clock has moved at least once, so that minutes has been worked out from
        // the new time: 4859.5 s still gives 80.
        f.FramesUntil(() => f.Clock.timeMatch > 80 * 60 + 59.5f, 1f);
        Assert.Equal(80, f.Clock.minutes);
        Assert.False(f.Core.playedFinalSound);
        Assert.False(source.IsPlaying);

        f.Clock.timeMatch = 81 * 60;
        f.FramesUntil(() => f.Clock.minutes == 81, 1f);
        Assert.True(f.Core.playedFinalSound);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Same(f.Core.finalSound, source.Clip);

        int version = source.PlayVersion;
        f.Host.Step(60);
        // IsPlaying cannot tell a restarted sound from one that kept running, so an unchanged
        // PlayVersion is what shows it started only once.
        Assert.Equal(version, source.PlayVersion);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_half_time_summary_comes_in_the_first_open_play_frame_at_45_00_even_after_a_restart_at_44_59()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        // This is 2699.8 s, 0.2 short of half time. If the clock ran during the corner, the 300
        // frames below would carry it past 45:00.
        f.Clock.timeMatch = 44 * 60 + 59.8f;
        // The away side put the ball out: the user's corner waits for the pass button while the clock stands.
        f.BallOverGoalLine(f.Away[0], homeEnd: false);
        f.Host.Step(300);
        Assert.Equal(InGameState.CORNER_APUNTANDO, f.Core.state);
        Assert.Equal(44, f.Clock.minutes);
        Assert.Equal(44 * 60 + 59.8f, f.Clock.timeMatch);

        GameControls.Current.PassHeld = true;
        f.FramesUntil(() => f.Core.state != InGameState.CORNER_APUNTANDO, 1f);
        // The button is released once the corner has been taken, so a held pass does not carry
        // over into open play.
        GameControls.Current.PassHeld = false;
        Assert.True(f.FramesUntil(() => f.Core.state == InGameState.PLAYING, 5f) >= 0);
        // Half time has to wait for the clock to reach 45:00 in open play, so returning to PLAYING
        // must not bring up the summary by itself.
        Assert.False(f.Summary.ActiveSelf);
        Assert.Equal(44, f.Clock.minutes);

        Assert.True(f.FramesUntil(() => f.Clock.minutes == 45, 1f) >= 0);
        Assert.True(f.Summary.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(1, ScorerTimeHUD.fullTime);
        Assert.Equal(94, ScorerTimeHUD.TimeValue);
        Assert.Equal(45f, ScorerTimeHUD.HalfTime);
        Assert.True(CoreGame.GameSummaryCallHalfTime);
        Assert.False(CoreGame.startGame);
        Assert.False(f.Counter.ActiveSelf);
        Assert.False(f.PauseBtn.ActiveSelf);
        Assert.Equal(PrefKeys.Yes, f.Host.Prefs.GetString(PrefKeys.HalfCheck));
        // The default of -1 tells a stored score of 0 from a key that was never written.
        Assert.Equal(0, f.Host.Prefs.GetInt(PrefKeys.ScoreLocal, -1));
    }

    [Fact]
    public void Full_time_comes_at_95_00_with_only_the_main_menu_action()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step();
        f.Clock.timeMatch = 44 * 60 + 59.9f;
        f.FramesUntil(() => ScorerTimeHUD.fullTime == 1, 1f);
        // What the continue action does for the match.
        f.Summary.SetActive(false);
        CoreGame.GameSummaryCallHalfTime = false;
        MatchTime.Current.RunNormally();
        f.Host.Step(30);
        // Half a second past 45:00 the count is still 1, so half time does not fire again after
        // the match continues.
        Assert.Equal(1, ScorerTimeHUD.fullTime);

        // Starts 0.1 s before 95:00, which is 5700 s, so one second of frames is plenty to reach
        // it.
        f.Clock.timeMatch = 94 * 60 + 59.9f;
        Assert.True(f.FramesUntil(() => ScorerTimeHUD.fullTime == 2, 1f) >= 0);
        Assert.Equal(95, f.Clock.minutes);
        Assert.Equal("95:00", f.Clock.GetComponent<UiText>().Text);
        Assert.True(f.Summary.ActiveSelf);
        Assert.True(f.MainMenuBtn.ActiveSelf);
        Assert.False(f.ContinueBtn.ActiveSelf);
        // The half-time flag stays false, which keeps this summary apart from the half-time one.
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.Equal(0f, Time.Scale);
    }
}
