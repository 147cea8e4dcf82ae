/*
 * Builds the team and stadium selection scene, and paints the stadium pictures it shows.
 * SelectTeams sets up the 3D backdrop with two podium models and their spark emitters, then hangs
 * a team panel, a stadium panel and a loading panel under one root that carries the flow
 * component. Picker makes each side's card around a selector; the two selectors point at each
 * other and share one Next button. The stadium panel redraws through a callback that asks
 * StadiumPicture for an image, whose skyline comes from Outline. SparkBurst, a component on each
 * emitter, cuts its sparks off after a short time.
 */
using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// "SelectTeams": the team panel (home and away pickers with their ratings and a model in each team's colours),
/// then the stadium panel with the play button and the match loader.
/// </summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// SelectTeams fills these as it runs, so they are null until it reaches the matching step.
    /// </summary>
    public SelectTeamManager HomeSelector, AwaySelector;
    public TeamSelecnManger Flow;
    public LocationPurchase Stadium;
    public PlayMatchHUD Play;
    public GameObject TeamPanel, StadiumPanel, LoadingPanel;


    /// <summary>
    /// The order matters: models, sparks and the Next button must exist before Picker takes them,
    /// and each component must exist before a button binds one of its methods.
    /// </summary>
    void SelectTeams()
    {
        Backdrop(new Vector3(0f, 1.35f, -4.4f), new Vector3(0f, 0.95f, 0f), 40f);
        SoundPlayers();
        // The two models mirror each other: x is 0.92 either side of the centre, and the yaw is 15
        // degrees either side of 180.
        var homeModel = TeamModel("HomePlayer", new Vector3(-0.92f, 0.26f, 0f), 165f);
        var awayModel = TeamModel("AwayPlayer", new Vector3(0.92f, 0.26f, 0f), 195f);
        var homeSparks = Sparks("HomeSparks", new Vector3(-0.92f, 0.3f, 0f));
        var awaySparks = Sparks("AwaySparks", new Vector3(0.92f, 0.3f, 0f));
        // Sets the Canvas field that the next line uses as a parent, so it has to come first.
        MakeCanvas();
        var root = Full("SelectTeamsScreen", Canvas);
        // Added before the panels because their buttons bind its methods directly; its own
        // references are filled in further down, once the panels exist.
        Flow = root.AddComponent<TeamSelecnManger>();
        root.AddComponent<AudioSource>();
        var flow = Flow;

        // ---- team panel -----------------------------------------------------------------------------------
        TeamPanel = Full("TeamSelentionPanl", root);
        Label("TeamsTitle", TeamPanel, new(0.5f, 1f), new(0, -36), new(500, 44), "CHOOSE YOUR TEAMS", 30, bold: true);
        Label("Versus", TeamPanel, new(0.5f, 0.5f), new(0, 40), new(80, 50), "VS", 34, color: Gold, bold: true);
        var next = Button("NextButton", TeamPanel, new(0.5f, 0f), new(120, 38), new(200, 48), "Next", GoodColor, flow.NextButn, 24);
        Button("TeamsBackButton", TeamPanel, new(0.5f, 0f), new(-120, 38), new(200, 48), "Main menu", LeaveColor, flow.MainMenu, 22);
        var notice = Box("NotPlayImage", TeamPanel, new(0.5f, 0f), new(0, 96), new(360, 38), new Color(0.55f, 0.12f, 0.1f), corner: 0.4f);
        Label("NotPlayText", notice, new(0.5f, 0.5f), Vector2.Zero, new(360, 36), "Pick two different teams", 19, bold: true);

        var nextButton = next.GetComponent<UiButton>();
        HomeSelector = Picker("Home", TeamPanel, -1, PrefKeys.Local, homeModel, homeSparks, nextButton);
        AwaySelector = Picker("Away", TeamPanel, 1, PrefKeys.Visit, awayModel, awaySparks, nextButton);
        // Each selector needs a reference to the other, so the link can only be made once both
        // pickers are built.
        HomeSelector.otherManager = AwaySelector; AwaySelector.otherManager = HomeSelector;
        flow.NextButton = nextButton; flow.NotPlayImage = notice; flow.TeamSelentionPanl = TeamPanel;
        var teamScreen = TeamPanel.AddComponent<UiScreen>();
        teamScreen.First = nextButton; teamScreen.Back = flow.MainMenu;

        // ---- stadium panel ----------------------------------------------------------------------------------
        StadiumPanel = Veil("StadiumSelectnPanl", root, 1, new Color(0.02f, 0.04f, 0.1f, 0.72f));
        Label("StadiumTitle", StadiumPanel, new(0.5f, 1f), new(0, -36), new(500, 44), "CHOOSE THE STADIUM", 30, bold: true);
        // a quiet frame: gold is for focus alone
        var frame = Box("StadiumFrame", StadiumPanel, new(0.5f, 0.5f), new(0, 22), new(452, 268), PanelColor, corner: 0.06f);
        frame.GetComponent<UiPanel>().Border = new Color(0.32f, 0.38f, 0.5f);
        // The opening picture is ground 1 in light 1, matching the name and description at index 0
        // used for the labels below.
        var picture = Image("LocationImages", frame, new(0.5f, 0.5f), Vector2.Zero, new(432, 243), StadiumPicture(1, 1), aspect: false);
        // The component sits on the picture itself and must exist here, since the arrow and light
        // buttons below call into it.
        Stadium = picture.AddComponent<LocationPurchase>();
        var stadium = Stadium;
        var stadiumName = Label("StadiumName", StadiumPanel, new(0.5f, 0.5f), new(0, -134), new(460, 34), Grounds.Names[0], 24, bold: true);
        var stadiumKind = Label("StadiumKind", StadiumPanel, new(0.5f, 0.5f), new(0, -160), new(460, 24), Grounds.Descriptions[0], 17, color: SoftText);
        var prev = Button("PreviousLocation", StadiumPanel, new(0.5f, 0.5f), new(-262, 22), new(46, 60), "<", PlainColor, stadium.PreviousLocation, 28);
        var nextLoc = Button("NextLocation", StadiumPanel, new(0.5f, 0.5f), new(262, 22), new(46, 60), ">", PlainColor, stadium.NextLocation, 28);
        var lightButtons = new UiButton[Grounds.Lights.Length];
        for (int i = 0; i < lightButtons.Length; i++)
        {
            // A copy for each pass: the loop has a single i, so lambdas capturing it would all see
            // its final value. Lights count from 1, so button 0 chooses light 1.
            int light = i + 1;
            lightButtons[i] = Button("Light" + Grounds.Lights[i], StadiumPanel, new(0.5f, 0.5f), new(-100 + i * 100, -196), new(92, 32), Grounds.Lights[i], PlainColor,
                () => stadium.ChooseLight(light), 17).GetComponent<UiButton>();
        }
        // Pictures already painted, indexed by ground and light, both counted from 1; row 0 and
        // column 0 stay empty. The 4 leaves room for lights 1 to 3, so a fourth light would need a
        // wider array.
        var pictures = new Texture2D[Grounds.Count + 1, 4];
        var img = picture.GetComponent<UiImage>();
        var nameText = stadiumName.GetComponent<UiText>(); var kindText = stadiumKind.GetComponent<UiText>();
        UiButton prevB = prev.GetComponent<UiButton>(), nextB = nextLoc.GetComponent<UiButton>();
        // Repaints the panel for a ground numbered from 1. The light is read from the component on
        // each call, so a call with the same ground but a new light also shows the right picture.
        stadium.OnPositionChanged = pos =>
        {
            // Positions outside the list are ignored, which keeps the pos - 1 lookups below within
            // bounds and leaves the panel as it was.
            if (pos < 1 || pos > Grounds.Count) return;
            int light = stadium.Light;
            // A picture is painted the first time its pair is asked for, then reused: ground 2 in
            // light 3 is stored at [2, 3], and later visits skip the pixel loop.
            img.Texture = pictures[pos, light] ??= StadiumPicture(pos, light);
            nameText.Text = Grounds.Names[pos - 1];
            kindText.Text = Grounds.Descriptions[pos - 1];
            // The arrows go dead at the ends: at ground 1 the previous one is off, and at
            // totalImage the next one is off.
            prevB.Interactable = pos > 1; nextB.Interactable = pos < stadium.totalImage;
            for (int i = 0; i < lightButtons.Length; i++) lightButtons[i].Color = i + 1 == light ? GoodColor : PlainColor;
        };
        var laws = StadiumPanel.AddComponent<LawSettings>();
        var offside = Button("OffsideSetting", StadiumPanel, new(0.5f, 0.5f), new(-100, 190), new(180, 30), LawSettings.OffsideOnLabel, PlainColor, laws.ToggleOffside, 17);
        var fouls = Button("FoulsSetting", StadiumPanel, new(0.5f, 0.5f), new(100, 190), new(180, 30), LawSettings.FoulsOnLabel, PlainColor, laws.ToggleFouls, 17);
        laws.OffsideButton = offside.GetComponent<UiButton>(); laws.FoulsButton = fouls.GetComponent<UiButton>();
        Button("StadiumBackButton", StadiumPanel, new(0.5f, 0f), new(-120, 38), new(200, 48), "Back", PlainColor, flow.backButn, 22);
        // No click action yet, because it needs the loading panel and the PlayMatchHUD component
        // made further down, where OnClick is assigned.
        var play = Button("PlayButton", StadiumPanel, new(0.5f, 0f), new(120, 38), new(200, 48), "Play", GoodColor, null, 26);
        flow.StadiumSelectnPanl = StadiumPanel;
        var stadiumScreen = StadiumPanel.AddComponent<UiScreen>();
        stadiumScreen.First = play.GetComponent<UiButton>(); stadiumScreen.Back = flow.backButn;
        // Hidden only after it is fully wired, so the scene opens on the team panel.
        StadiumPanel.SetActive(false);

        // ---- match loader -------------------------------------------------------------------------------------
        LoadingPanel = Full("LoadingPanel", root, 50);
        LoadingPanel.AddComponent<UiPanel>().Texture = Gradient(new Color(0.04f, 0.07f, 0.16f), new Color(0.02f, 0.22f, 0.14f));
        // Covers the panel with a clear button, so touches do not reach the panels underneath.
        Blocker(LoadingPanel);
        LoadingPanel.AddComponent<UiScreen>();   // takes the keys while the match loads
        Label("LoadingTitle", LoadingPanel, new(0.5f, 0.62f), new(0, 70), new(500, 50), "LOADING MATCH", 40, bold: true);
        var homeShield = Image("LoadingShieldLocal", LoadingPanel, new(0.5f, 0.5f), new(-120, 30), new(96, 108), GameTextures.Shield("Africa"));
        var awayShield = Image("LoadingShieldVisit", LoadingPanel, new(0.5f, 0.5f), new(120, 30), new(96, 108), GameTextures.Shield("Austria"));
        Label("LoadingVersus", LoadingPanel, new(0.5f, 0.5f), new(0, 30), new(80, 50), "VS", 36, color: Gold, bold: true);
        var progress = Slider("LoadingProgress", LoadingPanel, new(0.5f, 0.25f), Vector2.Zero, new(430, 20), 0f, interactable: false);
        progress.GetComponent<UiSlider>().FillColor = GoodColor;
        Label("LoadingTip", LoadingPanel, new(0.5f, 0.25f), new(0, -34), new(600, 26), "Hold shoot longer for a harder shot.", 17, color: SoftText);
        var loader = LoadingPanel.AddComponent<slidebar>();
        loader.slider = progress.GetComponent<UiSlider>(); loader.progreesbar = LoadingPanel;
        LoadingPanel.SetActive(false);

        Play = play.AddComponent<PlayMatchHUD>();
        // Only the home selector is handed over; the away one can be reached from it through
        // otherManager.
        Play.selectTeamManager = HomeSelector; Play.LoadingPanel = LoadingPanel; Play.loader = loader;
        // The click handler captures these locals rather than the builder's fields, so changing
        // the fields later would not redirect it.
        var p = Play;
        var home = HomeSelector; var away = AwaySelector;
        // The shields are read at click time because the teams can change until then. They are set
        // before p.OnClick so the loader has them when the match starts loading. A selector with
        // no escudo gives a null texture instead of an exception.
        play.GetComponent<UiButton>().OnClick = () =>
        {
            // The loader shows the two teams about to meet.
            homeShield.GetComponent<UiImage>().Texture = home.escudo?.Texture;
            awayShield.GetComponent<UiImage>().Texture = away.escudo?.Texture;
            p.OnClick();
        };
    }

    /// <summary>One side's picker card: arrows either side of the shield, the name and the three ratings.</summary>
    SelectTeamManager Picker(string side, GameObject panel, int sign, string key, SkinnedRenderer model, ParticleEmitter sparks, UiButton next)
    {
        // The sign picks the side: -1 anchors to the left edge with x offset +138, and +1 to the
        // right edge with -138, so the cards mirror each other.
        var card = Box(side + "Card", panel, new(sign < 0 ? 0f : 1f, 0.5f), new(-sign * 138, 18), new(212, 318), PanelColor);
        Label(side + "Caption", card, new(0.5f, 1f), new(0, -24), new(200, 30), side.ToUpperInvariant(), 20, color: Gold, bold: true);
        var shield = Image(side + "Shield", card, new(0.5f, 1f), new(0, -96), new(84, 96), GameTextures.Shield(sign < 0 ? "Africa" : "Austria"));
        var sel = shield.AddComponent<SelectTeamManager>();
        sel.localOrVisiting_PlayerSetting = key;
        var teams = TeamCatalog.Current.Names;
        var shields = new Texture2D[teams.Count];
        // Shields follow the order of the catalogue's names, so index i is the same team in both
        // lists; keep them in step if either is sorted or filtered.
        for (int i = 0; i < shields.Length; i++) shields[i] = GameTextures.Shield(teams[i]);
        sel.shields = shields;
        sel.meshPlayer = model; sel.ps = sparks; sel.NextButon = next;
        var name = Label(side + "TeamName", card, new(0.5f, 1f), new(0, -162), new(210, 32), "", 24, bold: true);
        sel.teamName = name.GetComponent<UiText>();
        var down = Button(side + "Down", card, new(0.5f, 1f), new(-76, -96), new(38, 60), "<", PlainColor, null, 26);
        var up = Button(side + "Up", card, new(0.5f, 1f), new(76, -96), new(38, 60), ">", PlainColor, null, 26);
        // The arrow components live on the buttons they serve, so the buttons are made without an
        // action and get it once the component knows its selector.
        var onDown = down.AddComponent<OnClickDown>(); onDown.selectTeamManager = sel;
        var onUp = up.AddComponent<OnClickUp>(); onUp.selectTeamManager = sel;
        down.GetComponent<UiButton>().OnClick = onDown.OnClick;
        up.GetComponent<UiButton>().OnClick = onUp.OnClick;
        sel.DownArow = down.GetComponent<UiButton>(); sel.UpArow = up.GetComponent<UiButton>();

        var strength = card.AddComponent<StrengthController>();
        strength.selectTeamManager = sel;
        (UiSlider bar, UiText text) Row(string what, float y)
        {
            var t = Label(side + what + "Value", card, new(0.5f, 1f), new(0, y), new(180, 22), what + "  0%", 15, TextAlign.Left, SoftText);
            // The bar hangs 20 below its label and rows are 40 apart: Attack has its label at -196
            // and bar at -216, then Middle starts at -236.
            var s = Slider(side + what + "Bar", card, new(0.5f, 1f), new(0, y - 20), new(180, 12), 0f, interactable: false);
            var slider = s.GetComponent<UiSlider>();
            // The bar runs to 100, so it takes ratings as percentages rather than fractions.
            slider.Max = 100f; slider.FillColor = Gold;
            return (slider, t.GetComponent<UiText>());
        }
        (strength.attack, strength.attackValue) = Row("Attack", -196);
        (strength.middle, strength.middleValue) = Row("Middle", -236);
        (strength.defend, strength.defendValue) = Row("Defence", -276);
        return sel;
    }

    /// <summary>A player on a podium, made as the match makes its players: the picker dresses him in the kit as worn.</summary>
    SkinnedRenderer TeamModel(string name, Vector3 at, float yaw)
    {
        // Podium centres its top disc 0.02 above the height it is given. For a model at 0.26 the
        // height is 0.24, which puts that disc at 0.26, level with the player's position.
        Podium(name + "Podium", new Vector3(at.X, 0, at.Z), at.Y - 0.02f, 1.25f);
        // The look comes from the length of the name; both callers pass ten letters, so both
        // models get look 10.
        var go = Characters.CreateFieldPlayer(Scene, name, "Untagged", look: name.Length, shirtNumber: "9");
        go.Transform.Position = at; go.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        go.GetComponent<Animation>().Play(ClipNames.rest);
        return go.GetComponent<SkinnedRenderer>();
    }

    ParticleEmitter Sparks(string name, Vector3 at)
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleEmitter>();
        ps.Rate = 90f; ps.Lifetime = 0.9f; ps.Area = new Vector3(0.6f, 0, 0.6f);
        ps.StartVelocity = new Vector3(0, 2.6f, 0); ps.Spread = new Vector3(0.6f, 0.8f, 0.6f); ps.Gravity = new Vector3(0, -2f, 0);
        ps.Size = 0.05f; ps.Colors = new[] { Gold, Color.White, new Color(1f, 0.6f, 0.2f) };
        // Without this component nothing here would end the emission after a burst.
        go.AddComponent<SparkBurst>();
        return ps;
    }

    /// <summary>A picture of a ground in a light: sky, its stands' outline with the crowd, floodlights at night, a striped pitch.</summary>
    public static Texture2D StadiumPicture(int ground, int variant)
    {
        const int W = 256, H = 144;
        var t = new Texture2D(W, H, "Stadium" + ground + "_" + variant);
        Color skyTop, skyLow, grassA, grassB;
        // Variant 3 is the night palette and 2 the sunset one; any other value, 1 included, falls
        // to daylight.
        switch (variant)
        {
            case 3: skyTop = new(0.02f, 0.03f, 0.09f); skyLow = new(0.1f, 0.12f, 0.25f); grassA = new(0.16f, 0.45f, 0.2f); grassB = new(0.13f, 0.39f, 0.17f); break;
            case 2: skyTop = new(0.25f, 0.2f, 0.45f); skyLow = new(0.98f, 0.55f, 0.3f); grassA = new(0.3f, 0.5f, 0.22f); grassB = new(0.26f, 0.45f, 0.19f); break;
            default: skyTop = new(0.3f, 0.55f, 0.9f); skyLow = new(0.7f, 0.85f, 0.98f); grassA = new(0.3f, 0.65f, 0.28f); grassB = new(0.26f, 0.58f, 0.24f); break;
        }
        // Row 0 is the top of the picture: rows 0 to 57 hold sky and stands, 58 to 143 the pitch.
        int horizon = 58, standTop = 30;
        // A fixed seed, so the same ground and variant give the same crowd each time.
        uint seed = 12345;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                Color c;
                if (y < horizon)
                {
                    c = Color.Lerp(skyTop, skyLow, y / (float)horizon);
                    // Each ground's outline over the horizon; the crowd is specks of colour.
                    float rise = Outline(ground, x, W, standTop);
                    bool trees = (ground == Grounds.Parkside && x < W / 3) || ground == Grounds.Training && (x < W / 4 || x > W * 3 / 4);
                    // Dividing x and y by 3 gives each 3 by 3 block one leaf tone, so the trees
                    // look clumped rather than noisy.
                    if (y > rise && trees) c = Color.Lerp(new Color(0.16f, 0.34f, 0.14f), new Color(0.1f, 0.24f, 0.1f), KitTextures.Hash(x / 3, y / 3, ground)) * (variant == 3 ? 0.4f : 1f);
                    else if (y > rise && (ground == Grounds.Harbour || ground == Grounds.Crown) && y < rise + 4) c = ground == Grounds.Crown ? new Color(0.9f, 0.92f, 0.95f) * (variant == 3 ? 0.5f : 1f) : new Color(0.3f, 0.32f, 0.36f);
                    else if (y > rise)
                    {
                        // A linear congruential step that relies on uint wrapping round. It
                        // advances only for crowd pixels, and the top byte is used because the low
                        // bits of such a generator repeat quickly. About a fifth of the pixels
                        // come out pale, a fifth red and the rest dark.
                        seed = seed * 1664525u + 1013904223u;
                        float shade = variant == 3 ? 0.35f : 0.7f;
                        c = (seed >> 24) % 5 == 0 ? new Color(0.9f, 0.85f, 0.8f) * shade : (seed >> 24) % 5 == 1 ? new Color(0.8f, 0.2f, 0.2f) * shade : new Color(0.25f, 0.28f, 0.35f) * shade;
                        // Overrides the crowd in rows 55 to 57, leaving a blue strip along the
                        // foot of the stands.
                        if (y > horizon - 4) c = new Color(0.15f, 0.2f, 0.45f);
                    }
                }
                else
                {
                    // Mowing stripes that narrow toward the horizon.
                    float depth = (y - horizon) / (float)(H - horizon);
                    // Fakes perspective by widening the scale from 0.35 at the horizon to nearly 1
                    // at the bottom, so a 22-unit stripe is about 8 pixels wide far away and 22 up
                    // close.
                    float u = (x - W / 2f) / (0.35f + depth * 0.65f);
                    // Floor keeps the stripes even across the centre: u = 5 gives 0 and u = -5
                    // gives -1, which is odd. A plain cast would turn both into 0 and double the
                    // middle stripe.
                    c = ((int)MathF.Floor(u / 22f) & 1) == 0 ? grassA : grassB;
                    // White lines: one across at row 98 and one down the middle. The width test
                    // shrinks with distance, but at this size it only ever passes for column 128.
                    if (MathF.Abs(y - (horizon + 40)) < 0.8f || MathF.Abs(x - W / 2f) < 0.7f * (0.35f + depth * 0.65f)) c = new Color(0.92f, 0.95f, 0.92f);
                }
                t.SetPixel(x, y, c);
            }
        // Drawn after the main loop so the lamps cover the sky: four blocks 16 wide and 8 high,
        // all inside the 256 columns.
        if (variant == 3)
            foreach (int cx in new[] { 24, 96, 160, 232 })
                for (int y = 10; y < 18; y++) for (int x = cx - 8; x < cx + 8; x++) t.SetPixel(x, y, new Color(1f, 0.97f, 0.8f));
        return t;
    }

    /// <summary>The top row of a ground's stands at column x: each ground's own skyline.</summary>
    static float Outline(int ground, int x, int width, int top)
    {
        // Distance from the middle: 0 at the centre column, 1 at the edge.
        float u = MathF.Abs(x - width / 2f) / (width / 2f);
        // Smaller results are higher stands. With top 30, Crown runs from 20 in the middle to 36
        // at the edge, while Harbour repeats every 64 columns between 26 and about 36. Dividing x
        // by 9 before hashing makes steps nine columns wide.
        return ground switch
        {
            Grounds.Riverside => top - 6 + u * 10f,
            Grounds.Harbour => top + 6 - (10 - MathF.Abs((x % 64) - 32) * 0.3f),
            Grounds.Crown => top - 10 + u * u * 16f,
            Grounds.Training => x < width / 4 || x > width * 3 / 4 ? top - 8 + KitTextures.Hash(x / 9, 0, 5) * 8f : top + 16,
            _ => x < width / 3 ? top - 6 + KitTextures.Hash(x / 9, 0, 3) * 8f : top + 4 + u * 8f,
        };
    }
}

/// <summary>Lets a picker's sparks burst for a moment each time they are played.</summary>
public sealed class SparkBurst : Component
{
    /// <summary>
    /// Seconds a burst lasts, counted down with the frame time; about 21 frames at 60 a second.
    /// </summary>
    public float Length = 0.35f;
    ParticleEmitter ps;
    float left;
    /// <summary>
    /// Whether the emitter was running at the last step, kept to spot the moment it starts.
    /// </summary>
    bool was;

    protected internal override void FirstFrame() => ps = GetComponent<ParticleEmitter>();

    protected internal override void FrameStep()
    {
        if (ps == null) return;
        // Only the change from stopped to running loads the timer, so playing an emitter that is
        // already running does not lengthen its burst.
        if (ps.Emitting && !was) left = Length;
        was = ps.Emitting;
        if (!ps.Emitting) return;
        left -= Time.DeltaTime;
        // Clearing was here lets a play that comes before the next step count as a new start. Left
        // true, the timer would stay spent and that burst would be stopped on its first step.
        if (left <= 0) { ps.Stop(); was = false; }
    }
}
