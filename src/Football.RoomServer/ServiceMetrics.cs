/*
 * Copies the service's own running figures into Prometheus gauges and counters just before each
 * collection, so no code has to report an event here as it happens. The constructor creates the
 * metrics and registers the one callback that fills them; after that, collecting from the registry
 * drives everything.
 */
using Football.Net;
using Prometheus;

namespace Football.RoomServer;

/// <summary>
/// The service's counters as Prometheus metrics, read from the service each time they are scraped.
/// A registry of its own, so two services in one process (tests) do not share figures.
/// </summary>
public sealed class ServiceMetrics
{
    public readonly CollectorRegistry Registry = Metrics.NewCustomRegistry();

    public ServiceMetrics(RoomService service)
    {
        var f = Metrics.WithCustomRegistry(Registry);
        var rooms = f.CreateGauge("football_rooms", "Rooms open now.");
        var players = f.CreateGauge("football_players", "Clients connected now.");
        var relayed = f.CreateCounter("football_messages_relayed_total", "Messages relayed from one player to another.");
        var drops = f.CreateCounter("football_client_drops_total", "Clients dropped, by reason.", "reason");
        var rejects = f.CreateCounter("football_connection_rejects_total", "Connection requests turned away, by reason.", "reason");
        var shared = f.CreateGauge("football_lobby_shared", "Whether the instance matches in the shared lobby (1) or its own players alone (0).");
        var redirects = f.CreateCounter("football_redirects_total", "Players sent to a room on another instance.");
        var refused = f.CreateCounter("football_join_tokens_refused_total", "Join tokens refused: unknown, used, another instance's, or for a room gone.");
        // Fetched once and captured by the callback, so the service must keep this same object,
        // whereas its lobby is looked up again at each collection.
        var c = service.Counters;
        Registry.AddBeforeCollectCallback(() =>
        {
            rooms.Set(c.Rooms);
            shared.Set(service.Lobby.Shared ? 1 : 0);
            // IncTo raises a counter to the given total and never lowers it: readings of 5, then
            // 7, add 2.
            redirects.IncTo(service.Redirects);
            refused.IncTo(service.TokensRefused);
            players.Set(c.Players);
            relayed.IncTo(c.MessagesRelayed);
            // Every reason is written even at zero, so its series exists before the first drop.
            foreach (var r in Enum.GetValues<DropReason>()) drops.WithLabels(DropRecord.Code(r)).IncTo(c.Drops(r));
            foreach (var r in ServiceCounters.RejectReasons) rejects.WithLabels(r).IncTo(c.Rejects(r));
        });
    }

}
