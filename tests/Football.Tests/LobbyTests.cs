using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Football.Hosting;
using Football.Online;
using Football.RoomServer;
using LiteNetLib;
using LiteNetLib.Utils;
using StackExchange.Redis;

namespace Football.Tests;

/// <summary>Runs only where redis-server is installed (.ci/run installs it).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Program == null) Skip = "redis-server is not installed (bash .ci/run installs it)";
    }
}

/// <summary>Timed against the lobby's expiry and busy with a hundred clients: run alone.</summary>
[CollectionDefinition("lobby", DisableParallelization = true)]
public sealed class LobbyCollection { }

/// <summary>
/// Many room service instances, one lobby in Redis: a redis-server of the test's own on a free port of 127.0.0.1
/// and instances in this process, reached by the game's client as a player's game would.
/// </summary>
[Collection("lobby")]
public class LobbyTests
{
    static readonly TimeSpan Expiry = TimeSpan.FromSeconds(1.5);

    static bool Wait(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(10); }
        return done();
    }

    /// <summary>Every player in a room of two, every room of two, as both the players and the instances see it.</summary>
    static void AssertPairedTwoByTwo(SearchingPlayers players, LobbyCluster cluster, int expectedRooms)
    {
        var rooms = players.Rooms();
        Assert.All(rooms, r => Assert.Equal(2, r.Value));
        Assert.Equal(expectedRooms, rooms.Count);
        for (int i = 0; i < cluster.Services.Length; i++)
        {
            var sizes = cluster.Services[i].RoomSizes();
            Assert.Equal(0, sizes[1]);   // nobody left alone here while another waits elsewhere
            Assert.Equal(0, sizes[3]);   // no room over two
        }
    }

    [Fact]
    public void A_hundred_players_searching_at_once_on_one_service_all_end_up_in_pairs()
    {
        // Without the lobby making the room in the same step as the failed search, players who searched
        // together each made a room of their own and waited alone. A hundred from one address is a crowd, not a flood.
        using var service = new RoomService(limits: ServiceLimits.OneAddressCrowd);
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        using var players = new SearchingPlayers();
        for (int i = 0; i < 100; i++) players.Add(port, "2.1");
        players.ConnectAll();
        Assert.True(players.PumpUntilPaired(20), $"{players.Players.Count(p => !p.Paired)} players never paired");
        var sizes = service.RoomSizes();
        Assert.Equal(50, sizes[2]);
        Assert.Equal(0, sizes[1]);
        Assert.All(players.Rooms(), r => Assert.Equal(2, r.Value));
    }

    [RedisFact]
    public void A_hundred_players_searching_at_once_across_three_instances_pair_two_by_two()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 3, Expiry);
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        using var players = new SearchingPlayers();
        for (int i = 0; i < 100; i++) players.Add(cluster.Ports[i % 3], "2.1");
        // A few of another version: they meet only each other.
        for (int i = 0; i < 4; i++) players.Add(cluster.Ports[i % 3], "2.2");
        players.ConnectAll();
        Assert.True(players.PumpUntilPaired(30), $"{players.Players.Count(p => !p.Paired)} players never paired: " + string.Join("; ", players.Players.Where(p => !p.Paired).Select(p => $"{p.Port}->{p.Client.ServerPort} {p.Client.State} room {p.Client.RoomId} others {p.Client.OtherPlayerCount} {p.Client.LastDisconnectReason}")) + " sizes " + string.Join(",", cluster.Services.Select(s => string.Join("/", s.RoomSizes()))));
        AssertPairedTwoByTwo(players, cluster, 52);
        Assert.True(cluster.Redirects > 0, "nobody was sent to another instance");
        foreach (var p in players.Players)
        {
            Assert.Equal(p.Version, p.Client.Version);
            Assert.Empty(players.Players.Where(q => q != p && q.Client.ServerPort == p.Client.ServerPort && q.Client.RoomId == p.Client.RoomId && q.Version != p.Version));
        }
        // Exactly one master in each room: the player who made it.
        foreach (var room in players.Players.GroupBy(p => (p.Client.ServerPort, p.Client.RoomId)))
            Assert.Single(room, p => p.Client.IsMaster);
    }

    [RedisFact]
    public void A_killed_instance_leaves_the_lobby_with_its_rooms_within_the_expiry_while_the_others_keep_pairing()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 2, Expiry);
        using var doomed = new RoomServerProcess(redis);   // the program as it runs in production: 3 s expiry
        Assert.True(Wait(() => cluster.AllShared() && doomed.Joined, 20), "the instances never joined the lobby");
        using var store = ConnectionMultiplexer.Connect(redis.Endpoint);
        var db = store.GetDatabase();
        var keys = store.GetServer(redis.Endpoint);
        string id = keys.Keys(pattern: "{fb}:inst:*").Select(k => (string)k).Single(k => db.StringGet(k) == $"127.0.0.1:{doomed.Port}")["{fb}:inst:".Length..];

        // Rooms waiting on the doomed instance, one per version so nobody pairs them (two: as many as one address may hold).
        using var waiting = new SearchingPlayers();
        foreach (var v in new[] { "2.1", "2.2" }) waiting.Add(doomed.Port, v);
        waiting.ConnectAll();
        Assert.True(Wait(() => { waiting.PumpUntilPaired(0); return waiting.Players.All(p => p.Client.InRoom); }, 10), "no waiting rooms");
        Assert.True(db.KeyExists($"{{fb}}:wait:{id}:2.1"));

        var killed = Stopwatch.StartNew();
        doomed.Kill();
        // The others go on pairing, those searching right away included (some are sent to the dead one first).
        using var players = new SearchingPlayers();
        for (int i = 0; i < 20; i++) players.Add(cluster.Ports[i % 2], "2.1");
        players.ConnectAll();

        double goneAfter = -1;
        // Its address and every room it offered (a claim on one of them may outlive it, but leads nowhere).
        bool Gone() => !db.KeyExists($"{{fb}}:inst:{id}") && !db.KeyExists($"{{fb}}:rooms:{id}") && !keys.Keys(pattern: $"{{fb}}:wait:{id}:*").Any();
        Assert.True(players.PumpUntilPaired(30, () =>
        {
            if (goneAfter < 0 && Gone()) goneAfter = killed.Elapsed.TotalSeconds;
            return goneAfter >= 0;
        }), $"{players.Players.Count(p => !p.Paired)} players never paired, or the dead instance's rooms stayed");
        Assert.True(goneAfter <= 3.3, $"its rooms left the lobby {goneAfter:0.00} s after it died");
        Assert.All(players.Players, p => Assert.NotEqual(doomed.Port, p.Client.ServerPort));
        AssertPairedTwoByTwo(players, cluster, 10);

        // Past the expiry nobody is sent there: a search now finds rooms on live instances only.
        using var late = new SearchingPlayers();
        late.Add(cluster.Ports[0], "2.2");
        late.Add(cluster.Ports[1], "2.2");
        late.ConnectAll();
        Assert.True(late.PumpUntilPaired(15));
        Assert.All(late.Players, p => Assert.NotEqual(doomed.Port, p.Client.ServerPort));
    }

    [RedisFact]
    public void With_redis_down_each_instance_pairs_its_own_players_and_rejoins_when_it_returns()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 3, Expiry);
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        // What an orchestrator sees of the first instance: ready all along, and whether it is in the shared lobby.
        using var http = new HttpEndpoints(cluster.Services[0], new ServiceMetrics(cluster.Services[0]));
        Assert.True(http.Start(IPAddress.Loopback, 0));
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{http.Port}/"), Timeout = TimeSpan.FromSeconds(5) };
        (HttpStatusCode, string, bool) Probe()
        {
            var ready = web.GetAsync("readyz").Result;
            return (ready.StatusCode, ready.Content.ReadAsStringAsync().Result.Trim(), web.GetStringAsync("metrics").Result.Contains("\nfootball_lobby_shared 1"));
        }
        Assert.Equal((HttpStatusCode.OK, "ready", true), Probe());

        redis.Stop();
        Assert.True(Wait(() => cluster.Lobbies.All(l => !l.Shared), 10), "the instances never noticed Redis was gone");
        Assert.Equal((HttpStatusCode.OK, "ready, matching this instance's players only", false), Probe());
        using (var players = new SearchingPlayers())
        {
            for (int i = 0; i < 12; i++) players.Add(cluster.Ports[i % 3], "2.1");
            players.ConnectAll();
            Assert.True(players.PumpUntilPaired(20), $"{players.Players.Count(p => !p.Paired)} players never paired without Redis");
            Assert.All(players.Players, p => Assert.Equal(p.Port, p.Client.ServerPort));
            AssertPairedTwoByTwo(players, cluster, 6);
            Thread.Sleep(1000);   // several failed heartbeats: still said once
            foreach (var log in cluster.Logs) lock (log) Assert.Single(log, l => l.Contains("unreachable"));
        }

        // Made apart while Redis was away: a room waiting on each of two instances, and a third one's.
        using var apart = new SearchingPlayers();
        var older = apart.Add(cluster.Ports[0], "2.4");
        apart.ConnectAll();
        Assert.True(Wait(() => { apart.PumpUntilPaired(0); return older.Client.InRoom; }, 10));
        Thread.Sleep(20);
        var newer = apart.Add(cluster.Ports[1], "2.4");
        var third = apart.Add(cluster.Ports[2], "2.5");
        apart.ConnectAll();
        Assert.True(Wait(() => { apart.PumpUntilPaired(0); return newer.Client.InRoom && third.Client.InRoom; }, 10));
        int redirects = cluster.Redirects;

        redis.Start();
        Assert.True(Wait(cluster.AllShared, 15), "the instances never rejoined the lobby");
        Assert.Equal((HttpStatusCode.OK, "ready", true), Probe());
        // Said once each way: joined, lost, joined again.
        foreach (var log in cluster.Logs) lock (log)
            Assert.Equal(new[] { "joined", "unreachable", "joined" }, log.Select(l => l.Contains("unreachable") ? "unreachable" : l.Contains("joined") ? "joined" : l));
        // Back in one lobby, the two meet by themselves: the newer room's player goes to the older room.
        Assert.True(Wait(() => { apart.PumpUntilPaired(0); return older.Paired && newer.Paired; }, 15), "the two waiting apart never met");
        Assert.Equal((cluster.Ports[0], cluster.Ports[0]), (older.Client.ServerPort, newer.Client.ServerPort));
        Assert.Equal(older.Client.RoomId, newer.Client.RoomId);
        Assert.True(older.Client.IsMaster);
        Assert.Equal(redirects + 1, cluster.Redirects);
        // The rooms of the outage are offered again: a searcher elsewhere finds the third one's.
        var fourth = apart.Add(cluster.Ports[0], "2.5");
        fourth.Client.Connect("127.0.0.1", fourth.Port, fourth.Version);
        Assert.True(apart.PumpUntilPaired(15), "the rooms of the outage were not offered again");
        Assert.Equal(cluster.Ports[2], fourth.Client.ServerPort);
    }

    [RedisFact]
    public void A_stalled_store_strands_nobody_every_room_made_meanwhile_is_published_when_it_answers_again()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 3, Expiry);
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        using var players = new SearchingPlayers();
        for (int i = 0; i < 200; i++) players.Add(cluster.Ports[i % 3], "2.1");
        redis.Pause();
        var stalled = Stopwatch.StartNew();
        try
        {
            // They search through the stall, a few at a time, each on its own instance.
            foreach (var chunk in players.Players.Chunk(20))
            {
                foreach (var p in chunk) p.Client.Connect("127.0.0.1", p.Port, p.Version);
                players.PumpUntilPaired(0.5);
            }
            players.PumpUntilPaired(10 - stalled.Elapsed.TotalSeconds);
        }
        finally { redis.Resume(); }
        Assert.True(players.PumpUntilPaired(10), $"{players.Players.Count(p => !p.Paired)} players still alone 10 s after the store answered again: "
            + string.Join(", ", players.Players.Where(p => !p.Paired).GroupBy(p => $"{p.Port}->{p.Client.ServerPort} {p.Client.State} others {p.Client.OtherPlayerCount}").Select(g => $"{g.Count()}x {g.Key}"))
            + " sizes " + string.Join(",", cluster.Services.Select(s => string.Join("/", s.RoomSizes()))) + " waiting " + string.Join(", ", cluster.Services.Select(s => s.WaitingRooms())) + " shared " + string.Join(",", cluster.Lobbies.Select(l => l.Shared)));
        AssertPairedTwoByTwo(players, cluster, 100);
    }

    [RedisFact]
    public void Two_games_on_different_instances_meet_in_the_online_match_as_if_on_one()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 2, Expiry);
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        HeadlessHost Game(int seed, int port)
        {
            var h = new HeadlessHost(seed);
            h.Prefs.SetInt(OnlineSettings.PortKey, port);
            h.Prefs.SetInt("PrivacyPolicy", 1);
            h.Load("MainMenu");
            return h;
        }
        using var a = Game(21, cluster.Ports[0]);
        using var b = Game(22, cluster.Ports[1]);
        void Open(HeadlessHost h) { h.Engine.MakeCurrent(); h.Scene.FindFirst<OnlineButton>(true).OnClick(); }
        var ca = OnlineSession.For(a.Engine).Client;
        var cb = OnlineSession.For(b.Engine).Client;
        Open(a);
        Assert.True(HeadlessHost.StepTogether(() => ca.InRoom, 10, a), "the first game made no room");
        bool bLeftMenu = false, bDisconnected = false;
        cb.Disconnected += () => bDisconnected = true;
        Open(b);
        Assert.True(HeadlessHost.StepTogether(() =>
        {
            bLeftMenu |= b.Scene.Name != "MainMenu" && b.Scene.Name != "Football_Match_Online";
            return a.Scene.Name == "Football_Match_Online" && b.Scene.Name == "Football_Match_Online";
        }, 15, a, b), "the games never reached the online match");
        // The second game was sent to the first one's instance and went on as if nothing happened.
        Assert.Equal(cluster.Ports[0], cb.ServerPort);
        Assert.Equal(1, cluster.Services[1].Redirects);
        Assert.False(bLeftMenu || bDisconnected);
        Assert.True(ca.IsMaster);
        Assert.False(cb.IsMaster);
        Assert.True(HeadlessHost.StepTogether(() => OnlineSession.For(b.Engine).Views.Any(v => !v.IsMine && v.GameObject.Name == "Ball_Online"), 10, a, b),
            "the master's ball never reached the redirected game");
        Assert.Empty(a.Engine.Exceptions);
        Assert.Empty(b.Engine.Exceptions);
        foreach (var h in new[] { a, b }) { h.Engine.MakeCurrent(); OnlineSession.For(h.Engine).LeaveAndDisconnect(); }
    }

    [RedisFact]
    public void A_join_token_is_taken_once_and_only_by_the_instance_it_was_given_for()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 3, Expiry);
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        var a = cluster.Lobbies[0];
        a.Offer(7, "2.1", LocalLobby.Now());
        using (var store = ConnectionMultiplexer.Connect(redis.Endpoint))
            Assert.True(Wait(() => store.GetDatabase().SortedSetLength($"{{fb}}:wait:{a.InstanceId}:2.1") == 1, 5), "the offer never reached Redis");
        var found = cluster.Lobbies[1].FindOrCreate("2.1", 99).Result;
        Assert.Equal(LobbyMatchKind.Redirect, found.Kind);
        Assert.Equal(7, found.RoomId);
        Assert.Equal(("127.0.0.1", cluster.Ports[0]), (found.Host, found.Port));

        Assert.Null(cluster.Lobbies[2].Redeem(found.Token).Result);                // anywhere else: refused
        Assert.Null(a.Redeem("0123456789abcdef0123456789abcdef").Result);          // made up: refused
        Assert.Equal(new LobbyTicket(7, "2.1"), a.Redeem(found.Token).Result);     // where it was given for: once
        Assert.Null(a.Redeem(found.Token).Result);                                 // a second time: refused

        // Through the service: a client presenting a refused token is not let in, and makes a room of its own.
        var listener = new EventBasedNetListener();
        var seen = new List<byte>();
        listener.NetworkReceiveEvent += (p, r, ch, dm) => seen.Add(r.PeekByte());
        var raw = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false };
        raw.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var dialer = new ServiceDialer(raw, listener, new IPEndPoint(IPAddress.Loopback, cluster.Ports[0]));
        dialer.Tick(0);
        Assert.True(Wait(() => { raw.PollEvents(); return seen.Contains(RoomProtocol.Welcome); }, 5));
        var w = new NetDataWriter();
        w.Put(RoomProtocol.JoinToken); RoomProtocol.PutText(w, found.Token); RoomProtocol.PutText(w, "2.1");
        var peer = dialer.Peer;
        peer.Send(w, DeliveryMethod.ReliableOrdered);
        raw.TriggerUpdate();
        Assert.True(Wait(() => { raw.PollEvents(); return seen.Contains(RoomProtocol.JoinFailed); }, 5), "a used token was not refused");
        Assert.DoesNotContain(RoomProtocol.Joined, seen);
        Assert.Equal(1, cluster.Services[0].TokensRefused);
        raw.Stop();
    }

    [RedisFact]
    public void A_room_whose_sent_player_never_arrives_is_offered_again_and_a_newer_waiting_player_is_sent_to_it()
    {
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, 3, Expiry, tokenLifetime: TimeSpan.FromSeconds(0.6));
        Assert.True(Wait(cluster.AllShared, 10), "the instances never joined the lobby");
        var (a, b, c) = (cluster.Lobbies[0], cluster.Lobbies[1], cluster.Lobbies[2]);
        a.Offer(7, "2.1", LocalLobby.Now());
        using var store = ConnectionMultiplexer.Connect(redis.Endpoint);
        Assert.True(Wait(() => store.GetDatabase().SortedSetLength($"{{fb}}:wait:{a.InstanceId}:2.1") == 1, 5), "the offer never reached Redis");
        var first = c.FindOrCreate("2.1", 99).Result;
        Assert.Equal((LobbyMatchKind.Redirect, 7), (first.Kind, first.RoomId));
        // The claim holds while the player may still come: the next searcher makes a room of its own.
        LobbyMatch moved = default;
        b.CreatorMoved += (room, to) => { if (room == 98) moved = to; };
        Assert.Equal(LobbyMatchKind.Create, b.FindOrCreate("2.1", 98).Result.Kind);

        // The token lapses, room 7 is offered again, and as the older of the two it takes room 98's player.
        Assert.True(Wait(() => moved.Token != null, 5), "nobody was sent to the room offered again");
        Assert.Equal(("127.0.0.1", cluster.Ports[0]), (moved.Host, moved.Port));
        Assert.Null(a.Redeem(first.Token).Result);                                   // too late
        Assert.Equal(new LobbyTicket(7, "2.1"), a.Redeem(moved.Token).Result);
    }

    [Theory]
    [InlineData("redis://10.0.0.5:6379", "10.0.0.5:6379")]
    [InlineData("redis://lobby.internal:6380/", "lobby.internal:6380")]
    [InlineData("127.0.0.1:6379", "127.0.0.1:6379")]
    [InlineData("redis://user:secret@host:6379", null)]
    [InlineData("redis://host", null)]
    [InlineData("redis://host:99999", null)]
    public void The_lobby_address_is_read_from_a_redis_url(string url, string endpoint)
    {
        Assert.Equal(endpoint != null, RedisLobby.TryParseUrl(url, out var parsed));
        Assert.Equal(endpoint, parsed);
    }
}
