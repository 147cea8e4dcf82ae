using Football.Content;
using Football.Cup;
using Football.Match;
using Football.Menus;

namespace Football.Tests;

/// <summary>The cup in the window's scenes, headless: its folder is a temporary one handed to the screen.</summary>
public sealed class CupScreenTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "football-cup-screen-" + Guid.NewGuid().ToString("N"));
    readonly CupStore store;
    readonly HeadlessHost host = new(seed: 4);

    public CupScreenTests()
    {
        Directory.CreateDirectory(dir);
        store = new CupStore(dir);
        var entry = host.Engine.State<CupEntry>();
        entry.Store = store;
        entry.Seed = 11;
        // Short matches: the other ties of a round take a moment each.
        host.Prefs.SetInt(PrefKeys.TimeMatch, 1);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    CupScreen OpenCup(bool startNew)
    {
        host.Engine.State<CupEntry>().StartNew = startNew;
        host.Load(SceneNames.Cup);
        host.Step(2);
        return host.Scene.FindFirst<CupScreen>();
    }

    [Fact]
    public void Picking_a_team_draws_the_cup_plays_the_other_ties_under_the_bar_then_kicks_off_the_users_tie()
    {
        var screen = OpenCup(startNew: true);
        Assert.True(screen.PickPanel.ActiveSelf);
        screen.Pick("Spain");
        Assert.True(screen.BracketPanel.ActiveSelf);
        Assert.Equal("Spain", store.LoadCup().UserTeam);

        screen.Play();
        Assert.True(screen.ProgressPanel.ActiveSelf);
        // The ties run on a worker at their own pace: the screen's frames go on meanwhile.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (screen.PlayingOtherTies && wall.Elapsed.TotalSeconds < 60) { host.Step(); Thread.Sleep(2); }
        Assert.False(screen.PlayingOtherTies);
        Assert.True(screen.BracketPanel.ActiveSelf);
        var saved = store.LoadCup();
        int user = saved.UserTieNow();
        Assert.Equal(3, saved.Ties.Count(t => t.Played));
        Assert.False(saved.Ties[user].Played);
        Assert.All(saved.Ties.Where(t => t.Played), t => Assert.NotNull(store.LoadTieMatch(t)));
        Assert.StartsWith(CupScreen.KickOffPrefix, screen.PlayButton.Label);

        screen.Play();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.FootballMatch, 2f));
        Assert.Equal(("Spain", saved.Ties[user].Away, PrefKeys.Cup),
            (host.Prefs.GetString(PrefKeys.Local), host.Prefs.GetString(PrefKeys.Visit), host.Prefs.GetString(PrefKeys.KindCompetition)));
        Assert.Equal(SceneNames.Cup, MenuChoices.WayHome());
    }

    /// <summary>The user's tie as it stands when he comes back from its match.</summary>
    (CupState Cup, int Tie) BackFromUserMatch(int home, int away, int halves)
    {
        var cup = CupState.Draw(3, "Italy", TeamCatalog.Current.Names, PrefKeys.Hard, 1);
        store.SaveCup(cup);
        int tie = cup.UserTieNow();
        host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Cup);
        host.Prefs.SetString(PrefKeys.Local, cup.Ties[tie].Home);
        host.Prefs.SetString(PrefKeys.Visit, cup.Ties[tie].Away);
        var facts = host.Engine.State<MatchFacts>();
        facts.Ended = true; facts.FinalHome = home; facts.FinalAway = away; facts.FullTime = halves;
        host.Engine.State<CupEntry>().TieInPlay = tie;
        return (cup, tie);
    }

    [Fact]
    public void A_users_tie_level_after_extra_time_goes_to_his_shoot_out_which_survives_a_restart_and_decides_the_tie()
    {
        var (_, tie) = BackFromUserMatch(2, 2, 4);
        var screen = OpenCup(startNew: false);
        Assert.True(screen.ShootOutPanel.ActiveSelf);
        var due = store.LoadCup().Ties[tie];
        Assert.Equal((true, true, 2, 2), (due.ShootOutDue, due.ExtraTime, due.HomeGoals, due.AwayGoals));

        // Quitting the game here keeps the shoot-out due: the cup opens on it again.
        host.Engine.State<MatchFacts>().Ended = false;
        screen = OpenCup(startNew: false);
        Assert.True(screen.ShootOutPanel.ActiveSelf);

        for (int kick = 0; kick < 200 && !screen.ShootOutContinue.GameObject.ActiveSelf; kick++) screen.Side(kick % 3);
        Assert.Contains("win the shoot-out", screen.ShootOutPrompt.Text);
        screen.ShootOutDone();
        var t = store.LoadCup().Ties[tie];
        Assert.True(t.Played);
        Assert.NotEqual(t.ShootOutHome, t.ShootOutAway);
        Assert.Equal(t.ShootOutHome > t.ShootOutAway ? t.Home : t.Away, t.Winner);
        Assert.True(screen.BracketPanel.ActiveSelf);
    }

    [Fact]
    public void A_user_who_won_his_tie_in_normal_time_finds_it_on_the_bracket()
    {
        var (_, tie) = BackFromUserMatch(3, 1, 2);
        var screen = OpenCup(startNew: false);
        Assert.True(screen.BracketPanel.ActiveSelf);
        var t = store.LoadCup().Ties[tie];
        Assert.Equal((true, false, "Italy"), (t.Played, t.ExtraTime, t.Winner));
        Assert.Equal(t.Line(), screen.TieButtons[tie].Label);
    }

    [Fact]
    public void Starting_a_new_cup_over_one_in_progress_asks_first_and_keeps_it_unless_told_to_abandon()
    {
        store.SaveCup(CupState.Draw(8, "Brazil", TeamCatalog.Current.Names, PrefKeys.Medium, 5));
        var screen = OpenCup(startNew: true);
        Assert.True(screen.AbandonPanel.ActiveSelf);
        Assert.Same(screen.AbandonNo, host.Engine.Navigator.Focused);
        screen.AbandonCancel();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.MainMenu, 2f));
        Assert.Equal("Brazil", store.LoadCup()?.UserTeam);

        screen = OpenCup(startNew: true);
        screen.AbandonYes();
        Assert.True(screen.PickPanel.ActiveSelf);
        Assert.False(File.Exists(store.CupPath));
    }
}
