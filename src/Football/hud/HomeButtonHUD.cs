using Football.Platform;

namespace Football;

public partial class HomeButtonHUD : Component
{
}
