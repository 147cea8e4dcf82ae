/*
 * Feeds argument lists to Options.Parse for the error text and to Program.Main for the exit code.
 * xUnit builds a new instance for each case, so each gets its own temporary folder from the field
 * initialiser and drops it in Dispose. At names a path in that folder and Make sets up what a case
 * asks for. Parsing already touches the disk, since it makes a missing report folder, so the tests
 * look at the folder's contents as well as at the messages.
 */
using System.Text;
using Football.Desktop;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// The command line as a hostile user drives it: whatever --prefs or --report names is checked before anything
/// runs (refused with exit 2 and left exactly as it was), every number has its range, and no combination of options
/// plays nothing and calls it a success.
/// </summary>
public class CommandLineSafetyTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("football-cli-").FullName;
    /// <summary>
    /// An IOException while deleting is swallowed, so a folder that cannot be removed does not fail
    /// a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    string At(string name) => Path.Combine(dir, name);

    /// <summary>Makes the thing a case names and returns its path.</summary>
    string Make(string what)
    {
        // The device, the empty path and x/y/a.json create nothing; for the last, both x and x/y
        // are missing. An unknown name throws, so a misspelt case cannot quietly test something
        // else.
        switch (what)
        {
            case "a README": File.WriteAllText(At("README.md"), "# notes\n"); return At("README.md");
            case "a JSON report": File.WriteAllText(At("a.json"), "{ \"clock\": \"90:00\", \"score_local\": 2 }"); return At("a.json");
            case "a FIFO": FileTraps.MakeFifo(At("fifo")); return At("fifo");
            case "a device": return "/dev/null";
            case "a folder": Directory.CreateDirectory(At("folder")); return At("folder");
            case "nothing": return "";
            case "a folder two levels missing": return At("x/y/a.json");
            default: throw new ArgumentException(what);
        }
    }

    [PosixTheory]
    [InlineData("--prefs", "a README", "not a preference file of this game")]
    [InlineData("--prefs", "a JSON report", "not a preference file of this game")]
    [InlineData("--prefs", "a FIFO", "a FIFO")]
    [InlineData("--prefs", "a device", "a device")]
    [InlineData("--prefs", "a folder", "a folder")]
    [InlineData("--prefs", "nothing", "an empty path")]
    [InlineData("--report", "a folder", "a folder")]
    [InlineData("--report", "a device", "a device")]
    [InlineData("--report", "nothing", "an empty path")]
    [InlineData("--report", "a folder two levels missing", "does not exist, nor its parent")]
    public void A_path_that_cannot_be_used_is_refused_before_the_run_and_left_as_it_was(string option, string what, string reason)
    {
        string path = Make(what);
        // File.Exists is also true for a FIFO, and reading one that has no writer would block, so
        // FIFOs and devices are left out. Null means there are no contents to compare.
        byte[] before = File.Exists(path) && what != "a FIFO" && what != "a device" ? File.ReadAllBytes(path) : null;
        // Sorted because the order of enumeration is not guaranteed, and recursive so that a
        // folder made on the way to the path would show.
        string[] Listing() => Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToArray();
        var listed = Listing();
        string[] line = ["--headless", "--scene", "Football_Match", "--seconds", "1", option, path];
        Assert.Contains(reason, Options.Parse(line).Error);
        // Main goes through the same line after Parse has refused it, so the checks below cover
        // what both calls did to the disk.
        Assert.Equal(2, Program.Main(line));
        if (before != null) Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(listed, Listing());   // nothing renamed, made or left beside it
    }

    [Fact]
    public void Paths_that_are_free_or_this_games_own_are_taken()
    {
        var mine = new PrefStore(At("mine.json"));
        mine.SetInt("Audio", 2);
        mine.Save();
        Assert.Null(Options.Parse(["--headless", "--prefs", At("mine.json")]).Error);
        File.WriteAllText(At("empty.json"), "{ }");
        Assert.Null(Options.Parse(["--headless", "--prefs", At("empty.json")]).Error);
        // Neither the folder nor the file exists here: a preference path may point at something
        // still to be made.
        Assert.Null(Options.Parse(["--headless", "--prefs", At("new/prefs.json")]).Error);
        // A report's own folder is made when its parent exists.
        Assert.Null(Options.Parse(["--headless", "--seconds", "1", "--report", At("out/a.json")]).Error);
        // Parsing alone makes the folder, one level below an existing one, and must leave no file
        // in it, not even from trying whether it can be written.
        Assert.True(Directory.Exists(At("out")));
        Assert.Empty(Directory.GetFiles(At("out")));
    }

    [MountTheory]
    [InlineData("ro,size=16k")]
    [InlineData("full")]
    public void A_report_on_a_file_system_that_refuses_writes_is_refused_before_the_match(string options)
    {
        // The using releases the mount when the method ends, before Dispose deletes the folder
        // that holds it.
        using var mount = options == "full" ? FileTraps.MountFull(At("mnt")) : FileTraps.Mount(At("mnt"), options);
        string[] line = ["--headless", "--seconds", "1", "--report", At("mnt/a.json")];
        Assert.Contains("cannot be written", Options.Parse(line).Error);
        Assert.Equal(2, Program.Main(line));
        Assert.False(File.Exists(At("mnt/a.json")));
        // A write tried through a temporary file must not leave that file behind when it fails.
        Assert.Empty(Directory.GetFiles(At("mnt"), "*.tmp"));
    }

    [Theory]
    [InlineData("--headless --seconds 1e17", "--seconds takes a number from 0.1 to 86400")]
    [InlineData("--headless --frames 0", "--frames takes a whole number from 1 to 100000000")]
    [InlineData("--headless --seeds 0", "--seeds takes a whole number from 1 to 10000")]
    [InlineData("--fps 5000", "--fps takes a whole number from 0 to 1000")]
    [InlineData("--seconds 30", "--seconds goes with --headless")]
    [InlineData("--report a.json", "--report goes with --headless")]
    [InlineData("--headless --smoke 5", "--smoke opens the window: not with --headless")]
    [InlineData("--headless --seeds 2 --report a.json", "--report is not written by --seeds")]
    [InlineData("--home Spain", "--home goes with --headless")]
    [InlineData("--headless --replay a.match --away Italy", "--replay plays the file's own teams: no --home or --away")]
    public void Numbers_out_of_range_and_options_that_would_be_ignored_exit_2(string line, string error)
    {
        // Splitting at spaces means that no value in a case can hold one. The whole message is
        // compared, so a case also fixes which complaint comes first: a.match is not created here,
        // yet the clash with --away is what gets reported.
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);
        Assert.Equal(2, Program.Main(line.Split(' ')));
    }

    [Fact]
    public void Every_number_option_shows_its_range_and_version_prints_and_exits()
    {
        CommandLine.Parse(["--help"], out var help);
        // Walks the options of the real root command, so a new int or float option is checked
        // without a change here.
        foreach (var option in help.RootCommandResult.Command.Options)
            if (option.ValueType == typeof(int) || option.ValueType == typeof(float))
                Assert.Contains("Range: ", option.Description);

        var o = CommandLine.Parse(["--version"], out var version);
        // Help is set for --version too, although no help was asked for; invoking the parse result
        // then prints the version and returns 0.
        Assert.True(o.Help);
        var output = new StringWriter();
        Assert.Equal(0, version.Invoke(new System.CommandLine.InvocationConfiguration { Output = output }));
        // Only the start is fixed, three numbers with dots between, so a suffix after them is
        // allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", output.ToString());
    }
}
