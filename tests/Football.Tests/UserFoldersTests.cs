/*
 * Checks where preferences, team sheets and the log file are kept on Linux, Windows and macOS, and
 * how the log file is written. The folder tests turn a string into a fake environment, pass it
 * with a system to UserFolders.Choose and compare the paths, so no real variables are read and the
 * host system does not matter. The log tests work on real files in a temporary folder. Log is
 * shared by the whole process, so a test opens its file with ToFile and Dispose has to close it.
 */
using Football.Platform;

namespace Football.Tests;

public class UserFoldersTests
{
    /// <summary>"NAME=value|NAME=value" as a process environment; an absent name reads as unset.</summary>
    static Func<string, string> Env(string pairs)
    {
        // Splitting on the first '=' only keeps later ones in the value, and "NAME=" gives a
        // variable that is set but empty. A name given twice makes ToDictionary throw.
        var map = pairs.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => map.GetValueOrDefault(name);
    }

    /// <summary>
    /// The two folders are chosen separately: an absolute XDG path wins, while an empty or relative
    /// one counts as unset and falls back to HOME. With XDG_CONFIG_HOME=/cfg and no HOME,
    /// preferences have a place and teams give null.
    /// </summary>
    [Theory]
    [InlineData("HOME=/home/u", "/home/u/.config/football/prefs.json", "/home/u/.local/share/football/teams")]
    [InlineData("HOME=/home/u|XDG_CONFIG_HOME=/cfg", "/cfg/football/prefs.json", "/home/u/.local/share/football/teams")]
    [InlineData("HOME=/home/u|XDG_DATA_HOME=/data/", "/home/u/.config/football/prefs.json", "/data/football/teams")]
    [InlineData("HOME=/home/u|XDG_CONFIG_HOME=|XDG_DATA_HOME=", "/home/u/.config/football/prefs.json", "/home/u/.local/share/football/teams")]
    [InlineData("HOME=/home/u|XDG_CONFIG_HOME=relative/cfg|XDG_DATA_HOME=./data", "/home/u/.config/football/prefs.json", "/home/u/.local/share/football/teams")]
    [InlineData("HOME=/", "/.config/football/prefs.json", "/.local/share/football/teams")]
    [InlineData("XDG_CONFIG_HOME=/cfg", "/cfg/football/prefs.json", null)]
    [InlineData("HOME=home/u", null, null)]
    [InlineData("", null, null)]
    public void Linux_keeps_the_XDG_folders(string env, string prefs, string teams)
        => AssertFolders(DesktopSystem.Linux, env, prefs, teams);

    /// <summary>
    /// APPDATA holds preferences and LOCALAPPDATA the teams, with USERPROFILE as the fallback for
    /// both. A full Windows path in an XDG variable goes first and takes the lower-case folder
    /// name. "C:" and "C:Users" depend on the drive's current folder, so they do not count as full
    /// paths and the result is null.
    /// </summary>
    [Theory]
    [InlineData(@"APPDATA=C:\Users\u\AppData\Roaming|LOCALAPPDATA=C:\Users\u\AppData\Local|USERPROFILE=C:\Users\u",
        @"C:\Users\u\AppData\Roaming\Football\prefs.json", @"C:\Users\u\AppData\Local\Football\teams")]
    [InlineData(@"APPDATA=C:\Users\u\AppData\Roaming\|LOCALAPPDATA=c:/Users/u/AppData/Local",
        @"C:\Users\u\AppData\Roaming\Football\prefs.json", @"c:/Users/u/AppData/Local\Football\teams")]
    [InlineData(@"APPDATA=\\server\profiles\u|LOCALAPPDATA=D:\",
        @"\\server\profiles\u\Football\prefs.json", @"D:\Football\teams")]
    [InlineData(@"USERPROFILE=C:\Users\u",
        @"C:\Users\u\AppData\Roaming\Football\prefs.json", @"C:\Users\u\AppData\Local\Football\teams")]
    [InlineData(@"APPDATA=C:\Roaming|LOCALAPPDATA=C:\Local|XDG_CONFIG_HOME=D:\cfg|XDG_DATA_HOME=E:\data",
        @"D:\cfg\football\prefs.json", @"E:\data\football\teams")]
    // A Unix-side path handed through (as under a compatibility layer) or a path without its drive is no Windows folder.
    [InlineData(@"APPDATA=C:\Roaming|LOCALAPPDATA=C:\Local|XDG_CONFIG_HOME=/tmp/cfg|XDG_DATA_HOME=\data|HOME=/root",
        @"C:\Roaming\Football\prefs.json", @"C:\Local\Football\teams")]
    [InlineData(@"APPDATA=Roaming|LOCALAPPDATA=C:|USERPROFILE=C:Users", null, null)]
    public void Windows_keeps_preferences_roaming_and_the_rest_local(string env, string prefs, string teams)
        => AssertFolders(DesktopSystem.Windows, env, prefs, teams);

    /// <summary>
    /// Both kinds share one folder here, yet an XDG variable moves just its own kind and leaves the
    /// other where it was.
    /// </summary>
    [Theory]
    [InlineData("HOME=/Users/u", "/Users/u/Library/Application Support/Football/prefs.json", "/Users/u/Library/Application Support/Football/teams")]
    [InlineData("HOME=/Users/u|XDG_CONFIG_HOME=/cfg", "/cfg/football/prefs.json", "/Users/u/Library/Application Support/Football/teams")]
    [InlineData("HOME=/Users/u|XDG_DATA_HOME=/data", "/Users/u/Library/Application Support/Football/prefs.json", "/data/football/teams")]
    [InlineData("XDG_CONFIG_HOME=cfg", null, null)]
    public void MacOS_keeps_everything_in_application_support(string env, string prefs, string teams)
        => AssertFolders(DesktopSystem.MacOS, env, prefs, teams);

    static void AssertFolders(DesktopSystem system, string env, string prefs, string teams)
    {
        var folders = UserFolders.Choose(system, Env(env));
        Assert.Equal(prefs, folders.PrefsFile);
        Assert.Equal(teams, folders.Teams);
        // Cutting the folder name off the end keeps the separator, so the rule holds for both
        // slash styles: "/data/football/teams" becomes "/data/football/" plus the log name. The
        // log thus sits beside the teams folder.
        if (teams != null) Assert.Equal(teams[..^UserFolders.TeamsFolderName.Length] + UserFolders.LogFileName, folders.LogFile);
        else Assert.Null(folders.LogFile);
    }
}

public class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, "data", UserFolders.LogFileName);
    /// <summary>
    /// The file is closed before the delete because Windows will not remove a folder holding an
    /// open file. A failed clean-up is ignored so that it cannot fail a test that passed.
    /// </summary>
    public void Dispose() { Log.CloseFile(); try { Directory.Delete(dir, true); } catch { } }

    static string Read(string path)
    {
        // The log still has the file open for writing, so the reader must share write access or
        // the open would fail on Windows.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Warnings_reach_the_file_after_earlier_runs_and_information_does_not()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath));
        File.WriteAllText(LogPath, "an earlier run\n");
        Log.ToFile(LogPath);
        // Other code in the process may log to the same file, so a random mark tells this test's
        // lines from the rest.
        string mark = Guid.NewGuid().ToString("N");
        Log.Warn("warned " + mark);
        Log.Info("informed " + mark);
        Log.Error("failed " + mark);
        // Read before CloseFile, so the lines must reach the file as they are logged and not just
        // on closing.
        string text = Read(LogPath);
        Assert.StartsWith("an earlier run\n", text);
        Assert.Contains($"[{Environment.ProcessId}] warn: warned {mark}", text);
        Assert.Contains($"error: failed {mark}", text);
        Assert.DoesNotContain("informed " + mark, text);

        Log.CloseFile();
        // Logging after the close must still be allowed; the line simply does not go to the file.
        Log.Warn("after " + mark);
        Assert.DoesNotContain("after " + mark, Read(LogPath));
    }

    [Fact]
    public void A_full_log_is_kept_as_the_previous_one_and_a_new_one_begun()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath));
        // The letters take one byte each in UTF-8, so the file is exactly one byte over the limit.
        File.WriteAllText(LogPath, new string('x', (int)Log.FileLimit + 1));
        Log.ToFile(LogPath);
        string mark = Guid.NewGuid().ToString("N");
        Log.Warn(mark);
        // The same length as before shows that the old log was moved whole, not cut or added to.
        Assert.Equal(Log.FileLimit + 1, new FileInfo(Path.Combine(dir, "data", "football.previous.log")).Length);
        Assert.DoesNotContain("xxx", Read(LogPath));
        Assert.Contains(mark, Read(LogPath));
    }
}
