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
    [InlineData("{ \"Audio\": { \"t\": \"q\", \"v\": 1 } }")]
    [InlineData("{ \"Audio\": { \"t\": \"i\", \"v\": \"x\" } }")]
    public void A_corrupt_file_is_set_aside_and_the_next_writes_persist(string content)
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
