namespace Football.Match;

/// <summary>Where the game keeps what the player made: one rule for every kind of file.</summary>
public static class UserFolders
{
    /// <summary>`$XDG_DATA_HOME/football`, or `~/.local/share/football` when it is unset (or not an absolute path).</summary>
    public static string Data()
    {
        string root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "football");
    }
}
