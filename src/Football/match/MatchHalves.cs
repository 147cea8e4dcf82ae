namespace Football.Match;

/// <summary>
/// Where each half ends on the match clock, and when the match is over: after the second half, or, for a cup tie
/// level at full time, after two halves of extra time of 15 clock minutes each at the same clock rate.
/// </summary>
public static class MatchHalves
{
    public const int RegularHalves = 2, ExtraTimeHalves = 2;
    public const int ExtraTimeHalfMinutes = 15;

    /// <summary>The minute count after which the half following <paramref name="halvesEnded"/> ends (the clock's
    /// <see cref="MatchFacts.TimeValue"/>): 44 for the first, 94 for the second, then 109 and 124 in extra time.</summary>
    public static int LastMinuteAfter(int halvesEnded) => halvesEnded switch
    {
        <= 0 => 44,
        1 => 94,
        _ => 94 + (halvesEnded - 1) * ExtraTimeHalfMinutes,
    };

    public static bool IsOver(int halvesEnded, bool extraTimeIfLevel, int home, int away)
        => halvesEnded >= RegularHalves + ExtraTimeHalves
        || halvesEnded == RegularHalves && !(extraTimeIfLevel && home == away);

    /// <summary>A cup tie still level when extra time is over is settled by a shoot-out.</summary>
    public static bool GoesToShootOut(int halvesEnded, bool extraTimeIfLevel, int home, int away)
        => extraTimeIfLevel && home == away && halvesEnded >= RegularHalves + ExtraTimeHalves;

    /// <summary>The summary's heading once <paramref name="halvesEnded"/> halves are over.</summary>
    public static string SummaryTitle(int halvesEnded, bool ended) =>
        ended ? Hud.ScoreHUD.FullTimeTitle
        : halvesEnded <= 1 ? Hud.ScoreHUD.HalfTimeTitle
        : halvesEnded == 2 ? Hud.ScoreHUD.ExtraTimeTitle
        : Hud.ScoreHUD.ExtraTimeHalfTitle;
}
