using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Football.Tests;

/// <summary>Raw datagrams to the service, as an attacker sends them: LiteNetLib's framing by hand.</summary>
public static class RawDatagrams
{
    const byte UnconnectedMessage = 9, ConnectAccept = 7;

    /// <summary>A cookie for <paramref name="socket"/>'s own address and port, asked for as the game asks.</summary>
    public static byte[] CookieFor(Socket socket, int port)
    {
        var hello = Handshake.HelloMessage();
        var datagram = new byte[1 + hello.Length];
        datagram[0] = UnconnectedMessage;
        hello.CopyTo(datagram, 1);
        socket.ReceiveTimeout = 2000;
        socket.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, port));
        var buf = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int n = socket.ReceiveFrom(buf, ref from);
        Assert.Equal(UnconnectedMessage, buf[0]);
        Assert.True(Handshake.TryReadCookie(buf.AsSpan(1, n - 1), out var cookie), "the answer to a hello is no cookie");
        Assert.True(n <= datagram.Length, "the service answered a hello with more than it was sent");
        return cookie;
    }

    /// <summary>A connection request as the library writes it, carrying the cookie, caught on a socket of our own.</summary>
    public static byte[] ConnectRequest(byte[] cookie, IPAddress from)
    {
        using var trap = new UdpClient(new IPEndPoint(from, 0));
        trap.Client.ReceiveTimeout = 3000;
        var probe = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        probe.Start(from, IPAddress.IPv6Loopback, 0);
        probe.Connect((IPEndPoint)trap.Client.LocalEndPoint!, Handshake.ConnectData(cookie));
        var at = new IPEndPoint(IPAddress.Any, 0);
        var packet = trap.Receive(ref at);
        probe.Stop();
        return packet;
    }

    public static bool IsConnectAccept(ReadOnlySpan<byte> datagram) => datagram.Length > 0 && (datagram[0] & 0x1F) == ConnectAccept;
}

/// <summary>
/// Attacks on a room service running as its own process, each bounded in count and time on loopback, while real
/// players (the game's own client) meet and play beside them.
/// </summary>
public class ServiceAttackTests
{
    /// <summary>Real players that search until each is in a room of two; how many made it in time.</summary>
    static int Pair(int port, int players, double seconds)
    {
        var clients = new List<OnlineClient>();
        try
        {
            for (int i = 0; i < players; i++)
            {
                var c = new OnlineClient();
                c.ConnectedToMaster += () => c.JoinRandomRoom();
                c.JoinRandomFailed += () => c.CreateRoom();
                c.Connect("127.0.0.1", port, "2.1");
                clients.Add(c);
            }
            Wait(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.InRoom && c.OtherPlayerCount == 1); }, seconds);
            return clients.Count(c => c.InRoom && c.OtherPlayerCount == 1);
        }
        finally { foreach (var c in clients) c.Dispose(); }
    }

    [Fact]
    public void A_replayed_connection_request_from_160_addresses_fills_nothing_and_copies_of_it_draw_one_answer()
    {
        using var service = new ServiceProcess();
        using var owner = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        owner.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        var request = RawDatagrams.ConnectRequest(RawDatagrams.CookieFor(owner, service.Port), IPAddress.Parse("127.0.0.2"));

        // 20 copies from the socket the cookie was made for: one answer, not one per copy.
        var to = new IPEndPoint(IPAddress.Loopback, service.Port);
        for (int i = 0; i < 20; i++) owner.SendTo(request, to);
        int accepts = 0;
        owner.ReceiveTimeout = 300;
        var buf = new byte[2048];
        try { while (true) { EndPoint from = new IPEndPoint(IPAddress.Any, 0); int n = owner.ReceiveFrom(buf, ref from); if (RawDatagrams.IsConnectAccept(buf.AsSpan(0, n))) accepts++; } }
        catch (SocketException) { }
        Assert.Equal(1, accepts);

        // The same request from 160 other addresses, 10 a second each, while four real players look for a match.
        var stop = new CancellationTokenSource();
        var flood = Task.Run(() =>
        {
            var sockets = Enumerable.Range(1, 160).Select(i =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.9.{i}"), 0));
                return s;
            }).ToList();
            try
            {
                for (int round = 0; round < 40 && !stop.IsCancellationRequested; round++)
                {
                    foreach (var s in sockets) s.SendTo(request, to);
                    Thread.Sleep(100);
                }
            }
            finally { foreach (var s in sockets) s.Dispose(); }
        });
        Thread.Sleep(500);
        int paired = Pair(service.Port, 4, 6);
        stop.Cancel();
        flood.Wait();
        Assert.Equal(4, paired);
        // Nothing of the flood was let in: at most the one client the cookie was made for timed out half-open.
        Thread.Sleep(2500);
        Assert.True(service.LinesWith("reason=handshake_timeout") <= 1, string.Join("\n", service.Lines.Take(20)));
    }

    [Fact]
    public void A_greeted_client_announcing_a_huge_message_is_dropped_before_it_is_put_together()
    {
        using var service = new ServiceProcess();
        double idle = service.RssMb();
        using var attacker = new RawClient(service.Port);
        Assert.True(Wait(() => { attacker.Poll(); return attacker.Actor != 0; }, 5), "no welcome");
        attacker.Send(Wire.Join("2.1"));
        // 2 MB in one reliable message: the library splits it into fragments, the service refuses the first.
        attacker.Send(new byte[2_000_000]);
        Assert.True(Wait(() => { attacker.Poll(); return attacker.Dropped; }, 5), "the sender of a 2 MB message was not dropped");
        Assert.True(service.RssMb() < idle + 40, $"memory went from {idle:F0} to {service.RssMb():F0} MB");
        Assert.Equal(4, Pair(service.Port, 4, 5));
    }

    [Fact]
    public void Fuzzed_datagrams_leave_a_few_rate_limited_log_lines_and_the_service_serves_on()
    {
        using var service = new ServiceProcess();
        var rng = new Random(31);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.3"), 0));
        var to = new IPEndPoint(IPAddress.Loopback, service.Port);
        var junk = new byte[1400];
        for (int i = 0; i < 5000; i++)
        {
            int n = rng.Next(1, junk.Length);
            rng.NextBytes(junk.AsSpan(0, n));
            // Every kind of packet header the library knows, with random bodies.
            junk[0] = (byte)(rng.Next(0, 20) | (rng.Next(2) << 7));
            udp.Send(junk, n, to);
            if (i % 500 == 0) Thread.Sleep(5);
        }
        Assert.Equal(4, Pair(service.Port, 4, 5));
        Thread.Sleep(300);
        Assert.True(service.Lines.Count < 30, $"{service.Lines.Count} log lines:\n" + string.Join("\n", service.Lines.Take(30)));
        Assert.DoesNotContain(service.Lines, l => l.TrimStart().StartsWith("at "));
    }

    static bool Wait(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { if (done()) return true; Thread.Sleep(2); }
        return done();
    }
}
