using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// The laws between two real games over the loopback service: the device streaming the ball (here the master, A)
/// judges a challenge on its carrier by the other device's player, whose copy comes at him; both devices then
/// set up the same kick, each for its own players, and the card goes to the same player on both.
/// </summary>
public class OnlineLawsTests
{
    static CoreGame Core(HeadlessHost h) => h.Scene.FindFirst<CoreGame>();

    sealed class Pitch : IDisposable
    {
        public readonly OnlinePair Pair = new();
        public CoreGame A => Core(Pair.A);
        public CoreGame B => Core(Pair.B);

        public Pitch()
        {
            Pair.StartMatch();
            Assert.True(Pair.Pump(() => A?.Ball != null && B?.Ball != null && A.RemoteSide.Count == 11 && B.RemoteSide.Count == 11),
                "the copies did not arrive");
            // Nobody plays on his own: only what the test stages happens.
            foreach (var core in new[] { A, B })
                foreach (var p in core.players) p.GetComponent<Player>().Enabled = false;
            Pair.Pump(() => false, 0.3);
            Assert.True(A.Ball.GetComponent<NetView>().IsMine, "the master does not stream the ball");
        }

        /// <summary>A's player has the ball at his feet at the point, running at the goal A attacks (+z).</summary>
        public GameObject GiveA(Vector3 at)
        {
            Pair.A.Engine.MakeCurrent();
            var carrier = A.players[3];
            Put(carrier, at, Vector3.UnitZ);
            var body = A.Ball.GetComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Teleport(new Vector3(at.X, A.Ball.Radius, at.Z + Player.FeetAhead));
            A.Ball.owner = carrier;
            A.BallTouched(carrier);
            return carrier;
        }

        /// <summary>
        /// B's player slides in from behind A's carrier, at <paramref name="speed"/> metres a second in real time
        /// (the copy on A moves with B's stream), until A's referee has called something.
        /// </summary>
        public GameObject SlideFromBehind(GameObject carrier, float speed, int fouls)
        {
            var tackler = B.players[2];
            var target = carrier.Transform.Position;
            Pair.B.Engine.MakeCurrent();
            Put(tackler, target - Vector3.UnitZ * (speed > 0 ? 6f : 0.6f), Vector3.UnitZ);
            tackler.GetComponent<Player>().SetState(Player_State.TACKLE);
            float step = Pair.A.FrameTime;
            Assert.True(Pair.PumpPaced(() =>
            {
                var t = tackler.Transform;
                if (t.Position.Z < target.Z - 0.2f) t.Position += Vector3.UnitZ * speed * step;
                return A.Laws.Fouls >= fouls;
            }, 20, 1), "A's referee called nothing");
            return tackler;
        }

        /// <summary>A's user takes the free kick with a pass; B's side goes on once it sees the ball struck.</summary>
        public void ATakesTheFreeKick()
        {
            Assert.True(Pair.Pump(() => A.SetPieceWaiting(true) && B.SetPieceTakenThere && B.state == InGameState.FREE_KICK_AIMING, 15),
                $"no free kick on both: A {A.state}, B {B.state}");
            Pair.A.Key(Key.Z, true);
            Pair.Pump(() => A.state != InGameState.FREE_KICK_AIMING, 10, Pair.A);
            Pair.A.Key(Key.Z, false);
            Assert.True(Pair.Pump(() => A.state == InGameState.PLAYING && B.state == InGameState.PLAYING, 15),
                $"the kick was not played on: A {A.state}, B {B.state}");
        }

        public void Dispose() => Pair.Dispose();
    }

    static void Put(GameObject go, Vector3 at, Vector3 facing)
    {
        var body = go.GetComponent<Rigidbody>();
        var p = new Vector3(at.X, go.Transform.Position.Y, at.Z);
        if (body != null) body.Teleport(p); else go.Transform.Position = p;
        go.Transform.LookAt(p + facing);
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Theory]
    [InlineData("in A's own half: a free kick where it happened", -8f, false)]
    [InlineData("in B's area: a penalty", PitchLayout.HalfLength - 5f, true)]
    public void A_foul_judged_on_the_device_streaming_the_ball_gives_the_same_kick_on_both(string where, float z, bool penalty)
    {
        using var pitch = new Pitch();
        var (a, b) = (pitch.A, pitch.B);
        // Nowhere with a chance to go on: no advantage.
        var at = new Vector3(PitchLayout.CenterX + 3f, 0, z);
        var carrier = pitch.GiveA(at);
        pitch.SlideFromBehind(carrier, speed: 0, fouls: 1);

        var aiming = penalty ? InGameState.PENALTY_AIMING : InGameState.FREE_KICK_AIMING;
        Assert.True(pitch.Pair.Pump(() => a.state == aiming && b.state == aiming, 15), $"{where}: A in {a.state}, B in {b.state}");
        // Both count as the score does: the master's side (A's) at home, B's away.
        foreach (var l in new[] { a.Laws, b.Laws })
        {
            Assert.Equal((0, 1), (l.FoulsHome, l.FoulsAway));
            Assert.Equal(penalty ? (1, 0) : (0, 0), (l.PenaltiesHome, l.PenaltiesAway));
            Assert.Equal(penalty ? (0, 0) : (1, 0), (l.FreeKicksHome, l.FreeKicksAway));
        }
        // The same spot on both; A streams the ball and its taker stands at it.
        var spot = penalty ? new Vector3(PitchLayout.CenterX, 0, PitchLayout.HalfLength - CoreGame.PenaltySpotDistance) : at;
        Assert.True(Flat(a.SetPieceSpot - b.SetPieceSpot) < 0.15f, $"spots {a.SetPieceSpot} and {b.SetPieceSpot}");
        Assert.True(Flat(a.SetPieceSpot - spot) < 0.5f, $"{where}: the kick is at {a.SetPieceSpot}");
        Assert.True(a.Ball.GetComponent<NetView>().IsMine);
        Assert.True(Flat(a.Ball.Transform.Position - spot) < 0.3f);
        Assert.True(Flat(a.RestartTaker.Transform.Position - spot) < 1.5f);
        Assert.True(pitch.Pair.Pump(() => Flat(b.Ball.Transform.Position - spot) < 0.3f, 15), "B's ball copy is not on the spot");
        // B's side, lined up by B: 9.15 m off, and at a penalty outside the area too.
        foreach (var go in b.players)
        {
            var p = go.Transform.Position;
            Assert.True(Flat(p - spot) >= CoreGame.FreeKickDistance - 0.01f, $"{where}: {go.Name} stands within 9.15 m");
            if (penalty) Assert.False(CoreGame.InPenaltyArea(p, homeEnd: false), $"{go.Name} stands in the area");
        }
        Assert.Empty(b.Wall);
        Assert.Equal(UserRestart.None, b.WaitingForUser);
        Assert.Equal(penalty ? UserRestart.Penalty : UserRestart.FreeKick, a.WaitingForUser);

        if (penalty)
        {
            // B's person picks his keeper's dive with the stick; A's kick finds that keeper (the one on A, where the
            // ball is decided) going to the side B's camera calls right.
            pitch.Pair.B.Key(Key.Right, true);
            pitch.Pair.Pump(() => false, 0.5);
            pitch.Pair.A.Key(Key.Z, true);
            Assert.True(pitch.Pair.Pump(() => a.state == InGameState.PLAYING, 15, pitch.Pair.A), $"A's penalty was not struck: {a.state}");
            pitch.Pair.A.Key(Key.Z, false);
            pitch.Pair.B.Key(Key.Right, false);
            var keeper = pitch.Pair.A.Scene.FindWithTag("GoalKeeper_Opponent").GetComponent<GoalKeeper>();
            Assert.True(keeper.state is GoalKeeper_State.JUMP_LEFT or GoalKeeper_State.JUMP_RIGHT, $"A's keeper did not dive: {keeper.state}");
            float world = (keeper.state == GoalKeeper_State.JUMP_RIGHT ? 1 : -1) * MathF.Sign(keeper.Transform.Right.X);
            Assert.Equal(MathF.Sign(b.Transform.Right.X), world);
            Assert.True(pitch.Pair.Pump(() => b.state == InGameState.PLAYING, 15), $"B did not see the kick: {b.state}");
        }
        else pitch.ATakesTheFreeKick();
        pitch.Pair.AssertNoFaults();
    }

    [Fact]
    public void Offside_judged_where_the_pass_was_made_gives_the_other_device_its_indirect_free_kick()
    {
        using var pitch = new Pitch();
        var (a, b) = (pitch.A, pitch.B);
        // A's passer has the ball in B's half; a team-mate stands beyond every one of B's players but the keeper.
        pitch.GiveA(new Vector3(PitchLayout.CenterX, 0, 4f));
        pitch.Pair.Pump(() => false, 0.2);
        var receiver = a.players[5];
        var beyond = new Vector3(PitchLayout.CenterX + 6f, 0, PitchLayout.HalfLength - 3f);
        pitch.Pair.A.Engine.MakeCurrent();
        Put(receiver, beyond, -Vector3.UnitZ);
        pitch.Pair.Pump(() => false, 0.2, pitch.Pair.A);
        // The pass arrives: the receiver plays it.
        a.Ball.GetComponent<Rigidbody>().Teleport(new Vector3(beyond.X, a.Ball.Radius, beyond.Z - Player.FeetAhead));
        a.Ball.owner = receiver;
        a.BallTouched(receiver);

        Assert.True(pitch.Pair.Pump(() => a.state == InGameState.FREE_KICK_AIMING && b.state == InGameState.FREE_KICK_AIMING, 15),
            $"A in {a.state}, B in {b.state}");
        foreach (var l in new[] { a.Laws, b.Laws }) Assert.Equal((1, 0, 0, 1), (l.OffsidesHome, l.OffsidesAway, l.FreeKicksHome, l.FreeKicksAway));
        Assert.Equal(CoreGame.OffsideText, a.BannerText);
        Assert.Equal(CoreGame.OffsideText, b.BannerText);
        // B took the ball's stream for its kick: it stands on the spot on both, B's taker at it, A's side 9.15 m off.
        Assert.True(b.Ball.GetComponent<NetView>().IsMine, "B does not stream the ball for its kick");
        Assert.True(pitch.Pair.Pump(() => !a.Ball.GetComponent<NetView>().IsMine && Flat(a.Ball.Transform.Position - b.SetPieceSpot) < 0.3f, 15),
            "A's ball copy is not on B's spot");
        Assert.True(Flat(a.SetPieceSpot - b.SetPieceSpot) < 0.15f);
        Assert.True(Flat(b.SetPieceSpot - beyond) < 1f, $"the kick is at {b.SetPieceSpot}");
        Assert.False(b.FreeKickDirect);
        Assert.True(Flat(b.RestartTaker.Transform.Position - b.SetPieceSpot) < 1.2f);
        foreach (var go in a.players)
            Assert.True(Flat(go.Transform.Position - a.SetPieceSpot) >= CoreGame.FreeKickDistance - 0.01f, $"{go.Name} stands within 9.15 m");
        Assert.Equal(UserRestart.FreeKick, b.WaitingForUser);
        Assert.Equal(UserRestart.None, a.WaitingForUser);

        pitch.Pair.B.Key(Key.Z, true);
        Assert.True(pitch.Pair.Pump(() => b.state == InGameState.PLAYING && a.state == InGameState.PLAYING, 15),
            $"the kick was not played on: A {a.state}, B {b.state}");
        pitch.Pair.B.Key(Key.Z, false);
        pitch.Pair.AssertNoFaults();
    }

    [Fact]
    public void A_card_goes_to_the_same_player_on_both_and_a_second_yellow_sends_him_off_on_both()
    {
        using var pitch = new Pitch();
        var (a, b) = (pitch.A, pitch.B);
        GameObject tackler = null;
        for (int n = 1; n <= 2; n++)
        {
            var carrier = pitch.GiveA(new Vector3(PitchLayout.CenterX - 3f, 0, -6f));
            // From behind at full pace (and then some, for a copy seen at an uneven pace on a busy machine): reckless.
            tackler = pitch.SlideFromBehind(carrier, speed: 10f, fouls: n);
            Assert.True(pitch.Pair.Pump(() => b.Laws.Yellows + b.Laws.Reds == n, 15),
                $"B was not told of card {n}: A showed {a.Laws.Yellows} yellow, {a.Laws.Reds} red; B refused {OnlinePair.Session(pitch.Pair.B).Refusals}");
            if (n == 1)
            {
                Assert.Equal(Card.Yellow, a.LastCard);
                Assert.Equal((0, 1), (a.Laws.YellowsHome, a.Laws.YellowsAway));
                Assert.Equal((0, 1), (b.Laws.YellowsHome, b.Laws.YellowsAway));
                Assert.Same(tackler, b.LastCarded);
                Assert.Equal(1, b.Referee.Yellows(tackler));
                Assert.Equal(CoreGame.YellowCardText, b.BannerText);
                pitch.ATakesTheFreeKick();
                pitch.Pair.Pump(() => false, 1.2);   // the referee's gap between calls
            }
        }
        Assert.Equal((1, 1), (a.Laws.YellowsAway, a.Laws.RedsAway));
        Assert.Equal((1, 1), (b.Laws.YellowsAway, b.Laws.RedsAway));
        Assert.True(tackler.IsDestroyed);
        Assert.Equal(10, b.OnPitch(home: true));
        Assert.Equal(10, a.RemoteSide.Count);
        Assert.True(pitch.Pair.Pump(() => b.state == InGameState.FREE_KICK_AIMING, 15));
        pitch.Pair.AssertNoFaults();
    }
}
