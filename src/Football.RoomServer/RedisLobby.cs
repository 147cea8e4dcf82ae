using System.Security.Cryptography;
using Football.Net;
using StackExchange.Redis;

namespace Football.RoomServer;

/// <summary>
/// One lobby for many room service instances, kept in Redis. Each instance registers its address for players
/// under a key that expires unless its heartbeat renews it, and its waiting rooms under keys that expire with it,
/// so an instance that stops beating leaves the lobby with its rooms within the expiry. A search takes the oldest
/// waiting room of its version on any live instance, or makes one here, in one Lua script. While Redis cannot be
/// reached the instance matches its own players (a <see cref="LocalLobby"/> it keeps in step all along) and
/// publishes its waiting rooms again when Redis is back.
/// </summary>
/// <remarks>
/// Keys, all in one hash slot ({fb}): inst:ID = "host:port" (expiry); rooms:ID = hash room → "since|version" of its
/// waiting and claimed rooms (expiry); wait:ID:VERSION = sorted set room by since (expiry); ver:VERSION = set of the
/// instances with rooms of that version (expiry, cleaned by searches); claim:ID:ROOM and tok:TOKEN for a room a
/// player was sent to (token lifetime). A claim that lapses unused puts the room back in its place.
/// </remarks>
public sealed class RedisLobby : ILobby
{
    // Shared by the scripts: the key prefix, and a room offered on an instance, with every key it touches renewed.
    const string Prelude = """
        local P = '{fb}:'
        local function publish(me, room, ver, since, exp)
          local wkey, rkey, vkey = P .. 'wait:' .. me .. ':' .. ver, P .. 'rooms:' .. me, P .. 'ver:' .. ver
          redis.call('ZADD', wkey, since, room)
          redis.call('HSET', rkey, room, since .. '|' .. ver)
          redis.call('SADD', vkey, me)
          redis.call('PEXPIRE', wkey, exp)
          redis.call('PEXPIRE', rkey, exp)
          redis.call('PEXPIRE', vkey, exp)
        end

        """;

    const string SearchScript = Prelude + """
        local ver, me, newRoom, token, ttl, exp = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6]
        local vkey = P .. 'ver:' .. ver
        local bestId, bestRoom, bestScore
        for _, id in ipairs(redis.call('SMEMBERS', vkey)) do
          if redis.call('EXISTS', P .. 'inst:' .. id) == 0 then
            redis.call('SREM', vkey, id)
          else
            local top = redis.call('ZRANGE', P .. 'wait:' .. id .. ':' .. ver, 0, 0, 'WITHSCORES')
            if top[1] and (bestScore == nil or tonumber(top[2]) < bestScore) then
              bestId, bestRoom, bestScore = id, top[1], tonumber(top[2])
            end
          end
        end
        if bestId then
          redis.call('ZREM', P .. 'wait:' .. bestId .. ':' .. ver, bestRoom)
          if bestId == me then
            redis.call('HDEL', P .. 'rooms:' .. me, bestRoom)
            return {'local', bestRoom}
          end
          redis.call('SET', P .. 'claim:' .. bestId .. ':' .. bestRoom, token, 'PX', ttl)
          redis.call('SET', P .. 'tok:' .. token, bestId .. '|' .. bestRoom .. '|' .. ver, 'PX', ttl)
          return {'remote', bestRoom, redis.call('GET', P .. 'inst:' .. bestId)}
        end
        local t = redis.call('TIME')
        publish(me, newRoom, ver, string.format('%d', tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)), exp)
        return {'created', newRoom}
        """;

    const string OfferScript = Prelude + """
        publish(ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5])
        return 1
        """;

    const string WithdrawScript = """
        local P = '{fb}:'
        local me, room = ARGV[1], ARGV[2]
        local v = redis.call('HGET', P .. 'rooms:' .. me, room)
        if not v then return 0 end
        local _, ver = v:match('^([^|]+)|(.*)$')
        redis.call('ZREM', P .. 'wait:' .. me .. ':' .. ver, room)
        redis.call('HDEL', P .. 'rooms:' .. me, room)
        return 1
        """;

    const string RedeemScript = """
        local P = '{fb}:'
        local token, me = ARGV[1], ARGV[2]
        local v = redis.call('GET', P .. 'tok:' .. token)
        if not v then return false end
        local id, room, ver = v:match('^([^|]+)|([^|]+)|(.*)$')
        if id ~= me then return false end
        redis.call('DEL', P .. 'tok:' .. token, P .. 'claim:' .. me .. ':' .. room)
        redis.call('HDEL', P .. 'rooms:' .. me, room)
        redis.call('ZREM', P .. 'wait:' .. me .. ':' .. ver, room)
        return {room, ver}
        """;

    // The heartbeat: renews this instance and its rooms, and offers again a room whose claim lapsed unused.
    const string BeatScript = """
        local P = '{fb}:'
        local me, addr, exp = ARGV[1], ARGV[2], ARGV[3]
        redis.call('SET', P .. 'inst:' .. me, addr, 'PX', exp)
        local rkey = P .. 'rooms:' .. me
        local all = redis.call('HGETALL', rkey)
        local seen = {}
        for i = 1, #all, 2 do
          local room, since, ver = all[i], all[i + 1]:match('^([^|]+)|(.*)$')
          local wkey = P .. 'wait:' .. me .. ':' .. ver
          if not redis.call('ZSCORE', wkey, room) and redis.call('EXISTS', P .. 'claim:' .. me .. ':' .. room) == 0 then
            redis.call('ZADD', wkey, since, room)
          end
          if not seen[ver] then
            seen[ver] = true
            redis.call('SADD', P .. 'ver:' .. ver, me)
            redis.call('PEXPIRE', P .. 'ver:' .. ver, exp)
            redis.call('PEXPIRE', wkey, exp)
          end
        end
        if #all > 0 then redis.call('PEXPIRE', rkey, exp) end
        return #all / 2
        """;

    // Joining (again): what Redis holds of this instance is replaced by the rooms that wait here now.
    const string RejoinScript = Prelude + """
        local me, addr, exp = ARGV[1], ARGV[2], ARGV[3]
        local rkey = P .. 'rooms:' .. me
        local old = redis.call('HGETALL', rkey)
        for i = 1, #old, 2 do
          local _, ver = old[i + 1]:match('^([^|]+)|(.*)$')
          redis.call('DEL', P .. 'wait:' .. me .. ':' .. ver, P .. 'claim:' .. me .. ':' .. old[i])
        end
        redis.call('DEL', rkey)
        for i = 4, #ARGV, 3 do publish(me, ARGV[i], ARGV[i + 1], ARGV[i + 2], exp) end
        redis.call('SET', P .. 'inst:' .. me, addr, 'PX', exp)
        return 1
        """;

    // Rooms made apart (while Redis was away, or after a player sent elsewhere never came) can wait on two instances
    // at once: the newer one's creator takes the older one, claimed as a search would.
    const string RematchScript = Prelude + """
        local me, ttl = ARGV[1], ARGV[2]
        local moves = {}
        for i = 3, #ARGV, 3 do
          local room, ver, token = ARGV[i], ARGV[i + 1], ARGV[i + 2]
          local mykey = P .. 'wait:' .. me .. ':' .. ver
          local mine = redis.call('ZSCORE', mykey, room)
          if mine then
            local bestId, bestRoom, bestScore
            for _, id in ipairs(redis.call('SMEMBERS', P .. 'ver:' .. ver)) do
              if id ~= me and redis.call('EXISTS', P .. 'inst:' .. id) == 1 then
                local top = redis.call('ZRANGE', P .. 'wait:' .. id .. ':' .. ver, 0, 0, 'WITHSCORES')
                local score = top[1] and tonumber(top[2])
                -- Rooms made in the same millisecond on two instances: the instance named first keeps its room.
                if score and (score < tonumber(mine) or (score == tonumber(mine) and id < me)) and (bestScore == nil or score < bestScore) then
                  bestId, bestRoom, bestScore = id, top[1], score
                end
              end
            end
            if bestId then
              redis.call('ZREM', P .. 'wait:' .. bestId .. ':' .. ver, bestRoom)
              redis.call('ZREM', mykey, room)
              redis.call('HDEL', P .. 'rooms:' .. me, room)
              redis.call('SET', P .. 'claim:' .. bestId .. ':' .. bestRoom, token, 'PX', ttl)
              redis.call('SET', P .. 'tok:' .. token, bestId .. '|' .. bestRoom .. '|' .. ver, 'PX', ttl)
              table.insert(moves, room)
              table.insert(moves, redis.call('GET', P .. 'inst:' .. bestId))
              table.insert(moves, token)
            end
          end
        end
        return moves
        """;

    // Leaving on a clean stop: nobody is sent here any more.
    const string LeaveScript = """
        local P = '{fb}:'
        local me = ARGV[1]
        local rkey = P .. 'rooms:' .. me
        local old = redis.call('HGETALL', rkey)
        for i = 1, #old, 2 do
          local _, ver = old[i + 1]:match('^([^|]+)|(.*)$')
          redis.call('DEL', P .. 'wait:' .. me .. ':' .. ver)
          redis.call('SREM', P .. 'ver:' .. ver, me)
        end
        redis.call('DEL', rkey, P .. 'inst:' .. me)
        return 1
        """;

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly LocalLobby mirror = new();
    readonly object sync = new();
    readonly Action<string> log;
    readonly string endpointText;
    readonly CancellationTokenSource stop = new();
    Task beating;
    volatile bool shared, decided, halted;
    volatile bool saidDown, saidUp;   // each change of state is logged once

    /// <summary>This instance in the lobby: a fresh id each start.</summary>
    public readonly string InstanceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    /// <summary>What players are told to connect to, as "host:port".</summary>
    public readonly string PublicAddress;
    public readonly TimeSpan Expiry, TokenLifetime;
    TimeSpan Beat => Expiry / 3;

    /// <summary>In the shared lobby: its rooms published and Redis answering.</summary>
    public bool Shared => shared && saidUp;
    public event Action<int, LobbyMatch> CreatorMoved;
    /// <summary>Known to be either in the shared lobby or matching its own players in a fallback.</summary>
    public bool Ready => decided && !halted;

    /// <summary>
    /// Connects to Redis at <paramref name="endpoint"/> ("host:port") and, unless <paramref name="start"/> is false
    /// (then at <see cref="Start"/>), joins its lobby as <paramref name="publicAddress"/>; keeps trying in the
    /// background while Redis is away.
    /// </summary>
    public RedisLobby(string endpoint, string publicAddress, TimeSpan? expiry = null, TimeSpan? tokenLifetime = null, Action<string> log = null,
        bool start = true)
    {
        PublicAddress = publicAddress;
        Expiry = expiry ?? TimeSpan.FromSeconds(3);
        TokenLifetime = tokenLifetime ?? TimeSpan.FromSeconds(10);
        this.log = log ?? (s => Console.Error.WriteLine(s));
        endpointText = endpoint;
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = 1000,
            SyncTimeout = 1000,
            AsyncTimeout = 1000,
            ConnectRetry = 1,
            ReconnectRetryPolicy = new LinearRetry(500),
            // Fail at once while Redis is away: the fallback answers instead of a queue that waits.
            BacklogPolicy = BacklogPolicy.FailFast,
            HeartbeatInterval = TimeSpan.FromMilliseconds(500),
        };
        options.EndPoints.Add(endpoint);
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        if (start) Start();
    }

    /// <summary>Joins the lobby and keeps beating: once the instance can serve the players sent to it.</summary>
    public void Start() => beating ??= Task.Run(() => BeatLoop(stop.Token));

    /// <summary>Parses "redis://HOST:PORT" (or "HOST:PORT") into the endpoint Redis is reached at.</summary>
    public static bool TryParseUrl(string url, out string endpoint)
    {
        endpoint = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        string rest = url.StartsWith("redis://", StringComparison.OrdinalIgnoreCase) ? url["redis://".Length..] : url;
        rest = rest.TrimEnd('/');
        int colon = rest.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(rest[(colon + 1)..], out int port) || port <= 0 || port > 65535) return false;
        if (rest.IndexOfAny(new[] { '/', '@', '?' }) >= 0) return false;
        endpoint = rest;
        return true;
    }

    // ---- the lobby ------------------------------------------------------------------------------

    public Task<LobbyMatch> FindOrCreate(string version, int newRoomId)
    {
        Task<RedisResult> search;
        // Made for this search alone; stored with the claim only if it finds a room elsewhere.
        string token = NewToken();
        lock (sync)
        {
            if (!shared) return Task.FromResult(mirror.Take(version, newRoomId, LocalLobby.Now()));
            search = db.ScriptEvaluateAsync(SearchScript, null, new RedisValue[]
            {
                version, InstanceId, newRoomId, token, (long)TokenLifetime.TotalMilliseconds, (long)Expiry.TotalMilliseconds,
            });
        }
        return Searched(search, version, newRoomId, token);
    }

    async Task<LobbyMatch> Searched(Task<RedisResult> search, string version, int newRoomId, string token)
    {
        RedisResult[] r;
        try { r = (RedisResult[])await search.ConfigureAwait(false); }
        catch (Exception e)
        {
            Unreachable(e);
            republish = true;
            return mirror.Take(version, newRoomId, LocalLobby.Now());
        }
        string kind = (string)r[0];
        int room = (int)r[1];
        switch (kind)
        {
            case "local":
                mirror.Withdraw(room);
                return LobbyMatch.Local(room);
            case "created":
                mirror.Offer(room, version, LocalLobby.Now());
                return LobbyMatch.Create(room);
            default:
                SplitAddress((string)r[2], out var host, out int port);
                return new LobbyMatch(LobbyMatchKind.Redirect, room, host, port, token);
        }
    }

    public void Offer(int roomId, string version, long since)
    {
        lock (sync)
        {
            mirror.Offer(roomId, version, since);
            if (shared) Fire(db.ScriptEvaluateAsync(OfferScript, null, new RedisValue[] { InstanceId, roomId, version, since, (long)Expiry.TotalMilliseconds }));
        }
    }

    public void Withdraw(int roomId)
    {
        lock (sync)
        {
            mirror.Withdraw(roomId);
            if (shared) Fire(db.ScriptEvaluateAsync(WithdrawScript, null, new RedisValue[] { InstanceId, roomId }));
        }
    }

    public async Task<LobbyTicket?> Redeem(string token)
    {
        Task<RedisResult> redeem;
        lock (sync)
        {
            // While Redis is away no token can be checked: refused, and the player makes a room here.
            if (!shared || string.IsNullOrEmpty(token)) return null;
            redeem = db.ScriptEvaluateAsync(RedeemScript, null, new RedisValue[] { token, InstanceId });
        }
        try
        {
            var r = await redeem.ConfigureAwait(false);
            if (r.IsNull || r.Resp2Type != ResultType.Array) return null;
            var parts = (RedisResult[])r;
            int room = (int)parts[0];
            mirror.Withdraw(room);
            return new LobbyTicket(room, (string)parts[1]);
        }
        catch (Exception e) { Unreachable(e); return null; }
    }

    /// <summary>Waiting rooms this instance holds, as it would publish them.</summary>
    public int WaitingHere => mirror.WaitingCount;

    // ---- heartbeat, fallback and rejoin ---------------------------------------------------------

    async Task BeatLoop(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                Task<RedisResult> step;
                bool rejoining;
                lock (sync)
                {
                    rejoining = !shared || republish;
                    if (rejoining)
                    {
                        republish = false;
                        // From here on offers go to Redis too, in order after this snapshot.
                        var args = new List<RedisValue> { InstanceId, PublicAddress, (long)Expiry.TotalMilliseconds };
                        foreach (var (room, version, since) in mirror.Snapshot()) { args.Add(room); args.Add(version); args.Add(since); }
                        step = db.ScriptEvaluateAsync(RejoinScript, null, args.ToArray());
                        shared = true;
                    }
                    else step = db.ScriptEvaluateAsync(BeatScript, null, new RedisValue[] { InstanceId, PublicAddress, (long)Expiry.TotalMilliseconds });
                }
                await step.ConfigureAwait(false);
                if (rejoining && !saidUp) log($"lobby: joined the shared lobby in Redis at {endpointText} as {PublicAddress}");
                lock (sync) if (shared) { saidUp = true; saidDown = false; }
                decided = true;
                await Rematch().ConfigureAwait(false);
            }
            catch (Exception e) when (!cancel.IsCancellationRequested) { Unreachable(e); republish = true; }
            catch (Exception) { break; }
            try { await Task.Delay(Beat, cancel).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
        }
    }

    async Task Rematch()
    {
        var waiting = mirror.Snapshot();
        if (waiting.Count == 0 || CreatorMoved == null) return;
        var args = new List<RedisValue> { InstanceId, (long)TokenLifetime.TotalMilliseconds };
        foreach (var (room, version, _) in waiting) { args.Add(room); args.Add(version); args.Add(NewToken()); }
        Task<RedisResult> step;
        lock (sync)
        {
            if (!shared) return;
            step = db.ScriptEvaluateAsync(RematchScript, null, args.ToArray());
        }
        var moves = (RedisResult[])await step.ConfigureAwait(false);
        for (int i = 0; i + 2 < moves.Length; i += 3)
        {
            int room = (int)moves[i];
            mirror.Withdraw(room);
            SplitAddress((string)moves[i + 1], out var host, out int port);
            CreatorMoved?.Invoke(room, new LobbyMatch(LobbyMatchKind.Redirect, room, host, port, (string)moves[i + 2]));
        }
    }

    static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Redis did not answer: match this instance's players alone until the heartbeat gets through again.</summary>
    void Unreachable(Exception e)
    {
        bool say;
        lock (sync) { shared = false; say = !saidDown; saidDown = true; saidUp = false; }
        if (say) log($"lobby: Redis at {endpointText} unreachable ({Short(e)}); matching this instance's players only");
        decided = true;
    }

    // The client's messages carry its whole connection state; the first words say what happened.
    static string Short(Exception e)
    {
        string m = e.GetBaseException().Message;
        int cut = m.IndexOf(" on ", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        return m.Length > 80 ? m[..80] : m;
    }

    // An offer or withdrawal that did not reach Redis leaves it behind this instance's rooms: all are published again.
    void Fire(Task task) => task.ContinueWith(t => { _ = t.Exception; republish = true; }, TaskContinuationOptions.OnlyOnFaulted);

    /// <summary>
    /// Set when a room was made or changed here while Redis did not answer: the next beat that reaches it publishes
    /// every waiting room again, even if the lobby was thought shared meanwhile (a stall, not an outage).
    /// </summary>
    volatile bool republish;

    static void SplitAddress(string address, out string host, out int port)
    {
        host = null; port = 0;
        if (address == null) return;
        int colon = address.LastIndexOf(':');
        if (colon <= 0) return;
        host = address[..colon].Trim('[', ']');
        int.TryParse(address[(colon + 1)..], out port);
    }

    /// <summary>
    /// Out of the shared lobby for good (the instance drains before it stops): nobody is sent here any more, and
    /// what is still asked of the lobby is answered by this instance alone.
    /// </summary>
    public void Leave()
    {
        stop.Cancel();
        try { beating?.Wait(2000); } catch { }
        bool was;
        lock (sync) { was = shared; shared = false; }
        try { if (was) db.ScriptEvaluate(LeaveScript, null, new RedisValue[] { InstanceId }); } catch { }
    }

    public void Dispose()
    {
        if (halted) return;
        halted = true;
        stop.Cancel();
        try { beating?.Wait(2000); } catch { }
        try { if (shared) db.ScriptEvaluate(LeaveScript, null, new RedisValue[] { InstanceId }); } catch { }
        redis.Dispose();
    }
}
