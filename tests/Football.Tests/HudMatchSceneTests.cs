using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The match screen inside the whole match scene.</summary>
public class HudMatchSceneTests
{
    static HeadlessHost Match()
    {
        var host = new HeadlessHost(seed: 4);
        host.Prefs.SetString("KindCompetition", "Friendly");
        host.Prefs.SetString("Local", "Italy"); host.Prefs.SetString("Visit", "Greece");
        host.Load("Football_Match");
        return host;
    }

    [Fact]
    public void The_scene_wires_the_screen_into_the_controller_and_frames_the_camera()
    {
        using var host = Match();
        host.Step();
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.NotNull(core.MatchSummaryPanel); Assert.NotNull(core.scoreboardPanel); Assert.NotNull(core.goalBanner);
        Assert.NotNull(core.MainMenuButton); Assert.NotNull(core.ContinueButton); Assert.NotNull(core.PauseButton);
        Assert.Equal("Italy", core.homeShieldImage.Texture.Name);
        Assert.Equal("Greece", core.awayShieldImage.Texture.Name);
        Assert.False(core.MatchSummaryPanel.ActiveSelf || core.goalBanner.ActiveSelf || core.MainMenuButton.ActiveSelf);
        var pause = host.Scene.FindFirst<PauseResumeHUD>();
        Assert.NotNull(pause.JoyStick);
        Assert.NotNull(pause.formation);
        Assert.Equal(10, pause.awayPlayers.Count);
        var cam = core.GetComponent<MatchCamera>();
        Assert.NotNull(cam.Ball);
        Assert.Equal(55f, core.GetComponent<Camera>().FieldOfView);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void In_a_real_match_pause_holds_the_clock_and_the_half_time_continue_starts_the_second_half()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.True(host.StepUntil(() => core.state == InGameState.PLAYING, 10f));
        host.StepSeconds(1f);
        var clock = core.matchClock;

        host.Key(Key.Escape, true); host.Step(); host.Key(Key.Escape, false);
        float frozen = clock.timeMatch;
        var joystick = host.Scene.FindFirst<PauseResumeHUD>().JoyStick;
        Assert.False(joystick.ActiveSelf);
        host.StepSeconds(3f);
        Assert.Equal(frozen, clock.timeMatch);
        host.Key(Key.P, true); host.Step(); host.Key(Key.P, false);
        Assert.True(joystick.ActiveSelf);
        host.StepSeconds(1f);
        Assert.InRange(clock.timeMatch - frozen, 14f, 22f);

        // Jump to the last seconds of the first half and let the match end it.
        clock.timeMatch = 44 * 60 + 58;
        Assert.True(host.StepUntil(() => core.MatchSummaryPanel.ActiveSelf, 10f));
        host.Step(5);
        Assert.Equal(0f, Time.Scale);
        Assert.True(CoreGame.GameSummaryCallHalfTime);
        Assert.True(core.ContinueButton.ActiveSelf);

        host.Click(core.ContinueButton);
        Assert.Equal(1f, Time.Scale);
        Assert.True(host.StepUntil(() => !core.MatchSummaryPanel.ActiveSelf, 1f));
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.True(core.scoreboardPanel.ActiveSelf && core.PauseButton.ActiveSelf);
        // The away side kicked off the first half; the home side kicks off the second, the ball at its taker's
        // feet on the centre spot, and the clock waits for the kick.
        float second = clock.timeMatch;
        host.StepSeconds(2f);
        Assert.Equal(second, clock.timeMatch);
        Assert.Equal(InGameState.KICK_OFF, core.state);
        var taker = core.HomeKickOffTaker;
        Assert.Same(taker, core.kickOffTaker);
        Assert.Same(taker, core.Ball.owner);
        var b = core.Ball.Transform.Position;
        Assert.True(new Vector2(b.X - PitchLayout.CenterX, b.Z).Length() < 0.05f, $"ball at {b}");
        Assert.Same(taker, core.Ball.inputPlayer); // the ring is under him
        core.lastTouched = null;
        host.Key(Key.Z, true); host.Step(); host.Key(Key.Z, false);
        // The pass goes to his partner, who has it next; nothing hands it back to the other side's striker.
        GameObject first = null;
        Assert.True(host.StepUntil(() => (first = core.Ball.owner) != null && first != taker, 3f));
        Assert.Equal("PlayerTeam1", first.Tag);
        Assert.True(clock.timeMatch > second, "the second half runs");
        Assert.Empty(host.Engine.Exceptions);
    }
}
