using Football.Platform;

namespace Football;

public partial class SetSizeResolution : Component
{
}
