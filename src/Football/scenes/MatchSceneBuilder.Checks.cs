using System.Collections;
using System.Reflection;
using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

public sealed partial class MatchSceneBuilder
{
    /// <summary>What the match scene last built on this thread lacked, one entry per missing reference: a scene that
    /// lacks anything is not played (its build throws).</summary>
    public static IReadOnlyList<string> LastMissing => lastMissing ?? (IReadOnlyList<string>)Array.Empty<string>();
    [ThreadStatic] static List<string> lastMissing;

    /// <summary>References each component needs from the scene: (class, field, smallest list length).</summary>
    static readonly (string Type, string Field, int Min)[] SceneFields =
    {
        (nameof(CoreGame), nameof(CoreGame.GameStudium), 3), (nameof(CoreGame), nameof(CoreGame.Owner), 0), (nameof(CoreGame), nameof(CoreGame.OpennentOwner), 0), (nameof(CoreGame), nameof(CoreGame.teamTextures), 14),
        (nameof(CoreGame), nameof(CoreGame.MatchSummaryPanel), 0), (nameof(CoreGame), nameof(CoreGame.counterpanel), 0), (nameof(CoreGame), nameof(CoreGame.goalpanal), 0),
        (nameof(CoreGame), nameof(CoreGame.MainMenuButn), 0), (nameof(CoreGame), nameof(CoreGame.ContinueBtn), 0), (nameof(CoreGame), nameof(CoreGame.playersLocal), 10), (nameof(CoreGame), nameof(CoreGame.playersVisit), 10),
        (nameof(CoreGame), nameof(CoreGame.Ball), 0), (nameof(CoreGame), nameof(CoreGame.center), 0), (nameof(CoreGame), nameof(CoreGame.scorerTime), 0), (nameof(CoreGame), nameof(CoreGame.spriteShieldLocal), 0),
        (nameof(CoreGame), nameof(CoreGame.spriteShieldVisit), 0), (nameof(CoreGame), nameof(CoreGame.finalSound), 0), (nameof(CoreGame), nameof(CoreGame.Pausebtn), 0), (nameof(CoreGame), nameof(CoreGame.onlinePostionPlayers), 11),
        (nameof(CoreGame), nameof(CoreGame.onlineTypePlayers), 11), (nameof(CoreGame), nameof(CoreGame.onlineNumbers), 11),
        (nameof(Ball), nameof(Ball.OpennetOwner), 0),
        (nameof(Player), nameof(Player.skid), 0), (nameof(Player), nameof(Player.pass_sound), 0), (nameof(Player), nameof(Player.goalPosition), 0), (nameof(Player), nameof(Player.barTexture), 0), (nameof(Player), nameof(Player.barStaminaTexture), 0),
        (nameof(GoalKeeper), nameof(GoalKeeper.hitGround), 0), (nameof(GoalKeeper), nameof(GoalKeeper.kick), 0), (nameof(GoalKeeper), nameof(GoalKeeper.centro_campo), 0), (nameof(GoalKeeper), nameof(GoalKeeper.Ball), 0), (nameof(GoalKeeper), nameof(GoalKeeper.coreGame), 0),
        (nameof(Goal), nameof(Goal.goalKeeper), 0), (nameof(Goal), nameof(Goal.ingame), 0),
        (nameof(CornerScript), nameof(CornerScript.area), 0), (nameof(CornerScript), nameof(CornerScript.goalKeeper), 0), (nameof(CornerScript), nameof(CornerScript.punto_saque_puerta), 0),
        (nameof(CornerScript), nameof(CornerScript.downPostion), 0), (nameof(CornerScript), nameof(CornerScript.upPostion), 0),
        (nameof(Area), nameof(Area.goalkeeper), 0),
        (nameof(Player_OpennetPostion), nameof(Player_OpennetPostion.PlayerTeam), 10), (nameof(Player_OpennetPostion), nameof(Player_OpennetPostion.OpennetTeam), 10),
        (nameof(Player_OpennetPostion), nameof(Player_OpennetPostion.PlayerPostion), 14), (nameof(Player_OpennetPostion), nameof(Player_OpennetPostion.OpennetPostion), 14),
        (nameof(MyCamera), nameof(MyCamera.Ball), 0),
        (nameof(Shoot), nameof(Shoot.Ball), 0), (nameof(Shoot), nameof(Shoot.myGUITexture), 0), (nameof(Pass), nameof(Pass.Ball), 0), (nameof(Pass), nameof(Pass.myGUITexture), 0),
    };

    /// <summary>Pieces the match needs at all: (class, how many).</summary>
    static readonly (string Type, int Count)[] SceneComponents =
    {
        (nameof(CoreGame), 1), (nameof(MyCamera), 1), (nameof(Ball), 1), (nameof(Player), 20), (nameof(GoalKeeper), 2), (nameof(Player_OpennetPostion), 1),
        (nameof(Goal), 2), (nameof(GoalKeeperJumper), 2), (nameof(CornerScript), 2), (nameof(BoundriesHit), 2), (nameof(Area), 2), (nameof(ScorerTimeHUD), 1),
        (nameof(Joystick_Script), 1), (nameof(Shoot), 1), (nameof(Pass), 1), (nameof(RotateSelector), 1),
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
                string type = c.GetType().Name;
                counts[type] = counts.TryGetValue(type, out int n) ? n + 1 : 1;
                foreach (var (t, field, min) in SceneFields)
                {
                    if (t != type) continue;
                    string problem = FieldProblem(c, field, min);
                    // One line per class and field, not one per player.
                    if (problem != null && reported.Add(type + "." + field)) missing.Add($"{type}.{field} on {go.Name} {problem}");
                }
            }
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

        lastMissing = missing;
        if (missing.Count > 0) throw new InvalidOperationException("the match scene is not wired: " + string.Join("; ", missing));
    }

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
            if (p == null) return "is not declared yet";
            value = p.GetValue(c);
        }
        if (value == null) return "is not wired";
        if (value is ICollection list)
        {
            if (list.Count < min) return $"holds {list.Count} entries, {min} wanted";
            foreach (var e in list) if (e == null) return "holds an empty entry";
        }
        return null;
    }
}
