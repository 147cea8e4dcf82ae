/*
 * Checks the match scene soon after it is built and what CoreGame makes of the stored preferences.
 * Match creates a host, lets the caller fill its PrefStore, loads Football_Match and steps it,
 * then hands back the host and the scene's CoreGame. The preferences have to be written before the
 * load, because they decide teams, kits, stadium and sound. The tests read the result from the
 * controller's lists, the scene objects and static match state, which outlives a scene load. The
 * summary test instead calls the controller directly on panels of its own.
 */
using Football.Hosting;
using Football.Platform;
using Xunit.Abstractions;

namespace Football.Tests;

/// <summary>The match scene as built, and what its controller makes of the stored preferences.</summary>
public class MatchSetupTests
{
    readonly ITestOutputHelper output;
    public MatchSetupTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A match with the given preferences, stepped through its first frame.</summary>
    static (HeadlessHost host, CoreGame core) Match(Action<PrefStore> prefs = null, int frames = 1)
    {
        // The caller owns the returned host and has to dispose it. A null callback adds nothing to
        // the store, which gives the first-start case.
        var host = new HeadlessHost(seed: 5);
        prefs?.Invoke(host.Prefs);
        host.Load("Football_Match");
        host.Step(frames);
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.NotNull(core);
        return (host, core);
    }

    static List<Player> Players(HeadlessHost host, string tag)
    {
        var list = new List<Player>();
        foreach (var go in host.Scene.FindAllWithTag(tag)) list.Add(go.GetComponent<Player>());
        return list;
    }

    [Fact]
    public void The_scene_carries_every_object_the_match_finds_by_tag_and_name()
    {
        var (host, core) = Match();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over the
        // disposal.
        using var h = host;
        var s = host.Scene;
        Assert.Equal(10, s.FindAllWithTag("PlayerTeam1").Count);
        Assert.Equal(10, s.FindAllWithTag("OponentTeam").Count);
        Assert.All(s.FindAllWithTag("PlayerTeam1"), p => Assert.Equal("Player_Team1", p.Name));
        Assert.All(s.FindAllWithTag("OponentTeam"), p => Assert.Equal("Player_Opponent", p.Name));
        foreach (var tag in new[] { "GoalKeeper", "GoalKeeper_Opponent", "Ball", "ShadowBall", "PlayerSelected", "PostionTeam" })
            Assert.NotNull(s.FindWithTag(tag));
        var cam = s.FindWithTag("MainCamera");
        Assert.Same(core.GameObject, cam);
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.NotNull(cam.GetComponent<MatchCamera>());
        Assert.NotNull(cam.GetComponent<AudioSource>());

        // The controller collected both sides and both keepers, and its scene lists hold the same players in sheet order.
        Assert.Equal(10, core.homePlayers.Count);
        Assert.Equal(10, core.awayPlayers.Count);
        Assert.NotNull(core.homeGoalKeeper);
        Assert.NotNull(core.awayGoalKeeper);
        // One index must mean the same player in both lists: homePlayers holds the scene objects,
        // playersLocal the Player components that carry name, speed and role.
        for (int k = 0; k < 10; k++) Assert.Same(core.homePlayers[k], core.playersLocal[k].GameObject);
        Assert.Equal(14, core.teamTextures.Count);
        Assert.All(core.teamTextures, Assert.NotNull);
        Assert.Equal(3, core.StadiumVariants.Count);
        Assert.NotNull(core.formation);
        Assert.True(core.formation.HomeMarkers.Count >= 14 && core.formation.AwayMarkers.Count >= 14);
        Assert.Empty(host.Engine.Exceptions);

        // Bodies: kinematic upright capsules for players and keepers, a dynamic sphere for the ball.
        var keeperCapsule = core.homeGoalKeeper.GetComponent<CapsuleCollider>();
        Assert.Equal(0.91f, keeperCapsule.Center.Y, 3);
        foreach (var p in core.homePlayers)
        {
            Assert.True(p.GetComponent<Rigidbody>().IsKinematic);
            Assert.Equal(CapsuleAxis.Y, p.GetComponent<CapsuleCollider>().Direction);
        }
        var ball = s.FindWithTag("Ball");
        Assert.False(ball.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(ball.GetComponent<Rigidbody>().UseGravity);
        Assert.NotNull(ball.GetComponent<SphereCollider>());

        // What the scene builder lists as missing goes to the test output only and does not fail
        // the test.
        foreach (var m in MatchSceneBuilder.LastMissing) output.WriteLine(m);
    }

    [Fact]
    public void Kick_off_takers_stand_by_the_centre_spot_and_the_formations_keep_to_their_halves()
    {
        var (host, core) = Match();
        using var h = host;
        // The away side kicks off: its taker stands on the halfway line behind the ball, the home one in his half.
        Assert.True(Vector(core.HomeKickOffTaker).Z < 0 && Vector(core.AwayKickOffTaker).Z >= -1e-3f);
        var f = core.formation;
        for (int side = 0; side < 2; side++)
        {
            var markers = side == 0 ? f.HomeMarkers : f.AwayMarkers;
            // The home half has negative z and the away half positive z. Multiplying by the sign
            // makes a marker's own half positive for both sides: a home marker at z -12 gives 12.
            float sign = side == 0 ? -1 : 1;
            // Markers 0 and 1 are left out of this check; 2 to 13 must lie strictly inside their
            // half, so z = 0 fails.
            for (int k = 2; k < 14; k++) Assert.True(markers[k].Transform.Position.Z * sign > 0, $"marker {k} in its own half");
            // Indexes 10 and 11 are the pair close to the ball, 12 and 13 the pair that stays out
            // of the centre circle. All four have also passed the own-half check above.
            for (int k = 10; k <= 11; k++)
                Assert.True(System.Numerics.Vector3.Distance(markers[k].Transform.Position, PitchLayout.Centre) < 3f, "front markers at the centre spot");
            for (int k = 12; k <= 13; k++)
                Assert.True(System.Numerics.Vector3.Distance(markers[k].Transform.Position, PitchLayout.Centre) > PitchLayout.CentreCircleRadius, "back markers outside the circle");
        }
    }

    static System.Numerics.Vector3 Vector(GameObject go) => go.Transform.Position;

    [Fact]
    public void First_start_with_empty_preferences_stores_medium_and_reads_both_default_sheets_with_no_kit_texture()
    {
        // Nothing is stored, so the match falls back to its defaults: a friendly at medium
        // difficulty between the two sheets loaded below.
        var (host, core) = Match();
        using var h = host;
        Assert.Equal("Medium", host.Prefs.GetString("LevelOfDifficulty"));
        Assert.Equal(LevelOfDifficulty.MEDIUM, core.difficulty);
        // A friendly that is merely the fallback does not write this key; one stored as the chosen
        // competition does, as a later test shows.
        Assert.False(host.Prefs.HasKey("NeverPlayed"));
        Assert.Equal(CompetitionKind.FRIENDLY, core.competitionKind);

        var home = TeamSheet.Load("TeamsXmls/Atl Madrid", out _);
        var away = TeamSheet.Load("TeamsXmls/Manchester City", out _);
        for (int k = 0; k < 10; k++)
        {
            // The ten players take the sheet's lines from index 1 on: player 0 has Lines[1] and
            // player 9 has Lines[10].
            Assert.Equal(home.Lines[k + 1].Name, core.playersLocal[k].Name);
            Assert.Equal(home.Lines[k + 1].Speed.Value, core.playersLocal[k].Speed);
            Assert.Equal(away.Lines[k + 1].Name, core.playersVisit[k].Name);
            var kit = core.playersLocal[k].GameObject.GetComponentInChildren<SkinnedRenderer>();
            Assert.All(kit.Materials, m => Assert.Null(m.GetTexture("_MainTex")));
        }
        // With no kit texture the two sides still wear different colours.
        var homeKit = core.playersLocal[0].GameObject.GetComponent<SkinnedRenderer>().Materials[0].Color;
        var awayKit = core.playersVisit[0].GameObject.GetComponent<SkinnedRenderer>().Materials[0].Color;
        Assert.NotEqual(homeKit, awayKit);
        // The stadium keeps its scene state: the standard one shown.
        Assert.True(core.StadiumVariants[0].ActiveSelf);
        Assert.False(core.StadiumVariants[1].ActiveSelf || core.StadiumVariants[2].ActiveSelf);
    }

    [Fact]
    public void Training_reads_no_sheet_keeps_the_scene_players_and_writes_no_never_played()
    {
        // Both team names are stored to show that training does not act on them: the players keep
        // the names and speed the scene gave them.
        var (host, core) = Match(p => { p.SetString("KindCompetition", "Training"); p.SetString("Local", "Spain"); p.SetString("Visit", "Italy"); });
        using var h = host;
        Assert.False(host.Prefs.HasKey("NeverPlayed"));
        Assert.Equal(CompetitionKind.FRIENDLY, core.competitionKind);
        for (int k = 0; k < 10; k++)
        {
            var p = core.playersLocal[k];
            Assert.Equal("Home " + (k + 2), p.Name);
            Assert.Equal(1f, p.Speed);
            // Indexes 0 to 3 are defenders, 4 to 7 midfielders, 8 and 9 attackers.
            Assert.Equal(k < 4 ? PlayerRole.DEFENDER : k < 8 ? PlayerRole.MIDFIELDER : PlayerRole.ATTACKER, p.role);
            var kit = p.GameObject.GetComponent<SkinnedRenderer>().Materials[0];
            Assert.Null(kit.MainTexture);
            Assert.Equal(MatchSceneBuilder.HomeKitColour, kit.Color);
        }
    }

    [Fact]
    public void Online_renames_both_sides_for_the_online_kits_and_reads_no_sheet()
    {
        var (host, core) = Match(p => { p.SetString("KindCompetition", "Online"); p.SetString("Local", "Spain"); });
        using var h = host;
        // The stored Spain is overwritten in the preferences themselves, so the team picker can
        // meet these two names after an online match.
        Assert.Equal("Player_1", host.Prefs.GetString("Local"));
        Assert.Equal("Player_2", host.Prefs.GetString("Visit"));
        Assert.Equal("Home 2", core.playersLocal[0].Name);
        Assert.Equal(CompetitionKind.ONLINE, core.competitionKind);
        Assert.False(host.Prefs.HasKey("NeverPlayed"));
    }

    [Fact]
    public void A_friendly_writes_never_played_and_a_chosen_team_wears_its_kit_texture()
    {
        var (host, core) = Match(p => { p.SetString("KindCompetition", "Friendly"); p.SetString("Local", "Maxico"); p.SetString("Visit", "Real-madrid"); });
        using var h = host;
        Assert.Equal("Yes", host.Prefs.GetString("NeverPlayed"));
        Assert.Equal(CompetitionKind.FRIENDLY, core.competitionKind);
        var homeKit = core.playersLocal[3].GameObject.GetComponent<SkinnedRenderer>().Materials[0];
        // The kit is picked from teamTextures by team: Maxico uses entry 11 and Real-madrid entry
        // 12.
        Assert.Same(core.teamTextures[11], homeKit.MainTexture);
        Assert.Equal(Color.White, homeKit.Color); // the texture shows its own colours
        Assert.Same(core.teamTextures[12], core.playersVisit[9].GameObject.GetComponent<SkinnedRenderer>().Materials[0].MainTexture);
        Assert.Equal(TeamSheet.Load("TeamsXmls/Maxico", out _).Lines[4].Name, core.playersLocal[3].Name);
    }

    [Theory]
    [InlineData(null, true, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, true, false)]
    [InlineData(4, true, false, false)]
    public void Game_stadium_shows_the_variant_of_the_table(int? stored, bool v0, bool v1, bool v2)
    {
        // A null row leaves the key out altogether, which tests a missing value apart from a
        // stored 0.
        var (host, core) = Match(p => { if (stored.HasValue) p.SetInt("GameStadium", stored.Value); }, frames: 2);
        using var h = host;
        // The stored numbers do not follow the list order: 2 shows entry 2 but 3 shows entry 1,
        // while 0, 1, 4 and a missing value show entry 0.
        Assert.Equal(new[] { v0, v1, v2 }, new[] { core.StadiumVariants[0].ActiveSelf, core.StadiumVariants[1].ActiveSelf, core.StadiumVariants[2].ActiveSelf });
        // The shown variant lights the scene.
        int shown = v2 ? 2 : v1 ? 1 : 0;
        // Comparing the sky catches a switch that swaps the stadium object but leaves the lighting
        // of another variant.
        Assert.Equal(core.StadiumVariants[shown].GetComponent<StadiumLook>().Sky, host.Scene.Lighting.Sky);
    }

    [Theory]
    [InlineData("Easy", LevelOfDifficulty.EASY)]
    [InlineData("Medium", LevelOfDifficulty.MEDIUM)]
    [InlineData("Hard", LevelOfDifficulty.HARD)]
    [InlineData("hard", LevelOfDifficulty.MEDIUM)]
    [InlineData("", LevelOfDifficulty.MEDIUM)]
    public void Stored_difficulty_sets_the_level_and_an_unknown_text_is_kept(string stored, LevelOfDifficulty expected)
    {
        // The level names are matched with their case, so hard in small letters counts as unknown
        // and gives MEDIUM.
        var (host, core) = Match(p => p.SetString("LevelOfDifficulty", stored));
        using var h = host;
        Assert.Equal(expected, core.difficulty);
        // A missing key gets Medium written into it, but text already stored stays as it is, even
        // when it names no level.
        Assert.Equal(stored, host.Prefs.GetString("LevelOfDifficulty"));
    }

    [Fact]
    public void A_second_match_starts_with_the_match_statics_reset()
    {
        var (host, core) = Match();
        using var h = host;
        // The statics are set to values other than their starting ones, so the checks below fail
        // if the load does not reset them. They belong to the type and live on when the scene is
        // replaced.
        CoreGame.SummaryHomeGoals = 3; CoreGame.SummaryAwayGoals = 2; CoreGame.halfSummaryDue = false; CoreGame.GameSummaryCallHalfTime = true;
        core.homeKicksOff = true;
        host.Load("Football_Match");
        // No Step follows the load: the reset has to be done by the time Load returns.
        var second = host.Scene.FindFirst<CoreGame>();
        Assert.NotSame(core, second);
        Assert.Equal(0, CoreGame.SummaryHomeGoals);
        Assert.Equal(0, CoreGame.SummaryAwayGoals);
        Assert.True(CoreGame.halfSummaryDue);
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.False(second.homeKicksOff);
    }

    // Switched-off game-play sounds mute everything but the music, which keeps following its own switch.
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(0, 1f)]
    public void Stored_audio_switch_mutes_the_game_play_sounds_and_leaves_the_music_to_its_own(int audio, float effects)
    {
        // 1 switches the game-play sounds off, while 2 and a stored 0 leave them on. The level of
        // 0.4 is stored alongside to show that the switch does not change it.
        var (host, _) = Match(p => { p.SetInt("Audio", audio); p.SetFloat("GamePlaySounds", 0.4f); });
        using var __ = host;
        Assert.False(host.Engine.Audio.Paused);
        Assert.Equal(effects, host.Engine.Audio.EffectsVolume);
        Assert.Equal(0.4f, host.Scene.FindWithTag("MainCamera").GetComponent<AudioSource>().Volume);
        var music = host.Scene.FindByName("MatchMusic").GetComponent<AudioSource>();
        Assert.True(music.IsPlaying);
        // The music must play at the plain MatchVolume even in the row where the effects are at 0.
        Assert.Equal(GameSounds.MatchVolume, music.EffectiveVolume);
    }

    [Fact]
    public void The_summary_acts_once_per_half_and_at_full_time_offers_only_the_main_menu()
    {
        var (host, core) = Match();
        using var h = host;
        // Bare objects replace the scene's panels, so the test sees just what ShowMatchSummary
        // switches. Panel and counter start in the opposite state to the one expected; the menu
        // button starts hidden and has to stay so at half time.
        var panel = new GameObject(host.Scene, "Summary"); panel.SetActive(false);
        var counter = new GameObject(host.Scene, "Counter");
        var menu = new GameObject(host.Scene, "Menu"); menu.SetActive(false);
        var cont = new GameObject(host.Scene, "Continue");
        core.MatchSummaryPanel = panel; core.scoreboardPanel = counter; core.MainMenuButton = menu; core.ContinueButton = cont; core.PauseButton = null;
        // The count is static, so it is set by hand to make the first call below the end of the
        // first half.
        MatchClock.halvesEnded = 0;

        core.ShowMatchSummary();
        Assert.Equal(1, MatchClock.halvesEnded);
        // After the first half the last minute becomes 94, the minute that runs out at the 95:00
        // of full time.
        Assert.Equal(94, MatchClock.LastMinuteOfHalf);
        Assert.True(CoreGame.GameSummaryCallHalfTime);
        Assert.Equal(0f, Time.Scale);
        Assert.True(panel.ActiveSelf); Assert.False(counter.ActiveSelf); Assert.False(menu.ActiveSelf);
        // The first call has used up halfSummaryDue, so this one must change nothing.
        core.ShowMatchSummary();
        Assert.Equal(1, MatchClock.halvesEnded); // acts only while a half's end is pending

        CoreGame.halfSummaryDue = true;
        core.ShowMatchSummary();
        Assert.Equal(2, MatchClock.halvesEnded);
        // With two halves ended there is nothing left to continue, so the menu button takes the
        // place of the continue button.
        Assert.True(menu.ActiveSelf); Assert.False(cont.ActiveSelf);
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.False(CoreGame.halfSummaryDue);
    }

    [Fact]
    public void The_match_scene_runs_three_hundred_frames_without_an_exception()
    {
        var (host, _) = Match(p => p.SetString("KindCompetition", "Friendly"), frames: 300);
        using var __ = host;
        Assert.Empty(host.Engine.Exceptions);
    }
}
