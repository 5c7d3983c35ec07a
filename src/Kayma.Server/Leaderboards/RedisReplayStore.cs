/*
 * Keeps replay bytes in Redis, with writes and pruning going through Lua scripts and reads going
 * straight to the hash. Redis runs each script as one step, so the byte total moves together with
 * the replay it counts, whichever node calls. A Redis error or timeout on any of these paths
 * reaches the caller as LeaderboardUnavailableException.
 */
using Kayma.Server.Cluster;
using StackExchange.Redis;

namespace Kayma.Server.Leaderboards;

/// <summary>
/// A cluster's replays: a hash per map (replays:MAP, name → bytes) and one total (replaybytes), changed together
/// in scripts so every node sees one cap.
/// </summary>
public sealed class RedisReplayStore(RedisCluster cluster) : IReplayStore
{
    /// <summary>ARGV: prefix, map, name, bytes, cap. 1 when kept.</summary>
    const string Put = """
        local p, key, name = ARGV[1], ARGV[1]..'replays:'..ARGV[2], ARGV[3]
        local old = redis.call('HSTRLEN', key, name)
        local total = tonumber(redis.call('GET', p..'replaybytes') or '0')
        if total - old + #ARGV[4] > tonumber(ARGV[5]) then return 0 end
        redis.call('HSET', key, name, ARGV[4])
        redis.call('INCRBY', p..'replaybytes', #ARGV[4] - old)
        return 1
        """;

    /// <summary>ARGV: prefix, map, names to keep...</summary>
    const string KeepOnly = """
        local p, key = ARGV[1], ARGV[1]..'replays:'..ARGV[2]
        local keep = {}
        for i = 3, #ARGV do keep[ARGV[i]] = true end
        local freed = 0
        for _, name in ipairs(redis.call('HKEYS', key)) do
            if not keep[name] then
                freed = freed + redis.call('HSTRLEN', key, name)
                redis.call('HDEL', key, name)
            end
        end
        if freed > 0 then redis.call('DECRBY', p..'replaybytes', freed) end
        return freed
        """;

    /// <summary>
    /// A replacement is charged only for its difference: with 900 bytes stored and a cap of 1000,
    /// swapping a 200-byte replay for 300 bytes gives 900 - 200 + 300 = 1000 and is kept. False
    /// means the cap refused it and the name's earlier replay, if any, still stands.
    /// </summary>
    public async Task<bool> PutAsync(string map, string name, byte[] replay, long totalCap) =>
        (int)await Run(Put, map, name, replay, totalCap).ConfigureAwait(false) == 1;

    /// <summary>
    /// Null when the map has no replay under that name. The key is built here and must stay the
    /// same as the one the scripts build.
    /// </summary>
    public async Task<byte[]?> GetAsync(string map, string name)
    {
        try { return (byte[]?)await cluster.Db.HashGetAsync(RedisCluster.Prefix + "replays:" + map, name).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { throw Unavailable(e); }
    }

    public async Task<HashSet<string>> NamesAsync(string map)
    {
        try
        {
            var names = await cluster.Db.HashKeysAsync(RedisCluster.Prefix + "replays:" + map).ConfigureAwait(false);
            return new HashSet<string>(names.Select(n => (string)n!), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is RedisException or TimeoutException) { throw Unavailable(e); }
    }

    /// <summary>
    /// An empty collection deletes all of the map's replays, and the script takes the freed bytes
    /// off the shared total.
    /// </summary>
    public async Task KeepOnlyAsync(string map, IReadOnlyCollection<string> keep) =>
        await Run(KeepOnly, [map, .. keep.Select(n => (RedisValue)n)]).ConfigureAwait(false);

    /// <summary>
    /// The arguments start at the scripts' ARGV[2], since ARGV[1] is the prefix.
    /// </summary>
    async Task<RedisResult> Run(string script, params RedisValue[] args)
    {
        try { return await cluster.EvalAsync(script, args).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { throw Unavailable(e); }
    }

    static LeaderboardUnavailableException Unavailable(Exception e) => new("Redis did not answer: " + e.Message, e);

    public void Dispose() { }
}
