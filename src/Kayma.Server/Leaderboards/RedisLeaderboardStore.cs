using System.Globalization;
using Kayma.Server.Cluster;
using StackExchange.Redis;

namespace Kayma.Server.Leaderboards;

/// <summary>
/// The boards every node of a cluster serves: one sorted set per map (board:MAP, name → best chain, kept by
/// ZADD GT) and a hash beside it (boardinfo:MAP, name → "car:at") written only when the set took the score, both in
/// one script so a slower node's lower chain can never leave its car on a higher score.
/// </summary>
public sealed class RedisLeaderboardStore(RedisCluster cluster) : ILeaderboardStore
{
    /// <summary>ARGV: prefix, map, name, score, "car:at". 1 when the set took the score.</summary>
    const string Submit = """
        local p, map, name = ARGV[1], ARGV[2], ARGV[3]
        local key = p..'board:'..map
        local changed = redis.call('ZADD', key, 'GT', 'CH', ARGV[4], name)
        if changed == 1 then redis.call('HSET', p..'boardinfo:'..map, name, ARGV[5]) end
        return changed
        """;

    /// <summary>ARGV: prefix, map, count. name, score, info, name, score, info, ...</summary>
    const string Top = """
        local p, map = ARGV[1], ARGV[2]
        local rows = redis.call('ZRANGE', p..'board:'..map, 0, tonumber(ARGV[3]) - 1, 'REV', 'WITHSCORES')
        local out = {}
        for i = 1, #rows, 2 do
            out[#out + 1] = rows[i]
            out[#out + 1] = rows[i + 1]
            out[#out + 1] = redis.call('HGET', p..'boardinfo:'..map, rows[i]) or '0:0'
        end
        return out
        """;

    /// <summary>ARGV: prefix, map, name. {} or {rank from 0, score, info}.</summary>
    const string Find = """
        local p, map, name = ARGV[1], ARGV[2], ARGV[3]
        local key = p..'board:'..map
        local r = redis.call('ZREVRANK', key, name)
        if not r then return {} end
        return {r, redis.call('ZSCORE', key, name), redis.call('HGET', p..'boardinfo:'..map, name) or '0:0'}
        """;

    public async Task<SubmitOutcome> SubmitAsync(string map, string name, float score, byte car, long atUnixMs)
    {
        var r = await Run(Submit, map, name, ((double)score).ToString("R", CultureInfo.InvariantCulture), Info(car, atUnixMs)).ConfigureAwait(false);
        return new SubmitOutcome((int)r == 1);
    }

    public async Task<BoardRow[]> TopAsync(string map, int count)
    {
        var r = (RedisResult[])(await Run(Top, map, count).ConfigureAwait(false))!;
        var rows = new BoardRow[r.Length / 3];
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(i + 1, (string)r[3 * i]!, r[3 * i + 1], r[3 * i + 2]);
        return rows;
    }

    public async Task<BoardRow?> FindAsync(string map, string name)
    {
        var r = (RedisResult[])(await Run(Find, map, name).ConfigureAwait(false))!;
        return r.Length == 0 ? null : Row((int)r[0] + 1, name, r[1], r[2]);
    }

    async Task<RedisResult> Run(string script, params RedisValue[] args)
    {
        try { return await cluster.EvalAsync(script, args).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { throw new LeaderboardUnavailableException("Redis did not answer: " + e.Message, e); }
    }

    static string Info(byte car, long at) => car.ToString(CultureInfo.InvariantCulture) + ":" + at.ToString(CultureInfo.InvariantCulture);

    static BoardRow Row(int rank, string name, RedisResult score, RedisResult info)
    {
        var parts = ((string)info!).Split(':');
        return new BoardRow(rank, name, (float)double.Parse((string)score!, CultureInfo.InvariantCulture),
            byte.TryParse(parts[0], CultureInfo.InvariantCulture, out var car) ? car : (byte)0,
            parts.Length > 1 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var at) ? at : 0);
    }

    /// <summary>The connection is the cluster's; it goes with it.</summary>
    public void Dispose() { }
}
