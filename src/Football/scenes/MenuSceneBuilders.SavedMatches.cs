/*
 * Builds two related scenes: the list of saved matches and the viewer that plays one back. The
 * list scene reads the match library once, makes a button for each match up to the library's
 * limit, and gives FocusedMatchDetails a ready text per button, which it shows as the focus moves.
 * Pressing a button hands the match to MatchToWatch. The viewer scene only lays out controls and
 * passes them to a MatchViewer on the canvas, which does the playing.
 */
using System.Globalization;
using System.Numerics;
using Football.Content;
using Football.Menus;
using Football.Platform;
using Football.Recording;

namespace Football.Scenes;

/// <summary>
/// "SavedMatches": the kept matches, newest first, each a button that plays it back; and "WatchMatch": the match
/// being watched with its controls along the bottom of the screen.
/// </summary>
public sealed partial class MenuSceneBuilder
{
    public const string SavedTitle = "SAVED MATCHES", NoSavedMatches = "No saved matches yet: every match against the computer is kept here.";
    /// <summary>
    /// Matches per column of the list; both the column and the row of a button are worked out from
    /// it.
    /// </summary>
    const int Rows = 10;

    public static void BuildSavedMatches(Scene scene) => new MenuSceneBuilder(scene).SavedMatches();
    public static void BuildWatchMatch(Scene scene) => new MenuSceneBuilder(scene).WatchMatch();

    /// <summary>What a saved match's button reads: the score line.</summary>
    public static string Describe(MatchFile m) => $"{m.HomeTeam} {m.ScoreHome}-{m.ScoreAway} {m.AwayTeam}";

    /// <summary>The line under the list for the match in focus: when it was played and how far.</summary>
    public static string Details(MatchFile m)
    {
        // The stored UTC time is shown in the machine's local zone, while the invariant culture
        // keeps month names in English like the rest of the text.
        string when = m.StartedUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        string end = m.Finished ? "full time" : $"left at {m.FinalClock}";
        return $"Played {when}, {end}, {m.Goals.Count} goals";
    }

    void SavedMatches()
    {
        Backdrop(new Vector3(-1.3f, 1.4f, -4.0f), new Vector3(-1.3f, 0.98f, 0f), 44f);
        SoundPlayers();
        MakeCanvas();
        var engine = Scene.Engine;
        // A library already set on the engine's recording wins; the user's own is the fallback
        // when there is none.
        var library = MatchRecording.Of(engine).Library ?? MatchLibrary.ForUser();
        var matches = library.List();

        var panel = Full("SavedPanel", Canvas);
        var box = Box("SavedBox", panel, new(0.5f, 0.5f), new(0, 14), new(700, 486), PanelColor);
        box.GetComponent<UiPanel>().Border = Gold;
        Label("SavedTitle", box, new(0.5f, 1f), new(0, -30), new(600, 40), SavedTitle, 28, color: Gold, bold: true);
        // One local function serves both the button and the screen's Back, so Esc and a press
        // behave alike.
        void Back() { EfeectSound.EffectSound = true; SceneSwitch.Load(SceneNames.MainMenu); }
        var back = Button("SavedBack", box, new(0.5f, 0f), new(0, 30), new(160, 40), "Back", GoodColor, Back, 20);
        // Back is the first control by default, so an empty list still has something to focus; the
        // first match replaces it below.
        UiControl first = back.GetComponent<UiButton>();
        if (matches.Count == 0)
            Label("SavedNone", box, new(0.5f, 0.5f), Vector2.Zero, new(700, 30), NoSavedMatches, 18, color: SoftText);
        for (int i = 0; i < matches.Count && i < MatchLibrary.Keep; i++)
        {
            var m = matches[i];
            // Fills the left column before the right: index 13 gives column 1, row 3, at x 171 and
            // y -76 - 3 * 34 = -178. Centres 342 apart with a width of 334 leave a gap of 8.
            int column = i / Rows, row = i % Rows;
            var go = Button("SavedMatch" + i, box, new(0.5f, 1f), new(column == 0 ? -171 : 171, -76 - row * 34), new(334, 30),
                Describe(m.File), PlainColor, () => MatchToWatch.Watch(engine, m.File, Path.GetFileName(m.Path), SceneNames.SavedMatches), 13);
            if (i == 0) first = go.GetComponent<UiButton>();
        }
        var details = Label("SavedDetails", box, new(0.5f, 0f), new(0, 82), new(640, 26), "", 16, color: SoftText);
        var focus = panel.AddComponent<FocusedMatchDetails>();
        focus.Text = details.GetComponent<UiText>();
        // Uses the same bounds as the loop that made the buttons, because it finds them by name
        // and would fail on one that was never created. Change both loops together.
        for (int i = 0; i < matches.Count && i < MatchLibrary.Keep; i++)
            focus.Lines[box.Transform.Find("SavedMatch" + i).GameObject.GetComponent<UiButton>()] = Details(matches[i].File);
        Label("SavedHint", panel, new(1f, 0f), new(-170, 18), new(320, 22), "Arrows move   Enter watches   Esc goes back", 14, TextAlign.Right, SoftText);
        var screen = panel.AddComponent<UiScreen>();
        screen.First = first;
        screen.Back = Back;
    }

    void WatchMatch()
    {
        // Behind everything a plain evening sky: it shows only when the match itself cannot.
        CameraObject = new GameObject(Scene, "MainCamera", Tags.MainCamera);
        var cam = CameraObject.AddComponent<Camera>();
        cam.Background = new Color(0.05f, 0.07f, 0.16f);
        MakeCanvas();
        var viewer = Canvas.AddComponent<MatchViewer>();

        var bar = Box("WatchBar", Canvas, new(0.5f, 0f), new(0, 40), new(790, 56), PanelColor);
        bar.GetComponent<UiPanel>().Border = Gold;
        float x = -330;
        // Lays the buttons out from left to right. x is the left edge of the next one: the first,
        // 92 wide, is centred at -284, and x then moves from -330 to -230 to leave a gap of 8. The
        // order of the calls is therefore the order on screen.
        GameObject Control(string name, string label, float width, Action click)
        {
            var go = Button(name, bar, new(0.5f, 0.5f), new(x + width / 2, 0), new(width, 40), label, PlainColor, click, 17);
            x += width + 8;
            return go;
        }
        var play = Control("WatchPlay", "Pause", 92, viewer.TogglePause);
        Control("WatchSpeed1", "1x", 50, () => viewer.SetSpeed(1));
        Control("WatchSpeed2", "2x", 50, () => viewer.SetSpeed(2));
        Control("WatchSpeed4", "4x", 50, () => viewer.SetSpeed(4));
        Control("WatchNextGoal", "Next goal", 118, viewer.NextGoal);
        var camera = Control("WatchCamera", MatchViewer.ViewNames[0], 150, viewer.NextCamera);
        var back = Control("WatchBack", "Back", 92, viewer.Back);
        // The helper paints each button in the plain colour, so the leave colour is applied
        // afterwards.
        back.GetComponent<UiButton>().Color = LeaveColor;

        var tag = Box("WatchTag", Canvas, new(1f, 1f), new(-130, -112), new(240, 58), PanelColor);
        var title = Label("WatchTitle", tag, new(0.5f, 1f), new(0, -17), new(230, 22), "", 14, bold: true);
        var status = Label("WatchStatus", tag, new(0.5f, 0f), new(0, 15), new(230, 22), "1x", 16, color: Gold, bold: true);
        var problem = Label("WatchProblem", Canvas, new(0.5f, 0.55f), Vector2.Zero, new(900, 34), "", 20, bold: true);
        // The viewer gets its texts and buttons only now, because its methods had to exist first
        // as the buttons' click handlers.
        viewer.ProblemText = problem.GetComponent<UiText>();
        viewer.Title = title.GetComponent<UiText>();
        viewer.Status = status.GetComponent<UiText>();
        viewer.PlayButton = play.GetComponent<UiButton>();
        viewer.CameraButton = camera.GetComponent<UiButton>();
        var screen = Canvas.AddComponent<UiScreen>();
        screen.First = viewer.PlayButton;
        screen.Back = viewer.Back;
    }
}

/// <summary>Shows the details of the saved match whose button has the focus.</summary>
public sealed class FocusedMatchDetails : Component
{
    public UiText Text;
    /// <summary>
    /// Keyed by the button object itself, and filled while the list is built; a control without an
    /// entry, such as Back, shows an empty line.
    /// </summary>
    public readonly Dictionary<UiControl, string> Lines = new();

    protected internal override void FrameStep()
    {
        var focused = GameObject.Scene.Engine.Navigator.Focused;
        // The null test comes first because a dictionary lookup throws on a null key, and there
        // may be no focused control.
        string line = focused != null && Lines.TryGetValue(focused, out var l) ? l : "";
        // Runs every frame, so the text is assigned only when it differs.
        if (Text != null && Text.Text != line) Text.Text = line;
    }
}
