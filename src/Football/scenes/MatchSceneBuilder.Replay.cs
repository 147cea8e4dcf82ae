using System.Numerics;
using Football.Hud;
using Football.Platform;

namespace Football.Scenes;

/// <summary>Goal replays: the recorder, its "REPLAY" tag and the pause panel's "Replay" button.</summary>
public sealed partial class MatchSceneBuilder
{
    public GoalReplay Replay;

    /// <summary>First object of the scene, so the replay puts the live poses back before any other frame step reads them.</summary>
    void BuildReplayRecorder()
    {
        Replay = new GameObject(Scene, "Replay").AddComponent<GoalReplay>();
        Replay.AfterGoals = !Online;
    }

    void WireReplay()
    {
        Replay.coreGame = Core;
        Replay.cameraTransform = CameraObject?.Transform;

        var tag = Box("ReplayTag", MatchScreen, new(0f, 1f), new(92, -96), new(150, 44), new Color(0.75f, 0.08f, 0.1f), layer: 12, corner: 0.3f);
        Label("ReplayText", tag, new(0.5f, 0.5f), Vector2.Zero, new(150, 40), "REPLAY", 26, bold: true);
        tag.SetActive(false);
        Replay.replayTag = tag;
        var banner = Scene.FindFirst<GoalHUD>(includeInactive: true)?.GameObject;
        if (banner != null) Replay.hiddenWhilePlaying = new[] { banner };

        if (Online) return;
        // The pause panel grows by one row at its foot for the replay of the last seconds.
        var box = Scene.FindByName("PauseBox");
        var rect = box?.GetComponent<UiRect>();
        if (rect == null) return;
        rect.OffsetMin -= new Vector2(0, 30); rect.OffsetMax += new Vector2(0, 30);
        Button("ReplayButton", box, new(0.5f, 0f), new(0, 40), new(230, 48), "Replay", PlainColor, Replay.PlayLastSeconds);
        Replay.pausePanel = Scene.FindByName("PausePanel");
    }
}
