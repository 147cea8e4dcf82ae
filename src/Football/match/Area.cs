using Football.Platform;

namespace Football;

public partial class Area : Component
{
}
