namespace Football.Platform;

/// <summary>The diagnostic log: stderr and a file, never shown to the player.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    /// <summary>Lines at or above this level reach stderr (tests keep it quiet).</summary>
    public static int ConsoleLevel = 1;
    public static int Lines { get; private set; }

    public static void ToFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file?.Dispose();
                file = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            catch (Exception e) { Console.Error.WriteLine($"log file {path}: {e.Message}"); }
        }
    }

    public static void Info(string m) => Write(0, "info", m);
    public static void Warn(string m) => Write(1, "warn", m);
    public static void Error(string m) => Write(2, "error", m);

    static void Write(int level, string tag, string m)
    {
        lock (gate)
        {
            Lines++;
            string line = $"[{tag}] {m}";
            if (level >= ConsoleLevel) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
    }
}
