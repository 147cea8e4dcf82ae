namespace Football;

// Declared here until the owner's file has it.
public partial class FriendlyMatch
{
    /// <summary>Match length chosen in the menu: 2, 5, 7 or 10.</summary>
    public static int GameTime = 2;
}
