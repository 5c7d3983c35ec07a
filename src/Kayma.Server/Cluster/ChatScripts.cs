namespace Kayma.Server.Cluster;

/// <summary>Chat history and fan-out in Redis: chatlog:CHANNEL (list), chatid:CHANNEL (last id), published on "chat".</summary>
static class ChatScripts
{
    /// <summary>ARGV: prefix, channel, history entry, history bound, envelope. Publishes "ID:envelope".</summary>
    public const string Publish = """
        local p, ch = ARGV[1], ARGV[2]
        local id = redis.call('INCR', p..'chatid:'..ch)
        local lk = p..'chatlog:'..ch
        local bound = tonumber(ARGV[4])
        if bound > 0 then
            redis.call('RPUSH', lk, ARGV[3])
            redis.call('LTRIM', lk, -bound, -1)
            redis.call('EXPIRE', lk, 86400)
        end
        redis.call('EXPIRE', p..'chatid:'..ch, 86400)
        redis.call('PUBLISH', p..'chat', id..':'..ARGV[5])
        return id
        """;

    /// <summary>ARGV: prefix, channel, count (-1 all). {first id, entries...}.</summary>
    public const string History = """
        local p, ch = ARGV[1], ARGV[2]
        local last = tonumber(redis.call('GET', p..'chatid:'..ch) or '0')
        local lk = p..'chatlog:'..ch
        local len = redis.call('LLEN', lk)
        local n = tonumber(ARGV[3])
        if n < 0 or n > len then n = len end
        local out = {last - n + 1}
        if n > 0 then
            for _, e in ipairs(redis.call('LRANGE', lk, -n, -1)) do table.insert(out, e) end
        end
        return out
        """;
}
