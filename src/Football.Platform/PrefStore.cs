using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Football.Platform;

/// <summary>
/// The persistent typed key-value store: one small JSON file, written at most once per frame. Several copies of
/// the game may share the file, so a write takes the lock file, reads what is on disk, applies only the keys this
/// copy changed and renames a fresh file into place. An entry that cannot be read is skipped with a log line; a
/// file that is not a JSON object at all is set aside and the store starts empty.
/// </summary>
public sealed class PrefStore
{
    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind Kind, int I, float F, string S);
    readonly Dictionary<string, Entry> entries = new();
    /// <summary>Keys this copy wrote or deleted since its last write to disk.</summary>
    readonly HashSet<string> changed = new();
    readonly string path;
    bool cleared;
    public int Writes { get; private set; }

    /// <summary>How long a write waits for another copy to let go of the lock file.</summary>
    public static TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <param name="path">The file; null keeps the store in memory only.</param>
    public PrefStore(string path)
    {
        this.path = path;
        if (path == null) return;
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) { Log.Warn($"preferences folder for {path} could not be made: {e.Message}"); }
        foreach (var (k, e) in ReadFile(setAside: true)) entries[k] = e;
    }

    /// <summary>The store in the player's config folder (see <see cref="UserFolders"/>).</summary>
    public static PrefStore ForUser()
    {
        var path = UserFolders.Current.PrefsFile;
        if (path == null) Log.Warn("no home folder: preferences are kept for this run only");
        return new PrefStore(path);
    }

    /// <summary>The entries on disk; a bad entry is left out alone, a file that is no object at all is set aside.</summary>
    Dictionary<string, Entry> ReadFile(bool setAside)
    {
        var read = new Dictionary<string, Entry>();
        string text;
        try
        {
            if (!File.Exists(path)) return read;
            text = File.ReadAllText(path);
        }
        catch (Exception e) { Log.Warn($"preferences at {path} could not be read: {e.Message}"); return read; }

        JsonObject root;
        try { root = JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("not an object"); }
        catch (Exception e)
        {
            if (setAside)
            {
                string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                try { File.Move(path, aside, true); } catch { /* unmovable: the next write replaces it */ }
                Log.Warn($"preferences at {path} could not be read ({e.GetType().Name}); set aside, starting empty");
            }
            return read;
        }

        foreach (var (key, node) in root)
        {
            try { read[key] = Parse(node); }
            catch (Exception e) { Log.Warn($"preference \"{key}\" in {path} skipped: {e.Message}"); }
        }
        return read;
    }

    static Entry Parse(JsonNode node)
    {
        if (node is not JsonObject o) throw new InvalidDataException("not an object");
        var v = o["v"] as JsonValue ?? throw new InvalidDataException("no value");
        return (string)o["t"] switch
        {
            "i" => new Entry(Kind.Int, v.GetValue<int>(), 0, null),
            "f" => new Entry(Kind.Float, 0, Finite(v.GetValue<float>()), null),
            "s" => new Entry(Kind.String, 0, 0, v.GetValue<string>() ?? ""),
            _ => throw new InvalidDataException("unknown type"),
        };
    }

    static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException("not a finite number");

    public bool HasKey(string key) => entries.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : fallback;
    public float GetFloat(string key, float fallback = 0f) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : fallback;
    public string GetString(string key, string fallback = "") => entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S : fallback;

    public void SetInt(string key, int v) => Put(key, new Entry(Kind.Int, v, 0, null));
    public void SetFloat(string key, float v) => Put(key, new Entry(Kind.Float, 0, v, null));
    public void SetString(string key, string v) => Put(key, new Entry(Kind.String, 0, 0, v ?? ""));
    public void DeleteKey(string key) { if (entries.Remove(key)) changed.Add(key); }
    public void DeleteAll() { entries.Clear(); changed.Clear(); cleared = true; }

    void Put(string key, Entry e)
    {
        if (entries.TryGetValue(key, out var old) && old == e) return;
        entries[key] = e;
        changed.Add(key);
    }

    public void Save() => FlushIfDirty(force: true);

    public void FlushIfDirty() => FlushIfDirty(force: false);

    void FlushIfDirty(bool force)
    {
        if (path == null || (!force && changed.Count == 0 && !cleared)) return;
        try
        {
            using var held = TakeLock();
            // What another copy wrote since is kept; only this copy's own changes go over it.
            var disk = cleared ? new Dictionary<string, Entry>() : ReadFile(setAside: false);
            foreach (var key in changed)
            {
                if (entries.TryGetValue(key, out var e)) disk[key] = e;
                else disk.Remove(key);
            }
            Write(disk);
            entries.Clear();
            foreach (var (k, e) in disk) entries[k] = e;
            changed.Clear();
            cleared = false;
            Writes++;
        }
        catch (Exception e)
        {
            Log.Warn($"preferences could not be written to {path}: {e.Message}");
        }
    }

    FileStream TakeLock()
    {
        string lockPath = path + ".lock";
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(5); }
        }
    }

    void Write(Dictionary<string, Entry> all)
    {
        var root = new JsonObject();
        foreach (var (k, e) in all)
            root[k] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = e.I },
                Kind.Float => new JsonObject { ["t"] = "f", ["v"] = e.F },
                _ => new JsonObject { ["t"] = "s", ["v"] = e.S },
            };
        string tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, path, true);
    }
}

/// <summary>Short names for the current engine's preference store.</summary>
public static class Prefs
{
    static PrefStore S => Engine.Current.Prefs;
    public static bool HasKey(string k) => S.HasKey(k);
    public static int GetInt(string k, int d = 0) => S.GetInt(k, d);
    public static float GetFloat(string k, float d = 0f) => S.GetFloat(k, d);
    public static string GetString(string k, string d = "") => S.GetString(k, d);
    public static void SetInt(string k, int v) => S.SetInt(k, v);
    public static void SetFloat(string k, float v) => S.SetFloat(k, v);
    public static void SetString(string k, string v) => S.SetString(k, v);
    public static void DeleteKey(string k) => S.DeleteKey(k);
    public static void Save() => S.Save();
}
