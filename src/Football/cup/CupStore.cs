using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Football.Match;
using Football.Platform;

namespace Football.Cup;

/// <summary>A cup won: who won it, with which team of the user's it was played, and when.</summary>
public sealed record PastWinner(
    [property: JsonPropertyName("winner")] string Winner,
    [property: JsonPropertyName("user_team")] string UserTeam,
    [property: JsonPropertyName("won_utc")] DateTime WonUtc);

/// <summary>
/// The cup in progress and the record of past winners, in the user's data folder: cup.json is written whole
/// after every match (atomically), and a file that cannot be read as a cup is set aside with a log line so the
/// next cup starts anew. Each tie's match file is kept beside it.
/// </summary>
public sealed class CupStore
{
    public const string CupFileName = "cup.json", WinnersFileName = "cup-winners.json";
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>The record keeps the latest winners only.</summary>
    public const int KeptWinners = 20;

    /// <summary>The folder; null: no data folder on this system, and the cup lives for the run only, in memory.</summary>
    public readonly string Folder;
    readonly Action<string> warn;
    readonly Dictionary<string, byte[]> runOnly;

    public CupStore(string folder, Action<string> warn = null)
    {
        Folder = folder; this.warn = warn ?? Log.Warn;
        if (folder == null) runOnly = new();
    }

    static readonly CupStore runOnlyStore = new(null);

    /// <summary>The cup in the user's data folder, beside the match files; with no data folder, one for the run.</summary>
    public static CupStore ForUser() => UserFolders.Current.Data is string data ? new(data) : runOnlyStore;

    public string CupPath => At(CupFileName);
    public string WinnersPath => At(WinnersFileName);
    string At(string name) => Folder != null ? Path.Combine(Folder, name) : name;

    SafeFile.ReadResult Read(string path, int max)
    {
        if (runOnly == null) return SafeFile.ReadRegular(path, max);
        lock (runOnly) return runOnly.TryGetValue(path, out var b) ? new(SafeFile.Outcome.Read, b, "") : new(SafeFile.Outcome.Absent, null, "absent");
    }

    void Write(string path, byte[] bytes)
    {
        if (runOnly != null) { lock (runOnly) runOnly[path] = bytes; return; }
        Directory.CreateDirectory(Folder);
        SafeFile.WriteAtomic(path, bytes);
    }

    static readonly JsonSerializerOptions json = new() { WriteIndented = true, Converters = { new JsonStringEnumConverter() } };

    public bool HasCup => LoadCup() != null;

    /// <summary>The saved cup; null when there is none or it was broken (then it is set aside).</summary>
    public CupState LoadCup()
    {
        var read = Read(CupPath, MaxFileBytes);
        switch (read.Outcome)
        {
            case SafeFile.Outcome.Absent: return null;
            case SafeFile.Outcome.Read: break;
            case SafeFile.Outcome.TooLarge: SetAside(CupPath, "larger than a cup file"); return null;
            default:
                warn($"cup file {Log.Escape(CupPath)}: {Log.Escape(read.Problem)}; no cup to continue");
                return null;
        }
        CupState cup;
        try { cup = JsonSerializer.Deserialize<CupState>(read.Bytes, json); }
        catch (JsonException e) { SetAside(CupPath, "not a cup (" + e.Message + ")"); return null; }
        string problem = cup == null ? "empty" : cup.Problem();
        if (problem != null) { SetAside(CupPath, problem); return null; }
        return cup;
    }

    public void SaveCup(CupState cup)
    {
        Write(CupPath, JsonSerializer.SerializeToUtf8Bytes(cup, json));
    }

    /// <summary>The cup is over or abandoned: its file and its ties' match files go.</summary>
    public void RemoveCup(CupState cup)
    {
        if (cup != null)
            foreach (var t in cup.Ties)
                if (!string.IsNullOrEmpty(t.MatchFile)) TryDelete(At(t.MatchFile));
        TryDelete(CupPath);
    }

    public string SaveTieMatch(int tie, byte[] bytes)
    {
        string name = $"cup-tie-{tie + 1}{Recording.MatchFile.Extension}";
        Write(At(name), bytes);
        return name;
    }

    public Recording.MatchFile LoadTieMatch(CupTie tie)
    {
        if (string.IsNullOrEmpty(tie.MatchFile) || tie.MatchFile != Path.GetFileName(tie.MatchFile)) return null;
        var read = Read(At(tie.MatchFile), Recording.MatchFile.MaxFileBytes);
        if (read.Outcome != SafeFile.Outcome.Read) return null;
        try { return Recording.MatchFile.FromBytes(read.Bytes); }
        catch (Exception e) when (e is Recording.MatchFileException or IOException) { return null; }
    }

    public IReadOnlyList<PastWinner> Winners()
    {
        var read = Read(WinnersPath, MaxFileBytes);
        if (read.Outcome == SafeFile.Outcome.Absent) return Array.Empty<PastWinner>();
        if (read.Outcome != SafeFile.Outcome.Read) { SetAside(WinnersPath, read.Problem); return Array.Empty<PastWinner>(); }
        try { return JsonSerializer.Deserialize<List<PastWinner>>(read.Bytes, json)?.Where(w => !string.IsNullOrEmpty(w?.Winner)).ToList() ?? new(); }
        catch (JsonException e) { SetAside(WinnersPath, "not a record of winners (" + e.Message + ")"); return Array.Empty<PastWinner>(); }
    }

    /// <summary>Adds the winner, newest first.</summary>
    public void AddWinner(PastWinner winner)
    {
        var list = Winners().Prepend(winner).Take(KeptWinners).ToList();
        Write(WinnersPath, JsonSerializer.SerializeToUtf8Bytes(list, json));
    }

    void SetAside(string path, string why)
    {
        if (runOnly != null) { lock (runOnly) runOnly.Remove(path); warn($"{path}: {Log.Escape(why, 200)}; a new cup starts"); return; }
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            warn($"{Log.Escape(path)}: {Log.Escape(why, 200)}; set aside as {Log.Escape(Path.GetFileName(aside))}, a new cup starts");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{Log.Escape(path)}: {Log.Escape(why, 200)}; could not be set aside ({Log.Escape(e.Message)})");
        }
    }

    void TryDelete(string path)
    {
        if (runOnly != null) { lock (runOnly) runOnly.Remove(path); return; }
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
