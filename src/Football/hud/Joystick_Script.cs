using Football.Platform;

namespace Football;

public partial class Joystick_Script : Component
{
}
