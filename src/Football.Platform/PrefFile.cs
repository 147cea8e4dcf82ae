using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Football.Platform;

public enum PrefKind { Int, Float, String }

/// <summary>One stored preference: its type and its value.</summary>
public readonly record struct PrefEntry(PrefKind Kind, int I, float F, string S);

/// <summary>
/// The preference file's format: a JSON object of entries <c>"key": { "t": "i"|"f"|"s", "v": value }</c>, read
/// leniently (comments, trailing commas, a byte-order mark; a key given twice: the last wins) and entry by entry, so
/// one entry this version cannot use (an unknown type, NaN, a value nested too deep, invalid UTF-8) is skipped alone
/// and kept as it is, written back untouched for a later version that may know it.
/// </summary>
public sealed class PrefFile
{
    /// <summary>A preference file is small; anything larger is not one.</summary>
    public const int MaxBytes = 1024 * 1024;
    const int MaxDepth = 8;

    /// <summary>An entry kept as the file had it: its key and value exactly as they were written.</summary>
    public readonly record struct KeptEntry(string Key, byte[] RawKey, byte[] RawValue);

    public readonly Dictionary<string, PrefEntry> Entries = new();
    public readonly List<KeptEntry> Kept = new();
    /// <summary>Why each kept entry could not be used, for the log.</summary>
    public readonly List<string> Problems = new();

    static readonly JsonDocumentOptions lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth };

    /// <summary>The file's entries; null when the text is not one JSON object at all.</summary>
    public static PrefFile Parse(ReadOnlySpan<byte> text)
    {
        var pairs = TopLevel.Split(text);
        if (pairs == null) return null;
        var file = new PrefFile();
        foreach (var (keyRange, valueRange) in pairs)
        {
            var rawKey = text[keyRange].ToArray();
            var rawValue = text[valueRange].ToArray();
            string key = null;
            try
            {
                if (!Utf8.IsValid(rawKey)) throw new InvalidDataException("invalid UTF-8 in the key");
                key = JsonSerializer.Deserialize<string>(rawKey);
                if (!Utf8.IsValid(rawValue)) throw new InvalidDataException("invalid UTF-8");
                file.Put(key, ParseEntry(JsonNode.Parse(rawValue, documentOptions: lenient)));
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
            {
                file.Keep(new KeptEntry(key, rawKey, rawValue));
                file.Problems.Add($"\"{Log.Escape(key ?? Encoding.UTF8.GetString(rawKey), 40)}\": {Reason(e)}");
            }
        }
        return file;
    }

    static string Reason(Exception e) => e switch
    {
        JsonException j when j.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) => "nested too deep",
        JsonException => "not a JSON value this version reads",
        _ => e.Message,
    };

    static PrefEntry ParseEntry(JsonNode node)
    {
        if (node is not JsonObject o) throw new InvalidDataException("not an entry");
        var v = o["v"] as JsonValue ?? throw new InvalidDataException("no value");
        return (string)o["t"] switch
        {
            "i" => new PrefEntry(PrefKind.Int, v.GetValue<int>(), 0, null),
            "f" => new PrefEntry(PrefKind.Float, 0, Finite(v.GetValue<float>()), null),
            "s" => new PrefEntry(PrefKind.String, 0, 0, v.GetValue<string>() ?? ""),
            _ => throw new InvalidDataException("unknown type"),
        };
    }

    static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException("not a finite number");

    /// <summary>Sets a usable entry; a kept entry of the same key goes.</summary>
    public void Put(string key, PrefEntry e)
    {
        Entries[key] = e;
        Kept.RemoveAll(k => k.Key == key);
    }

    public void Remove(string key)
    {
        Entries.Remove(key);
        Kept.RemoveAll(k => k.Key == key);
    }

    void Keep(KeptEntry k)
    {
        if (k.Key != null) { Entries.Remove(k.Key); Kept.RemoveAll(x => x.Key == k.Key); }
        Kept.Add(k);
    }

    /// <summary>True when the text is this game's preference file: an object whose every readable entry has the entry's form.</summary>
    public static bool IsPreferenceFile(ReadOnlySpan<byte> text)
    {
        var file = Parse(text);
        if (file == null) return false;
        foreach (var k in file.Kept)
        {
            // An entry that parses as JSON but is no {"t": ...} object is some other file's data.
            try { if (JsonNode.Parse(k.RawValue, documentOptions: lenient) is not JsonObject o || o["t"] is not JsonValue) return false; }
            catch (JsonException) { }
        }
        return true;
    }

    public byte[] ToBytes()
    {
        var ms = new MemoryStream();
        void Text(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b); }
        Text("{");
        bool first = true;
        void Next() { Text(first ? "\n  " : ",\n  "); first = false; }
        foreach (var (key, e) in Entries)
        {
            Next();
            ms.Write(JsonSerializer.SerializeToUtf8Bytes(key));
            Text(e.Kind switch
            {
                PrefKind.Int => ": { \"t\": \"i\", \"v\": " + e.I.ToString(CultureInfo.InvariantCulture) + " }",
                // A number that is no JSON number is written as text and skipped (kept) by the reader.
                PrefKind.Float => ": { \"t\": \"f\", \"v\": " + (float.IsFinite(e.F) ? e.F.ToString("R", CultureInfo.InvariantCulture)
                    : "\"" + e.F.ToString(CultureInfo.InvariantCulture) + "\"") + " }",
                _ => ": { \"t\": \"s\", \"v\": " + Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(e.S)) + " }",
            });
        }
        foreach (var k in Kept)
        {
            Next();
            ms.Write(k.RawKey); Text(": "); ms.Write(k.RawValue);
        }
        Text(first ? "}\n" : "\n}\n");
        return ms.ToArray();
    }

    /// <summary>
    /// Finds the top-level members of an object without judging their values, so that a value System.Text.Json
    /// cannot read (which stops its reader for the rest of the file) costs that member alone.
    /// </summary>
    static class TopLevel
    {
        public static List<(Range Key, Range Value)> Split(ReadOnlySpan<byte> s)
        {
            int i = 0;
            if (s.StartsWith("\uFEFF"u8)) i = 3;
            i = SkipBlank(s, i);
            if (i >= s.Length || s[i] != '{') return null;
            i++;
            var pairs = new List<(Range, Range)>();
            while (true)
            {
                i = SkipBlank(s, i);
                if (i >= s.Length) return null;
                if (s[i] == '}') { i = SkipBlank(s, i + 1); return i == s.Length ? pairs : null; }
                if (s[i] == ',') { i++; continue; }
                if (s[i] != '"') return null;
                int keyStart = i;
                i = SkipString(s, i);
                if (i < 0) return null;
                int keyEnd = i;
                i = SkipBlank(s, i);
                if (i >= s.Length || s[i] != ':') return null;
                i = SkipBlank(s, i + 1);
                int valueStart = i, depth = 0;
                while (true)
                {
                    if (i >= s.Length) return null;
                    byte c = s[i];
                    if (c == '"') { i = SkipString(s, i); if (i < 0) return null; continue; }
                    if (c == '/' && i + 1 < s.Length && (s[i + 1] == '/' || s[i + 1] == '*')) { i = SkipComment(s, i); if (i < 0) return null; continue; }
                    if (c is (byte)'{' or (byte)'[') depth++;
                    else if (c is (byte)'}' or (byte)']') { if (depth == 0) break; depth--; }
                    else if (c == ',' && depth == 0) break;
                    i++;
                }
                int valueEnd = i;
                while (valueEnd > valueStart && IsSpace(s[valueEnd - 1])) valueEnd--;
                if (valueEnd == valueStart) return null;
                pairs.Add((keyStart..keyEnd, valueStart..valueEnd));
            }
        }

        static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

        static int SkipBlank(ReadOnlySpan<byte> s, int i)
        {
            while (i < s.Length)
            {
                if (IsSpace(s[i])) i++;
                else if (s[i] == '/' && i + 1 < s.Length && (s[i + 1] == '/' || s[i + 1] == '*')) { i = SkipComment(s, i); if (i < 0) return s.Length; }
                else break;
            }
            return i;
        }

        /// <summary>Past the comment at <paramref name="i"/>; -1 for a block comment left open.</summary>
        static int SkipComment(ReadOnlySpan<byte> s, int i)
        {
            if (s[i + 1] == '/') { int nl = s[i..].IndexOf((byte)'\n'); return nl < 0 ? s.Length : i + nl + 1; }
            int end = s[(i + 2)..].IndexOf("*/"u8);
            return end < 0 ? -1 : i + 2 + end + 2;
        }

        /// <summary>Past the closing quote of the string at <paramref name="i"/>; -1 when it never closes.</summary>
        static int SkipString(ReadOnlySpan<byte> s, int i)
        {
            for (i++; i < s.Length; i++)
            {
                if (s[i] == '\\') i++;
                else if (s[i] == '"') return i + 1;
            }
            return -1;
        }
    }
}
