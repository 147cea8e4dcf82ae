using Football.Platform;

namespace Football;

public partial class PauseResumeHUD : Component
{
}
