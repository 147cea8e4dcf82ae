using Football.Platform;

namespace Football;

// Declared here until the owner's file has it.
public partial class Ball
{
    public GameObject owner;
    public static float getPlayerTime;
    public static float getOpenentTime;
}
