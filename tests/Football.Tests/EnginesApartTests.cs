/*
 * Plays a friendly match and an online pair on two threads of one process and checks that neither
 * changes the other's score, clock or time scale. Two events set the order: the friendly reaches
 * half time, then the online match starts, and once its clock runs the friendly takes another 60
 * steps while the pair is still pumped. The main thread reads the results only after both threads
 * have been joined. Faults on the threads are collected and asserted first.
 */
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>Engines in one process keep their own match: a friendly match on one thread, an online pair on another.</summary>
public class EnginesApartTests
{
    /// <summary>
    /// The match facts that belong to this host's engine, which are what the test compares.
    /// </summary>
    static MatchFacts Facts(HeadlessHost h) => h.Engine.State<MatchFacts>();

    /// <summary>The friendly match: a home goal, then the clock run to the end of the first half.</summary>
    static void PlayToHalfTime(HeadlessHost host)
    {
        host.Load("Football_Match");
        host.Step(5);
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.True(host.StepUntil(() => core.GetState() == InGameState.PLAYING, 10f), "the friendly never started");
        // What the goal trigger does.
        core.homeScore++; core.scoredByHome = true; core.scoredByAway = false;
        core.Ball.owner = null;
        core.timeToChangeState = 0;
        core.SetState(InGameState.PRE_GOAL);
        // Waits for play to resume as well as for the goal to be counted, so the clock is moved
        // forward only during open play.
        Assert.True(host.StepUntil(() => Facts(host).SummaryHomeGoals == 1 && core.GetState() == InGameState.PLAYING, 15f), "the goal was never counted");
        // 44 minutes 58 seconds, or 2698 seconds: just short of 45 minutes, so the half ends soon
        // without being played through.
        core.matchClock.timeMatch = 44 * 60 + 58;
        Assert.True(host.StepUntil(() => Facts(host).FullTime == 1, 30f), "the first half never ended");
    }

    /// <summary>
    /// The two matches end in clearly different states, half time at 1-0 against a first half at
    /// 0-0, so a value that leaked from one to the other would show.
    /// </summary>
    [Fact]
    public void A_friendly_match_and_an_online_pair_on_two_threads_keep_their_own_half_time_score_and_clock()
    {
        using var friendlyAtHalfTime = new ManualResetEventSlim();
        using var onlineUnderWay = new ManualResetEventSlim();
        // An exception that escaped a thread would bring down the whole test process, so each
        // thread adds its own here, under a lock as both may do so.
        var faults = new List<Exception>();
        HeadlessHost friendly = null;
        OnlinePair pair = null;

        // Each thread sets its event again in a finally block, so a fault in one does not leave
        // the other waiting out its 60 seconds.
        var friendlyThread = new Thread(() =>
        {
            try
            {
                friendly = new HeadlessHost(seed: 5);
                PlayToHalfTime(friendly);
                friendlyAtHalfTime.Set();
                // The online match starts meanwhile: its kick-off resets its own score and clock, not these.
                if (!onlineUnderWay.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the online pair never got under way");
                // These steps run after the online match has started, which is when shared state
                // would be overwritten.
                friendly.Step(60);
            }
            catch (Exception e) { lock (faults) faults.Add(e); }
            finally { friendlyAtHalfTime.Set(); }
        });
        var onlineThread = new Thread(() =>
        {
            try
            {
                if (!friendlyAtHalfTime.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the friendly never reached half time");
                pair = new OnlinePair();
                pair.StartMatch();
                var clockA = pair.A.Scene.FindFirst<MatchClock>();
                Assert.True(pair.Pump(() => clockA.timeMatch > 30f, 20), "the online clock never ran");
                onlineUnderWay.Set();
                // The condition is never true, so the pair is pumped for the full time alongside
                // the friendly's last steps.
                pair.Pump(() => false, 1.0);
            }
            catch (Exception e) { lock (faults) faults.Add(e); }
            finally { onlineUnderWay.Set(); }
        });
        friendlyThread.Start(); onlineThread.Start();
        friendlyThread.Join(); onlineThread.Join();
        try
        {
            // Comes first because a thread that failed may have left friendly or pair null.
            Assert.Empty(faults);

            var f = Facts(friendly);
            Assert.Equal(1, f.FullTime);
            Assert.Equal(94, f.LastMinuteOfHalf);
            Assert.Equal(45f, f.HalfTime);
            Assert.True(f.GameSummaryCallHalfTime);
            Assert.False(f.HalfSummaryDue);
            Assert.Equal((1, 0), (f.SummaryHomeGoals, f.SummaryAwayGoals));
            Assert.Equal(0f, friendly.Engine.Clock.TimeScale);   // the summary holds the friendly still
            Assert.Empty(friendly.Engine.Exceptions);

            // Both ends of the pair must still hold first-half values, 44 against the friendly's
            // 94 for the last minute, and run at time scale 1 while the friendly stands at 0.
            foreach (var h in new[] { pair.A, pair.B })
            {
                var o = Facts(h);
                Assert.NotSame(f, o);
                Assert.Equal(0, o.FullTime);
                Assert.Equal(44, o.LastMinuteOfHalf);
                Assert.Equal(300f, o.HalfTime);
                Assert.False(o.GameSummaryCallHalfTime);
                Assert.Equal((0, 0), (o.SummaryHomeGoals, o.SummaryAwayGoals));
                var clock = h.Scene.FindFirst<MatchClock>();
                Assert.InRange(clock.minutes, 0, 5);
                Assert.Equal(1f, h.Engine.Clock.TimeScale);
            }
            // The two ends of the online match are engines of their own as well and must not share
            // facts with each other.
            Assert.NotSame(Facts(pair.A), Facts(pair.B));
            pair.AssertNoFaults();
        }
        finally
        {
            // Either may be null if its thread failed before creating it.
            friendly?.Dispose();
            pair?.Dispose();
        }
    }
}
