using System.Globalization;
using Football.Match;

namespace Football.Recording;

/// <summary>A saved match as the list shows it.</summary>
public sealed record SavedMatch(string Path, MatchFile File);

/// <summary>
/// The saved matches: the last <see cref="Keep"/> of them in one folder, each written whole or not at all. Files that
/// are not this game's matches, damaged or from another version are passed over with a line in the log.
/// </summary>
public sealed class MatchLibrary
{
    public const int Keep = 20;
    public readonly string Folder;
    readonly Action<string> log;

    public MatchLibrary(string folder, Action<string> log = null)
    {
        Folder = folder;
        this.log = log ?? Log.Warn;
    }

    /// <summary>`matches` in the game's data folder; none kept when the system names no data folder.</summary>
    public static MatchLibrary ForUser() => new(UserFolders.Current.Matches);

    /// <summary>Saves a match as the newest, removes the oldest beyond <see cref="Keep"/>; the path, or null when the
    /// folder cannot be written (logged).</summary>
    public string Save(MatchFile match)
    {
        if (Folder == null) { log("no data folder: the match is not saved"); return null; }
        try
        {
            Directory.CreateDirectory(Folder);
            string stem = match.StartedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Safe(match.HomeTeam) + "-" + Safe(match.AwayTeam);
            string path = Path.Combine(Folder, stem + MatchFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}-{n}{MatchFile.Extension}");
            AtomicFile.Write(path, match.ToBytes());
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"match not saved in {Folder}: {e.Message}");
            return null;
        }
    }

    static string Safe(string name)
    {
        var chars = (name ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(24).ToArray();
        return chars.Length == 0 ? "team" : new string(chars);
    }

    IEnumerable<FileInfo> Files()
    {
        if (Folder == null) return Array.Empty<FileInfo>();
        var dir = new DirectoryInfo(Folder);
        if (!dir.Exists) return Array.Empty<FileInfo>();
        return dir.EnumerateFiles("*" + MatchFile.Extension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal);
    }

    void Prune()
    {
        foreach (var old in Files().Skip(Keep))
            try { old.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log($"old match {old.Name} not removed: {e.Message}"); }
    }

    /// <summary>The matches that can be watched here, newest first.</summary>
    public List<SavedMatch> List()
    {
        var list = new List<SavedMatch>();
        try
        {
            foreach (var f in Files().Take(Keep * 2))
            {
                try { list.Add(new SavedMatch(f.FullName, MatchFile.Load(f.FullName))); }
                catch (MatchFileException e) { log($"saved match {f.Name} skipped: it {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log($"saved matches in {Folder} not read: {e.Message}"); }
        return list;
    }
}
