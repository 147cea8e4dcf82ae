using System.Text.Json;
using Football.Hosting;

namespace Football.Tests;

public class MatchRunnerTests
{
    static readonly string[] Keys =
    {
        "clock", "halves", "score_local", "score_visiting", "goal_player", "goal_other", "shots_on_target_local",
        "shots_on_target_visiting", "possession_local", "possession_visiting", "corners", "throw_ins", "goal_kicks",
        "kick_offs", "frames", "sim_seconds", "wall_seconds", "exceptions",
    };

    [Fact]
    public void A_match_with_nobody_at_the_controls_plays_both_halves_to_95_00()
    {
        var r = MatchRunner.Run(new MatchRunOptions { Seconds = 900, Seed = 2 });
        Assert.Empty(r.Exceptions);
        Assert.Equal("95:00", r.Clock);
        Assert.Equal(2, r.Halves);
        // Stoppages make the match longer than its open play (150 s + 167 s).
        Assert.InRange(r.SimSeconds, 317, 900);
        Assert.InRange(r.Frames, (long)(r.SimSeconds * 60) - 2, (long)(r.SimSeconds * 60) + 10);
        // Every goal is tallied after its celebration and followed by one kick-off.
        Assert.Equal(r.ScoreLocal, r.GoalPlayer);
        Assert.Equal(r.ScoreVisiting, r.GoalOther);
        Assert.Equal(r.ScoreLocal + r.ScoreVisiting, r.KickOffs);
        if (r.PossessionLocal + r.PossessionVisiting > 0) Assert.Equal(100.0, r.PossessionLocal + r.PossessionVisiting, 1);
    }

    [Fact]
    public void A_short_run_stops_at_its_game_seconds_repeats_for_a_seed_and_writes_exactly_the_report_keys()
    {
        string path = Path.Combine(Path.GetTempPath(), "match-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var a = MatchRunner.Run(new MatchRunOptions { Seconds = 20, Seed = 7, Bot = true, ReportPath = path });
            var b = MatchRunner.Run(new MatchRunOptions { Seconds = 20, Seed = 7, Bot = true });
            Assert.Empty(a.Exceptions);
            Assert.Equal(0, a.Halves);
            Assert.InRange(a.SimSeconds, 20, 20.05);
            Assert.Equal(a.Clock, b.Clock);
            Assert.Equal(a.Frames, b.Frames);
            Assert.Equal((a.ScoreLocal, a.ScoreVisiting, a.ThrowIns, a.Corners, a.GoalKicks, a.PossessionLocal),
                (b.ScoreLocal, b.ScoreVisiting, b.ThrowIns, b.Corners, b.GoalKicks, b.PossessionLocal));

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var names = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject()) names.Add(p.Name);
            Assert.Equal(Keys, names);
            Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("exceptions").ValueKind);
            Assert.Equal(a.Clock, doc.RootElement.GetProperty("clock").GetString());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_scene_that_cannot_be_built_is_reported_not_thrown()
    {
        var r = MatchRunner.Run(new MatchRunOptions { Seconds = 1, Scene = "No_Such_Scene" });
        Assert.NotEmpty(r.Exceptions);
        Assert.Contains("No_Such_Scene", r.Exceptions[0]);
    }
}
