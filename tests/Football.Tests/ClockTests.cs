/*
 * Checks the match clock's rate, text and stops, counting in frames of a headless host where 60
 * frames make a second. The fixture tests read timeMatch, in clock seconds, before and after a
 * run, and change the game state, the stored match time or a MatchTime stop first. The others call
 * MatchTime or the text formatter directly.
 */
using Football.Platform;

namespace Football.Tests;

public class ClockTests
{
    [Fact]
    public void The_clock_shows_00_02_after_its_first_step_and_runs_18_clock_seconds_a_second()
    {
        using var f = new MatchFlowFixture();
        var text = f.Clock.GetComponent<UiText>();
        f.FramesUntil(() => f.Clock.timeMatch > 2f, 1f);
        Assert.Equal("00:02", text.Text);
        // The clock goes from 2 and one 0.02 s step at rate 18 adds 0.36, so it reads 2.36 and
        // shows 00:02. Sixty frames later it is near 20.36 and shows 00:20, the fraction dropped.
        Assert.Equal(2f + 0.02f * 18f, f.Clock.timeMatch, 4);

        float before = f.Clock.timeMatch;
        f.Host.Step(60);
        Assert.Equal(before + 18f, f.Clock.timeMatch, 1);
        Assert.Equal("00:20", text.Text);
    }

    [Theory]
    [InlineData(InGameState.CAMERA_SHOW)]
    [InlineData(InGameState.GOAL)]
    [InlineData(InGameState.SAQUE_PUERTA_CARRERILA)]
    public void The_clock_stands_outside_open_play(InGameState s)
    {
        using var f = new MatchFlowFixture();
        f.Host.Step(5);
        f.Core.state = s;
        float before = f.Clock.timeMatch;
        f.Host.Step(60);
        Assert.Equal(before, f.Clock.timeMatch);
    }

    [Fact]
    public void Reasons_to_stop_time_combine_and_time_runs_only_when_none_is_left()
    {
        using var host = new HeadlessHost();
        var time = MatchTime.For(host.Engine);
        var clock = host.Engine.Clock;
        // (step, scale after it): a pause over a replay, the drill's slow motion under a stop, a new match.
        var steps = new (Action Do, float Scale)[]
        {
            (() => time.Stop(TimeStop.Replay), 0f),
            (() => time.Stop(TimeStop.Paused), 0f),
            (() => time.Release(TimeStop.Replay), 0f),
            (() => time.SetSlowMotion(0.25f), 0f),
            (() => time.Release(TimeStop.Paused), 0.25f),
            (() => time.Release(TimeStop.Summary), 0.25f),   // a reason that did not hold changes nothing
            (() => time.Stop(TimeStop.Summary | TimeStop.OpponentWait), 0f),
            (() => time.RunNormally(), 1f),
            (() => time.SetSlowMotion(float.NaN), 0f),
        };
        // The steps build on one another, so their order matters: the slow motion set during the
        // pause shows as 0.25 only once Paused, the last reason, is released. RunNormally then
        // clears two stops and the slow motion together.
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Do();
            Assert.True(steps[i].Scale == clock.TimeScale, $"step {i}: scale {clock.TimeScale}, {steps[i].Scale} wanted (holding {time.Stops})");
        }
    }

    [Fact]
    public void A_frozen_match_stops_the_clock_and_resuming_goes_on_from_the_same_reading()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step(5);
        MatchTime.Current.Stop(TimeStop.Summary);
        float before = f.Clock.timeMatch;
        f.Host.Step(120);
        Assert.Equal(before, f.Clock.timeMatch);
        Assert.Equal(0f, Time.Scale);
        MatchTime.Current.Release(TimeStop.Summary);
        f.Host.Step(2);
        // One step adds 0.36, so two frames may add 0.36 or 0.72. Catching up on the 120 frozen
        // frames would add about 36 and fail.
        Assert.InRange(f.Clock.timeMatch, before + 0.3f, before + 0.8f);
    }

    [Theory]
    // "TimeMatch" absent, 10, and 0 or less counting as absent.
    [InlineData(null, 18f)]
    [InlineData(10, 9f)]
    [InlineData(0, 18f)]
    [InlineData(-3, 18f)]
    public void The_stored_match_time_sets_the_clock_rate(int? timeMatch, float clockSecondsPerSecond)
    {
        using var f = new MatchFlowFixture();
        if (timeMatch.HasValue) f.Host.Prefs.SetInt(PrefKeys.TimeMatch, timeMatch.Value);
        f.Host.Step();
        float before = f.Clock.timeMatch;
        f.Host.Step(120);
        // At rate 18 the two seconds must add 34.92 to 36.36, at rate 9 17.46 to 18.18. At rate 9,
        // ninety clock minutes take ten real ones.
        Assert.InRange(f.Clock.timeMatch - before, 2 * clockSecondsPerSecond * 0.97f, 2 * clockSecondsPerSecond * 1.01f);
        Assert.True(float.IsFinite(f.Clock.timeMatch));
    }

    [Fact]
    public void Clock_texts_are_zero_padded()
    {
        Assert.Equal("00:02", ScorerTimeHUD.Format(0, 2));
        Assert.Equal("95:00", ScorerTimeHUD.Format(95, 0));
        // Minutes are not folded into hours, and a third digit widens the text.
        Assert.Equal("120:05", ScorerTimeHUD.Format(120, 5));
    }
}
