/*
 * Drives the game through a HeadlessHost with simulated keys, pad buttons and mouse clicks, and
 * checks which control has the focus, which scene is loaded and what was saved in the preferences.
 * Two long journeys run from the start-up screen through settings and team selection to a match
 * and back to the menu; three shorter tests cover one input rule each. Input only takes effect as
 * the host runs frames, so the tests step the host between an action and a check that depends on a
 * later frame. Pause state is read from the static Time.Scale, not from the host.
 */
using Football.Hosting;
using Football.Platform;
using Football.Match;

namespace Football.Tests;

/// <summary>The whole game driven by the keyboard alone or the pad alone, through the headless host's keys.</summary>
public class NavigationTests
{
    /// <summary>
    /// One device's keys by role, so a single test body can run for either device. Back and Pause
    /// are separate roles because the pad has a button for each, while on the keyboard Escape fills
    /// both and the screen showing decides its effect.
    /// </summary>
    sealed record Keys(Key Ok, Key Back, Key Pause, Key Up, Key Down, Key Left, Key Right);
    static readonly Keys Keyboard = new(Key.Enter, Key.Escape, Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right);
    static readonly Keys Pad = new(Key.GamepadA, Key.GamepadB, Key.GamepadStart, Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight);

    /// <summary>
    /// Gives null when nothing is focused, so a comparison with a name fails as an ordinary
    /// assertion instead of throwing.
    /// </summary>
    static string Focused(HeadlessHost host) => host.Engine.Navigator.Focused?.GameObject.Name;

    /// <summary>Presses a direction until the focus lands on the named control.</summary>
    static void MoveTo(HeadlessHost host, Key direction, string name)
    {
        // The focus is checked before each press, so nothing is pressed if the control already has
        // it, and the loop stops on arrival. Ten presses bound the search when the control can't
        // be reached that way.
        for (int i = 0; i < 10 && Focused(host) != name; i++) host.Press(direction);
        Assert.Equal(name, Focused(host));
    }

    /// <summary>Loading that outlasts the test's presses, so the first press meets the start-up screen.</summary>
    static void SlowLoading(HeadlessHost host)
        => host.Scene.FindFirst<LoadingScript>().steps = Enumerable.Range(0, 400).Select(_ => (Action)(() => Thread.Sleep(13))).ToList();

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void One_device_alone_goes_from_start_up_to_kick_off_pauses_resumes_and_returns_to_the_menu(string device)
    {
        var k = device == "pad" ? Pad : Keyboard;
        using var host = new HeadlessHost(seed: 4);
        host.Load("MainMenu");
        // Must come after Load, which creates the LoadingScript, and before the first Step. The
        // 400 steps of 13 ms add up to at least 5.2 seconds of loading.
        SlowLoading(host);
        host.Step();

        host.Press(k.Ok);                                     // skips the start-up screen
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
        Assert.Equal("PrivacyAccept", Focused(host));
        host.Press(k.Ok);
        Assert.Equal(1, host.Prefs.GetInt("PrivacyPolicy"));
        host.Step();
        Assert.Equal("FriendlyButton", Focused(host));

        // Settings: the match length goes up one, and back.
        MoveTo(host, k.Down, "SettingsButton");
        host.Press(k.Ok);
        host.Step();
        Assert.Equal("BackButton", Focused(host));
        MoveTo(host, k.Up, "MinuteUp");
        host.Press(k.Ok);
        Assert.Equal(7, host.Prefs.GetInt("TimeMatch"));
        // A focused slider steps with left and right.
        MoveTo(host, k.Down, "SoundOn");
        // MoveTo stops as soon as the slider is focused, so just one Left, the press after this,
        // reaches the slider as a value change.
        MoveTo(host, k.Left, "backgroudSlider");
        host.Press(k.Left);
        Assert.Equal(0.9f, host.Prefs.GetFloat("backSounds"), 3);
        host.Press(k.Back);
        host.Step();
        Assert.True(host.Scene.FindByName("PlayPanel").ActiveSelf);
        Assert.Equal("FriendlyButton", Focused(host));

        // Friendly match -> teams -> stadium -> kick-off, pressing only the confirm key.
        host.Press(k.Ok);
        // Scenes change over several frames, so the wait is bounded by time. Objects found in the
        // old scene are no use afterwards and are looked up again.
        Assert.True(host.StepUntil(() => host.Scene.Name == "SelectTeams", 1f));
        host.Step();
        Assert.Equal("NextButton", Focused(host));
        host.Press(k.Ok);
        host.Step();
        Assert.Equal("PlayButton", Focused(host));
        host.Press(k.Back);                                   // one level back, and forward again
        host.Step();
        Assert.True(host.Scene.FindByName("TeamSelentionPanl").ActiveSelf);
        // The first confirm presses NextButton and the second PlayButton; the step between them
        // lets the focus follow the panel.
        host.Press(k.Ok);
        host.Step();
        host.Press(k.Ok);
        Assert.True(host.StepUntil(() => host.Scene.Name == "Football_Match", 3f));
        host.StepSeconds(1f);
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.Equal(InGameState.PLAYING, core.GetState());
        // The 7 saved in the settings must reach the match.
        Assert.Equal(7, host.Scene.FindFirst<ScorerTimeHUD>().timeMatchOptions);

        // Pause, resume, pause again and leave for the menu.
        var pause = host.Scene.FindFirst<PauseResumeHUD>();
        host.Press(k.Pause);
        Assert.True(pause.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        // Frames still run at time scale 0, which is how the focus gets to the panel while play is
        // frozen.
        host.Step();
        Assert.Equal("ResumeButton", Focused(host));
        host.Press(k.Ok);
        Assert.False(pause.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        host.StepSeconds(0.5f);
        host.Press(k.Pause);
        host.Step();
        MoveTo(host, k.Down, "PauseMainMenuButton");
        host.Press(k.Ok);
        Assert.True(host.StepUntil(() => host.Scene.Name == "MainMenu", 1f));
        host.Step();
        // On the return to the menu neither the start-up screen nor the privacy question comes up
        // again.
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
        Assert.Equal("FriendlyButton", Focused(host));
        // Exceptions from components are collected by the engine, so without this check a failing
        // script could go unnoticed.
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void The_mouse_alone_goes_the_same_way()
    {
        using var host = new HeadlessHost(seed: 4);
        host.Load("MainMenu");
        SlowLoading(host);
        host.Step();
        // Looks the control up in the current scene at each call, so it keeps working after a
        // scene change.
        void Click(string name) => host.Click(host.Scene.FindByName(name));

        host.Tap(new System.Numerics.Vector2(640, 360));         // skips the start-up screen, and only that
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
        Assert.True(host.Scene.FindByName("PrivacyPolicy").ActiveSelf);
        Click("PrivacyAccept");
        Click("SettingsButton");
        Click("MinuteUp");
        Assert.Equal(7, host.Prefs.GetInt("TimeMatch"));
        Click("BackButton");
        Click("FriendlyButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "SelectTeams", 1f));
        host.Step();
        Click("NextButton");
        Click("PlayButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "Football_Match", 3f));
        host.StepSeconds(1f);
        var pause = host.Scene.FindFirst<PauseResumeHUD>();
        Click("PauseButton");
        Assert.True(pause.PausePanel.ActiveSelf);
        Click("ResumeButton");
        Assert.False(pause.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Click("PauseButton");
        Click("PauseMainMenuButton");
        Assert.True(host.StepUntil(() => host.Scene.Name == "MainMenu", 1f));
        host.Step();
        Assert.False(host.Scene.FindByName("LoadingScreen").ActiveSelf);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void The_mouse_still_presses_and_moves_the_focus_to_what_it_pressed()
    {
        using var host = new HeadlessHost();
        // With the policy already accepted, skipping the start-up screen leads straight to the
        // menu.
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        SlowLoading(host);
        host.Step();
        host.Press(Key.Space);                                // skips the start-up screen
        host.Step();
        Assert.Equal("FriendlyButton", Focused(host));
        host.Click(host.Scene.FindByName("SettingsButton"));
        Assert.True(host.Scene.FindByName("SettintPanel").ActiveSelf);
        host.Click(host.Scene.FindByName("MinuteUp"));
        Assert.Equal("MinuteUp", Focused(host));
        // Enter acts on the control the click focused: the click made the length 7, and this
        // second press makes it 10.
        host.Press(Key.Enter);
        Assert.Equal(10, host.Prefs.GetInt("TimeMatch"));
    }

    [Fact]
    public void The_pad_button_that_leaves_the_pause_panel_does_not_also_shoot()
    {
        using var host = new HeadlessHost(seed: 2);
        host.Load("Football_Match");
        host.StepSeconds(1.5f);
        var ball = host.Scene.FindFirst<Ball>();
        host.Press(Key.GamepadStart);
        Assert.Equal(0f, Time.Scale);
        // Key holds the button until the matching call with false, so the press that resumes
        // carries on into play.
        host.Key(Key.GamepadB, true);                   // back: resumes
        host.Step();
        Assert.Equal(1f, Time.Scale);
        host.StepSeconds(0.3f);                          // still held in play
        Assert.False(GameControls.Current.ShootHeld);
        Assert.False(host.Input.GetKey(Key.GamepadB));
        host.Key(Key.GamepadB, false);
        host.Step();
        // The release of that same press is hidden too, or letting go could count as the end of a
        // shot.
        Assert.False(host.Input.GetKeyUp(Key.GamepadB));
        Assert.False(GameControls.Current.ShootReleased);
        host.Key(Key.GamepadB, true);                    // a fresh press is a shot again
        host.Step();
        Assert.True(host.Input.GetKey(Key.GamepadB));
        host.Key(Key.GamepadB, false);
    }

    [Fact]
    public void Arrows_in_open_play_steer_and_move_no_focus()
    {
        using var host = new HeadlessHost();
        host.Load("Football_Match");
        host.Step(5);
        // With no screen to navigate, the arrows are left to the joystick.
        Assert.Null(host.Engine.Navigator.Screen);
        host.Key(Key.Right, true);
        host.Step(3);
        Assert.Equal(1f, host.Scene.FindFirst<Joystick_Script>().position.X);
        host.Key(Key.Right, false);
    }
}
