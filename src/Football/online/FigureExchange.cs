using Football.Match;
using Football.Net;

namespace Football.Online;

/// <summary>
/// One summary on both screens: each device counts what only it sees (its own side's shots on target, the restarts
/// it gives while it streams the ball) and the other device tells the master its counts; the master adds them to
/// its own and sends every figure, and both screens show the master's. Only changes are sent.
/// </summary>
sealed class FigureExchange
{
    readonly int[] sentTallies = new int[(int)MatchTally.Count], otherTallies = new int[(int)MatchTally.Count];
    readonly int[] figures = new int[(int)MatchFigure.Count], sentFigures = new int[(int)MatchFigure.Count];

    /// <summary>A new room: nothing counted, nothing sent.</summary>
    public void Reset(MatchFacts facts)
    {
        Array.Clear(sentTallies); Array.Clear(otherTallies); Array.Clear(figures); Array.Clear(sentFigures);
        facts.SharedFigures = null;
    }

    /// <summary>Sends what changed since the last time; <paramref name="send"/> takes the call and its two values.</summary>
    public void Exchange(CoreGame core, MatchFacts facts, bool master, Action<string, int, int> send)
    {
        facts.SharedFigures ??= figures;
        // This device's own players are the local side on the master, the visitors on the other device.
        int ownShots = master ? facts.PlayerGoalShot : facts.OpenentGoalShot;
        if (!master)
        {
            SendChanged(sentTallies, (int)MatchTally.ShotsOnTarget, ownShots, RpcTable.OwnTally, send);
            SendChanged(sentTallies, (int)MatchTally.Corners, core.CornersCount, RpcTable.OwnTally, send);
            SendChanged(sentTallies, (int)MatchTally.ThrowIns, core.ThrowInsCount, RpcTable.OwnTally, send);
            SendChanged(sentTallies, (int)MatchTally.GoalKicks, core.GoalKicksCount, RpcTable.OwnTally, send);
            return;
        }
        figures[(int)MatchFigure.PossessionLocal] = (int)facts.GetPlayerTime;
        figures[(int)MatchFigure.PossessionVisiting] = (int)facts.GetOpenentTime;
        figures[(int)MatchFigure.ShotsOnTargetLocal] = ownShots;
        figures[(int)MatchFigure.ShotsOnTargetVisiting] = otherTallies[(int)MatchTally.ShotsOnTarget];
        figures[(int)MatchFigure.Corners] = core.CornersCount + otherTallies[(int)MatchTally.Corners];
        figures[(int)MatchFigure.ThrowIns] = core.ThrowInsCount + otherTallies[(int)MatchTally.ThrowIns];
        figures[(int)MatchFigure.GoalKicks] = core.GoalKicksCount + otherTallies[(int)MatchTally.GoalKicks];
        for (int i = 0; i < figures.Length; i++) SendChanged(sentFigures, i, figures[i], RpcTable.SummaryFigure, send);
    }

    static void SendChanged(int[] sent, int which, int value, string call, Action<string, int, int> send)
    {
        value = Math.Clamp(value, 0, RpcTable.MaxFigure);
        // A figure never goes down: a count reset on this device (a scene rebuilt) is not news.
        if (value <= sent[which]) return;
        sent[which] = value;
        send(call, which, value);
    }

    /// <summary>The other device's own count (the master keeps it for its figures).</summary>
    public void TakeTally(int which, int value) { if ((uint)which < (uint)otherTallies.Length) otherTallies[which] = Math.Max(otherTallies[which], value); }

    /// <summary>The master's figure: what this screen shows.</summary>
    public void TakeFigure(MatchFacts facts, int which, int value)
    {
        if ((uint)which >= (uint)figures.Length) return;
        facts.SharedFigures ??= figures;
        figures[which] = value;
    }
}
