using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using Football.RoomServer;

namespace Football.Tests;

public class RoomServerTests
{
    [Fact]
    public async Task The_server_publishes_rooms_players_relays_and_drops_and_answers_health_and_readiness()
    {
        var service = new RoomService();
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        using var http = new HttpEndpoints(service, new ServiceMetrics(service));
        Assert.True(http.Start(IPAddress.Loopback, 0));
        // A refused caller is told at once (a reset, a 408, a 503); the time-out is only for a first answer on a
        // machine that starts a whole suite at once, where the port's first request compiles its whole pipeline.
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{http.Port}/"), Timeout = TimeSpan.FromSeconds(30) };

        // A room with one player, and a client dropped for junk.
        using var player = new OnlineClient();
        player.ConnectedToMaster += () => player.CreateRoom();
        player.Connect("127.0.0.1", port, "2.1");
        using var junk = new RawClient(port);
        Assert.True(Wait(() => { player.Service(); junk.Poll(); return player.InRoom && junk.Actor != 0; }), "no room");
        junk.Send(new byte[] { 0xEE, 1, 2 });
        Assert.True(Wait(() => { junk.Poll(); return junk.Dropped; }), "junk was not dropped");

        string metrics = await web.GetStringAsync("metrics");
        Assert.Contains("football_rooms 1", metrics);
        Assert.Contains("football_players 1", metrics);
        Assert.Contains("football_messages_relayed_total 0", metrics);
        Assert.Contains("football_client_drops_total{reason=\"bad_message\"} 1", metrics);
        Assert.Contains("football_client_drops_total{reason=\"forged_call\"} 0", metrics);
        Assert.Contains("football_connection_rejects_total{reason=\"connect_rate\"} 0", metrics);
        Assert.Equal(HttpStatusCode.OK, (await web.GetAsync("healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await web.GetAsync("readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await web.GetAsync("secrets")).StatusCode);
        // Probes name the host however the orchestrator reaches it, and some ask with HEAD.
        foreach (var (method, host) in new[] { (HttpMethod.Head, "127.0.0.1"), (HttpMethod.Get, "localhost"), (HttpMethod.Head, "rooms.example") })
        {
            using var ask = new HttpRequestMessage(method, "healthz");
            ask.Headers.Host = host;
            Assert.Equal(HttpStatusCode.OK, (await web.SendAsync(ask)).StatusCode);
        }

        // A draining instance, or one that no longer listens, is alive but not ready for players.
        http.Draining = true;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await web.GetAsync("readyz")).StatusCode);
        http.Draining = false;
        service.Dispose();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await web.GetAsync("readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await web.GetAsync("healthz")).StatusCode);
    }

    [Fact]
    public async Task Thousands_of_idle_connections_to_the_http_port_are_let_go_and_probes_and_players_still_get_in()
    {
        using var server = new ServiceProcess();
        double idle = server.RssMb();
        // 3000 connections that never send a byte, from ten addresses.
        var held = new List<Socket>();
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                held.Add(s);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.4.{i % 10 + 2}"), 0));
                try { s.Connect(IPAddress.Loopback, server.HttpPort); } catch (SocketException) { }
            }
            using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}/"), Timeout = TimeSpan.FromSeconds(2) };
            Assert.Equal(HttpStatusCode.OK, (await web.GetAsync("healthz")).StatusCode);
            using var player = new OnlineClient();
            player.ConnectedToMaster += () => player.CreateRoom();
            player.Connect("127.0.0.1", server.Port, "2.1");
            Assert.True(Wait(() => { player.Service(); return player.InRoom; }), "a player could not get a room");

            // The silent ones are closed by the service within its header time-out.
            Assert.True(Wait(() => held.All(Closed), 10), "idle connections were kept open");
            Assert.False(server.Process.HasExited);
            Assert.True(server.RssMb() < idle + 60, $"memory went from {idle:F0} to {server.RssMb():F0} MB");
        }
        finally { foreach (var s in held) s.Dispose(); }
    }

    [Fact]
    public async Task SIGTERM_drains_not_ready_at_once_nobody_new_let_in_and_the_running_match_plays_to_its_end()
    {
        using var server = new ServiceProcess("--drain-seconds", "30");
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HttpPort}/"), Timeout = TimeSpan.FromSeconds(3) };
        OnlineClient Player()
        {
            var c = new OnlineClient();
            c.ConnectedToMaster += () => c.JoinRandomRoom();
            c.JoinRandomFailed += () => c.CreateRoom();
            c.Connect("127.0.0.1", server.Port, "2.1");
            return c;
        }
        using var a = Player();
        using var b = Player();
        Assert.True(Wait(() => { a.Service(); b.Service(); return a.InRoom && b.InRoom && a.OtherPlayerCount == 1; }), "no match");
        // The master makes the ball, as a game does: the room is a match, not a squat.
        var master = a.IsMaster ? a : b;
        master.SendSpawn(RoomProtocol.BallTemplate, master.ActorNumber * RoomProtocol.IdsPerActor + 1, new System.Numerics.Vector3(-15, 1, 0), System.Numerics.Quaternion.Identity, 0);
        using var alone = Player();
        Assert.True(Wait(() => { a.Service(); b.Service(); alone.Service(); return alone.InRoom; }), "no waiting room");

        server.Signal("TERM");
        bool NotReady() { try { return web.GetAsync("readyz").Result.StatusCode == HttpStatusCode.ServiceUnavailable; } catch (AggregateException) { return false; } }
        Assert.True(Wait(NotReady, 4), "still ready while draining");
        // The player waiting alone is let go (to look elsewhere); the match goes on, and newcomers are refused.
        Assert.True(Wait(() => { a.Service(); b.Service(); alone.Service(); return !alone.IsConnected; }, 3), "the waiting player was kept");
        using var late = Player();
        Assert.False(Wait(() => { a.Service(); b.Service(); late.Service(); return late.InRoom; }, 2), "a newcomer got in while draining");
        Assert.True(a.InRoom && b.InRoom && a.OtherPlayerCount == 1 && !server.Process.HasExited, "the running match was cut short");
        // Its end lets the instance stop.
        a.LeaveRoom(); a.Disconnect();
        Assert.True(server.Process.WaitForExit(5000), "the instance did not stop once its last match ended");
        Assert.Equal(0, server.Process.ExitCode);
        await Task.CompletedTask;
    }

    static bool Closed(Socket s)
    {
        try { return !s.Connected || (s.Poll(0, SelectMode.SelectRead) && s.Available == 0); }
        catch (Exception) { return true; }
    }

    static bool Wait(Func<bool> done, double seconds = 5)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        // One last check after the deadline catches a condition that came true during the final
        // sleep.
        return done();
    }
}
