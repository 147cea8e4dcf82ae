using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Football.Net;

/// <summary>
/// The first steps to the service, before any connection: the game sends a hello (an unconnected message), the
/// service answers with a cookie bound to the hello's address, port and time, and the connection request carries
/// the cookie back. A request without a valid cookie costs the service no state and no reply, so a replayed or
/// forged-address flood never fills its table of half-open clients.
/// </summary>
public static class Handshake
{
    public const byte Hello = 0x48, Cookie = 0x43;
    /// <summary>A hello is at least as long as the answer: the service never sends more than it was sent.</summary>
    public const int HelloBytes = 48;
    public const int TimeBytes = 4, MacBytes = 16, CookieBytes = TimeBytes + MacBytes;
    /// <summary>How long a cookie stays good: a connection request follows its hello within a round trip or two.</summary>
    public const uint CookieSeconds = 10;
    public const double HelloResendSeconds = 0.3;

    public static byte[] HelloMessage()
    {
        var b = new byte[HelloBytes];
        b[0] = Hello;
        System.Text.Encoding.ASCII.GetBytes(RoomProtocol.ConnectKey, b.AsSpan(1));
        return b;
    }

    public static bool IsHello(ReadOnlySpan<byte> m)
    {
        if (m.Length != HelloBytes || m[0] != Hello) return false;
        var key = RoomProtocol.ConnectKey;
        for (int i = 0; i < key.Length; i++) if (m[1 + i] != key[i]) return false;
        return true;
    }

    public static byte[] CookieMessage(ReadOnlySpan<byte> cookie)
    {
        var b = new byte[1 + CookieBytes];
        b[0] = Cookie;
        cookie.CopyTo(b.AsSpan(1));
        return b;
    }

    public static bool TryReadCookie(ReadOnlySpan<byte> m, out byte[] cookie)
    {
        cookie = null;
        if (m.Length != 1 + CookieBytes || m[0] != Cookie) return false;
        cookie = m[1..].ToArray();
        return true;
    }

    /// <summary>What a connection request carries: the protocol's key, then the cookie.</summary>
    public static NetDataWriter ConnectData(byte[] cookie)
    {
        var w = new NetDataWriter();
        RoomProtocol.PutText(w, RoomProtocol.ConnectKey);
        w.Put(cookie);
        return w;
    }

    /// <summary>Reads a connection request's data: null when it is the game's with a cookie, else why not.</summary>
    public static string ReadConnectData(NetDataReader r, out ReadOnlySpan<byte> cookie)
    {
        cookie = default;
        if (!RoomProtocol.TryGetText(r, out var key) || key != RoomProtocol.ConnectKey) return "bad_key";
        if (r.AvailableBytes != CookieBytes) return "bad_cookie";
        cookie = r.GetRemainingBytesSpan();
        return null;
    }
}

/// <summary>The service's cookies: an HMAC under a key made at start-up, so nothing about a hello is kept.</summary>
public sealed class CookieJar
{
    readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    public byte[] Issue(IPEndPoint from, uint now)
    {
        var cookie = new byte[Handshake.CookieBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(cookie, now);
        Mac(from, now, cookie.AsSpan(Handshake.TimeBytes));
        return cookie;
    }

    public bool Check(IPEndPoint from, ReadOnlySpan<byte> cookie, uint now)
    {
        if (cookie.Length != Handshake.CookieBytes) return false;
        uint issued = BinaryPrimitives.ReadUInt32LittleEndian(cookie);
        if (issued > now || now - issued > Handshake.CookieSeconds) return false;
        Span<byte> mac = stackalloc byte[Handshake.MacBytes];
        Mac(from, issued, mac);
        return CryptographicOperations.FixedTimeEquals(mac, cookie[Handshake.TimeBytes..]);
    }

    void Mac(IPEndPoint from, uint time, Span<byte> into)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 4];
        var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        address.TryWriteBytes(input, out int n);
        BinaryPrimitives.WriteUInt16LittleEndian(input[n..], (ushort)from.Port);
        BinaryPrimitives.WriteUInt32LittleEndian(input[(n + 2)..], time);
        Span<byte> full = stackalloc byte[32];
        HMACSHA256.HashData(key, input[..(n + 6)], full);
        full[..Handshake.MacBytes].CopyTo(into);
    }
}

/// <summary>
/// A client's way to the service: hellos until a cookie comes, then the connection request with it. Tick it from
/// the loop that polls the manager; <see cref="Peer"/> is set once the request is sent.
/// </summary>
public sealed class ServiceDialer : IDisposable
{
    readonly NetManager net;
    readonly EventBasedNetListener listener;
    readonly IPEndPoint to;
    readonly byte[] hello = Handshake.HelloMessage();
    double nextHello = double.MinValue;

    public NetPeer Peer { get; private set; }

    public ServiceDialer(NetManager net, EventBasedNetListener listener, IPEndPoint to)
    {
        this.net = net;
        this.listener = listener;
        this.to = to;
        net.UnconnectedMessagesEnabled = true;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
    }

    /// <summary>Sends a hello now and again every little while until the service answers.</summary>
    public void Tick(double now)
    {
        if (Peer != null || now < nextHello) return;
        nextHello = now + Handshake.HelloResendSeconds;
        net.SendUnconnectedMessage(hello, to);
    }

    void OnUnconnected(IPEndPoint from, NetPacketReader r, UnconnectedMessageType type)
    {
        if (Peer != null || type != UnconnectedMessageType.BasicMessage || !Same(from, to)) return;
        if (!Handshake.TryReadCookie(r.GetRemainingBytesSpan(), out var cookie)) return;
        Peer = net.Connect(to, Handshake.ConnectData(cookie));
    }

    /// <summary>Stops listening for cookies: the listener may outlive this manager.</summary>
    public void Dispose() => listener.NetworkReceiveUnconnectedEvent -= OnUnconnected;

    static bool Same(IPEndPoint a, IPEndPoint b) =>
        a.Port == b.Port && (a.Address.IsIPv4MappedToIPv6 ? a.Address.MapToIPv4() : a.Address).Equals(b.Address.IsIPv4MappedToIPv6 ? b.Address.MapToIPv4() : b.Address);
}

/// <summary>
/// Looks at each datagram before the network library does: a connection request repeated from one address and port
/// within a moment draws no second answer, and a message announced in more fragments than the largest message needs is
/// refused before anything is put together (its sender is reported, so the service drops it).
/// </summary>
public sealed class InboundFilter : PacketLayerBase
{
    // The library's packet layout: the kind in the low five bits of the first byte, the top bit marking a fragment;
    // a channelled packet's header is 4 bytes, then the fragment's id, part and total (2 bytes each).
    const int KindMask = 0x1F, FragmentFlag = 0x80, Channeled = 1, ConnectRequest = 6, FragmentsTotalAt = 8;
    /// <summary>A repeat closer than this is a copy; a client's own retry comes later (its resend delay is longer).</summary>
    public const double RepeatSeconds = 0.25;

    const int SweepAt = 4096;
    readonly int maxFragments;
    readonly object gate = new();
    readonly Dictionary<IPEndPoint, long> requests = new();
    long ticks => Environment.TickCount64;

    /// <summary>Raised on the network thread for a sender of an oversized message.</summary>
    public event Action<IPEndPoint> Oversized;
    public long RepeatsDropped, FragmentsRefused;

    public InboundFilter(int maxFragments) : base(0) { this.maxFragments = maxFragments; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < 1) return;
        int kind = data[0] & KindMask;
        if (kind == ConnectRequest)
        {
            lock (gate)
            {
                long now = ticks;
                // A plain key: the library hands a known client's datagrams in as its peer, which compares otherwise.
                var key = new IPEndPoint(endPoint.Address, endPoint.Port);
                if (requests.TryGetValue(key, out long last) && now - last < RepeatSeconds * 1000) { length = 0; RepeatsDropped++; return; }
                // Only the last moment's requests matter: a flood of addresses leaves no more than that behind.
                if (requests.Count >= SweepAt)
                {
                    foreach (var (at, when) in requests) if (now - when >= RepeatSeconds * 1000) requests.Remove(at);
                }
                requests[key] = now;
            }
            return;
        }
        if (kind == Channeled && (data[0] & FragmentFlag) != 0 && length >= FragmentsTotalAt + 2)
        {
            int total = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(FragmentsTotalAt));
            if (total <= maxFragments) return;
            length = 0;
            Interlocked.Increment(ref FragmentsRefused);
            Oversized?.Invoke(endPoint);
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
