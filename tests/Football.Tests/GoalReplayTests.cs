using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>Goal replays in the real match scene: they start after a goal, can be skipped and change nothing of the match.</summary>
public class GoalReplayTests
{
    sealed class Match : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 5);
        public readonly CoreGame Core;
        public readonly GoalReplay Replay;
        public readonly MatchClock Clock;
        readonly Rigidbody ball;

        public Match(bool replays)
        {
            Host.Prefs.SetString("KindCompetition", "Friendly");
            Host.Load("Football_Match");
            Replay = Host.Scene.FindFirst<GoalReplay>();
            Replay.Recording = replays;
            Core = Host.Scene.FindFirst<CoreGame>();
            Clock = Host.Scene.FindFirst<MatchClock>();
            ball = Host.Scene.FindWithTag("Ball").GetComponent<Rigidbody>();
            Assert.True(Host.StepUntil(() => Core.state == InGameState.PLAYING && Clock.seconds + Clock.minutes * 60 > 20, 30f));
        }

        /// <summary>A shot inside the far post, too close for the keeper.</summary>
        public void Score()
        {
            Core.Ball.owner = null; // a dribbler would keep pulling it back to his feet
            ball.Transform.Position = new Vector3(-12.6f, 0.4f, 30.6f);
            ball.Velocity = new Vector3(0, 0, 12f);
            // Either state is accepted, as the match may already have moved from PRE_GOAL to GOAL
            // when it is looked at.
            Assert.True(Host.StepUntil(() => Core.state is InGameState.PRE_GOAL or InGameState.GOAL, 2f));
        }

        /// <summary>What the match is on every frame in which time passes: clock, state, score and ball.</summary>
        public List<string> Trace(int frames)
        {
            var seen = new List<string>();
            for (int guard = 0; seen.Count < frames && guard < frames * 4; guard++)
            {
                long draws = Host.Engine.Random.Draws;
                Host.Step();
                if (Host.Engine.Clock.DeltaTime <= 0f) { Assert.Equal(draws, Host.Engine.Random.Draws); continue; }
                var b = ball.Transform.Position;
                seen.Add($"{Clock.minutes}:{Clock.seconds} {Core.state} {Core.homeScore}-{Core.awayScore} {b.X:R} {b.Y:R} {b.Z:R}");
            }
            return seen;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_kick_off_and_the_clock_go_on_after_a_replay_as_without_it()
    {
        using var plain = new Match(replays: false);
        using var replayed = new Match(replays: true);
        plain.Score();
        replayed.Score();
        // From the goal on, every frame in which time passed is the same in both: kick-off, clock, ball.
        Assert.Equal(plain.Trace(900), replayed.Trace(900));
        // Each goal of the trace replayed once (the match may score again within it).
        Assert.Equal(replayed.Core.homeScore + replayed.Core.awayScore, replayed.Replay.GoalReplaysPlayed);
        Assert.True(replayed.Replay.GoalReplaysPlayed >= 1);
        Assert.Equal(0, plain.Replay.GoalReplaysPlayed);
    }

    [Fact]
    public void A_goal_is_replayed_once_under_its_tag_with_the_clock_standing_still()
    {
        using var replayed = new Match(replays: true);
        replayed.Score();

        Assert.True(replayed.Host.StepUntil(() => replayed.Replay.Playing, 4f));
        var tag = replayed.Host.Scene.FindByName("ReplayTag");
        Assert.True(tag.ActiveSelf);
        string clock = $"{replayed.Clock.minutes}:{replayed.Clock.seconds}";
        replayed.Host.StepSeconds(3f);
        Assert.True(replayed.Replay.Playing);
        Assert.Equal(clock, $"{replayed.Clock.minutes}:{replayed.Clock.seconds}");
        // Six seconds, the last one slowed: about 7.9 s in all.
        Assert.True(replayed.Host.StepUntil(() => !replayed.Replay.Playing, 6f));
        Assert.False(tag.ActiveSelf);
        // Each goal of the trace replayed once (the match may score again within it).
        Assert.Equal(replayed.Core.homeScore + replayed.Core.awayScore, replayed.Replay.GoalReplaysPlayed);
        Assert.True(replayed.Replay.GoalReplaysPlayed >= 1);
        replayed.Host.StepSeconds(8f);
        // Each goal of the trace replayed once (the match may score again within it).
        Assert.Equal(replayed.Core.homeScore + replayed.Core.awayScore, replayed.Replay.GoalReplaysPlayed);
        Assert.True(replayed.Replay.GoalReplaysPlayed >= 1);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void Any_key_click_or_pad_button_skips_the_replay_and_opens_nothing_else(string how)
    {
        using var m = new Match(replays: true);
        m.Score();
        Assert.True(m.Host.StepUntil(() => m.Replay.Playing, 4f));
        m.Host.Step(10);
        switch (how)
        {
            case "key": m.Host.Key(Key.Escape, true); break;
            case "click": m.Host.FingerDown(0, new Vector2(640, 360)); break;
            case "pad": m.Host.Key(Key.GamepadA, true); break;
        }
        m.Host.Step();
        Assert.False(m.Replay.Playing);
        // Escape also opens the pause panel in normal play, so the key press that skips must be
        // used up by the replay.
        Assert.False(m.Host.Scene.FindByName("PausePanel").ActiveSelf);
        Assert.Equal(1f, m.Host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_panel_replays_the_last_ten_seconds_and_comes_back()
    {
        using var m = new Match(replays: true);
        // Twelve seconds are played so that the buffer has more than the ten seconds to be shown.
        m.Host.StepSeconds(12f);
        // Press and release fall in separate frames, so the key is up again before the replay
        // starts and is not taken as a skip.
        m.Host.Key(Key.Escape, true); m.Host.Step(); m.Host.Key(Key.Escape, false); m.Host.Step();
        var panel = m.Host.Scene.FindByName("PausePanel");
        Assert.True(panel.ActiveSelf);
        m.Host.Click(m.Host.Scene.FindByName("ReplayButton"));
        m.Host.Step();
        Assert.True(m.Replay.Playing);
        Assert.False(panel.ActiveSelf);
        Assert.True(m.Host.StepUntil(() => !m.Replay.Playing, 12f));
        Assert.True(panel.ActiveSelf);
        // The match was paused before the replay, so it must come back paused, not running behind
        // the panel.
        Assert.Equal(0f, m.Host.Engine.Clock.TimeScale);
        Assert.InRange(m.Replay.Buffer.Bytes, 1, 6_000_000);
    }
}
