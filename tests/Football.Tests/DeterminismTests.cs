/*
 * Checks that a seeded match plays out the same every time: twice in one process, against a
 * recorded report, in separate processes, with processor instructions switched off, and when
 * replayed from a file. Trace and Report run the match inside the test process. StartMatch and
 * Start launch the desktop program instead, and Finish waits for it and returns its report.
 * Reports are compared as plain text, so the wall time, which differs from run to run, is set to 0
 * first. Processes that run together each need a report path of their own, and every process
 * started must be handed to Finish.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class DeterminismTests
{
    /// <summary>
    /// Plays 30 seconds with the bot and gives the report as text. Wall time is real time and would
    /// differ between two equal matches, so it is cleared before the report becomes JSON.
    /// </summary>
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
        // The seed goes to both the host and the bot, so the game's chances and the player's input
        // both repeat.
        using var host = new HeadlessHost(seed: seed);
        host.Load("Football_Match");
        var bot = new BotDriver(seed);
        var tags = new[] { "PlayerTeam1", "OponentTeam", "GoalKeeper", "GoalKeeper_Opponent", "Ball" };
        var hashes = new List<long>();
        // 1200 frames with one number for every 30th make 40 entries. The index of the first
        // difference therefore tells in which half second two matches parted.
        for (int f = 1; f <= 1200; f++)
        {
            bot.Drive(host.Engine);
            host.Step();
            if (f % 30 != 0) continue;
            // Starts afresh for each entry, so an entry depends only on the positions in its own
            // frame.
            long h = 17;
            foreach (var tag in tags)
                foreach (var go in host.Scene.FindAllWithTag(tag))
                {
                    Vector3 p = go.Transform.Position;
                    // Uses the raw bits of the float, so a difference in the last digit shows
                    // where rounding would hide it. Multiplying by 31 makes order count, so the
                    // objects must also be found in the same order each time. Height is not part
                    // of the number.
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.Z);
                }
            hashes.Add(h);
        }
        // A match that threw might still repeat exactly, so equal traces alone would not show the
        // trouble.
        Assert.Empty(host.Engine.Exceptions);
        return hashes;
    }

    /// <summary>
    /// The trace compares movement and the report compares the statistics, each with a seed of its
    /// own and each played twice in this process.
    /// </summary>
    [Fact]
    public void The_same_seed_and_the_same_input_play_the_same_match()
    {
        Assert.Equal(Trace(4), Trace(4));
        Assert.Equal(Report(9), Report(9));
    }

    /// <summary>The report of seed 1's first half minute with the bot, as the game played it when it was recorded.</summary>
    const string RecordedHalfMinute = """
        {
          "clock": "07:48",
          "halves": 0,
          "score_local": 0,
          "score_visiting": 0,
          "goal_player": 0,
          "goal_other": 0,
          "shots_on_target_local": 0,
          "shots_on_target_visiting": 0,
          "possession_local": 38.5,
          "possession_visiting": 61.5,
          "corners": 0,
          "throw_ins": 0,
          "goal_kicks": 0,
          "kick_offs": 1,
          "near_ball_home": 1.637,
          "near_ball_away": 3.166,
          "kick_offs_watched": 1,
          "kick_offs_kept": 1,
          "goal_kick_distance": 0,
          "goal_kicks_to_mate": 0,
          "largest_camera_step": 0.716,
          "longest_stick_dead": 0,
          "longest_untouched": 2.583,
          "restarts_awarded": 1,
          "restarts_taken": 1,
          "restarts_against_last_touch": 0,
          "throw_ins_left_outside": 0,
          "balls_inside_post_or_body": 0,
          "keeper_held_over_line": 0,
          "goals_watched": 0,
          "goals_whole_ball_over": 0,
          "passes_local": 0,
          "passes_visiting": 8,
          "passes_completed_local": 0,
          "passes_completed_visiting": 8,
          "crosses_local": 0,
          "crosses_visiting": 0,
          "shots_local": 1,
          "shots_visiting": 0,
          "shots_by_player_local": [
            0,
            0,
            0,
            0,
            0,
            0,
            0,
            0,
            1
          ],
          "shots_by_player_visiting": [],
          "passes_home": 0,
          "passes_completed_home": 0,
          "switches": 1,
          "switches_per_minute": 2.32,
          "switches_after_pass": 0,
          "flips": 0,
          "circling_spells": 0,
          "same_player_frames": 0,
          "switches_to_mate": 0,
          "fouls_home": 0,
          "fouls_away": 3,
          "yellow_cards_home": 0,
          "yellow_cards_away": 0,
          "red_cards_home": 0,
          "red_cards_away": 0,
          "penalties_home": 0,
          "penalties_away": 0,
          "offsides_home": 0,
          "offsides_away": 0,
          "advantages_home": 2,
          "advantages_away": 0,
          "free_kicks_home": 2,
          "free_kicks_away": 0,
          "computer_free_kicks": 0,
          "computer_free_kicks_in_time": 0,
          "frames": 1800,
          "sim_seconds": 30,
          "wall_seconds": 0,
          "exceptions": []
        }
        """;

    // A change to the code's shape must not change a seeded match; a change to how the match plays updates the record.
    [Fact]
    public void A_seeded_half_minute_plays_as_recorded()
    {
        var r = MatchRunner.Run(new MatchRunOptions { Seconds = 30, Seed = 1, Bot = true });
        // The record holds 0 for the wall time, so the fresh report must as well.
        r.WallSeconds = 0;
        // The raw string takes its line breaks from the source file, which may differ from those
        // of the report, so both sides are brought to "\n" before comparing.
        Assert.Equal(RecordedHalfMinute.ReplaceLineEndings("\n").Trim(), MatchRunner.ToJson(r).ReplaceLineEndings("\n").Trim());
    }

    /// <summary>
    /// Guards the test of equal seeds: a trace that ignored the seed, or never changed, would pass
    /// that one and fail here.
    /// </summary>
    [Fact]
    public void Another_seed_plays_another_match()
    {
        Assert.NotEqual(Trace(4), Trace(5));
    }

    /// <summary>The headless match command in a process of its own; its report, with the wall time (which no two
    /// runs share) left out.</summary>
    static Process StartMatch(string report, int seed, float seconds, string runtimeSwitch = null, string record = null)
    {
        // The invariant culture writes 0.5 with a point whatever the machine's language; a comma
        // would not suit the command line.
        var args = new List<string> { "--headless", "--scene", "Football_Match", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(), "--report", report, "--bot" };
        // With a record path the match is also saved to a file that --replay can play back.
        if (record != null) args.AddRange(new[] { "--record", record });
        return Start(args, runtimeSwitch);
    }

    /// <summary>
    /// Returns as soon as the process has started, so several can run at once. Both output streams
    /// are redirected and have to be drained, which Finish does.
    /// </summary>
    static Process Start(IEnumerable<string> args, string runtimeSwitch)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Clears switches inherited from the test's own environment, so that a run has the one
        // chosen for it and no other. The entry with a null name means "no switch" and has nothing
        // to remove.
        foreach (var (name, _) in InstructionSets) if (name != null) psi.Environment.Remove(name);
        // Setting the variable to "0" turns the feature off for that child process only.
        if (runtimeSwitch != null) psi.Environment[runtimeSwitch] = "0";
        psi.ArgumentList.Add(DesktopWindowTests.DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi);
    }

    /// <summary>
    /// Waits for the process and returns its report in a form that can be compared. Standard error
    /// is read in the background so that neither stream can fill up and block the child. The report
    /// is read only after exit code 0, and otherwise the output becomes the failure message.
    /// </summary>
    static string Finish(Process p, string report)
    {
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail("the match process timed out"); }
        Assert.True(p.ExitCode == 0, output + err.Result);
        // Turns "wall_seconds": 12.5 into "wall_seconds": 0 and leaves the rest of the text
        // untouched.
        return Regex.Replace(File.ReadAllText(report), "\"wall_seconds\": [0-9.]+", "\"wall_seconds\": 0");
    }

    [Fact]
    public void Two_processes_given_the_same_seed_and_the_bot_write_the_same_report()
    {
        // A missing program fails this test instead of skipping it.
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        var dir = Directory.CreateTempSubdirectory("football-replay-").FullName;
        try
        {
            // Long enough for contacts with the ball, the posts and the boards to have piled up: processes used to part
            // ways here, because the physics engine visits its pairs in an order seeded anew in each process.
            var paths = new[] { Path.Combine(dir, "a.json"), Path.Combine(dir, "b.json"), Path.Combine(dir, "c.json") };
            // ToArray starts all three at once. Left lazy, the query would start each process only
            // when its turn came to be finished, one after another.
            var runs = paths.Select(path => StartMatch(path, seed: 1, seconds: 300)).ToArray();
            var reports = runs.Select((p, i) => Finish(p, paths[i])).ToArray();
            // Shows that the reports have content; three files that were equally empty would pass
            // the comparisons below.
            Assert.Contains("\"clock\"", reports[0]);
            Assert.Equal(reports[0], reports[1]);
            Assert.Equal(reports[0], reports[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The runtime's switches that stand in for other computers: an x64 machine without AVX2 or AVX, and one
    /// whose vectors are not accelerated at all (as on many ARM machines for wide vectors).</summary>
    internal static readonly (string Variable, string Stands)[] InstructionSets =
    {
        (null, "this machine"),
        ("DOTNET_EnableAVX2", "no AVX2"),
        ("DOTNET_EnableAVX", "no AVX"),
        ("DOTNET_EnableHWIntrinsic", "no vector instructions"),
    };

    /// <summary>
    /// Plays three seeds under each of the four entries of InstructionSets, twelve processes side
    /// by side, and compares reports only within a seed. File names join seed and variable, such as
    /// "2-default.json", so no two runs share one.
    /// </summary>
    [Fact]
    public void Seeded_matches_are_the_same_whatever_instructions_the_processor_has()
    {
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        var dir = Directory.CreateTempSubdirectory("football-cpu-").FullName;
        try
        {
            // Seed 11 parted ways within two seconds when the simulation took the processor's own vector and maths paths.
            var runs = (from seed in new[] { 2, 11, 7 }
                        from set in InstructionSets
                        let path = Path.Combine(dir, $"{seed}-{set.Variable ?? "default"}.json")
                        select (seed, set.Stands, path, process: StartMatch(path, seed, 120, set.Variable))).ToArray();
            // Finishing in the order of starting keeps each report with its seed and its
            // instruction set.
            var reports = runs.Select(r => (r.seed, r.Stands, report: Finish(r.process, r.path))).ToArray();
            foreach (var seed in reports.GroupBy(r => r.seed))
            {
                // GroupBy keeps the order of its input, so the first of each group is the run
                // without a switch, and the others are measured against it.
                var first = seed.First();
                foreach (var other in seed.Skip(1))
                    Assert.True(first.report == other.report, $"seed {seed.Key}: {other.Stands} plays another match than {first.Stands}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Plays and records one match with no switch set, then replays the file under each instruction
    /// set. The replays are given no seed, bot or length on their command line, yet must give the
    /// report of the match as played.
    /// </summary>
    [Fact]
    public void A_recorded_match_replays_to_its_report_whatever_instructions_the_processor_has()
    {
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        var dir = Directory.CreateTempSubdirectory("football-replay-cpu-").FullName;
        try
        {
            string file = Path.Combine(dir, "m.match"), played = Path.Combine(dir, "played.json");
            // The recording must be finished before any replay starts, as they all read this file.
            string report = Finish(StartMatch(played, seed: 5, seconds: 120, record: file), played);
            var replays = InstructionSets.Select(set => (set.Stands, path: Path.Combine(dir, $"{set.Variable ?? "default"}.json"))).ToArray();
            // The tuples in replays carry only the description, so the variable is looked up again
            // by it. The descriptions in InstructionSets must therefore differ from one another.
            var runs = replays.Select(r => Start(new[] { "--headless", "--replay", file, "--report", r.path }, InstructionSets.First(s => s.Stands == r.Stands).Variable)).ToArray();
            // The runs were started in the order of replays, so the same index gives a process,
            // its report path and its description.
            for (int i = 0; i < runs.Length; i++)
                Assert.True(report == Finish(runs[i], replays[i].path), $"the replay with {replays[i].Stands} is another match");
        }
        finally { Directory.Delete(dir, true); }
    }
}
