using Football.Match;
using Football.Platform;

namespace Football.Hud;

// Online there is no pause: the panel opens over a match that runs on, and every way out leaves the room first
// so the other player is told at once. Half time ends when both players have continued.
public partial class PauseResumeHUD
{
    CoreGame core;

    bool IsOnlineMatch
    {
        get
        {
            if (core == null || core.GameObject.IsDestroyed) core = Match?.Controller;
            return core != null && core.kindCompetition == eKindCompetition.ONLINE;
        }
    }

    /// <summary>Half time online: the summary stands until both players continue (or the wait ends the match).</summary>
    bool AtOnlineHalfTime => CoreGame.GameSummaryCallHalfTime && IsOnlineMatch;

    /// <summary>Layer of the pause button over the half-time summary's veil.</summary>
    public const int PauseButtonLayerOverSummary = 12;
    int pauseButtonLayer = int.MinValue;

    /// <summary>The pause button stays in reach over an online half-time summary, and goes back under the veils after it.</summary>
    partial void KeepOnlineHalfTimeMenu()
    {
        bool over = AtOnlineHalfTime;
        if (over == (pauseButtonLayer != int.MinValue)) return;
        Raise(PauseButn, over, ref pauseButtonLayer, PauseButtonLayerOverSummary);
        if (over && !IsShown(PausePanel) && !IsShown(settingpanal)) Show(PauseButn, true);
        // At half time nothing runs on under the menu: both wait for each other.
        runsOnNote ??= PausePanel?.Transform.FindDeep(MatchRunsOnNote)?.GameObject;
        Show(runsOnNote, !over);
    }

    /// <summary>The pause panel's note that an online match keeps running under it.</summary>
    public const string MatchRunsOnNote = "MatchRunsOn";
    GameObject runsOnNote;

    /// <summary>The match menu closed at half time: back to the summary, which is still frozen.</summary>
    void BackToHalfTimeSummary()
    {
        Show(PausePanel, false);
        Show(settingpanal, false);
        RaiseCounter(false);
        Show(counterpanel, false);
        Show(PauseButn, true);
        Show(JoyStick, true);
    }

    partial void LeaveOnlineRoom() { if (IsOnlineMatch) MatchNetwork.Current?.LeaveAndDisconnect(); }

    partial void ContinueOnlineHalfTime()
    {
        Show(JoyStick, true);
        ResumeAudio();
        core.ContinueOnlineHalfTime();
    }
}
