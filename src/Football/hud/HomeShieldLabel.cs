/*
 * On its first frame the component reads the stored home team and passes it to a static helper,
 * which sets the shield texture named after it and writes the name on two labels.
 */
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The home shield and team name, from the stored home team.</summary>
public partial class HomeShieldLabel : Component
{
    public List<Texture2D> shields = new();
    public List<string> CountryName = new();
    public UiText countryText;
    public UiText summaryCountryText;

    protected internal override void FirstFrame()
        => ShieldLabels.Apply(GetComponent<UiImage>(), Prefs.GetString(PrefKeys.HomeTeam), shields, CountryName, countryText, summaryCountryText);
}

static class ShieldLabels
{
    public static void Apply(UiImage image, string team, List<Texture2D> shields, List<string> names, UiText label, UiText summaryLabel)
    {
        if (string.IsNullOrEmpty(team)) return;
        Texture2D found = null;
        if (shields != null)
            foreach (var s in shields)
                if (s != null && s.Name == team) found = s;   // the last match wins
        if (found != null && image != null) image.Texture = found;
        // The name is checked apart from the shield, so a team found in one list alone changes
        // just the image or just the text.
        if (names != null && names.Contains(team))
        {
            if (label != null) label.Text = team;
            if (summaryLabel != null) summaryLabel.Text = team;
        }
    }
}
