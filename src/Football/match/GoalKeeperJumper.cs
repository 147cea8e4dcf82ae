using Football.Platform;

namespace Football;

public partial class GoalKeeperJumper : Component
{
}
