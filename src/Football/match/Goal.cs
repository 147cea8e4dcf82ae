using Football.Platform;

namespace Football;

public partial class Goal : Component
{
}
