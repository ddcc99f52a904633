using System.Globalization;
using Korvo.Matchmaker.Store;
using StackExchange.Redis;

namespace Korvo.Matchmaker.Limits;

/// <summary>
/// The limiter's counters in Redis, shared by every service process of one store, so a flood spread over several
/// processes is counted once. Each counter expires by itself once it has nothing left to remember (a full bucket,
/// forgotten failures), which bounds the keys without a sweep. Times come from the caller's clock, in Unix ms.
/// </summary>
internal sealed class RedisAbuseLimiter(IConnectionMultiplexer redis, MatchmakerOptions options) : IAbuseLimiter
{
    // KEYS[1] bucket; ARGV: refill per ms, burst, now. Returns 1 when a token was taken.
    private const string TakeScript = """
        local rate, burst, now = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local v = redis.call('HMGET', KEYS[1], 't', 'l')
        local tokens, last = tonumber(v[1]), tonumber(v[2])
        if tokens == nil then tokens, last = burst, now end
        tokens = math.min(burst, tokens + math.max(0, now - last) * rate)
        local taken = 0
        if tokens >= 1 then tokens, taken = tokens - 1, 1 end
        redis.call('HSET', KEYS[1], 't', string.format('%.17g', tokens), 'l', now)
        redis.call('PEXPIRE', KEYS[1], math.ceil(burst / rate) + 60000)
        return taken
        """;

    // KEYS[1] failures; ARGV: free failures, first delay ms, max delay ms, forget after ms, now.
    // Returns the ms still to wait (0: the attempt is counted and may go ahead).
    private const string AttemptScript = """
        local free, first, max, forget, now = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3]), tonumber(ARGV[4]), tonumber(ARGV[5])
        local v = redis.call('HMGET', KEYS[1], 'c', 'l')
        local count, last = tonumber(v[1]), tonumber(v[2])
        if count == nil or now - last >= forget then count, last = 0, now end
        if count >= free then
          local wait = last + math.min(first * 2 ^ math.min(count - free, 30), max) - now
          if wait > 0 then return math.ceil(wait) end
        end
        redis.call('HSET', KEYS[1], 'c', count + 1, 'l', now)
        redis.call('PEXPIRE', KEYS[1], forget + 60000)
        return 0
        """;

    private readonly string _prefix = options.RedisPrefix + "limit:";

    private IDatabase Db => redis.GetDatabase();

    public async Task<bool> TryTakeAsync(string key, double perSecond, int burst, DateTimeOffset now) =>
        (long)await EvalAsync(TakeScript, key, (perSecond / 1000).ToString("R", CultureInfo.InvariantCulture), burst, now.ToUnixTimeMilliseconds()).ConfigureAwait(false) == 1;

    public async Task<TimeSpan> BeginAttemptAsync(string key, BackoffRule rule, DateTimeOffset now) =>
        TimeSpan.FromMilliseconds((long)await EvalAsync(
            AttemptScript,
            key,
            rule.FreeFailures,
            (long)rule.FirstDelay.TotalMilliseconds,
            (long)rule.MaxDelay.TotalMilliseconds,
            (long)rule.ForgetAfter.TotalMilliseconds,
            now.ToUnixTimeMilliseconds()).ConfigureAwait(false));

    public Task SucceededAsync(string key) => RedisGuard.RunAsync(() => Db.KeyDeleteAsync(_prefix + key));

    private Task<RedisResult> EvalAsync(string script, string key, params RedisValue[] args) =>
        RedisGuard.RunAsync(() => Db.ScriptEvaluateAsync(script, [_prefix + key], args));
}
