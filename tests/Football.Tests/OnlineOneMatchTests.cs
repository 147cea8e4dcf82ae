using System.Numerics;

namespace Football.Tests;

/// <summary>One match on both screens: each keeper played by one device, and one summary, the master's.</summary>
public class OnlineOneMatchTests
{
    static GoalKeeper Keeper(HeadlessHost h, bool minusZ)
    {
        var core = h.Scene.FindFirst<CoreGame>();
        return (minusZ ? core.goalkeeper : core.GoalKeeper_Opponent).GetComponent<GoalKeeper>();
    }

    static bool Shared(GoalKeeper k) => k.GetComponent<NetView>().Session != null;

    [Fact]
    public void Each_device_plays_the_keeper_of_the_goal_it_defends_and_the_other_shows_him_as_he_is_there()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        Assert.True(pair.Pump(() => Shared(Keeper(pair.A, true)) && Shared(Keeper(pair.A, false)) && Shared(Keeper(pair.B, true)) && Shared(Keeper(pair.B, false)), 5),
            "the keepers were never shared");
        // The master (A) defends -z, the other device +z: each plays its own keeper, the other's is a copy.
        Assert.Equal((false, true), (Keeper(pair.A, true).IsCopy, Keeper(pair.A, false).IsCopy));
        Assert.Equal((true, false), (Keeper(pair.B, true).IsCopy, Keeper(pair.B, false).IsCopy));

        foreach (var (owner, watcher, minusZ, spot) in new[] { (pair.B, pair.A, false, new Vector3(-12.5f, 0, 27.5f)), (pair.A, pair.B, true, new Vector3(-17f, 0, -28f)) })
        {
            var played = Keeper(owner, minusZ);
            var copy = Keeper(watcher, minusZ);
            // Out at the edge of his area: where he is on his own device is where he is shown, in the state he is in.
            bool Shown()
            {
                played.Transform.Position = spot;
                return Vector3.Distance(copy.Transform.Position, spot) < 0.25f && copy.state == played.state;
            }
            Assert.True(pair.Pump(Shown, 5), $"the copy stands at {copy.Transform.Position} ({copy.state}), his own device has him at {spot} ({played.state})");
        }
        pair.AssertNoFaults();
    }

    [Fact]
    public void A_shot_at_the_other_devices_keeper_is_saved_on_both_screens()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        CoreGame coreA = pair.A.Scene.FindFirst<CoreGame>(), coreB = pair.B.Scene.FindFirst<CoreGame>();
        Assert.True(pair.Pump(() => coreA.Ball != null && coreB.Ball != null && Shared(Keeper(pair.B, false)) && Keeper(pair.A, false).IsCopy
            && coreA.GetState() == InGameState.PLAYING && coreB.GetState() == InGameState.PLAYING, 10), "the match never got going");
        var keeper = Keeper(pair.B, false);
        Assert.True(pair.Pump(() => !coreA.Ball.StreamedElsewhere, 5), "the master never had the ball");

        // The master's device streams a shot straight at the other device's keeper, who stands on his line: he
        // catches it on his own device (which takes the ball over), or his body there blocks it on the master's.
        bool shot = false, caught = false;
        bool Played()
        {
            if (!shot)
            {
                keeper.Transform.Position = new Vector3(PitchLayout.CenterX, 0, PitchLayout.HalfLength - 1f);
                var ball = coreA.Ball;
                ball.owner = null;
                ball.Transform.Position = new Vector3(PitchLayout.CenterX, 0.9f, PitchLayout.HalfLength - 9f);
                ball.GetComponent<Rigidbody>().Velocity = new Vector3(0, 1.5f, 16f);
                shot = true;
            }
            caught |= keeper.HasBall && coreA.Ball.StreamedElsewhere && !coreB.Ball.StreamedElsewhere;
            return false;
        }
        pair.Pump(Played, 2.5);
        Assert.True(caught || coreA.Ball.Transform.Position.Z < PitchLayout.HalfLength - 1f, $"the shot went by: keeper {keeper.state}, ball at {coreA.Ball.Transform.Position} on the master");
        Assert.Equal((0, 0), (coreA.score_local, coreA.score_visiting));
        Assert.Equal((0, 0), (coreB.score_local, coreB.score_visiting));
        pair.AssertNoFaults();
    }

    [Fact]
    public void Both_screens_show_the_masters_figures_with_what_only_the_other_device_saw_in_them()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        Assert.True(pair.Pump(() => pair.A.Scene.FindFirst<CoreGame>().Ball != null && pair.B.Scene.FindFirst<CoreGame>().Ball != null, 5));
        CoreGame coreA = pair.A.Scene.FindFirst<CoreGame>(), coreB = pair.B.Scene.FindFirst<CoreGame>();
        MatchFacts factsA = pair.A.Engine.State<MatchFacts>(), factsB = pair.B.Engine.State<MatchFacts>();

        // What each device alone saw: its own side's shots on target and the restarts it gave; possession is the master's.
        void Saw()
        {
            factsA.PlayerGoalShot = Math.Max(factsA.PlayerGoalShot, 3);
            coreA.CornersCount = Math.Max(coreA.CornersCount, 2); coreA.ThrowInsCount = Math.Max(coreA.ThrowInsCount, 5);
            factsA.GetPlayerTime = Math.Max(factsA.GetPlayerTime, 30); factsA.GetOpenentTime = Math.Max(factsA.GetOpenentTime, 10);
            factsB.OpenentGoalShot = Math.Max(factsB.OpenentGoalShot, 4);
            coreB.CornersCount = Math.Max(coreB.CornersCount, 1); coreB.GoalKicksCount = Math.Max(coreB.GoalKicksCount, 2);
            // The other device's own possession count differs, as it always does a little: it is not shown.
            factsB.GetPlayerTime = 7; factsB.GetOpenentTime = 70;
        }
        (int, int) ShotsOf(MatchFacts f) => f.ShownShotsOnTarget;
        int[] Restarts(MatchFacts f, CoreGame c) => new[] { f.Shown(MatchFigure.Corners, c.CornersCount), f.Shown(MatchFigure.ThrowIns, c.ThrowInsCount), f.Shown(MatchFigure.GoalKicks, c.GoalKicksCount) };
        bool Agree()
        {
            Saw();
            return ShotsOf(factsA) == ShotsOf(factsB) && ShotsOf(factsB) == (factsA.PlayerGoalShot, factsB.OpenentGoalShot)
                && Restarts(factsA, coreA).SequenceEqual(Restarts(factsB, coreB)) && factsA.ShownPossession == factsB.ShownPossession;
        }
        Assert.True(pair.Pump(Agree, 5), $"shots {ShotsOf(factsA)} / {ShotsOf(factsB)}, restarts {string.Join(",", Restarts(factsA, coreA))} / {string.Join(",", Restarts(factsB, coreB))}, possession {factsA.ShownPossession} / {factsB.ShownPossession}");
        Assert.Equal(new[] { coreA.CornersCount + coreB.CornersCount, coreA.ThrowInsCount + coreB.ThrowInsCount, coreA.GoalKicksCount + coreB.GoalKicksCount }, Restarts(factsB, coreB));
        Assert.Equal((factsA.GetPlayerTime, factsA.GetOpenentTime), factsB.ShownPossession);

        // And on the summary itself (possession moves on while the match runs; its figures agree above).
        pair.Pump(() => false, 0.3);
        string Shots(HeadlessHost h) { var s = h.Scene.FindFirst<ScoreHUD>(true); return $"{s.ShotPlayer.Text} {s.ShotOpennet.Text}"; }
        Assert.Equal($"{factsA.PlayerGoalShot} {factsB.OpenentGoalShot}", Shots(pair.A));
        Assert.Equal(Shots(pair.A), Shots(pair.B));
        pair.AssertNoFaults();
    }
}
