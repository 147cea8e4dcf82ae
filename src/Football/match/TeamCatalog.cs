using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The teams a player can pick: the fourteen built-in ones in table order, then the teams added by sheets in the
/// player's data folder. A user sheet named like a built-in team replaces that team's sheet and kit; any other
/// name adds a team, dressed and shielded from its sheet's colours. Names compare without letter case, and so does
/// the ".xml" ending. Bad sheets are used as far as they are sound or skipped, with one log line naming the file
/// and the reason (escaped: a file name can hold anything); they never stop the game, and only regular files of at
/// most <see cref="MaxSheetBytes"/> are read, so a FIFO or a device cannot hang it or fill its memory.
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
        List<string> files;
        try { files = Directory.EnumerateFileSystemEntries(folder).Where(f => Path.GetExtension(f).Equals(".xml", StringComparison.OrdinalIgnoreCase)).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"team folder {Log.Escape(folder)}: {Log.Escape(e.Message)}; no added teams");
            return new TeamCatalog(sheets);
        }
        files.Sort(StringComparer.Ordinal);
        var named = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int added = 0;
        foreach (var file in files)
        {
            void Warn(string problem) => warn($"team sheet {Log.Escape(file, 200)}: {Log.Escape(problem, 200)}");
            var sheet = ReadOne(file, out string problem);
            if (sheet == null) { Warn(problem + "; skipped"); continue; }
            if (named.TryGetValue(sheet.Team, out var first)) { Warn($"{Path.GetFileName(first)} already names this team; skipped"); continue; }
            if (!sheet.ReplacesBuiltIn && ++added > MaxAddedTeams) { Warn($"more than {MaxAddedTeams} added teams; skipped"); continue; }
            if (problem.Length > 0) Warn(problem);
            named[sheet.Team] = file;
            sheets.Add(sheet);
        }
        return new TeamCatalog(sheets);
    }

    static UserSheet ReadOne(string file, out string problem)
    {
        string team = Path.GetFileNameWithoutExtension(file);
        if (!IsSoundName(team)) { problem = $"the name '{team}' is not a team name (1 to {MaxNameLength} Latin letters, digits, spaces, '-' or '_')"; return null; }
        // A built-in team keeps its own spelling whatever the file's letter case.
        string builtIn = PrefKeys.TeamNames.FirstOrDefault(n => n.Equals(team, StringComparison.OrdinalIgnoreCase));
        team = builtIn ?? team;

        var read = SafeFile.ReadRegular(file, MaxSheetBytes);
        switch (read.Outcome)
        {
            case SafeFile.Outcome.NotRegular: problem = read.Problem + ", not a file"; return null;
            case SafeFile.Outcome.TooLarge: problem = $"{read.Problem}: more than a team sheet's {MaxSheetBytes}"; return null;
            case SafeFile.Outcome.Read: break;
            default: problem = "not readable (" + read.Problem + ")"; return null;
        }
        // Decoded as a file read is: a byte-order mark picks the encoding and goes; CRLF line ends are plain XML whitespace.
        string text;
        using (var reader = new StreamReader(new MemoryStream(read.Bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            text = reader.ReadToEnd();

        var sheet = TeamSheet.Parse(text, out problem);
        if (sheet == null) return null;
        if (sheet.Lines.Count < 2) { problem = (problem.Length > 0 ? problem + "; " : "") + "no field player lines"; return null; }
        return new UserSheet(team, file, text, KitFrom(sheet, team), builtIn != null, RatingsFrom(sheet));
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

    /// <summary>A name the picker can show: letters the game's font has, digits, spaces, '-' and '_', at most <see cref="MaxNameLength"/>.</summary>
    public static bool IsSoundName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength || name != name.Trim()) return false;
        foreach (char c in name)
            if (!(char.IsLetter(c) && FontGlyphs.Has(c) || char.IsAsciiDigit(c) || c == ' ' || c == '-' || c == '_')) return false;
        return true;
    }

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
