using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Tells the player who stays that the other left, for a moment of real time (the match is frozen by then),
/// and then goes back to the main menu.
/// </summary>
public sealed class OpponentLeftNotice : Component
{
    public GameObject Panel;
    public UiText Text;
    float left = -1f;

    public bool Showing => left >= 0f;

    public void Show(string message, float seconds)
    {
        if (Text != null) Text.Text = message;
        Panel?.SetActive(true);
        if (left < 0f) left = seconds;
    }

    protected internal override void FrameStep()
    {
        if (left < 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left > 0f) return;
        left = float.MaxValue;   // once
        AudioListener.Pause = false;
        Platform.SceneSwitch.Load("MainMenu");
    }
}
