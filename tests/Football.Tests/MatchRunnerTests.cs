/*
 * Plays matches without a window and checks the reports that come back. MatchRunner.Run takes a
 * length, a seed and other options and returns a MatchReport; the first class checks its totals,
 * its repeatability, its JSON keys and how a scene that fails to build shows up in it. The second
 * class runs SeedSurvey twice with the same options, through child processes and without them, and
 * compares the reports as text after setting two timings to zero.
 */
using System.Text.Json;
using Football.Hosting;

namespace Football.Tests;

public class MatchRunnerTests
{
    /// <summary>
    /// Assert.Equal compares these with the file's properties in order, so a report key that is
    /// added, dropped or moved needs the same change at the same place here.
    /// </summary>
    static readonly string[] Keys =
    {
        "clock", "halves", "score_local", "score_visiting", "goal_player", "goal_other", "shots_on_target_local",
        "shots_on_target_visiting", "possession_local", "possession_visiting", "corners", "throw_ins", "goal_kicks",
        "kick_offs", "near_ball_home", "near_ball_away", "kick_offs_watched", "kick_offs_kept", "goal_kick_distance",
        "goal_kicks_to_mate", "largest_camera_step", "longest_stick_dead", "longest_untouched", "restarts_awarded", "restarts_taken",
        "restarts_against_last_touch", "throw_ins_left_outside", "balls_inside_post_or_body", "keeper_held_over_line",
        "goals_watched", "goals_whole_ball_over",
        "passes_local", "passes_visiting", "passes_completed_local", "passes_completed_visiting", "crosses_local", "crosses_visiting",
        "shots_local", "shots_visiting", "shots_by_player_local", "shots_by_player_visiting", "passes_home",
        "passes_completed_home", "switches", "switches_per_minute", "switches_after_pass", "flips", "circling_spells",
        "same_player_frames", "switches_to_mate",
        "fouls_home", "fouls_away", "yellow_cards_home", "yellow_cards_away", "red_cards_home", "red_cards_away",
        "penalties_home", "penalties_away", "offsides_home", "offsides_away", "advantages_home", "advantages_away",
        "free_kicks_home", "free_kicks_away", "computer_free_kicks", "computer_free_kicks_in_time", "frames", "sim_seconds",
        "wall_seconds", "exceptions",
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
        // The match advances 60 frames to the simulated second: a run of 400 s must count between
        // 23998 and 24010 frames.
        Assert.InRange(r.Frames, (long)(r.SimSeconds * 60) - 2, (long)(r.SimSeconds * 60) + 10);
        // Every goal is tallied after its celebration and followed by one kick-off; each half opens with one.
        Assert.Equal(r.ScoreLocal, r.GoalPlayer);
        Assert.Equal(r.ScoreVisiting, r.GoalOther);
        // A match that ends 2-1 must show 2 + 1 + 2 = 5 kick-offs.
        Assert.Equal(r.ScoreLocal + r.ScoreVisiting + 2, r.KickOffs);
        // Over the whole match, restarts and the cuts to corners included, the camera never jumps.
        Assert.InRange(r.LargestCameraStep, 0.01, MyCamera.MaxStep + 1e-3);
        // With no possession recorded both shares are 0 and cannot add up to 100, so that case is
        // passed over.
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
            // 20 s is well short of the first half's 150 s of open play, so no half may have
            // ended.
            Assert.Equal(0, a.Halves);
            // The run may overshoot its limit by up to 0.05 s, which is three frames at 60 a
            // second.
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

public class SeedSurveyTests
{
    // Matches played side by side in child processes are the matches a lone run of each seed plays.
    [Fact]
    public void The_survey_plays_each_seed_in_its_own_process_as_it_plays_here()
    {
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        var o = new SeedSurvey.Options { Seeds = 3, Seconds = 20, Bot = true, Difficulty = "Hard" };
        var children = SeedSurvey.Run(o, args =>
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(DesktopWindowTests.DesktopDll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return psi;
        });
        var here = SeedSurvey.Run(o);
        // Wall and start-up times differ from run to run, so they are zeroed before the report
        // becomes text. This changes the report itself; the exceptions read later are not touched
        // by it.
        static string Plain(MatchReport r) { r.WallSeconds = 0; r.StartupSeconds = 0; return MatchRunner.ToJson(r); }
        // Compared as sequences, so the children's reports must also come back in the same order
        // as the ones played here.
        Assert.Equal(here.Select(Plain), children.Select(Plain));
        Assert.All(children, r => Assert.Empty(r.Exceptions));
        // Three different texts show that the seed reaches the match; three copies of one match
        // would pass the comparison above.
        Assert.Equal(3, children.Select(Plain).Distinct().Count());
    }
}
