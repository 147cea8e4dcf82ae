using Football.Platform;

namespace Football;

public partial class AskVisitShield : Component
{
}
