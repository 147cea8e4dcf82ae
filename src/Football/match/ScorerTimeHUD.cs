using Football.Platform;

namespace Football.Match;

/// <summary>
/// The match clock on the clock text: counts clock seconds while play runs, shows "mm:ss" and raises the end of
/// a half. It counts in the physics step, so a frozen match (time scale 0) stands still with it.
/// </summary>
public partial class ScorerTimeHUD : Component
{
    public float timeMatch = 2f;
    public int minutes;
    public int seconds;
    public CoreGame coreGame;
    /// <summary>The minute count after which the current half ends: 44, then 94.</summary>
    public static int TimeValue { get => MatchFacts.Current.TimeValue; set => MatchFacts.Current.TimeValue = value; }
    /// <summary>Real minutes for 90 clock minutes.</summary>
    public int timeMatchOptions = PrefKeys.TimeMatchDefault;
    /// <summary>The minute mark the controller compares the clock with; 300 until a half has ended.</summary>
    public static float HalfTime { get => MatchFacts.Current.HalfTime; set => MatchFacts.Current.HalfTime = value; }
    /// <summary>Halves ended.</summary>
    public static int fullTime { get => MatchFacts.Current.FullTime; set => MatchFacts.Current.FullTime = value; }

    /// <summary>Hundredths of a clock second per shown minute: 6000 for the short match, longer for the others.</summary>
    public int minuteDivisor = 6000;

    UiText text;
    int shownMinutes = -1, shownSeconds = -1;

    protected internal override void FirstFrame()
    {
        minutes = 0;
        fullTime = 0;
        TimeValue = 44;
        HalfTime = 300f;
        // The length chosen in the menu stays chosen, so a restarted match keeps it too.
        minuteDivisor = DivisorFor(MenuChoices.Current.GameTime);
        coreGame = FindFirst<CoreGame>();
        timeMatchOptions = Prefs.HasKey(PrefKeys.TimeMatch) ? Prefs.GetInt(PrefKeys.TimeMatch) : PrefKeys.TimeMatchDefault;
        // Zero or less would stop the clock or run it backwards.
        if (timeMatchOptions <= 0) timeMatchOptions = PrefKeys.TimeMatchDefault;
        text = GetComponent<UiText>();
    }

    /// <summary>Divisor of the shown minutes for a menu match length of 2, 5, 7 or 10; anything else counts as 2.</summary>
    public static int DivisorFor(int gameTime) => gameTime switch
    {
        5 => 15000,
        7 => 21000,
        10 => 30000,
        _ => 6000,
    };

    protected internal override void PhysicsStep()
    {
        if (coreGame != null && coreGame.GetState() == InGameState.PLAYING)
        {
            timeMatch += Time.DeltaTime * (90f / timeMatchOptions);
            Time.Scale = 1f;
        }
        Recount();
        Time.Scale = 1f;

        if (minutes > TimeValue)
        {
            // Written only on a change: the ball clears it again at the hand-over.
            if (Prefs.GetString(PrefKeys.HalfCheck) != PrefKeys.Yes) Prefs.SetString(PrefKeys.HalfCheck, PrefKeys.Yes);
            HalfTime = minutes;
            Time.Scale = 1f;
            CoreGame.startGame = true;
        }
        ShowText();
    }

    /// <summary>Minutes and seconds from <see cref="timeMatch"/>; also used when the clock is overwritten online.</summary>
    public void Recount()
    {
        int a = (int)(timeMatch * 100f);
        int div = minuteDivisor > 0 ? minuteDivisor : 6000;
        minutes = a / div;
        // Seconds run at the same pace as the shown minutes, whatever the match length.
        seconds = (int)((long)(a % div) * 60 / div);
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
