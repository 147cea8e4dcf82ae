using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// The pitch triggers and the formation wiring: goal volumes inside the goals, goal-line volumes behind the goal lines
/// (beside and above each goal mouth), touch-line volumes outside both touch lines, the penalty areas, the keepers'
/// dive volumes and the rebound surfaces at the back of the nets. The spots and markers of the pitch part are wired
/// in; any it did not make are made here.
/// </summary>
public sealed partial class MatchSceneBuilder
{
    // Names of the spots this part looks for (and makes when missing).
    public const string HomeCornerDownName = "CornerSpot_Home_Down", HomeCornerUpName = "CornerSpot_Home_Up";
    public const string AwayCornerDownName = "CornerSpot_Away_Down", AwayCornerUpName = "CornerSpot_Away_Up";
    public const string HomeGoalKickName = "GoalKickSpot_Home", AwayGoalKickName = "GoalKickSpot_Away";
    public const string CentreSpotName = "CentreSpot";

    /// <summary>How far the ball must be over a line before a volume sees it (about a ball's diameter).</summary>
    public const float LineClearance = 0.25f;
    const float VolumeHeight = 12f, OutDepth = 4f, SpotHeight = 0.15f;
    /// <summary>The keeper's dive volume: from <see cref="DiveVolumeNear"/> m in front of him, as wide as the goal and some.</summary>
    public static readonly Vector3 DiveVolumeSize = new(9f, 2.8f, 4.2f);
    public const float DiveVolumeNear = 0.3f;

    // Filled by BuildFlow, read by tests and the wiring check.
    public Goal HomeGoal, AwayGoal;
    public Area HomeArea, AwayArea;
    public GoalKeeperJumper HomeDive, AwayDive;
    public readonly List<CornerScript> GoalLines = new();
    public readonly List<BoundriesHit> TouchLines = new();
    public readonly List<SpringCollider> Rebounds = new();
    public Player_OpennetPostion Formation;

    partial void BuildFlow()
    {
        var root = new GameObject(Scene, "PitchTriggers");
        var ball = BallObject != null ? BallObject.GetComponent<Ball>() : null;
        var homeGk = HomeKeeper != null ? HomeKeeper.GetComponent<GoalKeeper>() : null;
        var awayGk = AwayKeeper != null ? AwayKeeper.GetComponent<GoalKeeper>() : null;

        var centre = PitchCentre ?? (Core != null && Core.center != null ? Core.center.GameObject : Spot(CentreSpotName, PitchLayout.Centre, Quaternion.Identity));
        if (Core != null && Core.center == null) Core.center = centre.Transform;

        // Each end: +1 the away goal at +z, -1 the home goal at -z; "out" is the direction off the pitch.
        HomeArea = BuildEnd(root, -1, HomeKeeper, homeGk, centre, ball, out HomeGoal, out HomeDive);
        AwayArea = BuildEnd(root, +1, AwayKeeper, awayGk, centre, ball, out AwayGoal, out AwayDive);

        // Touch lines: outside x = near and far lines, the whole length of the pitch.
        float len = 2f * PitchLayout.HalfLength;
        TouchLines.Add(Volume<BoundriesHit>(root, "TouchLine_Near",
            new Vector3(PitchLayout.NearTouchX + LineClearance + OutDepth / 2, VolumeHeight / 2, 0), new Vector3(OutDepth, VolumeHeight, len)));
        TouchLines.Add(Volume<BoundriesHit>(root, "TouchLine_Far",
            new Vector3(PitchLayout.FarTouchX - LineClearance - OutDepth / 2, VolumeHeight / 2, 0), new Vector3(OutDepth, VolumeHeight, len)));

        // The posts and bars the ball must never sink into.
        if (ball != null)
        {
            HomeGoalFrame?.GetComponentsInChildren(ball.GoalFrames);
            AwayGoalFrame?.GetComponentsInChildren(ball.GoalFrames);
        }

        WireFormation();
    }

    Area BuildEnd(GameObject root, int end, GameObject keeperObject, GoalKeeper keeper, GameObject centre, Ball ball,
        out Goal goal, out GoalKeeperJumper dive)
    {
        string side = end < 0 ? "Home" : "Away";
        float line = end * PitchLayout.HalfLength;
        float cx = PitchLayout.CenterX;
        // Facing the pitch from this goal.
        var toPitch = end < 0 ? Quaternion.Identity : EulerMath.FromEuler(0, 180, 0);

        // Goal volume inside the goal, from just over the line to just short of the net; forward toward the pitch.
        float depth = PitchLayout.GoalDepth - LineClearance - 0.1f;
        var goalGo = new GameObject(Scene, "Goal_" + side, end < 0 ? Tags.GoalLocal : Tags.GoalVisit, root.Transform);
        goalGo.Transform.Position = new Vector3(cx, PitchLayout.GoalHeight / 2, line + end * (LineClearance + depth / 2));
        goalGo.Transform.Rotation = toPitch;
        goalGo.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PitchLayout.GoalWidth, PitchLayout.GoalHeight, depth) });
        goalGo.AddComponent(new AudioSource { Clip = Sounds.Get("goal"), Bus = AudioBus.Crowd });
        goal = goalGo.AddComponent(new Goal { goalKeeper = keeperObject, ingame = Core });

        // Rebound surface just in front of the back of the net: pushes the ball back out of the goal.
        var back = new GameObject(Scene, "NetRebound_" + side, "Untagged", root.Transform);
        back.Transform.Position = new Vector3(cx, PitchLayout.GoalHeight / 2, line + end * (PitchLayout.GoalDepth - 0.05f));
        back.Transform.Rotation = EulerMath.FromEuler(0, end < 0 ? 180 : 0, 0); // forward away from the pitch
        back.AddComponent(new BoxCollider { Size = new Vector3(PitchLayout.GoalWidth, PitchLayout.GoalHeight, 0.06f) });
        Rebounds.Add(back.AddComponent(new SpringCollider()));

        // Penalty area: the leash is measured from the object's position, set near the keeper's spot; the box is
        // shifted by its centre to cover the whole area.
        float anchor = 2.5f;
        var areaGo = new GameObject(Scene, "PenaltyArea_" + side, "Untagged", root.Transform);
        areaGo.Transform.Position = new Vector3(cx, 0, line - end * anchor);
        areaGo.Transform.Rotation = toPitch;
        areaGo.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(PitchLayout.PenaltyAreaWidth, 4f, PitchLayout.PenaltyAreaDepth),
            Center = new Vector3(0, 2f, PitchLayout.PenaltyAreaDepth / 2 - anchor),
        });
        var area = areaGo.AddComponent(new Area { goalkeeper = keeper, coreGame = Core });

        // Goal-line volumes: beside the goal mouth on both sides and above the crossbar.
        float z = line + end * (LineClearance + OutDepth / 2);
        float postClear = PitchLayout.GoalWidth / 2 + 0.15f;
        float nearEdge = PitchLayout.NearTouchX + OutDepth, farEdge = PitchLayout.FarTouchX - OutDepth;
        float nearW = nearEdge - (cx + postClear), farW = (cx - postClear) - farEdge;
        var lines = new[]
        {
            Volume<CornerScript>(root, "GoalLine_" + side + "_Near", new Vector3(cx + postClear + nearW / 2, VolumeHeight / 2, z), new Vector3(nearW, VolumeHeight, OutDepth)),
            Volume<CornerScript>(root, "GoalLine_" + side + "_Far", new Vector3(cx - postClear - farW / 2, VolumeHeight / 2, z), new Vector3(farW, VolumeHeight, OutDepth)),
            Volume<CornerScript>(root, "GoalLine_" + side + "_Bar", new Vector3(cx, (PitchLayout.GoalHeight + 0.2f + VolumeHeight) / 2, z),
                new Vector3(2 * postClear, VolumeHeight - PitchLayout.GoalHeight - 0.2f, OutDepth)),
        };
        // Corner spots just inside the corners: "down" on the near touch line (the camera's side), "up" on the far one.
        var down = (end < 0 ? HomeCornerNear : AwayCornerNear)
            ?? Spot(end < 0 ? HomeCornerDownName : AwayCornerDownName, new Vector3(PitchLayout.NearTouchX - 0.5f, SpotHeight, line - end * 0.5f), toPitch);
        var up = (end < 0 ? HomeCornerFar : AwayCornerFar)
            ?? Spot(end < 0 ? HomeCornerUpName : AwayCornerUpName, new Vector3(PitchLayout.FarTouchX + 0.5f, SpotHeight, line - end * 0.5f), toPitch);
        // Goal-kick spot on the six-yard line, facing the pitch.
        var kickSpot = (end < 0 ? HomeGoalKickSpot : AwayGoalKickSpot)
            ?? Spot(end < 0 ? HomeGoalKickName : AwayGoalKickName, new Vector3(cx, SpotHeight, line - end * 5.5f), toPitch);
        foreach (var c in lines)
        {
            c.area = areaGo; c.goalKeeper = keeperObject;
            c.punto_saque_puerta = kickSpot.Transform; c.downPostion = down.Transform; c.upPostion = up.Transform;
            GoalLines.Add(c);
        }

        dive = null;
        if (keeperObject != null)
        {
            // Dive volume in front of the keeper, turning with him. It reacts only to a ball entering it, so its far
            // face must lie nearer than where shots are struck (5 to 8 m out): a ball dribbled in first and shot from
            // inside would never make him dive.
            var diveGo = new GameObject(Scene, "DiveVolume", Tags.Untagged, keeperObject.Transform);
            diveGo.Transform.LocalPosition = new Vector3(0, DiveVolumeSize.Y / 2, DiveVolumeNear + DiveVolumeSize.Z / 2);
            diveGo.Transform.LocalRotation = Quaternion.Identity;
            diveGo.AddComponent(new BoxCollider { IsTrigger = true, Size = DiveVolumeSize });
            dive = diveGo.AddComponent(new GoalKeeperJumper { goalKeeper = keeper, coreGame = Core });
        }
        if (keeper != null)
        {
            keeper.centro_campo = centre;
            keeper.coreGame = Core;
            keeper.goal = goal;
            keeper.hitGround ??= Sounds.Get("hitGround");
            keeper.kick ??= Sounds.Get("catch");
            if (keeperObject.GetComponent<AudioSource>() == null) keeperObject.AddComponent(new AudioSource());
        }
        return area;
    }

    T Volume<T>(GameObject root, string name, Vector3 centre, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(Scene, name, Tags.Untagged, root.Transform);
        go.Transform.Position = centre;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return go.AddComponent(new T());
    }

    GameObject Spot(string name, Vector3 position, Quaternion rotation)
    {
        var go = Scene.FindByName(name);
        if (go != null) return go;
        go = new GameObject(Scene, name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    // ---- formation ---------------------------------------------------------------------------------

    /// <summary>The formation order of a side: the two strikers first (they kick off), then the other eight.</summary>
    static List<GameObject> FormationOrder(List<GameObject> team)
    {
        var order = new List<GameObject>(10);
        if (team.Count >= 10) { order.Add(team[8]); order.Add(team[9]); for (int k = 0; k < 8; k++) order.Add(team[k]); }
        else order.AddRange(team);
        return order;
    }

    void WireFormation()
    {
        if (PositionTeam == null) PositionTeam = new GameObject(Scene, "PostionTeam", Tags.PostionTeam);
        Formation = PositionTeam.GetComponent<Player_OpennetPostion>() ?? PositionTeam.AddComponent(new Player_OpennetPostion());
        if (Formation.PlayerTeam.Count == 0) Formation.PlayerTeam.AddRange(FormationOrder(HomePlayers));
        if (Formation.OpennetTeam.Count == 0) Formation.OpennetTeam.AddRange(FormationOrder(AwayPlayers));
        if (Formation.PlayerPostion.Count < 14) FillMarkers(Formation.PlayerPostion, -1);
        if (Formation.OpennetPostion.Count < 14) FillMarkers(Formation.OpennetPostion, +1);
        if (Core != null) Core.assigenPostions ??= Formation;
    }

    /// <summary>Markers of one side (its half is <paramref name="half"/> × z): 2..9 the back four and the midfield four,
    /// 10 and 11 at the centre spot for the kick-off, 12 and 13 the strikers' spots outside the centre circle.</summary>
    void FillMarkers(List<GameObject> markers, int half)
    {
        markers.Clear();
        float cx = PitchLayout.CenterX;
        var facing = half < 0 ? Quaternion.Identity : EulerMath.FromEuler(0, 180, 0);
        var spots = new Vector3[14];
        float[] lanes = { -12f, -4f, 4f, 12f };
        for (int k = 0; k < 4; k++)
        {
            spots[2 + k] = new Vector3(cx + lanes[k], 0, half * 22f);
            spots[6 + k] = new Vector3(cx + lanes[k], 0, half * 11f);
        }
        spots[10] = new Vector3(cx, 0, half * 0.6f);
        spots[11] = new Vector3(cx + 2.5f, 0, half * 1.2f);
        spots[12] = new Vector3(cx - 5f, 0, half * (PitchLayout.CentreCircleRadius + 1.5f));
        spots[13] = new Vector3(cx + 5f, 0, half * (PitchLayout.CentreCircleRadius + 1.5f));
        spots[0] = spots[12]; spots[1] = spots[13];
        string prefix = half < 0 ? "PlayerPostion_" : "OpennetPostion_";
        for (int k = 0; k < 14; k++)
        {
            var m = new GameObject(Scene, prefix + k, "Untagged", PositionTeam.Transform);
            m.Transform.Position = spots[k];
            m.Transform.Rotation = facing;
            markers.Add(m);
        }
    }
}
