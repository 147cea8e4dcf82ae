using Football.Platform;

namespace Football;

public partial class GoalHUD : Component
{
}
