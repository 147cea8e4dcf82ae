/*
 * Checks that a recorded match survives as bytes and plays back to the same match. The replay
 * tests run a match through MatchRunner, take the Recorded file from its report, send it through
 * ToBytes and FromBytes, and compare the two reports and DivergedAtFrame, where -1 means that
 * every checksum agreed. The tape test works one layer lower: it feeds scripted input to an engine
 * and compares what the game reads on each frame while recording and while playing. The library
 * tests save very small files in a temporary folder and look at what is listed, logged and
 * removed. MatchViewerTests then drives the viewer in a headless host by clicks and keys and
 * follows its frame counter.
 */
using System.Numerics;
using System.Text;
using Football.Recording;

namespace Football.Tests;

/// <summary>Matches kept as files: recorded at the engine's input, played back to the same match, and kept safely.</summary>
public class MatchFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log start empty each
    /// time and no test sees another's files.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("football-matches-").FullName;
    readonly List<string> logged = new();

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so an IOException
        // leaves the folder behind. Other exceptions still come through.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Zeroes WallSeconds before writing, so that value cannot make two runs differ. All else that
    /// ToJson writes has to match, character for character.
    /// </summary>
    static string Json(MatchReport r)
    {
        r.WallSeconds = 0;
        return MatchRunner.ToJson(r);
    }

    /// <summary>
    /// The replay starts from the bytes, not from the object in memory, so a field that ToBytes
    /// failed to carry would show up as a different match. Edits a test makes to the file reach the
    /// run the same way.
    /// </summary>
    static MatchReport Replay(MatchFile file) => MatchRunner.Run(new MatchRunOptions { Replay = MatchFile.FromBytes(file.ToBytes()) });

    [Fact]
    public void A_whole_bot_match_fits_a_small_file_and_replays_without_the_bot_to_the_same_report()
    {
        // 900 seconds has to be long enough for the match to end by itself, since Finished and
        // both halves are asserted below.
        var played = MatchRunner.Run(new MatchRunOptions { Seconds = 900, Seed = 6, Bot = true });
        Assert.Empty(played.Exceptions);
        var file = played.Recorded;
        Assert.True(file.Finished);
        Assert.Equal(2, played.Halves);
        Assert.True(file.ToBytes().Length <= 64 * 1024, $"{file.ToBytes().Length} bytes");
        // One entry is kept per goal of either side: a 2-1 result needs three.
        Assert.Equal(played.ScoreLocal + played.ScoreVisiting, file.Goals.Count);
        Assert.True(file.Checksums.Count > 10);

        var again = Replay(file);
        // Checked ahead of the reports, because a frame number says more about a failure than two
        // long texts that differ.
        Assert.Equal(-1, again.DivergedAtFrame);
        Assert.Equal(Json(played), Json(again));
    }

    [Fact]
    public void A_replay_that_parts_from_its_recording_is_caught_at_the_first_checksum()
    {
        var file = MatchRunner.Run(new MatchRunOptions { Seconds = 25, Seed = 3, Bot = true }).Recorded;
        // No replay can be caught earlier than this frame, however soon it goes wrong, so it is
        // the answer expected from the changed seed.
        int first = file.Checksums[0].Frame;
        Assert.Equal(MatchRecording.ChecksumEvery, first);

        // Only the seed moves. The tape and the checksums still belong to the recorded match, so
        // the replay plays another match under the same input.
        file.Seed++;
        Assert.Equal(first, Replay(file).DivergedAtFrame);

        file.Seed--;
        // With the seed put back the replay agrees until the end, and one flipped bit spoils the
        // last hash alone. The list holds tuples, so the whole entry is written back with its
        // frame kept. The last checksum stands on the final frame, which is why file.Frames is
        // expected.
        file.Checksums[^1] = (file.Checksums[^1].Frame, file.Checksums[^1].Hash ^ 1);
        Assert.Equal(file.Frames, Replay(file).DivergedAtFrame);
    }

    /// <summary>What the game reads each frame, as a test can compare it.</summary>
    static string Seen(InputState input)
    {
        // Asks a different question of each key: held for Z, just pressed for X, just released for
        // Escape. A tape that kept the held state but lost the frame of a press or release would
        // give another text.
        var sb = new StringBuilder($"{input.Stick} {input.GetKey(Key.Z)} {input.GetKeyDown(Key.X)} {input.GetKeyUp(Key.Escape)} {input.PointerActive}");
        // Starts at pad 1; the stick and keys in the line above are read without a pad number.
        for (int pad = 1; pad < InputState.MaxPads; pad++)
            sb.Append($" pad{pad} {input.PadSteer(pad)} {input.GetPadKeyDown(pad, Key.GamepadA)} {input.GetPadKey(pad, Key.GamepadX)} {input.GetPadKeyUp(pad, Key.GamepadStart)}");
        foreach (var t in input.Touches) sb.Append($" [{t.FingerId} {t.Position} {t.DeltaPosition} {t.Phase}]");
        return sb.ToString();
    }

    [Fact]
    public void The_tape_gives_back_keys_every_pad_fingers_frame_times_and_screen_size_as_the_host_gave_them()
    {
        var script = new List<Action<GameHost>>();
        for (int f = 0; f < 90; f++)
        {
            // A for loop has one variable shared by all the lambdas made in it. Without this copy
            // each action would run with f at 90, its value after the loop.
            int k = f;
            script.Add(h =>
            {
                // Periods of 7 and 11 frames make the presses overlap differently as the script
                // goes on: Z is held for three frames in seven, X for one in eleven. Escape goes
                // down once, on frame 40, so its release is seen on frame 41.
                h.Key(Key.Z, k % 7 < 3);
                h.Key(Key.X, k % 11 == 5);
                h.Key(Key.Escape, k == 40);
                h.Input.GamepadStick = k < 60 ? new Vector2(MathF.Sin(k * 0.3f), -0.5f) : Vector2.Zero;
                // Finger 0 is down on frames 11 to 49 and moves on each; finger 3 rests in one
                // place on frames 21 to 29. The tape so meets one finger, two at once, and one
                // lifted while the other stays. FingerUp is also called when that finger is not
                // down.
                if (k is > 10 and < 50) h.FingerDown(0, new Vector2(100 + k * 3.3f, 200 - k)); else h.FingerUp(0);
                if (k is > 20 and < 30) h.FingerDown(3, new Vector2(900, 100)); else h.FingerUp(3);
                if (k % 13 == 0) h.MovePointer();
                // Set once and left, so the tape has to bring the new width in at frame 70 and
                // hold it for the remaining 20 frames.
                if (k == 70) h.Engine.ScreenWidth = 1920;
                // The other pads of a shared machine: buttons, a stick, a d-pad.
                h.Input.SetPadKey(1, Key.GamepadA, k % 5 == 1);
                h.Input.SetPadKey(1, Key.GamepadX, k is > 30 and < 45);
                h.Input.SetPadStick(2, k < 80 ? new Vector2(-0.7f, MathF.Cos(k * 0.2f)) : Vector2.Zero);
                h.Input.SetPadKey(3, Key.GamepadStart, k == 50);
                h.Input.SetPadKey(3, Key.GamepadLeft, k is > 60 and < 70);
            });
        }
        // Frames 0, 17, 34, 51, 68 and 85 last 0.021 s and the rest a sixtieth, so a tape that
        // assumed one fixed frame time would fail.
        float Dt(int f) => f % 17 == 0 ? 0.021f : 1f / 60f;

        var seen = new List<string>();
        byte[] recorded;
        using (var host = new HeadlessHost())
        {
            host.Empty();
            // A tape made without bytes records. It is set before the first frame, so its frame
            // count comes out equal to the script's length.
            host.Engine.Tape = new InputTape();
            for (int f = 0; f < script.Count; f++)
            {
                // Input is set before the frame and read after it, so each line in the list is
                // what the game could read during that frame.
                script[f](host);
                host.Engine.Frame(Dt(f));
                seen.Add(Seen(host.Input) + $" {host.Engine.Clock.UnscaledDeltaTime} {host.Engine.ScreenWidth}");
            }
            recorded = host.Engine.Tape.ToArray();
            Assert.Equal(script.Count, host.Engine.Tape.Frames);
        }

        var played = new List<string>();
        using (var host = new HeadlessHost())
        {
            host.Empty();
            // A tape made from bytes and a frame count plays instead of recording, and has Ended
            // once those frames are used up.
            var tape = host.Engine.Tape = new InputTape(recorded, script.Count);
            // The host's own input (and frame time) count for nothing while the tape plays.
            host.Key(Key.A, true);
            host.Input.SetPadKey(2, Key.GamepadA, true);
            host.Input.SetPadStick(3, Vector2.UnitX);
            while (!tape.Ended)
            {
                // 0.05 is neither of the two recorded frame times, so a host time that leaked
                // through would show in the text.
                host.Engine.Frame(0.05f);
                played.Add(Seen(host.Input) + $" {host.Engine.Clock.UnscaledDeltaTime} {host.Engine.ScreenWidth}");
            }
        }
        // Compares the length as well as each line, so a tape that ends a frame early or late also
        // fails.
        Assert.Equal(seen, played);
    }

    [Fact]
    public void A_local_match_of_four_people_on_both_halves_and_two_pads_replays_from_its_file_to_the_same_report()
    {
        var lineUp = new BotLineUp(new[]
        {
            new BotEntry(PlaySide.Home, true), new BotEntry(PlaySide.Away, true), new BotEntry(PlaySide.Home, false), new BotEntry(PlaySide.Away, false),
        });
        var played = MatchRunner.Run(new MatchRunOptions { Seconds = 120, Seed = 5, Bots = lineUp });
        Assert.Empty(played.Exceptions);
        var file = played.Recorded;
        // Seats, and sides below, are compared in order: the file has to keep each person in the
        // place he had in the line-up.
        Assert.Equal(lineUp.Seats(), file.LineUp.Select(e => e.Seat));
        Assert.Equal(new[] { PlaySide.Home, PlaySide.Away, PlaySide.Home, PlaySide.Away }, file.LineUp.Select(e => e.Side));

        var again = Replay(file);
        Assert.Equal(-1, again.DivergedAtFrame);
        Assert.Equal(Json(played), Json(again));

        // The seats are what makes it that match: played by one person alone, the same tape parts from it.
        file.LineUp.Clear();
        Assert.NotEqual(-1, Replay(file).DivergedAtFrame);
    }

    [Fact]
    public void A_file_of_the_format_before_the_line_up_still_replays_as_one_person_alone()
    {
        var played = MatchRunner.Run(new MatchRunOptions { Seconds = 30, Seed = 4, Bot = true });
        var file = played.Recorded;
        // Makes ToBytes write the older format, which has no line-up, so the list comes back
        // empty.
        file.WrittenVersion = 1;
        var old = MatchFile.FromBytes(file.ToBytes());
        Assert.Empty(old.LineUp);
        // Run directly, since Replay would write the file out once more and the run would no
        // longer start from the old bytes.
        var again = MatchRunner.Run(new MatchRunOptions { Replay = old });
        Assert.Equal(-1, again.DivergedAtFrame);
        Assert.Equal(Json(played), Json(again));
    }

    /// <summary>
    /// A file that can be saved and read without running a match first: two frames and two bytes of
    /// tape. No test here plays it.
    /// </summary>
    static MatchFile Small(DateTime started, string home = "Spain") => new()
    {
        Seed = 4, StartedUtc = started, Scene = SceneNames.FootballMatch, HomeTeam = home, AwayTeam = "Italy", Frames = 2, Tape = new byte[] { 0, 0 },
        Facts = new byte[8],
    };

    /// <summary>
    /// The kinds must be spelt as in Broken, where a name without a case of its own falls to the
    /// default and gives a file of another game version.
    /// </summary>
    public static TheoryData<string, MatchFileProblem> BrokenFiles => new()
    {
        { "empty", MatchFileProblem.Foreign },
        { "text", MatchFileProblem.Foreign },
        { "cut", MatchFileProblem.Damaged },
        { "scrambled", MatchFileProblem.Damaged },
        { "other version", MatchFileProblem.OtherVersion },
        { "other format", MatchFileProblem.OtherVersion },
    };

    static byte[] Broken(string kind)
    {
        var good = Small(DateTime.UtcNow).ToBytes();
        switch (kind)
        {
            case "empty": return Array.Empty<byte>();
            case "text": return Encoding.UTF8.GetBytes("<team><colors/></team>");
            case "cut": return good[..(good.Length / 2)];
            // The first 20 bytes stay whole, so the file is still known for a match file of this
            // format, and only what follows is spoiled: Damaged, not Foreign.
            case "scrambled": for (int i = 20; i < good.Length; i++) good[i] ^= 0x5a; return good;
            // One more in byte 15 is enough for the reader to take the file for another format.
            case "other format": good[15]++; return good;
            default: return new MatchFile { GameVersion = "0.9.0+elsewhere", Frames = 2, Tape = new byte[2] }.ToBytes();
        }
    }

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_no_match_of_this_game_says_why(string kind, MatchFileProblem problem)
    {
        var e = Assert.Throws<MatchFileException>(() => MatchFile.FromBytes(Broken(kind)));
        Assert.Equal(problem, e.Problem);
        // Whatever is wrong with the file, the reason has to fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_library_keeps_the_last_twenty_and_passes_over_files_it_cannot_use()
    {
        var library = new MatchLibrary(folder, logged.Add);
        var start = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var paths = new List<string>();
        // Three more than the library keeps, so the three oldest have to go.
        for (int i = 0; i < MatchLibrary.Keep + 3; i++)
        {
            paths.Add(library.Save(Small(start.AddMinutes(i), home: i % 2 == 0 ? "Spain" : "Harbour City")));
            // The files are saved within moments of each other, so their times are set a minute
            // apart to agree with the start times of the matches.
            File.SetLastWriteTimeUtc(paths[^1], start.AddMinutes(i));
        }
        File.WriteAllBytes(Path.Combine(folder, "notes.match"), Encoding.UTF8.GetBytes("hello"));
        // An hour after the start makes it newer than the matches listed, so List meets a broken
        // file at the top and must still return the full number of good ones.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "notes.match"), start.AddHours(1));
        File.WriteAllBytes(Path.Combine(folder, "readme.txt"), Encoding.UTF8.GetBytes("not a match"));

        var list = library.List();
        Assert.Equal(paths.AsEnumerable().Reverse().Take(MatchLibrary.Keep), list.Select(m => m.Path));
        // Newest first, with Keep at 20: list[0] is match 22, an even one from Spain, and list[1]
        // is match 21, an odd one. The space in the name has to survive saving.
        Assert.Equal("Harbour City", list[1].File.HomeTeam);
        Assert.Contains(logged, l => l.Contains("notes.match") && l.Contains("not a match file"));
        Assert.DoesNotContain(logged, l => l.Contains("readme.txt"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // Every match file counts toward the twenty, a broken one too; other files are not the library's.
        library.Save(Small(start.AddHours(2)));
        // Twenty good files and notes.match were there, and this save made it 22, so two had to be
        // removed.
        Assert.Equal(MatchLibrary.Keep, Directory.GetFiles(folder, "*" + MatchFile.Extension).Length);
        Assert.True(File.Exists(Path.Combine(folder, "readme.txt")));
    }

    [Fact]
    public void A_library_that_cannot_be_written_logs_and_keeps_the_match_going()
    {
        // A plain file stands where the library's folder should be, which makes saving fail
        // without any change to permissions.
        string blocked = Path.Combine(folder, "file-in-the-way");
        File.WriteAllText(blocked, "");
        Assert.Null(new MatchLibrary(blocked, logged.Add).Save(Small(DateTime.UtcNow)));
        Assert.Single(logged);
    }

    [Fact]
    public void With_no_data_folder_matches_are_neither_saved_nor_listed()
    {
        var library = new MatchLibrary(null, logged.Add);
        Assert.Null(library.Save(Small(DateTime.UtcNow)));
        Assert.Empty(library.List());
        // One line in the log for both calls together: a missing folder is not reported again each
        // time.
        Assert.Single(logged);
    }
}

/// <summary>A saved match played back in the window's viewer, driven as a player drives it.</summary>
public class MatchViewerTests
{
    [Fact]
    public void The_viewer_plays_at_the_chosen_speed_pauses_jumps_to_each_goal_and_goes_back()
    {
        // The first seed whose first minute has two goals to jump to.
        var file = Enumerable.Range(1, 12).Select(seed => MatchRunner.Run(new MatchRunOptions { Seconds = 60, Seed = seed, Bot = true }).Recorded)
            .First(f => f.Goals.Count >= 2);
        using var host = new HeadlessHost();
        host.Empty();
        MatchToWatch.Watch(host.Engine, file, "m.match", SceneNames.MainMenu);
        host.Step(2);
        var viewer = host.Scene.FindFirst<MatchViewer>();
        // The watched match runs in an engine of its own, and the host's engine shows that one.
        Assert.Same(viewer.Watched, host.Engine.Shown);

        int at = viewer.Frame;
        host.Step(10);
        Assert.Equal(at + 10, viewer.Frame);
        host.Click(host.Scene.FindByName("WatchSpeed4"));
        at = viewer.Frame;
        host.Step(10);
        // At 4x each host frame moves the match on by four, so ten give 40. The frame was read
        // again after the click, because clicking takes frames too.
        Assert.Equal(at + 40, viewer.Frame);
        // The click left the focus on 4x: three to the left is play / pause.
        for (int i = 0; i < 3; i++) host.Press(Key.Left);
        host.Press(Key.Enter);
        Assert.True(viewer.Paused);
        at = viewer.Frame;
        host.Step(10);
        Assert.Equal(at, viewer.Frame);

        // a jump goes forward to the next goal more than half a second ahead: one already that near is passed by
        int jumps = 0;
        // Where is evaluated as the loop goes, so viewer.Frame is read afresh for each goal. With
        // the viewer at frame 100, a goal counts only if its lead-in starts after frame 130, and
        // one too close to the last jump is left out here as the viewer leaves it out.
        foreach (var goal in file.Goals.Where(g => g.Frame - MatchViewer.LeadIn > viewer.Frame + 30))
        {
            jumps++;
            viewer.NextGoal();
            // A jump takes several host frames; the status shows GoingText until the viewer has
            // arrived, and only then is its frame worth checking.
            Assert.True(host.StepUntil(() => viewer.Status.Text != MatchViewer.GoingText, 10));
            Assert.Equal(Math.Max(0, goal.Frame - MatchViewer.LeadIn), viewer.Frame);
        }
        // Without this the test would pass with no jump made, if all the goals lay behind the
        // viewer.
        Assert.True(jumps > 0);

        // Other cameras are for the eye only: the match goes on as recorded to its end.
        viewer.NextCamera();
        viewer.SetSpeed(4);
        var camera = viewer.Watched.Scene.FindWithTag(Tags.MainCamera).Transform;
        // The camera takes its new place during a frame; the height of 12 then shows that the
        // change took effect.
        host.Step();
        Assert.Equal(12f, camera.Position.Y, 3);
        Assert.True(host.StepUntil(() => viewer.Status.Text == MatchViewer.EndText, 60));
        Assert.False(MatchRecording.Of(viewer.Watched).Diverged);
        Assert.Equal(file.Frames, viewer.Frame);

        host.Press(Key.Escape);
        host.Step();
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
        Assert.Null(host.Engine.Shown);
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void A_file_that_would_play_another_match_says_so_instead()
    {
        var file = MatchRunner.Run(new MatchRunOptions { Seconds = 15, Seed = 2, Bot = true }).Recorded;
        // Changed after recording, so the checksums in the file no longer fit the match that its
        // seed gives.
        file.Seed++;
        using var host = new HeadlessHost();
        host.Empty();
        MatchToWatch.Watch(host.Engine, file, "m.match", SceneNames.MainMenu);
        host.Step(2);
        var viewer = host.Scene.FindFirst<MatchViewer>();
        host.Click(host.Scene.FindByName("WatchSpeed4"));
        Assert.True(host.StepUntil(() => viewer.Problem != null, 10));
        Assert.StartsWith("m.match does not replay the same here", viewer.ProblemText.Text);
        Assert.Null(host.Engine.Shown);
    }

    [Fact]
    public void Full_time_offers_the_match_just_played_and_the_library_has_kept_it()
    {
        var folder = Directory.CreateTempSubdirectory("football-watch-again-").FullName;
        try
        {
            using var host = new HeadlessHost(seed: 4);
            host.Prefs.SetInt(PrefKeys.TimeMatch, 2);
            // Set before the match scene loads, so the library is already there when the recording
            // begins.
            MatchRecording.Of(host.Engine).Library = new MatchLibrary(folder);
            host.Load(SceneNames.FootballMatch);
            var bot = new BotDriver(4);
            var facts = host.Engine.State<MatchFacts>();
            var core = host.Scene.FindFirst<CoreGame>();
            // Runs until FullTime reaches 2. The limit of 20000 frames keeps a stuck match from
            // hanging the test, and the assertion after the loop reports it.
            for (int f = 0; f < 20000 && facts.FullTime < 2; f++)
            {
                bot.Drive(host.Engine);
                // The user's own kick-offs, corners and throw-ins wait for a tap on pass, as a person gives it (the key
                // set here each frame would otherwise lift the bot's own tap).
                bool waits = core.WaitingForUser != UserRestart.None;
                // Down for one frame in 90 and up for the other 89, so each one counts as a fresh
                // tap.
                host.Key(Key.Z, waits && f % 90 == 0);
                host.Step();
                // The half-time summary waits for its Continue button, so the test clicks it as
                // soon as it is showing; the second half depends on it.
                if (facts.GameSummaryCallHalfTime && core.ContinueBtn.ActiveInHierarchy) core.ContinueBtn.GetComponent<UiButton>().Click();
            }
            Assert.Equal(2, facts.FullTime);
            host.Step(3);
            var watch = host.Scene.FindByName("WatchAgainButton");
            Assert.True(watch.ActiveInHierarchy);
            // A new library on the same folder reads the match back from disk, so nothing held in
            // memory by the first one can stand in for it.
            var saved = Assert.Single(new MatchLibrary(folder).List());
            Assert.True(saved.File.Finished);

            host.Click(watch);
            host.Step();
            Assert.Equal(SceneNames.WatchMatch, host.Scene.Name);
            Assert.NotNull(host.Engine.Shown);
            // The host is disposed at the end of the try block, before the folder is deleted
            // below.
            Assert.Empty(host.Engine.Exceptions);
        }
        finally { Directory.Delete(folder, true); }
    }
}
