using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The away shield and team name, from the stored away team.</summary>
public partial class AwayShieldLabel : Component
{
    public List<Texture2D> shields = new();
    public List<string> countryName = new();
    public UiText countryText;
    public UiText SummaryCountryText;

    protected internal override void FirstFrame()
        => ShieldLabels.Apply(GetComponent<UiImage>(), Prefs.GetString(PrefKeys.AwayTeam), shields, countryName, countryText, SummaryCountryText);
}
