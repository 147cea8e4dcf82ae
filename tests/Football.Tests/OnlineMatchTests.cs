/*
 * Runs two headless games, A as master and B as the other player, against a loopback room service
 * and checks that both end up with the same match. The match tests start the pair, wait in
 * ArrivedCopies until the networked players and ball exist on both, stage one event on one host,
 * then pump until a condition holds on both. A host's engine is made current before the test
 * clicks its buttons, moves its ball or reads its statics outside a step. Tests that need a quiet
 * pitch call StillPlayers first and then HandBallTo, because a player's touch could claim the ball
 * back. Many waits use a condition that returns false on purpose, which simply lets the games run
 * for the given time.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>
/// Online matches two people can finish: every way out tells the other player, goals and the clock have one
/// authority, the pause panel pauses nothing, and a service that is not there is said so. Two games in one
/// process, stepped in turn (the match facts still live in statics shared by both).
/// </summary>
public class OnlineMatchTests
{
    /// <summary>
    /// Searches the host's present scene on each call, so the result follows a scene change. Before
    /// the match scene is up there is no game to find, hence the null-conditional access in
    /// ArrivedCopies.
    /// </summary>
    static CoreGame Core(HeadlessHost h) => h.Scene.FindFirst<CoreGame>();
    static OnlineClient Client(HeadlessHost h) => OnlinePair.Session(h).Client;

    /// <summary>
    /// Must run before a test keeps a reference to a game's ball, since the ball built with the
    /// scene is replaced by the networked one. Two sides of eleven and the ball make 23 views; the
    /// check is "at least", so further views do no harm.
    /// </summary>
    static void ArrivedCopies(OnlinePair pair)
    {
        Assert.True(pair.Pump(() => Core(pair.A)?.Ball != null && Core(pair.B)?.Ball != null
            && OnlinePair.Session(pair.A).Views.Count >= 23 && OnlinePair.Session(pair.B).Views.Count >= 23), "the copies did not arrive");
    }

    /// <summary>
    /// The search includes inactive objects, so the panel's own active flag decides, not whether
    /// the notice can be found. Once the scene has changed there is no notice left and the answer
    /// is false.
    /// </summary>
    static bool NoticeShown(HeadlessHost h)
    {
        var n = h.Scene.FindFirst<OpponentLeftNotice>(true);
        return n != null && n.Panel.ActiveSelf && n.Text.Text == "Your opponent left the match";
    }

    /// <summary>
    /// Each row is a way out and whether the master is the one leaving. The strings must match the
    /// case labels of the switch in the test below: a row without a case would leave nothing, and
    /// the test would fail at the check that the leaver is disconnected.
    /// </summary>
    public static TheoryData<string, bool> WaysOut() => new()
    {
        { "pause panel", false }, { "pause panel", true },
        { "escape, then the pause panel", false },
        { "full-time summary", true },
        { "home button", false },
        { "window closed", false }, { "window closed", true },
    };

    /// <summary>
    /// One host leaves by the given way, the other must be told and reach the main menu within two
    /// seconds, and the service must drop the room. After that the leaver searches again and must
    /// end up alone in a different room.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_tells_the_other_player_who_goes_home_and_the_leaver_finds_a_fresh_room(string way, bool masterLeaves)
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        var leaver = masterLeaves ? pair.A : pair.B;
        var stayer = masterLeaves ? pair.B : pair.A;
        // Read before leaving, as the new room's id is compared with it at the end.
        int oldRoom = Client(leaver).RoomId;
        leaver.Engine.MakeCurrent();
        var hud = leaver.Scene.FindFirst<PauseResumeHUD>(true);
        var core = Core(leaver);
        switch (way)
        {
            case "pause panel":
                hud.PauseButn.GetComponent<UiButton>().Click();
                leaver.Scene.FindByName("PauseMainMenuButton").GetComponent<UiButton>().Click();
                break;
            case "escape, then the pause panel":
                // Press and release each get a step of their own, so the game sees the key go down
                // in one frame and up in the next.
                leaver.Key(Key.Escape, true); leaver.Step(); leaver.Key(Key.Escape, false); leaver.Step();
                Assert.True(hud.PausePanel.ActiveSelf);
                leaver.Scene.FindByName("PauseMainMenuButton").GetComponent<UiButton>().Click();
                break;
            case "full-time summary":
                // Stages the end of the match through its statics instead of playing it out. The
                // button is then checked to be visible in the hierarchy, because a click on a
                // hidden one would prove nothing about what a person can do.
                ScorerTimeHUD.fullTime = 1;
                CoreGame.startGame = true;
                core.LoadScene("");
                Assert.True(core.MainMenuButn.ActiveInHierarchy);
                core.MainMenuButn.GetComponent<UiButton>().Click();
                break;
            case "home button":
                leaver.Scene.FindFirst<HomeButtonHUD>(true).OnClick();
                break;
            case "window closed":
                OnlinePair.Session(leaver).Client.IsMessageQueueRunning = true;
                OnlineSession.Shutdown(leaver.Engine);   // what closing the window or quitting runs
                break;
        }
        // Checked before anything is pumped: leaving has to disconnect within the click or call
        // itself, not some frames later.
        Assert.False(Client(leaver).IsConnected);

        // Collected over all the passes, because the notice disappears with the match scene.
        // Looking for it after the wait, when the stayer is already in the main menu, would find
        // nothing.
        bool sawNotice = false;
        // Wall-clock time, so the two-second promise is measured independently of how the pump
        // counts its limit.
        var clock = Stopwatch.StartNew();
        Assert.True(pair.Pump(() => { sawNotice |= NoticeShown(stayer); return stayer.Scene.Name == "MainMenu"; }, 2.0, stayer),
            $"{way}: the other player was still in the match after 2 s");
        Assert.True(sawNotice, $"{way}: the other player was never told");
        Assert.True(clock.Elapsed.TotalSeconds < 2.0);
        Assert.False(Client(stayer).IsConnected);
        // The old room has to be gone before the leaver searches, otherwise the new search could
        // land in it again.
        Assert.True(pair.Pump(() => pair.Service.RoomCount == 0, 2, stayer), "the service kept the room");

        if (way == "window closed") return;
        // The leaver looks again: a room of its own, not the old one.
        Assert.True(pair.Pump(() => leaver.Scene.Name == "MainMenu", 3, leaver));
        // Being in a room with another id, as its master and with no other player, shows that the
        // search opened a new room and did not join one.
        pair.OpenOnlineWindow(leaver);
        Assert.True(pair.Pump(() => Client(leaver).InRoom, 5, leaver), $"{way}: the leaver's next search found no room");
        Assert.NotEqual(oldRoom, Client(leaver).RoomId);
        Assert.True(Client(leaver).IsMaster);
        Assert.Equal(0, Client(leaver).OtherPlayerCount);
        pair.AssertNoFaults();
    }

    /// <summary>
    /// B streams the ball and shoots into A's goal, so the device that moves the ball is not the
    /// master. Both must count the goal once, pass through the same restart states and count one
    /// new kick-off.
    /// </summary>
    [Fact]
    public void A_goal_by_the_non_masters_ball_is_scored_once_with_the_same_sequence_and_kick_off_on_both()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        var coreA = Core(pair.A); var coreB = Core(pair.B);
        // Nobody plays for a moment, so no touch takes the ball back; then B's player touches it: B streams it from now on.
        StillPlayers(pair);
        HandBallTo(pair, pair.B);
        var viewA = coreA.Ball.GetComponent<NetView>();

        var seenA = new HashSet<InGameState>(); var seenB = new HashSet<InGameState>();
        // Starting values, so the test can ask for exactly one more kick-off on each device
        // whatever the count was after the opening one.
        int kickOffsA = coreA.KickOffsCount, kickOffsB = coreB.KickOffsCount;
        // B shoots into the master's goal (the one at -z), hard and low, with nobody in goal.
        foreach (var h in new[] { pair.A, pair.B })
            foreach (var tag in new[] { "GoalKeeper", "GoalKeeper_Opponent" }) h.Scene.FindWithTag(tag)?.SetActive(false);
        pair.B.Engine.MakeCurrent();
        var ball = coreB.Ball;
        // With no owner and a body that is not kinematic, the ball is loose and the velocity set
        // below carries it.
        ball.owner = null;
        var body = ball.GetComponent<Rigidbody>();
        body.IsKinematic = false;
        // One metre in front of the goal line: at 18 m/s the ball crosses it after about 0.06 s,
        // before anything can get in its way.
        ball.Transform.Position = new Vector3(PitchLayout.CenterX, 0.4f, -PitchLayout.HalfLength + 1f);
        body.Velocity = new Vector3(0, 0, -18f);
        // Notes the states on every pass, since some are short-lived. Open play alone would end
        // the wait at once, as it can hold before the goal too; the higher kick-off counts tie it
        // to the restart after the goal.
        Assert.True(pair.Pump(() =>
        {
            seenA.Add(coreA.state); seenB.Add(coreB.state);
            return coreA.KickOffsCount > kickOffsA && coreB.KickOffsCount > kickOffsB
                && coreA.state == InGameState.PLAYING && coreB.state == InGameState.PLAYING;
        }, 20), $"no kick-off on both: A in {coreA.state}, B in {coreB.state}");

        // Home is the master's side on both devices, not "my side", so B's goal reads 0-1 on B as
        // well.
        Assert.Equal((0, 1), (coreA.score_local, coreA.score_visiting));
        Assert.Equal((0, 1), (coreB.score_local, coreB.score_visiting));
        // The summary's goals too.
        foreach (var h in new[] { pair.A, pair.B }) { h.Engine.MakeCurrent(); Assert.Equal((0, 1), (CoreGame.GoalPlayer, CoreGame.GoalOther)); }
        // The sets only show that each state was seen; that the sequence ran once follows from the
        // kick-off counts below.
        foreach (var s in new[] { InGameState.GOAL, InGameState.PREPARE_TO_KICK_OFF, InGameState.KICK_OFF })
        {
            Assert.Contains(s, seenA);
            Assert.Contains(s, seenB);
        }
        Assert.Equal(kickOffsA + 1, coreA.KickOffsCount);
        Assert.Equal(kickOffsB + 1, coreB.KickOffsCount);
        // The side that conceded (the master's) kicks off: it streams the ball, set on the centre spot on both.
        Assert.True(viewA.IsMine);
        var centre = PitchLayout.Centre;
        Assert.True(pair.Pump(() => Flat(coreB.Ball.Transform.Position - centre) < 1.5f, 3), "B's ball copy is not on the centre spot");
        Assert.True(Flat(coreA.Ball.Transform.Position - centre) < 1.5f);
        // Still one goal a little later: the copy crossing A's line counted nothing.
        pair.Pump(() => false, 0.5);
        // The sum of both sides also catches a second goal credited to the wrong one.
        Assert.Equal(1, coreA.score_visiting + coreA.score_local);
        Assert.Equal(1, coreB.score_visiting + coreB.score_local);
        pair.AssertNoFaults();
    }

    /// <summary>
    /// Distance along the ground, without height: (3, 5, 4) gives 5. A ball in the air or a
    /// player's pivot height therefore does not count.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void The_pause_panel_stops_nobody_and_the_clocks_agree_after_a_minute()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        var coreA = Core(pair.A); var coreB = Core(pair.B);

        // B opens the panel and its settings: the match runs on under them, and the panel says so.
        pair.B.Engine.MakeCurrent();
        var hud = pair.B.Scene.FindFirst<PauseResumeHUD>(true);
        hud.PauseButn.GetComponent<UiButton>().Click();
        Assert.True(hud.PausePanel.ActiveSelf);
        // A time scale of 1 means the engine's clock runs at normal speed under the open panel; it
        // is checked again after moving on to the next panel.
        Assert.Equal(1f, pair.B.Engine.Clock.TimeScale);
        Assert.False(pair.B.Scene.FindByName("RestartButton").ActiveSelf);
        var note = pair.B.Scene.FindByName("MatchRunsOn");
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("The match keeps running", note.GetComponent<UiText>().Text);
        hud.MatchSummaryCall();
        Assert.Equal(1f, pair.B.Engine.Clock.TimeScale);
        hud.BackToPause();

        // Baselines taken once the panel has been worked, so only the time run under it is
        // measured.
        float startA = coreA.scorerTime.timeMatch, startB = coreB.scorerTime.timeMatch;
        double gameStart = pair.A.Engine.Clock.Time;
        // Three times real time: messages take as long as they do on a real network of one machine.
        Assert.True(pair.PumpPaced(() => pair.A.Engine.Clock.Time - gameStart >= 60, 40, 3), "a minute of play did not pass");
        // Compare in open play on both, a sync after it began (a restart stops one device's clock for a while).
        double bothPlaying = -1;
        // -1 stands for "not both in open play". Any interruption resets it, so the 1.2 game
        // seconds must be unbroken and not summed from several short spells.
        Assert.True(pair.PumpPaced(() =>
        {
            bool playing = coreA.state == InGameState.PLAYING && coreB.state == InGameState.PLAYING;
            if (!playing) bothPlaying = -1;
            else if (bothPlaying < 0) bothPlaying = pair.A.Engine.Clock.Time;
            return playing && pair.A.Engine.Clock.Time - bothPlaying > 1.2;
        }, 30, 3), "the two devices were never both in open play");
        // At 18 clock seconds to a game second, a full minute is 1080. The factor 0.8 asks for
        // 864, which allows for time the clock stood still in restarts.
        Assert.True(coreA.scorerTime.timeMatch - startA > 60 * 18 * 0.8f, $"A's clock ran {coreA.scorerTime.timeMatch - startA}");
        Assert.True(coreB.scorerTime.timeMatch - startB > 60 * 18 * 0.8f, $"B's clock ran {coreB.scorerTime.timeMatch - startB}");
        Assert.True(MathF.Abs(coreA.scorerTime.timeMatch - coreB.scorerTime.timeMatch) <= 1f,
            $"clocks {coreA.scorerTime.timeMatch} and {coreB.scorerTime.timeMatch}");
        Assert.True(hud.PausePanel.ActiveSelf);
        pair.AssertNoFaults();
    }

    [Fact]
    public void The_shared_ball_that_replaces_the_scene_ball_is_the_one_keepers_pitch_lines_and_corners_play()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        foreach (var h in new[] { pair.A, pair.B })
        {
            var shared = Core(h).Ball;
            Assert.NotNull(shared.GetComponent<NetView>());
            Assert.False(shared.GameObject.IsDestroyed);
            // Gathers the name of each holder of a wrong ball, so one failure lists them together
            // and not just the first.
            var holders = new List<string>();
            var keepers = new List<GoalKeeper>(); h.Scene.FindAll(keepers, true);
            var lines = new List<PitchLineTrigger>(); h.Scene.FindAll(lines, true);
            var goals = new List<Goal>(); h.Scene.FindAll(goals, true);
            var players = new List<Player>(); h.Scene.FindAll(players, true);
            // Without these counts a search that found no keepers or lines would pass the loops
            // below unnoticed.
            Assert.Equal(2, keepers.Count);
            Assert.Equal(8, lines.Count);
            foreach (var k in keepers) if (k.Ball != shared) holders.Add("keeper " + k.GameObject.Name);
            foreach (var l in lines) if (l.ball != shared) holders.Add("line " + l.GameObject.Name);
            foreach (var g in goals) if (g.Ball != shared) holders.Add("goal " + g.GameObject.Name);
            foreach (var p in players) if (p.Ball != shared) holders.Add("player " + p.GameObject.Name);
            if (h.Scene.FindFirst<MyCamera>().Ball != shared) holders.Add("camera");
            Assert.True(holders.Count == 0, "still on the old ball: " + string.Join(", ", holders));
        }

        // The second device's ball arrived after its scene was built: over the goal line there, it is a restart.
        StillPlayers(pair);
        HandBallTo(pair, pair.B);
        pair.B.Engine.MakeCurrent();
        var coreB = Core(pair.B);
        // The ball is moved only in open play, so the restart waited for below comes from this
        // crossing and not from one already under way.
        Assert.True(pair.Pump(() => coreB.state == InGameState.PLAYING, 10), $"B never in open play: {coreB.state}");
        var ball = coreB.Ball;
        ball.owner = null;
        var body = ball.GetComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        // Two metres beyond the goal line and ten to the side of the centre, wide of the goal, so
        // a restart is due and not a goal. It lies still there, so nothing depends on how it
        // rolled over.
        ball.Transform.Position = new Vector3(PitchLayout.CenterX + 10f, 0.5f, -PitchLayout.HalfLength - 2f);
        // Either restart passes: what matters is that B's lines noticed the ball that arrived
        // after them.
        Assert.True(pair.Pump(() => coreB.state is InGameState.CORNER or InGameState.SAQUE_PUERTA, 3), $"B in {coreB.state}");
        pair.AssertNoFaults();
    }

    /// <summary>
    /// Switches off the Player component of those in each game's players list; the objects stay on
    /// the pitch. Goalkeepers are not handled here by name, which is why the goal test removes them
    /// itself.
    /// </summary>
    static void StillPlayers(OnlinePair pair)
    {
        foreach (var core in new[] { Core(pair.A), Core(pair.B) })
            foreach (var p in core.players) p.GetComponent<Player>().Enabled = false;
        pair.Pump(() => false, 0.3);   // claims already on their way land first
    }

    /// <summary>
    /// Claims the ball for one device and waits until both agree. Equal view ids alone would
    /// already hold before the claim, and IsMine alone could hold on the claimant before the other
    /// has heard of it, so both are required. Call StillPlayers first.
    /// </summary>
    static void HandBallTo(OnlinePair pair, HeadlessHost to)
    {
        to.Engine.MakeCurrent();
        Core(to).Ball.ChangeOwnerOnline();
        var views = new[] { Core(pair.A).Ball.GetComponent<NetView>(), Core(pair.B).Ball.GetComponent<NetView>() };
        Assert.True(pair.Pump(() => views[0].ViewId == views[1].ViewId && Core(to).Ball.GetComponent<NetView>().IsMine), "the ball was not handed over");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_on_either_device_stops_both_clocks_together_and_neither_steps_back(bool masterTakes)
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        StillPlayers(pair);
        var taker = masterTakes ? pair.A : pair.B;
        // The master streams the ball from the start, so only the other case needs a hand-over.
        if (!masterTakes) HandBallTo(pair, pair.B);
        var coreA = Core(pair.A); var coreB = Core(pair.B); var coreT = Core(taker);

        float lastA = coreA.scorerTime.timeMatch, lastB = coreB.scorerTime.timeMatch;
        // Watch compares each clock with its last reading and keeps only the first step back, for
        // example A going from 120 to 119. It returns false so that it can serve directly as a
        // condition that never ends the wait.
        string backwards = null;
        bool Watch()
        {
            float a = coreA.scorerTime.timeMatch, b = coreB.scorerTime.timeMatch;
            if (a < lastA || b < lastB) backwards ??= $"A {lastA} -> {a}, B {lastB} -> {b}";
            lastA = a; lastB = b;
            return false;
        }
        // Let both clocks run a moment, then the streaming device's ball goes over the touch line.
        pair.PumpPaced(Watch, 1.5, 3);
        taker.Engine.MakeCurrent();
        var body = coreT.Ball.GetComponent<Rigidbody>();
        coreT.Ball.owner = null;
        body.IsKinematic = false;
        coreT.Ball.Transform.Position = new Vector3(PitchLayout.NearTouchX + 1.5f, 0.3f, 5f);
        body.Velocity = new Vector3(8f, 0, 0);
        // Watch runs inside this wait and the later ones too, so a step back while the restart
        // begins or ends is caught as well.
        Assert.True(pair.PumpPaced(() => { Watch(); return coreT.InRestart; }, 10, 3), $"no restart: {coreT.state}");
        // Once the news has crossed, both clocks stand on the same reading for as long as the restart is held.
        pair.PumpPaced(Watch, 0.5, 3);
        float heldA = coreA.scorerTime.timeMatch, heldB = coreB.scorerTime.timeMatch;
        // Waits until the restart ends by itself or the time is up. If it has ended, the clocks
        // have moved on and the held readings no longer apply, so the comparison below is left
        // out.
        pair.PumpPaced(() => { Watch(); return !coreT.InRestart; }, 1.5, 3);
        if (coreT.InRestart)
        {
            // Exact equality on purpose: a held clock must not move at all. Only the difference
            // between the two devices gets a tolerance.
            Assert.Equal(heldA, coreA.scorerTime.timeMatch);
            Assert.Equal(heldB, coreB.scorerTime.timeMatch);
            Assert.True(MathF.Abs(heldA - heldB) <= 1f, $"held clocks {heldA} and {heldB}");
            // The taker plays the ball: the restart is over.
            taker.Engine.MakeCurrent();
            // Set on the taker's game only; the other device has to learn over the network that
            // play goes on.
            coreT.state = InGameState.PLAYING;
        }
        // Both run again, together.
        float resumedA = coreA.scorerTime.timeMatch;
        pair.PumpPaced(Watch, 1.5, 3);
        // 1.5 real seconds at three times speed are 4.5 game seconds, about 81 clock seconds at 18
        // each. Asking for more than 10 only rules out a clock that stayed stopped; B is covered
        // by the comparison below.
        Assert.True(coreA.scorerTime.timeMatch - resumedA > 10f, $"A's clock ran {coreA.scorerTime.timeMatch - resumedA} after the restart");
        // Two clock seconds are a tenth of a real second at the match's pace: a busy machine's stall of one engine
        // fits in it, a clock left standing or running alone does not.
        Assert.True(MathF.Abs(coreA.scorerTime.timeMatch - coreB.scorerTime.timeMatch) <= 2f,
            $"clocks {coreA.scorerTime.timeMatch} and {coreB.scorerTime.timeMatch}");
        // Checked last, so it covers each stretch in which Watch ran.
        Assert.Null(backwards);
        pair.AssertNoFaults();
    }

    [Fact]
    public void Two_claims_of_the_ball_made_at_once_settle_on_the_masters_and_a_later_claim_still_takes_it()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        StillPlayers(pair);
        var coreA = Core(pair.A); var coreB = Core(pair.B);
        var viewA = coreA.Ball.GetComponent<NetView>(); var viewB = coreB.Ball.GetComponent<NetView>();
        // Each device has an id of its own for the ball's view, and the id the view carries tells
        // who streams it. The check below confirms that it starts out as the master's on B.
        int masterId = coreA.Ball.clientID, otherId = coreB.Ball.clientID;
        Assert.Equal(masterId, viewB.ViewId);
        // Each device believes the other streams the ball, and both players touch it between the same two frames.
        pair.A.Engine.MakeCurrent();
        // Sets up the mistaken belief before the claim. Nothing is pumped until B has claimed too:
        // otherwise B could hear of A's claim first, and its own would be a later one and no tie.
        viewA.Reassign(otherId);
        coreA.Ball.ChangeOwnerOnline();
        pair.B.Engine.MakeCurrent();
        viewB.Reassign(masterId);
        coreB.Ball.ChangeOwnerOnline();
        pair.Pump(() => false, 0.5);
        Assert.Equal(masterId, viewA.ViewId);
        Assert.Equal(masterId, viewB.ViewId);
        Assert.True(viewA.IsMine);
        Assert.False(viewB.IsMine);
        // The hand-over counts must have settled alike too, because the next step depends on a
        // claim made with knowledge of this one.
        Assert.Equal(coreA.Ball.handOvers, coreB.Ball.handOvers);

        // A claim made knowing of that hand-over is no tie: the non-master takes the ball.
        HandBallTo(pair, pair.B);
        Assert.Equal(otherId, viewA.ViewId);
        Assert.True(viewB.IsMine);
        pair.AssertNoFaults();
    }

    [Fact]
    public void Possession_goes_alike_on_both_devices_to_the_side_streaming_the_ball_and_each_arrow_shows_its_own_side()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        StillPlayers(pair);
        (float home, float away) Possession(HeadlessHost h) { h.Engine.MakeCurrent(); return (Ball.getPlayerTime, Ball.getOpenentTime); }
        // Possession makes the host's engine current before it reads the ball's statics, so each
        // pair belongs to its own game. Only gains over these baselines are judged.
        var startA = Possession(pair.A); var startB = Possession(pair.B);
        // The master streams the ball: the home side has it on both devices.
        pair.Pump(() => false, 0.1);
        Assert.True(pair.Pump(() => Possession(pair.A).home - startA.home >= 2 && Possession(pair.B).home - startB.home >= 2, 20), "no home possession");
        // Exact, because the side not streaming the ball must gain nothing while the other
        // collects its two.
        Assert.Equal(startA.away, Possession(pair.A).away);
        Assert.Equal(startB.away, Possession(pair.B).away);
        HandBallTo(pair, pair.B);
        // Fresh baselines: the hand-over took some time, in which either side may still have
        // gained.
        var handedA = Possession(pair.A); var handedB = Possession(pair.B);
        Assert.True(pair.Pump(() => Possession(pair.A).away - handedA.away >= 2 && Possession(pair.B).away - handedB.away >= 2, 20), "no away possession");

        // The two sides attack opposite ways, and both cameras look the same way along the pitch.
        var arrowA = pair.A.Scene.FindFirst<AttackDirectionHUD>(true); var arrowB = pair.B.Scene.FindFirst<AttackDirectionHUD>(true);
        Assert.Same(arrowA.arrowRight, arrowA.smallArrow.Texture);
        Assert.Same(arrowB.arrowLeft, arrowB.smallArrow.Texture);
        pair.AssertNoFaults();
    }

    [Fact]
    public void A_service_that_is_not_there_is_named_with_a_retry_and_no_service_starts_in_the_game()
    {
        // A port that nothing listens on yet, so the first attempt must fail; the service started
        // further down uses the same one.
        int port = OnlineTests.FreePort();
        using var host = new HeadlessHost(3);
        host.Prefs.SetInt("PrivacyPolicy", 1);
        // An address of the loopback range that is not one of this machine's: another machine, as far as the game knows.
        host.Prefs.SetString(OnlineSettings.AddressKey, "127.0.0.2");
        host.Prefs.SetInt(OnlineSettings.PortKey, port);
        host.Load("MainMenu");
        host.Scene.FindFirst<OnlineButton>(true).OnClick();
        var manager = host.Scene.FindFirst<OnlineManager>(true);
        host.Step(2);
        Assert.Equal("Connecting to the room service...", manager.StatusText.Text);
        Assert.True(HeadlessHost.StepTogether(() => manager.RetryButton.ActiveSelf, 8, host), "no failure after 8 s");
        Assert.Equal($"Cannot reach the room service at 127.0.0.2:{port}", manager.StatusText.Text);
        // The game must not answer the failure by starting its own local service on that port.
        Assert.NotEqual(port, LocalRoomService.RunningPort);

        // The service comes up; retry reaches it and waits for an opponent.
        using var service = new RoomService();
        Assert.True(service.Start(IPAddress.Parse("127.0.0.2"), port));
        manager.RetryButton.GetComponent<UiButton>().Click();
        Assert.True(HeadlessHost.StepTogether(() => manager.StatusText.Text == "Waiting for an opponent...", 8, host), manager.StatusText.Text);
        // The retry button belongs to the failure only and goes away once the search is running.
        Assert.False(manager.RetryButton.ActiveSelf);
        Assert.Equal(1, service.RoomCount);
        host.Scene.FindByName("OnlineClose").GetComponent<UiButton>().Click();
        Assert.False(manager.GameObject.ActiveSelf);
        // Closing the window must also give up the room, or a later player would be matched with
        // nobody.
        Assert.True(HeadlessHost.StepTogether(() => service.RoomCount == 0, 3, host));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void A_host_name_is_resolved_and_two_games_meet_through_it()
    {
        using var pair = new OnlinePair();
        // Set on both before the match starts, because that is when the games connect.
        foreach (var h in new[] { pair.A, pair.B }) h.Prefs.SetString(OnlineSettings.AddressKey, "localhost");
        pair.StartMatch();
        ArrivedCopies(pair);
        Assert.Equal(Client(pair.A).RoomId, Client(pair.B).RoomId);
        // Shows that the two games really talked through this service and did not merely share a
        // room id.
        Assert.True(pair.Service.MessagesRelayed > 0);
    }

    [Fact]
    public void The_online_window_says_what_it_is_doing_and_opening_it_again_looks_anew()
    {
        using var pair = new OnlinePair();
        pair.OpenOnlineWindow(pair.A);
        var manager = pair.A.Scene.FindFirst<OnlineManager>(true);
        Assert.True(pair.Pump(() => manager.StatusText.Text == "Waiting for an opponent...", 5, pair.A));
        // Kept to show that the second search opens a new room and does not return to this one.
        int first = Client(pair.A).RoomId;
        manager.CancelButton.GetComponent<UiButton>().Click();
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.True(pair.Pump(() => pair.Service.RoomCount == 0, 3, pair.A), "the room outlived its only player");

        pair.OpenOnlineWindow(pair.A);
        Assert.True(pair.Pump(() => Client(pair.A).InRoom, 5, pair.A), "reopening the window did not look again");
        Assert.NotEqual(first, Client(pair.A).RoomId);
        pair.OpenOnlineWindow(pair.B);
        var managerB = pair.B.Scene.FindFirst<OnlineManager>(true);
        // The message stands only until the match scene loads, so it is caught on any pass and in
        // either window.
        bool matched = false;
        Assert.True(pair.Pump(() => { matched |= managerB.StatusText.Text == "Opponent found! Starting the match..."
            || manager.StatusText.Text == "Opponent found! Starting the match..."; return pair.B.Scene.Name == "Football_Match_Online"; }));
        Assert.True(matched);
    }

    /// <summary>
    /// The index wraps by the length of the list, here four: 3 gives "9", 4 % 4 = 0 gives "2"
    /// again, and 10 % 4 = 2 gives "4".
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(3, "9")]
    [InlineData(4, "2")]
    [InlineData(10, "4")]
    public void Copies_take_their_shirt_numbers_by_index_round_the_list(int index, string shirt)
        => Assert.Equal(shirt, PlayerOnline_Script.ShirtFor(new[] { "2", "3", "4", "9" }, index));

    [Fact]
    public void The_other_sides_copies_wear_the_numbers_of_the_list_in_order()
    {
        using var pair = new OnlinePair();
        pair.StartMatch();
        ArrivedCopies(pair);
        pair.Pump(() => false, 0.3);
        var core = Core(pair.A);
        // Sorted by view id, because the position in this order is the index from which a copy
        // takes its number; the order in which the session lists its views is not relied on.
        var copies = OnlinePair.Session(pair.A).Views.Where(v => !v.IsMine && v.GameObject.Name == "Player_Online").OrderBy(v => v.ViewId).ToList();
        Assert.Equal(11, copies.Count);
        for (int i = 0; i < copies.Count; i++)
        {
            var tex = copies[i].GetComponent<SkinnedRenderer>().Materials[0].GetTexture("_DetailMaskTex");
            Assert.NotNull(tex);
            // The texture's name may be a path, so only its last segment is compared, and the
            // index wraps when there are more copies than numbers.
            Assert.Equal(core.onlineNumbers[i % core.onlineNumbers.Count], tex.Name.Split('/').Last());
        }
    }

    static bool Wait(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        return done();
    }
}
