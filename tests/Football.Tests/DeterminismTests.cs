using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class DeterminismTests
{
    static string Report(int seed)
    {
        var r = MatchRunner.Run(new MatchRunOptions { Seconds = 30, Seed = seed, Bot = true });
        Assert.Empty(r.Exceptions);
        r.WallSeconds = 0;
        return MatchRunner.ToJson(r);
    }

    /// <summary>Positions of every player, keeper and the ball, folded into one number every half second.</summary>
    static List<long> Trace(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        host.Load("Football_Match");
        var bot = new BotDriver(seed);
        var tags = new[] { "PlayerTeam1", "OponentTeam", "GoalKeeper", "GoalKeeper_Opponent", "Ball" };
        var hashes = new List<long>();
        for (int f = 1; f <= 1200; f++)
        {
            bot.Drive(host.Engine);
            host.Step();
            if (f % 30 != 0) continue;
            long h = 17;
            foreach (var tag in tags)
                foreach (var go in host.Scene.FindAllWithTag(tag))
                {
                    Vector3 p = go.Transform.Position;
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.Z);
                }
            hashes.Add(h);
        }
        Assert.Empty(host.Engine.Exceptions);
        return hashes;
    }

    [Fact]
    public void The_same_seed_and_the_same_input_play_the_same_match()
    {
        Assert.Equal(Trace(4), Trace(4));
        Assert.Equal(Report(9), Report(9));
    }

    [Fact]
    public void Another_seed_plays_another_match()
    {
        Assert.NotEqual(Trace(4), Trace(5));
    }
}
