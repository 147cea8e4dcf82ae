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
/// played by the engine with no window while a bar fills, the user's own tie in the match, his shoot-out when it
/// ends level, and the trophy after the final. The cup is saved after every match.
/// </summary>
public sealed class CupScreen : Component
{
    public const string PickTitle = "CUP: PICK YOUR TEAM", BracketTitle = "CUP";
    public const string AbandonQuestion = "Abandon the cup in progress?", AbandonDetail = "Its results will be lost.";
    public const string PlayingOthers = "Playing the other ties", ShootOutTitle = "PENALTY SHOOT-OUT", TrophyTitle = "CUP WINNERS";
    public const string YourKick = "Your kick: pick a corner", YourDive = "Their kick: pick your dive", NoWinnersYet = "No cup won yet";
    public const string PlayRound = "Play the round", KickOffPrefix = "Kick off: ";
    static readonly string[] SideNames = { "Left", "Middle", "Right" };

    // Built by the scene's builder.
    public GameObject PickPanel, BracketPanel, ProgressPanel, ShootOutPanel, TrophyPanel, AbandonPanel;
    public UiButton[] TieButtons = new UiButton[7];
    public UiButton PlayButton, ShootOutContinue;
    public UiButton[] SideButtons = new UiButton[3];
    public UiText Status, PickWinners, BracketWinners, ProgressText, ShootOutMatch, ShootOutScore, ShootOutHome, ShootOutAway,
        ShootOutPrompt, ShootOutResult, TrophyTeam, TrophyLine;
    public UiImage ProgressFill, TrophyShield;
    public UiButton AbandonNo;
    public Color UserTieColor = new(0.75f, 0.55f, 0.1f), TieColor = new(0.22f, 0.32f, 0.5f), PlayedColor = new(0.16f, 0.24f, 0.38f);

    CupStore store;
    CupState cup;
    /// <summary>The cup just won, kept for the trophy screen after its file is gone.</summary>
    CupState won;
    UserShootOut shootOut;
    int shootOutTie = -1;
    Action afterAbandon;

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
        if (startNew && cup != null) Ask(() => { store.RemoveCup(cup); cup = null; ShowPick(); }, ToMainMenu);
        else if (won != null) ShowTrophy();
        else if (cup == null) ShowPick();
        else if (DueShootOut() is int tie) OpenShootOut(tie);
        else ShowBracket();
    }

    // ---- panels ---------------------------------------------------------------------------------------

    void Show(GameObject panel)
    {
        foreach (var p in new[] { PickPanel, BracketPanel, ProgressPanel, ShootOutPanel, TrophyPanel, AbandonPanel })
            p?.SetActive(p == panel);
    }

    void ShowPick()
    {
        ShowWinners(PickWinners);
        Show(PickPanel);
    }

    void ShowBracket()
    {
        RefreshBracket();
        Show(BracketPanel);
    }

    void Ask(Action yes, Action no)
    {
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
    public void Abandon() { Click(); Ask(() => { store.RemoveCup(cup); cup = null; ShowPick(); }, ShowBracket); }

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

    /// <summary>The user's team is picked: the cup is drawn round it from the built-in and the user's teams.</summary>
    /// <remarks>Local play for two would pick a second team here and draw it with <see cref="CupState.SecondUserTeam"/>.</remarks>
    public void Pick(string team)
    {
        Click();
        var engine = GameObject.Scene.Engine;
        string level = Prefs.HasKey(PrefKeys.LevelOfDifficulty) ? Prefs.GetString(PrefKeys.LevelOfDifficulty) : PrefKeys.Medium;
        int minutes = Prefs.HasKey(PrefKeys.TimeMatch) && Prefs.GetInt(PrefKeys.TimeMatch) > 0 ? Prefs.GetInt(PrefKeys.TimeMatch) : PrefKeys.TimeMatchDefault;
        var entry = engine.State<CupEntry>();
        int seed = entry.Seed ?? (int)(DateTime.UtcNow.Ticks & int.MaxValue);
        cup = CupState.Draw(seed, team, TeamCatalog.Current.Names, level, minutes);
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
            b.Label = t.Home != null || t.Away != null ? t.Line() : "to be decided";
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
            PlayButton.Label = userTie >= 0 && !othersLeft ? KickOffPrefix + cup.Ties[userTie].Line() : PlayRound;
        }
        ShowWinners(BracketWinners);
        var screen = BracketPanel?.GetComponent<UiScreen>();
        if (screen != null) screen.First = PlayButton;
    }

    List<int> OtherTiesOfTheRound()
    {
        var list = new List<int>();
        if (cup?.CurrentRound is not CupRound r) return list;
        int user = cup.UserTieNow();
        foreach (int i in cup.TiesOf(r)) if (!cup.Ties[i].Played && i != user && cup.Ties[i].Ready) list.Add(i);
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

    void StartUserMatch(int tie)
    {
        var t = cup.Ties[tie];
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Cup);
        Prefs.SetString(PrefKeys.Local, t.Home);
        Prefs.SetString(PrefKeys.Visit, t.Away);
        Prefs.SetString(PrefKeys.LevelOfDifficulty, cup.Difficulty);
        Prefs.SetInt(PrefKeys.TimeMatch, cup.MatchMinutes);
        GameObject.Scene.Engine.State<CupEntry>().TieInPlay = tie;
        SceneSwitch.Load(SceneNames.FootballMatch);
    }

    /// <summary>Back from the user's match: a finished one is the tie's result (level: the shoot-out is due).</summary>
    void TakeInUserTie(int tie)
    {
        var engine = GameObject.Scene.Engine;
        var facts = engine.State<MatchFacts>();
        var t = cup.Ties[tie];
        if (t.Played || !facts.Ended || Prefs.GetString(PrefKeys.Local) != t.Home || Prefs.GetString(PrefKeys.Visit) != t.Away) return;
        var rec = MatchRecording.Of(engine).Last;
        if (rec != null && rec.Finished && rec.HomeTeam == t.Home && rec.AwayTeam == t.Away)
            t.MatchFile = store.SaveTieMatch(tie, rec.ToBytes());
        bool extraTime = facts.FullTime > MatchHalves.RegularHalves;
        if (facts.FinalHome != facts.FinalAway) cup.Complete(tie, facts.FinalHome, facts.FinalAway, extraTime, null);
        else cup.AwaitShootOut(tie, facts.FinalHome, extraTime);
        Keep();
    }

    int? DueShootOut()
    {
        for (int i = 0; i < cup.Ties.Count; i++) if (cup.Ties[i].ShootOutDue && !cup.Ties[i].Played) return i;
        return null;
    }

    // ---- the user's shoot-out ------------------------------------------------------------------------

    void OpenShootOut(int tie)
    {
        shootOutTie = tie;
        var t = cup.Ties[tie];
        shootOut = new UserShootOut(ComputerLevel.For(cup.Difficulty), t.Seed);
        if (ShootOutMatch != null) ShootOutMatch.Text = t.Line();
        if (ShootOutResult != null) ShootOutResult.Text = "";
        RefreshShootOut();
        Show(ShootOutPanel);
    }

    /// <summary>Left, middle or right: the user's shot or his dive, whichever is up.</summary>
    public void Side(int side)
    {
        if (shootOut == null || shootOut.Decided) return;
        Click();
        var t = cup.Ties[shootOutTie];
        var pick = (PenaltySide)side;
        bool shooting = shootOut.UserShootsNext;
        var result = shooting ? shootOut.Shoot(pick) : shootOut.Keep(pick);
        string who = shooting ? t.Home : t.Away;
        string what = result switch { PenaltyOutcome.Scored => "GOAL", PenaltyOutcome.Saved => "SAVED", _ => "MISSED" };
        if (ShootOutResult != null)
            ShootOutResult.Text = $"{who}: {what}!  Shot {SideNames[(int)shootOut.LastAim].ToLowerInvariant()}, keeper went {SideNames[(int)shootOut.LastDive].ToLowerInvariant()}";
        RefreshShootOut();
    }

    void RefreshShootOut()
    {
        var s = shootOut.Score;
        var t = cup.Ties[shootOutTie];
        if (ShootOutScore != null) ShootOutScore.Text = $"{t.HomeGoals}-{t.AwayGoals}   pens {s.HomeGoals}-{s.AwayGoals}";
        if (ShootOutHome != null) ShootOutHome.Text = t.Home + "   " + Marks(s.Home);
        if (ShootOutAway != null) ShootOutAway.Text = t.Away + "   " + Marks(s.Away);
        bool over = s.Decided;
        if (ShootOutPrompt != null)
            ShootOutPrompt.Text = over ? $"{(s.HomeWon ? t.Home : t.Away)} win the shoot-out {Math.Max(s.HomeGoals, s.AwayGoals)}-{Math.Min(s.HomeGoals, s.AwayGoals)}"
                : shootOut.UserShootsNext ? YourKick : YourDive;
        foreach (var b in SideButtons) if (b != null) b.GameObject.SetActive(!over);
        ShootOutContinue?.GameObject.SetActive(over);
        var screen = ShootOutPanel?.GetComponent<UiScreen>();
        if (screen != null) screen.First = over ? ShootOutContinue : SideButtons[1];
        var nav = GameObject.Scene.Engine.Navigator;
        if (over && ShootOutContinue != null) nav.Focused = ShootOutContinue;
    }

    static string Marks(List<PenaltyOutcome> kicks)
    {
        var marks = kicks.Select(k => k == PenaltyOutcome.Scored ? "O" : "X").ToList();
        while (marks.Count < ShootOut.RegularKicks) marks.Add("-");
        return string.Join(" ", marks);
    }

    /// <summary>The shoot-out is over: the tie is won, the cup goes on.</summary>
    public void ShootOutDone()
    {
        if (shootOut == null || !shootOut.Decided) return;
        Click();
        var t = cup.Ties[shootOutTie];
        cup.Complete(shootOutTie, t.HomeGoals, t.AwayGoals, t.ExtraTime, shootOut.Score);
        shootOut = null; shootOutTie = -1;
        AfterTie();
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
