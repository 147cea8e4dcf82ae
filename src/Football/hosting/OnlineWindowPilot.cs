using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Online;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// The window's --online start: opens the main menu's online window once, and with the bot playing also
/// turns the bot round on the device that is not the master and presses continue at half time for it.
/// </summary>
public sealed class OnlineWindowPilot
{
    readonly Engine engine;
    bool opened, continued;
    Scene seen;
    float summaryShown;

    public OnlineWindowPilot(Engine engine, string serverHost, int serverPort)
    {
        this.engine = engine;
        var session = OnlineSession.For(engine);
        if (serverHost != null) { session.ServerHost = serverHost; session.ServerPort = serverPort; }
    }

    public void Drive(BotDriver bot)
    {
        var scene = engine.Scene;
        if (!opened && scene.Name == SceneNames.MainMenu && engine.Clock.FrameCount > 1)
        {
            opened = true;
            engine.MakeCurrent();
            scene.FindFirst<OnlineButton>(true)?.OnClick();
        }
        if (bot == null || scene.Name != SceneNames.FootballMatchOnline) return;
        if (scene != seen) { seen = scene; bot.Mirrored = !OnlineSession.For(engine).Client.IsMaster; continued = false; }
        var core = scene.FindFirst<CoreGame>();
        var button = core?.ContinueButton;
        if (continued || button == null || !button.ActiveInHierarchy || !CoreGame.GameSummaryCallHalfTime) { summaryShown = 0; return; }
        // A moment to read the summary, as a person would take.
        summaryShown += engine.Clock.UnscaledDeltaTime;
        if (summaryShown < 2f) return;
        continued = true;
        engine.MakeCurrent();
        button.GetComponent<UiButton>()?.Click();
    }
}
