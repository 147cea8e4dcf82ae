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

    partial void LeaveOnlineRoom() { if (IsOnlineMatch) MatchNetwork.Current?.LeaveAndDisconnect(); }

    partial void ContinueOnlineHalfTime()
    {
        Show(JoyStick, true);
        ResumeAudio();
        core.ContinueOnlineHalfTime();
    }
}
