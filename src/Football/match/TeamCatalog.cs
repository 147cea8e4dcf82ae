using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The teams a player can pick: the fourteen built-in ones in table order, then the teams added by sheets in the
/// player's data folder. A user sheet named like a built-in team replaces that team's sheet and kit; any other
/// name adds a team, dressed and shielded from its sheet's colours. Bad sheets are used as far as they are sound
/// or skipped, with one log line naming the file and the reason; they never stop the game.
/// </summary>
public sealed class TeamCatalog
{
    /// <summary>Larger files are not team sheets; reading stops before they cost anything.</summary>
    public const int MaxSheetBytes = 64 * 1024;
    public const int MaxAddedTeams = 64;
    public const int MaxNameLength = 24;

    static readonly object gate = new();
    static TeamCatalog current = new(Array.Empty<UserSheet>());

    /// <summary>The catalog the menus and the match read; built-in teams only until <see cref="Install"/>.</summary>
    public static TeamCatalog Current { get { lock (gate) return current; } }

    /// <summary>Built-in teams first, then added ones in name order.</summary>
    public readonly IReadOnlyList<string> Names;
    /// <summary>The sheets read from the folder (replacements and additions) that were sound enough to use.</summary>
    public readonly IReadOnlyList<UserSheet> Sheets;

    public sealed record UserSheet(string Team, string File, string Text, KitColors Kit, bool ReplacesBuiltIn, (int Attack, int Middle, int Defence) Ratings);

    /// <summary>The picker's three ratings of a team from a sheet of the player's; null for the built-in teams.</summary>
    public (int Attack, int Middle, int Defence)? RatingsOf(string team)
    {
        for (int i = 0; i < Sheets.Count; i++) if (Sheets[i].Team == team) return Sheets[i].Ratings;
        return null;
    }

    TeamCatalog(IReadOnlyList<UserSheet> sheets)
    {
        Sheets = sheets;
        var names = new List<string>(PrefKeys.TeamNames);
        foreach (var s in sheets) if (!s.ReplacesBuiltIn) names.Add(s.Team);
        Names = names;
    }

    public bool IsAdded(string team)
    {
        foreach (var s in Sheets) if (!s.ReplacesBuiltIn && s.Team == team) return true;
        return false;
    }

    /// <summary>Reads the *.xml sheets of a folder; a missing folder is no error (nobody added a team).</summary>
    public static TeamCatalog Read(string folder, Action<string> warn = null)
    {
        warn ??= Log.Warn;
        var sheets = new List<UserSheet>();
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return new TeamCatalog(sheets);
        string[] files;
        try { files = Directory.GetFiles(folder, "*.xml"); }
        catch (Exception e) { warn($"team folder {folder}: {e.Message}; no added teams"); return new TeamCatalog(sheets); }
        Array.Sort(files, StringComparer.Ordinal);
        int added = 0;
        foreach (var file in files)
        {
            var sheet = ReadOne(file, out string problem);
            if (sheet == null) { warn($"team sheet {file}: {problem}; skipped"); continue; }
            if (!sheet.ReplacesBuiltIn && ++added > MaxAddedTeams) { warn($"team sheet {file}: more than {MaxAddedTeams} added teams; skipped"); continue; }
            if (problem.Length > 0) warn($"team sheet {file}: {problem}");
            sheets.Add(sheet);
        }
        return new TeamCatalog(sheets);
    }

    static UserSheet ReadOne(string file, out string problem)
    {
        string team = Path.GetFileNameWithoutExtension(file);
        if (!IsSoundName(team)) { problem = $"the name '{Shorten(team)}' is not a team name (1 to {MaxNameLength} letters, digits, spaces, '-' or '_')"; return null; }
        string text;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxSheetBytes) { problem = $"{info.Length} bytes, more than a team sheet's {MaxSheetBytes}"; return null; }
            // Reading the file decodes and drops a byte-order mark; CRLF line ends are plain XML whitespace.
            text = File.ReadAllText(file);
        }
        catch (Exception e) { problem = "not readable (" + e.Message + ")"; return null; }

        var sheet = TeamSheet.Parse(text, out problem);
        if (sheet == null) return null;
        if (sheet.Lines.Count < 2) { problem = (problem.Length > 0 ? problem + "; " : "") + "no field player lines"; return null; }
        bool builtIn = Array.IndexOf(PrefKeys.TeamNames, team) >= 0;
        return new UserSheet(team, file, text, KitFrom(sheet, team), builtIn, RatingsFrom(sheet));
    }

    /// <summary>Each rating from the mean running speed of the role's lines: 0.8 rates 30, 1.3 rates 99.</summary>
    static (int, int, int) RatingsFrom(TeamSheet sheet)
    {
        int Rate(string role)
        {
            float sum = 0; int n = 0;
            for (int i = 1; i < sheet.Lines.Count; i++)
                if (sheet.Lines[i].Type == role && sheet.Lines[i].Speed is float v) { sum += v; n++; }
            return n == 0 ? 50 : Math.Clamp((int)MathF.Round((sum / n - 0.8f) / 0.5f * 69f + 30f), 0, 99);
        }
        return (Rate("Striker"), Rate("Middler"), Rate("Defender"));
    }

    /// <summary>Slot 0 is the shirt, 1 the skin; after them shorts, socks and a second shirt colour when the sheet has them.</summary>
    static KitColors KitFrom(TeamSheet sheet, string team)
    {
        Color? At(int k) => k < sheet.Colors.Count ? sheet.Colors[k] : null;
        var fallback = KitTextures.ColorsOf(team);
        Color shirt = At(0) ?? fallback?.Shirt ?? new Color(0.8f, 0.8f, 0.8f);
        Color shorts = At(2) ?? fallback?.Shorts ?? shirt;
        Color socks = At(3) ?? fallback?.Socks ?? shirt;
        Color second = At(4) ?? (shorts == shirt ? Color.White : shorts);
        return new KitColors(shirt, second, shorts, socks);
    }

    public static bool IsSoundName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength || name != name.Trim()) return false;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == ' ' || c == '-' || c == '_')) return false;
        return true;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "...";

    /// <summary>Makes this catalog the one the game reads: sheets become the text resources, kits the kit textures.</summary>
    public void Install()
    {
        lock (gate)
        {
            foreach (var s in current.Sheets)
            {
                Resources.OverrideText(TeamSheet.Folder + s.Team, null);
                KitTextures.RemoveTeamKit(s.Team);
            }
            foreach (var s in Sheets)
            {
                Resources.OverrideText(TeamSheet.Folder + s.Team, s.Text);
                KitTextures.AddTeamKit(s.Team, s.Kit);
            }
            current = this;
        }
        if (Sheets.Count > 0) Log.Info($"teams: {Sheets.Count} user sheets, {Names.Count - PrefKeys.TeamNames.Length} added teams");
    }

    /// <summary>The start-up step of the program: the player's own sheets from the data folder.</summary>
    public static void InstallUserTeams() => Read(UserFolders.Current.Teams).Install();
}
