using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// A store that cannot write, under the real game: the main menu with a slider moving every frame for 1200 frames.
/// It tries a handful of writes (backing off), not one a frame; tells the failure once; keeps every value; leaves no
/// temporary file; and writes what it kept once the obstacle is gone.
/// </summary>
public class PrefStoreFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-fail-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

    [Theory]
    [InlineData("the config folder is a file")]
    [InlineData("another copy holds the lock")]
    public void An_unwritable_store_backs_off_logs_once_and_keeps_its_values(string obstacle)
    {
        string prefs;
        IDisposable held = null;
        if (obstacle == "the config folder is a file")
        {
            File.WriteAllText(Path.Combine(dir, "football"), "a file");
            prefs = Path.Combine(dir, "football", "prefs.json");
            Play(prefs, clear: () => File.Delete(Path.Combine(dir, "football")));
        }
        else
        {
            prefs = Path.Combine(dir, "prefs.json");
            held = new FileStream(prefs + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            Play(prefs, clear: () => held.Dispose());
        }
    }

    [MountTheory]
    [InlineData("a read-only file system")]
    [InlineData("a full file system")]
    public void A_store_on_a_file_system_that_refuses_writes_backs_off_logs_once_and_keeps_its_values(string obstacle)
    {
        string mountPoint = Path.Combine(dir, "mnt");
        using var mount = obstacle == "a full file system" ? FileTraps.MountFull(mountPoint) : FileTraps.Mount(mountPoint, "ro,size=16k");
        Play(Path.Combine(mountPoint, "prefs.json"), clear: () =>
        {
            if (obstacle == "a full file system") File.Delete(Path.Combine(mountPoint, "filler"));
            else FileTraps.Remount(mountPoint, "rw");
        });
    }

    [Fact]
    public void A_config_folder_deleted_while_the_game_runs_is_made_again_by_the_next_write()
    {
        string prefs = Path.Combine(dir, "football", "prefs.json");
        var store = new PrefStore(prefs);
        store.SetInt("Audio", 1);
        store.Save();
        Directory.Delete(Path.Combine(dir, "football"), true);
        store.SetInt("Audio", 2);
        store.Save();
        Assert.Equal(2, store.Writes);
        Assert.Equal(2, new PrefStore(prefs).GetInt("Audio"));
    }

    static void Play(string prefs, Action clear)
    {
        var warnings = new List<string>();
        // A lock held fails at once here, as the other obstacles do: the frames outrun any real wait.
        var store = new PrefStore(prefs, warnings.Add) { LockWait = TimeSpan.Zero };
        using (var host = new HeadlessHost(prefs: store))
        {
            host.Load("MainMenu");
            for (int f = 0; f < 1200; f++)
            {
                store.SetInt("TimeMatch", f); // a key the menu leaves alone
                host.Step();
                // Each write finishes before the next frame, as it would on an idle machine, so the count is exact.
                store.WaitForWrite();
            }
            // Tried at 0 s, then after 1, 2, 4 and 8 s more: five in the run's 20 s of frames.
            Assert.InRange(store.WriteAttempts, 4, 6);
            Assert.Equal(0, store.Writes);
            Assert.Single(warnings);
            Assert.Contains(prefs, warnings[0]);
            Assert.Equal(1199, store.GetInt("TimeMatch"));
            if (Directory.Exists(Path.GetDirectoryName(prefs))) Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(prefs)!, "*.tmp"));

            clear();
            store.Save();
            Assert.Equal(1, store.Writes);
        }
        var again = new PrefStore(prefs);
        Assert.Equal(1199, again.GetInt("TimeMatch"));
        Assert.Single(warnings);
    }
}
