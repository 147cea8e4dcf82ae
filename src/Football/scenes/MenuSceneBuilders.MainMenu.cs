/*
 * Builds the main menu scene: the kit showcase, then a canvas whose panels and windows are stacked
 * by layer, from the play panel at the bottom to the loading screen at 40. FriendlyMatch and
 * QuitOnEscapeOrBack are added to the canvas first, since buttons bind to their methods. Controls
 * are then created and handed back to those components as fields. Some links are closed late
 * because the objects depend on each other: the online button gets its click once its window
 * exists, and the loading screen receives the showcase's components at the end. Cup entries pass
 * their choice through engine state before switching scene.
 */
using System.Numerics;
using Football.Content;
using Football.Cup;
using Football.Match;
using Football.Menus;
using Football.Online;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// "MainMenu": the start-up loading screen, the privacy notice, the play panel and the settings panel, the online
/// window, and behind them the kit showcase on a podium.
/// </summary>
public sealed partial class MenuSceneBuilder
{
    public FriendlyMatch Menu;
    public const string LocalMatchButton = "Local match";
    public GameObject PlayPanel, SettingsPanel, OnlineWindow, PrivacyNotice, LoadingScreen;
    /// <summary>
    /// Kept as a field because the controls panel's Closed handler is written before the settings
    /// screen exists and must find it later.
    /// </summary>
    UiScreen settingsScreenRef;

    void MainMenu()
    {
        Backdrop(new Vector3(-1.3f, 1.4f, -4.0f), new Vector3(-1.3f, 0.98f, 0f), 44f);
        SoundPlayers();
        // Built before the canvas; the returned components are kept for the loading screen, which
        // is the last thing set up.
        var showcase = Showcase();
        MakeCanvas();
        Menu = Canvas.AddComponent<FriendlyMatch>();
        var quit = Canvas.AddComponent<QuitOnEscapeOrBack>();
        var menu = Menu;

        // ---- play panel ---------------------------------------------------------------------------------
        PlayPanel = Full("PlayPanel", Canvas);
        Label("Title", PlayPanel, new(0f, 1f), new(170, -50), new(340, 64), "FOOTBALL", 54, bold: true);
        Label("Subtitle", PlayPanel, new(0f, 1f), new(170, -94), new(340, 28), "MATCH  DAY", 20, color: Gold, bold: true);

        // The menu opens with nobody seated for a local match: a friendly, training and online are one person's.
        LocalPlay.Current.Clear();
        var local = BuildLocalMatchPanel();
        // The column is described as data first, because its length decides the spacing and box
        // height below. Names serve as keys for later lookups, so "FriendlyButton", "LocalButton"
        // and "OnlineButton" must stay as they are.
        var entries = new List<(string Name, string Label, Color Color, Action Click)>
        {
            ("FriendlyButton", "Friendly match", GoodColor, menu.OnClick),
            ("LocalButton", LocalMatchButton, PlainColor, local.Open),
            ("CupButton", "Cup", PlainColor, () => OpenCup(startNew: true)),
        };
        // Index 1 puts "Continue cup" directly under the friendly match, and only when a cup is
        // stored.
        if (CupStore.ForUser().HasCup) entries.Insert(1, ("ContinueCupButton", "Continue cup", GoodColor, () => OpenCup(startNew: false)));
        // Has no click yet: the handler lives on a component that needs the online window, and is
        // assigned after that window is built.
        entries.Add(("OnlineButton", "Online match", PlainColor, null));
        // The training entry appears only when its scene is registered, so the button cannot lead
        // to an unknown scene.
        bool training = SceneRegistry.TryGet(SceneNames.Training, out _, out _);
        if (training) entries.Add(("TrainingButton", "Training", PlainColor, () => { EfeectSound.EffectSound = true; Platform.SceneSwitch.Load(SceneNames.Training); }));
        entries.Add(("SavedMatchesButton", "Saved matches", PlainColor, () => { EfeectSound.EffectSound = true; Platform.SceneSwitch.Load(SceneNames.SavedMatches); }));
        entries.Add(("SettingsButton", "Settings", PlainColor, menu.Setting));
        entries.Add(("QuitButton", "Quit", LeaveColor, quit.Ask));
        // Seven entries are the minimum, and training and a stored cup can make nine. Seven give 7
        // * 58 + 26 = 432 in height; nine use the tighter step and give 9 * 52 + 26 = 494, where a
        // step of 58 would need 548.
        float step = entries.Count > 7 ? 52f : 58f;
        float columnHeight = entries.Count * step + 26f;
        var column = Box("MenuColumn", PlayPanel, new(0f, 0.5f), new(170, -34), new(280, columnHeight), PanelColor);
        var buttons = new Dictionary<string, GameObject>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The first button sits 42 below the top edge and each next one a step lower. Keeping
            // them by name lets later code find a button whatever its place in the list.
            buttons[e.Name] = Button(e.Name, column, new(0.5f, 1f), new(0, -42 - i * step), new(236, 46), e.Label, e.Color, e.Click);
        }
        Label("Hint", PlayPanel, new(1f, 0f), new(-170, 18), new(320, 22), "Arrows move   Enter picks   Esc goes back", 14, TextAlign.Right, SoftText);
        var playScreen = PlayPanel.AddComponent<UiScreen>();
        playScreen.First = buttons["FriendlyButton"].GetComponent<UiButton>();
        // Once the local match dialog has closed, the play screen's first control becomes the
        // button that opened it, not the friendly match.
        local.Closed = () => playScreen.First = buttons["LocalButton"].GetComponent<UiButton>();
        playScreen.Back = quit.Ask;

        // ---- settings panel -----------------------------------------------------------------------------
        SettingsPanel = Full("SettintPanel", Canvas, 1);
        var set = Box("SettingBox", SettingsPanel, new(0.5f, 0.5f), Vector2.Zero, new(470, 476), PanelColor, layer: 1);
        Label("SettingTitle", set, new(0.5f, 1f), new(0, -32), new(400, 40), "SETTINGS", 30, bold: true);

        // Rows of this panel are 52 apart, from -88 to -348; a caption and its controls share the
        // same y, so move them together.
        Caption(set, "Match length", -88);
        Button("MinuteDown", set, new(0.5f, 1f), new(10, -88), new(40, 34), "<", PlainColor, menu.MinuteValueDown, 22);
        // The shown time is only a starting text; the label is passed to the menu as Minute
        // further down.
        var minute = Label("Minute", set, new(0.5f, 1f), new(90, -88), new(110, 34), "02:00", 24, bold: true);
        Button("MinuteUp", set, new(0.5f, 1f), new(170, -88), new(40, 34), ">", PlainColor, menu.MinuteValueUp, 22);

        Caption(set, "Difficulty", -140);
        var difficulty = set.AddComponent<LevelOfDifficultyMenu>();
        difficulty.OnColor = GoodColor; difficulty.OffColor = PlainColor;
        var levelButtons = new UiButton[3];
        // These are display words only. They pair by index with LevelOfDifficultyMenu.Levels,
        // whose string is what OnChange receives, so the two lists must keep the same order.
        string[] shown = { "Easy", "Medium", "Hard" };
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each button's click keeps its own level.
            string level = LevelOfDifficultyMenu.Levels[i];
            levelButtons[i] = Button("Difficulty" + level, set, new(0.5f, 1f), new(8 + i * 82, -140), new(76, 32), shown[i], PlainColor,
                () => difficulty.OnChange(level), 16).GetComponent<UiButton>();
        }
        // Handed over only when the array is full; the click handlers hold the component itself
        // and do not need it earlier.
        difficulty.buttons = levelButtons;

        Caption(set, "Music", -192);
        var musicSlider = Slider("backgroudSlider", set, new(0.5f, 1f), new(40, -192), new(200, 22), 1f);
        // The On and Off buttons occupy the same place, and only one may be active at a time. On
        // is the one shown at first, so Off is deactivated below; the game sounds row works the
        // same way.
        var musicOn = Button("SoundOn", set, new(0.5f, 1f), new(182, -192), new(62, 32), "On", GoodColor, menu.GameBackgroundSoundOn, 16);
        var musicOff = Button("SoundOff", set, new(0.5f, 1f), new(182, -192), new(62, 32), "Off", OffColor, menu.GameBackgroundSoundOf, 16);
        musicOff.SetActive(false);

        Caption(set, "Game sounds", -244);
        var playSlider = Slider("Gameplayerslider", set, new(0.5f, 1f), new(40, -244), new(200, 22), 1f);
        var playOn = Button("GameplaySoundOn", set, new(0.5f, 1f), new(182, -244), new(62, 32), "On", GoodColor, menu.GamePlaySoundOn, 16);
        var playOff = Button("GamePlaySoundOf", set, new(0.5f, 1f), new(182, -244), new(62, 32), "Off", OffColor, menu.GamePlaySoundOff, 16);
        playOff.SetActive(false);

        Caption(set, "Camera", -296);
        CameraRow(set, 8, -296, null, GoodColor, PlainColor);

        Caption(set, "Controls", -348);
        var controls = BuildControlsPanel();
        var controlsButton = Button("ControlsButton", set, new(0.5f, 1f), new(172, -348), new(124, 34), "Keys and pad", PlainColor, controls.Open, 16);
        // Closing the controls panel makes its own button the settings screen's first control. The
        // lambda reads the field when it runs, not now, and the null test covers the time before
        // that field is set.
        controls.Closed = () => { if (settingsScreenRef != null) settingsScreenRef.First = controlsButton.GetComponent<UiButton>(); };

        var rateGo = Button("RateButton", set, new(0.5f, 0f), new(-150, 36), new(120, 42), "Rate us", PlainColor, menu.rate, 17);
        // The button's click comes from the menu, while LinkButton is told which preference key
        // belongs to it.
        rateGo.AddComponent<LinkButton>().PrefKey = PrefKeys.RateLink;
        var moreGo = Button("MoreButton", set, new(0.5f, 0f), new(-20, 36), new(124, 42), "More games", PlainColor, menu.MOre, 17);
        moreGo.AddComponent<LinkButton>().PrefKey = PrefKeys.MoreGamesLink;
        var settingsBack = Button("BackButton", set, new(0.5f, 0f), new(140, 36), new(140, 42), "Back", GoodColor, menu.Back, 20);
        var settingsScreen = SettingsPanel.AddComponent<UiScreen>();
        settingsScreenRef = settingsScreen;
        settingsScreen.First = settingsBack.GetComponent<UiButton>();
        settingsScreen.Back = menu.Back;
        // Hidden only after its controls are complete; the menu shows it through the reference
        // assigned next.
        SettingsPanel.SetActive(false);

        menu.PlayPanel = PlayPanel; menu.SettintPanel = SettingsPanel;
        // Each slider is passed twice, as its UiSlider component and as the object that carries
        // it, because the menu has a field for both.
        menu.backGroundSlider = musicSlider.GetComponent<UiSlider>(); menu.backgroudSlider = musicSlider;
        menu.GamePlaySlider = playSlider.GetComponent<UiSlider>(); menu.Gameplayerslider = playSlider;
        menu.SoundOn = musicOn; menu.SoundOff = musicOff; menu.GameplaySoundOn = playOn; menu.GamePlaySoundOf = playOff;
        menu.Minute = minute.GetComponent<UiText>();

        // ---- online window: looks for the other player as soon as it opens ------------------------------------
        OnlineWindow = Veil("OnlineWindow", Canvas, 20, DimColor);
        var online = Box("OnlineBox", OnlineWindow, new(0.5f, 0.5f), Vector2.Zero, new(440, 230), PanelColor);
        online.GetComponent<UiPanel>().Border = Gold;
        Label("OnlineTitle", online, new(0.5f, 1f), new(0, -34), new(400, 40), "ONLINE MATCH", 28, color: Gold, bold: true);
        var status = Label("OnlineText", online, new(0.5f, 1f), new(0, -92), new(420, 30), OnlineManager.ConnectingText, 20);
        // Added before the buttons, which bind to its retry and exit methods.
        var onlineManager = OnlineWindow.AddComponent<OnlineManager>();
        onlineManager.StatusText = status.GetComponent<UiText>();
        onlineManager.RetryButton = Button("OnlineRetry", online, new(0.5f, 0f), new(-95, 36), new(170, 44), "Retry", GoodColor, onlineManager.OnClickRetry);
        // Retry starts hidden, which leaves Cancel as the only button and is why Cancel is the
        // screen's first control.
        onlineManager.RetryButton.SetActive(false);
        onlineManager.CancelButton = Button("OnlineClose", online, new(0.5f, 0f), new(95, 36), new(170, 44), "Cancel", LeaveColor, onlineManager.OnClickExit);
        var onlineScreen = OnlineWindow.AddComponent<UiScreen>();
        onlineScreen.First = onlineManager.CancelButton.GetComponent<UiButton>();
        onlineScreen.Back = onlineManager.OnClickExit;
        OnlineWindow.SetActive(false);
        // Completes the entry that was listed without a click: the component learns its window
        // first, then its OnClick becomes the button's handler.
        var onlineButton = buttons["OnlineButton"].AddComponent<OnlineButton>();
        onlineButton.windowOnline = OnlineWindow;
        buttons["OnlineButton"].GetComponent<UiButton>().OnClick = onlineButton.OnClick;

        // ---- privacy notice -------------------------------------------------------------------------------
        PrivacyNotice = Veil("PrivacyPolicy", Canvas, 30, DimColor);
        var privacy = PrivacyNotice.AddComponent<PrivacyPolicy>();
        var pbox = Box("PrivacyBox", PrivacyNotice, new(0.5f, 0.5f), Vector2.Zero, new(500, 270), PanelColor);
        pbox.GetComponent<UiPanel>().Border = Gold;
        Label("PrivacyTitle", pbox, new(0.5f, 1f), new(0, -34), new(440, 40), "YOUR PRIVACY", 28, color: Gold, bold: true);
        Label("PrivacyLine1", pbox, new(0.5f, 1f), new(0, -84), new(460, 26), "Your settings are kept on this device only.", 18);
        Label("PrivacyLine2", pbox, new(0.5f, 1f), new(0, -112), new(460, 26), "No account is needed to play.", 18);
        Label("PrivacyLine3", pbox, new(0.5f, 1f), new(0, -146), new(460, 24), "Please read and accept our privacy policy.", 16, color: SoftText);
        Button("PrivacyRead", pbox, new(0.5f, 0f), new(-95, 38), new(170, 46), "Read policy", PlainColor, privacy.PP, 19);
        var accept = Button("PrivacyAccept", pbox, new(0.5f, 0f), new(95, 38), new(170, 46), "Accept", GoodColor, privacy.onAccept, 20);
        // Only First is set. With no Back handler, this screen itself gives Esc nothing to call,
        // and the buttons are the way on.
        PrivacyNotice.AddComponent<UiScreen>().First = accept.GetComponent<UiButton>();

        // The policy itself, over the notice; closing it leads back to the notice.
        var policy = Veil("PolicyText", Canvas, 32, DimColor);
        var tbox = Box("PolicyBox", policy, new(0.5f, 0.5f), Vector2.Zero, new(560, 400), PanelColor);
        tbox.GetComponent<UiPanel>().Border = Gold;
        Label("PolicyTitle", tbox, new(0.5f, 1f), new(0, -32), new(500, 40), "PRIVACY POLICY", 26, color: Gold, bold: true);
        for (int i = 0; i < PrivacyPolicy.Lines.Length; i++)
            Label("PolicyLine" + i, tbox, new(0.5f, 1f), new(0, -76 - i * 28), new(520, 26), PrivacyPolicy.Lines[i], 17);
        var close = Button("PolicyClose", tbox, new(0.5f, 0f), new(0, 36), new(170, 44), "Close", GoodColor, privacy.ClosePolicy, 20);
        var policyScreen = policy.AddComponent<UiScreen>();
        policyScreen.First = close.GetComponent<UiButton>();
        policyScreen.Back = privacy.ClosePolicy;
        // The notice's component opens and closes the policy, so it needs this reference as well
        // as the ClosePolicy binding above.
        privacy.PolicyText = policy;

        // ---- "Quit the game?" ---------------------------------------------------------------------------------
        var confirm = Veil("QuitConfirm", Canvas, 35, DimColor);
        var qbox = Box("QuitBox", confirm, new(0.5f, 0.5f), Vector2.Zero, new(380, 180), PanelColor);
        qbox.GetComponent<UiPanel>().Border = Gold;
        Label("QuitQuestion", qbox, new(0.5f, 1f), new(0, -50), new(340, 40), QuitOnEscapeOrBack.Question, 28, bold: true);
        var stay = Button("QuitNo", qbox, new(0.5f, 0f), new(-85, 40), new(150, 46), "No", GoodColor, quit.Stay, 20);
        Button("QuitYes", qbox, new(0.5f, 0f), new(85, 40), new(150, 46), "Quit", LeaveColor, quit.Quit, 20);
        var quitScreen = confirm.AddComponent<UiScreen>();
        // Focus starts on "No" and Back means stay, so leaving the game takes a deliberate choice.
        quitScreen.First = stay.GetComponent<UiButton>();
        quitScreen.Back = quit.Stay;
        quit.Confirm = confirm;

        // ---- start-up loading screen ------------------------------------------------------------------------
        LoadingScreen = Full("LoadingScreen", Canvas, 40);
        LoadingScreen.AddComponent<UiPanel>().Texture = Gradient(new Color(0.04f, 0.07f, 0.16f), new Color(0.02f, 0.22f, 0.14f));
        // The loading screen has the highest layer used here, 40, above the quit question at 35.
        Blocker(LoadingScreen);
        LoadingScreen.AddComponent<UiScreen>();
        Label("LoadingTitle", LoadingScreen, new(0.5f, 0.66f), Vector2.Zero, new(500, 80), "FOOTBALL", 68, bold: true);
        Label("LoadingSubtitle", LoadingScreen, new(0.5f, 0.66f), new(0, -52), new(400, 30), "MATCH  DAY", 24, color: Gold, bold: true);
        // The loop below takes every second name, indexes 1, 3, 5 up to 13, so the list needs at
        // least 14 entries. The seven shields are centred by (i - 3) * 62, from -186 to 186.
        var names = PrefKeys.TeamNames;
        for (int i = 0; i < 7; i++)
            Image("LoadingShield" + i, LoadingScreen, new(0.5f, 0.42f), new((i - 3) * 62, 0), new(44, 50), GameTextures.Shield(names[i * 2 + 1]));
        var bar = Box("LoadingBar", LoadingScreen, new(0.5f, 0.25f), Vector2.Zero, new(430, 20), new Color(0.1f, 0.14f, 0.24f, 0.95f), corner: 0.5f);
        var fillGo = Node("LoadingFill", bar);
        var fillRect = UiRect.Stretch(fillGo, Vector2.Zero, Vector2.One);
        // Leaves a rim of 3 around the fill, so the dark bar stays visible as a frame.
        fillRect.OffsetMin = new(3, 3); fillRect.OffsetMax = new(-3, -3);
        var fill = fillGo.AddComponent<UiImage>();
        fill.Color = GoodColor; fill.Fill = FillMethod.Horizontal;
        var percent = Label("LoadingText", LoadingScreen, new(0.5f, 0.25f), new(0, -30), new(200, 28), "0 %", 20, bold: true);
        var ads = Node("AdsBanner", Canvas);
        ads.SetActive(false);
        var loading = LoadingScreen.AddComponent<LoadingScript>();
        loading.imageLoading = fill; loading.loadingText = percent.GetComponent<UiText>(); loading.ads = ads;
        // Gives the loading script both players' animations and the fade control, in the order
        // Showcase returns them.
        loading.all.AddRange(showcase);
    }

    /// <summary>
    /// The choice between a new and a stored cup travels in engine state, because the builder and
    /// its scene are not passed on to the cup scene. It must be set before the load is requested.
    /// </summary>
    void OpenCup(bool startNew)
    {
        EfeectSound.EffectSound = true;
        Scene.Engine.State<CupEntry>().StartNew = startNew;
        Platform.SceneSwitch.Load(SceneNames.Cup);
    }

    /// <summary>
    /// The caption's text also forms its object name, so "Music" becomes "MusicCaption"; two
    /// captions with equal text in one box would share a name.
    /// </summary>
    void Caption(GameObject box, string text, float y)
        => Label(text + "Caption", box, new(0.5f, 1f), new(-140, y), new(160, 30), text, 19, TextAlign.Left, SoftText);

    /// <summary>Two players on the podium: the front one wears a kit, the one behind fades in with the next.</summary>
    List<Component> Showcase()
    {
        Podium("Podium", Vector3.Zero, 0.32f, 1.6f);
        var facing = EulerMath.FromEuler(0, 200f, 0);
        var front = ShowcasePlayer("MenuPlayer", new Vector3(0, 0.34f, 0), facing, "Argentina");
        // Stands at exactly the same spot and angle as the front player, so that one can fade into
        // the other in place. It starts without a kit texture.
        var back = ShowcasePlayer("MenuPlayerBack", new Vector3(0, 0.34f, 0), facing, null);
        var fade = front.AddComponent<MenuPlayerFadeControl>();
        fade.backGuy = back;
        var ball = Shape("MenuBall", ShapeKind.Sphere, new Vector3(-0.55f, 0.45f, -0.45f), new Vector3(0.22f, 0.22f, 0.22f), new Material("Standard", Color.White) { MainTexture = GameTextures.Ball });
        ball.Transform.Rotation = EulerMath.FromEuler(20, 30, 0);
        front.GetComponent<Animation>().Play(ClipNames.rest);
        back.GetComponent<Animation>().Play(ClipNames.walk);
        // Animations and fade are returned as plain components so the caller can pass them on as
        // one list.
        return new List<Component> { front.GetComponent<Animation>(), back.GetComponent<Animation>(), fade };
    }

    /// <summary>
    /// Creates a player whose suit and skin take their colours from textures alone. A null kit
    /// leaves the suit untextured; "Argentina" loads "Textures/player_Argentina_texture".
    /// </summary>
    GameObject ShowcasePlayer(string name, Vector3 at, Quaternion facing, string kit)
    {
        var go = Characters.CreateFieldPlayer(Scene, name, "Untagged", look: 2, shirtNumber: "10");
        go.Transform.Position = at; go.Transform.Rotation = facing;
        var slots = go.GetComponent<SkinnedRenderer>();
        var suit = slots.Materials[Characters.KitSlot];
        var skin = slots.Materials[Characters.SkinSlot];
        // Both materials are tinted white while fading, so their colours live in textures.
        suit.Shader = skin.Shader = MenuPlayerFadeControl.SolidShader;
        suit.MainTexture = kit != null ? Resources.LoadTexture("Textures/player_" + kit + "_texture") : null;
        // Must run before the next line: the swatch is made from the skin's current colour, which
        // is then overwritten with white.
        skin.MainTexture = Swatch(skin.Color);
        suit.Color = skin.Color = Color.White;
        return go;
    }
}
