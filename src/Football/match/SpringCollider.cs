using Football.Platform;

namespace Football;

public partial class SpringCollider : Component
{
}
