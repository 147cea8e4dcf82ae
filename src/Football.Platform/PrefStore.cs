using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Football.Platform;

/// <summary>
/// The persistent typed key-value store: one small JSON file, written atomically (temporary file, then rename)
/// at most once per frame. A file that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class PrefStore
{
    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind Kind, int I, float F, string S);
    readonly Dictionary<string, Entry> entries = new();
    readonly string path;
    bool dirty;
    public int Writes { get; private set; }

    public PrefStore(string path)
    {
        this.path = path;
        if (path != null) Load();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o) throw new InvalidDataException($"entry {key} is not an object");
                string t = (string)o["t"];
                entries[key] = t switch
                {
                    "i" => new Entry(Kind.Int, (int)o["v"], 0, null),
                    "f" => new Entry(Kind.Float, 0, (float)o["v"], null),
                    "s" => new Entry(Kind.String, 0, 0, (string)o["v"] ?? ""),
                    _ => throw new InvalidDataException($"entry {key} has unknown type"),
                };
            }
        }
        catch (Exception e)
        {
            entries.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, true); } catch { /* unreadable and unmovable: the next write replaces it */ }
            Log.Warn($"preferences at {path} could not be read ({e.GetType().Name}); set aside, starting empty");
        }
    }

    public bool HasKey(string key) => entries.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : fallback;
    public float GetFloat(string key, float fallback = 0f) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : fallback;
    public string GetString(string key, string fallback = "") => entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S : fallback;

    public void SetInt(string key, int v) { entries[key] = new Entry(Kind.Int, v, 0, null); dirty = true; }
    public void SetFloat(string key, float v) { entries[key] = new Entry(Kind.Float, 0, v, null); dirty = true; }
    public void SetString(string key, string v) { entries[key] = new Entry(Kind.String, 0, 0, v ?? ""); dirty = true; }
    public void DeleteKey(string key) { if (entries.Remove(key)) dirty = true; }

    public void Save() { dirty = true; FlushIfDirty(); }

    public void FlushIfDirty()
    {
        if (!dirty || path == null) return;
        dirty = false;
        try
        {
            var root = new JsonObject();
            foreach (var (k, e) in entries)
                root[k] = e.Kind switch
                {
                    Kind.Int => new JsonObject { ["t"] = "i", ["v"] = e.I },
                    Kind.Float => new JsonObject { ["t"] = "f", ["v"] = e.F },
                    _ => new JsonObject { ["t"] = "s", ["v"] = e.S },
                };
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, true);
            Writes++;
        }
        catch (Exception e)
        {
            Log.Warn($"preferences could not be written to {path}: {e.Message}");
        }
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
