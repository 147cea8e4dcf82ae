using Football.Match;
using Football.Platform;

namespace Football.Hud;

public partial class ScoreHUD
{
    /// <summary>The summary's heading: half time until both halves are over.</summary>
    public UiText SummaryTitle;
    public const string HalfTimeTitle = "HALF TIME", FullTimeTitle = "FULL TIME";

    partial void UpdateTitle()
    {
        if (SummaryTitle == null) return;
        var s = ScorerTimeHUD.fullTime >= 2 ? FullTimeTitle : HalfTimeTitle;
        if (!ReferenceEquals(SummaryTitle.Text, s)) SummaryTitle.Text = s;
    }
}
