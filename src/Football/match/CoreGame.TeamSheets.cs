using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Football.Platform;

namespace Football.Match;

/// <summary>One player line of a team sheet; a null field could not be read and leaves the scene's value.</summary>
public sealed class TeamSheetLine
{
    public string Name, Skin, Type;
    public float? Speed;
}

/// <summary>
/// A team sheet as read from "TeamsXmls/" + team: up to 8 kit colours (slot k of a player model) and up to
/// 11 player lines (line 0 is read and dresses nobody). Whatever cannot be read is left out and noted in
/// <see cref="Problems"/>; reading never throws.
/// </summary>
public sealed class TeamSheet
{
    public const int MaxColors = 8, MaxLines = 11;
    /// <summary>Running speed factors outside this range are no footballer's; such a line keeps the scene's speed.</summary>
    public const float MinSpeed = 0.1f, MaxSpeed = 10f;
    public const int MaxNameLength = 32;
    public const string Folder = "TeamsXmls/";

    /// <summary>Kit colours by material slot; null where the entry could not be read.</summary>
    public readonly List<Color?> Colors = new(MaxColors);
    public readonly List<TeamSheetLine> Lines = new(MaxLines);
    /// <summary>What was skipped, for the one log line; empty for a clean sheet.</summary>
    public string Problems = "";

    /// <summary>Reads the sheet resource at <paramref name="path"/>; null when it is missing or is no XML document.</summary>
    public static TeamSheet Load(string path, out string problem)
    {
        string text = Resources.LoadText(path);
        if (text == null) { problem = "missing"; return null; }
        return Parse(text, out problem);
    }

    public static TeamSheet Parse(string text, out string problem)
    {
        XDocument doc;
        try { doc = XmlText.Parse(text); }
        catch (Exception e) { problem = "not readable (" + e.GetType().Name + ": " + FirstLine(e.Message) + ")"; return null; }

        var sheet = new TeamSheet();
        var notes = new StringBuilder();
        // The root is the document element whatever precedes it; its name is not examined.
        var root = doc.Root;
        var colors = root?.Element("colors");
        var players = root?.Element("players");
        if (colors == null) Note(notes, "no colors");
        else ReadColors(sheet, colors, notes);
        if (players == null) Note(notes, "no players");
        else ReadLines(sheet, players, notes);
        sheet.Problems = notes.ToString();
        problem = sheet.Problems;
        return sheet;
    }

    static void ReadColors(TeamSheet sheet, XElement colors, StringBuilder notes)
    {
        int count = 0, others = 0;
        foreach (var node in colors.Nodes())
        {
            if (node is not XElement e) { if (!IsBlank(node)) others++; continue; }
            if (count++ >= MaxColors) continue;
            if (TryByte(e, "red", out float r) && TryByte(e, "green", out float g) && TryByte(e, "blue", out float b))
                sheet.Colors.Add(new Color(r / 255f, g / 255f, b / 255f, 1f));
            else { sheet.Colors.Add(null); Note(notes, $"colour {count - 1} unreadable"); }
        }
        if (count > MaxColors) Note(notes, $"{count} colours, only the first {MaxColors} read");
        if (others > 0) Note(notes, $"{others} non-element nodes among the colours skipped");
    }

    static void ReadLines(TeamSheet sheet, XElement players, StringBuilder notes)
    {
        int count = 0, others = 0;
        foreach (var node in players.Nodes())
        {
            if (node is not XElement e) { if (!IsBlank(node)) others++; continue; }
            if (count++ >= MaxLines) continue;
            int i = count - 1;
            var line = new TeamSheetLine
            {
                Name = (string)e.Attribute("name"),
                Skin = (string)e.Attribute("skin"),
                Type = (string)e.Attribute("type"),
            };
            string speed = (string)e.Attribute("speed");
            if (TryNumber(speed, out float v))
            {
                if (v >= MinSpeed && v <= MaxSpeed) line.Speed = v;
                else Note(notes, $"line {i} speed {v} outside {MinSpeed}-{MaxSpeed}");
            }
            else Note(notes, speed == null ? $"line {i} has no speed" : $"line {i} speed '{Clip(speed)}' is not a number");
            if (line.Name != null && line.Name.Length > MaxNameLength)
            {
                Note(notes, $"line {i} name cut to {MaxNameLength} characters");
                line.Name = line.Name.Substring(0, MaxNameLength);
            }
            if (line.Name == null) Note(notes, $"line {i} has no name");
            if (line.Type == null) Note(notes, $"line {i} has no type");
            if (line.Skin == null) Note(notes, $"line {i} has no skin");
            sheet.Lines.Add(line);
        }
        if (count > MaxLines) Note(notes, $"{count} lines, only the first {MaxLines} read");
        if (others > 0) Note(notes, $"{others} non-element nodes among the lines skipped");
    }

    /// <summary>Decimal numbers with a point, whatever the desktop's locale writes.</summary>
    public static bool TryNumber(string s, out float v)
    {
        if (s != null && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v)) return true;
        v = 0;
        return false;
    }

    static bool TryByte(XElement e, string attribute, out float v)
    {
        if (!TryNumber((string)e.Attribute(attribute), out v)) return false;
        v = Math.Clamp(v, 0f, 255f);
        return true;
    }

    static string Clip(string s) => s.Length <= 16 ? s : s.Substring(0, 16) + "...";
    static bool IsBlank(XNode n) => n is XText t && string.IsNullOrWhiteSpace(t.Value);
    static void Note(StringBuilder sb, string s) { if (sb.Length > 0) sb.Append("; "); sb.Append(s); }
    static string FirstLine(string s) { int k = s.IndexOf('\n'); return k < 0 ? s : s.Substring(0, k); }
}

public partial class CoreGame
{
    /// <summary>Entry of <see cref="teamTextures"/> for a team name; -1 for any other name (the empty texture).</summary>
    public static int TeamTextureIndex(string team)
    {
        var names = PrefKeys.TeamNames;
        for (int k = 0; k < names.Length; k++)
            if (string.Equals(names[k], team, StringComparison.Ordinal)) return k;
        return -1;
    }

    Texture2D KitTextureFor(string team)
    {
        int k = TeamTextureIndex(team);
        if (k >= 0) return teamTextures != null && k < teamTextures.Count ? teamTextures[k] : null;
        // Teams added by the player's own sheets are dressed from their sheet's colours.
        return TeamCatalog.Current.IsAdded(team) ? KitTextures.Team(team) : null;
    }

    /// <summary>Reads the home and away sheets and dresses both sides; a side whose sheet cannot be read keeps the scene's players.</summary>
    public void LoadTeams(string _localTeam, string _visitTeam)
    {
        string home = Prefs.HasKey(PrefKeys.Local) ? TeamSheet.Folder + _localTeam : TeamSheet.Folder + PrefKeys.DefaultLocalSheet;
        ApplySheet(home, _localTeam, playersLocal, true);
        string away = Prefs.HasKey(PrefKeys.Visit) ? TeamSheet.Folder + _visitTeam : TeamSheet.Folder + PrefKeys.DefaultVisitSheet;
        ApplySheet(away, _visitTeam, playersVisit, false);
    }

    void ApplySheet(string path, string team, List<Player> side, bool home)
    {
        var sheet = TeamSheet.Load(path, out string problem);
        if (sheet == null) { Log.Warn($"team sheet {path}: {problem}; the scene's players are kept"); return; }
        if (problem.Length > 0) Log.Warn($"team sheet {path}: {problem}");
        for (int i = 0; i < sheet.Lines.Count; i++)
        {
            var line = sheet.Lines[i];
            if (home) ChoosePlayerSingle(i, line.Name, line.Type, line.Type, team, null);
            else ChooseOponentSingle(i, line.Name, line.Type, line.Type, team, null);
            if (i != 0 && line.Speed.HasValue)
            {
                var p = PlayerAt(side, i - 1);
                if (p != null) p.Speed = line.Speed.Value;
            }
        }
    }

    static Player PlayerAt(List<Player> side, int k) => side != null && k >= 0 && k < side.Count ? side[k] : null;

    /// <summary>Line i of the home sheet dresses home field player i - 1; line 0 dresses nobody.</summary>
    public void ChoosePlayerSingle(int i, string name, string skin, string type, string _team, GameObject player)
        => ChooseSingle(playersLocal, i, name, type, _team);

    public void ChooseOponentSingle(int i, string name, string skin, string type, string _team, GameObject player)
        => ChooseSingle(playersVisit, i, name, type, _team);

    void ChooseSingle(List<Player> side, int i, string name, string type, string team)
    {
        if (i == 0) return;
        var p = PlayerAt(side, i - 1);
        if (p == null) return;
        var kit = KitTextureFor(team);
        var skinned = p.GameObject.GetComponentInChildren<SkinnedRenderer>();
        if (skinned != null)
            foreach (var m in skinned.Materials) m?.SetTexture("_MainTex", kit);
        switch (type)
        {
            case "Defender": p.type = TypePlayer.DEFENDER; break;
            case "Middler": p.type = TypePlayer.MIDDLER; break;
            case "Striker": p.type = TypePlayer.ATTACKER; break;
        }
        if (name != null) p.Name = name;
    }

    /// <summary>Gives one player the shirt-number texture of <paramref name="number"/> (online copies of the other side).</summary>
    public void SetTeamColorsToPlayer(GameObject _player, string _team, string number)
    {
        if (_player == null) return;
        var tex = Resources.LoadTexture("Textures/Kit/" + number);
        var skinned = _player.GetComponentInChildren<SkinnedRenderer>();
        if (skinned == null) return;
        foreach (var m in skinned.Materials) m?.SetTexture("_DetailMaskTex", tex);
    }

    /// <summary>The alternative material set-up: plain grey specular kit and skin.</summary>
    public void ChangeMaterialMacOX(GameObject _go)
    {
        var skinned = _go?.GetComponentInChildren<SkinnedRenderer>();
        if (skinned == null) return;
        for (int k = 0; k < 2 && k < skinned.Materials.Length; k++)
        {
            var m = skinned.Materials[k];
            if (m == null) continue;
            m.Shader = "Specular";
            m.SetColor("_Color", new Color(0.8f, 0.8f, 0.8f, 1f));
            m.SetColor("_SpecColor", new Color(1f, 1f, 1f, 1f));
            m.SetFloat("_Shininess", 0f);
        }
    }
}
