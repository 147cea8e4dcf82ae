using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The whole match scene, played through the same stick and keys a person uses.</summary>
public class PlayerMatchTests
{
    /// <summary>The stick that runs the active player toward a world point, as the camera sees it.</summary>
    internal static Vector2 StickToward(Transform cam, Vector3 from, Vector3 to)
    {
        var d = to - from; d.Y = 0;
        var r = cam.Right; r.Y = 0; var f = cam.Forward; f.Y = 0;
        if (d.LengthSquared() < 0.01f || r.LengthSquared() < 1e-6f || f.LengthSquared() < 1e-6f) return Vector2.Zero;
        var s = new Vector2(Vector3.Dot(d, Vector3.Normalize(r)), Vector3.Dot(d, Vector3.Normalize(f)));
        return s.LengthSquared() > 1e-6f ? Vector2.Normalize(s) : Vector2.Zero;
    }

    [Fact]
    public void In_the_match_the_user_wins_the_ball_carries_it_toward_the_away_goal_and_shoots_at_it()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
        host.Load("Football_Match");
        var core = host.Scene.FindFirst<CoreGame>();
        var ball = host.Scene.FindFirst<Ball>();
        var cam = host.Scene.FindWithTag("MainCamera").Transform;
        var goal = PitchLayout.AwayGoalCentre;

        // Chase the ball (tackling a carrier within reach) until the active player has it, carry it toward the away
        // goal and shoot; a carry that loses the ball on the way starts the chase again.
        string lastFailure = "the user's player never had the ball";
        bool shot = false;
        for (int attempt = 0; attempt < 20 && !shot; attempt++)
        {
            bool won = host.StepUntil(() =>
            {
                var me = ball.inputPlayer;
                host.Key(Key.Z, false);
                host.Input.GamepadStick = Vector2.Zero;
                // Our kick-offs and other restarts (a free kick for a foul on us) wait for the pass tap, as a person gives it.
                if (core.WaitingForUser != UserRestart.None) { host.Key(Key.Z, true); return false; }
                if (me == null || core.state != InGameState.PLAYING) return false;
                if (ball.owner == me && me.GetComponent<Player>().state == Player_State.CONTROLLING) return true;
                var b = ball.Transform.Position;
                // A person runs to where a pass is going, not to where it was.
                var lead = ball.Body != null ? new Vector3(ball.Body.Velocity.X, 0, ball.Body.Velocity.Z) * 0.5f : Vector3.Zero;
                host.Input.GamepadStick = StickToward(cam, me.Transform.Position, b + lead);
                if (ball.owner != null && ball.owner.Tag == "OponentTeam" && Vector3.Distance(me.Transform.Position, b) < 1.5f) host.Key(Key.Z, true);
                return false;
            }, 30f);
            host.Key(Key.Z, false);
            if (!won) continue;

            var player = ball.inputPlayer;
            float startZ = player.Transform.Position.Z;
            bool kept = true;
            for (int i = 0; i < 60 && kept; i++)
            {
                host.Input.GamepadStick = StickToward(cam, player.Transform.Position, goal);
                host.Step();
                kept = ball.owner == player && ball.inputPlayer == player;
            }
            if (!kept) { lastFailure = "lost the ball while carrying it"; continue; }
            if (player.Transform.Position.Z < startZ + 2f) { lastFailure = $"carried only from z {startZ} to {player.Transform.Position.Z}"; continue; }

            host.Key(Key.X, true);
            for (int i = 0; i < 20; i++) { host.Input.GamepadStick = StickToward(cam, player.Transform.Position, goal); host.Step(); }
            host.Input.GamepadStick = Vector2.Zero;
            host.Key(Key.X, false);
            if (!host.StepUntil(() => ball.owner != player, 2f)) { lastFailure = "the shot never left the foot"; continue; }
            host.Step(2);
            var v = ball.Body.Velocity;
            var toGoal = Vector3.Normalize(new Vector3(goal.X - ball.Transform.Position.X, 0, goal.Z - ball.Transform.Position.Z));
            var flat = new Vector3(v.X, 0, v.Z);
            if (flat.Length() < 8f || Vector3.Dot(Vector3.Normalize(flat), toGoal) < 0.8f) { lastFailure = $"shot {v} is not toward the goal {toGoal}"; continue; }
            shot = true;
        }
        Assert.True(shot, lastFailure);
        Assert.Empty(host.Engine.Exceptions);
    }
}
