/*
 * Checks the match camera by running a headless scene frame by frame and comparing where it stands
 * and looks with values worked out in the test. Every test but the shadow one builds a Rig, which
 * holds the ball, the core game and the camera, with the first two disabled so that their scripts
 * do not overwrite what a test sets. A test then writes state, owner, positions or walls, calls
 * Host.Step, and reads Pos, oldPos, oldTarget, Lead or ZoomOut. Short runs check the easing sums
 * themselves, long runs where the camera settles.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class CameraTests
{
    /// <summary>The camera object with a silent controller (its own steps off), the ball and a holder.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public CoreGame Core;
        public MyCamera Cam;
        public Ball Ball;
        public GameObject Holder;

        /// <summary>
        /// Assemble comes last in the Building scope because it is handed the core game and the
        /// ball made above it. State, camera position and look point are written only after the
        /// first Step, so whatever the camera did in that frame stays out of the expected values.
        /// </summary>
        public Rig(InGameState state, Vector3 cameraAt)
        {
            var s = Host.Empty();
            using (s.Building())
            {
                var ballGo = new GameObject(s, "Ball", "Ball");
                Ball = ballGo.AddComponent<Ball>();
                // Switched off so that the ball stays where a test puts it and its owner changes
                // only when a test writes it.
                Ball.Enabled = false;
                var camGo = new GameObject(s, "Main Camera", "MainCamera");
                Core = camGo.AddComponent<CoreGame>();
                Core.Enabled = false;
                Cam = camGo.AddComponent<MyCamera>();
                Holder = new GameObject(s, "Player_Team1", "PlayerTeam1");
                MatchContext.Assemble(s, Core, Ball);
            }
            Host.Step();                       // first frames run; the camera takes its controller
            Core.state = state;
            Cam.Transform.Position = cameraAt;
            // With the old look point at the origin, the next eased look point is simply its goal
            // times the ease factor, which the held-ball test relies on.
            Cam.oldTarget = Vector3.Zero;
        }

        public Vector3 Pos => Cam.Transform.Position;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Compares the straight-line distance, so errors on the three axes count together. The default
    /// tolerance is 1 mm.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The cases hold x to at most 10, with no lower bound, and z between -15 and 15, while the
    /// height of 8 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(InGameState.SAQUE_PUERTA_CARRERILA, 12f, 3f, 10f, 3f)]   // drifted past the cap: at 10 before the ease
    [InlineData(InGameState.PLAYING, 4f, 20f, 4f, 15f)]
    [InlineData(InGameState.SAQUE_PUERTA_SCANDO, -30f, -40f, -30f, -15f)] // no lower limit on x
    public void The_camera_is_held_inside_its_limits_before_the_eased_move(InGameState state, float x, float z, float capX, float capZ)
    {
        using var r = new Rig(state, new Vector3(x, 8, z));
        var ballAt = new Vector3(-15, 0.11f, 0);
        r.Ball.Transform.Position = ballAt;
        r.Host.Step();
        var capped = new Vector3(capX, 8, capZ);
        // oldPos keeps the capped point from before the ease, so the limits can be checked apart
        // from the move.
        Near(capped, r.Cam.oldPos);
        var desired = ballAt + r.Cam.targetOffsetPos;
        // The way there is travelled at most 1.5 m a frame, from where the camera stood.
        var start = new Vector3(x, 8, z);
        // The ease covers a tenth of the way from the capped point, but travel is measured from
        // the uncapped start, so coming back to the cap uses up the same allowance. From z 20 the
        // cap at 15 alone asks for 5 m, more than one frame may cover.
        var step = capped + (desired - capped) * 0.1f - start;
        // Scaling the whole vector shortens the move without changing its direction.
        if (step.Length() > MyCamera.MaxStep) step *= MyCamera.MaxStep / step.Length();
        Near(start + step, r.Pos);
    }

    /// <summary>
    /// Two frames in a row, the second starting from the first one's result: 3% of the way to a
    /// held ball's point, then 6% of the way to a loose ball. In x that is -10 * 0.03 = -0.3, then
    /// -0.3 + (-20 + 0.3) * 0.06 = -1.482.
    /// </summary>
    [Fact]
    public void The_look_point_eases_slower_on_a_held_ball_and_keeps_its_place_when_the_ball_comes_loose()
    {
        using var r = new Rig(InGameState.PLAYING, new Vector3(-1, 8, -2));
        var holderAt = new Vector3(-10, 0, 4);
        r.Holder.Transform.Position = holderAt;
        r.Ball.owner = r.Holder;
        r.Host.Step();
        Assert.Same(r.Holder, r.Cam.target);
        Assert.True(r.Cam.hasOwner);
        // the look point leads a little toward the goal the holder's side attacks
        float lead = r.Cam.Lead;
        // Nobody held the ball before this frame, so the lead starts at 0 and a single ease step
        // brings it to LeadEase times the full LookAhead. It is positive because the holder is
        // tagged PlayerTeam1.
        Assert.Equal(MyCamera.LeadEase * r.Cam.Shot.LookAhead, lead, 4);
        // The look point takes only 0.6 of the lead, along z, while the camera's own place takes
        // all of it.
        var held = (holderAt + new Vector3(0, 0, lead * 0.6f)) * 0.03f;
        Near(held, r.Cam.oldTarget);
        Near(Vector3.Normalize(held - r.Pos), r.Cam.Transform.Forward);

        var ballAt = new Vector3(-20, 0.11f, 10);
        r.Ball.owner = null;
        r.Ball.Transform.Position = ballAt;
        r.Host.Step();
        Assert.Same(r.Ball.GameObject, r.Cam.target);
        Assert.False(r.Cam.hasOwner);
        Assert.Equal(lead, r.Cam.Lead);   // a loose ball keeps the lead
        Near(held + (ballAt + new Vector3(0, 0, lead * 0.6f) - held) * 0.06f, r.Cam.oldTarget);
    }

    [Theory]
    [InlineData("PlayerTeam1", 1f)]
    [InlineData("OponentTeam", -1f)]
    public void The_camera_leads_toward_the_goal_the_holders_side_attacks(string side, float sign)
    {
        using var r = new Rig(InGameState.PLAYING, new Vector3(-1, 8, 0));
        r.Holder.Tag = side;
        r.Holder.Transform.Position = new Vector3(-15, 0, 0);
        r.Ball.owner = r.Holder;
        // Long enough for the eased lead to settle. The holder stands at z 0, so the camera's z is
        // just the shot's offset plus the signed lead; that comparison rounds to whole metres, the
        // one on Lead to tenths.
        r.Host.Step(400);
        Assert.Equal(sign * r.Cam.Shot.LookAhead, r.Cam.Lead, 1);
        // the camera stands ahead of the holder, toward that goal, and looks ahead of him
        Assert.Equal(r.Cam.Shot.Offset.Z + sign * r.Cam.Shot.LookAhead, r.Pos.Z, 0);
        // Multiplying by sign lets one comparison serve both directions. Half of LookAhead is a
        // little under the 0.6 share that the look point takes.
        Assert.True(sign * r.Cam.oldTarget.Z > 0.5f * r.Cam.Shot.LookAhead, $"looks at {r.Cam.oldTarget}");
    }

    [Fact]
    public void At_a_shared_machine_the_camera_backs_off_to_keep_both_peoples_players_in_the_picture_and_comes_back_in()
    {
        using var r = new Rig(InGameState.PLAYING, new Vector3(-1, 8, 0));
        r.Holder.Transform.Position = new Vector3(-15, 0, 0);
        r.Ball.owner = r.Holder;
        var far = new GameObject(r.Host.Scene, "Player_Opponent", "OponentTeam");
        // The two players stand 26 m apart along z at the same x, a spread that the camera can
        // only show by zooming out.
        far.Transform.Position = new Vector3(-15, 0, 26);
        var home = new LocalPerson(new GameControls(InputSeat.KeyboardLeft), PlaySide.Home, LocalPlay.Colours[0]) { Active = r.Holder };
        var away = new LocalPerson(new GameControls(InputSeat.KeyboardRight), PlaySide.Away, LocalPlay.Colours[1]) { Active = far };
        r.Ball.SeatPeople(new[] { home, away });
        float shotDistance = r.Cam.Shot.Offset.Length();

        r.Host.Step(600);
        // An EdgeShare of 1 is the edge of the picture, so after 600 frames both players must be
        // at 1 or less, not just the one with the ball.
        Assert.True(r.Cam.ZoomOut > 1.1f, $"zoom {r.Cam.ZoomOut}");
        foreach (var p in new[] { r.Holder, far })
            Assert.True(r.Cam.EdgeShare(p.Transform.Position) <= 1f, $"{p.Name} at {r.Cam.EdgeShare(p.Transform.Position)} of the way to the edge");

        // Together again: the shot's own framing.
        far.Transform.Position = new Vector3(-14, 0, 2);
        r.Host.Step(600);
        Assert.Equal(1f, r.Cam.ZoomOut, 2);
        // Measures the real distance to the aim as well, since a ZoomOut back at 1 does not by
        // itself prove that the camera has come in.
        Assert.True(Vector3.Distance(r.Pos, r.Cam.oldTarget) < shotDistance * 1.15f, $"{Vector3.Distance(r.Pos, r.Cam.oldTarget)} m from the aim");
    }

    [Theory]
    [InlineData(null, 0f, false)]         // nothing behind the target
    [InlineData("Default", 5f, false)]    // a wall on another layer does not count
    [InlineData("Scenary", 5f, true)]     // a stand between: the camera comes in to it
    [InlineData("Scenary", 40f, false)]   // a stand beyond the camera: it stays where it was eased to
    public void A_stand_between_the_ball_and_the_camera_pulls_it_in_and_one_beyond_leaves_it(string layer, float wallDistance, bool pulledIn)
    {
        using var r = new Rig(InGameState.PLAYING, new Vector3(-1, 8, -2));
        var ballAt = new Vector3(-15, 0.11f, 0);
        r.Ball.Transform.Position = ballAt;
        // The place the first frame eases to, a tenth of the way from the start to the resting
        // offset. The wall is set square to the line from the ball to this point.
        var eased = new Vector3(-1, 8, -2) + (ballAt + r.Cam.targetOffsetPos - new Vector3(-1, 8, -2)) * 0.1f;
        var dir = Vector3.Normalize(eased - ballAt);
        if (layer != null)
        {
            // A thick slab square to the line, its near face wallDistance from the target.
            var wall = new GameObject(r.Host.Scene, "Stand") { Layer = layer };
            // The slab is 2 m deep, so its centre lies 1 m past the near face: for a wall distance
            // of 5 the centre is 6 m from the ball.
            wall.Transform.Position = ballAt + dir * (wallDistance + 1f);
            wall.Transform.Rotation = EulerMath.LookRotation(dir, Vector3.UnitY);
            wall.AddComponent(new BoxCollider { Size = new Vector3(30, 30, 2) });
        }
        float rest = r.Cam.targetOffsetPos.Length();
        // The camera starts about 16.2 m from the ball, so coming in to 5 m at 1.5 m a frame takes
        // about eight frames, and twenty leave time to settle.
        for (int i = 0; i < 20; i++)
        {
            var was = r.Pos;
            r.Host.Step();
            Assert.True(Vector3.Distance(was, r.Pos) <= MyCamera.MaxStep + 1e-4f, $"frame {i} moved {Vector3.Distance(was, r.Pos)}");
            Assert.True(Vector3.Distance(r.Pos, ballAt) <= rest + 0.2f, "the camera went out past its resting offset");
        }
        if (!pulledIn) { Assert.InRange(Vector3.Distance(r.Pos, ballAt), rest - 0.5f, rest + 0.2f); return; }
        // Brought in along the line from the ball, onto the wall's near face, a frame's travel at a time.
        var onLine = Vector3.Dot(r.Pos - ballAt, dir);
        // onLine is the distance along the line from the ball, so this check catches sideways
        // drift and the next one a wrong depth.
        Near(ballAt + dir * onLine, r.Pos, 0.05f);
        Assert.InRange(onLine, wallDistance - 0.1f, wallDistance + 0.1f);
    }

    [Fact]
    public void During_a_corner_the_camera_shows_the_taker_and_the_goal_mouth_from_the_pitch_and_stays_put_without_one()
    {
        using var r = new Rig(InGameState.CORNER_APUNTANDO, new Vector3(3, 9, 12));
        // No taker is set yet, so the corner state alone must not move the camera.
        r.Host.Step(3);
        Near(new Vector3(3, 9, 12), r.Pos);

        var taker = new GameObject(r.Host.Scene, "Player_Team1", "PlayerTeam1");
        taker.Transform.Position = new Vector3(4.5f, 0, 31.5f);
        taker.Transform.EulerAngles = new Vector3(0, 225, 0);
        r.Core.candidateTosaqueBanda = taker;
        r.Cam.target = r.Ball.GameObject;
        r.Ball.Transform.Position = new Vector3(4.6f, 0.11f, 31.6f);
        r.Core.state = InGameState.CORNER_SANCDO;
        var was = r.Pos;
        r.Host.Step();
        // The corner view is further off than one frame's travel, so the first move has to be
        // exactly the full step, neither a jump nor a slow start.
        Assert.InRange(Vector3.Distance(was, r.Pos), MyCamera.MaxStep - 1e-3f, MyCamera.MaxStep + 1e-3f); // on its way, not cut
        // With the step before, 31 frames allow up to 46.5 m of travel, enough to arrive.
        r.Host.Step(30);
        // In front of the middle of taker and goal, inside the pitch, looking at that middle.
        var middle = (taker.Transform.Position + new Vector3(PitchLayout.CenterX, 0, PitchLayout.HalfLength)) * 0.5f;
        Near(new Vector3(middle.X, MyCamera.CornerViewHeight, middle.Z - MyCamera.CornerViewBack), r.Pos);
        Near(Vector3.Normalize(new Vector3(middle.X, 0.5f, middle.Z) - r.Pos), r.Cam.Transform.Forward);
        Assert.InRange(r.Pos.X, PitchLayout.FarTouchX, PitchLayout.NearTouchX);
        Assert.True(r.Pos.Z < PitchLayout.HalfLength, "on the pitch side of the goal line, not behind the boards");
    }

    [Theory]
    [InlineData(InGameState.PRE_GOAL)]
    [InlineData(InGameState.GOAL)]
    [InlineData(InGameState.SAQUE_BANDA_APUNTANDO)]
    public void Outside_open_play_goal_kicks_and_corners_the_camera_is_left_alone(InGameState state)
    {
        // This spot is past both limits of the first test, x 10 and z 15, so applying the limits
        // in these states would show up here just as following the ball would.
        using var r = new Rig(state, new Vector3(12, 8, 20));
        r.Ball.Transform.Position = new Vector3(-15, 0.11f, 0);
        r.Host.Step(5);
        Near(new Vector3(12, 8, 20), r.Pos);
    }

    [Fact]
    public void A_shadow_lies_flat_whatever_its_parent_does()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        var parent = new GameObject(s, "Player");
        // Tilted about all three axes, so a shadow that only kept its local rotation would inherit
        // the tilt and fail.
        parent.Transform.EulerAngles = new Vector3(10, 70, 5);
        var blob = new GameObject(s, "Shadow", "Untagged", parent.Transform);
        blob.AddComponent<Shadow>();
        host.Step();
        Assert.True(EulerMath.Angle(EulerMath.FromEuler(-90, 0, 0), blob.Transform.Rotation) < 0.01f);
    }
}
