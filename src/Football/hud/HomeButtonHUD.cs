using Football.Platform;

namespace Football.Hud;

/// <summary>The way home: a delayed return that counts game time, and an immediate one for a frozen match.</summary>
public partial class HomeButtonHUD : Component
{
    public const float ReturnDelay = 1f;

    public void OnClick()
    {
        LeaveOnlineRoom();
        EfeectSound.EffectSound = true;
        Invoke(nameof(LoadMainMenu), ReturnDelay);
    }

    public void mainback()
    {
        LeaveOnlineRoom();
        LoadMainMenu();
    }

    public void Nothing() { }

    public void LoadMainMenu()
    {
        AudioListener.Pause = false;
        Platform.SceneSwitch.Load("MainMenu");
    }

    partial void LeaveOnlineRoom();
}
