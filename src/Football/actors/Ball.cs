using Football.Platform;

namespace Football;

public partial class Ball : Component
{
}
