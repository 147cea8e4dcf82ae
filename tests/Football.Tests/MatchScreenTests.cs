/*
 * Drives the match scene through a HeadlessHost and checks what the player sees and hears around
 * the play: summaries, whistles, impact sounds, music volume, touch controls and the controls
 * card. Many tests start from Match, which loads the scene and steps past its opening, then set
 * state directly or press keys. The scene advances when the host is stepped, so a change usually
 * needs a step before its effect can be checked. The music test hands one preference file from
 * host to host.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The match screen's summaries, pause, sounds and on-screen controls in the whole match scene.</summary>
public class MatchScreenTests
{
    /// <summary>
    /// Preferences go in before Load because the match reads them as it starts. The callback runs
    /// after the default competition is stored, so a caller can replace that too.
    /// </summary>
    static HeadlessHost Match(Action<PrefStore> prefs = null, string prefsPath = null)
    {
        var host = new HeadlessHost(seed: 6, prefsPath: prefsPath);
        host.Prefs.SetString("KindCompetition", "Friendly");
        prefs?.Invoke(host.Prefs);
        host.Load("Football_Match");
        host.StepSeconds(1.2f);
        return host;
    }

    static void TryToPause(HeadlessHost host)
    {
        foreach (var k in new[] { Key.Escape, Key.P, Key.GamepadStart }) host.Press(k);
        host.Click(host.Scene.FindFirst<CoreGame>().Pausebtn);   // hidden: the tap lands on nothing
    }

    [Fact]
    public void Summaries_are_titled_by_half_and_no_pause_opens_over_them()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        var pause = host.Scene.FindFirst<PauseResumeHUD>();
        var title = host.Scene.FindByName("SummaryTitle").GetComponent<UiText>();

        // Up to the end of a half, then every way of pausing: the summary stays alone.
        void EndHalf(int minute, string expected)
        {
            // One second before the end of the half: minute 45 gives 45 * 60 - 1 = 2699 and minute
            // 95 gives 5699. The clock then crosses the end by itself while the host steps.
            core.scorerTime.timeMatch = minute * 60 - 1;
            Assert.True(host.StepUntil(() => core.MatchSummaryPanel.ActiveSelf, 5f));
            host.Step();
            Assert.Equal(expected, title.Text);
            TryToPause(host);
            Assert.False(pause.PausePanel.ActiveSelf);
            Assert.True(core.MatchSummaryPanel.ActiveSelf);
        }

        EndHalf(45, "HALF TIME");

        // Continue: the summary goes and the second half's kick-off waits for the home side's tap.
        host.Press(Key.Enter);
        // Waiting for the panel to close keeps the Z press below from landing while the summary is
        // still up.
        Assert.True(host.StepUntil(() => !core.MatchSummaryPanel.ActiveSelf, 2f));
        Assert.Equal(InGameState.KICK_OFF, core.state);
        host.Press(Key.Z);
        Assert.True(host.StepUntil(() => core.state == InGameState.PLAYING, 2f));

        EndHalf(95, "FULL TIME");
        host.Step();
        // The focus already rests on the main menu button, so the Enter press below activates it
        // without a pointer.
        Assert.Equal("MainMenuButton", host.Engine.Navigator.Focused?.GameObject.Name);
        host.Press(Key.Enter);
        Assert.True(host.StepUntil(() => host.Scene.Name == "MainMenu", 1f));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void The_referee_whistles_at_the_kick_off_and_the_ends_of_both_halves()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        var referee = host.Scene.FindFirst<RefereeWhistle>();
        // Recording starts after the opening kick-off, so the list ends with two whistles while
        // Blasts, which has counted that kick-off too, reaches 3.
        host.Engine.Audio.RecordOneShots = true;
        Assert.Equal(1, referee.Blasts);                       // the opening kick-off
        core.scorerTime.timeMatch = 44 * 60 + 59;
        Assert.True(host.StepUntil(() => core.MatchSummaryPanel.ActiveSelf, 5f));
        host.Step();
        Assert.Contains("whistleEnd", host.Engine.Audio.PlayedOneShots);
        host.Press(Key.Enter);
        Assert.True(host.StepUntil(() => !core.MatchSummaryPanel.ActiveSelf, 2f));
        host.Step();
        Assert.Equal(3, referee.Blasts);                       // half time, then the second half's kick-off
        Assert.Equal(new[] { "whistleEnd", "whistle" }, host.Engine.Audio.PlayedOneShots);
    }

    [Theory]
    [InlineData("Post", "post")]
    [InlineData("Bar", "post")]
    [InlineData("Boards", "board")]
    [InlineData("NetBack", "net")]
    public void The_ball_hitting_the_woodwork_boards_or_net_plays_their_sound(string part, string clip)
    {
        using var host = Match();
        var ball = host.Scene.FindFirst<CoreGame>().Ball;
        var body = ball.GetComponent<Rigidbody>();
        var target = host.Scene.FindByName(part);
        var sound = target.GetComponent<MaterialSound>();
        Assert.Equal(clip, sound.clip.Name);
        // From two metres off the part's centre, on the pitch side, straight at it.
        var at = target.Transform.Position;
        // The direction runs from the part towards the point at x -15, z 0; both ends have height
        // 0.5, so it is level. The extra 0.001 in z keeps the vector from being zero, which
        // Normalize would turn into NaN. The unit vector times 2 gives the two metres.
        var from = at + Vector3.Normalize(new Vector3(-15, 0.5f, 0) - new Vector3(at.X, 0.5f, at.Z) + new Vector3(0, 0, 0.001f)) * 2f;
        if (part == "Bar") from = at + new Vector3(0, -2f, 0);
        ball.owner = null;
        // The ball needs no owner and a dynamic body for the velocity below to carry it; a
        // kinematic body is not moved by forces or collisions.
        body.IsKinematic = false;
        body.Teleport(from);
        // At 14 m/s the 2 m take about 0.14 s, well within the 1 s allowed below.
        body.Velocity = Vector3.Normalize(at - from) * 14f;
        // The net is layered (the rope, then the frame behind it): any of its parts may take the ball first.
        var all = new List<MaterialSound>();
        host.Scene.FindAll(all);
        all.RemoveAll(m => m.clip.Name != clip);
        Assert.True(host.StepUntil(() => all.Any(m => m.source.IsPlaying), 1f));
    }

    [Fact]
    public void Music_follows_the_sliders_and_switch_from_a_fresh_store_and_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "football-sound-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            // Three hosts use the same file one after another. The using blocks dispose each host
            // before the next one opens, so the later ones start from the values left by the
            // earlier ones.
            using (var host = new HeadlessHost(prefsPath: path))
            {
                host.Prefs.SetInt("PrivacyPolicy", 1);
                host.Load("MainMenu");
                host.Step();
                var menu = host.Scene.FindFirst<FriendlyMatch>();
                menu.backGroundSlider.Value = 0.4f;             // nothing else stored: no switch touched yet
                host.Step(2);
                // The slider scales a fixed base volume: MenuVolume * 0.4 here, MatchVolume * 0.4
                // for the same stored setting in the match.
                Assert.Equal(GameSounds.MenuVolume * 0.4f, GameSounds.Instance.gameSound.Volume, 3);
                Assert.True(GameSounds.Instance.gameSound.Music);
            }
            using (var match = new HeadlessHost(prefsPath: path))
            {
                match.Load("Football_Match");
                match.Step(2);
                var music = match.Scene.FindByName("MatchMusic").GetComponent<AudioSource>();
                Assert.True(music.IsPlaying);
                Assert.Equal(GameSounds.MatchVolume * 0.4f, music.Volume, 3);
                // In-match settings act at once.
                var slider = match.Scene.FindByName("MusicSlider").GetComponent<UiSlider>();
                slider.Value = 0.8f;
                match.Step();
                Assert.Equal(GameSounds.MatchVolume * 0.8f, music.Volume, 3);
                match.Scene.FindByName("MusicToggle").GetComponent<UiToggle>().IsOn = false;
                match.Step();
                Assert.Equal(0f, music.Volume);
                match.Scene.FindByName("Game soundsToggle").GetComponent<UiToggle>().IsOn = false;
                match.Step();
                // The effects switch shows in the audio engine's overall effects volume, while the
                // music switch shows in the volume of the one music source.
                Assert.Equal(0f, match.Engine.Audio.EffectsVolume);
            }
            using (var again = new HeadlessHost(prefsPath: path))
            {
                again.Load("Football_Match");
                again.Step(2);
                // The volume is 0 because of the stored switch and not the slider, which still
                // reads back 0.8 below.
                Assert.Equal(0f, again.Scene.FindByName("MatchMusic").GetComponent<AudioSource>().Volume);
                Assert.Equal(0f, again.Engine.Audio.EffectsVolume);
                Assert.Equal(0.8f, again.Prefs.GetFloat("backSounds"), 3);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void On_screen_controls_hide_after_two_seconds_of_keys_and_come_back_with_the_mouse()
    {
        using var host = Match();
        var touch = host.Scene.FindFirst<TouchControls>();
        var joystick = host.Scene.FindByName("Joystick").GetComponent<GuiTexture>();
        var shoot = host.Scene.FindByName("ShootButton").GetComponent<GuiTexture>();
        Assert.True(touch.Shown);
        host.Key(Key.Up, true);
        // 1.9 s of a held key leaves the controls up; 0.2 s more makes 2.1 s and crosses the
        // two-second limit.
        host.StepSeconds(1.9f);
        Assert.True(joystick.Enabled);
        host.StepSeconds(0.2f);
        Assert.False(joystick.Enabled || shoot.Enabled);
        Assert.NotEqual(0f, host.Scene.FindFirst<Joystick_Script>().position.Y);   // the keys still steer
        host.Key(Key.Up, false);
        host.MovePointer();
        host.Step();
        Assert.True(joystick.Enabled && shoot.Enabled);
        host.StepSeconds(3f);                                  // no keys: they stay
        Assert.True(touch.Shown);
    }

    [Fact]
    public void The_controls_card_shows_at_the_first_kick_off_of_a_run_and_in_the_pause_panel()
    {
        using var host = Match();
        var card = host.Scene.FindByName("ControlsCard");
        Assert.True(card.ActiveSelf);
        Assert.Equal("Arrows / WASD", host.Scene.FindByName("ControlsCardKeys0").GetComponent<UiText>().Text);
        // Match has already stepped 1.2 s, so a full ControlsCard.Seconds more must take the card
        // past its time.
        host.StepSeconds(ControlsCard.Seconds);
        Assert.False(card.ActiveSelf);
        host.Press(Key.Escape);
        Assert.True(host.Scene.FindByName("PauseControls").ActiveInHierarchy);
        host.Press(Key.Escape);

        host.Load("Football_Match");                           // a second match in the same run
        host.Step();
        // The host is the same, so the memory of the first showing outlives the scene load and the
        // card stays hidden.
        Assert.False(host.Scene.FindByName("ControlsCard").ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1280, 720, 800, 600)]
    public void The_joystick_and_buttons_follow_a_resize(int w0, int h0, int w1, int h1)
    {
        using var host = Match();
        var js = host.Scene.FindFirst<Joystick_Script>();
        var shoot = host.Scene.FindByName("ShootButton").GetComponent<GuiTexture>();
        host.Engine.ScreenWidth = w1; host.Engine.ScreenHeight = h1;
        host.Step();
        // As if the match had started in the new size.
        using var fresh = new HeadlessHost(seed: 6, width: w1, height: h1);
        fresh.Load("Football_Match");
        fresh.Step(2);
        // The resized layout must equal the one built at w1 by h1 from the start; comparing text
        // covers the printed parts of the rectangle at once.
        Assert.Equal(fresh.Scene.FindFirst<Joystick_Script>().defaultRect.ToString(), js.defaultRect.ToString());
        Assert.Equal(fresh.Scene.FindByName("ShootButton").GetComponent<GuiTexture>().PixelInset.ToString(), shoot.PixelInset.ToString());
        Assert.True(w0 > 0 && h0 > 0);
    }
}
