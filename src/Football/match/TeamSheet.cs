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
