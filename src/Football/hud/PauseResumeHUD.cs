using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The pause button and panel, the in-match settings panel and the way out of the summary.</summary>
public partial class PauseResumeHUD : MatchComponent
{
    public GameObject JoyStick;
    public GameObject PausePanel;
    public GameObject MatchSummaryPanel;
    public GameObject PauseButn;
    public GameObject settingpanal;
    public GameObject counterpanel;
    public Player_OpennetPostion assigenPostions;
    public List<GameObject> opennets = new();

    public const float AutoOpennetDelay = 0.7f;
    GoalReplay replay;

    protected internal override void FirstFrame()
    {
        Show(JoyStick, true);
        assigenPostions = FindWithTag(Tags.PostionTeam)?.GetComponent<Player_OpennetPostion>();
        opennets = GameObject.Scene.FindAllWithTag(Tags.OponentTeam);
        replay = GameObject.Scene.FindFirst<GoalReplay>();
        MatchTime.Current.RunNormally();
        Show(PausePanel, false);
        Engine.Current.Ads.HideBanner("match");
    }

    /// <summary>P pauses, unless a person at the right half of the keyboard plays with it (his lob); Esc and Start always do.</summary>
    public bool PKeyPauses = true;

    /// <summary>Layer of the clock and score panel while paused: above the pause panel's veil.</summary>
    public const int CounterLayerPaused = 12;
    int counterLayer = int.MinValue;

    protected internal override void FrameStep()
    {
        // Frame steps still run while the match is frozen, so the keys can also bring it back. Esc and B on an
        // open panel belong to the panel's screen (one level back); P and Start toggle.
        // A key that skips a replay does nothing else.
        if (replay != null && (replay.Playing || replay.JustEnded)) return;
        var input = Engine.Current.Input;
        bool toggle = PKeyPauses && Input.GetKeyDown(Key.P);
        for (int pad = 0; pad < InputState.MaxPads && !toggle; pad++) toggle = input.GetPadKeyDown(pad, Key.GamepadStart);
        KeepOnlineHalfTimeMenu();
        if (!(toggle || Input.GetKeyDown(Key.Escape))) return;
        if (IsShown(MatchSummaryPanel) && !AtOnlineHalfTime) return;
        if (IsShown(settingpanal)) { if (toggle) BackToPause(); }
        else if (IsShown(PausePanel)) { if (toggle) Resume(); }
        else if (IsShown(PauseButn)) OnClick();
    }

    /// <summary>
    /// A summary on screen (or the half-time hand-over behind it) is never paused over, but for an online half time:
    /// the other player may never continue, so the match menu and its way out open over it as during play.
    /// </summary>
    public bool CanPause => (!IsShown(MatchSummaryPanel) || AtOnlineHalfTime) && !IsShown(PausePanel) && !IsShown(settingpanal) && CanPauseHere();

    /// <summary>Other match kinds (online) may refuse the pause.</summary>
    partial void CanPauseOnline(ref bool can);
    bool CanPauseHere() { bool can = true; CanPauseOnline(ref can); return can; }

    public void OnClick()
    {
        if (!CanPause) return;
        Show(JoyStick, false);
        Show(PausePanel, true);
        Show(PauseButn, false);
        // Online the match runs on under the panel (the other player is still playing), its clock and sound with it.
        if (!IsOnlineMatch) { AudioListener.Pause = true; MatchTime.Current.Stop(TimeStop.Paused); }
        RaiseCounter(true);
        Engine.Current.Ads.ShowInterstitial("pause");
    }

    public void Resume()
    {
        if (AtOnlineHalfTime) { BackToHalfTimeSummary(); return; }
        Show(JoyStick, true);
        Show(PausePanel, false);
        RaiseCounter(false);
        Show(counterpanel, true);
        Show(PauseButn, true);
        ResumeAudio();
        MatchTime.Current.Release(TimeStop.Paused);
    }

    /// <summary>The score stays in view over the pause panel's veil.</summary>
    void RaiseCounter(bool up) => Raise(counterpanel, up, ref counterLayer, CounterLayerPaused);

    static void Raise(GameObject go, bool up, ref int savedLayer, int layer)
    {
        var r = go != null ? go.GetComponent<UiRect>() : null;
        if (r == null) return;
        if (up) { if (savedLayer == int.MinValue) savedLayer = r.Layer; r.Layer = layer; }
        else if (savedLayer != int.MinValue) { r.Layer = savedLayer; savedLayer = int.MinValue; }
    }

    public void Restart() { if (!IsOnlineMatch) Platform.SceneSwitch.Load(SceneNames.FootballMatch); }

    public void MainMenu()
    {
        LeaveOnlineRoom();
        // The menus must not inherit the pause's silence.
        AudioListener.Pause = false;
        Platform.SceneSwitch.Load(MenuChoices.WayHome());
        Engine.Current.Ads.ShowInterstitial("mainmenu");
    }

    public void MatchSummaryCall()
    {
        RaiseCounter(false);
        Show(PausePanel, false);
        Show(settingpanal, true);
        Show(PauseButn, false);
        if (!IsOnlineMatch) { MatchTime.Current.Stop(TimeStop.Paused); Show(counterpanel, false); }
    }

    public void Setting() { }

    /// <summary>The settings panel's way back: to the pause panel, the match still frozen.</summary>
    public void BackToPause()
    {
        Show(settingpanal, false);
        Show(PausePanel, true);
        Show(counterpanel, true);
        RaiseCounter(true);
    }

    public void ResumeMatchSummry()
    {
        if (IsOnlineMatch && CoreGame.GameSummaryCallHalfTime) { ContinueOnlineHalfTime(); return; }
        Show(JoyStick, true);
        ResumeAudio();
        if (CoreGame.GameSummaryCallHalfTime)
        {
            Show(PauseButn, true);
            Show(counterpanel, true);
            var core = Match?.Controller;
            if (core != null)
            {
                // The second half opens with a kick-off by the side that did not kick off the first.
                Show(MatchSummaryPanel, false);
                CoreGame.GameSummaryCallHalfTime = false;
                core.StartSecondHalf();
                return;
            }
            if (assigenPostions != null) assigenPostions.AssigenPostionPlayerBack(0, 4);
            else MatchTime.Current.RunNormally(); // without the formation the match would stay frozen for good
            assigenPostions?.FrontOpennetPostion();
            Prefs.SetString(PrefKeys.HalfCheck, PrefKeys.Yes);
            SetOpennets(Player_State.RESTING);
            Invoke(nameof(RunAutoOpennet), AutoOpennetDelay);
            return;
        }
        MatchTime.Current.RunNormally();
        Show(PauseButn, true);
        Show(counterpanel, true);
        Show(MatchSummaryPanel, false);
    }

    public void RunAutoOpennet()
    {
        assigenPostions?.FrontOpennetPostion();
        Show(MatchSummaryPanel, false);
        CoreGame.GameSummaryCallHalfTime = false;
        SetOpennets(Player_State.PICK_BALL);
    }

    void SetOpennets(Player_State s)
    {
        if (opennets == null) return;
        for (int i = 0; i < opennets.Count; i++)
        {
            var p = opennets[i] != null ? opennets[i].GetComponent<Player>() : null;
            if (p != null) p.state = s;
        }
    }

    /// <summary>Lifts the pause's silence; switched-off game sounds stay muted by the match's own audio.</summary>
    static void ResumeAudio() => AudioListener.Pause = false;

    partial void LeaveOnlineRoom();
    partial void ContinueOnlineHalfTime();
    partial void KeepOnlineHalfTimeMenu();

    static void Show(GameObject go, bool on) { if (go != null) go.SetActive(on); }
    static bool IsShown(GameObject go) => go != null && go.ActiveInHierarchy;
}
