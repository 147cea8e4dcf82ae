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
