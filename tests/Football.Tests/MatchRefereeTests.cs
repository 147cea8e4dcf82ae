/*
 * Checks MatchReferee on three levels: alone against tables of steps, inside a real service that
 * drops a player who breaks a rule, and inside the game that receives the calls. In the table test
 * the helpers build Step values, Sequences pairs them with the index of the step to be refused,
 * and the theory plays them to a new referee on a clock it advances itself. The two room tests
 * share Rig, which builds raw messages from the other player. One sends them through the service
 * and the other hands them straight to the victim's client. Faults can come late, because a goal
 * is first taken and refused only when no evidence for it has followed.
 */
using System.Numerics;
using static Football.Tests.Wire;

namespace Football.Tests;

/// <summary>The rules of a room's match, the same on the service and in the game: legal and rigged sequences.</summary>
public class MatchRefereeTests
{
    /// <summary>
    /// The actor numbers of the two devices. The referee is built with Master first, and the
    /// sequences let Master stream the ball without any claim, while Other has to claim it first.
    /// </summary>
    const int Master = 7, Other = 8;
    /// <summary>
    /// The plus end is where the first score figure is earned and the minus end the second, so
    /// Score(Master, 1, 0) goes with AtPlusGoal and Score(Other, 0, 1) with AtMinusGoal.
    /// </summary>
    static readonly Vector3 AtPlusGoal = new(-15f, 0.5f, 31f), AtMinusGoal = new(-14f, 0.3f, -31.5f), MidField = new(-15f, 0.1f, 0f);

    /// <summary>One step: a ball position streamed (three updates, moving at the velocity), a call, or time passing (seconds).</summary>
    public readonly record struct Step(int From, string Call, double A = 0, double B = 0, Vector3? Ball = null, double Wait = 0, Vector3 Velocity = default)
    {
        /// <summary>
        /// Used in the failure messages. The ball is looked at first, then the wait, and what
        /// remains is a call.
        /// </summary>
        public override string ToString() => Ball is { } b ? $"{From}:ball{b} moving {Velocity}" : Wait > 0 ? $"wait {Wait}" : $"{From}:{Call}({A},{B})";
    }

    static Step Ball(int from, Vector3 at) => new(from, null, Ball: at);
    /// <summary>
    /// Same as Ball but with a velocity, which moves the ball between the three updates and lets
    /// the referee judge where a shot was heading.
    /// </summary>
    static Step Flight(int from, Vector3 at, Vector3 velocity) => new(from, null, Ball: at, Velocity: velocity);
    static readonly Vector3 TwentyOut = new(-15f, 0.5f, 12f);
    static Step Wait(double s) => new(0, null, Wait: s);
    /// <summary>
    /// The figures are the whole score after the goal, not an increase: a goal each way is 1,0 and
    /// then 1,1.
    /// </summary>
    static Step Score(int from, int l, int v) => new(from, RpcTable.SetScorer, l, v);
    static Step GoalState(int from) => new(from, RpcTable.ChangeState, RpcTable.PreGoalState);
    /// <summary>
    /// The claimed id lies in the claimant's own range, so it names a player of that device. The
    /// count numbers the hand-overs: the sequences expect a jump from 1 to 3 to be refused, but a
    /// claim equal to or behind the current count to be taken, since claims can cross on the way.
    /// </summary>
    static Step Claim(int from, int count) => new(from, RpcTable.ChangeOwnerBallOnline, from * RoomProtocol.IdsPerActor + 5, count);
    static Step Clock(double t) => new(Master, RpcTable.SetTime, t, 1);
    static Step Continue(int from) => new(from, RpcTable.HalfTimeContinued);
    static Step Figure(MatchFigure which, int value) => new(Master, RpcTable.SummaryFigure, (int)which, value);
    /// <summary>
    /// Unlike Figure, which comes from Master, a tally names its sender, as a device reports its
    /// own numbers.
    /// </summary>
    static Step Tally(int from, MatchTally which, int value) => new(from, RpcTable.OwnTally, (int)which, value);
    static Step Foul(int from, LawCall call = LawCall.FreeKick) => new(from, RpcTable.FoulCalled, (int)call, PitchSpot.Pack(MidField));
    /// <summary>
    /// The actor is the one whose player is shown the card, not the sender. A legal card therefore
    /// has the two differ.
    /// </summary>
    static Step Card(int from, int playersActor) => new(from, RpcTable.CardShown, playersActor * RoomProtocol.IdsPerActor + 3, (int)global::Football.Match.Card.Yellow);

    /// <summary>The master's readings once a second from one clock to another at the quickest match's pace.</summary>
    static Step[] Pace(double from, double to)
    {
        // Steps of 90 match seconds are each preceded by a one-second wait, and the last step may
        // be shorter. Pace(2, 362) reads 2, 92, 182, 272 and 362, which makes nine steps with the
        // waits. The length matters to whoever counts step indices after it.
        var steps = new List<Step> { Clock(from) };
        for (double t = from + 90; t < to; t += 90) { steps.Add(Wait(1)); steps.Add(Clock(t)); }
        steps.Add(Wait(1)); steps.Add(Clock(to));
        return steps.ToArray();
    }

    /// <summary>
    /// Flattens single steps and arrays into one list in order. Anything that is neither fails on
    /// the cast.
    /// </summary>
    static Step[] Then(params object[] parts) => parts.SelectMany(p => p is Step[] many ? many : new[] { (Step)p }).ToArray();

    /// <summary>
    /// Indices count from 0 and include the waits. Pace(2, 2700) makes 61 steps, 0 to 60, so in the
    /// half-time case the wait after it is 61 and the refused clock is 62. Where a goal has no
    /// evidence the index is not that of the score: with the ball at midfield, steps 1 and 2 are
    /// taken and the fault appears at step 4, the first step after the wait. Adding a step before
    /// the refused one means moving the index too.
    /// </summary>
    public static TheoryData<string, Step[], int> Sequences() => new()
    {
        // name, steps, the step that breaks a rule (-1: none; -2: one of them, once the slack is used up)
        { "the streamer scores with the ball at the goal, then its goal state", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 0), GoalState(Master) }, -1 },
        { "a goal each way, the ball back in play between", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 0), GoalState(Master), Ball(Master, MidField), Claim(Other, 1), Ball(Other, AtMinusGoal), Score(Other, 1, 1), GoalState(Other) }, -1 },
        { "two claims crossing with one count: both stand, the master's wins", new[] { Claim(Other, 1), Claim(Master, 1), Ball(Master, AtPlusGoal), Score(Master, 1, 0) }, -1 },
        { "a claim overtaken on the way", new[] { Claim(Other, 1), Claim(Master, 2), Claim(Other, 2), Claim(Other, 1) }, -1 },
        { "the clock at the match's pace through half time", Then(Pace(2, 2700), Continue(Master), Continue(Other), Wait(1), Clock(2718)), -1 },
        { "readings held up by a lost packet arrive together", Then(Pace(2, 900), Wait(2.5), Clock(1080), Wait(0.05), Clock(1170)), -1 },
        { "the same score again is no goal", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 0), GoalState(Master), Score(Master, 1, 0) }, -1 },
        { "0-99 in one call", new[] { Ball(Master, AtPlusGoal), Score(Master, 0, 99) }, 1 },
        { "a goal for each side at once", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 1) }, 1 },
        { "a goal from the device that does not stream the ball", new[] { Ball(Master, AtMinusGoal), Score(Other, 0, 1) }, 1 },
        // The keeper caught it on his own device while the shot went in on the shooter's, which heard of the catch too late.
        { "a goal scored before its scorer heard of the keeper's catch", new[] { Claim(Other, 1), Flight(Other, new(-15f, 0.5f, -20f), new(0, 0, -25)), Claim(Master, 2), Wait(1.5), Score(Other, 0, 1), GoalState(Other) }, -1 },
        { "a goal shown in the net by its scorer once the other device has the ball for the kick-off", new[] { Claim(Other, 1), Ball(Other, MidField), Score(Other, 0, 1), GoalState(Other), Claim(Master, 2), Ball(Other, AtMinusGoal), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, -1 },
        // A touch and a shot: the toucher's updates can come before its claim, which a loss held up.
        { "a goal from updates that came before the scorer's claim", new[] { Ball(Other, AtMinusGoal), Claim(Other, 1), Score(Other, 0, 1), GoalState(Other), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, -1 },
        { "a goal long after losing the ball", new[] { Claim(Other, 1), Ball(Other, AtMinusGoal), Claim(Master, 2), Wait(MatchReferee.ClaimSettleSeconds + 0.5), Score(Other, 0, 1) }, 4 },
        { "a shot from close in, shown at the goal just after it is scored", new[] { Ball(Master, MidField), Score(Master, 1, 0), Ball(Master, AtPlusGoal), GoalState(Master) }, -1 },
        // The shot's last updates lost on the way: it was flying at the goal fast enough to be over the line by now.
        { "a shot from twenty metres whose last updates were lost", new[] { Flight(Master, TwentyOut, new(0, 0, 25)), Wait(0.6), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, -1 },
        { "a goal from a slow pass still forty metres out", new[] { Flight(Master, new(-15f, 0f, -5f), new(0, 0, 5)), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, 4 },
        { "a goal from a shot flying wide of the post", new[] { Flight(Master, TwentyOut, new(14, 0, 25)), Wait(0.6), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, 5 },
        { "a goal at the end the shot flew away from", new[] { Flight(Master, TwentyOut, new(0, 0, -25)), Wait(0.6), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, 5 },
        { "a goal from a shot scored before it could have crossed", new[] { Flight(Master, new(-15f, 0.5f, -20f), new(0, 0, 30)), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, 4 },
        { "a goal with the ball at midfield", new[] { Ball(Master, MidField), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, MidField) }, 4 },
        { "a goal at the wrong end", new[] { Ball(Master, AtMinusGoal), Score(Master, 1, 0), GoalState(Master), Wait(MatchReferee.EvidenceSeconds + 0.2), Ball(Master, AtMinusGoal) }, 4 },
        { "a goal state with no goal", new[] { GoalState(Other) }, 0 },
        { "a goal state repeated", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 0), GoalState(Master), GoalState(Master) }, 3 },
        { "a second goal before the ball is back in play", new[] { Ball(Master, AtPlusGoal), Score(Master, 1, 0), GoalState(Master), Score(Master, 2, 0) }, 3 },
        { "a hand-over count of 1,000,000", new[] { Claim(Other, RpcTable.MaxHandOvers) }, 0 },
        { "a hand-over count skipping one", new[] { Claim(Other, 1), Claim(Other, 3) }, 1 },
        { "a clock of 96:00 at once", new[] { Clock(2), Wait(0.5), Clock(5760) }, 2 },
        { "a first clock far into the match", new[] { Clock(3000) }, 0 },
        { "a clock going back", new[] { Clock(2), Wait(5), Clock(100), Wait(1), Clock(50) }, 4 },
        { "a clock past half time with half time not played", Then(Pace(2, 2700), Wait(1), Clock(2790)), 62 },
        { "the clock running at twice the quickest pace", Then(Pace(2, 362), Enumerable.Range(1, 10).SelectMany(i => new[] { Wait(1), Clock(362 + 180 * i) }).ToArray()), -2 },
        { "half time continued in the first minutes", new[] { Clock(2), Continue(Other) }, 1 },
        { "the summary's figures and the other device's tallies growing", new[] { Figure(MatchFigure.PossessionLocal, 3), Tally(Other, MatchTally.Corners, 1), Figure(MatchFigure.PossessionLocal, 5), Figure(MatchFigure.Corners, 1), Tally(Other, MatchTally.Corners, 1) }, -1 },
        { "a summary figure going down", new[] { Figure(MatchFigure.ShotsOnTargetVisiting, 4), Figure(MatchFigure.ShotsOnTargetVisiting, 3) }, 1 },
        { "a tally going down", new[] { Tally(Other, MatchTally.ShotsOnTarget, 2), Tally(Other, MatchTally.ShotsOnTarget, 0) }, 1 },
        { "a clock from the device that is not the master", new[] { new Step(Other, RpcTable.SetTime, 10, 1) }, 0 },
        { "a foul by the streamer and its card, then one by the other after it took the ball", new[] { Foul(Master), Card(Master, Other), Wait(2), Claim(Other, 1), Foul(Other, LawCall.Penalty), Card(Other, Master) }, -1 },
        { "a foul called by the device that does not stream the ball", new[] { Foul(Other) }, 0 },
        { "a card with no foul called", new[] { Card(Master, Other) }, 0 },
        { "two cards for one foul", new[] { Foul(Master), Card(Master, Other), Card(Master, Other) }, 2 },
        { "a card for one of the caller's own players", new[] { Foul(Master), Card(Master, Master) }, 1 },
        { "a card after an offside", new[] { Foul(Master, LawCall.Offside), Card(Master, Other) }, 1 },
        { "advantage called back by its device once the other took the ball", new[] { Foul(Master, LawCall.Advantage), Claim(Other, 1), Foul(Master, LawCall.AdvantageCalledBack) }, -1 },
        { "advantage called back long after", new[] { Foul(Master, LawCall.Advantage), Wait(MatchReferee.AdvantageSeconds + 1), Foul(Master, LawCall.AdvantageCalledBack) }, 2 },
        { "advantage called back by the other device", new[] { Foul(Master, LawCall.Advantage), Claim(Other, 1), Foul(Other, LawCall.AdvantageCalledBack) }, 2 },
        { "the keeper facing a penalty picks his side, then changes his mind", new[] { Foul(Master, LawCall.Penalty), new Step(Other, RpcTable.KeeperDive, -1), new Step(Other, RpcTable.KeeperDive, 1) }, -1 },
        { "a keeper's dive with no penalty", new[] { new Step(Other, RpcTable.KeeperDive, 1) }, 0 },
        { "the kicker's own keeper's dive", new[] { Foul(Master, LawCall.Penalty), new Step(Master, RpcTable.KeeperDive, 1) }, 1 },
        { "fouls called faster than a referee blows", new[] { Foul(Master), Foul(Master), Foul(Master), Foul(Master) }, 3 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_referee_takes_legal_sequences_and_names_the_first_rigged_call(string name, Step[] steps, int breaks)
    {
        var referee = new MatchReferee(Master, Other);
        // Simulated seconds: the referee is always given this value, so the test never has to wait
        // in real time.
        double now = 10;
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            // A wait only moves the time and asks the referee nothing, so evidence that falls due
            // during it is reported at the next ball or call. An expected index must never point
            // at a wait.
            if (s.Wait > 0) { now += s.Wait; continue; }
            string fault = null;
            // The updates are 0.1 s apart and each is moved on by the velocity: from TwentyOut at
            // 25 the ball is seen at z 12, 14.5 and 17. After a wait of 0.6 and the 0.05 of the
            // call it would be at 33.25, past the goal position at 31, which is why that shot
            // counts although its last updates are missing. The first fault found is kept.
            if (s.Ball is { } at) { for (int k = 0; k < 3; k++) { referee.BallAt(s.From, at + s.Velocity * (0.1f * k), now += 0.1); fault ??= referee.Overdue(now)?.Why; } }
            else
            {
                var signature = RpcTable.Find(s.Call);
                // A step always carries two values, but only as many as the signature declares are
                // passed on, so HalfTimeContinued and other shorter calls ignore the rest.
                Span<double> args = stackalloc double[] { s.A, s.B };
                // The time advances before the call is judged. Overdue is asked only when the call
                // itself was taken, so a direct refusal comes before a late one.
                fault = referee.Take(s.From, RpcTable.Local(4001, signature, args[..signature.Args.Length]), now += 0.05) ?? referee.Overdue(now)?.Why;
            }
            // At the expected index there must be a fault, and the steps after it are not played.
            // With -2 the first fault at any step will do, because how much slack the clock allows
            // is not fixed by the table.
            if (i == breaks || (breaks == -2 && fault != null)) { Assert.True(fault != null, $"{name}: step {i} ({s}) was taken"); return; }
            // A refusal anywhere else fails the test, even in a sequence that breaks a rule later
            // on.
            Assert.True(fault == null, $"{name}: step {i} ({s}) refused: {fault}");
        }
        // Reached only when no step ended the test, which is right for legal sequences alone. A -2
        // case that was never refused fails here.
        Assert.True(breaks == -1, $"{name}: every step was taken");
    }

    /// <summary>
    /// The referee and the pitch must agree on these figures. If one were changed alone, goals
    /// would be judged against a line or a width that the game does not have.
    /// </summary>
    [Fact]
    public void The_goals_the_rules_know_are_where_the_pitch_has_them()
    {
        Assert.Equal(PitchLayout.HalfLength, PitchGoals.HalfLength);
        Assert.Equal(PitchLayout.CenterX, PitchGoals.CentreX);
        Assert.Equal(PitchLayout.GoalWidth, PitchGoals.GoalWidth);
    }

    // ---- through a real service and a real game ----

    public static TheoryData<string> RiggedByTheOtherPlayer() => new()
    {
        "RPCSetScorer(0,99)", "a goal from midfield", "RPCChangeState(PRE_GOAL) repeated", "a hand-over count of 1,000,000",
    };

    /// <summary>
    /// Returns the raw messages in sending order, where null asks the caller to let time pass.
    /// Unless the claim itself is the breach, a scoring rig first takes the ball legally, so that
    /// the refusal can only come from what follows.
    /// </summary>
    static byte[][] Rig(string name, VictimRoom r)
    {
        int ball = r.X.BallId, mine = r.X.Actor * RoomProtocol.IdsPerActor + 40;
        // One above the room's present count, so Take is a hand-over that the referee accepts. It
        // is read when the rig is built, before any message is sent.
        int next = r.Core.Ball.handOvers + 1;
        byte[] Take() => Call(ball, RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(mine), I(next));
        byte[] At(Vector3 p) => Wire.Stream(mine, p);
        // The goal state needs no opening messages, since a PRE_GOAL without a score is already
        // refused.
        return name switch
        {
            "RPCSetScorer(0,99)" => new[] { Take(), At(AtMinusGoal), Call(ball, RoomProtocol.ToAll, RpcTable.SetScorer, I(0), I(99)) },
            // Taken at first (a close shot is shown at the goal a moment later), refused once that moment has passed.
            "a goal from midfield" => new[] { Take(), At(MidField), Call(ball, RoomProtocol.ToAll, RpcTable.SetScorer, I(0), I(1)), null, At(MidField) },
            "RPCChangeState(PRE_GOAL) repeated" => new[] { Call(ball, RoomProtocol.ToAll, RpcTable.ChangeState, I(RpcTable.PreGoalState)) },
            "a hand-over count of 1,000,000" => new[] { Call(ball, RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(mine), I(RpcTable.MaxHandOvers)) },
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(RiggedByTheOtherPlayer))]
    public void The_service_drops_a_player_rigging_the_match_and_the_victim_is_told_why(string rig)
    {
        using var room = new VictimRoom();
        int local = room.Core.score_local, visit = room.Core.score_visiting;
        string notice = null;
        // Replaces the notice shown to the victim so that its text can be compared.
        room.Core.ShowOpponentLeft = (text, _) => notice = text;
        // The service's judgement alone: the victim's own game would see the same breaches.
        room.Session.StayAfterRefusal = true;
        // The condition never holds, so Pump simply runs the room for the given time: 1.3 s for a
        // null, to let the goal's evidence fall due, and 0.15 s after each message so that it is
        // handled before the next.
        foreach (var m in Rig(rig, room)) { if (m == null) { room.Pump(() => false, 1.3); continue; } room.X.Send(m); room.Pump(() => false, 0.15); }
        // A goal with no ball at it is found out once its evidence is overdue (seconds later): a loaded machine may take longer.
        Assert.True(room.Pump(() => room.X.Dropped, MatchReferee.EvidenceSeconds + 7), $"{rig}: the sender was not dropped");
        Assert.True(room.Pump(() => notice != null, 5), $"{rig}: the victim was told nothing");
        Assert.Equal(CoreGame.OpponentBrokeRulesText, notice);
        // The goal from midfield is left out because its score is taken at first, so the victim's
        // figures may have changed before the refusal.
        if (rig != "a goal from midfield") Assert.Equal((local, visit), (room.Core.score_local, room.Core.score_visiting));
        // Exactly one drop is expected, and the list is read under its lock because it is shared
        // with the code that records drops.
        lock (room.Drops) Assert.Equal(DropReason.BrokenRule, Assert.Single(room.Drops).Reason);
        Assert.Empty(room.A.Engine.Exceptions);
    }

    [Theory]
    [MemberData(nameof(RiggedByTheOtherPlayer))]
    public void The_game_refuses_a_rigged_call_that_a_service_let_through(string rig)
    {
        using var room = new VictimRoom();
        int local = room.Core.score_local, visit = room.Core.score_visiting;
        string notice = null;
        room.Core.ShowOpponentLeft = (text, _) => notice = text;
        // The messages below run the victim's game code directly from the test, so its engine has
        // to be the current one. It is set again after each Pump.
        room.A.Engine.MakeCurrent();
        foreach (var m in Rig(rig, room))
        {
            if (m == null) { room.Pump(() => false, 1.3); room.A.Engine.MakeCurrent(); continue; }
            // The first byte tells the kind of message. Only streams are repeated, because a call
            // given three times would be judged three times.
            if (m[0] == RoomProtocol.Stream)
            {
                // Streams are taken as the game takes them, a few updates' worth.
                for (int k = 0; k < 3; k++) room.Session.Client.Take(Relayed(m, room.X.Actor));
                continue;
            }
            room.Session.Client.Take(Relayed(m, room.X.Actor));
        }
        // One refusal for the whole rig: the legal messages that lead up to the breach must not be
        // counted.
        Assert.Equal(1, room.Session.Refusals);
        Assert.Equal(CoreGame.OpponentBrokeRulesText, notice);
        if (rig != "a goal from midfield") Assert.Equal((local, visit), (room.Core.score_local, room.Core.score_visiting));
        Assert.Empty(room.A.Engine.Exceptions);
    }
}
