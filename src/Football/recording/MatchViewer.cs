using System.Diagnostics;
using System.Numerics;
using Football.Content;

namespace Football.Recording;

/// <summary>The match chosen to watch, and the scene to go back to afterwards (one per engine).</summary>
public sealed class MatchToWatch
{
    public MatchFile File;
    public string Name = "";
    public string BackTo = SceneNames.MainMenu;

    public static void Watch(Engine engine, MatchFile file, string name, string backTo)
    {
        var w = engine.State<MatchToWatch>();
        w.File = file; w.Name = name ?? ""; w.BackTo = backTo;
        engine.Loader.Load(SceneNames.WatchMatch);
    }
}

/// <summary>
/// Plays a match file in the window: the match runs in an engine of its own, fed by the file's input, and the
/// window shows that engine's scene and screen under this one's controls. Play and pause, 1x, 2x and 4x, jump to
/// each goal (a few seconds before it), and the cameras: the match's own, high above the halfway line, or close to
/// the ball. The watched match's camera moves for drawing only and is put back before its next frame.
/// </summary>
public sealed class MatchViewer : Component
{
    public enum View { Match, High, Close }
    public static readonly string[] ViewNames = { "Match camera", "High camera", "Close camera" };
    public const string PausedText = "PAUSED", EndText = "End of the match", GoingText = "Going to the goal...";
    /// <summary>The high camera stands above the near touch line and follows the ball along it part of the way; the
    /// close one keeps this offset from the ball.</summary>
    static readonly Vector3 HighCamera = new(7f, 12f, 0f), CloseCamera = new(7f, 3.5f, -4f);
    const float HighCameraFollows = 0.55f;
    /// <summary>A jump to a goal lands this many frames before it.</summary>
    public const int LeadIn = 6 * 60;
    /// <summary>Wall time a frame of the window may spend running the match forward to a goal.</summary>
    const double JumpBudgetSeconds = 0.03;

    public UiText Status, Title, ProblemText;
    public UiButton PlayButton, CameraButton;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public View Camera { get; private set; }
    public string Problem { get; private set; }
    /// <summary>The engine the watched match runs in (tests step and read it).</summary>
    public Engine Watched => inner;
    public int Frame => inner?.Tape?.Frames ?? 0;

    MatchFile file;
    string name;
    Engine inner, outer;
    IDisposable playing;
    string tempDir;
    int jumpTo = -1;
    Transform liveCamera;
    Vector3 livePosition;
    Quaternion liveRotation;
    bool cameraMoved;

    protected internal override void FirstFrame()
    {
        outer = GameObject.Scene.Engine;
        var choice = outer.State<MatchToWatch>();
        file = choice.File;
        name = choice.Name;
        if (file == null) { Problem = "No match to watch"; Show(); return; }
        if (Title != null)
            Title.Text = $"{file.HomeTeam} v {file.AwayTeam}"; // not the score: it would give the match away
        Restart();
    }

    void Restart()
    {
        Close();
        tempDir = Directory.CreateTempSubdirectory("football-watch-").FullName;
        inner = new Engine(new PrefStore(Path.Combine(tempDir, "prefs.json")), file.Seed)
        {
            ScreenWidth = outer.ScreenWidth, ScreenHeight = outer.ScreenHeight, PoseOnDemand = outer.PoseOnDemand,
        };
        try
        {
            playing = MatchRecording.Play(inner, file);
            inner.Tape.AppliesScreenSize = false;
            // The scene is built with the watched engine current, as its own frames will run.
            inner.MakeCurrent();
            inner.Loader.SwitchTo(file.Scene);
        }
        catch (MatchFileException e) { Problem = (name + " " + e.Message).Trim(); }
        finally { outer.MakeCurrent(); }
        outer.Shown = Problem == null ? inner : null;
        liveCamera = null;
        Show();
    }

    public void TogglePause()
    {
        if (inner?.Tape is { Ended: true }) { Restart(); Paused = false; }
        else Paused = !Paused;
        Show();
    }

    public void SetSpeed(int speed) { Speed = speed; Paused = false; Show(); }

    public void NextCamera()
    {
        Camera = (View)(((int)Camera + 1) % ViewNames.Length);
        Show();
    }

    /// <summary>The next goal after what is on show (after the last, the first again).</summary>
    public void NextGoal()
    {
        if (file == null || file.Goals.Count == 0 || Problem != null) return;
        int now = Frame;
        var next = file.Goals.FirstOrDefault(g => g.Frame - LeadIn > now + 30);
        if (next.Clock == null) next = file.Goals[0];
        jumpTo = Math.Max(0, next.Frame - LeadIn);
        if (jumpTo < now) Restart();
        Paused = false;
        Show();
    }

    public void Back()
    {
        var to = outer?.State<MatchToWatch>().BackTo ?? SceneNames.MainMenu;
        SceneSwitch.Load(to);
    }

    protected internal override void FrameStep()
    {
        if (inner == null || Problem != null) return;
        PutCameraBack();
        if (jumpTo >= 0)
        {
            var clock = Stopwatch.StartNew();
            while (Frame < jumpTo && !Stopped() && clock.Elapsed.TotalSeconds < JumpBudgetSeconds) StepWatched();
            if (Frame >= jumpTo || Stopped()) { jumpTo = -1; Show(); }
        }
        else if (!Paused)
            for (int i = 0; i < Speed && !Stopped(); i++) StepWatched();
        if (Stopped()) Show();
        MoveCameraForDrawing();
    }

    bool Stopped()
    {
        var rec = MatchRecording.Of(inner);
        if (rec.Diverged && Problem == null)
        {
            Problem = (name + " " + MatchPlayback.DivergedMessage(rec.DivergedAt)).Trim();
            outer.Shown = null;
        }
        return Problem != null || inner.Tape is not { Ended: false };
    }

    void StepWatched()
    {
        inner.ScreenWidth = outer.ScreenWidth; inner.ScreenHeight = outer.ScreenHeight;
        try { inner.Frame(1f / 60f); }
        finally { outer.MakeCurrent(); }
    }

    void PutCameraBack()
    {
        if (!cameraMoved || liveCamera == null) return;
        liveCamera.SetLocalPoseExactly(livePosition, liveRotation);
        cameraMoved = false;
    }

    void MoveCameraForDrawing()
    {
        if (Camera == View.Match || inner?.Scene == null) return;
        liveCamera ??= inner.Scene.FindWithTag(Tags.MainCamera)?.Transform;
        var ball = inner.Scene.FindWithTag(Tags.Ball)?.Transform;
        if (liveCamera == null || ball == null || liveCamera.Parent != null) return;
        livePosition = liveCamera.LocalPosition; liveRotation = liveCamera.LocalRotation;
        var b = ball.Position;
        var at = Camera == View.High ? new Vector3(HighCamera.X, HighCamera.Y, b.Z * HighCameraFollows) : b + CloseCamera;
        liveCamera.SetLocalPoseExactly(at, EulerMath.LookRotation(b - at, Vector3.UnitY));
        cameraMoved = true;
    }

    void Show()
    {
        if (PlayButton != null) PlayButton.Label = Paused || inner?.Tape is { Ended: true } ? "Play" : "Pause";
        if (CameraButton != null) CameraButton.Label = ViewNames[(int)Camera];
        if (ProblemText != null) ProblemText.Text = Problem ?? "";
        if (Status == null) return;
        Status.Text = Problem != null ? "" : (jumpTo >= 0 ? GoingText : inner?.Tape is { Ended: true } ? EndText : Paused ? PausedText : Speed + "x");
    }

    void Close()
    {
        if (outer != null && outer.Shown == inner) outer.Shown = null;
        playing?.Dispose(); playing = null;
        inner?.Dispose(); inner = null;
        outer?.MakeCurrent();
        if (tempDir != null) try { Directory.Delete(tempDir, true); } catch (IOException) { }
        tempDir = null;
        Problem = null;
    }

    protected internal override void Destroyed() => Close();
}
