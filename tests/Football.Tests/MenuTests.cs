using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The menus around the match, driven through their buttons in the real scenes.</summary>
public class MenuTests
{
    static GameObject Find(HeadlessHost host, string name)
        => host.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object {name} in {host.Scene.Name}");

    static void Click(HeadlessHost host, string name) => host.Click(Find(host, name));

    /// <summary>The main menu with the start-up screen run out and, unless asked not to, the privacy notice accepted.</summary>
    static HeadlessHost MainMenu(bool accepted = true)
    {
        var host = new HeadlessHost(seed: 3);
        if (accepted) host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        var loading = Find(host, "LoadingScreen");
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
        Assert.True(SelectTeamManager.TeamNameSame);
        Assert.False(Find(host, "NextButton").GetComponent<UiButton>().Interactable);
        Assert.True(Find(host, "NotPlayImage").ActiveSelf);
        Click(host, "NextButton");
        Assert.True(Find(host, "TeamSelentionPanl").ActiveSelf);

        Click(host, "AwayUp");      // Austria against Black
        Click(host, "NextButton");
        host.Step();
        Assert.False(Find(host, "TeamSelentionPanl").ActiveSelf);
        Assert.True(Find(host, "StadiumSelectnPanl").ActiveSelf);
        Assert.Equal(1, host.Prefs.GetInt("GameStadium"));
        Click(host, "NextLocation"); Click(host, "NextLocation");
        Assert.Equal(2, host.Prefs.GetInt("GameStadium"));

        Click(host, "PlayButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "Football_Match", 2f));
        Assert.Equal("Austria", host.Prefs.GetString("Local"));
        Assert.Equal("Black", host.Prefs.GetString("Visit"));
        Assert.Equal(2, host.Prefs.GetInt("GameStadium"));
        Assert.Equal("Friendly", host.Prefs.GetString("KindCompetition"));
        Assert.Equal("Not", host.Prefs.GetString("HalfCheck"));
        // The menu's music and click players stay behind.
        Assert.Null(host.Scene.FindWithTag("GameSounds"));
        Assert.Null(host.Scene.FindWithTag("EffectSound"));
        host.Step(30);
        Assert.Equal("Austria", host.Scene.FindFirst<CoreGame>().spriteShieldLocal.Texture.Name);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void The_match_screens_main_menu_button_brings_the_menu_back()
    {
        using var host = new HeadlessHost(seed: 2);
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("Football_Match");
        host.Step();
        host.Scene.FindFirst<PauseResumeHUD>().MainMenu();
        host.Step();
        Assert.Equal("MainMenu", host.Scene.Name);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_first_start_stores_the_slider_keys_and_switches_game_sounds_on()
    {
        using var host = new HeadlessHost();
        FriendlyMatch.getGamePlaySlider = 0f;
        host.Load("MainMenu");
        host.Step();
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
        menu.backGroundSlider.Value = 0.5f;
        menu.GamePlaySlider.Value = 0.3f;
        host.Step();
        Assert.Equal(2f, host.Prefs.GetFloat("backSound"));
        Assert.Equal(0.5f, host.Prefs.GetFloat("backSounds"));
        Assert.Equal(2f, host.Prefs.GetFloat("GamePlaySound"));
        Assert.Equal(0.3f, FriendlyMatch.getGamePlaySlider);

        host.Load("MainMenu");
        host.Step();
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
        host.Step(5);
        Assert.Equal(1, host.Prefs.GetInt("Audio"));
        Assert.True(Find(host, "GamePlaySoundOf").ActiveSelf);
        Assert.False(Find(host, "Gameplayerslider").ActiveSelf);
        Click(host, "GamePlaySoundOf");
        Assert.Equal(2, host.Prefs.GetInt("Audio"));
        Assert.True(Find(host, "GameplaySoundOn").ActiveSelf);

        Click(host, "SoundOn");
        Assert.Equal(1, host.Prefs.GetInt("gamesoundoff"));
        Assert.Equal(0f, GameSounds.Instance.gameSound.Volume);
        Assert.True(GameSounds.Instance.gameSound.IsPlaying);   // silent, still playing
        Click(host, "SoundOff");
        Assert.Equal(2, host.Prefs.GetInt("gamesoundoff"));
        Assert.Equal(1f, GameSounds.Instance.gameSound.Volume);

        Click(host, "BackButton");
        Assert.True(Find(host, "PlayPanel").ActiveSelf);
        Assert.False(Find(host, "SettintPanel").ActiveSelf);
    }

    [Fact]
    public void Match_length_steps_through_its_four_values_and_starts_at_two_each_visit()
    {
        using var host = MainMenu();
        Click(host, "SettingsButton");
        var minute = Find(host, "Minute").GetComponent<UiText>();
        Click(host, "MinuteDown");
        Assert.Equal("02:00", minute.Text);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { Click(host, "MinuteUp"); seen.Add(minute.Text); }
        Assert.Equal(new[] { "05:00", "07:00", "10:00", "10:00" }, seen);
        Assert.Equal(10, FriendlyMatch.GameTime);

        Click(host, "DifficultyHard");
        Assert.Equal("Hard", host.Prefs.GetString("LevelOfDifficulty"));

        host.Load("MainMenu");
        host.Step();
        Assert.Equal(2, FriendlyMatch.GameTime);
        Assert.Equal("02:00", host.Scene.FindByName("Minute").GetComponent<UiText>().Text);
    }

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
        host.Prefs.SetString("Local", "Player_1"); host.Prefs.SetString("Visit", "Player_2");
        host.Load("SelectTeams");
        host.Step();
        Assert.Equal("Africa", host.Prefs.GetString("Local"));
        Assert.Equal("Austria", host.Prefs.GetString("Visit"));
        Assert.Equal("Chelsea", host.Prefs.GetString("CupTeam"));
        for (int i = 0; i < homeUps; i++) host.Scene.FindByName("HomeUp").GetComponent<OnClickUp>().OnClick();
        for (int i = 0; i < awayUps; i++) host.Scene.FindByName("AwayUp").GetComponent<OnClickUp>().OnClick();
        host.Step();
        Assert.Equal(same, SelectTeamManager.TeamNameSame);
        Assert.Equal(!same, host.Scene.FindByName("NextButton").GetComponent<UiButton>().Interactable);
        var home = host.Scene.FindByName("HomeShield").GetComponent<SelectTeamManager>();
        Assert.Equal(Math.Min(homeUps, 13), home.index);
        Assert.Equal(home.index < 13, home.UpArow.Interactable);
        Assert.Equal(home.index > 0, home.DownArow.Interactable);
        Assert.Equal(PrefKeys.TeamNames[home.index], home.escudo.Texture.Name);
    }

    [Fact]
    public void A_selector_dresses_its_model_in_the_sheet_colours_and_shows_the_ratings()
    {
        using var host = new HeadlessHost();
        host.Load("SelectTeams");
        host.Step();
        for (int i = 0; i < 13; i++) host.Scene.FindByName("HomeUp").GetComponent<OnClickUp>().OnClick();
        host.Step();
        var home = host.Scene.FindByName("HomeShield").GetComponent<SelectTeamManager>();
        var sheet = TeamSheet.Load("TeamsXmls/Spain", out _);
        // slot k wears the sheet's colour k (the hair slot after them has none)
        for (int j = 0; j < sheet.Colors.Count; j++)
            Assert.Equal(sheet.Colors[j], home.meshPlayer.Materials[j].GetColor("_Color"));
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
        Assert.Same(music.GameObject, Assert.Single(host.Scene.FindAllWithTag("GameSounds")));
        Assert.Same(click.GameObject, Assert.Single(host.Scene.FindAllWithTag("EffectSound")));
        Assert.Same(music, GameSounds.Instance);
        Assert.True(music.gameSound.IsPlaying);

        Click(host, "TeamsBackButton");
        host.Step();
        Assert.Equal("MainMenu", host.Scene.Name);
        Assert.Same(music.GameObject, Assert.Single(host.Scene.FindAllWithTag("GameSounds")));
    }

    [Fact]
    public void A_click_waits_while_game_sounds_are_off_and_plays_once()
    {
        using var host = MainMenu();
        var click = EfeectSound.Instaces.audioclcik;
        host.Prefs.SetInt("Audio", 1);
        int before = click.PlayVersion;
        EfeectSound.EffectSound = true;
        host.Step(3);
        Assert.Equal(before, click.PlayVersion);
        Assert.True(EfeectSound.EffectSound);
        host.Prefs.SetInt("Audio", 2);
        EfeectSound.EffectSound = true;
        host.Step(3);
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
                host.Step(10);
                Assert.Equal("MainMenu", host.Scene.Name);

                Click(host, accept ? "PrivacyAccept" : "PrivacyRead");
                Assert.False(Find(host, "PrivacyPolicy").ActiveSelf);
                Assert.Equal(accept ? 0 : 1, host.Engine.OpenedUrls.Count);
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
    public void The_start_up_screen_fills_fast_to_sixty_then_slowly_and_starts_the_showcase()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        var loading = host.Scene.FindFirst<LoadingScript>();
        var fade = host.Scene.FindFirst<MenuPlayerFadeControl>(includeInactive: true);
        host.Step();
        Assert.False(fade.Enabled);
        int frames = 1;
        while (loading.loadingPercent <= 60) { host.Step(); frames++; }
        Assert.InRange(frames, 150, 156);
        while (loading.GameObject.ActiveSelf) { host.Step(); frames++; }
        Assert.InRange(frames, 535, 550);
        Assert.True(fade.Enabled);
        Assert.Equal("100 %", loading.loadingText.Text);
    }

    [Fact]
    public void Escape_quits_from_the_main_menu()
    {
        using var host = MainMenu();
        host.Key(Key.Escape, true);
        host.Step();
        Assert.True(host.Engine.QuitRequested);
    }
}
