using System.Numerics;
using Football.Hosting;
using Football.Platform;
using static Football.Tests.PlayerFixture;

namespace Football.Tests;

/// <summary>Kick-offs, goal kicks, the ends of kicking clips and the stick, as a person playing the match meets them.</summary>
public class MatchFeelTests
{
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_opening_kick_off_waits_with_the_ball_at_the_takers_feet_and_his_side_plays_it_first()
    {
        using var host = new HeadlessHost(seed: 6);
        host.Prefs.SetString("KindCompetition", "Friendly");
        host.Load("Football_Match");
        var core = host.Scene.FindFirst<CoreGame>();
        var ball = core.Ball;
        var marker = host.Scene.FindWithTag("PlayerSelected").Transform;
        host.Step();
        Assert.Equal(InGameState.KICK_OFF, core.state);
        var taker = core.kickOffTaker;
        Assert.Same(core.OpennentOwner, taker);
        Assert.Same(taker, ball.owner);

        float clock = core.scorerTime.timeMatch;
        for (int i = 0; i < 30; i++)
        {
            // On the spot, on the turf, at his feet; the clock waits; the ring is under the home player nearest.
            var b = ball.Transform.Position;
            Assert.True(Flat(b - PitchLayout.Centre).Length() < 0.02f, $"ball at {b}");
            Assert.InRange(b.Y, ball.Radius - 0.02f, ball.Radius + 0.02f);
            var feet = taker.Transform.Position + taker.Transform.Forward * Player.FeetAhead;
            Assert.True(Flat(feet - b).Length() < 0.02f);
            Assert.Equal(clock, core.scorerTime.timeMatch);
            var nearest = core.players.OrderBy(p => Vector3.Distance(p.Transform.Position, b)).First();
            Assert.True(Flat(marker.Position - nearest.Transform.Position).Length() < 0.01f, "the ring is not under the home player nearest the ball");
            host.Step();
        }

        // The computer kicks off after its moment; the next to have the ball is the taker's partner.
        GameObject next = null;
        Assert.True(host.StepUntil(() => (next = ball.owner) != null && next != taker, 4f));
        Assert.Equal("OponentTeam", next.Tag);
        Assert.True(core.scorerTime.timeMatch > clock, "the clock starts with the kick");
        Assert.Empty(host.Engine.Exceptions);
    }

    // A clip's end lets go of the ball only if the kicker still has it: a dribbler beside him keeps his.
    [Theory]
    [InlineData("tackle", true, false, false)]   // home tackle ends beside an away dribbler
    [InlineData("tackle", false, true, false)]   // away tackle ends beside a home dribbler
    [InlineData("pass", true, true, false)]      // home pass ends beside the team-mate who took it
    [InlineData("pass", false, true, false)]     // away pass ends beside a home dribbler
    [InlineData("tackle", true, true, true)]     // the tackler's own ball is let go, as before
    public void A_kicking_clip_ending_beside_a_dribbler_leaves_him_the_ball(string clip, bool kickerHome, bool dribblerHome, bool kickerOwns)
    {
        var kickerAt = new Spot(-15, 0, 180);  // facing away from the dribbler
        var dribblerAt = new Spot(-12.5f, 0);
        using var f = new PlayerFixture(
            home: new[] { kickerHome ? kickerAt : new Spot(-30, -20), dribblerHome ? dribblerAt : new Spot(-30, 20) },
            away: new[] { kickerHome ? new Spot(-2, -20) : kickerAt, dribblerHome ? new Spot(-2, 20) : dribblerAt });
        var kicker = kickerHome ? f.Home[0] : f.Away[0];
        var dribbler = dribblerHome ? f.Home[1] : f.Away[1];
        f.Step();
        dribbler.state = Player_State.RESTING;
        var holder = kickerOwns ? kicker : dribbler;
        f.PlaceBall(holder.Transform.Position + holder.Transform.Forward * Player.FeetAhead + new Vector3(0, 0.11f, 0));
        f.Ball.owner = holder.GameObject;
        kicker.Anim.Play(clip);
        kicker.state = clip == "tackle" ? Player_State.TACKLE : Player_State.PASSING;
        Assert.True(f.Host.StepUntil(() => kicker.state != Player_State.TACKLE && kicker.state != Player_State.PASSING, 3f));
        if (kickerOwns) Assert.NotSame(kicker.GameObject, f.Ball.owner);
        else Assert.Same(dribbler.GameObject, f.Ball.owner);
    }

    [Fact]
    public void A_computer_pass_leaves_the_users_stick_on_his_own_player()
    {
        using var f = new PlayerFixture(
            home: new[] { new Spot(-20, -6) },
            away: new[] { new Spot(-15, 0, 0), new Spot(-15, 8) }, controls: true);
        var user = f.Home[0];
        var passer = f.Away[0];
        var receiver = f.Away[1];
        f.Core.state = InGameState.PLAYING;
        f.Step(30);
        Assert.Same(user.GameObject, f.Ball.inputPlayer);
        f.Ball.owner = passer.GameObject;
        var r = receiver.Transform.Position;
        passer.Transform.LookAt(new Vector3(r.X, passer.Transform.Position.Y, r.Z));
        passer._eventPass();
        Assert.Same(user.GameObject, f.Ball.inputPlayer);
        Assert.Equal(Player_State.WAITING_FOR_PASS, receiver.state);
        Assert.Same(receiver.Transform, f.Ball.passingDest);

        // The stick keeps driving him while the pass is on its way.
        f.Host.Key(Key.Right, true);
        var from = user.Transform.Position;
        for (int i = 0; i < 25; i++)
        {
            f.Step();
            Assert.Same(user.GameObject, f.Ball.inputPlayer);
            Assert.Equal(Player_State.CONTROLLING, user.state);
        }
        // He may have to turn out of his own walk first: half a metre in half a second is the stick driving him.
        Assert.True(Vector3.Distance(from, user.Transform.Position) > 0.5f, "the stick did not move the user's player");
    }

    // A goal kick goes long: down to a free team-mate 25-45 m away, or with nobody free, upfield beyond the area.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_goal_kick_reaches_a_free_team_mate_far_out_or_lands_beyond_the_area(bool mateFree)
    {
        using var host = new HeadlessHost(seed: 7);
        host.Prefs.SetString("KindCompetition", "Friendly");
        host.Load("Football_Match");
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.True(host.StepUntil(() => core.state == InGameState.PLAYING, 5f));
        host.StepSeconds(1.5f);
        var spot = host.Scene.FindByName(MatchSceneBuilder.HomeGoalKickName).Transform.Position;

        // The home side stands near its box, one player (when free) 35 m out with no opponent near him.
        var free = new Vector3(PitchLayout.CenterX + 6f, 0, spot.Z + 35f);
        for (int i = 0; i < core.players.Count; i++)
            Place(core.players[i], mateFree && i == 0 ? free : new Vector3(PitchLayout.CenterX - 14f + 3f * i, 0, spot.Z + 8f + (i % 3) * 4f));
        for (int i = 0; i < core.oponents.Count; i++)
            Place(core.oponents[i], new Vector3(PitchLayout.CenterX - 16f + 3.5f * i, 0, spot.Z + 20f + (i % 2) * 3f));
        var mate = core.players[0];

        // Over the home goal line off an away player: the home keeper's goal kick.
        core.Ball.owner = null;
        var rb = core.Ball.GetComponent<Rigidbody>();
        rb.Teleport(new Vector3(PitchLayout.CenterX + 10f, 0.11f, -PitchLayout.HalfLength + 0.6f));
        rb.Velocity = new Vector3(0, 0, -10f);
        core.lastTouched = core.oponents[0];
        Assert.True(host.StepUntil(() => core.state == InGameState.SAQUE_PUERTA_SCANDO, 3f), $"state {core.state}");
        spot = core.saque_porteria.Position;

        // Where it first comes down, or is first played.
        bool up = false;
        Vector3 at = default;
        bool ended = host.StepUntil(() =>
        {
            var b = core.Ball.Transform.Position;
            if (b.Y > 1f) up = true;
            var o = core.Ball.owner;
            if ((o != null && o != core.goalkeeper) || (up && b.Y < core.Ball.Radius + 0.05f)) { at = b; return true; }
            return false;
        }, 5f);
        Assert.True(ended, "the goal kick never came down");
        float length = Flat(at - spot).Length();
        Assert.InRange(length, CoreGame.GoalKickNearest, CoreGame.GoalKickFarthest);
        if (mateFree) Assert.True(Flat(at - mate.Transform.Position).Length() < 3f, $"came down at {at}, the team-mate stands at {mate.Transform.Position}");
        else Assert.True(at.Z > -PitchLayout.HalfLength + PitchLayout.PenaltyAreaDepth + 5f, $"came down at {at}");
        Assert.Empty(host.Engine.Exceptions);
    }

    static void Place(GameObject go, Vector3 at)
    {
        var body = go.GetComponent<Rigidbody>();
        if (body != null) body.Teleport(at); else go.Transform.Position = at;
    }
}

public class DribbleTests
{
    [Fact]
    public void A_dribbled_ball_rides_on_the_turf_and_rolls_with_the_ground_it_covers()
    {
        using var f = new PlayerFixture(new[] { new Spot(-15, -6) }, controls: true, frameTime: 1f / 60f);
        var p = f.Home[0];
        f.Core.state = InGameState.PLAYING;
        f.Step(40);
        f.Ball.owner = p.GameObject;
        f.Host.Key(Key.Right, true); // along +z on this camera
        var was = f.Ball.Transform.Position;
        int rolling = 0;
        for (int i = 1; i <= 120; i++)
        {
            f.Step();
            var b = f.Ball.Transform.Position;
            Assert.InRange(b.Y, f.Ball.Radius - 0.02f, f.Ball.Radius + 0.02f);
            if (i % 15 != 0) continue;
            // Spin about the axis square to the way it goes, at the rate that rolls it there without slipping
            // (the speed over the last quarter second).
            var v = new Vector3(b.X - was.X, 0, b.Z - was.Z) * 4f;
            var w = f.BallBody.AngularVelocity;
            if (i > 30 && v.Length() > 1f && Vector3.Distance(w, Vector3.Cross(Vector3.UnitY, v) / f.Ball.Radius) < 0.2f * v.Length() / f.Ball.Radius) rolling++;
            was = b;
        }
        Assert.Same(p.GameObject, f.Ball.owner);
        Assert.True(rolling >= 5, $"rolled at {rolling} of 6 looks");
    }
}
