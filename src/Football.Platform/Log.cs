namespace Football.Platform;

/// <summary>The diagnostic log on stderr, never shown to the player.</summary>
public static class Log
{
    static readonly object gate = new();
    /// <summary>Lines at or above this level reach stderr (tests keep it quiet).</summary>
    public static int ConsoleLevel = 1;
    public static int Lines { get; private set; }

    public static void Info(string m) => Write(0, "info", m);
    public static void Warn(string m) => Write(1, "warn", m);
    public static void Error(string m) => Write(2, "error", m);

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
        }
    }
}
