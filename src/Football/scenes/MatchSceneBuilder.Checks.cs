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
        (nameof(CoreGame), nameof(CoreGame.StadiumVariants), 3), (nameof(CoreGame), nameof(CoreGame.HomeKickOffTaker), 0), (nameof(CoreGame), nameof(CoreGame.AwayKickOffTaker), 0), (nameof(CoreGame), nameof(CoreGame.teamTextures), 14),
        (nameof(CoreGame), nameof(CoreGame.MatchSummaryPanel), 0), (nameof(CoreGame), nameof(CoreGame.scoreboardPanel), 0), (nameof(CoreGame), nameof(CoreGame.goalBanner), 0),
        (nameof(CoreGame), nameof(CoreGame.MainMenuButton), 0), (nameof(CoreGame), nameof(CoreGame.ContinueButton), 0), (nameof(CoreGame), nameof(CoreGame.playersLocal), 10), (nameof(CoreGame), nameof(CoreGame.playersVisit), 10),
        (nameof(CoreGame), nameof(CoreGame.Ball), 0), (nameof(CoreGame), nameof(CoreGame.center), 0), (nameof(CoreGame), nameof(CoreGame.matchClock), 0), (nameof(CoreGame), nameof(CoreGame.homeShieldImage), 0),
        (nameof(CoreGame), nameof(CoreGame.awayShieldImage), 0), (nameof(CoreGame), nameof(CoreGame.finalSound), 0), (nameof(CoreGame), nameof(CoreGame.PauseButton), 0), (nameof(CoreGame), nameof(CoreGame.onlinePlayerPositions), 11),
        (nameof(CoreGame), nameof(CoreGame.onlinePlayerRoles), 11), (nameof(CoreGame), nameof(CoreGame.onlineNumbers), 11),
        (nameof(Ball), nameof(Ball.NewHalfOwner), 0),
        (nameof(Player), nameof(Player.skid), 0), (nameof(Player), nameof(Player.passSound), 0), (nameof(Player), nameof(Player.goalPosition), 0), (nameof(Player), nameof(Player.barTexture), 0), (nameof(Player), nameof(Player.barStaminaTexture), 0),
        (nameof(GoalKeeper), nameof(GoalKeeper.hitGround), 0), (nameof(GoalKeeper), nameof(GoalKeeper.kick), 0), (nameof(GoalKeeper), nameof(GoalKeeper.pitchCentre), 0), (nameof(GoalKeeper), nameof(GoalKeeper.Ball), 0), (nameof(GoalKeeper), nameof(GoalKeeper.coreGame), 0),
        (nameof(Goal), nameof(Goal.goalKeeper), 0), (nameof(Goal), nameof(Goal.coreGame), 0),
        (nameof(GoalLineTrigger), nameof(GoalLineTrigger.area), 0), (nameof(GoalLineTrigger), nameof(GoalLineTrigger.goalKeeper), 0), (nameof(GoalLineTrigger), nameof(GoalLineTrigger.goalKickSpot), 0),
        (nameof(GoalLineTrigger), nameof(GoalLineTrigger.downPosition), 0), (nameof(GoalLineTrigger), nameof(GoalLineTrigger.upPosition), 0),
        (nameof(Area), nameof(Area.goalKeeper), 0),
        (nameof(Football.Match.Formation), nameof(Football.Match.Formation.HomeTeam), 10), (nameof(Football.Match.Formation), nameof(Football.Match.Formation.AwayTeam), 10),
        (nameof(Football.Match.Formation), nameof(Football.Match.Formation.HomeMarkers), 14), (nameof(Football.Match.Formation), nameof(Football.Match.Formation.AwayMarkers), 14),
        (nameof(MatchCamera), nameof(MatchCamera.Ball), 0),
        (nameof(Shoot), nameof(Shoot.Ball), 0), (nameof(Shoot), nameof(Shoot.myGUITexture), 0), (nameof(Pass), nameof(Pass.Ball), 0), (nameof(Pass), nameof(Pass.myGUITexture), 0),
    };

    /// <summary>Pieces the match needs at all: (class, how many).</summary>
    static readonly (string Type, int Count)[] SceneComponents =
    {
        (nameof(CoreGame), 1), (nameof(MatchCamera), 1), (nameof(Ball), 1), (nameof(Player), 20), (nameof(GoalKeeper), 2), (nameof(Football.Match.Formation), 1),
        (nameof(Goal), 2), (nameof(GoalKeeperJumper), 2), (nameof(GoalLineTrigger), 2), (nameof(TouchLineTrigger), 2), (nameof(Area), 2), (nameof(MatchClock), 1),
        (nameof(OnScreenStick), 1), (nameof(Shoot), 1), (nameof(Pass), 1), (nameof(RotateSelector), 1),
    };

    static readonly string[] SceneTags = { Tags.MainCamera, Tags.Ball, Tags.ShadowBall, Tags.PlayerSelected, Tags.Formation, Tags.Joystick, Tags.HomeKeeper, Tags.AwayKeeper };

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
