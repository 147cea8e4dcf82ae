/*
 * Tests the match screen: possession, scores, pause, settings, half-time summary, team names and
 * layout. The nested Screen builds the real screen over a CoreGame that is switched off, so a test
 * writes the controller's fields, steps the host and reads the texts and panels back. Input goes
 * through host clicks and key presses, as in play. Some values shown are static fields of Ball,
 * CoreGame and GoalKeeper, which outlive a Screen, so tests that fill the counts set them back to
 * zero.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class HudTests
{
    /// <summary>The match screen over a controller whose own steps are off, so the test sets its state.</summary>
    sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host;
        public CoreGame Core;
        public MatchSceneBuilder Built;
        public ScorerTimeHUD Clock;
        public Player_OpennetPostion Formation;
        /// <summary>
        /// Both player lists and both marker lists stay empty unless the Screen is built with
        /// formation set to true.
        /// </summary>
        public readonly List<GameObject> Home = new(), Away = new();
        public readonly List<GameObject> HomeMarkers = new(), AwayMarkers = new();

        /// <summary>
        /// The order matters: preferences are stored before the screen is built, so that it finds
        /// the team names and sound choice, and the controller is disabled before the first step,
        /// so that it never runs.
        /// </summary>
        public Screen(int width = 1280, int height = 720, Action<PrefStore> prefs = null, bool formation = false)
        {
            Host = new HeadlessHost(width: width, height: height);
            prefs?.Invoke(Host.Prefs);
            var s = Host.Empty();
            using (s.Building())
            {
                var camGo = new GameObject(s, "Main Camera", "MainCamera");
                Core = camGo.AddComponent<CoreGame>();
                Core.Enabled = false;
                camGo.AddComponent<AudioSource>();
                if (formation) BuildFormation(s);
                Built = MatchSceneBuilder.BuildMatchScreen(s, Core);
            }
            // Only available once BuildMatchScreen has filled in the controller's fields.
            Clock = Core.scorerTime;
            Host.Step();
            // The disabled controller would not reach this state by itself, so play is declared by
            // hand after the first step.
            Core.state = InGameState.PLAYING;
        }

        /// <summary>
        /// Lays out ten players and fourteen markers a side. The marker positions all differ: the
        /// home ones run from (-15, -3) to (-2, -16) in x and z, the away ones from (-15, 3) to
        /// (-28, 16).
        /// </summary>
        void BuildFormation(Scene s)
        {
            var pos = new GameObject(s, "PostionTeam", "PostionTeam");
            Formation = pos.AddComponent<Player_OpennetPostion>();
            for (int k = 0; k < 10; k++)
            {
                Home.Add(Field(s, "Player_Team1", "PlayerTeam1"));
                Away.Add(Field(s, "Player_Opponent", "OponentTeam"));
            }
            for (int k = 0; k < 14; k++)
            {
                HomeMarkers.Add(Marker(s, new Vector3(-15 + k, 0, -3 - k)));
                AwayMarkers.Add(Marker(s, new Vector3(-15 - k, 0, 3 + k)));
            }
            Formation.PlayerTeam = new(Home); Formation.OpennetTeam = new(Away);
            Formation.PlayerPostion = new(HomeMarkers); Formation.OpennetPostion = new(AwayMarkers);
        }

        static GameObject Field(Scene s, string name, string tag)
        {
            var go = new GameObject(s, name, tag);
            // Far away from every marker, so a player who has not been placed cannot be mistaken
            // for one who has.
            go.Transform.Position = new Vector3(100, 0, 100);
            var p = go.AddComponent<Player>();
            p.Enabled = false;            // only the state written by the screen is under test
            return go;
        }

        static GameObject Marker(Scene s, Vector3 at)
        {
            var go = new GameObject(s, "Marker");
            go.Transform.Position = at;
            return go;
        }

        public PauseResumeHUD Pause => Built.PauseHud;
        public GameObject Named(string n) => Host.Scene.FindByName(n);
        public string Text(string n) => Named(n).GetComponent<UiText>().Text;
        /// <summary>
        /// Steps once with the key down and once with it up, so a second press of the same key
        /// counts as a new one.
        /// </summary>
        public void Press(Key k) { Host.Key(k, true); Host.Step(); Host.Key(k, false); Host.Step(); }
        /// <summary>
        /// A test may end while the match is frozen, so the time scale is put back before the host
        /// goes.
        /// </summary>
        public void Dispose() { Host.Engine.Clock.TimeScale = 1; Host.Dispose(); }
    }

    /// <summary>
    /// Shares are cut off and not rounded: 2 of 3 is 66.7 and shows as 66%, so the two sides may
    /// add up to 99. With no counts at all both show 0%, so a total of zero must not be divided by.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%", "0%")]
    [InlineData(2f, 1f, "66%", "33%")]
    [InlineData(1f, 2f, "33%", "66%")]
    [InlineData(3f, 0f, "100%", "0%")]
    public void Possession_shows_each_sides_share_of_the_counts(float home, float away, string homeText, string awayText)
    {
        using var sc = new Screen();
        Ball.getPlayerTime = home; Ball.getOpenentTime = away;
        sc.Host.Step(2);   // the total is the previous frame's
        Assert.Equal(homeText, sc.Text("PossessionLocal"));
        Assert.Equal(awayText, sc.Text("PossessionVisit"));
        Ball.getPlayerTime = Ball.getOpenentTime = 0;
    }

    [Fact]
    public void The_scoreboard_and_the_summary_show_the_scores_and_shots_on_target()
    {
        using var sc = new Screen();
        sc.Core.score_local = 2; sc.Core.score_visiting = 1;
        // The score line and the goals in the summary come from different fields, so each pair
        // gets its own numbers and a mix-up would show.
        CoreGame.GoalPlayer = 1; CoreGame.GoalOther = 3;
        GoalKeeper.playerGoalShot = 4; GoalKeeper.openentGoalShot = 7;
        sc.Host.Step();
        Assert.Equal("2 - 1", sc.Text("Score"));
        Assert.Equal(("1", "3"), (sc.Text("GoalsLocal"), sc.Text("GoalsVisit")));
        Assert.Equal(("4", "7"), (sc.Text("Shots on targetLocal"), sc.Text("Shots on targetVisit")));
        CoreGame.GoalPlayer = CoreGame.GoalOther = 0;
        GoalKeeper.playerGoalShot = GoalKeeper.openentGoalShot = 0;
    }

    /// <summary>
    /// Every entry except "button" is the name of a Key and is parsed as one, so a new entry has to
    /// match that enum.
    /// </summary>
    public static TheoryData<string> PauseWays => new() { "button", "Escape", "P", "GamepadStart" };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void Pause_freezes_clock_and_sound_and_resume_continues_from_the_same_clock_value(string how)
    {
        using var sc = new Screen(prefs: p => p.SetInt("Audio", 2));
        // Lets the clock run first, so that the frozen value is one that play has reached.
        sc.Host.StepSeconds(1f);
        Assert.NotNull(sc.Clock);
        if (how == "button") sc.Host.Click(sc.Core.Pausebtn);
        else sc.Press(Enum.Parse<Key>(how));
        // Read after the pause has taken effect; the same value has to be there two seconds later.
        float frozen = sc.Clock.timeMatch;
        Assert.Equal(0f, Time.Scale);
        Assert.True(AudioListener.Pause);
        Assert.True(sc.Pause.PausePanel.ActiveSelf);
        // The score stays in view, above the pause panel's veil.
        Assert.True(sc.Core.counterpanel.ActiveSelf);
        Assert.True(Ui.EffectiveLayer(sc.Core.counterpanel.GetComponent<UiRect>()) > Ui.EffectiveLayer(sc.Pause.PausePanel.GetComponent<UiRect>()));
        Assert.False(sc.Core.Pausebtn.ActiveSelf);

        sc.Host.StepSeconds(2f);
        Assert.Equal(frozen, sc.Clock.timeMatch);

        // The same key both pauses and resumes, whereas the pause button is hidden by now and the
        // panel's own button must be used.
        if (how == "button") sc.Host.Click(sc.Named("ResumeButton"));
        else sc.Press(Enum.Parse<Key>(how));
        Assert.Equal(1f, Time.Scale);
        Assert.False(AudioListener.Pause);
        Assert.False(sc.Pause.PausePanel.ActiveSelf);
        Assert.True(sc.Core.counterpanel.ActiveSelf && sc.Core.Pausebtn.ActiveSelf);
        // Half a second of play later the clock has gone on from where it stood, at 18 clock seconds a second.
        sc.Host.StepSeconds(0.5f);
        float ran = sc.Clock.timeMatch - frozen;
        // Half a second at 18 clock seconds a second is 9. The margin of 0.75 is about 0.04 s of
        // play, enough for a few frames of delay but not for a clock that ran on during the pause.
        Assert.InRange(ran, 9f - 0.75f, 9f + 0.75f);
    }

    [Fact]
    public void A_silent_match_stays_silent_after_resume_and_leaving_for_the_menu_lifts_the_pause()
    {
        using var sc = new Screen(prefs: p => p.SetInt("Audio", 1));
        sc.Host.Click(sc.Core.Pausebtn);
        sc.Host.Click(sc.Named("ResumeButton"));
        // Resuming lifts the listener's pause even in a silent match. The silence comes from the
        // effects volume, which has to stay at zero.
        Assert.False(AudioListener.Pause);
        Assert.Equal(0f, sc.Host.Engine.Audio.EffectsVolume);

        sc.Host.Click(sc.Core.Pausebtn);
        // The headless host's advertising only records what was asked for, so the requests can be
        // read back as text.
        var ads = (RecordingAdvertising)sc.Host.Engine.Ads;
        Assert.Contains("interstitial:pause", ads.Requests);
        sc.Host.Click(sc.Named("PauseMainMenuButton"));
        Assert.False(AudioListener.Pause);
        Assert.Contains("interstitial:mainmenu", ads.Requests);
    }

    [Fact]
    public void The_settings_panel_opens_from_the_pause_panel_and_stores_the_sound_choices()
    {
        using var sc = new Screen();
        sc.Host.Click(sc.Core.Pausebtn);
        sc.Host.Click(sc.Named("SettingsButton"));
        Assert.True(sc.Pause.settingpanal.ActiveSelf);
        Assert.False(sc.Pause.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);

        // Setting the value directly stands for dragging the slider and must store the choice at
        // once, with no confirming step.
        sc.Named("Game soundsSlider").GetComponent<UiSlider>().Value = 0.4f;
        sc.Host.Click(sc.Named("MusicToggle"));
        // Two keys that differ by a single letter: GamePlaySound receives 2 and GamePlaySounds the
        // slider's value.
        Assert.Equal((2f, 0.4f), (sc.Host.Prefs.GetFloat("GamePlaySound"), sc.Host.Prefs.GetFloat("GamePlaySounds")));
        Assert.Equal(1, sc.Host.Prefs.GetInt("gamesoundoff"));

        sc.Press(Key.Escape);   // back to the pause panel, still frozen
        Assert.True(sc.Pause.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
    }

    [Theory]
    [InlineData(false, true)]   // the away side kicked off the first half: the home side kicks off the second
    [InlineData(true, false)]
    public void Continue_after_half_time_closes_the_summary_and_gives_the_other_side_the_kick_off(bool firstByHome, bool homeKicksOff)
    {
        using var sc = new Screen(formation: true);
        // These lines recreate by hand what the controller would have left at half time: the flag,
        // the open summary, the hidden play controls and the stopped time.
        sc.Core.firstHalfKickedOffByHome = firstByHome;
        CoreGame.GameSummaryCallHalfTime = true;
        sc.Core.MatchSummaryPanel.SetActive(true);
        sc.Core.counterpanel.SetActive(false);
        sc.Core.Pausebtn.SetActive(false);
        MatchTime.Current.Stop(TimeStop.Summary);
        sc.Host.Step(10);

        sc.Host.Click(sc.Core.ContinueBtn);
        Assert.Equal(1f, Time.Scale);
        Assert.True(sc.Core.counterpanel.ActiveSelf && sc.Core.Pausebtn.ActiveSelf);
        Assert.False(sc.Core.MatchSummaryPanel.ActiveSelf);
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.Equal(InGameState.KICK_OFF, sc.Core.state);
        // playerPostion is true when the home side kicks off, so it has to be the opposite of who
        // kicked off the first half.
        Assert.Equal(homeKicksOff, sc.Core.playerPostion);
    }

    [Fact]
    public void Continue_outside_half_time_closes_the_summary_at_once()
    {
        using var sc = new Screen();
        // The flag is static and may carry over from another test, so it is cleared explicitly.
        CoreGame.GameSummaryCallHalfTime = false;
        sc.Core.MatchSummaryPanel.SetActive(true);
        MatchTime.Current.Stop(TimeStop.Summary);
        sc.Host.Click(sc.Core.ContinueBtn);
        Assert.Equal(1f, Time.Scale);
        Assert.False(sc.Core.MatchSummaryPanel.ActiveSelf);
        Assert.True(sc.Core.counterpanel.ActiveSelf);
    }

    [Theory]
    [InlineData("Spain", "Brazil", "Spain", "Brazil")]
    [InlineData("", "", "Home", "Away")]                 // nothing stored: as authored
    [InlineData("Player_1", "Germany", "Home", "Germany")] // no shield or label for an unknown name
    public void The_shields_and_names_follow_the_stored_teams(string local, string visit, string localLabel, string visitLabel)
    {
        // The names must be stored before the screen is built, which is why they go in through the
        // constructor's callback.
        using var sc = new Screen(prefs: p => { p.SetString("Local", local); p.SetString("Visit", visit); });
        Assert.Equal((localLabel, visitLabel), (sc.Text("LocalName"), sc.Text("VisitName")));
        Assert.Equal((localLabel, visitLabel), (sc.Text("SummaryLocalName"), sc.Text("SummaryVisitName")));
        string Shield(UiImage i) => i.Texture?.Name;
        // The label shows whether the stored name was recognised: "Home" or "Away" means that it
        // was not, and then no team's shield may appear.
        Assert.Equal(localLabel == "Home" ? "" : local, Shield(sc.Core.spriteShieldLocal));
        Assert.Equal(visitLabel == "Away" ? "" : visit, Shield(sc.Core.spriteShieldVisit));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_play_screen_fits_16_9_and_4_3_windows_without_overlaps(int w, int h)
    {
        using var sc = new Screen(w, h);
        var bounds = new Rect(0, 0, w, h);
        var counter = sc.Core.counterpanel.GetComponent<UiRect>().ScreenRect;
        var clock = sc.Named("ClockPanel").GetComponent<UiRect>().ScreenRect;
        var pause = sc.Core.Pausebtn.GetComponent<UiRect>().ScreenRect;
        foreach (var r in new[] { counter, clock, pause }) Assert.True(Inside(r, bounds), $"{r} leaves {w}x{h}");
        Assert.False(Overlap(counter, pause));
        Assert.False(Overlap(clock, pause));
        // The summary and settings boxes stay above the joystick and action buttons, which draw over everything.
        foreach (var box in new[] { "SummaryBox", "SettingBox" })
        {
            var r = sc.Named(box).GetComponent<UiRect>().ScreenRect;
            // Y grows upwards, so this keeps the lower edge of the box at or above 28% of the
            // window height, about 202 px of 720.
            Assert.True(Inside(r, bounds) && r.Y >= h * 0.28f, $"{box} {r} in {w}x{h}");
            var parts = Children(sc.Named(box));
            foreach (var (name, pr) in parts)
            {
                Assert.True(Inside(pr, r), $"{name} {pr} leaves {box} {r} in {w}x{h}");
                // Compares each part with the others; the name check keeps a part from being
                // reported as overlapping itself.
                foreach (var (other, or) in parts)
                    Assert.False(name != other && Overlap(pr, or), $"{name} overlaps {other} in {w}x{h}");
            }
        }
        // The smallest play-screen text is still at least 20 px tall on a 720-line window.
        float k = UiRect.ScaleFactor(w, h);
        // A size of 17 needs a scale of at least 1.18 to reach 20 px. The 600-line window is left
        // out, as the rule is only meant for 720 lines and up.
        if (h >= 720) Assert.True(17f * k >= 20f);
    }

    /// <summary>
    /// Takes the direct children that are switched on, with the place each one has on the screen.
    /// </summary>
    static List<(string, Rect)> Children(GameObject go)
    {
        var list = new List<(string, Rect)>();
        foreach (var t in go.Transform.Children)
            if (t.GameObject.ActiveSelf)   // the two summary buttons share a place and are never shown together
                list.Add((t.GameObject.Name, t.GameObject.GetComponent<UiRect>().ScreenRect));
        return list;
    }

    /// <summary>
    /// Touching edges count as inside but not as overlapping: a box ending at x 10 and another
    /// starting at 10 pass both tests.
    /// </summary>
    static bool Inside(Rect r, Rect b) => r.X >= b.X && r.Y >= b.Y && r.XMax <= b.XMax && r.YMax <= b.YMax;
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
