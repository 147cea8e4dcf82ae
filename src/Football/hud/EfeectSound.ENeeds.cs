using Football.Platform;

namespace Football;

// Declared here until the owner's file has it.
public partial class EfeectSound : Component
{
    public static bool EffectSound;
}
