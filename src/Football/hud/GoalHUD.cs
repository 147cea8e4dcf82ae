using Football.Platform;

namespace Football.Hud;

/// <summary>Sits on the goal banner; the banner is shown and hidden by the match controller.</summary>
public partial class GoalHUD : Component
{
    public void GoalFixed() { }
    public void GoalRestart() { }
}
