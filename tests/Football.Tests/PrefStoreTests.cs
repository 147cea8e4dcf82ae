using Football.Platform;

namespace Football.Tests;

public class PrefStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    string File1 => Path.Combine(dir, "prefs.json");
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Absent_keys_read_as_the_type_defaults_and_values_survive_a_new_store()
    {
        var a = new PrefStore(File1);
        Assert.False(a.HasKey("Audio"));
        Assert.Equal(0, a.GetInt("Audio"));
        Assert.Equal(0f, a.GetFloat("GamePlaySounds"));
        Assert.Equal("", a.GetString("Local"));
        a.SetInt("Audio", 1); a.SetFloat("GamePlaySounds", 0.25f); a.SetString("Local", "Spain");
        a.FlushIfDirty();
        var b = new PrefStore(File1);
        Assert.True(b.HasKey("Audio"));
        Assert.Equal(1, b.GetInt("Audio"));
        Assert.Equal(0.25f, b.GetFloat("GamePlaySounds"));
        Assert.Equal("Spain", b.GetString("Local"));
        Assert.Equal(0, b.GetInt("Local")); // a key keeps its type
    }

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
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        s.SetString("Visit", "Italy");
        s.FlushIfDirty();
        Assert.Equal("Italy", new PrefStore(File1).GetString("Visit"));
    }

    [Theory]
    [InlineData("{ \"t\": \"q\", \"v\": 1 }")]          // unknown type
    [InlineData("{ \"t\": \"i\", \"v\": \"x\" }")]        // a text where a number belongs
    [InlineData("{ \"t\": \"i\", \"v\": 1.5 }")]        // not whole
    [InlineData("{ \"t\": \"i\", \"v\": 99999999999 }")] // beyond 32 bits
    [InlineData("{ \"t\": \"f\" }")]                    // no value
    [InlineData("{ \"t\": \"s\", \"v\": [1] }")]        // a list where a text belongs
    [InlineData("12")]                                   // not an entry at all
    public void A_bad_entry_is_skipped_alone_and_the_others_are_kept(string bad)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, "{ \"PrivacyPolicy\": { \"t\": \"i\", \"v\": 1 }, \"Audio\": " + bad +
            ", \"backSounds\": { \"t\": \"f\", \"v\": 0.5 }, \"Local\": { \"t\": \"s\", \"v\": \"Spain\" } }");
        var s = new PrefStore(File1);
        Assert.False(s.HasKey("Audio"));
        Assert.Equal(1, s.GetInt("PrivacyPolicy"));
        Assert.Equal(0.5f, s.GetFloat("backSounds"));
        Assert.Equal("Spain", s.GetString("Local"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        s.SetInt("Audio", 2);
        s.FlushIfDirty();
        var again = new PrefStore(File1);
        Assert.Equal(2, again.GetInt("Audio"));
        Assert.Equal(1, again.GetInt("PrivacyPolicy"));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_both_copies_keys()
    {
        var a = new PrefStore(File1);
        var b = new PrefStore(File1);
        a.SetInt("PrivacyPolicy", 1); a.FlushIfDirty();
        b.SetFloat("backSounds", 0.3f); b.FlushIfDirty();     // b never saw a's key
        a.SetString("Local", "Italy"); a.FlushIfDirty();       // a never saw b's
        b.DeleteKey("nothing"); b.SetInt("PrivacyPolicy", 1); b.FlushIfDirty();
        var fresh = new PrefStore(File1);
        Assert.Equal(1, fresh.GetInt("PrivacyPolicy"));
        Assert.Equal(0.3f, fresh.GetFloat("backSounds"));
        Assert.Equal("Italy", fresh.GetString("Local"));
        // Each write also brings the other copy's keys into the writer's view.
        Assert.Equal(0.3f, a.GetFloat("backSounds"));
        // A key one copy deletes goes, and only that one.
        a.DeleteKey("Local"); a.FlushIfDirty();
        fresh = new PrefStore(File1);
        Assert.False(fresh.HasKey("Local"));
        Assert.Equal(0.3f, fresh.GetFloat("backSounds"));
    }

    [Fact]
    public async Task Writes_from_two_threads_under_the_lock_lose_nothing()
    {
        var a = new PrefStore(File1);
        var b = new PrefStore(File1);
        var ta = Task.Run(() => { for (int i = 0; i < 40; i++) { a.SetInt("a" + i, i); a.FlushIfDirty(); } });
        var tb = Task.Run(() => { for (int i = 0; i < 40; i++) { b.SetInt("b" + i, i); b.FlushIfDirty(); } });
        await Task.WhenAll(ta, tb);
        var fresh = new PrefStore(File1);
        for (int i = 0; i < 40; i++) { Assert.Equal(i, fresh.GetInt("a" + i)); Assert.Equal(i, fresh.GetInt("b" + i)); }
    }

    [Fact]
    public void A_missing_config_folder_is_created_and_used()
    {
        string xdg = Path.Combine(dir, "not", "yet");
        string path = UserFolders.Choose(UserFolders.CurrentSystem(), k => k == "XDG_CONFIG_HOME" ? xdg : null).PrefsFile;
        var s = new PrefStore(path);
        Assert.True(Directory.Exists(Path.Combine(xdg, "football")));
        s.SetInt("TimeMatch", 7); s.FlushIfDirty();
        Assert.True(File.Exists(Path.Combine(xdg, "football", "prefs.json")));
        Assert.Equal(7, new PrefStore(path).GetInt("TimeMatch"));
    }

    [Fact]
    public void Many_writes_in_a_frame_cost_one_file_write()
    {
        var s = new PrefStore(File1);
        for (int i = 0; i < 10; i++) s.SetInt("k" + i, i);
        s.FlushIfDirty();
        s.FlushIfDirty();
        Assert.Equal(1, s.Writes);
        Assert.False(File.Exists(File1 + ".tmp"));
    }
}
