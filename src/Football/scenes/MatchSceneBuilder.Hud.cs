using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Menus;
using Football.Platform;
using Football.Recording;

namespace Football.Scenes;

/// <summary>
/// The match screen: clock and score panel with both shields, pause button and panel, in-match settings, goal banner
/// and the summary. Sizes are authoring pixels (800 x 600); everything hangs from the screen's edges or centre, so a
/// 16:9 and a 4:3 window show the same layout with more or less margin at the sides. Also sets the camera's framing.
/// </summary>
public sealed partial class MatchSceneBuilder
{
    // Camera framing: high on the near side and a little behind play, so the pitch ahead of the home side opens up.
    public static readonly Vector3 CameraOffset = new(14f, 8f, -2f);
    public const float CameraFieldOfView = 55f;

    /// <summary>The match screen's own root; carries the pause and home-button behaviours.</summary>
    public GameObject MatchScreen;
    public PauseResumeHUD PauseHud;
    public HomeButtonHUD HomeHud;
    public ScoreHUD ScoreHud;

    static readonly Color PanelColor = new(0.05f, 0.08f, 0.15f, 1f);
    static readonly Color DimColor = new(0f, 0f, 0f, 0.45f);
    static readonly Color GoodColor = new(0.13f, 0.58f, 0.3f);
    static readonly Color PlainColor = new(0.22f, 0.32f, 0.5f);
    static readonly Color LeaveColor = new(0.72f, 0.2f, 0.18f);
    static readonly Color Gold = new(1f, 0.82f, 0.2f);
    static readonly Color SoftText = new(0.8f, 0.86f, 0.95f);

    /// <summary>Builds only the match screen (and the camera framing, when the controller has an object) into a scene,
    /// for fixtures that test the screen without a whole match.</summary>
    public static MatchSceneBuilder BuildMatchScreen(Scene scene, CoreGame core)
    {
        var b = new MatchSceneBuilder(scene, false) { Core = core, CameraObject = core?.GameObject };
        b.Match.SetController(core);
        b.BuildHud();
        b.Match.JoinAll();
        return b;
    }

    partial void BuildHud()
    {
        SetUpCamera();

        if (Canvas == null)
        {
            Canvas = new GameObject(Scene, "Canvas");
            UiRect.Stretch(Canvas, Vector2.Zero, Vector2.One);
        }
        MatchScreen = Node("MatchScreen", Canvas);
        UiRect.Stretch(MatchScreen, Vector2.Zero, Vector2.One);

        var teams = TeamCatalog.Current.Names;
        var shieldTextures = new List<Texture2D>(teams.Count);
        foreach (var n in teams) shieldTextures.Add(ShieldTexture(n));
        var names = new List<string>(teams);

        // ---- clock and score panel -------------------------------------------------------------------
        var counter = Box("counterpanel", MatchScreen, new(0.5f, 1f), new(0, -34), new(420, 54), PanelColor, layer: 1);
        counter.GetComponent<UiPanel>().CornerRadius = 0.35f;
        var homeShield = Image("ShieldLocal", counter, new(0f, 0.5f), new(28, 0), new(44, 44), DefaultShield);
        var homeName = Label("LocalName", counter, new(0f, 0.5f), new(114, 0), new(120, 30), "Home", 17, TextAlign.Left, bold: true);
        var score = Label("Score", counter, new(0.5f, 0.5f), new(0, 0), new(90, 40), "0 - 0", 28, bold: true);
        var awayName = Label("VisitName", counter, new(1f, 0.5f), new(-114, 0), new(120, 30), "Away", 17, TextAlign.Right, bold: true);
        var awayShield = Image("ShieldVisit", counter, new(1f, 0.5f), new(-28, 0), new(44, 44), DefaultShield);
        var clockBox = Box("ClockPanel", counter, new(0.5f, 0f), new(0, -13), new(88, 26), new(0.1f, 0.45f, 0.22f));
        var clock = Label("Clock", clockBox, new(0.5f, 0.5f), Vector2.Zero, new(88, 26), "00:02", 18, bold: true);
        var clockHud = clock.AddComponent<ScorerTimeHUD>();
        // The shoot-out's score hangs under the clock, beside the match score it settles.
        var pensBox = Box("ShootOutPanel", counter, new(0.5f, 0f), new(0, -40), new(150, 26), new(0.45f, 0.1f, 0.1f));
        var pens = Label("ShootOutScore", pensBox, new(0.5f, 0.5f), Vector2.Zero, new(150, 26), "", 18, bold: true);
        var pensHud = counter.AddComponent<ShootOutScoreHUD>();
        pensHud.coreGame = Core; pensHud.Panel = pensBox; pensHud.Text = pens.GetComponent<UiText>();
        pensBox.SetActive(false);
        if (Core != null && Core.scorerTime == null) Core.scorerTime = clockHud;

        // ---- direction of attack: a small arrow under the home name, a banner at each kick-off (low, clear of --
        //      the players round the centre spot and of the badge over the taker)
        var smallArrow = Image("AttackArrow", counter, new(0f, 0f), new(62, -12), new(40, 20), GameTextures.ArrowRight);
        var banner = Box("AttackBanner", MatchScreen, new(0.5f, 0.16f), Vector2.Zero, new(300, 84), PanelColor, layer: 1, corner: 0.3f);
        var bannerShield = Image("AttackShield", banner, new(0.5f, 0.5f), new(-95, 0), new(60, 60), DefaultShield);
        var bannerArrow = Image("AttackBannerArrow", banner, new(0.5f, 0.5f), new(40, 0), new(150, 60), GameTextures.ArrowRight);
        // on the match screen, not the banner, so it runs while the banner is hidden
        var attack = MatchScreen.AddComponent<AttackDirectionHUD>();
        attack.banner = banner;
        attack.bannerArrow = bannerArrow.GetComponent<UiImage>(); attack.bannerShield = bannerShield.GetComponent<UiImage>();
        attack.smallArrow = smallArrow.GetComponent<UiImage>(); attack.homeShield = homeShield.GetComponent<UiImage>(); attack.awayShield = awayShield.GetComponent<UiImage>();
        attack.arrowRight = GameTextures.ArrowRight; attack.arrowLeft = GameTextures.ArrowLeft;

        // ---- the referee: his banner over play, each side's cards beside its name ----------------------------
        var refereeBanner = Box("RefereeBanner", MatchScreen, new(0.5f, 0.26f), Vector2.Zero, new(380, 72), new(0.05f, 0.08f, 0.15f, 0.85f), layer: 3);
        refereeBanner.GetComponent<UiPanel>().Border = Gold;
        var refereeText = Label("RefereeBannerText", refereeBanner, new(0.5f, 0.5f), Vector2.Zero, new(370, 64), "", 40, bold: true);
        refereeBanner.SetActive(false);
        var referee = MatchScreen.AddComponent<RefereeHUD>();
        referee.Core = Core; referee.Banner = refereeBanner; referee.BannerLabel = refereeText.GetComponent<UiText>();
        referee.Marks.Add(CardMark("HomeYellowCard", counter, new(100, -14), RefereeHUD.YellowCard, true, Card.Yellow));
        referee.Marks.Add(CardMark("HomeRedCard", counter, new(122, -14), RefereeHUD.RedCard, true, Card.Red));
        referee.Marks.Add(CardMark("AwayYellowCard", counter, new(-122, -14), RefereeHUD.YellowCard, false, Card.Yellow));
        referee.Marks.Add(CardMark("AwayRedCard", counter, new(-100, -14), RefereeHUD.RedCard, false, Card.Red));

        // ---- pause button --------------------------------------------------------------------------------
        var pauseBtn = Button("PauseButton", MatchScreen, new(1f, 1f), new(-34, -34), new(46, 46), "II", PlainColor, null, 22);
        pauseBtn.GetComponent<UiRect>().Layer = 2;

        // ---- goal banner ---------------------------------------------------------------------------------
        var goal = Box("GoalPanel", MatchScreen, new(0.5f, 0.64f), Vector2.Zero, new(400, 104), PanelColor, layer: 3);
        goal.GetComponent<UiPanel>().Border = Gold;
        Label("GoalText", goal, new(0.5f, 0.5f), Vector2.Zero, new(400, 100), "GOAL!", 68, color: Gold, bold: true);
        goal.AddComponent<GoalHUD>();
        goal.SetActive(false);

        // ---- pause panel: the menu on the left, the controls card on the right, the score left in view -----------
        var pausePanel = Dimmer("PausePanel", 10);
        var pauseBox = Box("PauseBox", pausePanel, new(0.5f, 0.5f), new(-170, -40), new(280, 330), PanelColor);
        Label("PauseTitle", pauseBox, new(0.5f, 1f), new(0, -36), new(260, 44), "PAUSED", 32, bold: true);
        var resumeBtn = Button("ResumeButton", pauseBox, new(0.5f, 1f), new(0, -96), new(220, 48), "Resume", GoodColor, null);
        var settingsBtn = Button("SettingsButton", pauseBox, new(0.5f, 1f), new(0, -156), new(220, 48), "Settings", PlainColor, null);
        var restartBtn = Button("RestartButton", pauseBox, new(0.5f, 1f), new(0, -216), new(220, 48), "Restart", PlainColor, null);
        var pauseMenuBtn = Button("PauseMainMenuButton", pauseBox, new(0.5f, 1f), new(0, -276), new(220, 48), "Main menu", LeaveColor, null);
        ControlsCardBox("PauseControls", pausePanel, new(0.5f, 0.5f), new(170, -40));
        pausePanel.SetActive(false);

        // ---- the controls card of the first kick-off, at the left edge, clear of the middle of the pitch --------
        var firstCard = ControlsCardBox("ControlsCard", MatchScreen, new(0f, 0.5f), new(200, 0));
        firstCard.GetComponent<UiRect>().Layer = 4;
        MatchScreen.AddComponent<ControlsCard>().Card = firstCard;

        // ---- the prompt of a kick-off or restart waiting for the user, under the score, clear of the taker ------
        var promptBox = Box("RestartPrompt", MatchScreen, new(0.5f, 1f), new(0, -160), new(420, 52), PanelColor);
        promptBox.GetComponent<UiPanel>().Border = Gold;
        promptBox.GetComponent<UiRect>().Layer = 4;
        var promptText = Label("RestartPromptText", promptBox, new(0.5f, 0.5f), Vector2.Zero, new(400, 40), "", 24, bold: true);
        var prompt = MatchScreen.AddComponent<RestartPrompt>();
        prompt.Core = Core; prompt.Panel = promptBox; prompt.Label = promptText.GetComponent<UiText>();
        promptBox.SetActive(false);

        // ---- in-match settings panel -------------------------------------------------------------------
        var settings = Dimmer("SettingPanel", 11);
        var setBox = TallBox("SettingBox", settings, 440);
        Label("SettingTitle", setBox, new(0.5f, 1f), new(0, -34), new(340, 40), "SETTINGS", 30, bold: true);
        BuildSoundRow(setBox, -92, "Music", PrefKeys.GameSoundOff, PrefKeys.BackSound, PrefKeys.BackSounds, gamePlay: false);
        BuildSoundRow(setBox, -178, "Game sounds", PrefKeys.Audio, PrefKeys.GamePlaySound, PrefKeys.GamePlaySounds, gamePlay: true);
        Label("CameraCaption", setBox, new(0.5f, 1f), new(-160, -250), new(90, 30), "Camera", 20, TextAlign.Left, color: SoftText);
        CameraRow(setBox, -30, -250, CameraObject?.GetComponent<MyCamera>(), GoodColor, PlainColor);
        var backBtn = Button("SettingBackButton", setBox, new(0.5f, 0f), new(0, 36), new(200, 46), "Back", GoodColor, null);
        settings.SetActive(false);

        // ---- summary panel -----------------------------------------------------------------------------
        var summary = Dimmer("MatchSummaryPanel", 9);
        var sumBox = TallBox("SummaryBox", summary, 470);
        var title = Label("SummaryTitle", sumBox, new(0.5f, 1f), new(0, -30), new(400, 40), ScoreHUD.HalfTimeTitle, 30, color: Gold, bold: true);
        var sumHomeShield = Image("SummaryShieldLocal", sumBox, new(0.5f, 1f), new(-185, -84), new(48, 48), DefaultShield);
        var sumHomeName = Label("SummaryLocalName", sumBox, new(0.5f, 1f), new(-90, -84), new(120, 30), "Home", 20, TextAlign.Left, bold: true);
        var sumAwayName = Label("SummaryVisitName", sumBox, new(0.5f, 1f), new(90, -84), new(120, 30), "Away", 20, TextAlign.Right, bold: true);
        var sumAwayShield = Image("SummaryShieldVisit", sumBox, new(0.5f, 1f), new(185, -84), new(48, 48), DefaultShield);
        var (goalsHome, goalsAway) = FigureRow(sumBox, -140, "Goals", "0");
        var (shotsHome, shotsAway) = FigureRow(sumBox, -188, "Shots on target", "0");
        var (possHome, possAway) = FigureRow(sumBox, -236, "Possession", "0%");
        // Each side's cards under its name, as on the score panel.
        referee.Marks.Add(CardMark("SummaryHomeYellowCard", sumBox, new(-130, -112), RefereeHUD.YellowCard, true, Card.Yellow, top: true));
        referee.Marks.Add(CardMark("SummaryHomeRedCard", sumBox, new(-108, -112), RefereeHUD.RedCard, true, Card.Red, top: true));
        referee.Marks.Add(CardMark("SummaryAwayYellowCard", sumBox, new(108, -112), RefereeHUD.YellowCard, false, Card.Yellow, top: true));
        referee.Marks.Add(CardMark("SummaryAwayRedCard", sumBox, new(130, -112), RefereeHUD.RedCard, false, Card.Red, top: true));
        var continueBtn = Button("ContinueButton", sumBox, new(0.5f, 0f), new(0, 36), new(230, 48), "Continue", GoodColor, null, 24);
        var summaryMenuBtn = Button("MainMenuButton", sumBox, new(0.5f, 0f), new(0, 36), new(230, 48), "Main menu", LeaveColor, null, 24);
        summaryMenuBtn.SetActive(false);
        if (!Online)
        {
            var watchAgain = Button("WatchAgainButton", sumBox, new(0.5f, 0f), new(0, 92), new(230, 44), WatchAgain.Label, PlainColor, null, 22);
            var offer = sumBox.AddComponent<WatchAgain>();
            offer.Button = watchAgain; offer.MainMenuButton = summaryMenuBtn;
            watchAgain.GetComponent<UiButton>().OnClick = offer.Watch;
            watchAgain.SetActive(false);
        }
        summary.SetActive(false);

        // ---- keyboard and pad: each panel with its main action first and its way back -----------------------
        var pauseScreen = pausePanel.AddComponent<UiScreen>();
        pauseScreen.First = resumeBtn.GetComponent<UiButton>();
        var settingsScreen = settings.AddComponent<UiScreen>();
        settingsScreen.First = backBtn.GetComponent<UiButton>();
        // The summary has no level above it: it closes through its own buttons only.
        summary.AddComponent<UiScreen>().First = continueBtn.GetComponent<UiButton>();

        // ---- behaviours ------------------------------------------------------------------------------------
        ScoreHud = score.AddComponent<ScoreHUD>();
        ScoreHud.coreGame = Core;
        ScoreHud.PlayerGoalText = goalsHome; ScoreHud.OtherGoalText = goalsAway;
        ScoreHud.ShotPlayer = shotsHome; ScoreHud.ShotOpennet = shotsAway;
        ScoreHud.PlayerTime = possHome; ScoreHud.OpenentTime = possAway;
        title.AddComponent<SummaryTitle>();

        var local = homeShield.AddComponent<AskLocalShield>();
        local.shields = shieldTextures; local.CountryName = names;
        local.conntryText = homeName.GetComponent<UiText>(); local.summaryCountryText = sumHomeName.GetComponent<UiText>();
        var visit = awayShield.AddComponent<AskVisitShield>();
        visit.shields = shieldTextures; visit.countryName = names;
        visit.conntryText = awayName.GetComponent<UiText>(); visit.SummaryCountryText = sumAwayName.GetComponent<UiText>();
        // The summary's own shields follow the same choice; its labels are already covered above.
        var sumLocal = sumHomeShield.AddComponent<AskLocalShield>();
        sumLocal.shields = shieldTextures; sumLocal.CountryName = names;
        var sumVisit = sumAwayShield.AddComponent<AskVisitShield>();
        sumVisit.shields = shieldTextures; sumVisit.countryName = names;

        PauseHud = MatchScreen.AddComponent<PauseResumeHUD>();
        HomeHud = MatchScreen.AddComponent<HomeButtonHUD>();
        PauseHud.JoyStick = Scene.FindWithTag(Tags.Joystick);
        PauseHud.PausePanel = pausePanel;
        PauseHud.MatchSummaryPanel = summary;
        PauseHud.PauseButn = pauseBtn;
        PauseHud.settingpanal = settings;
        PauseHud.counterpanel = counter;

        // A frozen match counts no game time, so everything on a frozen screen acts at once.
        var pause = PauseHud; var home = HomeHud;
        pauseBtn.GetComponent<UiButton>().OnClick = pause.OnClick;
        resumeBtn.GetComponent<UiButton>().OnClick = pause.Resume;
        settingsBtn.GetComponent<UiButton>().OnClick = pause.MatchSummaryCall;
        restartBtn.GetComponent<UiButton>().OnClick = pause.Restart;
        pauseMenuBtn.GetComponent<UiButton>().OnClick = pause.MainMenu;
        backBtn.GetComponent<UiButton>().OnClick = pause.BackToPause;
        pauseScreen.Back = pause.Resume;
        settingsScreen.Back = pause.BackToPause;
        BuildMatchSounds(summary);
        var touch = MatchScreen.AddComponent<TouchControls>();
        foreach (var name in new[] { "Joystick", "ShootButton", "PassButton" })
        {
            var g = Scene.FindByName(name)?.GetComponent<GuiTexture>();
            if (g != null) touch.graphics.Add(g);
        }
        continueBtn.GetComponent<UiButton>().OnClick = pause.ResumeMatchSummry;
        summaryMenuBtn.GetComponent<UiButton>().OnClick = home.mainback;

        if (Core != null)
        {
            Core.MatchSummaryPanel = summary;
            Core.counterpanel = counter;
            Core.goalpanal = goal;
            Core.MainMenuButn = summaryMenuBtn;
            Core.ContinueBtn = continueBtn;
            Core.Pausebtn = pauseBtn;
            Core.spriteShieldLocal = homeShield.GetComponent<UiImage>();
            Core.spriteShieldVisit = awayShield.GetComponent<UiImage>();
        }
    }

    /// <summary>
    /// The match's own music, the crowd, the sound settings applied every frame, the referee's whistle, and the
    /// sounds of the ball on the woodwork, the boards and the nets (the nets of a goal sound once for a goal).
    /// </summary>
    const float NetLevel = 0.5f;

    void BuildMatchSounds(GameObject summary)
    {
        var music = new GameObject(Scene, "MatchMusic", "GameSounds");
        music.AddComponent(new AudioSource { Clip = Sounds.Get("matchMusic"), Loop = true, Music = true, Volume = GameSounds.MatchVolume });
        music.AddComponent(new GameSounds { KeepAcross = false });
        MatchScreen.AddComponent<MatchAudio>();

        var crowd = new GameObject(Scene, "Crowd", "Untagged");
        crowd.AddComponent(new CrowdReactions
        {
            coreGame = Core,
            bed = crowd.AddComponent(new AudioSource { Clip = Sounds.Get("crowd"), Loop = true, Bus = AudioBus.Crowd }),
            reactions = crowd.AddComponent(new AudioSource { Bus = AudioBus.Crowd }),
            groan = Sounds.Get("groan"),
        });

        var referee = new GameObject(Scene, "Referee", "Untagged");
        var whistle = referee.AddComponent(new AudioSource { Clip = Sounds.Get("whistle") });
        referee.AddComponent(new RefereeWhistle
        {
            coreGame = Core, source = whistle, summary = summary,
            kickOff = Sounds.Get("whistle"), endOfHalf = Sounds.Get("whistleEnd"), restart = Sounds.Get("whistleShort"),
        });

        var netQuiet = new MaterialSound.QuietTime { Seconds = 2f };
        foreach (var go in Scene.Objects.ToArray())
        {
            string clip = go.Name switch
            {
                "Post" or "Bar" => "post",
                "Boards" => "board",
                "NetBack" or "NetRoof" or "NetSide" => "net",
                _ => go.Name.StartsWith("NetRebound_", StringComparison.Ordinal) ? "net" : null,
            };
            if (clip == null || go.GetComponent<MaterialSound>() != null) continue;
            var src = go.AddComponent(new AudioSource { Clip = Sounds.Get(clip) });
            go.AddComponent(new MaterialSound { clip = Sounds.Get(clip), source = src, Quiet = clip == "net" ? netQuiet : null, Level = clip == "net" ? NetLevel : 1f });
        }
    }

    void SetUpCamera()
    {
        if (CameraObject == null) return;
        var cam = CameraObject.GetComponent<Camera>() ?? CameraObject.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Near = 0.5f;   // thin ground markings break up at a distance with a nearer plane
        cam.Far = 400f;
        var follow = CameraObject.GetComponent<MyCamera>() ?? CameraObject.AddComponent<MyCamera>();
        follow.targetOffsetPos = CameraOffset;
        // Start where the camera rests for a ball on the centre spot, and aim from there, so play starts without a swing.
        var centre = PitchLayout.Centre;
        CameraObject.Transform.Position = centre + CameraOffset;
        CameraObject.Transform.LookAt(centre, Vector3.UnitY);
        follow.oldTarget = centre;
    }

    void BuildSoundRow(GameObject box, float y, string caption, string switchKey, string stateKey, string valueKey, bool gamePlay)
    {
        var source = gamePlay ? Core?.GetComponent<AudioSource>() : null;
        var prefs = Scene.Engine.Prefs;
        Label(caption + "Caption", box, new(0.5f, 1f), new(-70, y), new(200, 30), caption, 20, TextAlign.Left, color: SoftText);
        var toggleGo = Node(caption + "Toggle", box);
        UiRect.At(toggleGo, new(0.5f, 1f), new(120, y), new(90, 34));
        var toggle = toggleGo.AddComponent<UiToggle>();
        toggle.Color = new Color(0.93f, 0.95f, 0.97f);
        toggle.SetWithoutNotify(prefs.GetInt(switchKey) != 1);
        toggle.Label = toggle.IsOn ? "On" : "Off";
        toggle.OnValueChanged = on =>
        {
            Prefs.SetInt(switchKey, on ? 2 : 1);
            toggle.Label = on ? "On" : "Off";
        };

        var sliderGo = Node(caption + "Slider", box);
        UiRect.At(sliderGo, new(0.5f, 1f), new(0, y - 42), new(300, 22));
        var slider = sliderGo.AddComponent<UiSlider>();
        slider.Color = new Color(0.25f, 0.3f, 0.4f);
        slider.SetWithoutNotify(prefs.GetFloat(stateKey) == 2f ? prefs.GetFloat(valueKey) : 1f);
        slider.OnValueChanged = v =>
        {
            // The same pair the main menu keeps: 1.0 / 1.0 at the top, 2.0 and the value below it.
            Prefs.SetFloat(stateKey, v >= 1f ? 1f : 2f);
            Prefs.SetFloat(valueKey, v >= 1f ? 1f : v);
            if (source != null) source.Volume = v;
            if (gamePlay) FriendlyMatch.getGamePlaySlider = v;   // the ball and players take it every frame
        };
    }

    /// <summary>
    /// A small card under a team name with the number of them on it, hidden until the side has one: on the score
    /// panel from its bottom corner on the side's end, in the summary from its top middle.
    /// </summary>
    RefereeHUD.CardMark CardMark(string name, GameObject panel, Vector2 offset, Color color, bool home, Card kind, bool top = false)
    {
        var anchor = top ? new Vector2(0.5f, 1f) : new Vector2(home ? 0f : 1f, 0f);
        var card = Box(name, panel, anchor, offset, new(16, 22), color, layer: 2, corner: 0.1f);
        var count = Label(name + "Count", card, new(0.5f, 0.5f), Vector2.Zero, new(16, 22), "1", 14, color: Color.Black, bold: true);
        card.SetActive(false);
        return new RefereeHUD.CardMark(card, count.GetComponent<UiText>(), home, kind);
    }

    (UiText home, UiText away) FigureRow(GameObject box, float y, string caption, string initial)
    {
        Label(caption + "Caption", box, new(0.5f, 1f), new(0, y), new(240, 34), caption, 20, color: SoftText);
        var h = Label(caption + "Local", box, new(0.5f, 1f), new(-180, y), new(110, 40), initial, 28, bold: true);
        var a = Label(caption + "Visit", box, new(0.5f, 1f), new(180, y), new(110, 40), initial, 28, bold: true);
        return (h.GetComponent<UiText>(), a.GetComponent<UiText>());
    }

    // ---- small makers ---------------------------------------------------------------------------------------

    /// <summary>
    /// A panel as tall as the screen allows between the on-screen controls at the bottom (drawn over everything)
    /// and the top edge: it grows with the window's height and keeps clear of the joystick and buttons.
    /// </summary>
    GameObject TallBox(string name, GameObject parent, float width)
    {
        var go = Node(name, parent);
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = new(0.5f, ControlsTop); r.AnchorMax = new(0.5f, 0.94f);
        r.OffsetMin = new(-width / 2, 0); r.OffsetMax = new(width / 2, 0);
        go.AddComponent<UiPanel>().Color = PanelColor;
        return go;
    }

    /// <summary>Fraction of the screen height the joystick and the action buttons take at the bottom.</summary>
    public const float ControlsTop = 0.29f;

    /// <summary>Which keys and pad buttons play, as a small card.</summary>
    GameObject ControlsCardBox(string name, GameObject parent, Vector2 anchor, Vector2 offset)
    {
        bool halves = People.Any(p => p.Controls.Seat.Device is InputDevice.KeyboardLeft or InputDevice.KeyboardRight);
        var rows = ControlsCard.Rows(GameControls.Current.Map, halves);
        var card = Box(name, parent, anchor, offset, new(380, 70 + rows.Length * 30), PanelColor);
        card.GetComponent<UiPanel>().Border = Gold;
        Label(name + "Title", card, new(0.5f, 1f), new(0, -24), new(340, 30), "CONTROLS", 20, color: Gold, bold: true);
        Label(name + "KeysHead", card, new(0.5f, 1f), new(15, -50), new(140, 22), halves ? "Keys: left / right" : "Keys", 14, TextAlign.Left, SoftText);
        Label(name + "PadHead", card, new(0.5f, 1f), new(135, -50), new(90, 22), "Pad", 14, TextAlign.Left, SoftText);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -78 - i * 30;
            Label(name + "Action" + i, card, new(0.5f, 1f), new(-115, y), new(130, 28), rows[i].Action, 16, TextAlign.Left, SoftText);
            Label(name + "Keys" + i, card, new(0.5f, 1f), new(15, y), new(140, 28), rows[i].Keys, 16, TextAlign.Left, bold: true);
            Label(name + "Pad" + i, card, new(0.5f, 1f), new(135, y), new(90, 28), rows[i].Pad, 16, TextAlign.Left, bold: true);
        }
        return card;
    }

    /// <summary>A full-screen veil over the match with a layer above the controls, so it takes the touches.</summary>
    GameObject Dimmer(string name, int layer)
    {
        var go = Node(name, MatchScreen);
        UiRect.Stretch(go, Vector2.Zero, Vector2.One).Layer = layer;
        var p = go.AddComponent<UiPanel>();
        p.Color = DimColor; p.CornerRadius = 0f;
        Veil.Veils.Add(go);
        return go;
    }

    /// <summary>Dims the markers under every veil of the match screen.</summary>
    MarkerVeil veil;
    MarkerVeil Veil
    {
        get
        {
            if (veil != null) return veil;
            veil = MatchScreen.AddComponent<MarkerVeil>();
            var ring = Scene.FindWithTag(Tags.PlayerSelected)?.GetComponentInChildren<ShapeRenderer>();
            if (ring != null) veil.Markers.Add(ring);
            var badge = Scene.FindFirst<ActiveMarker>()?.badge;
            if (badge != null) veil.Markers.Add(badge);
            return veil;
        }
    }

    // ---- shields ------------------------------------------------------------------------------------------

    static readonly Dictionary<string, Texture2D> shieldCache = new();
    static readonly object shieldGate = new();

    /// <summary>The plain shield shown while no team is stored.</summary>
    static Texture2D DefaultShield => ShieldTexture("");

    /// <summary>The team's shield, named after the team so the shield components can pick it by name.</summary>
    public static Texture2D ShieldTexture(string team)
    {
        lock (shieldGate)
        {
            if (shieldCache.TryGetValue(team, out var t)) return t;
            var served = team.Length > 0 ? Resources.LoadTexture("Textures/Shields/" + team) ?? Resources.LoadTexture("Textures/Shield/" + team) : null;
            if (served != null)
            {
                t = new Texture2D(served.Width, served.Height, team);
                Array.Copy(served.Pixels, t.Pixels, t.Pixels.Length);
            }
            else t = DrawShield(team);
            shieldCache[team] = t;
            return t;
        }
    }

    /// <summary>A heater shield in two colours picked from the name, with a light rim.</summary>
    static Texture2D DrawShield(string team)
    {
        const int W = 64, H = 72;
        var t = new Texture2D(W, H, team);
        uint h = 2166136261;
        foreach (char c in team) h = (h ^ c) * 16777619;
        Color a = team.Length == 0 ? new Color(0.45f, 0.5f, 0.6f) : Hue((h % 360) / 360f);
        Color b = team.Length == 0 ? new Color(0.3f, 0.34f, 0.42f) : Hue(((h / 360) % 360) / 360f) * 0.7f;
        bool vertical = (h & 1) == 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float d = ShieldEdge(x + 0.5f, y + 0.5f, W, H);
                if (d < 0) { t.SetPixel(x, y, Color.Clear); continue; }
                Color c = d < 3.5f ? new Color(0.95f, 0.95f, 0.9f) :
                    (vertical ? (x < W / 2) : ((y / 12) % 2 == 0)) ? a : b;
                t.SetPixel(x, y, d < 1f ? c.WithAlpha(d) : c);
            }
        return t;
    }

    // Distance inside the outline in pixels (negative outside): straight sides for 55 % of the height, then a point.
    static float ShieldEdge(float x, float y, int w, int h)
    {
        float half = w / 2f, cx = x - half;
        float top = y - 1f, side = half - 1f - MathF.Abs(cx);
        float shoulder = h * 0.55f;
        if (y <= shoulder) return MathF.Min(top, side);
        float k = (y - shoulder) / (h - 1f - shoulder);
        float width = (half - 1f) * MathF.Sqrt(MathF.Max(0f, 1f - k * k));
        return MathF.Min(top, width - MathF.Abs(cx));
    }

    static Color Hue(float hue)
    {
        float r = MathF.Abs(hue * 6f - 3f) - 1f, g = 2f - MathF.Abs(hue * 6f - 2f), bl = 2f - MathF.Abs(hue * 6f - 4f);
        return new Color(0.15f + 0.75f * Math.Clamp(r, 0, 1), 0.15f + 0.75f * Math.Clamp(g, 0, 1), 0.15f + 0.75f * Math.Clamp(bl, 0, 1));
    }
}
