/*
 * Plays a bot match for each menu length and adds up the time of the frames spent in PLAYING with
 * the time scale above zero. The chosen length reaches MatchRunner only through the preferences
 * file, so it must be saved before the run.
 */
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The menu's match lengths as real minutes of open play over a whole headless match.</summary>
public class MatchLengthTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public MatchLengthTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void Each_match_length_is_that_many_minutes_of_open_play_within_ten_percent(int minutes)
    {
        // A new folder for each case keeps its preferences apart from other runs.
        string dir = Path.Combine(Path.GetTempPath(), "football-length-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            // What the menu stores for the choice.
            var prefs = new PrefStore(path);
            prefs.SetInt("TimeMatch", minutes);
            prefs.SetString("KindCompetition", "Friendly");
            prefs.Save();

            double openPlay = 0;
            // The limit is four times the length, 1200 s for 5 minutes, which leaves room for time
            // outside open play.
            var report = MatchRunner.Run(new MatchRunOptions
            {
                Seed = 3, PrefsPath = path, Bot = true, Seconds = minutes * 60 * 4,
                AfterFrame = e =>
                {
                    // AfterFrame may find no CoreGame in the scene, and such frames add nothing.
                    var core = e.Scene.FindFirst<CoreGame>();
                    if (core != null && core.GetState() == InGameState.PLAYING && e.Clock.TimeScale > 0) openPlay += e.Clock.DeltaTime;
                },
            });
            output.WriteLine($"match length {minutes}: open play {openPlay / 60:0.00} min, whole match {report.SimSeconds / 60:0.00} min of game time");
            Assert.Empty(report.Exceptions);
            Assert.Equal(2, report.Halves);
            // For 10 minutes this accepts 9 to 11.
            Assert.InRange(openPlay / 60, minutes * 0.9, minutes * 1.1);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
