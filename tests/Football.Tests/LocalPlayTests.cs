using Football.Hosting;
using Football.Menus;
using Football.Platform;

namespace Football.Tests;

/// <summary>Two and more people at one machine: the join screen, their players, their restarts and half time.</summary>
public class LocalPlayTests
{
    static HeadlessHost MainMenu()
    {
        var host = new HeadlessHost(seed: 3);
        host.Prefs.SetInt("PrivacyPolicy", 1);
        host.Load("MainMenu");
        host.StepSeconds(6f);
        return host;
    }

    static LocalMatchScreen OpenJoinScreen(HeadlessHost host)
    {
        host.Click(host.Scene.FindByName("LocalButton"));
        var screen = host.Scene.FindFirst<LocalMatchScreen>();
        Assert.NotNull(screen);
        Assert.True(screen.GameObject.ActiveInHierarchy);
        return screen;
    }

    [Fact]
    public void People_join_with_their_own_keys_take_sides_and_leave_on_the_join_screen()
    {
        using var host = MainMenu();
        var screen = OpenJoinScreen(host);

        host.Press(Key.F);                     // keyboard left joins, in the middle
        host.Press(Key.A);                     // ...and steps to the home side
        host.Press(Key.K);                     // keyboard right joins
        host.Press(Key.Right);                 // ...away
        host.Press(Key.Right);                 // no further than away
        host.PressPad(1, Key.GamepadA);        // the second pad joins
        host.PressPad(1, Key.GamepadLeft);     // ...home
        host.PressPad(2, Key.GamepadY);        // a third pad joins and stays out
        // Its stick steps the token as the d-pad does: once for a push held over, again after it came back.
        void Tilt(float x, int frames) { host.Input.SetPadStick(2, new System.Numerics.Vector2(x, 0.1f)); host.Step(frames); }
        PlaySide SideOfThird() => screen.TokenOf(InputSeat.PadNumber(2)).Side;
        Tilt(-0.9f, 20);
        Assert.Equal(PlaySide.Home, SideOfThird());
        Tilt(-0.45f, 5);                       // on its way back: not yet the middle of the stick
        Tilt(0.9f, 20);                        // held right: one step, to the middle
        Assert.Equal(PlaySide.None, SideOfThird());
        Tilt(0f, 2);
        Tilt(0.9f, 2);
        Assert.Equal(PlaySide.Away, SideOfThird());
        Tilt(0f, 2);
        Tilt(-0.9f, 2);
        Tilt(0f, 2);
        var sides = screen.Joined.ToDictionary(t => t.Seat, t => t.Side);
        Assert.Equal(PlaySide.Home, sides[InputSeat.KeyboardLeft]);
        Assert.Equal(PlaySide.Away, sides[InputSeat.KeyboardRight]);
        Assert.Equal(PlaySide.Home, sides[InputSeat.PadNumber(1)]);
        Assert.Equal(PlaySide.None, sides[InputSeat.PadNumber(2)]);
        // Everyone his own colour.
        Assert.Equal(screen.Joined.Count, screen.Joined.Select(t => t.Colour).Distinct().Count());

        // The second pad goes back to the middle and leaves with its shoot button; the third leaves too.
        host.PressPad(1, Key.GamepadRight);
        host.PressPad(1, Key.GamepadB);
        host.PressPad(2, Key.GamepadB);
        Assert.DoesNotContain(screen.Joined, t => t.Seat == InputSeat.PadNumber(1) || t.Seat == InputSeat.PadNumber(2));
        // A shoot key on a side does not leave: only from the middle.
        host.Press(Key.G);
        Assert.Contains(screen.Joined, t => t.Seat == InputSeat.KeyboardLeft);

        host.PressPad(0, Key.GamepadStart);    // any pad's Start plays
        var lineUp = LocalPlay.Current.Entries;
        Assert.Equal(new[] { (InputSeat.KeyboardLeft, PlaySide.Home), (InputSeat.KeyboardRight, PlaySide.Away) },
            lineUp.Select(e => (e.Seat, e.Side)).ToArray());
        host.Step(3);
        Assert.Equal("SelectTeams", host.Scene.Name);
    }

    [Fact]
    public void The_join_screen_starts_nothing_without_anyone_on_a_side_and_goes_back_with_escape()
    {
        using var host = MainMenu();
        var screen = OpenJoinScreen(host);
        host.Press(Key.K);                     // joined, but in the middle
        host.Press(Key.Enter);
        Assert.Equal("MainMenu", host.Scene.Name);
        Assert.False(LocalPlay.Current.Shared);
        host.Press(Key.Escape);
        Assert.False(screen.GameObject.ActiveInHierarchy);
        Assert.True(host.Scene.FindByName("PlayPanel").ActiveInHierarchy);
        Assert.False(host.Scene.FindByName("QuitConfirm").ActiveInHierarchy);   // one level back, not two
    }

    [Fact]
    public void A_keyboard_half_rebound_on_the_Controls_screen_plays_for_its_person_and_keeps_its_own_steering()
    {
        var dir = Directory.CreateTempSubdirectory("football-halves-").FullName;
        string prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var host = new HeadlessHost(prefsPath: prefs))
            {
                var screen = GameControlsTests.OpenControlsScreen(host);
                var pass = screen.Buttons[(int)ControlAction.Pass, (int)InputDevice.KeyboardRight];
                Assert.Equal("K", pass.Label);
                pass.Click();
                host.Step();
                host.Press(Key.Left);              // the right half's own steering: not bindable
                Assert.True(screen.Waiting);
                host.Press(Key.Numpad0);
                Assert.Equal("Num 0", pass.Label);
                Assert.Equal("F", screen.Buttons[(int)ControlAction.Pass, (int)InputDevice.KeyboardLeft].Label);
            }
            using var m = new HeadlessHost(seed: 2, prefsPath: prefs);
            m.Engine.State<LocalPlay>().Set(new[] { new LocalEntry(InputSeat.KeyboardLeft, PlaySide.Home), new LocalEntry(InputSeat.KeyboardRight, PlaySide.Away) });
            m.Load("Football_Match");
            var core = m.Scene.FindFirst<CoreGame>();
            Assert.True(m.StepUntil(() => core.KickOffWaiting(true) || core.KickOffWaiting(false), 3f));
            bool homeKicks = core.KickOffWaiting(true);
            // K was the right half's pass: now nobody's. The other person's pass is not the taker's.
            foreach (var k in homeKicks ? new[] { Key.K, Key.Numpad0 } : new[] { Key.K, Key.F })
            {
                m.Press(k);
                m.Step(3);
                Assert.True(InGameState.KICK_OFF == core.state, $"{k} took the kick-off");
            }
            m.Press(homeKicks ? Key.F : Key.Numpad0);
            Assert.True(m.StepUntil(() => core.state == InGameState.PLAYING, 2f));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>A match with the given bots seated at a shared machine, its opening kick-off taken.</summary>
    sealed class Local : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CoreGame Core;
        public readonly Ball Ball;
        public readonly List<BotDriver> Bots;

        public Local(params string[] bots)
        {
            Host = new HeadlessHost(seed: 7);
            Host.Prefs.SetString("KindCompetition", "Friendly");
            Assert.True(BotLineUp.TryParse(bots, out var lineUp));
            lineUp.SeatPeople(Host.Engine);
            Bots = lineUp.Drivers(7);
            Host.Load("Football_Match");
            Core = Host.Scene.FindFirst<CoreGame>();
            Ball = Host.Scene.FindFirst<Ball>();
        }

        public void Play(int frames, Action each = null)
        {
            for (int i = 0; i < frames; i++)
            {
                foreach (var b in Bots) b.Drive(Host.Engine);
                Host.Step();
                each?.Invoke();
            }
        }

        public void Dispose() { LocalPlay.Current.Clear(); Host.Dispose(); }
    }

    [Fact]
    public void Two_people_of_one_side_never_steer_the_same_player_and_never_take_each_others()
    {
        using var m = new Local("home:keyboard", "home", "away");
        var people = m.Ball.People;
        Assert.Equal(3, people.Count);
        GameObject firstBefore = null, secondBefore = null;
        int bothSteering = 0;
        m.Play(60 * 90, () =>
        {
            GameObject a = people[0].Active, b = people[1].Active;
            if (a != null && b != null) { bothSteering++; Assert.NotSame(a, b); }
            Assert.False(a != null && a != firstBefore && a == secondBefore, "the first person took the second's player");
            Assert.False(b != null && b != secondBefore && b == firstBefore, "the second person took the first's player");
            firstBefore = a; secondBefore = b;
        });
        Assert.True(bothSteering > 60 * 60, "both people had a player for most of the time");

        // The switch key steps only through the players nobody else of the side steers.
        for (int i = 0; i < 12; i++)
        {
            m.Host.Press(Key.Q);               // the first person's (keyboard left) switch key
            Assert.NotSame(people[1].Active, people[0].Active);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_corner_waits_for_the_takers_person_and_his_key_alone_takes_it(bool homeTakes)
    {
        using var m = new Local("home:keyboard", "away:keyboard");
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.KICK_OFF, 2f));
        // The opening kick-off waits for its taker's person: the other person's pass key does nothing.
        var kicker = m.Core.kickOffTaker;
        bool homeKicks = kicker.Tag == "PlayerTeam1";
        m.Host.Step(30);
        m.Host.Press(homeKicks ? Key.K : Key.F);
        m.Host.Step(5);
        Assert.Equal(InGameState.KICK_OFF, m.Core.state);
        m.Host.Press(homeKicks ? Key.F : Key.K);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PLAYING, 2f), "the taker's person kicked off");
        m.Host.Step(10);

        var toucher = homeTakes ? m.Core.awayPlayers[1] : m.Core.homePlayers[1];
        float end = homeTakes ? 1 : -1;
        m.Ball.owner = null;
        m.Core.BallTouched(toucher);
        m.Ball.Body.Teleport(new System.Numerics.Vector3(PitchLayout.CenterX + 8f, 0.11f, end * (PitchLayout.HalfLength - 0.2f)));
        m.Ball.Body.Velocity = new System.Numerics.Vector3(0, 0, end * 6f);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.CORNER_AIMING, 5f), "a corner");
        Assert.Equal(homeTakes ? UserRestart.Corner : UserRestart.None, m.Core.WaitingFor(home: true));
        Assert.Equal(homeTakes ? UserRestart.None : UserRestart.Corner, m.Core.WaitingFor(home: false));
        // The taker is his side's person's player, with the ring.
        var taker = m.Core.throwInTaker;
        Assert.Same(taker, m.Ball.People.Single(p => p.Home == homeTakes).Active);

        // The other side's key leaves it waiting, well past the computer's wait; the taker's person's key takes it.
        var wrong = homeTakes ? Key.K : Key.F;
        for (int i = 0; i < 5; i++) { m.Host.Press(wrong); m.Host.Step(60); }
        Assert.Equal(InGameState.CORNER_AIMING, m.Core.state);
        m.Host.Press(homeTakes ? Key.F : Key.K);
        Assert.True(m.Host.StepUntil(() => m.Core.state == InGameState.PLAYING, 5f), "the corner was taken");
    }

    static void ToHalfTime(Local m)
    {
        Assert.True(m.Host.StepUntil(() => m.Core.GetState() == InGameState.KICK_OFF, 2f));
        m.Play(60 * 3);
        m.Core.matchClock.timeMatch = 44 * 60 + 58;
        for (int i = 0; i < 60 * 30 && !CoreGame.GameSummaryCallHalfTime; i++) m.Play(1);
        Assert.True(CoreGame.GameSummaryCallHalfTime, "half time");
        m.Host.Step();
        Assert.False(m.Core.ContinueButton.ActiveInHierarchy);
    }

    [Fact]
    public void Half_time_with_two_people_goes_on_when_both_pressed_pass()
    {
        using var m = new Local("home:keyboard", "away:keyboard");
        ToHalfTime(m);
        m.Host.Press(Key.F);
        m.Host.Press(Key.F);                   // one person twice is still one
        m.Host.Press(Key.Enter);               // nor is Enter anybody's ready
        m.Host.Step(30);
        Assert.True(CoreGame.GameSummaryCallHalfTime, "one of two is not enough");
        m.Host.Press(Key.K);
        m.Host.Step();
        Assert.False(CoreGame.GameSummaryCallHalfTime);
        Assert.True(m.Host.StepUntil(() => m.Core.GetState() == InGameState.KICK_OFF, 2f), "the second half's kick-off");
    }

    [Fact]
    public void Half_time_with_two_people_goes_on_by_itself_after_ten_seconds()
    {
        using var m = new Local("home:keyboard", "home");
        ToHalfTime(m);
        m.Host.StepSeconds(HalfTimeReady.Wait - 0.5f);
        Assert.True(CoreGame.GameSummaryCallHalfTime, "not before ten seconds");
        m.Host.StepSeconds(1f);
        Assert.False(CoreGame.GameSummaryCallHalfTime);
    }
}
