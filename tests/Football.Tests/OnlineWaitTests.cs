using System.Diagnostics;

namespace Football.Tests;

/// <summary>Nobody waits forever: a silent opponent freezes the match and then ends it; half time always has a way out.</summary>
public class OnlineWaitTests
{
    [Fact]
    public void A_silent_opponent_freezes_the_match_under_the_waiting_overlay_and_ends_it_after_3_s()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        var a = OnlinePair.Session(pair.A);
        var core = pair.A.Scene.FindFirst<CoreGame>();
        var overlay = pair.A.Scene.FindByName("OpponentWaitPanel");
        Assert.True(pair.Pump(() => !a.FrozenForOpponent && core.Ball != null, 5));

        // B goes quiet for a moment: A stands still under the overlay, and plays on when B is back.
        OnlinePair.Session(pair.B).Client.Muted = true;
        var quiet = Stopwatch.StartNew();
        Assert.True(pair.Pump(() => a.FrozenForOpponent, 3), "A never froze");
        // The last update before the silence left up to a frame earlier.
        Assert.InRange(quiet.Elapsed.TotalSeconds, 0.3, 1.2);
        Assert.True(overlay.ActiveSelf);
        pair.A.Engine.MakeCurrent();
        float clock = core.scorerTime.timeMatch;
        int local = core.score_local, visit = core.score_visiting;
        pair.Pump(() => false, 1.0);
        Assert.Equal(clock, core.scorerTime.timeMatch);
        Assert.Equal((local, visit), (core.score_local, core.score_visiting));
        OnlinePair.Session(pair.B).Client.Muted = false;
        Assert.True(pair.Pump(() => !a.FrozenForOpponent && !overlay.ActiveSelf, 3), "A did not play on");
        Assert.True(!a.OpponentLeft && a.Client.InRoom, $"the match ended instead: {a.SecondsSinceOpponentStream:F1} s quiet");

        // Gone for good (a game killed with no goodbye): the notice shows 3 s after it went quiet, not 5.
        string notice = null;
        core.ShowOpponentLeft += (text, _) => notice ??= text;
        OnlinePair.Session(pair.B).Client.Muted = true;
        quiet.Restart();
        Assert.True(pair.Pump(() => notice != null, 5, pair.A), $"no notice: frozen {a.FrozenForOpponent}, {a.SecondsSinceOpponentStream:F1} s quiet, in room {a.Client.InRoom}, scene {pair.A.Scene.Name}");
        Assert.InRange(quiet.Elapsed.TotalSeconds, 2.8, 4.0);
        Assert.Equal(CoreGame.OpponentLeftText, notice);
        pair.AssertNoFaults();
    }

    [Fact]
    public void Half_time_waiting_for_the_opponent_offers_the_main_menu_at_once_and_ends_after_its_limit()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        var a = OnlinePair.Session(pair.A);
        a.HalfTimeWaitSeconds = 1.5;
        var core = pair.A.Scene.FindFirst<CoreGame>();
        Assert.True(pair.Pump(() => core.Ball != null && pair.B.Scene.FindFirst<CoreGame>().Ball != null, 5));
        // Half time on A; A continues, B never does.
        pair.A.Engine.MakeCurrent();
        CoreGame.startGame = true;
        core.LoadScene("halftime");
        core.ContinueOnlineHalfTime();
        Assert.True(core.MainMenuButn.ActiveInHierarchy, "no way out at half time");
        Assert.True(pair.A.Scene.FindByName("WaitingForOpponent").ActiveInHierarchy);
        string notice = null;
        core.ShowOpponentLeft += (text, _) => notice ??= text;
        var waited = Stopwatch.StartNew();
        Assert.True(pair.Pump(() => notice != null, 5, pair.A), "the half time never ended");
        Assert.InRange(waited.Elapsed.TotalSeconds, 1.4, 3);
        pair.AssertNoFaults();
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("P")]
    [InlineData("the pause button")]
    public void At_half_time_the_match_menu_opens_over_the_summary_and_its_main_menu_leaves_the_room(string way)
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        var core = pair.A.Scene.FindFirst<CoreGame>();
        Assert.True(pair.Pump(() => core.Ball != null && pair.B.Scene.FindFirst<CoreGame>().Ball != null, 5));
        // Both under way (a room left before that is a room that never played: its player just looks again).
        pair.Pump(() => false, 0.5);
        pair.A.Engine.MakeCurrent();
        CoreGame.startGame = true;
        core.LoadScene("halftime");
        pair.A.Step();
        var hud = pair.A.Scene.FindFirst<PauseResumeHUD>();
        void Open()
        {
            if (way == "Esc") pair.A.Press(Key.Escape);
            else if (way == "P") pair.A.Press(Key.P);
            else pair.A.Click(hud.PauseButn);
        }
        GameObject Button(string name) => hud.PausePanel.Transform.FindDeep(name).GameObject;

        Open();
        Assert.True(hud.PausePanel.ActiveInHierarchy, $"{way} opened nothing at half time");
        Assert.True(Button("PauseMainMenuButton").ActiveInHierarchy);
        Assert.False(Button(PauseResumeHUD.MatchRunsOnNote).ActiveInHierarchy, "the menu says the match runs on at half time");
        // Closing the menu goes back to the summary, still frozen and still waiting for both to continue.
        pair.A.Click(Button("ResumeButton"));
        Assert.False(hud.PausePanel.ActiveInHierarchy);
        Assert.True(core.MatchSummaryPanel.ActiveInHierarchy);
        Assert.True(CoreGame.GameSummaryCallHalfTime);
        Assert.True(core.ContinueBtn.ActiveInHierarchy, "the summary lost its continue");
        Assert.True(hud.PauseButn.ActiveInHierarchy, "the pause button went at half time");

        string notice = null;
        pair.B.Scene.FindFirst<CoreGame>().ShowOpponentLeft += (text, _) => notice ??= text;
        Open();
        pair.A.Click(Button("PauseMainMenuButton"));
        Assert.True(pair.Pump(() => notice != null, 5), $"the other player was not told: A in {pair.A.Scene.Name}, B in {pair.B.Scene.Name}");
        Assert.Equal(CoreGame.OpponentLeftText, notice);
        Assert.NotEqual(SceneNames.FootballMatchOnline, pair.A.Scene.Name);
        pair.AssertNoFaults();
    }
}
