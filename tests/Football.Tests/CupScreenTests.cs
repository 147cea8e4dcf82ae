/*
 * Runs the cup screen, the matches it starts and the way back to it, on a headless host with a
 * temporary folder for the saved cup. Engine state such as CupEntry and MatchFacts, together with
 * the preferences, carries data between the scenes, so a test fills them in before it loads the
 * cup scene. Most checks read the cup again through the store, which shows that the screen has
 * saved it and not merely displayed it. A CupScreen belongs to one loading of its scene and has to
 * be looked up again after a return from a match.
 */
using Football.Content;
using Football.Cup;
using Football.Match;
using Football.Menus;
using Football.Recording;

namespace Football.Tests;

/// <summary>The cup in the window's scenes, headless: its folder is a temporary one handed to the screen.</summary>
public sealed class CupScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fresh GUID gives every test a
    /// folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "football-cup-screen-" + Guid.NewGuid().ToString("N"));
    readonly CupStore store;
    readonly HeadlessHost host = new(seed: 4);

    public CupScreenTests()
    {
        Directory.CreateDirectory(dir);
        store = new CupStore(dir);
        // The store has to be in place before the cup scene is loaded, since the screen takes it
        // from this state.
        var entry = host.Engine.State<CupEntry>();
        entry.Store = store;
        entry.Seed = 11;
        // Short matches: the other ties of a round take a moment each.
        host.Prefs.SetInt(PrefKeys.TimeMatch, 1);
    }

    public void Dispose()
    {
        // The host goes before the folder that its cup screen writes to. The delete is recursive
        // because saved cups and match files may remain.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// StartNew is set before the load because the screen reads it while opening. The two steps let
    /// it choose its panel before a test looks at it.
    /// </summary>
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
        // Limited by real time, not by frames, as the worker is not tied to the host's steps. The
        // sleep leaves it time to run, and a timeout shows up in the next assertion.
        while (screen.PlayingOtherTies && wall.Elapsed.TotalSeconds < 60) { host.Step(); Thread.Sleep(2); }
        Assert.False(screen.PlayingOtherTies);
        Assert.True(screen.BracketPanel.ActiveSelf);
        var saved = store.LoadCup();
        int user = saved.UserTieNow();
        // Four quarter-finals less the user's own leave three.
        Assert.Equal(3, saved.Ties.Count(t => t.Played));
        Assert.False(saved.Ties[user].Played);
        Assert.All(saved.Ties.Where(t => t.Played), t => Assert.NotNull(store.LoadTieMatch(t)));
        Assert.StartsWith(CupScreen.KickOffPrefix, screen.PlayButton.Label);

        // The same button now has a different job: with the other ties in, it kicks off the user's
        // match.
        screen.Play();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.FootballMatch, 2f));
        // The user's team is the local side, and the competition kind is what later makes WayHome
        // lead back to the cup.
        Assert.Equal(("Spain", saved.Ties[user].Away, PrefKeys.Cup),
            (host.Prefs.GetString(PrefKeys.Local), host.Prefs.GetString(PrefKeys.Visit), host.Prefs.GetString(PrefKeys.KindCompetition)));
        Assert.Equal(SceneNames.Cup, MenuChoices.WayHome());
    }

    [Fact]
    public void Two_teams_at_one_machine_are_picked_in_turn_drawn_both_and_each_tie_seats_the_people_of_its_teams()
    {
        var screen = OpenCup(startNew: true);
        screen.PickTwoTeams();
        Assert.True(screen.Together.GameObject.ActiveSelf);
        var home = new LocalEntry(InputSeat.KeyboardLeft, PlaySide.Home, 0);
        var away = new LocalEntry(InputSeat.PadNumber(1), PlaySide.Away, 1);
        // One side alone is refused: the panel stays open and states what is missing.
        screen.PlayTogether(new[] { home });
        Assert.Equal(CupScreen.NeedBothSides, screen.Together.StatusText.Text);
        screen.PlayTogether(new[] { home, away });
        Assert.False(screen.Together.GameObject.ActiveSelf);
        Assert.Equal(CupScreen.FirstTeamTitle, screen.PickHeading.Text);
        screen.Pick("Spain");
        Assert.Equal(string.Format(CupScreen.SecondTeamTitle, "SPAIN"), screen.PickHeading.Text);
        // Picking the first team again is not accepted, and nothing is saved until two different
        // teams are chosen.
        screen.Pick("Spain");
        Assert.Null(store.LoadCup());
        screen.Pick("Italy");

        var cup = store.LoadCup();
        Assert.Equal(("Spain", "Italy"), (cup.UserTeam, cup.SecondUserTeam));
        var people = cup.People.Select(p => (p.Seat, p.SecondTeam)).ToList();
        Assert.Equal(new[] { (home.Seat, false), (away.Seat, true) }, people);
        // Ties 0 to 3 are the quarter-finals, 4 and 5 the semi-finals and 6 the final.
        var quarterFinals = cup.Ties.Take(4).ToList();
        Assert.Contains(quarterFinals, t => t.Involves("Spain"));
        Assert.Contains(quarterFinals, t => t.Involves("Italy"));

        // Against the computer a team's people play at home; when the two teams meet, home and away.
        for (int i = 0; i < 4; i++)
        {
            var t = cup.Ties[i];
            var expected = new List<LocalEntry>();
            // The entry is copied with the side its team has in this tie, whatever side the person
            // chose at the start. A tie with neither team expects an empty line-up.
            if (t.Involves("Spain")) expected.Add(home with { Side = t.Home == "Spain" ? PlaySide.Home : PlaySide.Away });
            if (t.Involves("Italy")) expected.Add(away with { Side = t.Home == "Italy" ? PlaySide.Home : PlaySide.Away });
            Assert.Equal(expected, cup.LineUpFor(i));
            if (cup.IsPeoplesTie(i) && !(t.Involves("Spain") && t.Involves("Italy"))) Assert.Equal(PlaySide.Home, cup.LineUpFor(i)[0].Side);
        }
        // Filling in the final by hand makes the two teams meet without playing the rounds
        // between.
        cup.Ties[6].Home = "Spain"; cup.Ties[6].Away = "Italy";
        Assert.Equal(new[] { home, away }, cup.LineUpFor(6));

        // The round's other ties are played without them; each people's tie kicks off with its people seated.
        screen.Play();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (screen.PlayingOtherTies && wall.Elapsed.TotalSeconds < 60) { host.Step(); Thread.Sleep(2); }
        var saved = store.LoadCup();
        // Holds whether the draw gave the two teams separate ties, leaving two for the worker, or
        // put them against each other, leaving three.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(!saved.IsPeoplesTie(i), saved.Ties[i].Played));
        int first = saved.UserTieNow();
        screen.Play();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.FootballMatch, 2f));
        Assert.Equal(saved.LineUpFor(first), LocalPlay.Current.Entries);
    }

    /// <summary>The user's tie as it stands when he comes back from its match.</summary>
    (CupState Cup, int Tie) BackFromUserMatch(int home, int away, int halves)
    {
        // The draw is fixed by its seed, so a test can draw the same cup again. The other
        // quarter-finals are then completed as 1-0 home wins, which leaves the user's tie as the
        // next one.
        var cup = CupState.Draw(3, "Italy", TeamCatalog.Current.Names, PrefKeys.Hard, 1);
        int tie = cup.UserTieNow();
        // The round's other ties are in: the user's match is next.
        foreach (int other in cup.TiesOf(CupRound.QuarterFinal).Where(i => i != tie).ToList()) cup.Complete(other, 1, 0, false, null);
        store.SaveCup(cup);
        host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Cup);
        host.Prefs.SetString(PrefKeys.Local, cup.Ties[tie].Home);
        host.Prefs.SetString(PrefKeys.Visit, cup.Ties[tie].Away);
        var facts = host.Engine.State<MatchFacts>();
        // These are the facts a finished match would leave behind. A count of 2 halves means
        // normal time and 4 means extra time was played. Call this before OpenCup, because the
        // screen takes the result in as it opens.
        facts.Ended = true; facts.FinalHome = home; facts.FinalAway = away; facts.FullTime = halves;
        // Tells the screen which tie the result belongs to.
        host.Engine.State<CupEntry>().TieInPlay = tie;
        return (cup, tie);
    }

    [Fact]
    public void A_tie_level_after_extra_time_is_settled_by_a_shoot_out_on_the_pitch_the_bot_kicking_for_the_user_and_the_result_is_kept()
    {
        var (_, tie) = BackFromUserMatch(2, 2, 4);
        var screen = OpenCup(startNew: false);
        var due = store.LoadCup().Ties[tie];
        // Level at 2-2 after four halves, the tie is not yet played: it keeps its score and waits
        // for a shoot-out.
        Assert.Equal((true, true, 2, 2), (due.ShootOutDue, due.ExtraTime, due.HomeGoals, due.AwayGoals));
        Assert.StartsWith(CupScreen.PenaltiesPrefix, screen.PlayButton.Label);

        // The loop below runs until Ended, so the flag set by the helper must not still be
        // standing.
        host.Engine.State<MatchFacts>().Ended = false;
        screen.Play();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.FootballMatch, 2f));
        var core = host.Scene.FindFirst<CoreGame>();
        var bot = new BotDriver(5);
        var facts = host.Engine.State<MatchFacts>();
        var kickers = new HashSet<(bool Home, GameObject Kicker)>();
        // The frame limit of 36,000 keeps a shoot-out that never finishes from hanging the test.
        for (int f = 0; f < 60 * 600 && !facts.Ended; f++)
        {
            // The bot sets its input before the step that uses it.
            bot.Drive(host.Engine);
            host.Step();
            if (core.Penalty is PenaltyKick kick)
            {
                kickers.Add((kick.HomeKicks, kick.Kicker));
                // Until a kick has an outcome, its side is the one due to shoot. Once it has one,
                // the shoot-out has already moved on to the other side, so the comparison flips.
                // For a home kick that is true ^ false before and false ^ true after, both true.
                Assert.Equal(kick.HomeKicks, core.ShootOut.HomeShootsNext ^ kick.Outcome.HasValue);
            }
            // The clock stands where extra time ended.
            if (core.Penalty != null) Assert.Equal((125, 0), (core.scorerTime.minutes, core.scorerTime.seconds));
        }
        Assert.True(facts.Ended, "the shoot-out did not end");
        var pens = core.ShootOut;
        Assert.True(pens.Decided);
        // Home kicks first, so it has taken as many kicks as the away side or one more.
        Assert.InRange(pens.Home.Count - pens.Away.Count, 0, 1);
        // The earliest possible end is 3-0 or 0-3 after three kicks each, when two remaining kicks
        // cannot make up the difference.
        Assert.True(pens.Home.Count >= 3 && pens.Away.Count >= 3);
        // The shoot-out's goals are its own: the match score is still the one extra time left.
        Assert.Equal((2, 2), (core.score_local, core.score_visiting));
        // Each side's outfield players take their turns (the first kicks are by different players).
        Assert.True(kickers.Count(k => k.Home) >= Math.Min(3, pens.Home.Count));
        // The search includes inactive objects, so the text is found even if the display is hidden
        // by now.
        Assert.Contains(ShootOutScoreHUD.Line(pens.HomeGoals, pens.AwayGoals), host.Scene.FindFirst<ShootOutScoreHUD>(includeInactive: true).Text.Text);
        SceneSwitch.Load(MenuChoices.WayHome());
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.Cup, 2f));
        host.Step(2);
        var t = store.LoadCup().Ties[tie];
        // The shoot-out settles the tie and clears both pending flags, but the goals stay at 2-2;
        // its own score is kept apart and decides the winner.
        Assert.Equal((true, false, false, 2, 2), (t.Played, t.ShootOutDue, t.KickedOff, t.HomeGoals, t.AwayGoals));
        Assert.Equal((pens.HomeGoals, pens.AwayGoals), (t.ShootOutHome, t.ShootOutAway));
        Assert.Equal(pens.HomeWon ? t.Home : t.Away, t.Winner);
        Assert.True(host.Scene.FindFirst<CupScreen>().BracketPanel.ActiveSelf);
    }

    [Fact]
    public void A_match_opened_at_its_shoot_out_keeps_that_in_its_file_and_plays_the_same_shoot_out_back()
    {
        // A host of its own, with its own seed and preferences, as this match is opened without
        // the cup screen.
        using var match = new HeadlessHost(seed: 6);
        match.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Cup);
        match.Prefs.SetString(PrefKeys.Local, "Spain");
        match.Prefs.SetString(PrefKeys.Visit, "Italy");
        match.Prefs.SetString(PrefKeys.ShootOutFrom, CoreGame.ShootOutScoreText(1, 1));
        match.Load(SceneNames.FootballMatch);
        var bot = new BotDriver(6);
        var facts = match.Engine.State<MatchFacts>();
        for (int f = 0; f < 60 * 600 && !facts.Ended; f++) { bot.Drive(match.Engine); match.Step(); }
        // Read once: the next match is an ordinary one.
        Assert.False(match.Prefs.HasKey(PrefKeys.ShootOutFrom));
        // One more frame after the end, before the recording is read.
        match.Step();
        var file = MatchRecording.Of(match.Engine).Last;
        Assert.True(file.Finished);
        // Passing the recording through bytes means the replay can use only what the file holds,
        // including the start at the shoot-out.
        var replay = MatchRunner.Run(new MatchRunOptions { Replay = MatchFile.FromBytes(file.ToBytes()) });
        // -1 means that no frame of the replay differed from the recording.
        Assert.Equal(-1, replay.DivergedAtFrame);
        Assert.Equal((facts.ShootOut.HomeGoals, facts.ShootOut.AwayGoals, 1, 1),
            (replay.ShootOut.HomeGoals, replay.ShootOut.AwayGoals, replay.ScoreLocal, replay.ScoreVisiting));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_left_before_the_end_is_asked_about_forfeited_or_played_again(bool forfeit)
    {
        var (cup, tie) = BackFromUserMatch(1, 0, 1);
        var facts = host.Engine.State<MatchFacts>();
        // Turns the helper's finished match into one with no result, so the screen offers the tie
        // for kick-off.
        facts.Ended = false;
        var screen = OpenCup(startNew: false);
        screen.Play();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.FootballMatch, 2f));
        // The kick-off is saved before the match is over. This mark is how the cup later knows
        // that a match was begun and left, even after the game was closed.
        Assert.True(store.LoadCup().Ties[tie].KickedOff);

        // Left from the pause menu (or the game closed) with the match under way: back at the cup, asked first.
        SceneSwitch.Load(MenuChoices.WayHome());
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.Cup, 2f));
        host.Step(2);
        // The scene was loaded anew, so the earlier screen object no longer stands for what is
        // shown.
        screen = host.Scene.FindFirst<CupScreen>();
        Assert.True(screen.AbandonPanel.ActiveSelf);
        Assert.Equal(CupScreen.LeftQuestion, screen.AskQuestion.Text);
        // The focus starts on No, so a hasty confirmation does not forfeit the tie.
        Assert.Same(screen.AbandonNo, host.Engine.Navigator.Focused);
        if (forfeit) screen.AbandonYes(); else screen.AbandonCancel();

        var t = store.LoadCup().Ties[tie];
        Assert.True(screen.BracketPanel.ActiveSelf);
        // Either answer clears the mark; otherwise the question would come back at the next
        // opening.
        Assert.False(t.KickedOff);
        Assert.Equal(forfeit, t.Played);
        if (forfeit)
        {
            // The user's team is at home, so a forfeit gives the away side the goals and the win.
            Assert.Equal((0, CupState.ForfeitGoals, t.Away), (t.HomeGoals, t.AwayGoals, t.Winner));
            Assert.EndsWith("(forfeit)", screen.TieButtons[tie].Label);
        }
        else Assert.StartsWith(CupScreen.KickOffPrefix, screen.PlayButton.Label);
    }

    [Fact]
    public void A_user_who_won_his_tie_in_normal_time_finds_it_on_the_bracket()
    {
        var (_, tie) = BackFromUserMatch(3, 1, 2);
        var screen = OpenCup(startNew: false);
        Assert.True(screen.BracketPanel.ActiveSelf);
        var t = store.LoadCup().Ties[tie];
        // Two halves and a 3-1 score need neither extra time nor a shoot-out, so the tie is
        // complete as soon as the screen opens.
        Assert.Equal((true, false, "Italy"), (t.Played, t.ExtraTime, t.Winner));
        Assert.Equal(t.Line(), screen.TieButtons[tie].Label);
        // Sides still to come read as the ties they come from.
        Assert.Equal("SF 1 winner v SF 2 winner", screen.TieButtons[6].Label);
        var cup = CupState.Draw(3, "Italy", TeamCatalog.Current.Names, PrefKeys.Hard, 1);
        cup.Complete(0, 2, 0, false, null);
        // Tie 4 is fed by ties 0 and 1. The 2-0 result fills its home side, and the open side then
        // lists the two teams that may still come.
        Assert.Equal($"{cup.Ties[0].Home} v {cup.Ties[1].Home}/{cup.Ties[1].Away}", cup.LineOf(4));
        // Tie 5 is fed by ties 2 and 3. With neither side known, both read as the winners of
        // numbered ties, counted from 1.
        Assert.Equal("QF 3 winner v QF 4 winner", cup.LineOf(5));
    }

    [Fact]
    public void Starting_a_new_cup_over_one_in_progress_asks_first_and_keeps_it_unless_told_to_abandon()
    {
        // Saved before the screen opens, so that there is a cup in progress to ask about.
        store.SaveCup(CupState.Draw(8, "Brazil", TeamCatalog.Current.Names, PrefKeys.Medium, 5));
        var screen = OpenCup(startNew: true);
        Assert.True(screen.AbandonPanel.ActiveSelf);
        Assert.Same(screen.AbandonNo, host.Engine.Navigator.Focused);
        // Declining leaves for the main menu without touching the saved cup.
        screen.AbandonCancel();
        Assert.True(host.StepUntil(() => host.Scene.Name == SceneNames.MainMenu, 2f));
        Assert.Equal("Brazil", store.LoadCup()?.UserTeam);

        screen = OpenCup(startNew: true);
        screen.AbandonYes();
        Assert.True(screen.PickPanel.ActiveSelf);
        // Agreeing removes the saved file at once, before a new team has been picked.
        Assert.False(File.Exists(store.CupPath));
    }
}
