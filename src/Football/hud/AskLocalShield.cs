using Football.Platform;

namespace Football;

public partial class AskLocalShield : Component
{
}
