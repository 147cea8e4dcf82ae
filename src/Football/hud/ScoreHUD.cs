using Football.Platform;

namespace Football;

public partial class ScoreHUD : Component
{
}
