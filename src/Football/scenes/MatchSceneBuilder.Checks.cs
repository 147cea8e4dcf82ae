/*
 * Checks a built match scene against three tables: references each component needs, minimum
 * component counts, and tags that must be present. CheckWiring walks the scene once, counting
 * components by class name and reading the listed members through FieldProblem, then tests counts,
 * tags and the match context. Problems are gathered rather than thrown one by one, so a single
 * exception lists them together. It has to run after the scene's objects, their references and the
 * match context are in place, since it only reads them.
 */
using System.Collections;
using System.Reflection;
using Football.Content;
using Football.Platform;

namespace Football.Scenes;

public sealed partial class MatchSceneBuilder
{
    /// <summary>What the match scene last built on this thread lacked, one entry per missing reference: a scene that
    /// lacks anything is not played (its build throws).</summary>
    public static IReadOnlyList<string> LastMissing => lastMissing ?? (IReadOnlyList<string>)Array.Empty<string>();
    /// <summary>
    /// Each thread has its own list, so builds on different threads don't overwrite each other's
    /// result. It is null until a check on this thread reaches its end, hence the empty fallback
    /// above.
    /// </summary>
    [ThreadStatic] static List<string> lastMissing;

    /// <summary>References each component needs from the scene: (class, field, smallest list length).</summary>
    static readonly (string Type, string Field, int Min)[] SceneFields =
    {
        ("CoreGame", "GameStudium", 3), ("CoreGame", "Owner", 0), ("CoreGame", "OpennentOwner", 0), ("CoreGame", "teamTextures", 14),
        ("CoreGame", "MatchSummaryPanel", 0), ("CoreGame", "counterpanel", 0), ("CoreGame", "goalpanal", 0),
        ("CoreGame", "MainMenuButn", 0), ("CoreGame", "ContinueBtn", 0), ("CoreGame", "playersLocal", 10), ("CoreGame", "playersVisit", 10),
        ("CoreGame", "Ball", 0), ("CoreGame", "center", 0), ("CoreGame", "scorerTime", 0), ("CoreGame", "spriteShieldLocal", 0),
        ("CoreGame", "spriteShieldVisit", 0), ("CoreGame", "finalSound", 0), ("CoreGame", "Pausebtn", 0), ("CoreGame", "onlinePostionPlayers", 11),
        ("CoreGame", "onlineTypePlayers", 11), ("CoreGame", "onlineNumbers", 11),
        ("Ball", "OpennetOwner", 0),
        ("Player", "skid", 0), ("Player", "pass_sound", 0), ("Player", "goalPosition", 0), ("Player", "barTexture", 0), ("Player", "barStaminaTexture", 0),
        ("GoalKeeper", "hitGround", 0), ("GoalKeeper", "kick", 0), ("GoalKeeper", "centro_campo", 0), ("GoalKeeper", "Ball", 0), ("GoalKeeper", "coreGame", 0),
        ("Goal", "goalKeeper", 0), ("Goal", "ingame", 0),
        ("CornerScript", "area", 0), ("CornerScript", "goalKeeper", 0), ("CornerScript", "punto_saque_puerta", 0),
        ("CornerScript", "downPostion", 0), ("CornerScript", "upPostion", 0),
        ("Area", "goalkeeper", 0),
        ("Player_OpennetPostion", "PlayerTeam", 10), ("Player_OpennetPostion", "OpennetTeam", 10),
        ("Player_OpennetPostion", "PlayerPostion", 14), ("Player_OpennetPostion", "OpennetPostion", 14),
        ("MyCamera", "Ball", 0),
        ("Shoot", "Ball", 0), ("Shoot", "myGUITexture", 0), ("Pass", "Ball", 0), ("Pass", "myGUITexture", 0),
    };

    /// <summary>Pieces the match needs at all: (class, how many).</summary>
    static readonly (string Type, int Count)[] SceneComponents =
    {
        ("CoreGame", 1), ("MyCamera", 1), ("Ball", 1), ("Player", 20), ("GoalKeeper", 2), ("Player_OpennetPostion", 1),
        ("Goal", 2), ("GoalKeeperJumper", 2), ("CornerScript", 2), ("BoundriesHit", 2), ("Area", 2), ("ScorerTimeHUD", 1),
        ("Joystick_Script", 1), ("Shoot", 1), ("Pass", 1), ("RotateSelector", 1),
    };

    static readonly string[] SceneTags = { Tags.MainCamera, Tags.Ball, Tags.ShadowBall, Tags.PlayerSelected, Tags.PostionTeam, Tags.Joystick, Tags.GoalKeeper, Tags.GoalKeeper_Opponent };

    partial void CheckWiring()
    {
        var missing = new List<string>();
        var counts = new Dictionary<string, int>();
        var reported = new HashSet<string>();
        foreach (var go in Scene.Objects)
            foreach (var c in go.Components)
            {
                // The exact runtime class name is the key into both tables, so a subclass would be
                // counted under its own name and not its base's, and renaming a class means
                // editing the tables.
                string type = c.GetType().Name;
                counts[type] = counts.TryGetValue(type, out int n) ? n + 1 : 1;
                foreach (var (t, field, min) in SceneFields)
                {
                    if (t != type) continue;
                    // A sound instance returns null and never reaches reported.Add, so it can't
                    // hide a later broken one. With skid unset on 20 players, the first one met is
                    // named and the rest are silent.
                    string problem = FieldProblem(c, field, min);
                    // One line per class and field, not one per player.
                    if (problem != null && reported.Add(type + "." + field)) missing.Add($"{type}.{field} on {go.Name} {problem}");
                }
            }
        // These are minimums: 21 players pass, 19 are reported. A class that is absent altogether
        // shows up only here, because the field checks run on components that exist.
        foreach (var (type, count) in SceneComponents)
        {
            counts.TryGetValue(type, out int n);
            if (n < count) missing.Add($"{count} {type} wanted, {n} in the scene");
        }
        foreach (var tag in SceneTags)
            if (Scene.FindWithTag(tag) == null) missing.Add($"no object tagged \"{tag}\"");
        if (Match.Ball == null) missing.Add("the match context has no ball");
        if (Match.Controller == null) missing.Add("the match context has no controller");
        if (Match.Home.Keeper == null || Match.Away.Keeper == null) missing.Add("the match context lacks a keeper");
        foreach (var part in Match.Unjoined()) missing.Add(part + " was not handed the match context");

        // Stored before the throw so the list can still be read after a failed build; a clean
        // build replaces an earlier failure with an empty list.
        lastMissing = missing;
        if (missing.Count > 0) throw new InvalidOperationException("the match scene is not wired: " + string.Join("; ", missing));
    }

    /// <summary>
    /// Returns null when the member is fine, otherwise the end of a sentence that the caller starts
    /// with class, field and object name.
    /// </summary>
    static string FieldProblem(Component c, string name, int min)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = c.GetType();
        object value;
        var f = type.GetField(name, flags);
        if (f != null) value = f.GetValue(c);
        else
        {
            var p = type.GetProperty(name, flags);
            // The lookup is case-sensitive, so a table entry must repeat the member's spelling
            // exactly; a mismatch is reported here instead of crashing.
            if (p == null) return "is not declared yet";
            value = p.GetValue(c);
        }
        // A value-type member is boxed and so never null here; this test only catches unset
        // references.
        if (value == null) return "is not wired";
        // The minimum applies to arrays and lists alone; for a single reference it is ignored,
        // which is why those entries carry 0.
        if (value is ICollection list)
        {
            if (list.Count < min) return $"holds {list.Count} entries, {min} wanted";
            // Entries beyond the minimum are tested too, so one null slot fails a list that is
            // long enough.
            foreach (var e in list) if (e == null) return "holds an empty entry";
        }
        return null;
    }
}
