using System.Diagnostics;
using Football.Tests;

namespace Football.Bench;

/// <summary>
/// Three room service instances and one Redis lobby on 127.0.0.1; 600 rooms' worth of scripted players (the game's
/// own client) search at once, spread over the instances. Figures: rooms of two made, search-to-paired p99, players
/// sent to another instance, and players lost (never paired, or in a room not of two).
/// </summary>
public static class ScaleBench
{
    const int Instances = 3, Rooms = 600;

    public static void Run()
    {
        if (RedisServer.Program == null) { Console.Error.WriteLine("scale bench: redis-server is not installed (bash .ci/run installs it)"); Environment.Exit(1); }
        Platform.Log.ConsoleLevel = 2;
        using var redis = new RedisServer();
        using var cluster = new LobbyCluster(redis, Instances, TimeSpan.FromSeconds(3));
        var clock = Stopwatch.StartNew();
        while (!cluster.AllShared() && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(10);
        if (!cluster.AllShared()) { Console.Error.WriteLine("scale bench: the instances never joined the lobby"); Environment.Exit(1); }

        using var players = new SearchingPlayers();
        for (int i = 0; i < 2 * Rooms; i++) players.Add(cluster.Ports[i % Instances], "2.1");
        var wall = Stopwatch.StartNew();
        players.ConnectAll();
        players.PumpUntilPaired(60);
        double seconds = wall.Elapsed.TotalSeconds;

        var rooms = players.Rooms();
        int pairs = rooms.Count(r => r.Value == 2);
        int lost = players.Players.Count(p => !p.Paired) + rooms.Where(r => r.Value != 2).Sum(r => r.Value);
        var times = players.Players.Where(p => p.Paired).Select(p => p.PairMs).OrderBy(t => t).ToArray();
        double p99 = times.Length == 0 ? 0 : times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        double p50 = times.Length == 0 ? 0 : times[times.Length / 2];
        Console.WriteLine($"scale_rooms: {pairs}");
        Console.WriteLine($"scale_pair_ms_p99: {p99:0.0}");
        Console.WriteLine($"scale_pair_ms_p50: {p50:0.0}");
        Console.WriteLine($"scale_redirects: {cluster.Redirects}");
        Console.WriteLine($"scale_lost: {lost}");
        Console.WriteLine($"scale_wall_seconds: {seconds:0.0}");
    }
}
