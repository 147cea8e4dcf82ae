using Football.Match;
using Football.Content;

namespace Football.Recording;

/// <summary>"Watch again" on the full-time summary: shown with the summary's way out once the match's file is
/// complete, it plays that match back in the window.</summary>
public sealed class WatchAgain : Component
{
    public const string Label = "Watch again";
    public GameObject Button, MainMenuButton;

    protected internal override void FrameStep()
    {
        var rec = MatchRecording.Of(GameObject.Scene.Engine);
        bool show = MainMenuButton != null && MainMenuButton.ActiveSelf && rec.Last != null && rec.LastScene == GameObject.Scene;
        if (Button != null && Button.ActiveSelf != show) Button.SetActive(show);
    }

    public void Watch()
    {
        var engine = GameObject.Scene.Engine;
        var rec = MatchRecording.Of(engine);
        if (rec.Last == null) return;
        MatchTime.Current.RunNormally();
        MatchToWatch.Watch(engine, rec.Last, rec.LastPath != null ? Path.GetFileName(rec.LastPath) : "", SceneNames.MainMenu);
    }
}
