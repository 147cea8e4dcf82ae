using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The crowd around the match: a murmur that swells while the ball is in play near a goal, and a groan when a
/// shot comes to nothing (saved, blocked or wide). The cheer at a goal is the goal's own sound. It only listens
/// to the match: nothing here feeds back into play.
/// </summary>
public partial class CrowdReactions : MatchComponent
{
    public CoreGame coreGame;
    public AudioSource bed, reactions;
    public AudioClip groan;

    /// <summary>The murmur's level in quiet play and at its fullest, before the game-play volume.</summary>
    public const float CalmLevel = 0.45f, AttackLevel = 1f;
    /// <summary>How near a goal line (m) the ball in play lifts the crowd.</summary>
    public const float NearGoal = 24f;
    /// <summary>Seconds to swell to the full and to settle back.</summary>
    public const float SwellSeconds = 1.2f, SettleSeconds = 3f;

    float swell;
    bool following, answered;
    int goalsAtShot;
    public int Groans { get; private set; }

    protected internal override void FirstFrame()
    {
        coreGame ??= Match?.Controller;
        if (bed != null && !bed.IsPlaying) bed.Play();
    }

    protected internal override void FrameStep()
    {
        if (coreGame == null) return;
        var ball = coreGame.Ball;
        var state = coreGame.GetState();
        float dt = Time.UnscaledDeltaTime;

        bool attack = ball != null && state == InGameState.PLAYING && IsNearGoal(ball.Transform.Position.Z);
        swell = attack ? MathF.Min(1f, swell + dt / SwellSeconds) : MathF.Max(0f, swell - dt / SettleSeconds);
        if (bed != null) bed.Volume = FriendlyMatch.getGamePlaySlider * (CalmLevel + (AttackLevel - CalmLevel) * swell);

        if (ball == null) return;
        int goals = coreGame.score_local + coreGame.score_visiting;
        if (ball.shotInFlight != null)
        {
            if (!following) { following = true; answered = false; goalsAtShot = goals; }
            // Wide: the ball is out over a goal line and the restart is a corner or a goal kick.
            if (!answered && RefereeWhistle.RestartKind(state) is 1 or 3) { answered = true; Groan(); }
            return;
        }
        if (!following) return;
        following = false;
        // The shot is over: a goal is cheered by the goal itself, anything else is a chance gone.
        if (!answered && goals == goalsAtShot && state is not (InGameState.PRE_GOAL or InGameState.GOAL)) Groan();
    }

    static bool IsNearGoal(float z) => MathF.Abs(z) > PitchLayout.HalfLength - NearGoal;

    void Groan()
    {
        if (reactions == null || groan == null) return;
        Groans++;
        reactions.Volume = FriendlyMatch.getGamePlaySlider;
        reactions.PlayOneShot(groan);
    }
}
