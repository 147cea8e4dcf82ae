using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The way home: a delayed return that counts game time, and an immediate one for a frozen match.</summary>
public partial class HomeButtonHUD : Component
{
    public const float ReturnDelay = 1f;

    public void OnClick()
    {
        // Online the room is left before the way home, so the other device ends its match at once.
        MatchNetwork.Current?.LeaveAndDisconnect();
        MenuChoices.Click();
        Invoke(nameof(LoadMainMenu), ReturnDelay);
    }

    public void mainback()
    {
        MatchNetwork.Current?.LeaveAndDisconnect();
        LoadMainMenu();
    }

    public void Nothing() { }

    public void LoadMainMenu()
    {
        AudioListener.Pause = false;
        Platform.SceneSwitch.Load(MenuChoices.WayHome());
    }

}
