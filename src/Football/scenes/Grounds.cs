using Football.Match;
using Football.Platform;

namespace Football.Scenes;

/// <summary>The grounds a match can be played at, as the stadium picker lists them (1-based), and the drill's own.</summary>
public static class Grounds
{
    public const int Parkside = 1, Riverside = 2, Harbour = 3, Crown = 4, Training = 5;

    /// <summary>The names the picker shows, in its order.</summary>
    public static readonly string[] Names = { "Parkside Ground", "Riverside Arena", "Harbour Park", "Crown Stadium", "Northfield Training Ground" };

    /// <summary>A line on what makes each ground itself, under its name in the picker.</summary>
    public static readonly string[] Descriptions =
    {
        "Single tier, open end under the trees",
        "Two-tier bowl by the river",
        "Old compact ground, pitched roofs",
        "Modern bowl under a closed roof ring",
        "Small training ground with one stand",
    };

    public static int Count => Names.Length;

    /// <summary>The match lights, as "GameStadium" stores them (1-based).</summary>
    public static readonly string[] Lights = { "Day", "Dusk", "Night" };

    /// <summary>The stored ground (1..5); nothing or anything else stored: Parkside.</summary>
    public static int Stored(PrefStore prefs)
    {
        int g = prefs?.GetInt(PrefKeys.Ground) ?? 0;
        return g >= 1 && g <= Count ? g : Parkside;
    }

    public static string NameOf(int ground) => Names[Math.Clamp(ground, 1, Count) - 1];
}
