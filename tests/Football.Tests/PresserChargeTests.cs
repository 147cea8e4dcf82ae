using System.Numerics;
using Football.Platform;
using static Football.Tests.PlayerFixture;

namespace Football.Tests;

public class PresserChargeTests
{
    // A carrier standing still with the ball froze the match: the presser's rounded position said it had
    // arrived 1.2 m from the ball, where its tackle could not reach.
    [Fact]
    public void A_charging_presser_closes_in_on_a_carrier_standing_still_and_tackles()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -0.6f) }, new[] { new Spot(-15.4f, 1.45f, 200) },
            ball: new Vector3(-15, 0.11f, 0.3f), ballGravity: false);
        f.Home[0].Enabled = false;
        f.Ball.Enabled = false;
        f.Ball.owner = f.Home[0].GameObject;
        var presser = f.Away[0];
        presser.state = PlayerState.STEAL_BALL;
        presser.timeToWaitSteal = presser.periodTimeToWaitSteal + 1f;
        f.Core.state = InGameState.PLAYING;
        bool tackled = f.Host.StepUntil(() => presser.state == PlayerState.TACKLE, 3f);
        Assert.True(tackled, $"presser still {presser.state} at {Vector3.Distance(presser.Transform.Position, f.Ball.Transform.Position):0.00} m from the ball");
    }
}
