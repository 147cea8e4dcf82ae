using Football.Platform;

namespace Football.Match;

/// <summary>
/// What the menus leave for the match and the next menu in this engine: the chosen match length, the volumes
/// and the click request. The menus read them through the old static names (<c>FriendlyMatch.GameTime</c>,
/// <c>EfeectSound.EffectSound</c>, ...).
/// </summary>
public sealed class MenuChoices
{
    /// <summary>Where a match's way home leads: a cup tie back to the cup (its result taken in there), else the main menu.</summary>
    public static string WayHome() => Engine.Current.Prefs.GetString(PrefKeys.KindCompetition) == PrefKeys.Cup ? Content.SceneNames.Cup : Content.SceneNames.MainMenu;

    /// <summary>Match length in minutes chosen in the main menu; the match clock reads it.</summary>
    public int GameTime = PrefKeys.TimeMatchDefault;
    /// <summary>Current music and game-play volumes (0..1).</summary>
    public float SliderValue, GamePlaySlider;
    /// <summary>The click request, raised by button handlers and cleared when the click plays.</summary>
    public bool EffectSound;

    /// <summary>Asks the engine's click player for a click (buttons outside the menus ask this way).</summary>
    public static void Click() => Current.EffectSound = true;

    /// <summary>The stored game-play volume, full on a fresh profile (where nothing is stored yet).</summary>
    public static float StoredGamePlayVolume()
        => Prefs.HasKey(PrefKeys.GamePlaySounds) ? Math.Clamp(Prefs.GetFloat(PrefKeys.GamePlaySounds), 0f, 1f) : 1f;

    /// <summary>The choices of the engine framing on this thread.</summary>
    public static MenuChoices Current => Engine.Current.State<MenuChoices>();
}
