using Football.Platform;

namespace Football;

public partial class GoalKeeper : Component
{
}
