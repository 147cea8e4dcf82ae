using Football.Platform;

namespace Football;

public partial class CornerScript : Component
{
}
