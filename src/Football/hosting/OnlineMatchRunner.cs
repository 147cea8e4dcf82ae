using System.Diagnostics;
using System.Text.Json.Serialization;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Online;
using Football.Platform;

namespace Football.Hosting;

public sealed class OnlineRunOptions
{
    /// <summary>The room service; none: the stored address (this machine by default).</summary>
    public string ServerHost;
    public int ServerPort;
    /// <summary>Game seconds of the match to play at most; the run also ends at full time or when the other leaves.</summary>
    public float Seconds = 900f;
    public int Seed = 1;
    public bool Bot = true;
    public string ReportPath;
    public string PrefsPath;
    /// <summary>Real seconds to wait for a connection and an opponent before giving up.</summary>
    public double WaitSeconds = 120;
    /// <summary>Frames run at real time (the other machine plays at real time too); false runs them as fast as they go.</summary>
    public bool RealTime = true;
    /// <summary>Set from another thread (a signal) to leave the match the way a player would.</summary>
    public Func<bool> StopRequested;
}

public sealed class OnlineMatchReport : MatchReport
{
    [JsonPropertyName("matched")] public bool Matched { get; set; }
    [JsonPropertyName("master")] public bool Master { get; set; }
    [JsonPropertyName("opponent_left")] public bool OpponentLeft { get; set; }
    [JsonPropertyName("opponent_left_clock")] public string OpponentLeftClock { get; set; }
    /// <summary>How this side's match ended: "full_time", "seconds", "opponent_left", "stopped", "no_opponent", "no_service".</summary>
    [JsonPropertyName("end")] public string End { get; set; }
    [JsonPropertyName("bytes_sent")] public long BytesSent { get; set; }
    [JsonPropertyName("bytes_received")] public long BytesReceived { get; set; }
    [JsonPropertyName("error")] public string Error { get; set; }
}

/// <summary>
/// One side of an online match with no window: connects from the main menu's online window, plays the match with
/// the bot at the controls, continues at half time, and leaves through the summary (or the pause panel when the
/// seconds run out), then reports the match, who was master and whether the other player left.
/// </summary>
public static class OnlineMatchRunner
{
    /// <summary>Real seconds the full-time summary stays before the way out.</summary>
    public const double SummarySeconds = 3;

    public static OnlineMatchReport Run(OnlineRunOptions o)
    {
        var report = new OnlineMatchReport();
        var wall = Stopwatch.StartNew();
        HeadlessHost host = null;
        try
        {
            host = new HeadlessHost(seed: o.Seed, prefsPath: o.PrefsPath);
            Play(host, o, report, wall);
        }
        catch (Exception e) { report.Exceptions.Add("runner: " + e); }
        finally
        {
            if (host != null)
            {
                var client = OnlineSession.For(host.Engine).Client;
                report.BytesSent = client.BytesSent;
                report.BytesReceived = client.BytesReceived;
                foreach (var e in host.Engine.Exceptions) if (!report.Exceptions.Contains(e)) report.Exceptions.Add(e);
                host.Dispose();
            }
            report.WallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3);
        }
        if (o.ReportPath != null) MatchRunner.WriteJson(report, o.ReportPath);
        return report;
    }

    static void Play(HeadlessHost host, OnlineRunOptions o, OnlineMatchReport report, Stopwatch wall)
    {
        var engine = host.Engine;
        var session = OnlineSession.For(engine);
        if (o.ServerHost != null) { session.ServerHost = o.ServerHost; session.ServerPort = o.ServerPort; }
        host.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        host.Load(SceneNames.MainMenu);
        var bot = o.Bot ? new BotDriver(o.Seed) : null;
        host.Scene.FindFirst<OnlineButton>(true)?.OnClick();

        double matchStart = -1, fullTimeAt = -1, next = wall.Elapsed.TotalSeconds;
        bool continued = false, leaving = false;
        Scene seen = null;
        CoreGame core = null;
        int leftFrames = 0, searched = 0;
        while (true)
        {
            if (engine.Scene != seen) { seen = engine.Scene; core = seen.FindFirst<CoreGame>(); }
            // A room that never played (no ball, no opponent) was left to look again: the match is still to come.
            if (session.SearchedAgain != searched) { searched = session.SearchedAgain; matchStart = -1; report.Matched = false; }
            bool inMatch = seen.Name == SceneNames.FootballMatchOnline && core != null;

            if (inMatch && matchStart < 0)
            {
                matchStart = engine.Clock.Time;
                report.Matched = true;
                report.Master = session.Client.IsMaster;
                if (bot != null) bot.Mirrored = !report.Master;
            }
            if (leaving || (matchStart >= 0 && !inMatch))
            {
                // Out of the match: let the goodbye reach the service, then stop.
                if (++leftFrames > 10) break;
            }
            else if (matchStart < 0)
            {
                var manager = seen.FindFirst<OnlineManager>(true);
                if (manager != null && manager.RetryButton != null && manager.RetryButton.ActiveSelf)
                {
                    report.End = "no_service"; report.Error = session.Client.LastError; break;
                }
                if (wall.Elapsed.TotalSeconds > o.WaitSeconds) { report.End = "no_opponent"; break; }
            }
            else
            {
                if (session.OpponentLeft && fullTimeAt < 0)
                {
                    report.OpponentLeft = true;
                    report.OpponentLeftClock = session.OpponentLeftClock;
                    report.End ??= "opponent_left";
                }
                else if (ScorerTimeHUD.fullTime >= 2)
                {
                    // A moment on the summary, as a person takes: the other device may be a clock second behind.
                    if (fullTimeAt < 0) { fullTimeAt = wall.Elapsed.TotalSeconds; Capture(host, report, session); report.End = "full_time"; }
                    if (wall.Elapsed.TotalSeconds - fullTimeAt >= SummarySeconds) { Leave(core, true); leaving = true; }
                }
                else if (engine.Clock.Time - matchStart >= o.Seconds) { Capture(host, report, session); report.End = "seconds"; Leave(core, false); leaving = true; }
                else if (o.StopRequested?.Invoke() == true) { Capture(host, report, session); report.End = "stopped"; Leave(core, false); leaving = true; }
                else if (!continued && ScorerTimeHUD.fullTime == 1 && CoreGame.GameSummaryCallHalfTime && core.ContinueBtn != null && core.ContinueBtn.ActiveInHierarchy)
                {
                    continued = true;
                    core.ContinueBtn.GetComponent<UiButton>()?.Click();
                }
                if (!leaving && engine.Clock.FrameCount % 30 == 0) Capture(host, report, session);
            }

            if (!leaving && inMatch && !session.OpponentLeft) bot?.Drive(engine);
            host.Step();
            if (matchStart >= 0 && !leaving && engine.Scene.Name == SceneNames.FootballMatchOnline && session.OpponentLeft) Capture(host, report, session);

            if (o.RealTime)
            {
                next += host.FrameTime;
                double wait = next - wall.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = wall.Elapsed.TotalSeconds;   // fell behind: do not race to catch up
            }
        }
        if (session.OpponentLeft) { report.OpponentLeft = true; report.OpponentLeftClock = session.OpponentLeftClock; }
    }

    /// <summary>The player's way out: the summary's main menu at full time, else the pause panel's.</summary>
    static void Leave(CoreGame core, bool summary)
    {
        var hud = core.GameObject.Scene.FindFirst<PauseResumeHUD>(true);
        if (summary && core.MainMenuButn != null && core.MainMenuButn.ActiveInHierarchy) { core.MainMenuButn.GetComponent<UiButton>()?.Click(); return; }
        if (hud == null) { MatchNetwork.Current?.LeaveAndDisconnect(); Platform.SceneSwitch.Load(SceneNames.MainMenu); return; }
        hud.OnClick();
        hud.MainMenu();
    }

    /// <summary>The match as it stands, kept until the scene is gone.</summary>
    static void Capture(HeadlessHost host, OnlineMatchReport report, OnlineSession session)
    {
        var fresh = new MatchReport();
        MatchRunner.Fill(host, fresh);
        report.Clock = fresh.Clock;
        report.Halves = fresh.Halves;
        report.ScoreLocal = fresh.ScoreLocal;
        report.ScoreVisiting = fresh.ScoreVisiting;
        report.ShotsOnTargetLocal = fresh.ShotsOnTargetLocal;
        report.ShotsOnTargetVisiting = fresh.ShotsOnTargetVisiting;
        report.PossessionLocal = fresh.PossessionLocal;
        report.PossessionVisiting = fresh.PossessionVisiting;
        report.Corners = fresh.Corners;
        report.ThrowIns = fresh.ThrowIns;
        report.GoalKicks = fresh.GoalKicks;
        report.KickOffs = fresh.KickOffs;
        report.Frames = fresh.Frames;
        report.SimSeconds = fresh.SimSeconds;
        // Each device counts for its own side as home: one's fouls are the other's fouls against.
        var core = host.Scene.FindFirst<CoreGame>();
        if (core != null) report.TakeLaws(core.Laws);
    }
}
