using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Half time with two or more people at the machine: the second half starts when each has pressed his pass key, or
/// after <see cref="Wait"/> seconds; no one person's key starts it for the others. The summary's continue button
/// stands aside meanwhile (Enter and a pad's A are people's keys here).
/// </summary>
public sealed class HalfTimeReady : MatchComponent
{
    public const float Wait = 10f;
    public const string ReadyLine = "Press pass when ready";

    public CoreGame Core;
    public PauseResumeHUD Hud;
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public UiText Line;
    public GameObject ContinueButton;

    readonly bool[] ready = new bool[LocalPlay.MaxPeople];
    bool open;
    float waited;
    int shownReady = -1, shownSeconds = -1;

    public bool IsReady(int person) => ready[person];
    public float Waited => waited;

    bool HalfTimeShown => CoreGame.GameSummaryCallHalfTime && Core != null && Core.MatchSummaryPanel != null && Core.MatchSummaryPanel.ActiveInHierarchy;

    protected internal override void FrameStep()
    {
        if (Ball == null || Ball.People.Count < 2 || !HalfTimeShown)
        {
            if (open) Close();
            return;
        }
        if (!open)
        {
            open = true;
            waited = 0;
            Array.Clear(ready);
            ContinueButton?.SetActive(false);
            Line?.GameObject.SetActive(true);
        }
        // The match is frozen: the wait runs on the real clock.
        waited += Time.UnscaledDeltaTime;
        var people = Ball.People;
        int count = 0;
        for (int i = 0; i < people.Count && i < ready.Length; i++)
        {
            if (people[i].Controls.Pressed(ControlAction.Pass)) ready[i] = true;
            if (ready[i]) count++;
        }
        int seconds = Math.Max(0, (int)MathF.Ceiling(Wait - waited));
        if (Line != null && (count != shownReady || seconds != shownSeconds))
        {
            shownReady = count; shownSeconds = seconds;
            Line.Text = $"{ReadyLine}: {count} of {people.Count} ready, on in {seconds} s";
        }
        if (count >= people.Count || waited >= Wait)
        {
            Close();
            Hud?.ResumeMatchSummry();
        }
    }

    void Close()
    {
        open = false;
        shownReady = shownSeconds = -1;
        Line?.GameObject.SetActive(false);
        ContinueButton?.SetActive(true);
    }
}
