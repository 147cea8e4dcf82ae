/*
 * Copies match figures into UI labels once a frame, after the update steps. FirstFrame fetches the
 * controller and the label on its own object; AfterUpdate then reads the static goal counts, the
 * controller's score and MatchFacts, and hands them to the setters. The setters take their strings
 * from static caches shared by all instances, and write a label only when its string differs.
 * Possession alone carries state from one frame to the next, through the stored total.
 */
using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>The score on the clock panel and the figures of the match summary.</summary>
public partial class ScoreHUD : MatchComponent
{
    public CoreGame coreGame;
    public UiText PlayerGoalText, OtherGoalText, PlayerTime, OpenentTime, ShotPlayer, ShotOpennet,
        TargetShotPlayer, TargetShotOpennet, OpennetGoalShot;
    public float PlayerPossesion, OpenentPossesion;
    public int toTalPossionValue;

    UiText own;
    /// <summary>
    /// Starting at int.MinValue makes the first comparison fail, so even 0-0 is written once.
    /// </summary>
    int shownLocal = int.MinValue, shownVisit = int.MinValue;

    protected internal override void FirstFrame()
    {
        coreGame = Match?.Controller;
        own = GetComponent<UiText>();
    }

    protected internal override void AfterUpdate()
    {
        SetNumber(OpennetGoalShot, GoalKeeper.openentGoalShot);

        if (coreGame != null && own != null && (coreGame.score_local != shownLocal || coreGame.score_visiting != shownVisit))
        {
            shownLocal = coreGame.score_local; shownVisit = coreGame.score_visiting;
            own.Text = ScoreText(shownLocal, shownVisit);
        }

        SetNumber(PlayerGoalText, CoreGame.GoalPlayer);
        SetNumber(OtherGoalText, CoreGame.GoalOther);
        SetNumber(TargetShotPlayer, CoreGame.GoalPlayer);
        SetNumber(TargetShotOpennet, CoreGame.GoalOther);
        // Online both screens show the master's figures.
        var facts = MatchFacts.Current;
        var (shotsHome, shotsAway) = facts.ShownShotsOnTarget;
        SetNumber(ShotOpennet, shotsAway);
        SetNumber(ShotPlayer, shotsHome);

        // The total is last frame's, so a fresh count shows one frame late.
        var (possessionHome, possessionAway) = facts.ShownPossession;
        int total = toTalPossionValue;
        // Nothing counted yet: both sides read 0 % and the division by zero is avoided.
        if (total == 0) { PlayerPossesion = 0; OpenentPossesion = 0; }
        else
        {
            PlayerPossesion = possessionHome / total * 100f;
            // Taken as the remainder, so it drops below zero when the home share passes 100: 45
            // against a stored total of 30 gives 150 and -50, which the clamps below show as 100
            // and 0.
            OpenentPossesion = 100f - PlayerPossesion;
        }
        // Against last frame's total a fresh count can read past 100 % for that frame.
        SetPercent(PlayerTime, Math.Clamp((int)PlayerPossesion, 0, 100));
        SetPercent(OpenentTime, Math.Clamp((int)OpenentPossesion, 0, 100));

        toTalPossionValue = (int)possessionHome + (int)possessionAway;
    }

    // The texts change rarely: strings made once keep the frame free of allocations.
    static readonly Dictionary<int, string> numbers = Made(0, 99, ""), percents = Made(0, 100, "%");
    static readonly Dictionary<(int, int), string> scores = MadeScores(15);

    static Dictionary<int, string> Made(int from, int to, string suffix)
    {
        // The spare capacity leaves room for a few later values before the table must grow.
        var d = new Dictionary<int, string>(to - from + 8);
        for (int v = from; v <= to; v++) d[v] = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return d;
    }

    static Dictionary<(int, int), string> MadeScores(int upTo)
    {
        var d = new Dictionary<(int, int), string>((upTo + 1) * (upTo + 1) + 16);
        for (int a = 0; a <= upTo; a++)
            for (int b = 0; b <= upTo; b++) d[(a, b)] = a + " - " + b;
        return d;
    }

    static string ScoreText(int local, int visit)
    {
        lock (scores)
        {
            // A score past 15 for either side is built on first use and then kept.
            if (!scores.TryGetValue((local, visit), out var s)) scores[(local, visit)] = s = local + " - " + visit;
            return s;
        }
    }

    internal static void SetNumber(UiText t, int v)
    {
        if (t == null) return;
        if (!numbers.TryGetValue(v, out var s)) numbers[v] = s = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Comparing references is enough because the cache returns the same string for the same
        // number.
        if (!ReferenceEquals(t.Text, s)) t.Text = s;
    }

    static void SetPercent(UiText t, int v)
    {
        if (t == null) return;
        if (!percents.TryGetValue(v, out var s)) percents[v] = s = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (!ReferenceEquals(t.Text, s)) t.Text = s;
    }
}
