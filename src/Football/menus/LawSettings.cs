using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The two laws a player may switch off before a match, each stored at once: offside, and fouls (with them free
/// kicks, penalties and cards) for those who want every challenge to be fair. Both are on until turned off.
/// </summary>
public partial class LawSettings : Component
{
    public const string OffsideOnLabel = "Offside: on", OffsideOffLabel = "Offside: off", FoulsOnLabel = "Fouls: on", FoulsOffLabel = "Fouls: off";

    public UiButton OffsideButton, FoulsButton;

    public static bool IsOn(string key) => Prefs.GetString(key, null) != PrefKeys.Not;

    protected internal override void FirstFrame() => Show();

    public void ToggleOffside() => Toggle(PrefKeys.Offside);
    public void ToggleFouls() => Toggle(PrefKeys.Fouls);

    static void Toggle(string key) => Prefs.SetString(key, IsOn(key) ? PrefKeys.Not : PrefKeys.Yes);

    void Show()
    {
        if (OffsideButton != null) OffsideButton.Label = IsOn(PrefKeys.Offside) ? OffsideOnLabel : OffsideOffLabel;
        if (FoulsButton != null) FoulsButton.Label = IsOn(PrefKeys.Fouls) ? FoulsOnLabel : FoulsOffLabel;
    }

    protected internal override void FrameStep() => Show();
}
