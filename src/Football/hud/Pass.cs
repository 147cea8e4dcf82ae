using Football.Platform;

namespace Football;

public partial class Pass : Component
{
}
