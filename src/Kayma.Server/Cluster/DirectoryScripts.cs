namespace Kayma.Server.Cluster;

/// <summary>
/// The directory's Lua scripts. Each runs atomically in Redis, which is what makes a room's
/// maximum and its name hold across nodes. ARGV[1] is always the key prefix.
/// Keys: room:NAME (hash node, players, max, visible, open, and expect, expectby while a placed room's players are on
/// their way), rooms (set), node:ID (hash addr, players, expiring), noderooms:ID (set), nodes (set), placing:ID (sorted
/// set of rooms placed there and not made yet, by expiry), placingsize:ID (hash of their expected sizes), placed:NAME
/// (the node a room not made yet was placed on, expiring); changes are published on "changed".
/// </summary>
static class DirectoryScripts
{
    /// <summary>ARGV: prefix, name, node, max, visible, open. 1 created, 0 the name is held by a live node.</summary>
    public const string Create = """
        local p, name, node = ARGV[1], ARGV[2], ARGV[3]
        local rk = p..'room:'..name
        local owner = redis.call('HGET', rk, 'node')
        if owner and redis.call('EXISTS', p..'node:'..owner) == 1 then return 0 end
        if owner then redis.call('SREM', p..'noderooms:'..owner, name) end
        redis.call('DEL', rk)
        redis.call('HSET', rk, 'node', node, 'players', 1, 'max', ARGV[4], 'visible', ARGV[5], 'open', ARGV[6])
        redis.call('SADD', p..'rooms', name)
        redis.call('SADD', p..'noderooms:'..node, name)
        local placed = redis.call('GET', p..'placed:'..name)
        if placed then
            -- Its players are still on their way: the room weighs what it was placed for until it fills or the
            -- reservation would have lapsed, or creates landing together would all see it at one seat.
            local by = redis.call('ZSCORE', p..'placing:'..placed, name)
            local size = redis.call('HGET', p..'placingsize:'..placed, name)
            if by and size then
                redis.call('HSET', rk, 'expect', math.min(tonumber(size), tonumber(ARGV[4])), 'expectby', by)
            end
            -- Placed on another node and made here after all (a redirect's race): that node's reservation goes too.
            redis.call('ZREM', p..'placing:'..placed, name)
            redis.call('HDEL', p..'placingsize:'..placed, name)
            redis.call('DEL', p..'placed:'..name)
        end
        redis.call('ZREM', p..'placing:'..node, name)
        redis.call('HDEL', p..'placingsize:'..node, name)
        redis.call('PUBLISH', p..'changed', name)
        return 1
        """;

    /// <summary>
    /// ARGV: prefix, this node, room name, reservation ms, expected size. The live node with the fewest players (seats
    /// taken in its rooms, plus the expected size of each room placed on it and not made yet, or made and neither full
    /// nor past its reservation), this one on a tie: "" for this one, else the node's address, where the room is then
    /// reserved until it is made or the reservation runs out. A name already placed and not made yet goes where it was
    /// placed: a room's players asking several nodes at once all land on one.
    /// </summary>
    public const string Place = """
        local p, self, name, life, size = ARGV[1], ARGV[2], ARGV[3], tonumber(ARGV[4]), tonumber(ARGV[5]) or 1
        -- A name in use is for the node that has it to answer; the create here will say so.
        if redis.call('EXISTS', p..'room:'..name) == 1 then return '' end
        local prior = redis.call('GET', p..'placed:'..name)
        if prior then
            local addr = redis.call('HGET', p..'node:'..prior, 'addr')
            if addr then
                if prior == self then return '' end
                return addr
            end
        end
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local best, bestLoad, bestAddr = nil, 0, ''
        for _, id in ipairs(redis.call('SMEMBERS', p..'nodes')) do
            local addr = redis.call('HGET', p..'node:'..id, 'addr')
            if addr then
                local load = 0
                for _, room in ipairs(redis.call('SMEMBERS', p..'noderooms:'..id)) do
                    local h = redis.call('HMGET', p..'room:'..room, 'players', 'expect', 'expectby')
                    if h[1] then
                        local n = tonumber(h[1])
                        if h[2] and tonumber(h[3]) > now then n = math.max(n, tonumber(h[2])) end
                        load = load + n
                    end
                end
                local pk, sk = p..'placing:'..id, p..'placingsize:'..id
                local lapsed = redis.call('ZRANGEBYSCORE', pk, '-inf', now)
                if #lapsed > 0 then
                    redis.call('ZREM', pk, unpack(lapsed))
                    redis.call('HDEL', sk, unpack(lapsed))
                end
                local waiting = redis.call('ZRANGE', pk, 0, -1)
                if #waiting > 0 then
                    for _, v in ipairs(redis.call('HMGET', sk, unpack(waiting))) do load = load + (tonumber(v) or 1) end
                end
                if best == nil or load < bestLoad or (load == bestLoad and id == self) then
                    best, bestLoad, bestAddr = id, load, addr
                end
            end
        end
        if best == nil then return '' end
        -- Reserved on this node too: creates that are under way count before they land.
        redis.call('ZADD', p..'placing:'..best, now + life, name)
        redis.call('HSET', p..'placingsize:'..best, name, size)
        redis.call('PEXPIRE', p..'placing:'..best, life)
        redis.call('PEXPIRE', p..'placingsize:'..best, life)
        redis.call('SET', p..'placed:'..name, best, 'PX', life)
        if best == self then return '' end
        return bestAddr
        """;

    /// <summary>ARGV: prefix, name, node. {code, players}: 1 claimed, 0 not found here, 2 full, 3 closed.</summary>
    public const string Claim = """
        local p, name, node = ARGV[1], ARGV[2], ARGV[3]
        local rk = p..'room:'..name
        local h = redis.call('HMGET', rk, 'node', 'players', 'max', 'open')
        if h[1] ~= node then return {0, 0} end
        local n = tonumber(h[2])
        if h[4] ~= '1' then return {3, n} end
        if n >= tonumber(h[3]) then return {2, n} end
        n = redis.call('HINCRBY', rk, 'players', 1)
        -- Full: every player it was placed for is here, and a later leaver's seat is not expected back.
        if n >= tonumber(h[3]) then redis.call('HDEL', rk, 'expect', 'expectby') end
        redis.call('PUBLISH', p..'changed', name)
        return {1, n}
        """;

    /// <summary>ARGV: prefix, name, node. The room goes with its last seat.</summary>
    public const string Release = """
        local p, name, node = ARGV[1], ARGV[2], ARGV[3]
        local rk = p..'room:'..name
        if redis.call('HGET', rk, 'node') ~= node then return -1 end
        local n = redis.call('HINCRBY', rk, 'players', -1)
        if n <= 0 then
            redis.call('DEL', rk)
            redis.call('SREM', p..'rooms', name)
            redis.call('SREM', p..'noderooms:'..node, name)
        end
        redis.call('PUBLISH', p..'changed', name)
        return n
        """;

    /// <summary>ARGV: prefix, name, node, visible, open.</summary>
    public const string Flags = """
        local p, name, node = ARGV[1], ARGV[2], ARGV[3]
        local rk = p..'room:'..name
        if redis.call('HGET', rk, 'node') ~= node then return 0 end
        redis.call('HSET', rk, 'visible', ARGV[4], 'open', ARGV[5])
        redis.call('PUBLISH', p..'changed', name)
        return 1
        """;

    /// <summary>ARGV: prefix[, names...]; no names lists all. Flat rows of name, players, max, visible, open, address for rooms of live nodes.</summary>
    public const string List = """
        local p = ARGV[1]
        local names = {unpack(ARGV, 2)}
        if #names == 0 then names = redis.call('SMEMBERS', p..'rooms') end
        local out = {}
        for _, name in ipairs(names) do
            local h = redis.call('HMGET', p..'room:'..name, 'node', 'players', 'max', 'visible', 'open')
            if h[1] then
                local addr = redis.call('HGET', p..'node:'..h[1], 'addr')
                if addr then
                    for _, v in ipairs({name, h[2], h[3], h[4], h[5], addr}) do table.insert(out, v) end
                end
            end
        end
        return out
        """;

    /// <summary>
    /// ARGV: prefix, node, address, players, expiry ms. Refreshes this node, then sweeps the nodes
    /// whose heartbeat expired, with their rooms. {1 if this node was still known, rooms, players, then the other live nodes' addresses}.
    /// </summary>
    public const string Heartbeat = """
        local p, node = ARGV[1], ARGV[2]
        local nk = p..'node:'..node
        local known = redis.call('EXISTS', nk)
        redis.call('HSET', nk, 'addr', ARGV[3], 'players', ARGV[4])
        redis.call('PEXPIRE', nk, ARGV[5])
        redis.call('SADD', p..'nodes', node)
        local players = 0
        local others = {}
        for _, id in ipairs(redis.call('SMEMBERS', p..'nodes')) do
            local n = redis.call('HGET', p..'node:'..id, 'players')
            if n then
                players = players + tonumber(n)
                if id ~= node then table.insert(others, redis.call('HGET', p..'node:'..id, 'addr')) end
            else
                for _, name in ipairs(redis.call('SMEMBERS', p..'noderooms:'..id)) do
                    if redis.call('HGET', p..'room:'..name, 'node') == id then
                        redis.call('DEL', p..'room:'..name)
                        redis.call('SREM', p..'rooms', name)
                        redis.call('PUBLISH', p..'changed', name)
                    end
                end
                redis.call('DEL', p..'noderooms:'..id)
                redis.call('SREM', p..'nodes', id)
            end
        end
        return {known, redis.call('SCARD', p..'rooms'), players, unpack(others)}
        """;

    /// <summary>ARGV: prefix, node, then name, players, max, visible, open per room. Writes the node's rooms back; drops any others it had.</summary>
    public const string Restore = """
        local p, node = ARGV[1], ARGV[2]
        local keep = {}
        local lost = 0
        for i = 3, #ARGV, 5 do
            local name = ARGV[i]
            local rk = p..'room:'..name
            local owner = redis.call('HGET', rk, 'node')
            if owner and owner ~= node and redis.call('EXISTS', p..'node:'..owner) == 1 then
                lost = lost + 1
            else
                redis.call('HSET', rk, 'node', node, 'players', ARGV[i+1], 'max', ARGV[i+2], 'visible', ARGV[i+3], 'open', ARGV[i+4])
                redis.call('SADD', p..'rooms', name)
                redis.call('SADD', p..'noderooms:'..node, name)
                redis.call('PUBLISH', p..'changed', name)
                keep[name] = true
            end
        end
        for _, name in ipairs(redis.call('SMEMBERS', p..'noderooms:'..node)) do
            if not keep[name] then
                redis.call('SREM', p..'noderooms:'..node, name)
                if redis.call('HGET', p..'room:'..name, 'node') == node then
                    redis.call('DEL', p..'room:'..name)
                    redis.call('SREM', p..'rooms', name)
                    redis.call('PUBLISH', p..'changed', name)
                end
            end
        end
        return lost
        """;

    /// <summary>ARGV: prefix, node. A clean stop takes the node and its rooms off at once.</summary>
    public const string Leave = """
        local p, node = ARGV[1], ARGV[2]
        for _, name in ipairs(redis.call('SMEMBERS', p..'noderooms:'..node)) do
            if redis.call('HGET', p..'room:'..name, 'node') == node then
                redis.call('DEL', p..'room:'..name)
                redis.call('SREM', p..'rooms', name)
                redis.call('PUBLISH', p..'changed', name)
            end
        end
        redis.call('DEL', p..'noderooms:'..node, p..'node:'..node)
        redis.call('SREM', p..'nodes', node)
        return 1
        """;
}
