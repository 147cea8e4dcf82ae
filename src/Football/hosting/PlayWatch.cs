using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>
/// Counts the football a side plays: its passes and how many reached a team-mate, its crosses (passes from the wide
/// channel of the last stretch into the penalty area) and its shots, by player. A kick is the frame the ball leaves
/// a field player's feet while his pass or shot clip plays.
/// </summary>
public sealed class PlayWatch
{
    public readonly int[] Passes = new int[2], PassesCompleted = new int[2], Crosses = new int[2], Shots = new int[2];
    /// <summary>Shots of each side by the player's place in its line-up.</summary>
    public readonly List<int>[] ShotsByPlayer = { new(), new() };
    /// <summary>Each side's players in the order they started: a player sent off leaves the side's list, not this.</summary>
    readonly List<GameObject>[] lineUp = { new(), new() };

    Scene scene;
    CoreGame core;
    Ball ball;
    GameObject lastOwner;
    GameObject passer; // the pass in flight, until someone else plays the ball or play stops
    int passerSide;

    public void Observe(Engine e)
    {
        if (e.Scene != scene) Find(e.Scene);
        if (core == null || ball == null) return;
        if (lineUp[0].Count == 0) { lineUp[0].AddRange(core.players); lineUp[1].AddRange(core.oponents); }
        var owner = ball.owner;
        if (passer != null) SettlePass(owner);
        if (lastOwner != null && owner == null) Kicked(lastOwner);
        lastOwner = owner;
    }

    void Find(Scene s)
    {
        scene = s;
        core = s.FindFirst<CoreGame>();
        ball = s.FindFirst<Ball>();
        lastOwner = passer = null;
        lineUp[0].Clear(); lineUp[1].Clear();
    }

    void Kicked(GameObject by)
    {
        var p = by.GetComponent<Player>();
        if (p == null) return;
        int side = by.Tag == Tags.PlayerTeam1 ? 0 : by.Tag == Tags.OponentTeam ? 1 : -1;
        if (side < 0) return;
        var state = p.GetState();
        if (state == Player_State.SHOOTING)
        {
            Shots[side]++;
            var order = lineUp[side];
            int index = order.IndexOf(by);
            if (index < 0) { order.Add(by); index = order.Count - 1; }
            var list = ShotsByPlayer[side];
            while (list.Count <= index) list.Add(0);
            if (index >= 0) list[index]++;
            return;
        }
        if (state != Player_State.PASSING) return;
        Passes[side]++;
        passer = by;
        passerSide = side;
        var target = ball.passingDest;
        if (target != null && IsCross(side, by.Transform.Position, target.Position)) Crosses[side]++;
    }

    /// <summary>From the wide channel near the byline the side attacks, to a point inside the penalty area there.</summary>
    public static bool IsCross(int side, Vector3 from, Vector3 to)
    {
        float goalZ = side == 0 ? PitchLayout.HalfLength : -PitchLayout.HalfLength;
        return CrossChooser.InCrossZone(from, goalZ) && CrossChooser.InArea(to, goalZ);
    }

    void SettlePass(GameObject owner)
    {
        if (core.GetState() != InGameState.PLAYING) { passer = null; return; }
        var by = owner ?? core.lastTouched;
        if (by == null || by == passer) return;
        bool home = by.Tag == Tags.PlayerTeam1 || by.Tag == Tags.GoalKeeper;
        if ((home ? 0 : 1) == passerSide) PassesCompleted[passerSide]++;
        passer = null;
    }
}
