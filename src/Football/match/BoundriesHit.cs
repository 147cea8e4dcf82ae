using Football.Platform;

namespace Football;

public partial class BoundriesHit : Component
{
}
