using Football.Actors;
using Football.Platform;

namespace Football.Match;

// Online one device decides each goal: the one that streams the ball. The other sees a copy cross the line a
// moment later and leaves it alone; the score and the goal sequence reach it from the streamer, once per goal.
public partial class Goal
{
    partial void ScoreOnline(Ball ball, CoreGame core)
    {
        if (ball.StreamedElsewhere || core.InGoalSequence) return;
        int local = core.homeScore, visit = core.awayScore;
        if (Tag == "GoalLocal") { visit++; core.scoredByHome = false; core.scoredByAway = true; }
        else if (Tag == "GoalVisit") { local++; core.scoredByHome = true; core.scoredByAway = false; }
        else return;

        ball.owner = null;
        ball.isPassing = false;
        ball.passingDest = null;
        GoalKeeper.CountShotOnTarget(ball, Tag == "GoalLocal" ? "GoalKeeper" : "GoalKeeper_Opponent");
        PlaySound();
        core.timeToChangeState = 0f;
        // Both calls run here at once and on the other device in the same order: the score, then the sequence.
        ball.SetScorer(local, visit);
        ball.ChangeStateInGame(InGameState.PRE_GOAL);
    }
}
