using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// Where one player stands off the ball. His side's shape steps up and back with the ball together; with the ball
/// his side spreads: wide players and full-backs go to the touch line, the far-side runner runs beyond the ball toward
/// the area while the near one comes short, and everyone moves off the nearest marker to be open for a pass. Without it the side narrows toward
/// the ball and a player whose zone holds a rival stands in the lane between him and the ball.
/// </summary>
public sealed class SupportPlanner
{
    /// <summary>How far the shape follows the ball up and down the pitch (1: all the way): with the ball, loose, without.</summary>
    public const float StepUpAttacking = 0.55f, StepUpLoose = 0.4f, StepUpDefending = 0.25f;
    /// <summary>How far the front runners follow the ball back without it.</summary>
    public const float StepUpOutlet = 0.15f;
    /// <summary>How far the whole side moves up when it has the ball, m.</summary>
    public const float AttackShift = 10f;
    /// <summary>A wide player with the ball goes this far from the pitch's centre line, m.</summary>
    public const float WideX = 16f;
    /// <summary>Forward runners go this far beyond the ball, m; they stop short of the goal line by RunStop.</summary>
    public const float RunBeyond = 10f;
    public const float RunStop = 6f;
    /// <summary>The runner on the ball's side comes this far ahead of the ball, m.</summary>
    public const float ComeShort = 5f;
    /// <summary>The front runners swap flanks every this many seconds of play.</summary>
    public const float LaneSwapEvery = 20f;
    /// <summary>Each runner keeps this far to his side of the goal's centre, m.</summary>
    public const float RunnerLane = 4f;
    /// <summary>Central middlers arrive this far beyond the ball, m.</summary>
    public const float ArriveBeyond = 6f;
    /// <summary>A marker nearer than this makes him move off, m.</summary>
    public const float GetOpenFrom = 5f;
    /// <summary>Within this distance of his goal the ball draws the defenders near it goal side of it, m.</summary>
    public const float BlockZone = 18f, BlockReach = 12f, BlockGap = 2.5f;
    /// <summary>A player whose place is this far into his own half is one of the back line, m.</summary>
    public const float DeepLine = 15f;
    /// <summary>A rival this near his spot is one he covers when defending, m.</summary>
    public const float CoverRange = 8f;
    /// <summary>A runner waiting for the ball stands this far onside of the last defender, m (on his shoulder) ...</summary>
    public const float Shoulder = 0.6f;
    /// <summary>... and his run takes him this far beyond that line, toward goal, m.</summary>
    public const float RunPast = 7f;
    /// <summary>A runner stays within this distance ahead of the ball, m: further on no pass finds him.</summary>
    public const float LongestRun = 28f;

    readonly Vector3 home;
    readonly float attack;
    readonly bool wide, runner, central, deep;
    readonly float positioning;

    /// <param name="home">His place in the formation.</param>
    /// <param name="attack">+1: his side attacks up the z axis; -1 down it.</param>
    /// <param name="runner">One of the side's front runners.</param>
    /// <param name="positioning">0..1, how well he reads the play: the level's figure.</param>
    /// <param name="central">A central middler: with the ball he arrives just beyond it, at the edge of the area.</param>
    public SupportPlanner(Vector3 home, float attack, bool runner, bool central, float positioning)
    {
        this.central = central;
        this.home = home;
        this.attack = attack;
        this.runner = runner;
        this.positioning = positioning;
        wide = MathF.Abs(home.X - PitchLayout.CenterX) > CrossChooser.ZoneSide;
        deep = home.Z * attack < -DeepLine;
    }

    public bool Wide => wide;

    /// <summary>Who has the ball, as the shape reads it.</summary>
    public enum Phase { Loose, Attacking, Defending }

    /// <summary>
    /// His spot now, with the ball at <paramref name="ball"/>; <paramref name="running"/>: a front runner is on his
    /// run in behind the last defender rather than waiting on his shoulder; <paramref name="lanesSwapped"/>: the
    /// front runners stand on each other's flanks for now.
    /// </summary>
    public Vector3 Spot(Vector3 ball, Phase phase, List<GameObject> rivals, bool running = false, bool lanesSwapped = false)
    {
        float limit = PitchLayout.HalfLength - RunStop;
        var spot = home;
        // The whole side moves with the ball up and down the pitch.
        spot.Z = home.Z + ball.Z * (phase == Phase.Attacking ? StepUpAttacking : phase == Phase.Loose ? StepUpLoose : StepUpDefending);
        if (phase == Phase.Attacking)
        {
            // The kick-off shape stands in its own half: with the ball it moves up a block, the middle level with play.
            spot.Z += attack * AttackShift;
            if (wide) spot.X = PitchLayout.CenterX + MathF.Sign(home.X - PitchLayout.CenterX) * WideX;
            if (central && !wide) spot.Z = MathF.Max(spot.Z * attack, ball.Z * attack + ArriveBeyond) * attack;
            if (runner)
            {
                // Two runners side by side would be one target: each takes his own lane, either side of the goal.
                // The one on the far side from the ball runs beyond it; the near one comes short to be found.
                // Now and then the two swap flanks: neither is always the one the play finds.
                bool right = RightLane(lanesSwapped);
                bool farSide = right != ball.X >= PitchLayout.CenterX;
                spot.Z = farSide
                    ? MathF.Max(spot.Z * attack, ball.Z * attack + RunBeyond) * attack
                    : (ball.Z * attack + ComeShort) * attack;
                spot.X = PitchLayout.CenterX + (right ? RunnerLane : -RunnerLane);
                // He plays on the last defender's shoulder, level with the line, and times his run in behind it.
                float line = PassChooser.OffsideLine(ball, attack, rivals);
                float onShoulder = farSide ? line - Shoulder : MathF.Min(spot.Z * attack, line - Shoulder);
                spot.Z = MathF.Min(running ? line + RunPast : onShoulder, ball.Z * attack + LongestRun) * attack;
            }
            spot.Z = Math.Clamp(spot.Z, -limit, limit);
            spot = AwayFromMarker(spot, rivals);
        }
        else if (runner)
        {
            // The front runners stay up as the outlet for the ball won back or kicked long, one either side of the
            // middle.
            spot.Z = Math.Clamp(home.Z + ball.Z * StepUpOutlet, -limit, limit);
            spot.X = PitchLayout.CenterX + (RightLane(lanesSwapped) ? RunnerLane : -RunnerLane);
        }
        else if (phase == Phase.Defending)
        {
            spot.X += (ball.X - home.X) * 0.1f;
            spot.Z = Math.Clamp(spot.Z - attack * 2f, -limit - 3f, limit);
            spot = CoverLane(spot, ball, rivals);
            spot = GoalSide(spot, ball, limit);
        }
        else spot.Z = Math.Clamp(spot.Z, -limit - 3f, limit);
        spot.Y = home.Y;
        return spot;
    }

    /// <summary>His lane is the one right of the goal's centre (the kick-off taker's place is the centre itself).</summary>
    bool RightLane(bool lanesSwapped) => home.X >= PitchLayout.CenterX != lanesSwapped;

    Vector3 AwayFromMarker(Vector3 spot, List<GameObject> rivals)
    {
        var marker = Nearest(spot, rivals, out float d);
        if (marker == null || d >= GetOpenFrom) return spot;
        var away = spot - marker.Transform.Position; away.Y = 0;
        if (away.LengthSquared() < 1e-4f) away = new Vector3(1, 0, 0);
        return InsidePitch(spot + Vector3.Normalize(away) * (GetOpenFrom - d) * positioning);
    }

    Vector3 CoverLane(Vector3 spot, Vector3 ball, List<GameObject> rivals)
    {
        var rival = Nearest(spot, rivals, out float d);
        if (rival == null || d >= CoverRange) return spot;
        var r = rival.Transform.Position;
        // A quarter of the way from his man toward the ball: in the lane, still goal side.
        var lane = r + (ball - r) * 0.25f;
        lane.Z -= attack * 1f;
        return SimMath.Lerp(spot, lane, positioning * 0.3f);
    }

    /// <summary>With the ball near his goal, a back-line defender near it steps in goal side of it, across the way to goal.</summary>
    Vector3 GoalSide(Vector3 spot, Vector3 ball, float limit)
    {
        float ownGoalZ = -attack * PitchLayout.HalfLength;
        var toGoal = new Vector3(PitchLayout.CenterX, 0, ownGoalZ) - ball; toGoal.Y = 0;
        float d = toGoal.Length();
        var fromSpot = ball - spot; fromSpot.Y = 0;
        if (!deep || d > BlockZone || d < 1f || fromSpot.Length() > BlockReach) return spot;
        var block = ball + toGoal / d * MathF.Min(BlockGap, d * 0.5f);
        return SimMath.Lerp(spot, block, positioning);
    }

    static GameObject Nearest(Vector3 at, List<GameObject> list, out float distance)
    {
        GameObject best = null;
        float bd = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            var d = go.Transform.Position - at;
            float dd = d.X * d.X + d.Z * d.Z;
            if (dd < bd) { bd = dd; best = go; }
        }
        distance = MathF.Sqrt(bd);
        return best;
    }

    static Vector3 InsidePitch(Vector3 p) => new(
        Math.Clamp(p.X, PitchLayout.FarTouchX + 1.5f, PitchLayout.NearTouchX - 1.5f), p.Y,
        Math.Clamp(p.Z, -PitchLayout.HalfLength + 2f, PitchLayout.HalfLength - 2f));
}
