namespace Football.Platform;

/// <summary>
/// The characters the game's fonts are built with: printable ASCII and Latin-1. Any other character shows as "?",
/// so text the player names (a team from a file) keeps to these.
/// </summary>
public static class FontGlyphs
{
    public const int First = 32, Count = 224;

    public static bool Has(char c) => c >= First && c < First + Count && !char.IsControl(c);
}
