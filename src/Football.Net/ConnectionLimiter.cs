using System.Net;

namespace Football.Net;

/// <summary>How much one address, and everyone together, may ask of the service.</summary>
public sealed record ServiceLimits
{
    public int MaxClients { get; init; } = 4096;
    /// <summary>Connected clients that have not yet said anything, across all addresses.</summary>
    public int MaxPending { get; init; } = 256;
    public int MaxPendingPerAddress { get; init; } = 8;
    public int MaxClientsPerAddress { get; init; } = 32;
    /// <summary>A paired room whose master has not made the ball by then is closed; the other player searches again first.</summary>
    public double BallSpawnSeconds { get; init; } = 3.0;
    /// <summary>Waiting rooms one address may hold: a household's players, not a squatter's hundreds.</summary>
    public int WaitingRoomsPerAddress { get; init; } = 2;
    public double ConnectsPerSecondPerAddress { get; init; } = 20;
    public double ConnectBurstPerAddress { get; init; } = 40;
    /// <summary>Hellos answered with a cookie, per address and across all (each answer is one datagram no larger than the hello).</summary>
    public double HellosPerSecondPerAddress { get; init; } = 20;
    public double HelloBurstPerAddress { get; init; } = 40;
    public double HellosPerSecond { get; init; } = 5000;
    /// <summary>A connected client must send its first message within this time.</summary>
    public double HandshakeSeconds { get; init; } = 2;
    /// <summary>How long a silent client still counts as connected: a game killed without a goodbye frees its room after it.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
    public double MessagesPerSecondPerClient { get; init; } = 400;
    public double MessageBurstPerClient { get; init; } = 800;
    public double MessagesPerSecondPerAddress { get; init; } = 2000;
    public double MessageBurstPerAddress { get; init; } = 4000;
    /// <summary>How fast a room's match clock may run, in clock seconds per real second (tests that step games flat out raise it).</summary>
    public double MaxClockRate { get; init; } = MatchReferee.MaxClockRate;

    /// <summary>For tests and benches that play a crowd from one address: the per-address limits out of the way.</summary>
    public static ServiceLimits OneAddressCrowd => new()
    {
        MaxPendingPerAddress = 4096, MaxClientsPerAddress = 4096, WaitingRoomsPerAddress = 4096,
        ConnectsPerSecondPerAddress = 1e6, ConnectBurstPerAddress = 1e6,
        HellosPerSecondPerAddress = 1e6, HelloBurstPerAddress = 1e6, HellosPerSecond = 1e6,
        MessagesPerSecondPerAddress = 1e7, MessageBurstPerAddress = 1e7,
    };
}

/// <summary>A token bucket: a steady rate with room for a burst.</summary>
public struct RateBucket
{
    double tokens, last;
    bool started;

    public bool Take(double now, double rate, double burst)
    {
        if (!started) { started = true; tokens = burst; last = now; }
        tokens = Math.Min(burst, tokens + (now - last) * rate);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}

/// <summary>
/// Per-address bookkeeping of connection requests, half-open clients, clients and messages, so one address that
/// floods the service is turned away without locking out the others. Not thread-safe: the service holds its lock.
/// </summary>
public sealed class ConnectionLimiter
{
    sealed class Address
    {
        public RateBucket Connects, Messages, Hellos;
        public int Pending, Clients;
        public double LastSeen;
    }

    readonly ServiceLimits limits;
    readonly Dictionary<IPAddress, Address> addresses = new();
    int pending, clients;

    public ConnectionLimiter(ServiceLimits limits) => this.limits = limits;

    public int Pending => pending;
    public int Clients => clients;

    Address For(IPAddress ip, double now)
    {
        if (!addresses.TryGetValue(ip, out var a)) addresses[ip] = a = new Address();
        a.LastSeen = now;
        return a;
    }

    /// <summary>Whether a connection request may be accepted; null when it may, else why not.</summary>
    public string Admit(IPAddress ip, double now)
    {
        var a = For(ip, now);
        if (!a.Connects.Take(now, limits.ConnectsPerSecondPerAddress, limits.ConnectBurstPerAddress)) return "connect_rate";
        if (a.Pending >= limits.MaxPendingPerAddress) return "pending_per_address";
        if (a.Clients >= limits.MaxClientsPerAddress) return "clients_per_address";
        if (pending >= limits.MaxPending) return "pending_total";
        if (clients >= limits.MaxClients) return "clients_total";
        return null;
    }

    /// <summary>Whether one more hello from the address is answered.</summary>
    public bool Hello(IPAddress ip, double now) =>
        For(ip, now).Hellos.Take(now, limits.HellosPerSecondPerAddress, limits.HelloBurstPerAddress);

    /// <summary>An accepted client, half-open until <see cref="Greeted"/>.</summary>
    public void Connected(IPAddress ip, double now)
    {
        var a = For(ip, now);
        a.Pending++; a.Clients++;
        pending++; clients++;
    }

    /// <summary>The client's first valid message: it is no longer half-open.</summary>
    public void Greeted(IPAddress ip, double now)
    {
        var a = For(ip, now);
        if (a.Pending > 0) { a.Pending--; pending--; }
    }

    public void Gone(IPAddress ip, bool wasPending, double now)
    {
        var a = For(ip, now);
        if (wasPending && a.Pending > 0) { a.Pending--; pending--; }
        if (a.Clients > 0) { a.Clients--; clients--; }
    }

    /// <summary>Whether one more message from the address fits its rate.</summary>
    public bool Message(IPAddress ip, double now) =>
        For(ip, now).Messages.Take(now, limits.MessagesPerSecondPerAddress, limits.MessageBurstPerAddress);

    /// <summary>Forgets addresses with nobody connected that have been quiet for a while.</summary>
    public void Sweep(double now, double quietSeconds = 10)
    {
        List<IPAddress> old = null;
        foreach (var (ip, a) in addresses)
            if (a.Clients == 0 && now - a.LastSeen > quietSeconds) (old ??= new()).Add(ip);
        if (old != null) foreach (var ip in old) addresses.Remove(ip);
    }
}
