using Football.Platform;

namespace Football;

// Declared here until the owner's file has it.
public partial class FriendlyMatch : Component
{
    public static float getGamePlaySlider = 1f;
}
