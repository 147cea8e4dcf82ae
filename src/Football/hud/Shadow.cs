using Football.Platform;

namespace Football;

public partial class Shadow : Component
{
}
