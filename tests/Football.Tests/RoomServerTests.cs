/*
 * Runs a real room server and its HTTP endpoints on loopback and checks that what clients do shows
 * up in the metrics, health and readiness answers. One client opens a room while a raw one sends
 * junk and is dropped, and only then are the metrics fetched, so the counters have settled. The
 * service is disposed last, while the HTTP side stays up to report it.
 */
using System.Net;
using System.Net.Http;
using Football.RoomServer;

namespace Football.Tests;

public class RoomServerTests
{
    [Fact]
    public async Task The_server_publishes_rooms_players_relays_and_drops_and_answers_health_and_readiness()
    {
        int httpPort = RedisServer.FreeTcpPort();
        var service = new RoomService();
        // Port 0 lets the system pick a free port, so the real number can be read from the service
        // only after Start.
        Assert.True(service.Start(IPAddress.Loopback, 0));
        int port = service.Port;
        using var http = new HttpEndpoints(service, new ServiceMetrics(service));
        Assert.True(http.Start(IPAddress.Loopback, httpPort));
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{httpPort}/"), Timeout = TimeSpan.FromSeconds(5) };

        // A room with one player, and a client dropped for junk.
        using var player = new OnlineClient();
        player.ConnectedToMaster += () => player.CreateRoom();
        player.Connect("127.0.0.1", port, "2.1");
        using var junk = new RawClient(port);
        // Both clients advance only when polled, so the condition itself pumps them. Waiting for a
        // non-zero Actor means the junk goes out only after that client has its number.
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

        // A service that no longer listens is alive but not ready for players.
        service.Dispose();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await web.GetAsync("readyz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await web.GetAsync("healthz")).StatusCode);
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
