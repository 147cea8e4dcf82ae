/*
 * Runs PrefStore against a real file in a temporary folder and checks what survives on disk. Most
 * tests set values on one store, call Save, then build a second store on the same path, because
 * the constructor does the loading and only a new store shows what was really written. Tests of
 * damaged or foreign input put the file in place before they build the store. Where a warning
 * matters, it is collected through the constructor's callback and counted or searched.
 */
using Football.Platform;

namespace Football.Tests;

public class PrefStoreTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so a test that writes the file by hand calls
    /// CreateDirectory first. xUnit builds a new instance for each test case, so the GUID keeps the
    /// cases' files apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    string File1 => Path.Combine(dir, "prefs.json");
    /// <summary>
    /// An exception from Dispose would fail a test that had passed, so a failed clean-up is
    /// ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Absent_keys_read_as_the_type_defaults_and_values_survive_a_new_store()
    {
        var a = new PrefStore(File1);
        // HasKey is asked as well because the getters cannot tell an absent key from a stored
        // zero.
        Assert.False(a.HasKey("Audio"));
        Assert.Equal(0, a.GetInt("Audio"));
        Assert.Equal(0f, a.GetFloat("GamePlaySounds"));
        Assert.Equal("", a.GetString("Local"));
        a.SetInt("Audio", 1); a.SetFloat("GamePlaySounds", 0.25f); a.SetString("Local", "Spain");
        a.Save();
        var b = new PrefStore(File1);
        Assert.True(b.HasKey("Audio"));
        Assert.Equal(1, b.GetInt("Audio"));
        Assert.Equal(0.25f, b.GetFloat("GamePlaySounds"));
        Assert.Equal("Spain", b.GetString("Local"));
        Assert.Equal(0, b.GetInt("Local")); // a key keeps its type
    }

    /// <summary>
    /// A cut-off object, text that is not JSON, and valid JSON whose root is a list. None yields an
    /// object to take entries from, so the file is set aside whole instead of being read entry by
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"Audio\": { \"t\": \"i\", \"v\": 1 ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1,2,3]")]
    public void A_file_that_is_no_object_is_set_aside_and_the_next_writes_persist(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, content);
        var s = new PrefStore(File1);
        Assert.False(s.HasKey("Audio"));
        // The end of the set-aside name varies, hence the pattern. Exactly one match means the old
        // content was kept, and kept once.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        s.SetString("Visit", "Italy");
        s.Save();
        Assert.Equal("Italy", new PrefStore(File1).GetString("Visit"));
    }

    /// <summary>
    /// Each case is the raw text put in as the value of "Audio" inside an otherwise good file.
    /// </summary>
    [Theory]
    [InlineData("{ \"t\": \"q\", \"v\": 1 }")]          // unknown type
    [InlineData("{ \"t\": \"i\", \"v\": \"x\" }")]        // a text where a number belongs
    [InlineData("{ \"t\": \"i\", \"v\": 1.5 }")]        // not whole
    [InlineData("{ \"t\": \"i\", \"v\": 99999999999 }")] // beyond 32 bits
    [InlineData("{ \"t\": \"f\" }")]                    // no value
    [InlineData("{ \"t\": \"s\", \"v\": [1] }")]        // a list where a text belongs
    [InlineData("12")]                                   // not an entry at all
    [InlineData("NaN")]                                  // no JSON value at all
    [InlineData("{ \"t\": \"f\", \"v\": Infinity }")]   // nor is Infinity
    [InlineData("{ \"t\": \"i\", \"v\": [[[[[[[[[[1]]]]]]]]]] }")] // nested too deep
    public void A_bad_entry_is_skipped_alone_and_the_others_are_kept(string bad)
    {
        Directory.CreateDirectory(dir);
        // One good entry stands before the bad one and two after it, so a reader that gave up at
        // the bad text would lose backSounds and Local.
        File.WriteAllText(File1, "{ \"PrivacyPolicy\": { \"t\": \"i\", \"v\": 1 }, \"Audio\": " + bad +
            ", \"backSounds\": { \"t\": \"f\", \"v\": 0.5 }, \"Local\": { \"t\": \"s\", \"v\": \"Spain\" } }");
        var s = new PrefStore(File1);
        Assert.False(s.HasKey("Audio"));
        Assert.Equal(1, s.GetInt("PrivacyPolicy"));
        Assert.Equal(0.5f, s.GetFloat("backSounds"));
        Assert.Equal("Spain", s.GetString("Local"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // Another key's write keeps the bad entry as it was, for a version that may read it.
        s.SetInt("TimeMatch", 7);
        s.Save();
        // Raw text is compared, so the rewrite must carry the entry over character for character:
        // the 1.5 case must still read 1.5, neither rounded nor dropped. The check also fixes one
        // space after the colon.
        Assert.Contains("\"Audio\": " + bad, File.ReadAllText(File1));
        // Setting the damaged key itself replaces the preserved text, and the neighbours must
        // survive that write too.
        s.SetInt("Audio", 2);
        s.Save();
        var again = new PrefStore(File1);
        Assert.Equal(2, again.GetInt("Audio"));
        Assert.Equal(1, again.GetInt("PrivacyPolicy"));
        Assert.Equal(7, again.GetInt("TimeMatch"));
    }

    /// <summary>
    /// The number is what Audio must read as. In the NaN case it is 0, the default for an absent
    /// int, and not the 2 of the earlier duplicate.
    /// </summary>
    [Theory]
    [InlineData("// the player's note\n{ \"Audio\": { \"t\": \"i\", \"v\": 2 }, /* and another */ }", 2)] // comments, a trailing comma
    [InlineData("{ \"Audio\": { \"t\": \"i\", \"v\": 1, }, \"Audio\": { \"t\": \"i\", \"v\": 2 } }", 2)] // a key twice: the last wins
    [InlineData("{ \"Audio\": { \"t\": \"i\", \"v\": 2 }, \"Audio\": NaN }", 0)]   // the last is unusable: so is the key
    [InlineData("\uFEFF{ \"Audio\": { \"t\": \"i\", \"v\": 2 } }", 2)]             // a byte-order mark
    public void Hand_edited_files_read_leniently(string content, int audio)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, content);
        var s = new PrefStore(File1, warn: _ => { });
        Assert.Equal(audio, s.GetInt("Audio"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        // Saving another key rewrites the file, so the second store shows that the rewrite kept
        // the meaning: after NaN, Audio must still be 0 and the earlier 2 must not come back.
        s.SetString("Local", "Spain");
        s.Save();
        var again = new PrefStore(File1, warn: _ => { });
        Assert.Equal(audio, again.GetInt("Audio"));
        Assert.Equal("Spain", again.GetString("Local"));
    }

    [Fact]
    public void Invalid_utf8_costs_its_entry_alone_and_its_bytes_stay_as_they_were()
    {
        Directory.CreateDirectory(dir);
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so the text is
        // invalid. It is built from bytes because encoding a C# string would never produce this
        // pair.
        byte[] bad = [.. "{ \"Local\": { \"t\": \"s\", \"v\": \"Sp"u8, 0xC3, 0x28, .. "in\" }, \"Audio\": { \"t\": \"i\", \"v\": 2 } }"u8];
        File.WriteAllBytes(File1, bad);
        var warnings = new List<string>();
        var s = new PrefStore(File1, warnings.Add);
        Assert.False(s.HasKey("Local"));
        Assert.Equal(2, s.GetInt("Audio"));
        Assert.Contains(warnings, w => w.Contains("\"Local\"") && w.Contains("UTF-8"));
        s.SetInt("Audio", 1);
        s.Save();
        // Compared as bytes, since decoding to text would put a replacement character where 0xC3
        // was and hide a change.
        byte[] after = File.ReadAllBytes(File1);
        byte[] raw = [.. "\"Sp"u8, 0xC3, 0x28, .. "in\""u8];
        Assert.True(after.AsSpan().IndexOf(raw) >= 0, "the unreadable bytes are written back as they were");
        Assert.Equal(1, new PrefStore(File1, warn: _ => { }).GetInt("Audio"));
    }

    [PosixTheory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a device")]
    [InlineData("folder", "a folder")]
    public void A_prefs_file_that_is_no_file_is_neither_read_nor_replaced(string kind, string named)
    {
        FileTraps.Make(kind, File1);
        var warnings = new List<string>();
        PrefStore s = null;
        // A FIFO opened for reading waits for a writer that never comes: the store must not.
        Assert.True(Task.Run(() => s = new PrefStore(File1, warnings.Add)).Wait(TimeSpan.FromSeconds(10)), "start-up hung on " + kind);
        // Takes the words between " are " and the next comma, so a warning holding "are a FIFO,"
        // gives "a FIFO". The inner Single also demands exactly one warning that names the path.
        Assert.Equal(named, Assert.Single(warnings, w => w.Contains(File1)).Split(" are ")[1].Split(',')[0]);
        // Both ways of writing are tried, and neither may add a second warning or put a regular
        // file in place of what is there.
        s.SetInt("Audio", 2);
        s.FlushIfDirty();
        s.Save();
        Assert.Equal(2, s.GetInt("Audio"));       // kept in memory for the run
        Assert.Single(warnings);
        Assert.Equal(kind == "folder", Directory.Exists(File1));
        // A link replaced by a regular file would have no target; a FIFO is not a link, so null is
        // expected for it.
        if (kind != "folder") Assert.Equal(kind == "fifo" ? null : "/dev/zero", new FileInfo(File1).LinkTarget);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_file_too_large_for_preferences_is_set_aside_unread()
    {
        Directory.CreateDirectory(dir);
        // SetLength gives a file one byte over the limit without writing any content. Its zero
        // bytes would not parse either, so the warning's text is what shows that size was the
        // reason.
        using (var fs = File.Create(File1)) fs.SetLength(PrefFile.MaxBytes + 1);
        var warnings = new List<string>();
        var s = new PrefStore(File1, warnings.Add);
        Assert.False(s.HasKey("Audio"));
        Assert.Contains("larger than a preference file", Assert.Single(warnings));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        s.SetInt("Audio", 1); s.Save();
        Assert.Equal(1, new PrefStore(File1).GetInt("Audio"));
    }

    [Fact]
    public void Temporary_files_of_copies_no_longer_running_are_swept_at_start()
    {
        Directory.CreateDirectory(dir);
        // The temporary names carry a process id, so the test needs one that belongs to no running
        // process; First throws if all thousand are taken.
        int dead = Enumerable.Range(4_000_000, 1000).First(p => !SafeFile.IsRunning(p));
        // Both name forms must be recognised: the id alone, and the id followed by a number.
        string stale = File1 + "." + dead + ".tmp", staleNewer = File1 + "." + dead + ".3.tmp";
        string mine = File1 + "." + Environment.ProcessId + ".99.tmp", other = Path.Combine(dir, "other.json." + dead + ".tmp");
        foreach (var f in new[] { stale, staleNewer, mine, other }) File.WriteAllText(f, "{");
        // Built only for its effect, as the sweep happens in the constructor.
        new PrefStore(File1);
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleNewer));
        Assert.True(File.Exists(mine));   // a running copy may be writing it
        Assert.True(File.Exists(other));  // not ours
    }

    [Fact]
    public void Two_stores_on_one_file_keep_both_copies_keys()
    {
        var a = new PrefStore(File1);
        var b = new PrefStore(File1);
        a.SetInt("PrivacyPolicy", 1); a.Save();
        // b loaded before a saved, so writing b's own view alone would erase PrivacyPolicy. Save
        // has to merge its changes into what the file holds now.
        b.SetFloat("backSounds", 0.3f); b.Save();     // b never saw a's key
        a.SetString("Local", "Italy"); a.Save();       // a never saw b's
        b.DeleteKey("nothing"); b.SetInt("PrivacyPolicy", 1); b.Save();
        var fresh = new PrefStore(File1);
        Assert.Equal(1, fresh.GetInt("PrivacyPolicy"));
        Assert.Equal(0.3f, fresh.GetFloat("backSounds"));
        Assert.Equal("Italy", fresh.GetString("Local"));
        // Each write also brings the other copy's keys into the writer's view.
        Assert.Equal(0.3f, a.GetFloat("backSounds"));
        // A key one copy deletes goes, and only that one.
        a.DeleteKey("Local"); a.Save();
        // Because saving merges with the file, a deletion must count as a change of its own;
        // otherwise the merge would bring Local back.
        fresh = new PrefStore(File1);
        Assert.False(fresh.HasKey("Local"));
        Assert.Equal(0.3f, fresh.GetFloat("backSounds"));
    }

    /// <summary>
    /// Each thread has its own store and its own keys, a0 to a39 and b0 to b39, so neither may
    /// overwrite the other's. A key missing at the end means one save read the file before the
    /// other's write and then replaced it.
    /// </summary>
    [Fact]
    public async Task Writes_from_two_threads_under_the_lock_lose_nothing()
    {
        var a = new PrefStore(File1);
        var b = new PrefStore(File1);
        var ta = Task.Run(() => { for (int i = 0; i < 40; i++) { a.SetInt("a" + i, i); a.Save(); } });
        var tb = Task.Run(() => { for (int i = 0; i < 40; i++) { b.SetInt("b" + i, i); b.Save(); } });
        await Task.WhenAll(ta, tb);
        var fresh = new PrefStore(File1);
        for (int i = 0; i < 40; i++) { Assert.Equal(i, fresh.GetInt("a" + i)); Assert.Equal(i, fresh.GetInt("b" + i)); }
    }

    [Fact]
    public void A_missing_config_folder_is_created_and_used()
    {
        string xdg = Path.Combine(dir, "not", "yet");
        // The lookup passed in stands for the environment, so the folder is redirected without
        // changing the test process's own variables.
        string path = UserFolders.Choose(UserFolders.CurrentSystem(), k => k == "XDG_CONFIG_HOME" ? xdg : null).PrefsFile;
        var s = new PrefStore(path);
        // Checked before any Save: construction alone makes the missing levels.
        Assert.True(Directory.Exists(Path.Combine(xdg, "football")));
        s.SetInt("TimeMatch", 7); s.Save();
        Assert.True(File.Exists(Path.Combine(xdg, "football", "prefs.json")));
        Assert.Equal(7, new PrefStore(path).GetInt("TimeMatch"));
    }

    /// <summary>
    /// Ten changes are pending at the first flush, which writes them together; the second flush and
    /// Save find nothing changed, so the count stays at 1.
    /// </summary>
    [Fact]
    public void Many_writes_in_a_frame_cost_one_file_write()
    {
        var s = new PrefStore(File1);
        for (int i = 0; i < 10; i++) s.SetInt("k" + i, i);
        s.FlushIfDirty();
        s.FlushIfDirty();
        s.Save();
        Assert.Equal(1, s.Writes);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
