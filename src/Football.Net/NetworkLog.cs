using LiteNetLib;

namespace Football.Net;

/// <summary>
/// The network library's own lines, warnings and errors only, into the service's log with at most a few a second:
/// junk at the port must not turn into screens of stack traces.
/// </summary>
public sealed class NetworkLog : INetLogger
{
    public const int LinesPerWindow = 5;
    public const double WindowSeconds = 10;

    readonly Action<string> write;
    readonly object gate = new();
    long windowStart = Environment.TickCount64;
    int lines, suppressed;

    public NetworkLog(Action<string> write) { this.write = write; }

    /// <summary>Puts the library's lines into the process's log (stderr), once per process.</summary>
    public static void Install()
    {
        if (NetDebug.Logger is NetworkLog) return;
        NetDebug.Logger = new NetworkLog(Console.Error.WriteLine);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error)) return;
        string line = null, summary = null;
        lock (gate)
        {
            long now = Environment.TickCount64;
            if (now - windowStart > WindowSeconds * 1000)
            {
                if (suppressed > 0) summary = $"room_service event=network_log suppressed={suppressed} seconds={WindowSeconds}";
                windowStart = now; lines = 0; suppressed = 0;
            }
            if (lines < LinesPerWindow)
            {
                lines++;
                string text = args is { Length: > 0 } ? SafeFormat(str, args) : str;
                // The first line of what the library says: a stack trace stays out of the log.
                int cut = text.IndexOf('\n');
                if (cut >= 0) text = text[..cut];
                line = $"room_service event=network_log level={level.ToString().ToLowerInvariant()} detail=\"{text.Replace('"', '\'')}\"";
            }
            else suppressed++;
        }
        if (summary != null) write(summary);
        if (line != null) write(line);
    }

    static string SafeFormat(string format, object[] args)
    {
        try { return string.Format(format, args); } catch (FormatException) { return format; }
    }
}
