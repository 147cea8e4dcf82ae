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
    public void A_frozen_match_stops_the_clock_and_resuming_goes_on_from_the_same_reading()
    {
        using var f = new MatchFlowFixture();
        f.Host.Step(5);
        Time.Scale = 0f;
        float before = f.Clock.timeMatch;
        f.Host.Step(120);
        Assert.Equal(before, f.Clock.timeMatch);
        Assert.Equal(0f, Time.Scale);
        Time.Scale = 1f;
        f.Host.Step(2);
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
        Assert.InRange(f.Clock.timeMatch - before, 2 * clockSecondsPerSecond * 0.97f, 2 * clockSecondsPerSecond * 1.01f);
        Assert.True(float.IsFinite(f.Clock.timeMatch));
    }

    [Theory]
    // The menu's length picks how many clock seconds make a shown minute; the seconds keep pace with the minutes.
    [InlineData(2, 2700f, 45, 0)]
    [InlineData(5, 2700f, 18, 0)]
    [InlineData(5, 6750f, 45, 0)]
    [InlineData(7, 9450f, 45, 0)]
    [InlineData(10, 13500f, 45, 0)]
    [InlineData(5, 6825f, 45, 30)]
    [InlineData(3, 2710f, 45, 10)]
    public void The_menu_match_length_selects_the_minute_divisor(int gameTime, float timeMatch, int minutes, int seconds)
    {
        using var f = new MatchFlowFixture();
        f.Host.Engine.State<MenuChoices>().GameTime = gameTime;
        f.Host.Step();
        f.Clock.timeMatch = timeMatch;
        f.Clock.Recount();
        Assert.Equal(minutes, f.Clock.minutes);
        Assert.Equal(seconds, f.Clock.seconds);
    }

    [Fact]
    public void Clock_texts_are_zero_padded()
    {
        Assert.Equal("00:02", ScorerTimeHUD.Format(0, 2));
        Assert.Equal("95:00", ScorerTimeHUD.Format(95, 0));
        Assert.Equal("120:05", ScorerTimeHUD.Format(120, 5));
    }
}
