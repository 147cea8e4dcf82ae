using Football.Platform;

namespace Football;

public partial class RotateSelector : Component
{
}
