/*
 * Tests two layers of the online match: the room service, reached over a loopback connection, and
 * the game's own handling, reached by giving a message straight to its session client. Forgeries
 * names the bad messages and Forged builds them from the ids of the running room, so both theories
 * over that list use the same builder. Each online test makes its own VictimRoom, whose
 * constructor returns only once the match is running, then compares the match with a
 * VictimSnapshot or with its counters. The last three theories need no room: one gives encoded
 * calls to RpcTable.Read, two call the ball's RPC methods directly, and in these a null string
 * means taken.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using static Football.Tests.Wire;

namespace Football.Tests;

/// <summary>
/// The other player as an attacker: every forged message is refused by the service, which drops its sender, and by
/// the game itself when a service lets it through; the victim's match stays as it was.
/// </summary>
public class OnlineTrustTests
{
    /// <summary>A forged message, built from what the attacker knows of the room.</summary>
    public delegate byte[] Forge(VictimRoom room);

    /// <summary>
    /// The id X read from the relayed spawn. Calls are addressed by it even after a claim has
    /// changed the ball's ViewId, so it stays usable for the whole test.
    /// </summary>
    static int BallOf(VictimRoom r) => r.X.BallId;
    /// <summary>
    /// Read from the victim's own session; multiplied by IdsPerActor it gives the start of the
    /// victim's range of ids, from which identifiers in its name are made.
    /// </summary>
    static int VictimActor(VictimRoom r) => r.Session.Client.ActorNumber;
    /// <summary>
    /// Takes the spawn id, the one that addresses an object in messages. Index 4 is the same player
    /// the card test books, so both speak of a player that does exist on the victim's side.
    /// </summary>
    static int VictimPlayer(VictimRoom r) => r.Core.players[4].GetComponent<NetView>().SpawnId;

    /// <summary>
    /// The name is the key that joins a row to its arm in Forged: a row added here without an arm
    /// there ends in an ArgumentException. Only the name travels as test data because the bytes
    /// depend on ids that exist once a room is running. The service theory reads the reason and
    /// ignores the flag; the game theory does the opposite.
    /// </summary>
    public static TheoryData<string, DropReason, bool> Forgeries() => new()
    {
        // name, the service's reason, whether the game (reached directly) leaves the room over it
        { "set_Enabled(false) on the ball", DropReason.ForgedCall, true },
        { "NetView.Reassign to the attacker", DropReason.ForgedCall, true },
        { "ChangeOwnerBallOnline to the victim's identifier", DropReason.ForgedCall, true },
        { "RPCSetScorer(99, -7)", DropReason.ForgedCall, true },
        { "RPCSetTime(1e9)", DropReason.ForgedCall, true },
        { "RPCSetTime(-1000)", DropReason.ForgedCall, true },
        { "RPCChangeState(999)", DropReason.ForgedCall, true },
        { "RPCChangeState(2.5)", DropReason.ForgedCall, true },
        { "RPCSetTime from the device that is not the master", DropReason.ForgedCall, true },
        { "RPCSetScorer to a player instead of the ball", DropReason.ForgedCall, true },
        { "the summary's figures from the device that is not the master", DropReason.ForgedCall, true },
        { "a second ball from the device that is not the master", DropReason.ForgedSpawn, true },
        { "a spawn of a template the game does not have", DropReason.ForgedSpawn, true },
        { "a stream moving the victim's ball to 1e30", DropReason.ForgedStream, false },
        { "RPCCardShown with no foul called", DropReason.BrokenRule, true },
        { "RPCCardShown of a third colour", DropReason.ForgedCall, true },
        { "RPCFoulCalled calling back an advantage never played", DropReason.BrokenRule, true },
        { "RPCFoulCalled of a call there is not", DropReason.ForgedCall, true },
        { "RPCKeeperDive with no penalty given", DropReason.BrokenRule, true },
    };

    /// <summary>
    /// Builds the message in the form a client sends, so the service theory can send it unchanged
    /// while the game theory passes it through Relayed first. It must be called with the match
    /// running, since it reads the ball, the actors and a player from the room. Ids made as actor *
    /// IdsPerActor + n lie in that actor's own range: the spawn rows use X's range, so the template
    /// and the sender's role are what is wrong with them, not the id.
    /// </summary>
    static byte[] Forged(string name, VictimRoom r) => name switch
    {
        "set_Enabled(false) on the ball" => Call(BallOf(r), RoomProtocol.ToAll, "set_Enabled", (RoomProtocol.ArgBool, false)),
        "NetView.Reassign to the attacker" => Call(BallOf(r), RoomProtocol.ToAll, "Reassign", I(r.X.Actor * RoomProtocol.IdsPerActor + 5)),
        "ChangeOwnerBallOnline to the victim's identifier" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(VictimActor(r) * RoomProtocol.IdsPerActor + 7), I(1)),
        "RPCSetScorer(99, -7)" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.SetScorer, I(99), I(-7)),
        "RPCSetTime(1e9)" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.SetTime, F(1e9f), I(1)),
        "RPCSetTime(-1000)" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.SetTime, F(-1000f), I(1)),
        "RPCChangeState(999)" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.ChangeState, I(999)),
        "RPCChangeState(2.5)" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.ChangeState, F(2.5f)),
        // The clock is the master's alone; a goal's state comes from whichever device streams the ball.
        "RPCSetTime from the device that is not the master" => Call(BallOf(r), RoomProtocol.ToAll, RpcTable.SetTime, F(600f), I(1)),
        "RPCSetScorer to a player instead of the ball" => Call(r.X.OthersIds[0], RoomProtocol.ToAll, RpcTable.SetScorer, I(5), I(0)),
        "the summary's figures from the device that is not the master" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.SummaryFigure, I((int)MatchFigure.ShotsOnTargetVisiting), I(40)),
        "a second ball from the device that is not the master" => Spawn(RoomProtocol.BallTemplate, r.X.Actor * RoomProtocol.IdsPerActor + 1, new Vector3(-15, 1, 0)),
        "a spawn of a template the game does not have" => Spawn("Ghost", r.X.Actor * RoomProtocol.IdsPerActor + 2, new Vector3(-15, 1, 0)),
        "a stream moving the victim's ball to 1e30" => Stream(BallOf(r), new Vector3(1e30f, 0, 0)),
        // The victim streams the ball: any red card now would send off one of its players for nothing.
        "RPCCardShown with no foul called" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.CardShown, I(VictimPlayer(r)), I(2)),
        "RPCCardShown of a third colour" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.CardShown, I(VictimPlayer(r)), I(3)),
        "RPCFoulCalled calling back an advantage never played" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.FoulCalled, I((int)LawCall.AdvantageCalledBack), I(PitchSpot.Pack(new Vector3(-15, 0, -28)))),
        "RPCKeeperDive with no penalty given" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.KeeperDive, I(1)),
        "RPCFoulCalled of a call there is not" => Call(BallOf(r), RoomProtocol.ToOthers, RpcTable.FoulCalled, I(9), I(0)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Runs the whole path: X sends over the network, the service judges the message and drops X,
    /// and the victim hears of the departure and returns to the menu. The match is compared at the
    /// moment of that news, before the menu replaces it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void The_service_drops_the_sender_of_a_forged_message_and_the_victims_match_is_unchanged(string forgery, DropReason reason, bool _)
    {
        // Disposed at the end of the test, which leaves the session and stops the host, the client
        // and the service; a new room for each row keeps drops and refusals from adding up between
        // rows.
        using var room = new VictimRoom();
        // A fair call from the same client goes through (it takes the ball): what follows is refused for being forged, nothing else.
        int mine = room.X.Actor * RoomProtocol.IdsPerActor + 40;
        // The claim carries an identifier from X's own range and a hand-over number one above the
        // victim's present count: with handOvers at 0 it sends 1.
        room.X.Send(Call(BallOf(room), RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(mine), I(room.Core.Ball.handOvers + 1)));
        // The ViewId changes only when the call has gone through the service and been applied by
        // the victim. The snapshot has to wait for this, because it records the ViewId and would
        // otherwise report the fair claim as a change.
        Assert.True(room.Pump(() => room.Core.Ball.GetComponent<NetView>().ViewId == mine, 5), "a fair call did not arrive");
        var before = new VictimSnapshot(room.Core);
        // Looked at when the news of the drop arrives: anything relayed before it would have landed by then.
        string changed = "the victim never heard of the drop";
        // The handler overwrites the starting text with null when nothing changed. If it never
        // runs, the text remains and the later null check fails, so a missing notice can't pass as
        // an unchanged match.
        room.Session.Client.PlayerLeft += _ => changed = before.Changed();

        // Built only now, after the claim, so the message uses the state of the room as it stands.
        room.X.Send(Forged(forgery, room));
        // Dropped is set by the client's own disconnect event, so this sees the drop from the
        // sender's end; the record in Drops, checked below, shows it from the service's end.
        Assert.True(room.Pump(() => room.X.Dropped, 5), $"{forgery}: the sender was not dropped");
        // Waiting for the menu also gives the PlayerLeft handler time to run before its result is
        // read.
        Assert.True(room.Pump(() => room.A.Scene.Name == "MainMenu", 5));
        Assert.True(changed == null, $"{forgery}: {changed}");
        // The fixture adds to Drops under this same lock from the service's event, so reading
        // takes it too.
        lock (room.Drops)
        {
            // Exactly one record is expected: a second drop, or one caused by the fair claim,
            // fails here.
            var drop = Assert.Single(room.Drops);
            Assert.Equal(reason, drop.Reason);
            Assert.Equal(room.X.Actor, drop.Actor);
            // Ties the log line to the same code as the enum value, so the written reason can't
            // drift from the recorded one.
            Assert.Contains($"reason={DropRecord.Code(reason)}", drop.LogLine());
        }
        // Exceptions inside the engine are collected there and not thrown into the test, so they
        // have to be looked at explicitly.
        Assert.Empty(room.A.Engine.Exceptions);
    }

    /// <summary>
    /// Leaves the service out of the judgement: the message is turned into its relayed form and
    /// given to the victim's client as if it had arrived. No fair claim comes first, so the victim
    /// still has the ball as it was at the start of the match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void The_game_refuses_a_forged_message_that_a_service_let_through(string forgery, DropReason _, bool leaves)
    {
        // The room is still needed in full, because the forgeries use real ids and the victim has
        // to be in a room it can leave.
        using var room = new VictimRoom();
        var before = new VictimSnapshot(room.Core);
        // Take is called from the test and not from within a pumped step, so the victim's engine
        // is made current first, as the fixture does before leaving the session.
        room.A.Engine.MakeCurrent();
        // Relayed swaps the type for its relay type and puts the sender's actor in bytes 1 to 4,
        // so a message of 20 bytes becomes 24 with the old byte 1 now at 5.
        room.Session.Client.Take(Relayed(Forged(forgery, room), room.X.Actor));
        // Compared before any further step, while the match scene is still loaded; pumping first
        // could let the game leave and take the compared objects with it.
        string changed = before.Changed();
        Assert.True(changed == null, $"{forgery}: {changed}");
        // A refused call or spawn makes the game leave the room; the forged stream must have no
        // effect, yet the match goes on.
        if (leaves)
        {
            // One message must count as one refusal, and the count is already there when Take
            // returns.
            Assert.Equal(1, room.Session.Refusals);
            // Both conditions matter: the scene shows that the player is back in the menu, InRoom
            // that the session has really left.
            Assert.True(room.Pump(() => room.A.Scene.Name == "MainMenu" && !room.Session.Client.InRoom, 5), $"{forgery}: the game stayed with a cheat");
        }
        else
        {
            // The condition is never true, so this runs for the full 0.3 seconds and its result is
            // ignored. A streamed position might show only in later steps, hence the second
            // comparison; the snapshot allows the clock to move forward meanwhile.
            room.Pump(() => false, 0.3);
            changed = before.Changed();
            Assert.True(changed == null, $"{forgery}: {changed}");
            Assert.Equal("Football_Match_Online", room.A.Scene.Name);
        }
        Assert.Empty(room.A.Engine.Exceptions);
    }

    /// <summary>
    /// Here the messages have the right form and order, and only the id on the card differs, so the
    /// decision rests with the victim, who knows its own players.
    /// </summary>
    [Theory]
    [InlineData("one of its players", true)]
    [InlineData("its identifier of no player", false)]
    public void A_card_after_a_foul_is_taken_only_for_one_of_the_receivers_players(string whom, bool taken)
    {
        using var room = new VictimRoom();
        // The other player takes the ball and calls a foul on his carrier: a free kick to him, the victim lines up.
        int mine = room.X.Actor * RoomProtocol.IdsPerActor + 40;
        // Without this claim the foul would come from a client that does not have the ball;
        // waiting for the new ViewId keeps the two messages from being judged against the old
        // state.
        room.X.Send(Call(BallOf(room), RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(mine), I(room.Core.Ball.handOvers + 1)));
        Assert.True(room.Pump(() => room.Core.Ball.GetComponent<NetView>().ViewId == mine, 5), "the claim did not arrive");
        room.X.Send(Call(BallOf(room), RoomProtocol.ToOthers, RpcTable.FoulCalled, I((int)LawCall.FreeKick), I(PitchSpot.Pack(new Vector3(-15, 0, 5)))));
        // The foul is counted against the home side, the victim's. The card must wait for it,
        // since a card with no foul called is refused as a broken rule, as the Forgeries list
        // shows.
        Assert.True(room.Pump(() => room.Core.Laws.FoulsHome == 1, 5), "the foul did not arrive");
        // Kept in a variable before the card is sent, so that the same object can be watched until
        // it is destroyed.
        var booked = room.Core.players[4];
        // The false case uses number 999 in the victim's own range: the id has the right owner but
        // belongs to no player, so a check of the owner alone would let it through.
        int id = taken ? booked.GetComponent<NetView>().SpawnId : VictimActor(room) * RoomProtocol.IdsPerActor + 999;
        room.X.Send(Call(BallOf(room), RoomProtocol.ToOthers, RpcTable.CardShown, I(id), I((int)Card.Red)));
        if (taken)
        {
            Assert.True(room.Pump(() => booked.IsDestroyed, 5), $"{whom}: the red card was not taken");
            // A red card removes one of eleven, leaving ten, and the fair card must add nothing to
            // the refusals.
            Assert.Equal(10, room.Core.OnPitch(home: true));
            Assert.Equal(0, room.Session.Refusals);
        }
        else
        {
            // The service cannot know the victim's players; the victim refuses and leaves, its side untouched.
            Assert.True(room.Pump(() => room.Session.Refusals == 1 && room.A.Scene.Name == "MainMenu", 5), $"{whom}: the card was not refused");
            // Core is looked up in the current scene, which is the menu by now, so a missing match
            // is read as zero reds.
            Assert.Equal(0, room.Core?.Laws.Reds ?? 0);
        }
        Assert.Empty(room.A.Engine.Exceptions);
    }

    // ---- the table of calls and its ranges ----

    public static TheoryData<string, byte, (byte, object)[], bool> CallValues() => new()
    {
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { I(0), I(0) }, true },
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { I(99), I(12) }, true },
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { I(100), I(0) }, false },
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { I(3), I(-1) }, false },
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { F(1f), I(0) }, false },
        { RpcTable.SetScorer, RoomProtocol.ToAll, new[] { I(1) }, false },
        { RpcTable.SetScorer, RoomProtocol.ToOthers, new[] { I(1), I(0) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(0f), I(0) }, true },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(RpcTable.MaxClock), I(1) }, true },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(RpcTable.MaxClock + 1), I(1) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(-0.5f), I(1) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(float.NaN), I(1) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(float.PositiveInfinity), I(1) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { I(10), I(1) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(10f), I(2) }, false },
        { RpcTable.SetTime, RoomProtocol.ToAll, new[] { F(10f) }, false },
        { RpcTable.ChangeState, RoomProtocol.ToAll, new[] { I((int)InGameState.PRE_GOAL) }, true },
        { RpcTable.ChangeState, RoomProtocol.ToAll, new[] { I((int)InGameState.PLAYING) }, false },
        { RpcTable.ChangeState, RoomProtocol.ToAll, new[] { I((int)InGameState.GOAL) }, false },
        { RpcTable.ChangeState, RoomProtocol.ToAll, new[] { I(-1) }, false },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(7 * RoomProtocol.IdsPerActor + 3), I(1) }, true },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(7 * RoomProtocol.IdsPerActor + 3), I(0) }, false },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(7 * RoomProtocol.IdsPerActor + 3) }, false },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(8 * RoomProtocol.IdsPerActor + 3), I(1) }, false },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(7 * RoomProtocol.IdsPerActor), I(1) }, false },
        { RpcTable.ChangeOwnerBallOnline, RoomProtocol.ToAll, new[] { I(-7003), I(1) }, false },
        { RpcTable.RestartHeld, RoomProtocol.ToOthers, new[] { I(1) }, true },
        { RpcTable.RestartHeld, RoomProtocol.ToOthers, new[] { I(2) }, false },
        { RpcTable.RestartHeld, RoomProtocol.ToAll, new[] { I(0) }, false },
        { RpcTable.SetOtherOwnerNull, RoomProtocol.ToOthers, Array.Empty<(byte, object)>(), true },
        { RpcTable.SetOtherOwnerNull, RoomProtocol.ToAll, Array.Empty<(byte, object)>(), false },
        { RpcTable.SetOtherOwnerNull, RoomProtocol.ToOthers, new[] { I(0) }, false },
        { RpcTable.FoulCalled, RoomProtocol.ToOthers, new[] { I((int)LawCall.AdvantageCalledBack), I(PitchSpot.MaxPacked) }, true },
        { RpcTable.FoulCalled, RoomProtocol.ToOthers, new[] { I(-1), I(0) }, false },
        { RpcTable.FoulCalled, RoomProtocol.ToOthers, new[] { I(0), I(PitchSpot.MaxPacked + 1) }, false },
        { RpcTable.FoulCalled, RoomProtocol.ToAll, new[] { I(0), I(0) }, false },
        { RpcTable.KeeperDive, RoomProtocol.ToOthers, new[] { I(-1) }, true },
        { RpcTable.KeeperDive, RoomProtocol.ToOthers, new[] { I(2) }, false },
        { RpcTable.CardShown, RoomProtocol.ToOthers, new[] { I(8 * RoomProtocol.IdsPerActor + 3), I(1) }, true },
        { RpcTable.CardShown, RoomProtocol.ToOthers, new[] { I(8 * RoomProtocol.IdsPerActor + 3), I(0) }, false },
        { RpcTable.CardShown, RoomProtocol.ToOthers, new[] { I(-3), I(2) }, false },
        { RpcTable.CardShown, RoomProtocol.ToOthers, new[] { F(8003f), I(2) }, false },
        { "Reassign", RoomProtocol.ToAll, new[] { I(7001) }, false },
        { "rpcsettime", RoomProtocol.ToAll, new[] { F(1f) }, false },
    };

    /// <summary>
    /// Each row is a call at or just past a limit: a score of 99 is taken and 100 is not, MaxClock
    /// is taken and MaxClock + 1 is not. Other rows vary the argument's type, the number of
    /// arguments, the target or the spelling of the name, one fault at a time where possible, so a
    /// failing row points at the rule concerned.
    /// </summary>
    [Theory]
    [MemberData(nameof(CallValues))]
    public void A_call_is_taken_only_with_the_arguments_and_ranges_of_the_table(string name, byte target, (byte, object)[] args, bool taken)
    {
        // Sender is actor 7; the service and the game read calls through this same check.
        var message = Call(7 * RoomProtocol.IdsPerActor + 1, target, name, args);
        // Starts at offset 1 to skip the message type, which the receiver has already read when it
        // gets here. The third argument is the end position in the array, not a count, so the full
        // length is right.
        var r = new LiteNetLib.Utils.NetDataReader(message, 1, message.Length);
        // The 7 is the sender, against which identifiers are checked: a claim to 7 * IdsPerActor +
        // 3 is taken, while the same number in actor 8's range, or the bare 7 * IdsPerActor, is
        // refused.
        string fault = RpcTable.Read(r, 7, out var call);
        // On a wrong refusal the message is the reader's own reason; on a wrong acceptance there
        // is no reason, so the name is shown.
        Assert.True(taken == (fault == null), fault ?? $"{name} was taken");
        if (taken) Assert.Equal(name, call.Name);
    }

    /// <summary>
    /// Calls the ball directly, past the table of calls, so the limit tested is the one the ball
    /// itself keeps.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2500f, true)]
    [InlineData(5760f, true)]      // a minute past full time
    [InlineData(5800f, false)]     // beyond it
    [InlineData(1e9f, false)]
    public void The_ball_takes_a_clock_only_within_the_match(float seconds, bool taken)
    {
        using var host = new HeadlessHost();
        host.Load("Football_Match");
        host.Step(2);
        var core = host.Scene.FindFirst<CoreGame>();
        // Read after stepping, since the match clock may have moved on from zero. With a clock of
        // 0.1, a reading of 0 is taken but leaves 0.1, 2500 sets 2500, and 5800 is refused and
        // leaves 0.1.
        float was = core.scorerTime.timeMatch;
        string refused = core.Ball.RPCSetTime(seconds, 1);
        Assert.Equal(taken, refused == null);
        // A reading behind this clock's is taken without stepping the clock back.
        Assert.Equal(taken ? MathF.Max(seconds, was) : was, core.scorerTime.timeMatch);
    }

    /// <summary>
    /// The scores are checked as a pair: 0 with -7 is refused whole, although the first number
    /// alone is fair. The state checks that follow run for every row, so they hold after a refused
    /// score as well as after a taken one.
    /// </summary>
    [Theory]
    [InlineData(99, 0, true)]
    [InlineData(100, 0, false)]
    [InlineData(0, -7, false)]
    public void The_ball_takes_only_scores_from_0_to_99_and_only_the_goals_state(int local, int visit, bool taken)
    {
        using var host = new HeadlessHost();
        host.Load("Football_Match");
        host.Step(2);
        var core = host.Scene.FindFirst<CoreGame>();
        Assert.Equal(taken, core.Ball.RPCSetScorer(local, visit) == null);
        // A new match starts at 0-0, so zero after a refusal means that neither figure was
        // written.
        Assert.Equal(taken ? local : 0, core.score_local);
        Assert.Equal(taken ? visit : 0, core.score_visiting);

        // TRAINING is a real value of the enum, so being defined is not enough to be taken. It is
        // tried before PRE_GOAL so that the state it must not change is still the match's own.
        Assert.NotNull(core.Ball.RPCChangeState((int)InGameState.TRAINING));
        Assert.NotEqual(InGameState.TRAINING, core.state);
        // The call takes effect at once: the new state is read with no step in between.
        Assert.Null(core.Ball.RPCChangeState((int)InGameState.PRE_GOAL));
        Assert.Equal(InGameState.PRE_GOAL, core.state);
    }
}
