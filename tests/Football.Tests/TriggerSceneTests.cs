/*
 * Runs the complete match scene and sends the ball over its lines and into its goals, checking
 * which restart or score follows. The nested Match loads the scene and finds the controller, ball
 * and keepers; a test then calls Send to place the ball with a chosen last toucher, and NextStop
 * to run until play stops. The last toucher decides between corner and goal kick, so it is part of
 * every launch. The wiring test instead looks at the references the scene builder has set.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The triggers as the match scene places them, with the whole match running.</summary>
public class TriggerSceneTests
{
    sealed class Match : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 11);
        public readonly CoreGame Core;
        public readonly Ball Ball;
        public readonly Rigidbody Body;
        public readonly GameObject HomeKeeper, AwayKeeper;

        public Match()
        {
            Host.Load("Football_Match");
            // Every player starts unselectable for its first second.
            Host.StepSeconds(1.2f);
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Core.Ball;
            Body = Ball.GetComponent<Rigidbody>();
            HomeKeeper = Host.Scene.FindWithTag("GoalKeeper");
            AwayKeeper = Host.Scene.FindWithTag("GoalKeeper_Opponent");
        }

        /// <summary>
        /// Frees the ball from its owner and makes it dynamic before the velocity is set, since a
        /// kinematic body would not fly. Call it while the match is in PLAYING, because NextStop
        /// waits for that state to end.
        /// </summary>
        public void Send(Vector3 from, Vector3 velocity, GameObject lastTouched)
        {
            Ball.owner = null;
            Body.IsKinematic = false;
            Body.Teleport(from);
            Body.Velocity = velocity;
            Core.lastTouched = lastTouched;
        }

        public InGameState NextStop()
        {
            // The result of the wait is not used: if nothing stops play within 1.5 s, PLAYING is
            // returned and the caller's comparison fails.
            Host.StepUntil(() => Core.state != InGameState.PLAYING, 1.5f);
            return Core.state;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_match_scene_wires_every_trigger_keeper_and_formation_reference()
    {
        using var m = new Match();
        string[] mine = { nameof(Goal), nameof(GoalKeeper), nameof(GoalKeeperJumper), nameof(GoalLineTrigger), nameof(TouchLineTrigger), nameof(Area), nameof(SpringCollider), nameof(Formation) };
        // The builder's list may name other types; a line counts only if it starts with one of
        // these types and a dot, or says that such a type was wanted.
        foreach (var line in MatchSceneBuilder.LastMissing)
            Assert.DoesNotContain(mine, t => line.StartsWith(t + ".") || line.Contains(" " + t + " wanted"));
        var keeper = m.HomeKeeper.GetComponent<GoalKeeper>();
        Assert.NotNull(keeper.goal);
        Assert.Same(m.HomeKeeper, keeper.goal.goalKeeper);
        // The dive volume turns with its keeper.
        var dive = m.HomeKeeper.GetComponentInChildren<GoalKeeperJumper>();
        Assert.Same(keeper, dive.goalKeeper);
        Assert.Same(m.HomeKeeper.Transform, dive.Transform.Parent);
    }

    public enum Out { HomeGoalLineNearCorner, AwayGoalLineFarSide, OverTheHomeBar, NearTouchLine, FarTouchLine }
    public enum Last { HomeKeeper, HomePlayer, AwayPlayer }

    /// <summary>
    /// The rows follow one rule: over a goal line, a last touch by the defending side gives a
    /// corner and one by the attackers a goal kick. Over a touch line it is a throw-in for either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(Out.HomeGoalLineNearCorner, Last.HomeKeeper, InGameState.CORNER)]
    [InlineData(Out.HomeGoalLineNearCorner, Last.AwayPlayer, InGameState.GOAL_KICK)]
    [InlineData(Out.OverTheHomeBar, Last.AwayPlayer, InGameState.GOAL_KICK)]
    [InlineData(Out.AwayGoalLineFarSide, Last.HomePlayer, InGameState.GOAL_KICK)]
    [InlineData(Out.AwayGoalLineFarSide, Last.AwayPlayer, InGameState.CORNER)]
    [InlineData(Out.NearTouchLine, Last.HomePlayer, InGameState.THROW_IN)]
    [InlineData(Out.FarTouchLine, Last.AwayPlayer, InGameState.THROW_IN)]
    public void A_ball_leaving_the_pitch_stops_play_with_the_right_restart(Out where, Last last, InGameState expected)
    {
        using var m = new Match();
        var toucher = last switch
        {
            Last.HomeKeeper => m.HomeKeeper,
            Last.HomePlayer => m.Core.homePlayers[0],
            _ => m.Core.awayPlayers[0],
        };
        float hl = PitchLayout.HalfLength;
        // Each launch starts 0.4 to 0.6 units inside its line at 6 units a second, so the ball is
        // out after about a tenth of a second, before players can interfere. The near touch line
        // has the larger x, hence the opposite signs of the two sideways launches.
        var (from, v) = where switch
        {
            Out.HomeGoalLineNearCorner => (new Vector3(2f, 0.2f, -hl + 0.4f), new Vector3(0, 0, -6)),
            Out.AwayGoalLineFarSide => (new Vector3(-30f, 0.2f, hl - 0.4f), new Vector3(0, 0, 6)),
            Out.OverTheHomeBar => (new Vector3(PitchLayout.CenterX + 1, 3.5f, -hl + 0.6f), new Vector3(0, 0, -6)),
            Out.NearTouchLine => (new Vector3(PitchLayout.NearTouchX - 0.4f, 0.2f, 12f), new Vector3(6, 0, 0)),
            _ => (new Vector3(PitchLayout.FarTouchX + 0.4f, 0.2f, -12f), new Vector3(-6, 0, 0)),
        };
        m.Send(from, v, toucher);
        Assert.Equal(expected, m.NextStop());
        // Matters most for the ball over the bar, which crosses the line above the goal and must
        // not count.
        Assert.Equal(0, m.Core.homeScore + m.Core.awayScore);
        // A throw-in belongs to neither end, so the keeper and corner references below do not
        // apply to it.
        if (expected == InGameState.THROW_IN) return;
        bool homeEnd = where != Out.AwayGoalLineFarSide;
        Assert.Same(homeEnd ? m.HomeKeeper : m.AwayKeeper, m.Core.restartEndKeeper);
        Assert.Contains(homeEnd ? "Home" : "Away", m.Core.cornerSource.GameObject.Name);
        Assert.Contains(homeEnd ? "Home" : "Away", m.Core.areaCorner.Name);
    }

    [Fact]
    public void The_home_keeper_touching_last_over_its_own_line_gives_the_away_side_the_corner()
    {
        using var m = new Match();
        m.Send(new Vector3(2f, 0.2f, -PitchLayout.HalfLength + 0.4f), new Vector3(0, 0, -6), m.HomeKeeper);
        Assert.Equal(InGameState.CORNER, m.NextStop());
        // The corner is first announced and only then taken up, so the taker is read once the
        // aiming state has been reached.
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.CORNER_AIMING, 2f));
        Assert.Equal("OponentTeam", m.Core.throwInTaker.Tag);
        Assert.Equal("GoalKeeper", m.HomeKeeper.Tag);
        // The near corner (the camera's side) is the "down" spot the ball went out beside.
        Assert.Equal(MatchSceneBuilder.HomeCornerDownName, m.Core.cornerSource.GameObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_into_a_goal_scores_for_the_other_side_and_the_net_sends_the_ball_back(bool intoAwayGoal)
    {
        using var m = new Match();
        float z = intoAwayGoal ? PitchLayout.HalfLength - 0.5f : -PitchLayout.HalfLength + 0.5f;
        // Inside the far post, out of the keeper's reach.
        m.Send(new Vector3(PitchLayout.CenterX - 3f, 1.2f, z), new Vector3(0, 0, intoAwayGoal ? 12 : -12), null);
        Assert.True(m.Host.StepUntil(() => m.Core.homeScore + m.Core.awayScore > 0, 1f));
        Assert.Equal(intoAwayGoal ? (1, 0) : (0, 1), (m.Core.homeScore, m.Core.awayScore));
        // The score may change a few frames before the state does, so the state gets a short wait
        // of its own.
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.GOAL, 0.2f));
        // The rebound at the back of the net pushes it out again, toward the pitch.
        Assert.True(m.Host.StepUntil(() => (intoAwayGoal ? -1 : 1) * m.Body.Velocity.Z > 2f, 1f), $"v {m.Body.Velocity}");
    }
}
