using Football.Match;
using Football.Platform;

namespace Football.Hud;

public partial class ScoreHUD
{
    public const string HalfTimeTitle = "HALF TIME", FullTimeTitle = "FULL TIME";
    public const string ExtraTimeTitle = "EXTRA TIME", ExtraTimeHalfTitle = "EXTRA TIME: HALF TIME";
}

/// <summary>
/// The summary's heading: half time until the match is over, extra time when a cup tie goes on, the shoot-out's score after one. It sits on the summary itself, which is shown
/// while the scoreboard is hidden, so it is up to date the moment the summary opens.
/// </summary>
public partial class SummaryTitle : Component
{
    UiText text;

    protected internal override void FirstFrame() => Show();
    protected internal override void FrameStep() => Show();

    void Show()
    {
        text ??= GetComponent<UiText>();
        if (text == null) return;
        var facts = MatchFacts.Current;
        var s = MatchHalves.SummaryTitle(facts.FullTime, facts.Ended);
        if (facts.Ended && facts.ShootOut is ShootOut pens) s = WithShootOut(s, pens);
        if (!ReferenceEquals(text.Text, s)) text.Text = s;
    }

    string madeFor;
    int madeHome = -1, madeAway = -1;
    string made;

    /// <summary>"FULL TIME: 4-3 ON PENALTIES", made once for the shoot-out's score.</summary>
    string WithShootOut(string title, ShootOut pens)
    {
        if (made == null || madeFor != title || madeHome != pens.HomeGoals || madeAway != pens.AwayGoals)
        {
            madeFor = title; madeHome = pens.HomeGoals; madeAway = pens.AwayGoals;
            made = $"{title}: {madeHome}-{madeAway} ON PENALTIES";
        }
        return made;
    }
}
