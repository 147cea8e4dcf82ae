using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// Shots at the home keeper in the real match scene (its dive volume and capsule as built), with the field players
/// moved away and switched off. One frame is one physics step.
/// </summary>
public class GoalKeeperSaveTests
{
    // The dive volume reached 6.6 m out, so a ball dribbled in and shot from 5 to 7 m never entered it again and the
    // keeper never dived; and a high dive kept the body at waist height, under any ball above 1.3 m.
    [Theory]
    [InlineData(0.5f, 1.6f)]
    [InlineData(1.7f, -1.2f)]
    public void Keeper_dives_to_save_a_shot_struck_after_a_dribble_into_his_dive_volume(float height, float side)
    {
        using var host = new HeadlessHost(seed: 11, frameTime: Engine.PhysicsStep);
        host.Load("Football_Match");
        host.StepSeconds(1f);
        var scene = host.Scene;
        var core = scene.FindFirst<CoreGame>();
        var ballObject = scene.FindWithTag("Ball");
        var ball = ballObject.GetComponent<Ball>();
        var body = ballObject.GetComponent<Rigidbody>();
        var keeperObject = scene.FindWithTag("GoalKeeper");
        var keeper = keeperObject.GetComponent<GoalKeeper>();
        int k = 0;
        foreach (var tag in new[] { "PlayerTeam1", "OponentTeam" })
            foreach (var p in scene.FindAllWithTag(tag))
            {
                p.GetComponent<Player>().Enabled = false;
                p.GetComponent<Rigidbody>().Teleport(new Vector3(-40 + k++, 0, 20));
            }

        int saves = 0, dives = 0;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            core.state = InGameState.PLAYING;
            core.timeToChangeState = 0;
            if (core.matchClock != null) core.matchClock.minutes = 10;
            ball.owner = null;
            body.IsKinematic = false;
            keeperObject.GetComponent<Rigidbody>().Teleport(keeper.initialPosition);
            keeperObject.Transform.Rotation = Quaternion.Identity;
            keeper.state = GoalKeeperState.RESTING;
            var home = keeper.initialPosition;
            // The ball rests where the dribble ended, 6 m out: inside the volume the keeper had before.
            var start = home + new Vector3(0, 0.11f, 6f);
            body.Teleport(start);
            host.StepSeconds(0.5f);
            keeper.state = GoalKeeperState.RESTING;
            var target = home + new Vector3(side, height, 0);
            float speed = 15f, t = 6f / speed;
            var flat = new Vector3(target.X - start.X, 0, target.Z - start.Z) / t;
            body.Velocity = new Vector3(flat.X, (height - start.Y + 0.5f * 9.81f * t * t) / t, flat.Z);
            bool dived = false, saved = false;
            for (int s = 0; s < 60 && !saved; s++)
            {
                host.Step();
                dived |= GoalKeeper.IsDiveState(keeper.state);
                saved = ball.owner == keeperObject;
            }
            if (dived) dives++;
            if (saved) saves++;
        }
        Assert.True(dives >= 3, $"dives {dives} of 5");
        Assert.True(saves >= 3, $"saves {saves} of 5");
    }
}
