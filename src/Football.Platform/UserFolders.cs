namespace Football.Platform;

/// <summary>The desktop systems the game ships for; each keeps a player's files in its own places.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps a player's files: preferences in <see cref="Config"/>; the player's teams, match files and
/// logs in <see cref="Data"/>. Either is null when the system names no such folder (no home at all): the game then
/// keeps those things for the run only, never in a shared temporary folder.
/// </summary>
public sealed record UserFolders(DesktopSystem System, string Config, string Data)
{
    public const string PrefsFileName = "prefs.json";
    public const string TeamsFolderName = "teams";
    public const string LogFileName = "football.log";
    public const string MatchesFolderName = "matches";

    public string PrefsFile => Within(Config, PrefsFileName);
    public string Teams => Within(Data, TeamsFolderName);
    public string LogFile => Within(Data, LogFileName);
    public string Matches => Within(Data, MatchesFolderName);

    /// <summary>The folders of the system this process runs on, from its environment.</summary>
    public static UserFolders Current => Choose(CurrentSystem(), RealEnvironment);

    public static DesktopSystem CurrentSystem()
        => OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The one rule. XDG_CONFIG_HOME and XDG_DATA_HOME win on every system where they hold an absolute path, with
    /// the XDG layout under them; otherwise Linux has ~/.config/football and ~/.local/share/football, Windows
    /// %APPDATA%\Football and %LOCALAPPDATA%\Football, macOS ~/Library/Application Support/Football for both.
    /// </summary>
    public static UserFolders Choose(DesktopSystem system, Func<string, string> env)
    {
        string Absolute(string name) => IsAbsolute(system, env(name)) ? env(name) : null;
        string home = Absolute("HOME") ?? (system == DesktopSystem.Windows ? Absolute("USERPROFILE") : null);
        string Under(string root, params string[] parts) => root == null ? null : Join(system, root, parts);

        string config = Under(Absolute("XDG_CONFIG_HOME"), "football");
        string data = Under(Absolute("XDG_DATA_HOME"), "football");
        switch (system)
        {
            case DesktopSystem.Windows:
                config ??= Under(Absolute("APPDATA"), "Football") ?? Under(home, "AppData", "Roaming", "Football");
                data ??= Under(Absolute("LOCALAPPDATA"), "Football") ?? Under(home, "AppData", "Local", "Football");
                break;
            case DesktopSystem.MacOS:
                config ??= Under(home, "Library", "Application Support", "Football");
                data ??= Under(home, "Library", "Application Support", "Football");
                break;
            default:
                config ??= Under(home, ".config", "football");
                data ??= Under(home, ".local", "share", "football");
                break;
        }
        return new UserFolders(system, config, data);
    }

    string Within(string folder, string name) => folder == null ? null : Join(System, folder, name);

    static char Separator(DesktopSystem system) => system == DesktopSystem.Windows ? '\\' : '/';

    /// <summary>
    /// Absolute by the given system's rules, not this process's: a drive or a share on Windows ("C:\", "\\host\"),
    /// a leading slash elsewhere. A relative XDG path is ignored, as the XDG rules say.
    /// </summary>
    static bool IsAbsolute(DesktopSystem system, string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (system != DesktopSystem.Windows) return path[0] == '/';
        bool Slash(char c) => c is '\\' or '/';
        return path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && Slash(path[2])
            || path.Length >= 3 && Slash(path[0]) && Slash(path[1]) && !Slash(path[2]);
    }

    static string Join(DesktopSystem system, string root, params string[] parts)
    {
        char sep = Separator(system);
        string path = root.TrimEnd('/', sep);
        if (path.Length == 0 || path.EndsWith(':')) path = root[..(path.Length + 1)];
        foreach (var part in parts) path = path.EndsWith(sep) || path.EndsWith('/') ? path + part : path + sep + part;
        return path;
    }

    /// <summary>The process's environment, with the profile folder asked of the system where HOME is not set.</summary>
    static string RealEnvironment(string name)
    {
        string value = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(value) && name == "HOME") value = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return value;
    }
}
