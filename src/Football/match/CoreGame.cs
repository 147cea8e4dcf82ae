using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The match controller, on the camera object. At creation it turns the stored choices into a match
/// (difficulty, kind of match, team sheets), collects the players, keepers and ball by tag; before the first
/// frame it shows the chosen stadium. It owns the running match's data; the state machine lives in its other files.
/// </summary>
public partial class CoreGame : MatchComponent
{
    // ---- scene and match data, in the order the rest of the game knows them ----
    public List<GameObject> GameStudium = new();
    public Player_OpennetPostion assigenPostions;
    public GameObject Owner;
    public GameObject OpennentOwner;
    public List<Texture2D> teamTextures = new();
    public GameObject MatchSummaryPanel;
    public GameObject counterpanel;
    public GameObject goalpanal;
    public GameObject MainMenuButn;
    public GameObject ContinueBtn;
    /// <summary>Which side takes the next kick-off: false the away side, true the home side.</summary>
    public bool playerPostion;
    public Transform saque_porteria;
    public Vector3 target_saque_banda;
    public Vector3 postionBanda;
    public float timeToSaqueOponent = 0.4f;
    public List<Player> playersLocal = new();
    public GameObject candidateTosaqueBanda;
    public List<Player> playersVisit = new();
    public Transform cornerSource;
    public bool scoredbylocal;
    public bool scoredbyvisiting;
    public InGameState state = InGameState.PLAYING;
    public List<GameObject> players = new();
    public List<GameObject> oponents = new();
    public GameObject goalkeeper;
    public GameObject GoalKeeper_Opponent;
    public GameObject lastTouched;
    public float timeToChangeState;
    public Ball Ball => Match?.Ball;
    public Transform center;
    public GameObject whoLastTouched;
    public GameObject areaCorner;
    public GameObject goalKeeper;
    public float timeToKickOff = 4.0f;
    public int score_local;
    public int score_visiting;
    public ScorerTimeHUD scorerTime;
    public eKindCompetition kindCompetition = eKindCompetition.FRIENDLY;
    public UiImage spriteShieldLocal;
    public UiImage spriteShieldVisit;
    public AudioClip finalSound;
    public bool playedFinalSound;
    public GameObject Pausebtn;
    public LevelOfDifficulty difficulty = LevelOfDifficulty.MEDIUM;
    /// <summary>False for a scene that keeps its own figures (the drill): no team sheet is read, no match recorded.</summary>
    public bool usesStoredChoices = true;
    public List<Vector3> onlinePostionPlayers = new();
    // This device's eleven online: filled by the scene's builder (its wiring check wants all eleven).
    public List<TypePlayer> onlineTypePlayers = new();
    public List<string> onlineNumbers = new();

    // ---- facts of the running match, reset by the next match scene ----
    static MatchFacts Facts => MatchFacts.Current;
    public static bool startGame { get => Facts.StartGame; set => Facts.StartGame = value; }
    public static bool GameSummaryCallHalfTime { get => Facts.GameSummaryCallHalfTime; set => Facts.GameSummaryCallHalfTime = value; }
    public static int GoalPlayer { get => Facts.GoalPlayer; set => Facts.GoalPlayer = value; }
    public static int GoalOther { get => Facts.GoalOther; set => Facts.GoalOther = value; }

    public InGameState GetState() => state;
    public void SetState(InGameState _state) { state = _state; }

    // ---- what the actors and the volumes tell the match ----
    /// <summary>The ball is in play: open play or the drill. Touches of a dead ball change nothing.</summary>
    public bool BallLive => state == InGameState.PLAYING || state == InGameState.TRAINING;

    /// <summary>A player or keeper touched the live ball: it is the last to have done so.</summary>
    public void BallTouched(GameObject by)
    {
        if (!BallLive) return;
        lastTouched = by;
        if (penalty == null || by == null) return;
        if (by.GetComponent<GoalKeeper>() != null) penalty.keeperTouched = true;
        else ShootOutTouchEndsKick(by);
    }

    /// <summary>A restart's taker kicked or threw the ball: his is the last touch, whatever the state.</summary>
    public void RestartPlayedBy(GameObject taker)
    {
        lastTouched = taker;
        RestartFreeOfOffside(taker);
    }

    /// <summary>A goal for the home side (<paramref name="home"/>) or the away side; the state machine celebrates it.</summary>
    public void GoalScored(bool home)
    {
        if (InShootOut)
        {
            if (penalty.Kicked) penalty.Decide(home == penalty.HomeKicks ? PenaltyOutcome.Scored : PenaltyOutcome.Missed);
            return;
        }
        if (home) score_local++; else score_visiting++;
        if (penalty != null && penalty.Kicked) penalty.Decide(home == penalty.HomeKicks ? PenaltyOutcome.Scored : PenaltyOutcome.Missed);
        scoredbylocal = home;
        scoredbyvisiting = !home;
    }

    /// <summary>The ball went out: the restart <paramref name="restart"/> follows after <paramref name="delay"/> seconds.</summary>
    public void RestartAwarded(InGameState restart, float delay)
    {
        timeToChangeState = delay;
        state = restart;
        advantagePending = false;
        if (penalty != null && penalty.Kicked) penalty.Decide(penalty.keeperTouched ? PenaltyOutcome.Saved : PenaltyOutcome.Missed);
    }

    public bool IsOnlineConnected() => MatchNetwork.Current?.IsConnected ?? false;

    protected internal override void Created()
    {
        MatchTime.Current.RunNormally();
        Invoke(nameof(showbanners), 2f);

        var source = GetComponent<AudioSource>();
        if (source != null) source.Volume = MenuChoices.StoredGamePlayVolume();

        // Switched-off game-play sounds are muted by the match's audio settings, not by the global pause, so the
        // music keeps following its own switch.
        if (Prefs.HasKey(PrefKeys.Audio)) AudioListener.Pause = false;

        startGame = true;
        playerPostion = false;
        GameSummaryCallHalfTime = false;
        GoalPlayer = 0;
        GoalOther = 0;
        Facts.Ended = false;
        Facts.ShootOut = null;

        MatchNetwork.Current?.ResumeDelivery();
        if (!IsOnlineConnected() && kindCompetition == eKindCompetition.ONLINE)
            Platform.SceneSwitch.Load(SceneNames.MainMenu);

        if (usesStoredChoices) ReadLawSettings();
        if (usesStoredChoices && !Prefs.HasKey(PrefKeys.LevelOfDifficulty)) Prefs.SetString(PrefKeys.LevelOfDifficulty, PrefKeys.Medium);
        switch (Prefs.GetString(PrefKeys.LevelOfDifficulty))
        {
            case PrefKeys.Easy: difficulty = LevelOfDifficulty.EASY; break;
            case PrefKeys.Medium: difficulty = LevelOfDifficulty.MEDIUM; break;
            case PrefKeys.Hard: difficulty = LevelOfDifficulty.HARD; break;
        }

        var scene = GameObject.Scene;
        players = scene.FindAllWithTag(Tags.PlayerTeam1);
        oponents = scene.FindAllWithTag(Tags.OponentTeam);
        goalkeeper = scene.FindWithTag(Tags.GoalKeeper);
        GoalKeeper_Opponent = scene.FindWithTag(Tags.GoalKeeper_Opponent);

        string kind = usesStoredChoices ? Prefs.GetString(PrefKeys.KindCompetition) : null;
        Facts.ExtraTimeIfLevel = kind == PrefKeys.Cup;
        shootOutFrom = Facts.ExtraTimeIfLevel ? TakeShootOutFrom() : null;
        if (kind == PrefKeys.Online)
        {
            Prefs.SetString(PrefKeys.Local, PrefKeys.OnlineLocalTeam);
            Prefs.SetString(PrefKeys.Visit, PrefKeys.OnlineVisitTeam);
        }
        else if (kind != PrefKeys.Training && usesStoredChoices)
        {
            LoadTeams(Prefs.GetString(PrefKeys.Local), Prefs.GetString(PrefKeys.Visit));
        }

    }

    protected internal override void FirstFrame()
    {
        int stadium = Prefs.GetInt(PrefKeys.GameStadium);
        switch (stadium)
        {
            case 1: ShowStadium(0, true); break;
            case 2: ShowStadium(0, false); ShowStadium(2, true); break;
            case 3: ShowStadium(0, false); ShowStadium(1, true); break;
        }

        var positions = FindWithTag(Tags.PostionTeam);
        assigenPostions = positions?.GetComponent<Player_OpennetPostion>();

        string kind = usesStoredChoices ? Prefs.GetString(PrefKeys.KindCompetition) : null;
        if (kind == PrefKeys.Friendly)
        {
            kindCompetition = eKindCompetition.FRIENDLY;
            Prefs.SetString(PrefKeys.NeverPlayed, PrefKeys.Yes);
        }
        if (kind == PrefKeys.Online)
        {
            kindCompetition = eKindCompetition.ONLINE;
            MatchNetwork.Current?.SetUpSide(this);
        }
        if (kindCompetition == eKindCompetition.ONLINE) state = InGameState.PLAYING;
        // Offline the match opens with the away side's kick-off: the clock waits for the kick.
        else if (usesStoredChoices && state == InGameState.PLAYING && assigenPostions != null && Ball != null)
        {
            playerPostion = false;
            state = InGameState.KICK_OFF;
        }
    }

    void ShowStadium(int entry, bool shown)
    {
        // A scene with fewer variants than the stored choice keeps what it has.
        if (entry < GameStudium.Count && GameStudium[entry] != null) GameStudium[entry].SetActive(shown);
    }

    /// <summary>Asks the advertising side for a banner; called 2 s after the match starts.</summary>
    public void showbanners() => GameObject.Scene.Engine.Ads.ShowBanner("match");

    /// <summary>The half-time and full-time summary; acts once per half, while <see cref="startGame"/> is set.</summary>
    public void LoadScene(string _name)
    {
        if (!startGame) return;
        int halves = ScorerTimeHUD.fullTime += 1;
        ScorerTimeHUD.TimeValue = MatchHalves.LastMinuteAfter(halves);
        startGame = false;
        if (MatchHalves.GoesToShootOut(halves, Facts.ExtraTimeIfLevel, score_local, score_visiting)) StartShootOut();
        else ShowSummary(MatchHalves.IsOver(halves, Facts.ExtraTimeIfLevel, score_local, score_visiting));
    }

    /// <summary>The summary between halves, or at the final whistle with only the way home left.</summary>
    void ShowSummary(bool ended)
    {
        GameSummaryCallHalfTime = true;
        MatchTime.Current.Stop(TimeStop.Summary);
        MatchSummaryPanel?.SetActive(true);
        counterpanel?.SetActive(false);
        Pausebtn?.SetActive(false);
        if (ended)
        {
            Facts.Ended = true;
            Facts.FinalHome = score_local;
            Facts.FinalAway = score_visiting;
            MainMenuButn?.SetActive(true);
            ContinueBtn?.SetActive(false);
            GameSummaryCallHalfTime = false;
        }
    }

    /// <summary>Starts the final-minutes sound on the controller's own source, looping.</summary>
    public void PlayFinalSound()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = finalSound;
        source.Loop = true;
        source.Play();
    }

    public void finishShieldTween()
    {
        if (spriteShieldLocal != null) spriteShieldLocal.Transform.LocalScale = Vector3.One;
        if (spriteShieldVisit != null) spriteShieldVisit.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The other player left the online room: the match ends at once.</summary>
    public void OnOtherPlayerLeftRoom(string notice = OpponentLeftText)
    {
        MatchNetwork.Current?.LeaveAndDisconnect();
        // The player who stays is told for a moment; the notice then goes home itself.
        if (!TellOpponentLeft(notice)) Platform.SceneSwitch.Load(SceneNames.MainMenu);
    }
}
