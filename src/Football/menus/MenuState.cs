namespace Football.Menus;

/// <summary>The menus' own facts of this engine: the two sound players that live across scenes and the team check.</summary>
sealed class MenuState
{
    public GameSounds Music;
    public ClickSoundPlayer Clicks;
    /// <summary>Both keys held the same team at the last arrow press.</summary>
    public bool TeamNameSame;

    public static MenuState Current => Engine.Current.State<MenuState>();
}
