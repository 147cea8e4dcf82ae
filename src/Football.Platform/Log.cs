using System.Globalization;

namespace Football.Platform;

/// <summary>
/// The diagnostic log on stderr, never shown to the player; a player's game also keeps its warnings in a file, since
/// a windowed program on Windows has no stderr anyone sees.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    /// <summary>Lines at or above this level reach stderr (tests keep it quiet).</summary>
    public static int ConsoleLevel = 1;
    /// <summary>Lines at or above this level reach the log file, when there is one.</summary>
    public const int FileLevel = 1;
    /// <summary>A file past this size at start-up is kept as the previous log and a new one begun.</summary>
    public const long FileLimit = 1 << 20;
    public static int Lines { get; private set; }

    public static void Info(string m) => Write(0, "info", m);
    public static void Warn(string m) => Write(1, "warn", m);
    public static void Error(string m) => Write(2, "error", m);

    /// <summary>
    /// Also writes warnings and errors to this file from now on, after what earlier runs wrote there (several copies
    /// of the game may share it; each line names its process). A file that cannot be opened leaves stderr alone.
    /// </summary>
    public static void ToFile(string path)
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > FileLimit)
                try { File.Move(path, Path.ChangeExtension(path, ".previous.log"), true); } catch (IOException) { /* another copy holds it: append */ }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            lock (gate)
            {
                file?.Dispose();
                file = new StreamWriter(stream) { AutoFlush = true };
            }
            Info($"log file {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn($"log file {path} could not be opened: {e.Message}"); }
    }

    /// <summary>Back to stderr alone.</summary>
    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    /// <summary>
    /// Text taken from outside (a file name, a sheet, a preference) made safe for a terminal line: control and
    /// format characters (escape sequences, bells, line breaks, direction overrides) become \u escapes, and a long
    /// text is cut at <paramref name="max"/> characters.
    /// </summary>
    public static string Escape(string s, int max = 120)
    {
        if (s == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (char c in s)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            var category = char.GetUnicodeCategory(c);
            if (c == '\\') sb.Append("\\\\");
            else if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.OtherNotAssigned)
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static void Write(int level, string tag, string m)
    {
        lock (gate)
        {
            Lines++;
            // Built only when shown: info lines come from the match loop, which makes nothing it does not keep.
            if (level >= ConsoleLevel) Console.Error.WriteLine($"[{tag}] {m}");
            if (level >= FileLevel && file != null)
            {
                try { file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{Environment.ProcessId}] {tag}: {m}")); }
                catch (IOException) { /* a full disk costs the log, never the game */ }
            }
        }
    }
}
