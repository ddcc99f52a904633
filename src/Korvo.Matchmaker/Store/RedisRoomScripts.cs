namespace Korvo.Matchmaker.Store;

/// <summary>
/// The Lua scripts that keep the rooms in Redis consistent: every change that touches a room and its counts runs
/// as one script, so two service processes can never both take the last place or count a room twice. Keys, under
/// the prefix (ARGV[1]): <c>room:ID</c> (a hash per room), <c>seen</c> (ids by last heartbeat, in Unix ms),
/// <c>list</c> (the list row of each advertised room), <c>addr</c> and <c>net</c> (rooms per creator address and
/// network), <c>seq</c> (creation order) and <c>ver</c> (bumped by every change a list can see).
/// </summary>
internal static class RedisRoomScripts
{
    private const string Common = """
        local p = ARGV[1]
        local function listRow(k)
          local f = redis.call('HMGET', k, 'seq', 'dom', 'size', 'cur', 'pw', 'name')
          return f[1] .. '|' .. f[2] .. '|' .. f[3] .. '|' .. f[4] .. '|' .. (f[5] == '' and '0' or '1') .. '|' .. f[6]
        end
        local function removeRoom(id)
          local k = p .. 'room:' .. id
          local f = redis.call('HMGET', k, 'cr', 'net')
          redis.call('ZREM', p .. 'seen', id)
          redis.call('HDEL', p .. 'list', id)
          if not f[1] then return false end
          redis.call('DEL', k)
          if redis.call('HINCRBY', p .. 'addr', f[1], -1) <= 0 then redis.call('HDEL', p .. 'addr', f[1]) end
          if redis.call('HINCRBY', p .. 'net', f[2], -1) <= 0 then redis.call('HDEL', p .. 'net', f[2]) end
          redis.call('INCR', p .. 'ver')
          return true
        end
        local function sweep(cutoff)
          local gone = {}
          for _, id in ipairs(redis.call('ZRANGEBYSCORE', p .. 'seen', '-inf', cutoff)) do
            if removeRoom(id) then gone[#gone + 1] = id end
          end
          return gone
        end
        local function admission(creator, network, perAddress, perNetwork, total)
          if tonumber(redis.call('HGET', p .. 'addr', creator) or '0') >= perAddress then return 'address' end
          local own = tonumber(redis.call('HGET', p .. 'net', network) or '0')
          if own >= perNetwork then return 'network' end
          if redis.call('ZCARD', p .. 'seen') < total then return 'ok' end
          -- Full: the network holding the most rooms may give one up, unless it is the newcomer's own.
          local counts = redis.call('HGETALL', p .. 'net')
          local top, topCount = nil, 0
          for i = 1, #counts, 2 do
            local c = tonumber(counts[i + 1])
            if c > topCount then top, topCount = counts[i], c end
          end
          if top == nil or topCount <= own or top == network then return 'full' end
          return 'evict', top, topCount
        end

        """;

    /// <summary>ARGV: prefix, cutoff, creator, network, per address, per network, total. Returns {status, expired ids}.</summary>
    public const string Check = Common + """
        local gone = sweep(ARGV[2])
        local status = admission(ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[6]), tonumber(ARGV[7]))
        return {status, gone}
        """;

    /// <summary>
    /// ARGV: prefix, cutoff, creator, network, per address, per network, total, id, seen, name, size, advertised,
    /// domain, host address, host port, password hash, token hash, ticket key, players.
    /// Returns {status, expired ids, sequence, {evicted id, its creator, its network's rooms}}.
    /// </summary>
    public const string Add = Common + """
        local gone = sweep(ARGV[2])
        local status, top, topCount = admission(ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[6]), tonumber(ARGV[7]))
        if status ~= 'ok' and status ~= 'evict' then return {status, gone} end
        local id = ARGV[8]
        local k = p .. 'room:' .. id
        if redis.call('EXISTS', k) == 1 then return {'taken', gone} end
        local evicted = {}
        if status == 'evict' then
          local idlest = nil
          for _, rid in ipairs(redis.call('ZRANGE', p .. 'seen', 0, -1)) do
            if redis.call('HGET', p .. 'room:' .. rid, 'net') == top then idlest = rid break end
          end
          if idlest == nil then return {'full', gone} end
          evicted = {idlest, redis.call('HGET', p .. 'room:' .. idlest, 'cr'), tostring(topCount)}
          removeRoom(idlest)
        end
        local seq = redis.call('INCR', p .. 'seq')
        redis.call('HSET', k, 'seq', seq, 'cr', ARGV[3], 'net', ARGV[4], 'seen', ARGV[9], 'name', ARGV[10], 'size', ARGV[11],
          'adv', ARGV[12], 'dom', ARGV[13], 'ha', ARGV[14], 'hp', ARGV[15], 'pw', ARGV[16], 'tok', ARGV[17], 'tk', ARGV[18], 'cur', ARGV[19])
        redis.call('ZADD', p .. 'seen', ARGV[9], id)
        if ARGV[12] == '1' then redis.call('HSET', p .. 'list', id, listRow(k)) end
        redis.call('HINCRBY', p .. 'addr', ARGV[3], 1)
        redis.call('HINCRBY', p .. 'net', ARGV[4], 1)
        redis.call('INCR', p .. 'ver')
        return {'ok', gone, seq, evicted}
        """;

    /// <summary>ARGV: prefix, id, seen, players ("" to keep). Returns 1, or 0 when the room is gone.</summary>
    public const string Touch = Common + """
        local k = p .. 'room:' .. ARGV[2]
        if redis.call('EXISTS', k) == 0 then return 0 end
        redis.call('HSET', k, 'seen', ARGV[3])
        redis.call('ZADD', p .. 'seen', ARGV[3], ARGV[2])
        if ARGV[4] ~= '' and redis.call('HGET', k, 'cur') ~= ARGV[4] then
          redis.call('HSET', k, 'cur', ARGV[4])
          if redis.call('HGET', k, 'adv') == '1' then redis.call('HSET', p .. 'list', ARGV[2], listRow(k)) end
          redis.call('INCR', p .. 'ver')
        end
        return 1
        """;

    /// <summary>ARGV: prefix, id. Returns 1 when the room was removed.</summary>
    public const string Remove = Common + """
        if removeRoom(ARGV[2]) then return 1 end
        return 0
        """;

    /// <summary>ARGV: prefix, id, cutoff. Removes the room only if it is still expired; returns 1 when it was.</summary>
    public const string ExpireOne = Common + """
        local seen = redis.call('ZSCORE', p .. 'seen', ARGV[2])
        if seen and tonumber(seen) <= tonumber(ARGV[3]) and removeRoom(ARGV[2]) then return 1 end
        return 0
        """;

    /// <summary>ARGV: prefix, cutoff. Returns {expired ids, list version}.</summary>
    public const string Sweep = Common + """
        local gone = sweep(ARGV[2])
        return {gone, redis.call('GET', p .. 'ver') or '0'}
        """;
}
