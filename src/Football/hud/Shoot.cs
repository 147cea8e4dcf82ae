using Football.Platform;

namespace Football;

public partial class Shoot : Component
{
}
