using Football.Content;
using Football.Cup;
using Football.Match;
using Football.Platform;
using Football.Recording;

namespace Football.Menus;

/// <summary>How the cup screen was reached: "Cup" (a new cup, asking first over one in progress), "Continue cup",
/// or back from the user's tie (its index, so the result is taken in).</summary>
public sealed class CupEntry
{
    public bool StartNew;
    public int TieInPlay = -1;
    /// <summary>Where the cup is kept; none: the user's data folder.</summary>
    public CupStore Store;
    /// <summary>The next cup's seed; none: one from the clock, so each cup draws anew.</summary>
    public int? Seed;
    /// <summary>How the other ties are played: handed in by the host when it builds the engine.</summary>
    public TiePlayer PlayTie;
}

/// <summary>
/// The cup in the window: pick a team, the bracket with every tie (the user's in gold), the other ties of a round
/// played by the engine with no window while a bar fills, the user's own tie in the match (with its shoot-out on
/// the pitch when it ends level), and the trophy after the final. The cup is saved after every match.
/// </summary>
public sealed class CupScreen : Component
{
    public const string PickTitle = "CUP: PICK YOUR TEAM", BracketTitle = "CUP";
    public const string FirstTeamTitle = "CUP: THE HOME COLUMN'S TEAM", SecondTeamTitle = "CUP: AWAY COLUMN'S TEAM (HOME: {0})";
    public const string TwoTeams = "Two teams (local play)", NeedBothSides = "Two teams: someone in each column, home and away";
    public const string LeftAgain = "Your match was left before the end: kick off again";
    public const string AbandonQuestion = "Abandon the cup in progress?", AbandonDetail = "Its results will be lost.";
    public const string KeepIt = "Keep it", AbandonIt = "Abandon";
    public const string LeftQuestion = "You left your match before the end", LeftDetail = "Forfeit it ({0} go through 3-0), or play it again?";
    public const string PlayAgain = "Play again", ForfeitIt = "Forfeit";
    public const string PlayingOthers = "Playing the other ties", TrophyTitle = "CUP WINNERS", NoWinnersYet = "No cup won yet";
    public const string PlayRound = "Play the round", KickOffPrefix = "Kick off: ", PenaltiesPrefix = "Penalties: ";

    // Built by the scene's builder.
    public GameObject PickPanel, BracketPanel, ProgressPanel, TrophyPanel, AbandonPanel;
    public UiButton[] TieButtons = new UiButton[7];
    public UiButton PlayButton;
    public UiText Status, PickWinners, BracketWinners, ProgressText, TrophyTeam, TrophyLine, PickHeading;
    /// <summary>The join screen of local play, for a cup of two teams.</summary>
    public LocalMatchScreen Together;
    public UiImage ProgressFill, TrophyShield;
    /// <summary>The question asked over the cup (abandon it; forfeit a match left early) and its two answers.</summary>
    public UiText AskQuestion, AskDetail;
    public UiButton AbandonNo, AbandonYesButton;
    public Color UserTieColor = new(0.75f, 0.55f, 0.1f), TieColor = new(0.22f, 0.32f, 0.5f), PlayedColor = new(0.16f, 0.24f, 0.38f);

    CupStore store;
    CupState cup;
    /// <summary>The cup just won, kept for the trophy screen after its file is gone.</summary>
    CupState won;
    Action afterAbandon;
    /// <summary>A cup for two teams being picked: its people, and the home column's team once picked.</summary>
    List<LocalEntry> together;
    string firstTeam;

    // The other ties of a round, played on a worker thread; each tie runs its own engine there.
    Task<List<(int Tie, TieOutcome Outcome)>> others;
    int othersDone, othersCount;

    public CupState Cup => cup;
    public bool PlayingOtherTies => others != null;

    protected internal override void FirstFrame()
    {
        var entry = GameObject.Scene.Engine.State<CupEntry>();
        store = entry.Store ?? CupStore.ForUser();
        cup = store.LoadCup();
        if (entry.TieInPlay >= 0 && cup != null) TakeInUserTie(entry.TieInPlay);
        entry.TieInPlay = -1;
        bool startNew = entry.StartNew;
        entry.StartNew = false;
        if (startNew && cup != null) AskAbandon(ToMainMenu);
        else if (won != null) ShowTrophy();
        else if (cup == null) ShowPick();
        else if (LeftTie() is int left) AskForfeit(left);
        else ShowBracket();
    }

    // ---- panels ---------------------------------------------------------------------------------------

    void Show(GameObject panel)
    {
        foreach (var p in new[] { PickPanel, BracketPanel, ProgressPanel, TrophyPanel, AbandonPanel })
            p?.SetActive(p == panel);
    }

    void ShowPick()
    {
        together = null; firstTeam = null;
        if (PickHeading != null) PickHeading.Text = PickTitle;
        ShowWinners(PickWinners);
        Show(PickPanel);
    }

    /// <summary>The pick's "Two teams": the people join and take their columns as for a local match.</summary>
    public void PickTwoTeams()
    {
        Click();
        if (Together == null) return;
        Together.Plays = PlayTogether;
        Together.Closed = ShowPick;
        Together.Open();
    }

    /// <summary>The people of a cup for two: the home column plays for the first team picked, the away column for the second.</summary>
    public void PlayTogether(IReadOnlyList<LocalEntry> people)
    {
        bool home = people.Any(p => p.Side == PlaySide.Home), away = people.Any(p => p.Side == PlaySide.Away);
        if (!home || !away)
        {
            if (Together?.StatusText != null) Together.StatusText.Text = NeedBothSides;
            return;
        }
        Together?.GameObject.SetActive(false);
        together = people.ToList();
        firstTeam = null;
        if (PickHeading != null) PickHeading.Text = FirstTeamTitle;
        Show(PickPanel);
    }

    void ShowBracket()
    {
        RefreshBracket();
        Show(BracketPanel);
    }

    void Ask(string question, string detail, string yesLabel, string noLabel, Action yes, Action no)
    {
        if (AskQuestion != null) AskQuestion.Text = question;
        if (AskDetail != null) AskDetail.Text = detail;
        if (AbandonYesButton != null) AbandonYesButton.Label = yesLabel;
        if (AbandonNo != null) AbandonNo.Label = noLabel;
        afterAbandon = yes;
        abandonNo = no;
        Show(AbandonPanel);
        var screen = AbandonPanel.GetComponent<UiScreen>();
        if (screen != null) screen.Back = no;
        GameObject.Scene.Engine.Navigator.Focused = AbandonNo;
    }

    Action abandonNo;
    public void AbandonYes() { Click(); var a = afterAbandon; afterAbandon = null; a?.Invoke(); }
    public void AbandonCancel() { Click(); abandonNo?.Invoke(); }

    /// <summary>The bracket's "Abandon cup": asks first.</summary>
    public void Abandon() { Click(); AskAbandon(ShowBracket); }

    void AskAbandon(Action no) => Ask(AbandonQuestion, AbandonDetail, AbandonIt, KeepIt, () => { store.RemoveCup(cup); cup = null; ShowPick(); }, no);

    /// <summary>The user's tie that kicked off and never came back with a result: he left it (or the game) early.</summary>
    int? LeftTie()
    {
        int tie = cup.UserTieNow();
        return tie >= 0 && cup.Ties[tie].KickedOff && !cup.Ties[tie].Played && !cup.Ties[tie].ShootOutDue ? tie : null;
    }

    /// <summary>
    /// A match left before the end is not silently played again from kick-off: the user forfeits it or chooses to
    /// play it again (the default, as leaving may have been a slip).
    /// </summary>
    void AskForfeit(int tie)
    {
        var t = cup.Ties[tie];
        if (cup.IsUserTeam(t.Home) && cup.IsUserTeam(t.Away))
        {
            // Between the two teams of the machine's people, nobody is there to forfeit to: it is played again.
            t.KickedOff = false;
            store.SaveCup(cup);
            ShowBracket();
            if (Status != null) Status.Text = LeftAgain;
            return;
        }
        string other = cup.IsUserTeam(t.Home) ? t.Away : t.Home;
        Ask(LeftQuestion, string.Format(System.Globalization.CultureInfo.InvariantCulture, LeftDetail, other), ForfeitIt, PlayAgain,
            () => { cup.Forfeit(tie); AfterTie(); },
            () => { t.KickedOff = false; store.SaveCup(cup); ShowBracket(); });
    }

    public void ToMainMenu() { Click(); SceneSwitch.Load(SceneNames.MainMenu); }

    static void Click() => EfeectSound.EffectSound = true;

    void ShowWinners(UiText text)
    {
        if (text == null) return;
        var winners = store.Winners();
        text.Text = winners.Count == 0 ? NoWinnersYet
            : "Past winners:\n" + string.Join("\n", winners.Take(8).Select(w => w.Winner + (w.Winner == w.UserTeam ? " (you)" : "")));
    }

    // ---- picking a team ------------------------------------------------------------------------------

    /// <summary>
    /// The user's team is picked: the cup is drawn round it from the built-in and the user's teams. For two teams
    /// the home column's is picked first, then the away column's (another one).
    /// </summary>
    public void Pick(string team)
    {
        Click();
        if (together != null && firstTeam == null)
        {
            firstTeam = team;
            if (PickHeading != null) PickHeading.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, SecondTeamTitle, team.ToUpperInvariant());
            return;
        }
        if (together != null && team == firstTeam) return;
        var engine = GameObject.Scene.Engine;
        string level = Prefs.HasKey(PrefKeys.LevelOfDifficulty) ? Prefs.GetString(PrefKeys.LevelOfDifficulty) : PrefKeys.Medium;
        int minutes = Prefs.HasKey(PrefKeys.TimeMatch) && Prefs.GetInt(PrefKeys.TimeMatch) > 0 ? Prefs.GetInt(PrefKeys.TimeMatch) : PrefKeys.TimeMatchDefault;
        var entry = engine.State<CupEntry>();
        int seed = entry.Seed ?? (int)(DateTime.UtcNow.Ticks & int.MaxValue);
        if (together == null) cup = CupState.Draw(seed, team, TeamCatalog.Current.Names, level, minutes);
        else
        {
            cup = CupState.Draw(seed, firstTeam, TeamCatalog.Current.Names, level, minutes, secondUserTeam: team);
            foreach (var p in together)
                cup.People.Add(new CupPerson { Device = p.Seat.Device, Pad = p.Seat.Pad, SecondTeam = p.Side == PlaySide.Away, Colour = p.Colour });
            together = null; firstTeam = null;
        }
        store.SaveCup(cup);
        ShowBracket();
    }

    // ---- the bracket ---------------------------------------------------------------------------------

    void RefreshBracket()
    {
        if (cup == null) return;
        for (int i = 0; i < 7 && i < TieButtons.Length; i++)
        {
            var b = TieButtons[i];
            if (b == null) continue;
            var t = cup.Ties[i];
            b.Label = cup.LineOf(i);
            bool user = cup.IsUserTeam(t.Home) || cup.IsUserTeam(t.Away);
            b.Color = user ? UserTieColor : t.Played ? PlayedColor : TieColor;
        }
        int userTie = cup.UserTieNow();
        if (Status != null)
        {
            var round = cup.CurrentRound;
            Status.Text = round == null ? "The cup is over"
                : CupState.RoundName(round.Value) + (userTie >= 0 ? $": you play {cup.Ties[userTie].Line()}" : ": your team is out; the cup plays on");
        }
        if (PlayButton != null)
        {
            bool othersLeft = OtherTiesOfTheRound().Count > 0;
            PlayButton.Label = userTie < 0 || othersLeft ? PlayRound
                : (cup.Ties[userTie].ShootOutDue ? PenaltiesPrefix : KickOffPrefix) + cup.Ties[userTie].Line();
        }
        ShowWinners(BracketWinners);
        var screen = BracketPanel?.GetComponent<UiScreen>();
        if (screen != null) screen.First = PlayButton;
    }

    List<int> OtherTiesOfTheRound()
    {
        var list = new List<int>();
        if (cup?.CurrentRound is not CupRound r) return list;
        foreach (int i in cup.TiesOf(r)) if (!cup.Ties[i].Played && !cup.IsPeoplesTie(i) && cup.Ties[i].Ready) list.Add(i);
        return list;
    }

    /// <summary>A tie of the bracket pressed: a played one is watched from its match file.</summary>
    public void TiePressed(int tie)
    {
        if (cup == null || !cup.Ties[tie].Played) return;
        var file = store.LoadTieMatch(cup.Ties[tie]);
        if (file == null) { if (Status != null) Status.Text = "No match file kept for " + cup.Ties[tie].Line(); return; }
        Click();
        MatchToWatch.Watch(GameObject.Scene.Engine, file, cup.Ties[tie].Line(), SceneNames.Cup);
    }

    /// <summary>"Play": the round's other ties with no window first, then the user's own match.</summary>
    public void Play()
    {
        if (cup == null || others != null) return;
        Click();
        var ties = OtherTiesOfTheRound();
        if (ties.Count > 0) { StartOthers(ties); return; }
        int user = cup.UserTieNow();
        if (user >= 0) StartUserMatch(user);
    }

    void StartOthers(List<int> ties)
    {
        othersDone = 0; othersCount = ties.Count;
        var playing = cup;
        var play = GameObject.Scene.Engine.State<CupEntry>().PlayTie ?? throw new InvalidOperationException("no way to play a tie with no window");
        others = Task.Run(() =>
        {
            var done = new List<(int, TieOutcome)>();
            foreach (int i in ties)
            {
                done.Add((i, play(playing, i)));
                Interlocked.Increment(ref othersDone);
            }
            return done;
        });
        ShowProgress();
        Show(ProgressPanel);
    }

    void ShowProgress()
    {
        int done = Volatile.Read(ref othersDone);
        if (ProgressFill != null) ProgressFill.FillAmount = othersCount == 0 ? 1f : (float)done / othersCount;
        if (ProgressText != null) ProgressText.Text = $"{PlayingOthers}: {done} of {othersCount}";
    }

    protected internal override void FrameStep()
    {
        if (others == null) return;
        ShowProgress();
        if (!others.IsCompleted) return;
        var task = others;
        others = null;
        if (task.IsFaulted)
        {
            Log.Error("cup: a tie could not be played: " + task.Exception?.GetBaseException().Message);
            ShowBracket();
            if (Status != null) Status.Text = "A tie could not be played; try again";
            return;
        }
        foreach (var (tie, outcome) in task.Result) cup.Complete(tie, outcome, store);
        AfterTie();
    }

    /// <summary>Saved after every match; after the final, the trophy.</summary>
    void AfterTie()
    {
        Keep();
        if (won != null) ShowTrophy(); else ShowBracket();
    }

    /// <summary>The cup saved as it stands; once the final is played, its winner goes on the record and the cup's files go.</summary>
    void Keep()
    {
        if (!cup.Finished) { store.SaveCup(cup); return; }
        store.AddWinner(new PastWinner(cup.Winner, cup.UserTeam, DateTime.UtcNow));
        won = cup;
        store.RemoveCup(cup);
        cup = null;
    }

    /// <summary>The user's tie in the match scene; one left level after extra time opens at its shoot-out.</summary>
    void StartUserMatch(int tie)
    {
        var t = cup.Ties[tie];
        t.KickedOff = true;
        store.SaveCup(cup);
        var engine = GameObject.Scene.Engine;
        if (t.ShootOutDue) Prefs.SetString(PrefKeys.ShootOutFrom, CoreGame.ShootOutScoreText(t.HomeGoals, t.AwayGoals));
        else Prefs.DeleteKey(PrefKeys.ShootOutFrom);
        var people = cup.LineUpFor(tie);
        if (people.Count == 0) LocalPlay.Current.Clear(); else LocalPlay.Current.Set(people);
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Cup);
        Prefs.SetString(PrefKeys.Local, t.Home);
        Prefs.SetString(PrefKeys.Visit, t.Away);
        Prefs.SetString(PrefKeys.LevelOfDifficulty, cup.Difficulty);
        Prefs.SetInt(PrefKeys.TimeMatch, cup.MatchMinutes);
        GameObject.Scene.Engine.State<CupEntry>().TieInPlay = tie;
        SceneSwitch.Load(SceneNames.FootballMatch);
    }

    /// <summary>
    /// Back from the user's match: a finished one is the tie's result, its shoot-out with it when it went to one.
    /// One left during its shoot-out keeps the shoot-out due; one left earlier is asked about (<see cref="AskForfeit"/>).
    /// </summary>
    void TakeInUserTie(int tie)
    {
        var engine = GameObject.Scene.Engine;
        var facts = engine.State<MatchFacts>();
        var t = cup.Ties[tie];
        if (t.Played || Prefs.GetString(PrefKeys.Local) != t.Home || Prefs.GetString(PrefKeys.Visit) != t.Away) return;
        if (!facts.Ended)
        {
            if (facts.ShootOut == null) return;
            cup.AwaitShootOut(tie, facts.FinalHome, extraTime: true);
            t.KickedOff = false;
            store.SaveCup(cup);
            return;
        }
        var rec = MatchRecording.Of(engine).Last;
        // A match opened at its shoot-out is no whole match: the tie keeps the file it had, if any.
        if (rec != null && rec.Finished && !t.ShootOutDue && rec.HomeTeam == t.Home && rec.AwayTeam == t.Away)
            t.MatchFile = store.SaveTieMatch(tie, rec.ToBytes());
        bool extraTime = facts.FullTime > MatchHalves.RegularHalves;
        bool level = facts.FinalHome == facts.FinalAway;
        if (level && facts.ShootOut is not { Decided: true }) cup.AwaitShootOut(tie, facts.FinalHome, extraTime);
        else cup.Complete(tie, facts.FinalHome, facts.FinalAway, extraTime, level ? facts.ShootOut : null);
        Keep();
    }

    // ---- the trophy ------------------------------------------------------------------------------------

    void ShowTrophy()
    {
        if (TrophyTeam != null) TrophyTeam.Text = won.Winner;
        if (TrophyLine != null) TrophyLine.Text = "Final: " + won.Ties[6].Line() + (won.IsUserTeam(won.Winner) ? "\nYou won the cup!" : "");
        if (TrophyShield != null) TrophyShield.Texture = GameTextures.Shield(won.Winner);
        Show(TrophyPanel);
    }

    /// <summary>From the trophy: a new cup.</summary>
    public void NewCup() { Click(); ShowPick(); }
}
