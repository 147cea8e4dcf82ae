using System.Globalization;
using System.Text;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>Team sheets: the sixteen shipped sheets, applying a sheet to a side, kit textures, and broken sheets.</summary>
public class TeamSheetTests
{
    /// <summary>A match whose players keep the scene's values (no sheet read at creation); sheets are then applied by hand.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 2);
        public readonly CoreGame Core;
        /// <summary>
        /// Resource paths this fixture has replaced, kept so that Dispose can undo exactly those.
        /// </summary>
        readonly List<string> overridden = new();

        public Fixture()
        {
            // Has to be stored before the scene loads, because the controller decides at creation
            // whether to read sheets.
            Host.Prefs.SetString("KindCompetition", "Training");
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
        }

        /// <summary>Serves <paramref name="xml"/> as the home sheet of team "Test" and applies the sheets.</summary>
        public void LoadHome(string xml, string team = "Test")
        {
            // A null text registers nothing, so the team name is looked up among the real
            // resources; that is how a missing sheet is tested.
            if (xml != null) { Resources.OverrideText("TeamsXmls/" + team, xml); overridden.Add("TeamsXmls/" + team); }
            Host.Prefs.SetString("Local", team);
            Core.LoadTeams(team, "");
        }

        public Player Home(int k) => Core.playersLocal[k];

        public void Dispose()
        {
            // Passing null takes the replacement away. Left in place, it would be served to later
            // tests that ask for the same path.
            foreach (var p in overridden) Resources.OverrideText(p, null);
            Host.Dispose();
        }
    }

    static string Line(int i, string speed = null, string name = "", string type = "Striker", bool dropSpeed = false, bool dropName = false)
    {
        var sb = new StringBuilder("<player");
        if (!dropName) sb.Append($" name=\"{(name.Length > 0 ? name : "N" + i)}\"");
        sb.Append(" skin=\"light\"");
        // The invariant culture keeps the decimal point, so the sheet text is the same on a
        // machine whose locale writes a comma.
        if (!dropSpeed) sb.Append($" speed=\"{speed ?? (1 + i / 100f).ToString("0.00", CultureInfo.InvariantCulture)}\"");
        sb.Append($" type=\"{type}\" />");
        return sb.ToString();
    }

    static string Sheet(IEnumerable<string> lines, int colours = 2, string extra = "")
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?><team>" + extra + "<colors>");
        for (int c = 0; c < colours; c++) sb.Append("<c red=\"10\" green=\"20.5\" blue=\"255\" />");
        sb.Append("</colors><players>");
        foreach (var l in lines) sb.Append(l);
        return sb.Append("</players></team>").ToString();
    }

    /// <summary>
    /// Yields n lines numbered from 0. Where make returns null the default line is used, so a test
    /// only has to describe the one line it wants to differ.
    /// </summary>
    static IEnumerable<string> Lines(int n, Func<int, string> make = null)
    {
        for (int i = 0; i < n; i++) yield return make != null ? make(i) ?? Line(i) : Line(i);
    }

    public static readonly string[] AllSheets =
    {
        "Africa", "Austria", "Black", "Brazil", "Columbia", "France", "Germany", "Greece", "Italy", "Liverpool",
        "Manchester", "Maxico", "Real-madrid", "Spain", "Atl Madrid", "Manchester City",
    };

    /// <summary>
    /// MemberData needs one argument array per case, so each name is wrapped in an array of its
    /// own.
    /// </summary>
    public static IEnumerable<object[]> SheetNames() { foreach (var n in AllSheets) yield return new object[] { n }; }

    [Theory]
    [MemberData(nameof(SheetNames))]
    public void Every_shipped_sheet_parses_cleanly_with_a_keeper_four_defenders_four_middlers_and_two_strikers(string team)
    {
        var sheet = TeamSheet.Load("TeamsXmls/" + team, out string problem);
        Assert.NotNull(sheet);
        Assert.Equal("", problem);
        Assert.InRange(sheet.Colors.Count, 1, 8);
        Assert.All(sheet.Colors, c => Assert.NotNull(c));
        Assert.Equal(11, sheet.Lines.Count);
        var roles = new List<string>();
        foreach (var l in sheet.Lines)
        {
            Assert.False(string.IsNullOrWhiteSpace(l.Name));
            Assert.NotNull(l.Skin);
            Assert.InRange(l.Speed.Value, 0.8f, 1.3f);
            roles.Add(l.Type);
        }
        Assert.Equal(new[] { "Defender", "Middler", "Striker" }, roles.Skip(1).Distinct());
        Assert.Equal(4, roles.Skip(1).Count(r => r == "Defender"));
        Assert.Equal(4, roles.Count(r => r == "Middler"));
        Assert.Equal(2, roles.Count(r => r == "Striker"));
    }

    [Fact]
    public void Line_zero_dresses_nobody_line_one_dresses_player_zero_and_line_ten_player_nine()
    {
        using var f = new Fixture();
        f.LoadHome(Sheet(Lines(11)));
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal("N" + (k + 1), f.Home(k).Name);
            // Player 0 is expected at 1.01 and player 9 at 1.10, compared to four decimals because
            // the value has been through text.
            Assert.Equal(1 + (k + 1) / 100f, f.Home(k).Speed, 4);
            Assert.Equal(PlayerRole.ATTACKER, f.Home(k).role);
        }
        Assert.DoesNotContain(f.Core.playersLocal, p => p.Name == "N0");
        // The away side read its default sheet meanwhile and was left with its own players' names.
        Assert.Equal(TeamSheet.Load("TeamsXmls/Manchester City", out _).Lines[1].Name, f.Core.playersVisit[0].Name);
    }

    [Fact]
    public void Speeds_are_read_with_a_point_whatever_the_desktop_locale()
    {
        // The culture belongs to the thread, not to the fixture, so it is put back in the finally
        // block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var f = new Fixture();
            // German uses the point as a group separator, so a culture-sensitive parse of "5.5"
            // would give 55 instead of 5.5.
            f.LoadHome(Sheet(Lines(2, i => i == 1 ? Line(1, speed: "5.5") : null)));
            Assert.Equal(5.5f, f.Home(0).Speed);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The match is by exact case: "striker" and "DEFENDER" count as unknown words, and the player
    /// stays the midfielder he was in the scene. Name and speed must be applied all the same.
    /// </summary>
    [Theory]
    [InlineData("Defender", PlayerRole.DEFENDER)]
    [InlineData("Middler", PlayerRole.MIDFIELDER)]
    [InlineData("Striker", PlayerRole.ATTACKER)]
    [InlineData("striker", PlayerRole.MIDFIELDER)]
    [InlineData("DEFENDER", PlayerRole.MIDFIELDER)]
    [InlineData("", PlayerRole.MIDFIELDER)]
    public void A_role_other_than_the_three_exact_words_leaves_the_scene_role_but_the_rest_is_applied(string type, PlayerRole expected)
    {
        using var f = new Fixture();
        // Sheet line 5 dresses player 4, a midfielder in the scene.
        f.LoadHome(Sheet(Lines(6, i => i == 5 ? Line(5, name: "Quill", type: type) : null)));
        Assert.Equal(expected, f.Home(4).role);
        Assert.Equal("Quill", f.Home(4).Name);
        Assert.Equal(1.05f, f.Home(4).Speed, 4);
    }

    [Theory]
    [InlineData("Africa", 0)]
    [InlineData("Maxico", 11)]
    [InlineData("Real-madrid", 12)]
    [InlineData("Spain", 13)]
    [InlineData("maxico", -1)]
    [InlineData("Mexico", -1)]
    [InlineData("Real madrid", -1)]
    [InlineData("Realmadrid", -1)]
    [InlineData("Spain ", -1)]
    [InlineData("", -1)]
    public void The_team_name_picks_its_kit_texture_and_any_near_miss_the_empty_one(string team, int entry)
    {
        using var f = new Fixture();
        // Line number 1 addresses player 0, the same shift by one as in a whole sheet.
        f.Core.ChoosePlayerSingle(1, "X", "Striker", "Striker", team, null);
        var skinned = f.Home(0).GameObject.GetComponent<SkinnedRenderer>();
        // An entry of -1 stands for no kit: the expected texture is then null, and Assert.Same
        // passes only if the material's texture is null too.
        var expected = entry < 0 ? null : f.Core.teamTextures[entry];
        Assert.All(skinned.Materials, m => Assert.Same(expected, m.GetTexture("_MainTex")));
        // Line 0 never dresses anybody, whatever the team.
        f.Core.ChoosePlayerSingle(0, "Nobody", "Striker", "Striker", "Spain", null);
        Assert.DoesNotContain(f.Core.playersLocal, p => p.Name == "Nobody");
    }

    [Fact]
    public void The_shirt_number_texture_goes_on_every_material_and_a_missing_one_clears_it()
    {
        using var f = new Fixture();
        var player = f.Core.homePlayers[0];
        f.Core.SetTeamColorsToPlayer(player, "Player_1", "9");
        var nine = Resources.LoadTexture("Textures/Kit/9");
        Assert.NotNull(nine);
        Assert.All(player.GetComponent<SkinnedRenderer>().Materials, m => Assert.Same(nine, m.GetTexture("_DetailMaskTex")));
        // Follows a successful set on the same player, so a texture merely left over from the 9
        // would be noticed.
        f.Core.SetTeamColorsToPlayer(player, "Player_1", "no such number");
        Assert.All(player.GetComponent<SkinnedRenderer>().Materials, m => Assert.Null(m.GetTexture("_DetailMaskTex")));
    }

    [Fact]
    public void The_alternative_material_set_up_makes_both_materials_plain_specular()
    {
        using var f = new Fixture();
        var player = f.Core.homePlayers[0];
        f.Core.UsePlainMaterials(player);
        foreach (var m in player.GetComponent<SkinnedRenderer>().Materials.Take(2))
        {
            Assert.Equal("Specular", m.Shader);
            Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), m.GetColor("_Color"));
            Assert.Equal(new Color(1f, 1f, 1f, 1f), m.GetColor("_SpecColor"));
            Assert.Equal(0f, m.GetFloat("_Shininess"));
        }
    }

    // ---- broken sheets: skip what cannot be read, keep the scene's values for the rest, never crash ----

    public static IEnumerable<object[]> BrokenSheets()
    {
        // case, sheet text (null: no such resource), players dressed from 0, players keeping their speed, players keeping their name
        yield return new object[] { "missing sheet", null, 0, "", "" };
        yield return new object[] { "empty text", "", 0, "", "" };
        yield return new object[] { "not well formed", "<team><colors>", 0, "", "" };
        yield return new object[] { "entity declarations", "<!DOCTYPE team [<!ENTITY x \"y\">]><team><players>" + Line(1) + "</players></team>", 0, "", "" };
        yield return new object[] { "no players element", "<team><colors /></team>", 0, "", "" };
        yield return new object[] { "twelve lines", Sheet(Lines(12)), 10, "", "" };
        yield return new object[] { "nine colours", Sheet(Lines(11), colours: 9), 10, "", "" };
        yield return new object[] { "three lines", Sheet(Lines(3)), 2, "", "" };
        yield return new object[] { "a line without speed", Sheet(Lines(11, i => i == 4 ? Line(4, dropSpeed: true) : null)), 10, "3", "" };
        yield return new object[] { "a speed that is a word", Sheet(Lines(11, i => i == 2 ? Line(2, speed: "fast") : null)), 10, "1", "" };
        // Read with the comma as a group separator this would become 15, so the value has to be
        // refused and player 4 keeps the scene's speed.
        yield return new object[] { "a decimal comma", Sheet(Lines(11, i => i == 5 ? Line(5, speed: "1,5") : null)), 10, "4", "" };
        // NaN is a word that float parsing accepts, so a successful parse alone is not enough to
        // take the value.
        yield return new object[] { "a speed of NaN", Sheet(Lines(11, i => i == 6 ? Line(6, speed: "NaN") : null)), 10, "5", "" };
        yield return new object[] { "a line without name", Sheet(Lines(11, i => i == 7 ? Line(7, dropName: true) : null)), 10, "", "6" };
        yield return new object[] { "a comment among the lines", Sheet(Lines(11, i => i == 3 ? Line(3) + "<!-- sub -->" : null)), 10, "", "" };
        yield return new object[] { "text among the lines", Sheet(Lines(11, i => i == 3 ? Line(3) + "stray" : null)), 10, "", "" };
        // An XML declaration is only allowed at the very start, so it is cut from the built sheet
        // and written once, ahead of the comment.
        yield return new object[] { "a comment before the root", "<?xml version=\"1.0\"?><!-- sheet -->" + Sheet(Lines(11)).Substring("<?xml version=\"1.0\"?>".Length), 10, "", "" };
    }

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void A_broken_sheet_changes_only_what_it_can_read(string @case, string xml, int dressed, string keepSpeed, string keepName)
    {
        using var f = new Fixture();
        // Copied before the sheet is applied, since applying it overwrites the names that the kept
        // players are compared with.
        var sceneNames = f.Core.playersLocal.Select(p => p.Name).ToArray();
        f.LoadHome(xml, xml == null ? "No Such Team" : "Test");
        // An empty column must give an empty set; without RemoveEmptyEntries the split would yield
        // one empty string and int.Parse would throw.
        var speedKept = keepSpeed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var nameKept = keepName.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        for (int k = 0; k < 10; k++)
        {
            var p = f.Home(k);
            bool read = k < dressed;
            Assert.True((read && !nameKept.Contains(k) ? "N" + (k + 1) : sceneNames[k]) == p.Name, $"{@case}: name of player {k} is {p.Name}");
            float speed = read && !speedKept.Contains(k) ? 1 + (k + 1) / 100f : 1f;
            Assert.True(MathF.Abs(speed - p.Speed) < 1e-4f, $"{@case}: speed of player {k} is {p.Speed}");
        }
        Assert.Empty(f.Host.Engine.Exceptions);
    }
}
