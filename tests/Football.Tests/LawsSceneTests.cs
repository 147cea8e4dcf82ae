/*
 * Drives the match scene headless and checks the verdicts on fouls, cards, penalties, advantage
 * and offside, along with the set pieces that follow. Most tests build a Match, which loads the
 * scene and steps it until play is open; they then place players and ball, report a touch or a
 * contact to the controller, and step on until the expected state. Verdicts are read from the
 * controller's state, its banner and its Laws counters. The tests of the reshaped side and of the
 * bare offside rule need no running match.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// The referee in the real match scene: a challenge is staged between real players (where they stand, which way
/// they face, whether the slide reached the ball) and handed to the controller as the players' contact hands it;
/// the controller, referee and set pieces do the rest.
/// </summary>
public class LawsSceneTests
{
    /// <summary>
    /// Owns the headless host, so a test must dispose it. Each instance loads its own scene, and no
    /// test inherits another's score, cards or positions.
    /// </summary>
    sealed class Match : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CoreGame Core;
        public readonly Ball Ball;

        public Match(bool offside = true, bool fouls = true)
        {
            // The fixed seed gives the tests that use this fixture the same starting point for
            // random choices.
            Host = new HeadlessHost(seed: 5);
            // The preferences are written before the scene loads, so they are already in place
            // when the match starts up.
            Host.Prefs.SetString("KindCompetition", "Friendly");
            if (!offside) Host.Prefs.SetString("Offside", "Not");
            if (!fouls) Host.Prefs.SetString("Fouls", "Not");
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Host.Scene.FindFirst<Ball>();
            // Waits through kick-off into open play, then a few steps more. A challenge staged
            // earlier would meet the controller in a state other than PLAYING, which the tests
            // take as their starting state.
            Assert.True(Host.StepUntil(() => Core.state == InGameState.KICK_OFF, 1f));
            Assert.True(Host.StepUntil(() => Core.state == InGameState.PLAYING, 5f));
            Host.Step(5);
            // The computer's players stand where they are put: nothing but the staged challenge happens.
            foreach (var go in Core.oponents) go.GetComponent<Player>().speedOfOponent = 0;
        }

        public GameObject Home(int i) => Core.players[i];
        public GameObject Away(int i) => Core.oponents[i];

        /// <summary>
        /// Moves a player on the ground plane and keeps his own height, so the Y of the given point
        /// is ignored. The facing is a direction, not a point: it is added to the new position
        /// because LookAt takes a target.
        /// </summary>
        public static void Put(GameObject go, Vector3 at, Vector3 facing)
        {
            var body = go.GetComponent<Rigidbody>();
            var p = new Vector3(at.X, go.Transform.Position.Y, at.Z);
            // An object with a body is moved through that body; only one without is moved by its
            // transform.
            if (body != null) body.Teleport(p); else go.Transform.Position = p;
            go.Transform.LookAt(p + facing);
        }

        /// <summary>The carrier has the ball at his feet at the point, running toward the away goal (+z).</summary>
        public void GiveBall(GameObject carrier, Vector3 at)
        {
            Put(carrier, at, Vector3.UnitZ);
            Ball.owner = carrier;
            // The ball rests on the ground, its centre one radius up, and lies ahead on +z because
            // the carrier has just been turned that way.
            Ball.Body.Teleport(new Vector3(at.X, Ball.Radius, at.Z + Player.FeetAhead));
            // Setting the owner alone does not report a touch, so the controller is told
            // separately; the two steps then let the scene take in the new positions.
            Core.BallTouched(carrier);
            Host.Step(2);
        }

        /// <summary>An away player comes in from behind the carrier (or in front of him, facing him), sliding or not.</summary>
        public Player Challenge(GameObject carrier, GameObject challenger, bool fromBehind, bool sliding, bool reachedBall, float pace = 1f)
        {
            var at = carrier.Transform.Position;
            // With the carrier at z = -10, a challenger from behind stands at -10.9 facing +z, and
            // one from the front at -8.4 facing -z.
            Put(challenger, fromBehind ? at - Vector3.UnitZ * 0.9f : at + Vector3.UnitZ * 1.6f, fromBehind ? Vector3.UnitZ : -Vector3.UnitZ);
            var p = challenger.GetComponent<Player>();
            // State, ball contact and pace are set before the meeting is reported, since they
            // describe the challenge being judged.
            p.state = sliding ? Player_State.TACKLE : Player_State.STOLE_BALL;
            p.TackleReachedBall = reachedBall;
            p.currentAcceleration = pace;
            // Called directly rather than left to a collision, so the verdict is there as soon as
            // this returns and callers can assert it without stepping.
            Core.PlayersMet(p, carrier);
            return p;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Home attacks +z, so a negative z is the home half. AwayArea lies 6 short of the far end,
    /// near enough to goal for a foul there to be a penalty.
    /// </summary>
    static readonly Vector3 HomeHalf = new(PitchLayout.CenterX, 0, -10f);
    static readonly Vector3 AwayHalf = new(PitchLayout.CenterX + 6f, 0, 8f);
    static readonly Vector3 AwayArea = new(PitchLayout.CenterX + 3f, 0, PitchLayout.HalfLength - 6f);

    /// <summary>
    /// The rows differ by few inputs, so a failure points at one rule. The last two differ only in
    /// the side the challenger comes from, while the third shows that reaching the ball does not
    /// excuse a fast slide from behind.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, InGameState, int, int> Challenges => new()
    {
        // what, from behind, sliding, reached the ball first, pace -> state, fouls, yellows
        { "a fair slide that plays the ball", false, true, true, 1f, InGameState.PLAYING, 0, 0 },
        { "a slide that reaches the man first", false, true, false, 0.5f, InGameState.FREE_KICK, 1, 0 },
        { "a slide from behind at speed", true, true, true, 1f, InGameState.FREE_KICK, 1, 1 },
        { "a computer player running through the carrier", true, false, false, 1f, InGameState.FREE_KICK, 1, 0 },
        { "a computer player meeting the carrier face on", false, false, false, 1f, InGameState.PLAYING, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_challenge_in_the_home_half_is_judged(string what, bool behind, bool sliding, bool reachedBall, float pace,
        InGameState expected, int fouls, int yellows)
    {
        using var m = new Match();
        var carrier = m.Home(1);
        m.GiveBall(carrier, HomeHalf);
        // Away players nearer their own goal: the challenger is not the last defender.
        Match.Put(m.Away(2), new Vector3(PitchLayout.CenterX, 0, -20f), Vector3.UnitZ);
        m.Challenge(carrier, m.Away(1), behind, sliding, reachedBall, pace);
        // No step is run between the challenge and this check; the state must change within the
        // call itself.
        Assert.True(m.Core.state == expected, what);
        Assert.Equal(fouls, m.Core.Laws.Fouls);
        Assert.Equal(yellows, m.Core.Laws.Yellows);
        // Rows in which play goes on end here; the rest follow the free kick until it is ready to
        // be taken.
        if (expected != InGameState.FREE_KICK) return;
        // The free kick goes to the fouled side, where it happened, with the ball dead until the taker kicks.
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.FREE_KICK_AIMING, 2f));
        Assert.Contains(m.Core.BannerText, new[] { CoreGame.FoulText, CoreGame.YellowCardText });
        Assert.Contains(m.Core.candidateTosaqueBanda, m.Core.players);
        // Heights are dropped before measuring, and the 1.5 leaves room for the ball having moved
        // a little from where the carrier was placed.
        Assert.True(Vector3.Distance(Flat(m.Ball.Transform.Position), Flat(HomeHalf)) < 1.5f);
        foreach (var go in m.Core.oponents)
            Assert.True(Flat(go.Transform.Position - m.Ball.Transform.Position).Length() >= CoreGame.FreeKickDistance - 0.01f, "opponents 9.15 m off");
    }

    [Fact]
    public void A_foul_in_the_area_is_a_penalty_with_everyone_outside_the_area_and_the_arc()
    {
        using var m = new Match();
        var carrier = m.Home(1);
        m.GiveBall(carrier, AwayArea);
        m.Challenge(carrier, m.Away(1), fromBehind: true, sliding: true, reachedBall: false);
        Assert.Equal(1, m.Core.Laws.Penalties);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PENALTY_AIMING, 2f));
        var spot = m.Ball.Transform.Position;
        // The carrier attacks +z, so the spot is measured back from the positive end of the pitch.
        Assert.Equal(PitchLayout.HalfLength - CoreGame.PenaltySpotDistance, spot.Z, 0.01f);
        var kicker = m.Core.Penalty.Kicker;
        foreach (var go in m.Core.players.Concat(m.Core.oponents))
        {
            // The kicker is the one player exempt from both checks, as he has to stand near the
            // ball.
            if (go == kicker) continue;
            Assert.False(CoreGame.InPenaltyArea(go.Transform.Position, homeEnd: false), go + " in the area");
            // The distance is taken from the spot, not from the goal, which is what clears the arc
            // outside the area as well.
            Assert.True(Flat(go.Transform.Position - spot).Length() >= CoreGame.FreeKickDistance, go + " inside the arc");
        }

        // The user strikes it; its end is told once.
        var outcomes = new List<PenaltyOutcome>();
        // Subscribed before the kick, so the list counts every time the event is raised from the
        // strike on; a second report would fail the Single check below.
        m.Core.Penalty.Decided += (_, o) => outcomes.Add(o);
        // The key is held for two steps and then released, giving the game both a press and a
        // release to see.
        m.Host.Engine.Input.SetKey(Key.Z, true);
        m.Host.Step(2);
        m.Host.Engine.Input.SetKey(Key.Z, false);
        Assert.True(m.Host.StepUntil(() => m.Core.Penalty.Outcome != null, 6f), "the penalty was decided");
        Assert.Single(outcomes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Advantage_is_played_on_and_called_back_when_it_comes_to_nothing(bool lost)
    {
        using var m = new Match();
        var carrier = m.Home(1);
        m.GiveBall(carrier, AwayHalf);
        // Two away players stand at z = 25, well beyond the carrier at 8. The challenge is the
        // same running one that stops play in the home half, but here the advantage is played.
        Match.Put(m.Away(2), new Vector3(PitchLayout.CenterX, 0, 25f), Vector3.UnitZ);
        Match.Put(m.Away(3), new Vector3(PitchLayout.CenterX - 6f, 0, 25f), Vector3.UnitZ);
        m.Challenge(carrier, m.Away(1), fromBehind: true, sliding: false, reachedBall: false, pace: 1f);
        Assert.Equal(InGameState.PLAYING, m.Core.state);
        Assert.Equal(CoreGame.AdvantageText, m.Core.BannerText);
        Assert.Equal(1, m.Core.Laws.Advantages);
        if (lost)
        {
            // An away player gets the ball inside the advantage window, and the two steps let the
            // controller notice and bring play back for the foul.
            m.Ball.owner = m.Away(2);
            m.Core.BallTouched(m.Away(2));
            m.Host.Step(2);
            Assert.Equal(InGameState.FREE_KICK, m.Core.state);
            Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.FREE_KICK_AIMING, 2f));
            Assert.Contains(m.Core.candidateTosaqueBanda, m.Core.players);
        }
        else
        {
            // Half a second past the window with the ball not handed to the other side: the
            // advantage has run out and no free kick may be counted.
            m.Host.StepSeconds(CoreGame.AdvantageWindow + 0.5f);
            Assert.Equal(0, m.Core.Laws.FreeKicks);
        }
    }

    [Fact]
    public void A_second_yellow_is_a_red_and_the_side_plays_with_one_fewer()
    {
        using var m = new Match();
        var offender = m.Away(1);
        // Taken before the first foul, so the final check is relative and does not depend on the
        // size of a side.
        int before = m.Core.OnPitch(home: false);
        // Both rounds stage the slide from behind that earns a yellow. The free kick has to be
        // taken in between, because the next challenge needs open play again.
        for (int n = 0; n < 2; n++)
        {
            m.GiveBall(m.Home(1), HomeHalf);
            Match.Put(m.Away(2), new Vector3(PitchLayout.CenterX, 0, -20f), Vector3.UnitZ);
            m.Challenge(m.Home(1), offender, fromBehind: true, sliding: true, reachedBall: true);
            Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.FREE_KICK_AIMING, 2f));
            m.Host.StepSeconds(1.5f);
            m.Host.Engine.Input.SetKey(Key.Z, true);
            m.Host.Step(2);
            m.Host.Engine.Input.SetKey(Key.Z, false);
            Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PLAYING, 3f));
            m.Host.StepSeconds(1.2f);
        }
        // The second caution counts as a red and not as another yellow, so the tally is one of
        // each rather than two yellows.
        Assert.Equal(1, m.Core.Laws.YellowsAway);
        Assert.Equal(1, m.Core.Laws.RedsAway);
        Assert.Equal(before - 1, m.Core.OnPitch(home: false));
        // The reference was kept from before the loop, so the offender can still be checked after
        // he has left the list.
        Assert.True(offender.IsDestroyed);
        Assert.DoesNotContain(offender, m.Core.oponents);
    }

    static Vector3 V(float x, float z) => new(x, 0, z);

    /// <summary>
    /// In the first row the defenders at x = -25, -18 and -12 spread evenly over the old width, -25
    /// to -5, giving -25, -15 and -5, and keep their own z. In the last, the midfielder at (-17,
    /// -5) is nearest to the empty spot (-15, 12), about 17.1 away against 17.5 for the one at
    /// (-11, -5); he moves up and the other three spread over -25 to -5.
    /// </summary>
    public static TheoryData<string, Vector3[], int, Vector3[]> SentOffShapes => new()
    {
        // formation spots, the one sent off, the others' spots after
        { "a back four loses its right back: the three hold its width", new[] { V(-25, -20), V(-18, -20), V(-12, -21), V(-5, -20), V(-15, -5), V(-15, 10) }, 3,
            new[] { V(-25, -20), V(-15, -20), V(-5, -21), V(-15, -5), V(-15, 10) } },
        { "one of two forwards: the other takes the middle", new[] { V(-15, -20), V(-18, 10), V(-12, 11) }, 2, new[] { V(-15, -20), V(-15, 10) } },
        { "a lone forward: the nearest midfielder takes his spot and the midfield spreads", new[] { V(-25, -4), V(-17, -5), V(-11, -5), V(-5, -4), V(-15, 12) }, 4,
            new[] { V(-25, -4), V(-15, 12), V(-15, -5), V(-5, -4) } },
    };

    [Theory]
    [MemberData(nameof(SentOffShapes))]
    public void A_side_sent_a_player_off_closes_the_gap_in_its_shape(string shape, Vector3[] spots, int off, Vector3[] after)
    {
        using var host = new HeadlessHost();
        var scene = host.Empty();
        var side = new List<GameObject>();
        using (scene.Building())
            foreach (var spot in spots)
            {
                var go = new GameObject(scene, "P" + side.Count);
                var p = go.AddComponent(new Player());
                // Disabled, as these players only carry formation spots and there is no match
                // around them.
                p.Enabled = false;
                p.originalPosition = p.initialPosition = spot;
                side.Add(go);
            }
        var gap = side[off];
        // The player leaves the list before the gap is closed, so the indexes of the remaining
        // side line up with the expected spots.
        side.Remove(gap);
        SentOffGap.Close(side, spots[off]);
        for (int i = 0; i < side.Count; i++)
        {
            var p = side[i].GetComponent<Player>();
            Assert.True(Vector3.Distance(after[i], p.originalPosition) < 0.01f, $"{shape}: {side[i].Name} at {p.originalPosition}, not {after[i]}");
            // Both spots start out equal and must move together; changing only one would leave the
            // player with two different places in the shape.
            Assert.Equal(p.originalPosition, p.initialPosition);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Offside_is_judged_where_the_receiver_stood_at_the_pass(bool beyondTheDefence, bool offside)
    {
        using var m = new Match();
        var passer = m.Home(1);
        var runner = m.Home(2);
        // The away side forms a flat line at z = 14, spaced 4 apart, so the runner's z alone
        // decides whether he is beyond it.
        for (int i = 0; i < m.Core.oponents.Count; i++)
            Match.Put(m.Away(i), new Vector3(PitchLayout.CenterX - 8f + 4f * i, 0, 14f), -Vector3.UnitZ);
        Match.Put(runner, new Vector3(PitchLayout.CenterX, 0, beyondTheDefence ? 20f : 12f), Vector3.UnitZ);
        m.GiveBall(passer, new Vector3(PitchLayout.CenterX, 0, 2f));
        // The pass is played; the runner then goes on beyond the defence whatever he was, and takes it there.
        m.Ball.owner = null;
        // This step with a loose ball separates the pass from the reception. The runner stands at
        // 20 or 12 here and receives at 22 in both cases, so judging him at the reception would
        // wrongly give offside for the 12.
        m.Host.Step(1);
        Match.Put(runner, new Vector3(PitchLayout.CenterX, 0, 22f), Vector3.UnitZ);
        m.Ball.Body.Teleport(new Vector3(PitchLayout.CenterX, m.Ball.Radius, 22.6f));
        m.Ball.owner = runner;
        m.Core.BallTouched(runner);
        m.Host.Step(2);
        Assert.Equal(offside ? 1 : 0, m.Core.Laws.OffsidesHome);
        if (!offside) { Assert.Equal(InGameState.PLAYING, m.Core.state); return; }
        Assert.Equal(InGameState.FREE_KICK, m.Core.state);
        Assert.Equal(CoreGame.OffsideText, m.Core.BannerText);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.FREE_KICK_AIMING, 2f));
        // An offside restart is indirect and belongs to the defending side, hence the taker from
        // the away players.
        Assert.False(m.Core.FreeKickDirect);
        Assert.Contains(m.Core.candidateTosaqueBanda, m.Core.oponents);
    }

    [Fact]
    public void With_the_settings_off_nothing_is_given()
    {
        using var m = new Match(offside: false, fouls: false);
        m.GiveBall(m.Home(1), HomeHalf);
        // The same kind of slide from behind is given as a foul when the setting is on, so staying
        // in PLAYING shows that the setting is obeyed.
        m.Challenge(m.Home(1), m.Away(1), fromBehind: true, sliding: true, reachedBall: false);
        Assert.Equal(InGameState.PLAYING, m.Core.state);
        for (int i = 0; i < m.Core.oponents.Count; i++)
            Match.Put(m.Away(i), new Vector3(PitchLayout.CenterX - 8f + 4f * i, 0, 14f), -Vector3.UnitZ);
        // The runner is at 22 with the defence at 14 and the ball played from about 2, a position
        // that would be offside with the setting on.
        Match.Put(m.Home(2), new Vector3(PitchLayout.CenterX, 0, 22f), Vector3.UnitZ);
        m.GiveBall(m.Home(1), new Vector3(PitchLayout.CenterX, 0, 2f));
        m.Ball.owner = m.Home(2);
        m.Core.BallTouched(m.Home(2));
        m.Host.Step(2);
        Assert.Equal(InGameState.PLAYING, m.Core.state);
        Assert.Equal(0, m.Core.Laws.Fouls + m.Core.Laws.Offsides);
    }

    [Fact]
    public void The_computer_shoots_a_free_kick_over_a_wall_9_15_m_off_within_six_seconds()
    {
        using var m = new Match();
        var spot = new Vector3(PitchLayout.CenterX, 0, -PitchLayout.HalfLength + 20f);
        // Awarded directly, so the test needs no foul first. The spot is 20 in from the home end,
        // which puts the away side, played by the computer, within reach of goal.
        m.Core.AwardFreeKick(home: false, spot, direct: true);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.FREE_KICK_AIMING, 2f));
        Assert.InRange(m.Core.Wall.Count, 2, 4);
        foreach (var go in m.Core.Wall)
            Assert.Equal(CoreGame.FreeKickDistance, Flat(go.Transform.Position - spot).Length(), 0.2f);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PLAYING, LawsTally.ComputerFreeKickLimit));
        Assert.Equal(1, m.Core.Laws.ComputerFreeKicksInTime);
        // The away side attacks -z, so a shot at goal has a negative speed along z.
        Assert.True(m.Ball.Body.Velocity.Z < -5f, "struck toward the home goal");
    }

    /// <summary>
    /// Drops the height so that distances are measured along the ground; otherwise the differing
    /// heights of ball and players would add to them.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

public class OffsidePositionTests
{
    /// <summary>
    /// The rows with false attack -z and mirror the first ones. A player at -12 is past the ball at
    /// -5 but has not passed the defender at -15, so he is onside; at -20 he is beyond both.
    /// </summary>
    [Theory]
    // attacks +z, player, ball, second-last defender -> offside position
    [InlineData(true, 20f, 5f, 15f, true)]
    [InlineData(true, 15f, 5f, 15f, false)]   // level with the second-last defender
    [InlineData(true, 20f, 22f, 15f, false)]  // behind the ball
    [InlineData(true, -3f, -10f, -8f, false)] // in his own half
    [InlineData(false, -20f, -5f, -15f, true)]
    [InlineData(false, -12f, -5f, -15f, false)]
    public void Offside_position_is_beyond_ball_and_second_last_defender_in_the_opponents_half(
        bool attacksPlusZ, float z, float ballZ, float secondLast, bool offside)
        => Assert.Equal(offside, OffsideJudge.InOffsidePosition(attacksPlusZ, z, ballZ, secondLast));
}
