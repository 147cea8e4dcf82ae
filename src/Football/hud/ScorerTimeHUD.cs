using Football.Platform;

namespace Football;

public partial class ScorerTimeHUD : Component
{
}
