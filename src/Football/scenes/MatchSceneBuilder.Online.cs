using System.Numerics;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

public sealed partial class MatchSceneBuilder
{
    public const string MatchRunsOnText = "The match keeps running";
    public const string WaitingForOpponentText = "Waiting for your opponent...";

    /// <summary>The online match: players and ball from the service's templates, a pause panel that pauses
    /// nothing (and offers no restart), the notice for an opponent who left, and the wait at half time.</summary>
    partial void BuildOnlinePart()
    {
        if (!Online || MatchScreen == null) return;

        var pauseBox = PauseHud?.PausePanel?.Transform.FindDeep("PauseBox")?.GameObject;
        if (pauseBox != null)
        {
            var title = pauseBox.Transform.Find("PauseTitle")?.GameObject.GetComponent<UiText>();
            if (title != null) title.Text = "MATCH MENU";
            var restart = pauseBox.Transform.Find("RestartButton")?.GameObject;
            var leave = pauseBox.Transform.Find("PauseMainMenuButton")?.GameObject;
            if (restart != null && leave != null)
            {
                // The way out takes the restart's place; the note sits where the way out was.
                var from = restart.GetComponent<UiRect>(); var to = leave.GetComponent<UiRect>();
                (from.OffsetMin, to.OffsetMin) = (to.OffsetMin, from.OffsetMin);
                (from.OffsetMax, to.OffsetMax) = (to.OffsetMax, from.OffsetMax);
            }
            restart?.SetActive(false);
            Label(PauseResumeHUD.MatchRunsOnNote, pauseBox, new(0.5f, 1f), new(0, -276), new(280, 30), MatchRunsOnText, 18, color: Gold, bold: true);
        }

        var summaryBox = Core?.MatchSummaryPanel?.Transform.FindDeep("SummaryBox")?.GameObject;
        if (summaryBox != null && Core != null)
        {
            // Both sit above the button row, where the way out shows beside them.
            var waiting = Label("WaitingForOpponent", summaryBox, new(0.5f, 0f), new(0, 80), new(380, 22), WaitingForOpponentText, 17, color: Gold, bold: true);
            waiting.SetActive(false);
            var core = Core;
            var note = Label("OpponentLeftNote", summaryBox, new(0.5f, 0f), new(0, 80), new(380, 22), CoreGame.OpponentLeftText, 16, color: Gold);
            note.SetActive(false);
            core.ShowOpponentLeftNote = () => { waiting.SetActive(false); note.SetActive(true); };
            core.ShowWaitingForOpponent = on =>
            {
                waiting.SetActive(on);
                // Never a wait without a way out: the summary's main menu shows at once.
                if (on) { core.ContinueBtn?.SetActive(false); core.MainMenuButn?.SetActive(true); }
            };
        }

        // The other device not heard from for a moment: the match stands under this until it is, or ends.
        var linkWait = Dimmer("OpponentWaitPanel", 29);
        var linkBox = Box("OpponentWaitBox", linkWait, new(0.5f, 0.5f), Vector2.Zero, new(460, 100), PanelColor);
        linkBox.GetComponent<UiPanel>().Border = Gold;
        Label("OpponentWaitText", linkBox, new(0.5f, 0.5f), Vector2.Zero, new(440, 60), WaitingForOpponentText, 26, color: Gold, bold: true);
        linkWait.SetActive(false);
        if (Core != null) Core.ShowLinkWait = linkWait.SetActive;

        var notice = Dimmer("OpponentLeftPanel", 30);
        var box = Box("OpponentLeftBox", notice, new(0.5f, 0.5f), Vector2.Zero, new(460, 120), PanelColor);
        box.GetComponent<UiPanel>().Border = Gold;
        var text = Label("OpponentLeftText", box, new(0.5f, 0.5f), Vector2.Zero, new(440, 60), CoreGame.OpponentLeftText, 26, bold: true);
        notice.SetActive(false);
        var shower = MatchScreen.AddComponent<OpponentLeftNotice>();
        shower.Panel = notice;
        shower.Text = text.GetComponent<UiText>();
        if (Core != null) Core.ShowOpponentLeft = shower.Show;
    }
}
