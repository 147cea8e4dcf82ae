/*
 * Tests the team catalog built from XML sheets in a player's folder: which files are taken, what
 * they replace or add, and how the rest are reported. A test writes files to its own temporary
 * folder, and Read turns them into a catalog while collecting the warnings. Reading alone changes
 * nothing in the game; Install makes a catalog the one that scenes use, so it has to come before a
 * scene is loaded. Since the installed catalog is shared by the process, Dispose installs one read
 * without a folder.
 */
using System.Text;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The catalog is process-wide (like the shipped sheets it replaces), so these run alone.</summary>
[CollectionDefinition(nameof(UserTeamCollection), DisableParallelization = true)]
public sealed class UserTeamCollection { }

/// <summary>Team sheets the player drops into the data folder: replacing a built-in team, adding one, and bad files.</summary>
[Collection(nameof(UserTeamCollection))]
public class UserTeamTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "football-teams-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = new();

    public UserTeamTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        TeamCatalog.Read(null).Install();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The arguments go into the XML unescaped and speed is a string, so that callers can pass an
    /// entity, a broken attribute or a word where a number belongs.
    /// </summary>
    static string Sheet(string firstName, string shirt = "red=\"10\" green=\"120\" blue=\"200\"", int lines = 11, string speed = "1.05")
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<team>\n  <colors>\n");
        sb.Append($"    <shirt {shirt} />\n    <skin red=\"200\" green=\"160\" blue=\"130\" />\n    <shorts red=\"250\" green=\"250\" blue=\"250\" />\n  </colors>\n  <players>\n");
        // The default 11 lines give five defenders, four middlers and two strikers; further lines
        // are strikers too.
        for (int i = 0; i < lines; i++)
            sb.Append($"    <p name=\"{firstName} {i}\" skin=\"fair\" speed=\"{speed}\" type=\"{(i < 5 ? "Defender" : i < 9 ? "Middler" : "Striker")}\" />\n");
        sb.Append("  </players>\n</team>\n");
        return sb.ToString();
    }

    void Write(string name, string text) => File.WriteAllText(Path.Combine(folder, name), text);

    TeamCatalog Read() => TeamCatalog.Read(folder, warnings.Add);

    [Fact]
    public void A_sheet_named_like_a_built_in_team_replaces_it_and_a_new_name_adds_a_team_to_the_picker_and_the_match()
    {
        Write("Spain.xml", Sheet("Ovid Replaced"));
        Write("Harbour City.xml", Sheet("Lorne Harbour"));
        var catalog = Read();
        catalog.Install();
        Assert.Empty(warnings);
        // Two sheets but one more name, because Spain takes the place of the built-in team.
        Assert.Equal(PrefKeys.TeamNames.Length + 1, catalog.Names.Count);
        Assert.Equal("Harbour City", catalog.Names[^1]);
        Assert.Equal(1, catalog.Names.Count(n => n == "Spain"));

        using var host = new HeadlessHost(seed: 4);
        host.Load("SelectTeams");
        host.Step(2);
        var pickers = new List<SelectTeamManager>();
        host.Scene.FindAll(pickers, includeInactive: true);
        var picker = pickers.First(m => m.localOrVisiting_PlayerSetting == PrefKeys.Local);
        // Checked before the loop below, which ends only when the picker shows this name.
        Assert.Contains("Harbour City", picker.shieldSprites);
        var shield = picker.shields.Single(s => s?.Name == "Harbour City");
        // Pixels hold four bytes each with alpha last, so every fourth byte is tested for one that
        // is more than half opaque.
        Assert.Contains(shield.Pixels.Where((b, i) => i % 4 == 3), a => a > 128);         // a generated shield, not an empty picture
        while (picker.ShownTeam != "Harbour City") picker.Up();
        // Stepping through the teams has to save the choice as it goes; the match below relies on
        // this stored value for its local side.
        Assert.Equal("Harbour City", host.Prefs.GetString(PrefKeys.Local));
        Assert.Equal((64, 64, 64), catalog.RatingsOf("Harbour City"));   // every line runs at 1.05: half-way from 0.8 to 1.3

        host.Prefs.SetString(PrefKeys.Visit, "Spain");
        host.Prefs.SetString("KindCompetition", "Friendly");
        host.Load("Football_Match");
        host.Step(2);
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.Equal("Lorne Harbour 1", core.playersLocal[0].Name);
        Assert.Equal("Ovid Replaced 10", core.playersVisit[9].Name);
        var kit = core.playersLocal[0].GameObject.GetComponentInChildren<SkinnedRenderer>().Materials[0].GetTexture("_MainTex");
        Assert.NotNull(kit);                                       // dressed from the sheet's own colours
    }

    /// <summary>
    /// Bytes rather than strings, so that a byte-order mark and line ends reach the file unchanged.
    /// Substring(38) drops the sheet's own XML declaration, which is 38 characters long, because
    /// the DOCTYPE row brings its own and a second one would be a different error. The huge row is
    /// MaxSheetBytes of spaces plus 13 bytes of tags, just over the limit.
    /// </summary>
    public static TheoryData<string, string, byte[], bool> BadSheets => new()
    {
        // case, file name, bytes, still used
        { "not XML", "Broken.xml", Encoding.UTF8.GetBytes("<team><colors>"), false },
        { "a DTD with an entity", "Entity.xml", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE t [<!ENTITY x \"boom\">]>" + Sheet("&x;").Substring(38)), false },
        { "byte-order mark and CRLF", "Crlf.xml", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Sheet("Crlf").Replace("\n", "\r\n"))).ToArray(), true },
        { "too many colours and lines", "Many.xml", Encoding.UTF8.GetBytes(Sheet("Many", lines: 30).Replace("<colors>", "<colors>" + string.Concat(Enumerable.Repeat("<c red=\"1\" green=\"2\" blue=\"3\"/>", 20)))), true },
        { "non-numeric and missing attributes", "Holes.xml", Encoding.UTF8.GetBytes(Sheet("Holes", shirt: "red=\"lots\"", speed: "fast")), true },
        { "a huge speed", "Rocket.xml", Encoding.UTF8.GetBytes(Sheet("Rocket", speed: "1e30")), true },
        { "no player lines", "Empty.xml", Encoding.UTF8.GetBytes("<team><colors/><players/></team>"), false },
        { "a file too big to be a sheet", "Huge.xml", Encoding.UTF8.GetBytes("<team>" + new string(' ', TeamCatalog.MaxSheetBytes) + "</team>"), false },
        { "a name that is no team name", "..hidden;rm.xml", Encoding.UTF8.GetBytes(Sheet("Odd")), false },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_bad_sheet_is_used_as_far_as_it_is_sound_or_skipped_with_one_line_naming_the_file(string @case, string file, byte[] bytes, bool used)
    {
        File.WriteAllBytes(Path.Combine(folder, file), bytes);
        var catalog = Read();
        string team = Path.GetFileNameWithoutExtension(file);
        Assert.Equal(used, catalog.Names.Contains(team));
        // The byte-order mark row is the one fully sound sheet. The others must give exactly one
        // warning that names the file, even when the sheet is still used.
        if (@case != "byte-order mark and CRLF")
            Assert.Single(warnings, w => w.Contains(file, StringComparison.Ordinal));
        else Assert.Empty(warnings);
        if (!used) return;

        // Parses the text the catalog kept, so the limits below are checked on what a match would
        // be given.
        var sheet = TeamSheet.Parse(catalog.Sheets.Single().Text, out _);
        Assert.InRange(sheet.Colors.Count, 0, TeamSheet.MaxColors);
        // The row with 30 lines and 20 extra colours tests the upper limits.
        Assert.InRange(sheet.Lines.Count, 2, TeamSheet.MaxLines);
        // A speed that is no number, such as "fast", may be dropped to null; one that is kept,
        // even from "1e30", must lie within the limits.
        Assert.All(sheet.Lines, l => Assert.True(l.Speed == null || l.Speed is >= TeamSheet.MinSpeed and <= TeamSheet.MaxSpeed));
    }

    // files in the folder; the teams they give (a built-in name once, however spelt) and how many are skipped
    [Theory]
    [InlineData("spain.xml", "Spain", 0)]
    [InlineData("Spain.XML", "Spain", 0)]
    [InlineData("SPAIN.xml|spain.Xml", "Spain", 1)]
    [InlineData("Harbour.xml|HARBOUR.xml", "HARBOUR", 1)]      // the first in file order stands
    [InlineData("Ñandú Club.xml", "Ñandú Club", 0)]           // Latin letters the font draws
    [InlineData("Москва.xml|القاهرة.xml", "", 2)]              // letters it does not draw
    [InlineData("Bad\u001b[31mRed\u0007.xml|Two\nLines.xml", "", 2)]
    public void Team_names_compare_without_case_and_keep_to_what_the_game_can_draw(string files, string team, int skipped)
    {
        foreach (var f in files.Split('|')) Write(System.Text.RegularExpressions.Regex.Unescape(f), Sheet("Case"));
        // File order puts capitals first, so HARBOUR.xml is read before Harbour.xml and wins
        // although it was written second.
        var catalog = Read();
        Assert.Equal(skipped, warnings.Count);
        Assert.All(warnings, w => Assert.DoesNotContain(w, c => char.IsControl(c)));   // nothing from a file name reaches the terminal raw
        if (team == "") { Assert.Empty(catalog.Sheets); return; }
        var sheet = Assert.Single(catalog.Sheets);
        // For a built-in team the catalog gives the game's own spelling, so "spain.xml" yields
        // "Spain"; a new team keeps the spelling of its file.
        Assert.Equal(team, sheet.Team);
        bool builtIn = team == "Spain";
        Assert.Equal(builtIn, sheet.ReplacesBuiltIn);
        Assert.Equal(PrefKeys.TeamNames.Length + (builtIn ? 0 : 1), catalog.Names.Count);
        Assert.Single(catalog.Names, n => n.Equals(team, StringComparison.OrdinalIgnoreCase));
    }

    [PosixFact]
    public void Sheets_that_are_no_files_are_skipped_with_a_line_each_and_cannot_hang_or_fill_memory()
    {
        Write("Harbour City.xml", Sheet("Lorne Harbour"));
        // Opening a FIFO waits for a writer and the two devices never end, so a plain read would
        // block or grow without limit.
        string[] traps = ["fifo", "link to /dev/zero", "link to /dev/urandom", "folder"];
        // The index goes into the file name, so that a warning can be matched to its trap further
        // down.
        foreach (var kind in traps) FileTraps.Make(kind, Path.Combine(folder, "Trap " + Array.IndexOf(traps, kind) + ".xml"));
        TeamCatalog catalog = null;
        // Runs on another thread with a time limit, so that a blocked read fails this test instead
        // of stopping the whole run. A true result also means that catalog has been assigned.
        Assert.True(Task.Run(() => catalog = Read()).Wait(TimeSpan.FromSeconds(10)), "reading the team folder hung");
        Assert.Equal("Harbour City", Assert.Single(catalog.Sheets).Team);
        for (int i = 0; i < traps.Length; i++) Assert.Single(warnings, w => w.Contains($"Trap {i}.xml"));
        Assert.Contains(warnings, w => w.Contains("a FIFO"));
        // The links are reported by what they point to: one line for zero and one for urandom.
        Assert.Equal(2, warnings.Count(w => w.Contains("a device")));
    }

    [Fact]
    public void A_missing_folder_means_only_the_built_in_teams()
    {
        // The subfolder is never created. That is the normal case for a player without own sheets,
        // so it must give the built-in names in their usual order and no warning.
        var catalog = TeamCatalog.Read(Path.Combine(folder, "nobody-here"), warnings.Add);
        Assert.Equal(PrefKeys.TeamNames, catalog.Names);
        Assert.Empty(warnings);
    }
}
