using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// Restarts and touches in the real match scene, every behaviour on: the ball is put over a line by a player of
/// one side and the real line volumes, controller and takers do the rest.
/// </summary>
public class RestartSceneTests
{
    sealed class Match : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CoreGame Core;
        public readonly Ball Ball;
        public readonly Rigidbody Body;

        public Match()
        {
            Host = new HeadlessHost(seed: 5);
            Host.Prefs.SetString("KindCompetition", "Friendly");
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Host.Scene.FindFirst<Ball>();
            Body = Ball.Body;
            // The opening kick-off is the computer's: play is under way once it is taken.
            Assert.True(Host.StepUntil(() => Core.state == InGameState.KICK_OFF, 1f));
            Assert.True(Host.StepUntil(() => Core.state == InGameState.PLAYING, 5f));
            Host.Step(5);
        }

        public GameObject Home => Core.players[1];
        public GameObject Away => Core.oponents[1];

        /// <summary>The toucher plays the live ball, which then rolls fast over the line at the point.</summary>
        public void PutOut(GameObject toucher, Vector3 at, Vector3 outward)
        {
            Ball.owner = null;
            Core.BallTouched(toucher);
            Body.Teleport(at);
            Body.Velocity = outward * 6f;
            Assert.True(Host.StepUntil(() => Core.state != InGameState.PLAYING, 1f), "the ball went out");
        }

        public bool IsHome(GameObject go) => Core.players.Contains(go) || go == Core.goalkeeper;

        public void Dispose() => Host.Dispose();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public static TheoryData<string, bool> Restarts => new()
    {
        { "corner", true }, { "corner", false },
        { "throw-in", true }, { "throw-in", false },
        { "goal kick", true }, { "goal kick", false },
        { "kick-off", true }, { "kick-off", false },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Each_restart_is_taken_by_its_taker_and_play_resumes(string kind, bool homeTakes)
    {
        using var m = new Match();
        var toucher = homeTakes ? m.Away : m.Home;
        // The away goal is at +z: home corners and away goal kicks are there.
        float end = kind == "corner" ? (homeTakes ? 1 : -1) : (homeTakes ? -1 : 1);
        switch (kind)
        {
            case "corner": case "goal kick":
                m.PutOut(toucher, new Vector3(PitchLayout.CenterX + 8f, 0.11f, end * (PitchLayout.HalfLength - 0.2f)), new Vector3(0, 0, end));
                break;
            case "throw-in":
                m.PutOut(toucher, new Vector3(PitchLayout.NearTouchX - 0.2f, 0.11f, 6f), Vector3.UnitX);
                break;
            default:
                m.Core.firstHalfKickedOffByHome = !homeTakes;
                m.Core.StartSecondHalf();
                m.Host.Step();
                break;
        }
        double awarded = m.Host.Engine.Clock.Time;

        GameObject taker = null;
        Assert.True(m.Host.StepUntil(() => (taker = TakerOf(m.Core)) != null, 2f), "a taker stands at the ball");
        Assert.Equal(homeTakes, m.IsHome(taker));
        Vector3 spot = m.Ball.Transform.Position;
        if (kind == "corner")
        {
            var toGoal = Vector3.Normalize(Flat(new Vector3(PitchLayout.CenterX, 0, end * PitchLayout.HalfLength) - taker.Transform.Position));
            Assert.True(Vector3.Dot(Flat(taker.Transform.Forward), toGoal) > 0.8f, "the taker faces the goal area");
        }
        if (kind == "throw-in")
        {
            Assert.Equal(PitchLayout.NearTouchX, taker.Transform.Position.X, 2);
            Assert.True(spot.Y > 1.9f, "the ball is held over the head");
            foreach (var rival in homeTakes ? m.Core.oponents : m.Core.players)
                Assert.True(Flat(rival.Transform.Position - taker.Transform.Position).Length() >= CoreGame.ThrowInRoom);
        }

        // The user's restart waits for him; the computer's goes by itself.
        if (homeTakes && kind != "goal kick")
        {
            m.Host.StepSeconds(3f);
            Assert.NotEqual(UserRestart.None, m.Core.WaitingForUser);
            m.Host.Press(Key.Z);
        }
        float releasedAt = 0;
        double releaseTime = 0;
        Assert.True(m.Host.StepUntil(() =>
        {
            var b = m.Ball.Transform.Position;
            if (releasedAt == 0 && !m.Body.IsKinematic && m.Ball.owner != taker && Flat(b - spot).Length() > 0.3f)
            {
                releasedAt = b.Y;
                releaseTime = m.Host.Engine.Clock.Time;
            }
            // Play is on once the ball is well away from the spot or another player has played it (a kick-off's
            // short pass stops at the feet of a team-mate beside the taker).
            bool played = Flat(b - spot).Length() > 3f || (m.Core.lastTouched != null && m.Core.lastTouched != taker);
            return m.Core.state == InGameState.PLAYING && played && m.Ball.owner != taker;
        }, 6f), "the ball left the taker");
        // The computer plays its restart within four seconds of the ball going out.
        if (!homeTakes) Assert.InRange(releaseTime - awarded, 0.0, 4.0);
        Assert.False(m.Body.IsKinematic);
        Assert.Equal(homeTakes, m.Core.lastTouched != null && m.IsHome(m.Core.lastTouched));
        if (kind == "throw-in") Assert.True(releasedAt > 1.9f, $"thrown from over the head, not {releasedAt:0.00} m");
        Assert.Empty(m.Host.Engine.Exceptions);
    }

    [Fact]
    public void The_users_kick_off_waits_under_a_prompt_naming_the_key_for_the_input_in_use()
    {
        using var m = new Match();
        m.Core.firstHalfKickedOffByHome = false;
        m.Core.StartSecondHalf();
        var panel = m.Host.Scene.FindByName("RestartPrompt");
        var text = m.Host.Scene.FindByName("RestartPromptText").GetComponent<UiText>();
        Assert.True(m.Host.StepUntil(() => panel.ActiveSelf, 1f));
        Assert.Equal("Z: " + RestartPrompt.KickOffText, text.Text);
        // A touch of the pad's stick: the prompt names the pad's button.
        m.Host.Input.GamepadStick = new Vector2(0.5f, 0);
        m.Host.Step();
        m.Host.Input.GamepadStick = Vector2.Zero;
        m.Host.Step();
        Assert.Equal("A: " + RestartPrompt.KickOffText, text.Text);
        m.Host.StepSeconds(5f);
        Assert.Equal(InGameState.KICK_OFF, m.Core.state);
        m.Host.Press(Key.GamepadA);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PLAYING, 1f));
        m.Host.Step();
        Assert.False(panel.ActiveSelf);
    }

    static GameObject TakerOf(CoreGame core) => core.state switch
    {
        InGameState.CORNER_APUNTANDO or InGameState.SAQUE_BANDA_APUNTANDO => core.candidateTosaqueBanda,
        InGameState.SAQUE_PUERTA_SCANDO => core.goalKeeper,
        InGameState.KICK_OFF => core.kickOffTaker,
        _ => null,
    };

    [Fact]
    public void The_computers_corner_is_crossed_to_land_in_the_area()
    {
        using var m = new Match();
        m.PutOut(m.Home, new Vector3(PitchLayout.CenterX + 8f, 0.11f, -(PitchLayout.HalfLength - 0.2f)), -Vector3.UnitZ);
        var goal = new Vector3(PitchLayout.CenterX, 0, -PitchLayout.HalfLength);
        bool up = false;
        Vector3 land = default;
        Assert.True(m.Host.StepUntil(() =>
        {
            var b = m.Ball.Transform.Position;
            if (m.Core.state != InGameState.PLAYING || m.Body.IsKinematic) return false;
            if (b.Y > 1.5f) up = true;
            if (up && (b.Y < 0.6f || m.Ball.owner != null)) { land = b; return true; }
            return false;
        }, 8f), "the cross came down");
        Assert.InRange(Flat(land - goal).Length(), CoreGame.CrossNearest, CoreGame.CrossFarthest);
    }

    public static TheoryData<string> Touches => new() { "bounce off a player", "touch of a dead ball", "keeper holding on the line" };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Every_contact_with_the_live_ball_is_a_touch_and_none_with_a_dead_one(string touch)
    {
        using var m = new Match();
        var player = m.Away;
        var at = player.Transform.Position;
        switch (touch)
        {
            case "bounce off a player":
            {
                // Fast at his shins: the ball is his touch (and his ball) from the contact's first frame.
                m.Ball.owner = null;
                m.Core.BallTouched(m.Home);
                var dir = Vector3.Normalize(Flat(player.Transform.Forward));
                m.Body.Teleport(at + dir * 1.2f + new Vector3(0, 0.3f, 0));
                m.Body.Velocity = -dir * 14f;
                Assert.True(m.Host.StepUntil(() => m.Core.lastTouched == player, 0.3f), "touched on first contact");
                break;
            }
            case "touch of a dead ball":
            {
                // Over the home goal line off a home player: the away corner stands whoever brushes the ball after.
                m.PutOut(m.Home, new Vector3(PitchLayout.CenterX + 8f, 0.11f, -(PitchLayout.HalfLength - 0.2f)), -Vector3.UnitZ);
                var dead = m.Ball.Transform.Position;
                m.Core.players[2].Transform.Position = new Vector3(dead.X, 0, dead.Z + 0.3f);
                m.Host.Step(3);
                Assert.Same(m.Home, m.Core.lastTouched);
                Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.CORNER_APUNTANDO, 2f));
                Assert.False(m.IsHome(m.Core.candidateTosaqueBanda));
                break;
            }
            default:
            {
                // The home keeper catches a ball just over his line: he holds it in front of it, no goal, no corner.
                var keeper = m.Core.goalkeeper.GetComponent<GoalKeeper>();
                var kt = keeper.Transform;
                kt.Position = new Vector3(PitchLayout.CenterX, kt.Position.Y, -PitchLayout.HalfLength + 0.1f);
                m.Body.Teleport(new Vector3(PitchLayout.CenterX, 1.0f, -PitchLayout.HalfLength - 0.15f));
                keeper.Catch(1.0f);
                m.Host.Step(30);
                Assert.True(keeper.HasBall);
                Assert.True(m.Ball.Transform.Position.Z > -PitchLayout.HalfLength - m.Ball.Radius, "held in front of the line");
                Assert.Equal((0, 0), (m.Core.score_local, m.Core.score_visiting));
                Assert.Equal(0, m.Core.CornersCount);
                Assert.Equal(InGameState.PLAYING, m.Core.state);
                break;
            }
        }
        Assert.Empty(m.Host.Engine.Exceptions);
    }
}
