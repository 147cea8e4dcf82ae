using Football.Platform;

namespace Football.Menus;

/// <summary>
/// What the menus leave for the match and the next menu in this engine: the chosen match length, the volumes,
/// the team check, the click request and the two sound players that live across scenes. The rules read them
/// through the old static names (<see cref="FriendlyMatch.GameTime"/>, <see cref="EfeectSound.EffectSound"/>, ...).
/// </summary>
public sealed class MenuChoices
{
    /// <summary>Match length in minutes chosen in the main menu; the match clock reads it.</summary>
    public int GameTime = 2;
    /// <summary>Current music and game-play volumes (0..1).</summary>
    public float SliderValue, GamePlaySlider;
    /// <summary>Both keys held the same team at the last arrow press.</summary>
    public bool TeamNameSame;
    /// <summary>The click request, raised by button handlers and cleared when the click plays.</summary>
    public bool EffectSound;
    public GameSounds Music;
    public EfeectSound Clicks;

    /// <summary>The choices of the engine framing on this thread.</summary>
    public static MenuChoices Current => Engine.Current.State<MenuChoices>();
}
