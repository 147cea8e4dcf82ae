using Football.Platform;

namespace Football.Match;

/// <summary>
/// The match clock on the clock text: counts clock seconds while play runs, shows "mm:ss" and raises the end of
/// a half. It counts in the physics step, so a frozen match (time scale 0) stands still with it.
/// </summary>
public partial class ScorerTimeHUD : MatchComponent
{
    public float timeMatch = 2f;
    public int minutes;
    public int seconds;
    public CoreGame coreGame;
    /// <summary>The minute count after which the current half ends: 44, then 94.</summary>
    public static int TimeValue { get => MatchFacts.Current.TimeValue; set => MatchFacts.Current.TimeValue = value; }
    /// <summary>The first minute past the end of the second half.</summary>
    public const int FullTimeMinute = 95;
    /// <summary>The clock a minute past full time (a minute is 60 clock seconds): no match gets beyond it.</summary>
    public const float EndOfMatchClock = (FullTimeMinute + 1) * 60f;
    /// <summary>Real minutes for 90 clock minutes.</summary>
    public int timeMatchOptions = PrefKeys.TimeMatchDefault;
    /// <summary>The minute mark the controller compares the clock with; 300 until a half has ended.</summary>
    public static float HalfTime { get => MatchFacts.Current.HalfTime; set => MatchFacts.Current.HalfTime = value; }
    /// <summary>Halves ended.</summary>
    public static int fullTime { get => MatchFacts.Current.FullTime; set => MatchFacts.Current.FullTime = value; }


    UiText text;
    int shownMinutes = -1, shownSeconds = -1;

    protected internal override void FirstFrame()
    {
        minutes = 0;
        fullTime = 0;
        TimeValue = 44;
        HalfTime = 300f;
        coreGame = Match?.Controller;
        timeMatchOptions = Prefs.HasKey(PrefKeys.TimeMatch) ? Prefs.GetInt(PrefKeys.TimeMatch) : PrefKeys.TimeMatchDefault;
        // Zero or less would stop the clock or run it backwards.
        if (timeMatchOptions <= 0) timeMatchOptions = PrefKeys.TimeMatchDefault;
        text = GetComponent<UiText>();
    }

    protected internal override void PhysicsStep()
    {
        if (coreGame != null) timeMatch = coreGame.ClockAfter(timeMatch, Time.DeltaTime * (90f / timeMatchOptions));
        Recount();

        if (minutes > TimeValue)
        {
            // Written only on a change: the ball clears it again at the hand-over.
            if (Prefs.GetString(PrefKeys.HalfCheck) != PrefKeys.Yes) Prefs.SetString(PrefKeys.HalfCheck, PrefKeys.Yes);
            HalfTime = minutes;
            CoreGame.startGame = true;
        }
        ShowText();
    }

    /// <summary>Minutes and seconds from <see cref="timeMatch"/>; also used when the clock is overwritten online.</summary>
    public void Recount()
    {
        // The menu's match length reaches the clock as "TimeMatch" (its pace), so a minute is always 60 clock seconds.
        int a = (int)(timeMatch * 100f);
        minutes = a / 6000;
        seconds = a % 6000 / 100;
    }

    void ShowText()
    {
        if (text == null || (minutes == shownMinutes && seconds == shownSeconds)) return;
        shownMinutes = minutes; shownSeconds = seconds;
        text.Text = Format(minutes, seconds);
    }

    // "mm:ss" for every reading a match can show, built once so the clock allocates nothing while it runs.
    static string[] formatted;

    public static string Format(int minutes, int seconds)
    {
        if (minutes < 0 || minutes > 119 || seconds < 0 || seconds > 59)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        var table = formatted;
        if (table == null)
        {
            table = new string[120 * 60];
            for (int m = 0; m < 120; m++)
                for (int s = 0; s < 60; s++)
                    table[m * 60 + s] = m.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            formatted = table;
        }
        return table[minutes * 60 + seconds];
    }
}
