/*
 * Walks through the menu scenes as a player would and checks which objects show, what is stored
 * and which scene follows. Find and Click look objects up by name in the current scene, so a
 * reference taken before a scene change has to be looked up again; MainMenu gives a host with the
 * start-up screen gone and normally the privacy notice accepted. Tests about restarts open a
 * second host on the same preference file. Start-up screen, notice and confirmation lie over the
 * menu, and several tests check that a press acts on the top layer and on nothing below.
 */
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The menus around the match, driven through their buttons in the real scenes.</summary>
public class MenuTests
{
    /// <summary>
    /// Throws with the object's and the scene's name when nothing is found, so a renamed object or
    /// an unexpected scene is plain from the failure.
    /// </summary>
    static GameObject Find(HeadlessHost host, string name)
        => host.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object {name} in {host.Scene.Name}");

    static void Click(HeadlessHost host, string name) => host.Click(Find(host, name));

    /// <summary>The main menu with the start-up screen run out and, unless asked not to, the privacy notice accepted.</summary>
    static HeadlessHost MainMenu(bool accepted = true)
    {
        var host = new HeadlessHost(seed: 3);
        // Stored before Load, or the notice would lie over the menu and hold back the clicks.
        if (accepted) host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        var loading = Find(host, "LoadingScreen");
        // The start-up screen is run out by stepping and not hidden by hand, so the menu reaches
        // its usable state in the normal way. The 12 s are a limit, not the expected time.
        Assert.True(host.StepUntil(() => !loading.ActiveSelf, 12f));
        return host;
    }

    [Fact]
    public void A_friendly_match_is_chosen_through_the_menus_and_loads_with_the_choices()
    {
        using var host = MainMenu();
        Click(host, "FriendlyButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "SelectTeams", 1f));
        Assert.Equal("Friendly", host.Prefs.GetString("KindCompetition"));
        host.Step();

        Click(host, "HomeUp");      // Austria against Austria: the next button holds
        // The home side starts on Africa and the away side on Austria, so one press brings home to
        // Austria as well.
        Assert.True(SelectTeamManager.TeamNameSame);
        Assert.False(Find(host, "NextButton").GetComponent<UiButton>().Interactable);
        Assert.True(Find(host, "NotPlayImage").ActiveSelf);
        // The click lands on a button that is not interactable, so the team panel must stay open.
        Click(host, "NextButton");
        Assert.True(Find(host, "TeamSelentionPanl").ActiveSelf);

        Click(host, "AwayUp");      // Austria against Black
        Click(host, "NextButton");
        host.Step();
        Assert.False(Find(host, "TeamSelentionPanl").ActiveSelf);
        Assert.True(Find(host, "StadiumSelectnPanl").ActiveSelf);
        // Opening the stadium panel stores 1 for both light and ground when nothing was chosen
        // earlier.
        Assert.Equal(1, host.Prefs.GetInt("GameStadium"));
        Assert.Equal(1, host.Prefs.GetInt("Ground"));
        Click(host, "NextLocation"); Click(host, "NextLocation");
        Assert.Equal(3, host.Prefs.GetInt("Ground"));
        Assert.Equal("Harbour Park", Find(host, "StadiumName").GetComponent<UiText>().Text);
        Click(host, "LightNight");
        Assert.Equal(3, host.Prefs.GetInt("GameStadium"));

        Click(host, "PlayButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "Football_Match", 2f));
        Assert.Equal("Austria", host.Prefs.GetString("Local"));
        Assert.Equal("Black", host.Prefs.GetString("Visit"));
        Assert.Equal(3, host.Prefs.GetInt("GameStadium"));
        Assert.NotNull(host.Scene.FindByName("Ground_Harbour_Park"));
        Assert.Equal("Friendly", host.Prefs.GetString("KindCompetition"));
        Assert.Equal("Not", host.Prefs.GetString("HalfCheck"));
        // The menu's music and click players stay behind; the match has its own music.
        Assert.Null(host.Scene.FindByName("GameSounds"));
        Assert.Null(host.Scene.FindWithTag("EffectSound"));
        // The match's own player carries the tag now, so a search by tag finds MatchMusic while a
        // search for the menu's object by name finds nothing.
        Assert.Equal("MatchMusic", host.Scene.FindWithTag("GameSounds").Name);
        host.Step(30);
        Assert.Equal("Austria", host.Scene.FindFirst<CoreGame>().spriteShieldLocal.Texture.Name);
        Assert.True(host.Scene.FindByName("Stadium_Night").ActiveSelf);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void The_stadium_panel_opens_on_the_stored_ground_and_light()
    {
        using var host = new HeadlessHost();
        // 4 and 2 differ from the 1 and 1 of a first visit, so the checks below can tell stored
        // values from defaults.
        host.Prefs.SetInt("Ground", 4);
        host.Prefs.SetInt("GameStadium", 2);
        host.Load("SelectTeams");
        host.Step();
        Click(host, "NextButton");
        host.Step();
        Assert.Equal("Crown Stadium", Find(host, "StadiumName").GetComponent<UiText>().Text);
        Assert.Equal(4, host.Prefs.GetInt("Ground"));
        Assert.Equal(2, host.Prefs.GetInt("GameStadium"));
        Assert.NotEqual(Find(host, "LightDay").GetComponent<UiButton>().Color, Find(host, "LightDusk").GetComponent<UiButton>().Color);
        Click(host, "NextLocation"); Click(host, "NextLocation");   // the last ground holds
        // The first press goes from 4 to 5; the second changes nothing, because the arrow is off
        // at 5.
        Assert.Equal(5, host.Prefs.GetInt("Ground"));
        Assert.False(Find(host, "NextLocation").GetComponent<UiButton>().Interactable);
    }

    [Fact]
    public void The_match_screens_main_menu_button_brings_the_menu_back()
    {
        using var host = new HeadlessHost(seed: 2);
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("Football_Match");
        host.Step();
        // Calls the handler directly, so the pause panel need not be open; the new scene is
        // checked after one more step.
        host.Scene.FindFirst<PauseResumeHUD>().MainMenu();
        host.Step();
        Assert.Equal("MainMenu", host.Scene.Name);
        // Time.Scale is static and a match summary sets it to 0, so it has to be 1 here or the
        // menu would stand still.
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_first_start_stores_the_slider_keys_and_switches_game_sounds_on()
    {
        using var host = new HeadlessHost();
        // The static may hold a value from an earlier test; 0 makes sure that the 1 checked below
        // was written by this start.
        FriendlyMatch.getGamePlaySlider = 0f;
        host.Load("MainMenu");
        host.Step();
        // Each slider has two keys: the plural one holds the level, the singular one a marker that
        // is 1 at the top and becomes 2 once the slider is moved below it.
        Assert.Equal(1f, host.Prefs.GetFloat("backSound"));
        Assert.Equal(1f, host.Prefs.GetFloat("backSounds"));
        Assert.Equal(1f, host.Prefs.GetFloat("GamePlaySound"));
        Assert.Equal(1f, host.Prefs.GetFloat("GamePlaySounds"));
        Assert.Equal(2, host.Prefs.GetInt("Audio"));
        Assert.Equal(1f, FriendlyMatch.getGamePlaySlider);
        Assert.False(host.Prefs.HasKey("gamesoundoff"));
    }

    [Fact]
    public void Slider_values_below_the_top_come_back_on_the_next_visit()
    {
        using var host = MainMenu();
        var menu = host.Scene.FindFirst<FriendlyMatch>();
        // The two sliders get different values, so levels stored under each other's keys would
        // show.
        menu.backGroundSlider.Value = 0.5f;
        menu.GamePlaySlider.Value = 0.3f;
        host.Step();
        Assert.Equal(2f, host.Prefs.GetFloat("backSound"));
        Assert.Equal(0.5f, host.Prefs.GetFloat("backSounds"));
        Assert.Equal(2f, host.Prefs.GetFloat("GamePlaySound"));
        Assert.Equal(0.3f, FriendlyMatch.getGamePlaySlider);

        host.Load("MainMenu");
        host.Step();
        // The load has built a new menu object, so the old reference no longer stands for what is
        // on screen.
        menu = host.Scene.FindFirst<FriendlyMatch>();
        Assert.Equal(0.5f, menu.backGroundSlider.Value);
        Assert.Equal(0.3f, menu.GamePlaySlider.Value);
    }

    [Fact]
    public void The_sound_switches_store_their_state_and_swap_faces()
    {
        using var host = MainMenu();
        Click(host, "SettingsButton");
        Assert.False(Find(host, "PlayPanel").ActiveSelf);

        Click(host, "GameplaySoundOn");       // off, even with the slider at the top
        // Several frames pass to show that the slider, still at the top, does not turn the sound
        // back on.
        host.Step(5);
        Assert.Equal(1, host.Prefs.GetInt("Audio"));
        // The switch is a pair of buttons of which one shows at a time; pressing it hides it and
        // brings up its partner.
        Assert.True(Find(host, "GamePlaySoundOf").ActiveSelf);
        Assert.False(Find(host, "Gameplayerslider").ActiveSelf);
        Click(host, "GamePlaySoundOf");
        Assert.Equal(2, host.Prefs.GetInt("Audio"));
        Assert.True(Find(host, "GameplaySoundOn").ActiveSelf);

        Click(host, "SoundOn");
        // 1 means off and 2 means on, the same coding as the Audio key.
        Assert.Equal(1, host.Prefs.GetInt("gamesoundoff"));
        Assert.Equal(0f, GameSounds.Instance.gameSound.Volume);
        Assert.True(GameSounds.Instance.gameSound.IsPlaying);   // silent, still playing
        Click(host, "SoundOff");
        Assert.Equal(2, host.Prefs.GetInt("gamesoundoff"));
        Assert.Equal(GameSounds.MenuVolume, GameSounds.Instance.gameSound.Volume);

        Click(host, "BackButton");
        Assert.True(Find(host, "PlayPanel").ActiveSelf);
        Assert.False(Find(host, "SettintPanel").ActiveSelf);
    }

    [Fact]
    public void Match_length_is_stored_as_real_minutes_and_shown_again_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "football-menu-" + Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(dir, "prefs.json");
        try
        {
            // This host stores the length and is disposed before the second one reads the same
            // file.
            using (var host = new HeadlessHost(prefsPath: prefs))
            {
                host.Prefs.SetInt("PrivacyPolicy", 1);
                host.Load("MainMenu");
                host.Step();
                Click(host, "SettingsButton");
                var minute = Find(host, "Minute").GetComponent<UiText>();
                Assert.Equal("05:00", minute.Text);               // what the clock plays with nothing stored
                // The lengths on offer are 2, 5, 7 and 10 minutes. The first press goes from 5 to
                // 2, the second finds no shorter one and holds.
                Click(host, "MinuteDown"); Click(host, "MinuteDown");
                Assert.Equal("02:00", minute.Text);
                Assert.Equal(2, host.Prefs.GetInt("TimeMatch"));
                var seen = new List<string>();
                // From 2 the presses give 5, 7 and 10, and the fourth stays at 10.
                for (int i = 0; i < 4; i++) { Click(host, "MinuteUp"); seen.Add(minute.Text); }
                Assert.Equal(new[] { "05:00", "07:00", "10:00", "10:00" }, seen);
                Assert.Equal(10, host.Prefs.GetInt("TimeMatch"));
                Click(host, "MinuteDown");
                Assert.Equal(7, host.Prefs.GetInt("TimeMatch"));

                Click(host, "DifficultyHard");
                Assert.Equal("Hard", host.Prefs.GetString("LevelOfDifficulty"));

                host.Load("MainMenu");                              // back from a match
                host.Step();
                Assert.Equal("07:00", host.Scene.FindByName("Minute").GetComponent<UiText>().Text);
            }
            using (var again = new HeadlessHost(prefsPath: prefs))    // a restart of the game
            {
                again.Load("MainMenu");
                again.Step();
                Assert.Equal("07:00", again.Scene.FindByName("Minute").GetComponent<UiText>().Text);
                again.Load("Football_Match");
                again.Step();
                // The match clock takes its length from the value the menu stored, so the choice
                // of 7 reaches the game.
                Assert.Equal(7, again.Scene.FindFirst<ScorerTimeHUD>().timeMatchOptions);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Home starts at index 0 and away at index 1, so the teams meet when homeUps is one more than
    /// awayUps: 13 and 12 both end at index 13, the last team, while 1 and 1 give Austria and
    /// Black.
    /// </summary>
    [Theory]
    // home presses up, away presses up, then: same team, next button enabled
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]      // Austria and Austria
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]      // Black and Black
    [InlineData(13, 12, true)]    // home runs past the end to Spain, away reaches Spain
    public void Both_sides_on_one_team_hold_the_next_button(int homeUps, int awayUps, bool same)
    {
        using var host = new HeadlessHost();
        // An online match leaves these names behind. They stand for no team on offer, so both
        // selectors fall back to their first teams and store those.
        host.Prefs.SetString("Local", "Player_1"); host.Prefs.SetString("Visit", "Player_2");
        host.Load("SelectTeams");
        host.Step();
        Assert.Equal("Africa", host.Prefs.GetString("Local"));
        Assert.Equal("Austria", host.Prefs.GetString("Visit"));
        Assert.Equal("Chelsea", host.Prefs.GetString("CupTeam"));
        // Calls the handler itself and not the button, so the press reaches it whether or not the
        // arrow is interactable.
        for (int i = 0; i < homeUps; i++) host.Scene.FindByName("HomeUp").GetComponent<OnClickUp>().OnClick();
        for (int i = 0; i < awayUps; i++) host.Scene.FindByName("AwayUp").GetComponent<OnClickUp>().OnClick();
        host.Step();
        Assert.Equal(same, SelectTeamManager.TeamNameSame);
        Assert.Equal(!same, host.Scene.FindByName("NextButton").GetComponent<UiButton>().Interactable);
        var home = host.Scene.FindByName("HomeShield").GetComponent<SelectTeamManager>();
        Assert.Equal(Math.Min(homeUps, 13), home.index);
        // At index 0 the down arrow is off and at index 13 the up arrow; in between both work.
        Assert.Equal(home.index < 13, home.UpArow.Interactable);
        Assert.Equal(home.index > 0, home.DownArow.Interactable);
        Assert.Equal(PrefKeys.TeamNames[home.index], home.escudo.Texture.Name);
    }

    [Fact]
    public void A_selector_keeps_the_sheet_colours_and_shows_the_ratings()
    {
        using var host = new HeadlessHost();
        host.Load("SelectTeams");
        host.Step();
        for (int i = 0; i < 13; i++) host.Scene.FindByName("HomeUp").GetComponent<OnClickUp>().OnClick();
        host.Step();
        var home = host.Scene.FindByName("HomeShield").GetComponent<SelectTeamManager>();
        var sheet = TeamSheet.Load("TeamsXmls/Spain", out _);
        // The loop runs over the sheet's colours, so further entries in colorsTeam would not be
        // compared.
        for (int j = 0; j < sheet.Colors.Count; j++) Assert.Equal(sheet.Colors[j], home.colorsTeam[j]);
        Assert.Equal("Attack  95%", host.Scene.FindByName("HomeAttackValue").GetComponent<UiText>().Text);
        Assert.Equal("Defence  99%", host.Scene.FindByName("HomeDefenceValue").GetComponent<UiText>().Text);
    }

    [Fact]
    public void The_music_player_survives_scene_changes_as_the_only_one()
    {
        using var host = MainMenu();
        var music = GameSounds.Instance;
        Assert.NotNull(music);
        Assert.True(music.gameSound.IsPlaying);
        var click = EfeectSound.Instaces;
        host.Scene.FindFirst<FriendlyMatch>().SelectTeam();
        host.Step(2);
        Assert.Equal("SelectTeams", host.Scene.Name);
        // Assert.Single fails on none and on two and returns the one it finds; Assert.Same then
        // makes sure it is the old player and not a replacement.
        Assert.Same(music.GameObject, Assert.Single(host.Scene.FindAllWithTag("GameSounds")));
        Assert.Same(click.GameObject, Assert.Single(host.Scene.FindAllWithTag("EffectSound")));
        Assert.Same(music, GameSounds.Instance);
        Assert.True(music.gameSound.IsPlaying);

        Click(host, "TeamsBackButton");
        host.Step();
        Assert.Equal("MainMenu", host.Scene.Name);
        // The main menu is the scene the player first came from, so loading it again is where a
        // second one could appear.
        Assert.Same(music.GameObject, Assert.Single(host.Scene.FindAllWithTag("GameSounds")));
    }

    [Fact]
    public void A_click_waits_while_game_sounds_are_off_and_plays_once()
    {
        using var host = MainMenu();
        var click = EfeectSound.Instaces.audioclcik;
        host.Prefs.SetInt("Audio", 1);
        // PlayVersion goes up by one for each play, so the difference from this value counts the
        // clicks heard.
        int before = click.PlayVersion;
        // Setting the static flag asks for a click sound. While Audio is 1 the request is neither
        // played nor dropped.
        EfeectSound.EffectSound = true;
        host.Step(3);
        Assert.Equal(before, click.PlayVersion);
        Assert.True(EfeectSound.EffectSound);
        host.Prefs.SetInt("Audio", 2);
        EfeectSound.EffectSound = true;
        host.Step(3);
        // Three frames but one play: the flag is cleared once the sound has been played.
        Assert.Equal(before + 1, click.PlayVersion);
        Assert.False(EfeectSound.EffectSound);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_privacy_notice_shows_until_accepted(bool accept)
    {
        string dir = Path.Combine(Path.GetTempPath(), "football-menu-" + Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var host = new HeadlessHost(prefsPath: prefs))
            {
                host.Load("MainMenu");
                var loading = host.Scene.FindByName("LoadingScreen");
                host.Step();
                // Nothing under the start-up screen or the notice can be pressed.
                Click(host, "FriendlyButton");
                Assert.True(host.StepUntil(() => !loading.ActiveSelf, 12f));
                Assert.True(Find(host, "PrivacyPolicy").ActiveSelf);
                Click(host, "FriendlyButton");
                // Ten frames give a scene change time to happen, so staying in MainMenu means the
                // click was held back.
                host.Step(10);
                Assert.Equal("MainMenu", host.Scene.Name);

                // The case without acceptance also opens the policy, because reading and closing
                // it must not count as accepting.
                if (!accept)
                {
                    // The policy is read in the game, and closing it leads back to the notice.
                    Click(host, "PrivacyRead");
                    Assert.True(Find(host, "PolicyText").ActiveSelf);
                    Assert.Contains("this computer only.", Find(host, "PolicyLine2").GetComponent<UiText>().Text);
                    host.Press(Key.Escape);
                    Assert.False(Find(host, "PolicyText").ActiveSelf);
                    Assert.True(Find(host, "PrivacyPolicy").ActiveSelf);
                    Assert.False(host.Engine.QuitRequested);
                }
                else
                {
                    Click(host, "PrivacyAccept");
                    Assert.False(Find(host, "PrivacyPolicy").ActiveSelf);
                }
                Assert.Empty(host.Engine.OpenedUrls);
            }
            using (var again = new HeadlessHost(prefsPath: prefs))
            {
                again.Load("MainMenu");
                again.Step();
                Assert.Equal(!accept, again.Scene.FindByName("PrivacyPolicy").ActiveSelf);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void The_start_up_screen_lasts_as_long_as_loading_at_most_two_seconds_and_only_once()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        // The loading steps are replaced after Load and before the first Step, so the slow ones
        // are in place when the work begins. 400 steps of 13 ms add up to 5.2 s, against a limit
        // of two.
        var loading = host.Scene.FindFirst<LoadingScript>();
        // Loading that would take far longer than the limit: the screen still goes at two seconds.
        loading.steps = Enumerable.Range(0, 400).Select(_ => (Action)(() => Thread.Sleep(13))).ToList();
        // The menu's fade has to wait until the start-up screen has gone. The search includes
        // inactive objects, so it does not depend on the fade's object being active yet.
        var fade = host.Scene.FindFirst<MenuPlayerFadeControl>(includeInactive: true);
        host.Step();
        Assert.False(fade.Enabled);
        Assert.True(loading.GameObject.ActiveSelf);
        int frames = 1;
        // The limit of 1000 frames ends the loop, and the range check below then fails, if the
        // screen stays up.
        while (loading.GameObject.ActiveSelf && frames < 1000) { host.Step(); frames++; }
        // The time is counted in stepped frames and not by the real clock, on which the sleeping
        // steps take a varying time.
        Assert.InRange(frames * host.FrameTime, LoadingScript.MaxSeconds - 0.05f, LoadingScript.MaxSeconds + 0.05f);
        Assert.True(fade.Enabled);

        // Back from the team screen, a match or training: straight into the menu.
        host.Load("SelectTeams");
        host.Step();
        host.Load("MainMenu");
        host.Step();
        // That the screen has been shown is remembered across scene loads within the run, so it is
        // gone after a single frame.
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
        Assert.True(host.Scene.FindFirst<MenuPlayerFadeControl>().Enabled);
    }

    [Fact]
    public void Quick_loading_ends_the_start_up_screen_at_once()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        // One empty step means the work is finished at once, so the screen must not wait for its
        // two-second limit.
        host.Scene.FindFirst<LoadingScript>().steps = new List<Action> { () => { } };
        host.Step(2);
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("GamepadA")]
    [InlineData("click")]
    public void Any_key_or_click_skips_the_start_up_screen_and_does_nothing_else(string how)
    {
        using var host = new HeadlessHost();
        host.Load("MainMenu");
        var loading = host.Scene.FindFirst<LoadingScript>();
        // Work of 5.2 s keeps the screen up through the three steps below, so it is the press that
        // ends it.
        loading.steps = Enumerable.Range(0, 400).Select(_ => (Action)(() => Thread.Sleep(13))).ToList();
        host.Step(3);
        // The row's text is the name of a Key, except for click, which stands for a tap on the
        // screen.
        if (how == "click") host.Tap(new System.Numerics.Vector2(640, 360));
        else host.Press(Enum.Parse<Key>(how));
        Assert.False(loading.GameObject.ActiveSelf);
        // The press is spent on the start-up screen: Escape must not go on to quitting, nor Enter
        // to accepting the notice.
        Assert.False(host.Engine.QuitRequested);
        // The notice underneath is still waiting for its own press.
        Assert.True(Find(host, "PrivacyPolicy").ActiveSelf);
        Assert.Equal(0, host.Prefs.GetInt("PrivacyPolicy"));
    }

    [Fact]
    public void Escape_asks_before_quitting_from_the_top_of_the_main_menu_and_goes_back_one_level_elsewhere()
    {
        using var host = MainMenu();
        Click(host, "SettingsButton");
        host.Press(Key.Escape);                      // settings: back to the play panel
        Assert.True(Find(host, "PlayPanel").ActiveSelf);
        Assert.False(host.Engine.QuitRequested);

        host.Press(Key.Escape);                      // the top: the question
        var confirm = Find(host, "QuitConfirm");
        Assert.True(confirm.ActiveSelf);
        Assert.Equal("Quit the game?", Find(host, "QuitQuestion").GetComponent<UiText>().Text);
        Assert.False(host.Engine.QuitRequested);
        host.Press(Key.Escape);                      // Esc again: no
        Assert.False(confirm.ActiveSelf);
        Assert.False(host.Engine.QuitRequested);

        var online = Find(host, "OnlineWindow");      // the online window: Esc closes it, and only it
        // The window is opened directly and not through a button; the step lets the navigator move
        // its focus into it.
        online.SetActive(true);
        host.Step();
        Assert.Equal("OnlineClose", host.Engine.Navigator.Focused.GameObject.Name);
        host.Press(Key.Escape);
        Assert.False(online.ActiveSelf);
        Assert.False(confirm.ActiveSelf);

        Click(host, "QuitButton");                   // the menu's own button asks too
        Assert.True(confirm.ActiveSelf);
        host.Step();
        // The focus lands on the No button, so Enter alone would not quit. Right moves to the
        // other answer and Enter confirms it.
        Assert.Equal("QuitNo", host.Engine.Navigator.Focused.GameObject.Name);
        host.Press(Key.Right);
        host.Press(Key.Enter);
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Rate_and_more_games_show_only_with_an_http_link_and_open_it()
    {
        using (var host = MainMenu())
        {
            Click(host, "SettingsButton");
            Assert.False(Find(host, "RateButton").ActiveSelf);
            Assert.False(Find(host, "MoreButton").ActiveSelf);
        }
        using (var host = new HeadlessHost())
        {
            host.Prefs.SetInt("PrivacyPolicy", 1);
            host.Prefs.SetString("RateUsLink", "https://games.example/football");
            // A value is stored, but its scheme is not http or https, so the button stays hidden
            // just as with no value.
            host.Prefs.SetString("MoreGamesLink", "file:///etc/passwd");
            host.Load("MainMenu");
            host.Step();
            Click(host, "SettingsButton");
            Assert.True(Find(host, "RateButton").ActiveSelf);
            Assert.False(Find(host, "MoreButton").ActiveSelf);
            Click(host, "RateButton");
            Assert.Equal(new[] { "https://games.example/football" }, host.Engine.OpenedUrls);
        }
    }

    /// <summary>
    /// A null result means the link is refused. Accepted links come back in normalised form: outer
    /// spaces are cut and a bare host gains a closing slash. Other schemes, plain text and file
    /// paths give null.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/x?y=1", "https://a.example/x?y=1")]
    [InlineData("http://a.example", "http://a.example/")]
    [InlineData("  https://a.example/  ", "https://a.example/")]
    [InlineData("ftp://a.example", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("a.example; rm -rf ~", null)]
    [InlineData("", null)]
    [InlineData("/etc/passwd", null)]
    public void Only_absolute_http_links_are_opened(string link, string opened)
        => Assert.Equal(opened, LinkButton.ValidLink(link));

    [Fact]
    public void The_team_picker_opens_on_the_last_teams()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetString("Local", "Italy");
        host.Prefs.SetString("Visit", "Spain");
        host.Load("SelectTeams");
        host.Step();
        Assert.Equal("Italy", host.Scene.FindByName("HomeShield").GetComponent<SelectTeamManager>().ShownTeam);
        Assert.Equal("Spain", host.Scene.FindByName("AwayShield").GetComponent<SelectTeamManager>().ShownTeam);
        // Opening the picker must leave the stored choice as it was.
        Assert.Equal("Italy", host.Prefs.GetString("Local"));

        host.Prefs.SetString("Local", "Player_1");      // after an online match: the first teams
        host.Prefs.SetString("Visit", "Player_2");
        // Loading the scene again builds new selectors, which read the names just changed.
        host.Load("SelectTeams");
        host.Step();
        Assert.Equal("Africa", host.Prefs.GetString("Local"));
        Assert.Equal("Austria", host.Prefs.GetString("Visit"));
    }
}
