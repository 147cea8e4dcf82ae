/*
 * Rolls a loose ball over a touchline or goal line in a loaded match and follows the match state
 * through the restart and back to PLAYING. Match supplies a stepped host with its CoreGame, Roll
 * plants the ball and its last toucher, and the theory then steps the host and reads what the
 * scene decided. The last toucher must be planted before the host is stepped, because the restart
 * and the side that takes it both depend on it.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;
using Football.Match;

namespace Football.Tests;

/// <summary>The match scene's own triggers start the restarts, and the controller plays them back into open play.</summary>
public class MatchFlowSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, CoreGame core) Match()
    {
        var host = new HeadlessHost(seed: 5);
        host.Load("Football_Match");
        // Everyone is unselectable for the first second of a match.
        host.StepSeconds(1.2f);
        return (host, host.Scene.FindFirst<CoreGame>());
    }

    /// <summary>
    /// The owner is cleared and the body made dynamic before the velocity is set, so that the ball
    /// travels by its own motion instead of staying with a player.
    /// </summary>
    static void Roll(CoreGame core, Vector3 from, Vector3 velocity, GameObject lastToucher)
    {
        core.Ball.owner = null;
        var rb = core.Ball.GetComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.Teleport(from);
        rb.Velocity = velocity;
        core.lastTouched = lastToucher;
    }

    [Theory]
    // where the ball leaves, who touched it last, the restart it must give
    [InlineData("touch", "home", InGameState.SAQUE_BANDA_APUNTANDO)]
    [InlineData("touch", "away", InGameState.SAQUE_BANDA_APUNTANDO)]
    [InlineData("awayGoalLine", "away", InGameState.CORNER_APUNTANDO)]
    [InlineData("awayGoalLine", "home", InGameState.SAQUE_PUERTA_SCANDO)]
    [InlineData("homeGoalLine", "homeKeeper", InGameState.CORNER_APUNTANDO)]
    public void A_ball_out_of_play_gives_its_restart_and_play_resumes(string where, string toucher, InGameState expected)
    {
        var (host, core) = Match();
        using var _ = host;
        var last = toucher switch
        {
            "home" => core.players[0],
            "away" => core.oponents[0],
            _ => core.goalkeeper,
        };
        // Each start is 0.6 inside the line at speed 10, so the ball needs only about 0.06 s to
        // cross. The goal-line cases run 10 to one side of the centre, so the ball leaves beside
        // the goal and gives a restart, not a score.
        var (from, v) = where switch
        {
            "touch" => (new Vector3(PitchLayout.NearTouchX - 0.6f, 0.11f, 8f), new Vector3(10f, 0, 0)),
            "awayGoalLine" => (new Vector3(PitchLayout.CenterX - 10f, 0.11f, PitchLayout.HalfLength - 0.6f), new Vector3(0, 0, 10f)),
            _ => (new Vector3(PitchLayout.CenterX + 10f, 0.11f, -PitchLayout.HalfLength + 0.6f), new Vector3(0, 0, -10f)),
        };
        Roll(core, from, v, last);

        bool reached = host.StepUntil(() => core.state == expected, 3f);
        Assert.True(reached, $"state {core.state}");
        // Roll set only lastTouched, so finding the same object here shows that the scene carried
        // it over.
        Assert.Same(last, core.whoLastTouched);
        // The ring marks who will have the stick: the home taker, or else the home player nearest the ball.
        host.Step();
        var taker = core.candidateTosaqueBanda;
        var marked = taker != null && taker.Tag == "PlayerTeam1" ? taker
            : core.players.OrderBy(p => Vector3.Distance(p.Transform.Position, core.Ball.Transform.Position)).First();
        var ring = host.Scene.FindWithTag("PlayerSelected").Transform.Position;
        Assert.True(new Vector2(ring.X - marked.Transform.Position.X, ring.Z - marked.Transform.Position.Z).Length() < 0.05f, "the ring is not under the user's player");
        Assert.Same(marked, core.Ball.inputPlayer);
        // A goal kick enters neither branch: its taker is not checked here and it gets no tap.
        // Corners and throw-ins get one only when the home side takes them.
        if (expected == InGameState.CORNER_APUNTANDO)
        {
            bool homeTakes = toucher == "away";
            Assert.Contains(core.candidateTosaqueBanda, homeTakes ? core.players : core.oponents);
            if (homeTakes) GameControls.Current.TouchPassTapped = true;
        }
        else if (expected == InGameState.SAQUE_BANDA_APUNTANDO)
        {
            Assert.Contains(core.candidateTosaqueBanda, toucher == "home" ? core.oponents : core.players);
            if (toucher != "home") GameControls.Current.TouchPassTapped = true;
        }

        Assert.True(host.StepUntil(() => core.state == InGameState.PLAYING, 8f), $"state {core.state}");
        Assert.False(core.Ball.GetComponent<Rigidbody>().IsKinematic);
        Assert.Empty(host.Engine.Exceptions);
    }
}
