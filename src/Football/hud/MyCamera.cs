using Football.Platform;

namespace Football;

public partial class MyCamera : Component
{
}
