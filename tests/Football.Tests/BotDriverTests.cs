using Football.Hosting;

namespace Football.Tests;

public class BotDriverTests
{
    /// <summary>
    /// The bot must play the home side well enough to be a fair opponent for the computer: it keeps the ball at
    /// least half the time and scores. A bot that loses the ball to every presser or never shoots fails here.
    /// </summary>
    [Fact]
    public void The_bot_keeps_the_ball_and_scores_against_the_computer()
    {
        int goals = 0, conceded = 0;
        double possession = 0;
        int[] seeds = { 2, 7 };
        foreach (int seed in seeds)
        {
            var r = MatchRunner.Run(new MatchRunOptions { Seconds = 300, Seed = seed, Bot = true });
            Assert.Empty(r.Exceptions);
            goals += r.ScoreLocal;
            conceded += r.ScoreVisiting;
            possession += r.PossessionLocal / seeds.Length;
        }
        Assert.True(goals >= 2, $"home goals {goals}");
        Assert.True(goals > conceded, $"home {goals}, away {conceded}");
        Assert.True(possession >= 50, $"home possession {possession:0.0}%");
    }
}
