using System.Net;
using System.Numerics;
using CsCheck;
using LiteNetLib.Utils;
using static Football.Tests.Wire;

namespace Football.Tests;

/// <summary>
/// Seeded fuzzing of the room service's decoder and the game's message handlers: valid messages of every kind,
/// mutated (a byte changed, cut short, grown, tail replaced) or replaced by noise, a fixed number of cases from a
/// fixed seed. Inputs that once broke either side are kept below as regression cases.
/// </summary>
public class OnlineFuzzTests
{
    const int ServiceCases = 400, GameCases = 600;

    /// <summary>A message to make: its kind, then what is done to it.</summary>
    public readonly record struct Recipe(int Kind, int Mutation, int At, byte Value, byte[] Extra);

    static Gen<Recipe> Recipes(int kinds) =>
        Gen.Select(Gen.Int[0, kinds - 1], Gen.Int[0, 5], Gen.Int[1, 120], Gen.Byte, Gen.Byte.Array[0, 48],
            (k, m, at, v, extra) => new Recipe(k, m, at, v, extra));

    /// <summary>The same cases every run: CsCheck's generators driven from one fixed seed.</summary>
    static IEnumerable<Recipe> Cases(int kinds, int count, ulong seed)
    {
        var pcg = new PCG(15, seed);
        var gen = Recipes(kinds);
        for (int i = 0; i < count; i++) yield return gen.Generate(pcg, null, out _);
    }

    /// <summary>The type byte stays; everything after it may change.</summary>
    static byte[] Mutate(byte[] m, Recipe r)
    {
        int at = 1 + (r.At - 1) % Math.Max(1, m.Length - 1);
        switch (r.Mutation)
        {
            case 1: { var b = (byte[])m.Clone(); if (b.Length > 1) b[at] = r.Value; return b; }
            case 2: return m[..Math.Min(m.Length, at)];
            case 3: return [.. m, .. r.Extra];
            case 4: return [.. m[..Math.Min(m.Length, at)], .. r.Extra];
            case 5: return [m[0], .. r.Extra];
            default: return m;
        }
    }

    // ---- the service ----

    static byte[] ServiceMessage(int kind, int actor, int ball) => kind switch
    {
        0 => Join("2.1"),
        1 => Msg(w => { w.Put(RoomProtocol.CreateRoom); RoomProtocol.PutText(w, "2.1"); w.Put((byte)2); }),
        2 => new[] { RoomProtocol.LeaveRoom },
        3 => Spawn(RoomProtocol.PlayerTemplate, actor * RoomProtocol.IdsPerActor + 2, new Vector3(-15, 0, 3)),
        4 => Spawn(RoomProtocol.BallTemplate, actor * RoomProtocol.IdsPerActor + 1, new Vector3(-15, 1, 0)),
        5 => Call(ball, RoomProtocol.ToAll, RpcTable.SetScorer, I(1), I(0)),
        6 => Call(ball, RoomProtocol.ToAll, RpcTable.SetTime, F(10f), I(1)),
        7 => Call(ball, RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(actor * RoomProtocol.IdsPerActor + 3), I(1)),
        8 => Call(ball, RoomProtocol.ToOthers, RpcTable.SetOtherOwnerNull),
        9 => Stream(ball, new Vector3(-15, 0.1f, 0)),
        _ => Msg(w => { w.Put(RoomProtocol.TimeRequest); w.Put(1.0); }),
    };

    static readonly byte[] Fence = Msg(w => { w.Put(RoomProtocol.TimeRequest); w.Put(2.0); });

    /// <summary>A client of the fuzzing service, master of a room with its ball, ready for the next message.</summary>
    sealed class Prober : IDisposable
    {
        readonly int port;
        public RawClient C;
        public Prober(int port) => this.port = port;
        public int Ball => C.Actor * RoomProtocol.IdsPerActor + 1;

        public void Ready()
        {
            if (C != null && !C.Dropped) return;
            if (C == null) C = new RawClient(port); else C.Reconnect();
            Assert.True(Until(() => C.Actor != 0), "no welcome");
            C.Send(ServiceMessage(1, C.Actor, 0));
            C.Send(ServiceMessage(4, C.Actor, 0));
            Assert.True(Fenced(), "the room was not made");
        }

        /// <summary>Sends the fence and waits for its answer or the drop: the message before it has been judged.</summary>
        public bool Fenced()
        {
            int replies = C.TimeReplies;
            C.Send(Fence);
            return Until(() => C.TimeReplies > replies || C.Dropped);
        }

        bool Until(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 3) { C.Poll(); if (done()) return true; Thread.Sleep(1); }
            return false;
        }

        public void Dispose() => C?.Dispose();
    }

    /// <summary>Each message is made against the live client (ids carry its actor), sent, and judged before the next.</summary>
    static void JudgedByTheService(IEnumerable<Func<int, byte[]>> messages)
    {
        // Many connections from one address in a short time are this test's doing, not a flood.
        using var service = new RoomService(limits: ServiceLimits.OneAddressCrowd) { Log = null };
        var drops = new List<DropRecord>();
        service.ClientDropped += d => { lock (drops) drops.Add(d); };
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        using var prober = new Prober(port);
        foreach (var make in messages)
        {
            prober.Ready();
            var m = make(prober.C.Actor);
            prober.C.Send(m);
            Assert.True(prober.Fenced(), $"the service stopped answering after {Convert.ToHexString(m)}");
        }
        lock (drops)
            foreach (var d in drops)
                Assert.False(d.Detail.StartsWith("unreadable"), $"the decoder threw instead of refusing: {d.Detail}");
        using var next = new OnlineClient();
        next.ConnectedToMaster += () => next.CreateRoom();
        next.Connect("127.0.0.1", port, "2.1");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!next.InRoom && clock.Elapsed.TotalSeconds < 5) { next.Service(); Thread.Sleep(2); }
        Assert.True(next.InRoom, "the service no longer serves");
    }

    [Fact]
    public void The_service_refuses_random_and_mutated_messages_without_throwing_and_keeps_serving() =>
        JudgedByTheService(Cases(11, ServiceCases, 0x155E41CE).Select(r => (Func<int, byte[]>)(actor =>
            Mutate(ServiceMessage(r.Kind, actor, actor * RoomProtocol.IdsPerActor + 1), r))));

    [Theory]
    [InlineData("05")]                          // a call with nothing after its type
    [InlineData("0401")]                        // a spawn whose template runs past the end
    [InlineData("06000000000000F03F05")]        // a stream promising five entries and holding none
    [InlineData("01FF")]                        // a join whose version length is beyond the limit
    public void Service_regressions(string hex) => JudgedByTheService(new Func<int, byte[]>[] { _ => Convert.FromHexString(hex) });

    // ---- the game ----

    /// <summary>What the service could relay to the victim from the other player X, made against the live room.</summary>
    static byte[] GameMessage(int kind, VictimRoom room, ref int nextId)
    {
        int x = room.X.Actor, ball = room.Core.Ball.GetComponent<NetView>().ViewId, last = Math.Max(1, nextId);
        byte[] m = kind switch
        {
            0 => Call(ball, RoomProtocol.ToAll, RpcTable.SetScorer, I(2), I(3)),
            1 => Call(ball, RoomProtocol.ToAll, RpcTable.SetTime, F(30f), I(1)),
            2 => Call(ball, RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(x * RoomProtocol.IdsPerActor + 900), I(1)),
            3 => Call(ball, RoomProtocol.ToAll, RpcTable.ChangeState, I((int)InGameState.PRE_GOAL)),
            4 => Call(ball, RoomProtocol.ToOthers, RpcTable.SetOtherOwnerNull),
            5 => Spawn(RoomProtocol.PlayerTemplate, x * RoomProtocol.IdsPerActor + ++nextId, new Vector3(-15, 0, 5)),
            6 => Spawn(RoomProtocol.BallTemplate, x * RoomProtocol.IdsPerActor + ++nextId, new Vector3(-15, 1, 0)),
            7 => Stream(ball, new Vector3(-14, 0.2f, 1)),
            8 => Msg(w =>
            {
                // one field player's state: position, rotation, state
                w.Put(RoomProtocol.Stream); w.Put(3.0); w.Put((byte)1); w.Put(x * RoomProtocol.IdsPerActor + last); w.Put((byte)32);
                w.Put(-16f); w.Put(0f); w.Put(4f); w.Put(0f); w.Put(0f); w.Put(0f); w.Put(1f); w.Put((int)PlayerState.CONTROLLING);
            }),
            _ => Msg(w => { w.Put(RoomProtocol.TimeRequest); w.Put(1.0); w.Put(2.0); }),
        };
        var relayed = Relayed(m, x);
        if (kind == 9) relayed[0] = RoomProtocol.TimeReply;
        return relayed;
    }

    /// <summary>What no message may do to the victim's match, whatever it holds.</summary>
    static string Broken(VictimRoom room)
    {
        var core = room.Core;
        if (core == null) return $"the match is gone: in {room.A.Scene.Name}, in a room: {room.Session.Client.InRoom}";
        if (room.Session.Client.UnreadableMessages > 0) return "a handler threw";
        if (room.A.Engine.Exceptions.Count > 0) return "a component threw: " + room.A.Engine.Exceptions[0];
        if (core.homeScore < 0 || core.homeScore > 99 || core.awayScore < 0 || core.awayScore > 99) return $"score {core.homeScore}-{core.awayScore}";
        if (!Enum.IsDefined(core.state)) return $"state {core.state}";
        float t = core.matchClock.timeMatch;
        if (!(t >= 0 && t <= MatchClock.EndOfMatchClock)) return $"clock {t}";
        if (room.A.Scene.FindAllWithTag("Ball").Count != 1) return "not one ball";
        foreach (var v in room.Session.Views)
        {
            if (v.GameObject.IsDestroyed) continue;
            if (!StadiumBounds.Contains(v.Transform.Position)) return $"{v.GameObject.Name} at {v.Transform.Position}";
            if (!(Math.Abs(v.Transform.Rotation.LengthSquared() - 1f) < 1e-3f)) return $"{v.GameObject.Name} turned by {v.Transform.Rotation}";
        }
        return null;
    }

    static void JudgedByTheGame(IEnumerable<Func<VictimRoom, byte[]>> messages)
    {
        using var room = new VictimRoom();
        room.A.Engine.MakeCurrent();
        // Refused messages are counted instead of ending the match, so one match takes them all.
        room.Session.StayAfterRefusal = true;
        // The service never saw these messages, so what the game sends after them is not the service's to judge.
        room.Session.Client.Muted = true;
        foreach (var make in messages)
        {
            var m = make(room);
            room.Session.Client.Take(m);
            room.A.Step();
            string broken = Broken(room);
            Assert.True(broken == null, $"{broken} after {Convert.ToHexString(m)}; service drops: {string.Join("; ", room.Drops.Select(d => d.LogLine()))}");
        }
        Assert.Equal("Football_Match_Online", room.A.Scene.Name);
    }

    [Fact]
    public void The_game_takes_random_and_mutated_relays_without_throwing_or_leaving_its_match_in_a_state_it_cannot_have()
    {
        int nextId = 0;
        JudgedByTheGame(Cases(10, GameCases, 0x6A3E15).Select(r => (Func<VictimRoom, byte[]>)(room => Mutate(GameMessage(r.Kind, room, ref nextId), r))));
    }

    [Theory]
    [InlineData("1A")]                                          // a call relay with no sender
    [InlineData("1901000000")]                                  // a spawn relay cut after its sender
    [InlineData("1B01000000000000000000F03F01E90300001C0000")]    // a stream entry promising 28 bytes and holding none
    [InlineData("16010000000100000002")]                        // a room that lists two members and holds none
    [InlineData("14")]                                          // a welcome with nothing in it
    // a clock answer of nonsense times: the clock went to a non-number, the next stream carried it and the service
    // dropped the victim for it
    [InlineData("1C020000007DB48698A92882ACEBFFC47F218A8094053D3B4300E22AC0A7E5C18DBC455196322925667E5CEFD59DB5C0")]
    public void Game_regressions(string hex) => JudgedByTheGame(new Func<VictimRoom, byte[]>[] { _ => Convert.FromHexString(hex) });

    /// <summary>Inputs that broke the game only after another message: kept as the sequences they were.</summary>
    public static TheoryData<string> GameSequences() => new()
    {
        "the ball handed to the other device, then streamed with a rotation of 1e30",
    };

    [Theory]
    [MemberData(nameof(GameSequences))]
    public void Game_regression_sequences(string name)
    {
        int Ball(VictimRoom r) => r.Core.Ball.GetComponent<NetView>().ViewId;
        int XsId(VictimRoom r) => r.X.Actor * RoomProtocol.IdsPerActor + 900;
        var steps = name switch
        {
            "the ball handed to the other device, then streamed with a rotation of 1e30" => new Func<VictimRoom, byte[]>[]
            {
                r => Relayed(Call(Ball(r), RoomProtocol.ToAll, RpcTable.ChangeOwnerBallOnline, I(XsId(r)), I(1_000_000)), r.X.Actor),
                r => Relayed(Msg(w =>
                {
                    w.Put(RoomProtocol.Stream); w.Put(1.0); w.Put((byte)1); w.Put(XsId(r)); w.Put((byte)28);
                    w.Put(-15f); w.Put(0.2f); w.Put(0f); w.Put(1e30f); w.Put(0f); w.Put(0f); w.Put(1f);
                }), r.X.Actor),
                r => Relayed(Call(Ball(r), RoomProtocol.ToAll, RpcTable.SetScorer, I(1), I(0)), r.X.Actor),
            },
            _ => throw new ArgumentException(name),
        };
        JudgedByTheGame(steps);
    }
}
