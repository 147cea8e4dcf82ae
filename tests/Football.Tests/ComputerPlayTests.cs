using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// The computer's choices with the ball, in small set-ups on the match scene: everyone not in the set-up stands
/// still behind the away side's own goal line, the chosen away player has the ball and attacks the home goal (-z).
/// </summary>
public class ComputerPlayTests
{
    sealed class SetUp : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 4);
        public readonly Ball Ball;
        public readonly CoreGame Core;
        readonly List<GameObject> home, away;
        int usedHome, usedAway;

        public SetUp()
        {
            Host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Host.Scene.FindFirst<Ball>();
            // The match opens on the away side's kick-off; it is taken after a moment.
            Assert.True(Host.StepUntil(() => Core.GetState() == InGameState.KICK_OFF, 5f), "no kick-off");
            Assert.True(Host.StepUntil(() => Core.GetState() == InGameState.PLAYING, 10f), "the kick-off was never taken");
            home = Core.players; away = Core.oponents;
            // Out of the way: standing in a row beyond the away goal line, every one of them still.
            for (int i = 0; i < home.Count; i++) Park(home[i], -30f + i * 1.5f, 40f);
            for (int i = 0; i < away.Count; i++) Park(away[i], -30f + i * 1.5f, 43f);
        }

        static void Park(GameObject go, float x, float z)
        {
            go.GetComponent<Player>().Enabled = false;
            Put(go, x, z);
        }

        static void Put(GameObject go, float x, float z)
        {
            var at = new Vector3(x, go.Transform.Position.Y, z);
            var body = go.GetComponent<Rigidbody>();
            if (body != null) body.Teleport(at); else go.Transform.Position = at;
        }

        /// <summary>A home player who stands where he is put.</summary>
        public GameObject Rival(float x, float z) { var go = home[usedHome++]; Put(go, x, z); return go; }

        /// <summary>An away team-mate who keeps his place.</summary>
        public GameObject Mate(float x, float z) { var go = away[usedAway++]; Put(go, x, z); return go; }

        /// <summary>The away carrier at (x, z), facing the home goal, with the ball at his feet.</summary>
        public Player Carrier(float x, float z)
        {
            var go = away[usedAway++];
            Put(go, x, z);
            go.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
            var p = go.GetComponent<Player>();
            p.Enabled = true;
            Ball.Transform.Position = new Vector3(x, 0.11f, z - Player.FeetAhead);
            Ball.owner = go;
            Ball.isPassing = false;
            Ball.passingDest = null;
            Ball.Body.Velocity = Vector3.Zero;
            Core.lastTouched = go;
            p.SetState(Player_State.OPONENT_ATTACK);
            return p;
        }

        /// <summary>Steps until the carrier lets the ball go; the pass's target (null for a shot) and the state he kicked in.</summary>
        public (GameObject target, Player_State kick) Kick(Player carrier, float seconds = 3f)
        {
            Player_State kicked = Player_State.RESTING;
            GameObject target = null;
            bool gone = Host.StepUntil(() =>
            {
                if (Ball.owner == carrier.GameObject) { kicked = carrier.state; return false; }
                target = Ball.passingDest?.GameObject;
                return true;
            }, seconds);
            Assert.True(gone, $"the carrier kept the ball ({carrier.state})");
            return (target, kicked);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_carrier_passes_to_the_open_team_mate_further_forward_not_to_the_marked_one_or_the_one_behind()
    {
        using var s = new SetUp();
        var carrier = s.Carrier(-15f, 8f);
        var marked = s.Mate(-22f, -4f);
        s.Rival(-22f, -5.2f);
        var behind = s.Mate(-9f, 16f);
        var open = s.Mate(-8f, -6f);
        s.Rival(-15f, 3.5f); // a presser in front: keeping the ball is worth less than the pass
        s.Rival(-32f, -14f); // the last defender, far from the play: everyone ahead stands onside
        var (target, kick) = s.Kick(carrier);
        Assert.Equal(Player_State.PASSING, kick);
        Assert.True(target == open, $"passed to {target?.Name ?? "nobody"}, not the open man ahead (marked {marked.Name}, behind {behind.Name})");
    }

    [Theory]
    [InlineData(-12f, false)] // two metres beyond the last defender: offside, the man short gets it
    [InlineData(-9f, true)]   // a metre onside of him: the runner's pass
    public void A_passer_who_reads_the_line_finds_the_runner_only_while_he_is_onside(float runnerZ, bool runnerGetsIt)
    {
        using var s = new SetUp();
        var carrier = s.Carrier(-15f, 8f);
        var runner = s.Mate(-9f, runnerZ);
        var shortMan = s.Mate(-22f, 2f);
        s.Rival(-20f, -10f); // the last defender, level with the box's edge
        s.Rival(-15f, 4.5f);
        var reader = new PassChooser(new ComputerLevel { OffsideMisread = 0f, LaneRisk = 3f });
        var chosen = reader.Choose(carrier.GameObject, carrier.Transform.Position, -1f, s.Core.oponents, s.Core.players, out _);
        Assert.True(chosen == (runnerGetsIt ? runner : shortMan),
            $"the pass went to {chosen?.Name ?? "nobody"} with the runner at z {runnerZ} and the line at -10");
    }

    [Fact]
    public void A_winger_at_the_byline_crosses_to_the_team_mate_in_the_area()
    {
        using var s = new SetUp();
        var winger = s.Carrier(-2f, -29f);
        var striker = s.Mate(-15f, -24f);
        var outside = s.Mate(-4f, -18f); // nearer, but outside the area
        s.Rival(-1f, -27f);
        var (target, kick) = s.Kick(winger);
        Assert.Equal(Player_State.PASSING, kick);
        Assert.True(target == striker, $"crossed to {target?.Name ?? "nobody"}, not the striker in the area ({outside.Name} waits outside it)");
        Assert.True(PlayWatch.IsCross(1, winger.Transform.Position, striker.Transform.Position), "the survey would not count it a cross");
        Assert.True(s.Ball.Body.Velocity.Y > 5f, $"a cross is lofted; it left at {s.Ball.Body.Velocity.Y:0.0} m/s up");
    }

    [Fact]
    public void A_striker_in_range_with_a_clear_view_of_goal_shoots_and_one_with_a_defender_in_the_way_does_not()
    {
        using (var s = new SetUp())
        {
            var striker = s.Carrier(-14f, -19f);
            s.Mate(-25f, -10f);
            s.Rival(-26f, -22f);
            var (target, kick) = s.Kick(striker);
            Assert.Equal(Player_State.SHOOTING, kick);
            Assert.Null(target);
        }
        using (var s = new SetUp())
        {
            var striker = s.Carrier(-15f, -19f);
            s.Rival(-15f, -23f); // square in the line to goal
            var mate = s.Mate(-24f, -24f);
            var (target, kick) = s.Kick(striker);
            Assert.Equal(Player_State.PASSING, kick);
            Assert.True(target == mate, $"blocked, he should find the free man; passed to {target?.Name ?? "nobody"}");
        }
    }
}


