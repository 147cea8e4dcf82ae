using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// The referee's calls on screen: a banner with what was given ("FOUL", "PENALTY", "OFFSIDE", "ADVANTAGE", a card)
/// while the controller keeps it up, and each side's yellow and red cards as small cards beside its name on the
/// score panel, shown once a side has one.
/// </summary>
public partial class RefereeHUD : Component
{
    public CoreGame Core;
    public GameObject Banner;
    public UiText BannerLabel;
    /// <summary>A card shown for a side: on the score panel and in the summary.</summary>
    public sealed record CardMark(GameObject Card, UiText Count, bool Home, Card Kind);
    public readonly List<CardMark> Marks = new();
    string shown;

    public static readonly Color YellowCard = new(0.98f, 0.84f, 0.1f, 1f), RedCard = new(0.86f, 0.12f, 0.12f, 1f);

    protected internal override void AfterUpdate()
    {
        if (Core == null) return;
        var text = Core.BannerText;
        if (!ReferenceEquals(text, shown))
        {
            shown = text;
            Banner?.SetActive(text != null);
            if (BannerLabel != null && text != null)
            {
                BannerLabel.Text = text;
                BannerLabel.Color = text == CoreGame.YellowCardText ? YellowCard : text == CoreGame.RedCardText ? RedCard : Color.White;
            }
        }
        var l = Core.Laws;
        for (int i = 0; i < Marks.Count; i++)
        {
            var m = Marks[i];
            int n = m.Kind == Match.Card.Red ? (m.Home ? l.RedsHome : l.RedsAway) : (m.Home ? l.YellowsHome : l.YellowsAway);
            ShowCard(m.Card, m.Count, n);
        }
    }

    static void ShowCard(GameObject card, UiText count, int n)
    {
        if (card == null) return;
        if (card.ActiveSelf != n > 0) card.SetActive(n > 0);
        if (n > 0) ScoreHUD.SetNumber(count, n);
    }
}
