using Football.Platform;

namespace Football;

public partial class Player_OpennetPostion : Component
{
}
