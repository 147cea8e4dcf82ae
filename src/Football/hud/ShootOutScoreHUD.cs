using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The shoot-out's score under the match score, from its first kick to the end of the match.</summary>
public sealed class ShootOutScoreHUD : Component
{
    public CoreGame coreGame;
    /// <summary>The box that holds the text: hidden until there is a shoot-out.</summary>
    public GameObject Panel;
    public UiText Text;

    int shownHome = -1, shownAway = -1;

    protected internal override void AfterUpdate()
    {
        var s = coreGame != null ? coreGame.ShootOut : null;
        bool shown = s != null;
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
        if (!shown || Text == null || (s.HomeGoals == shownHome && s.AwayGoals == shownAway)) return;
        shownHome = s.HomeGoals; shownAway = s.AwayGoals;
        Text.Text = Line(shownHome, shownAway);
    }

    public static string Line(int home, int away) => $"pens {home} - {away}";
}
