using Football.Platform;

namespace Football;

public partial class CoreGame : Component
{
}
