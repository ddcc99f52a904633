/*
 * Keeps token buckets and failure counts in two dictionaries, both guarded by one lock, so each
 * check and its update are a single step. The async methods do their work before returning an
 * already completed task. No timer runs: refill, waiting time and forgetting are worked out from
 * the caller's clock when a key is next used, and old keys are trimmed only when a table needs a
 * new entry.
 */
namespace Korvo.Matchmaker.Limits;

/// <summary>
/// The limiter's counters in this process. At most <see cref="MaxKeys"/> keys are kept; when full, the ones idle
/// longest go first (a flood of new keys can only forget old, harmless ones sooner).
/// </summary>
internal sealed class MemoryAbuseLimiter : IAbuseLimiter
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Failures> _failures = new(StringComparer.Ordinal);

    /// <summary>
    /// Applied to each table on its own, while Count adds the two together.
    /// </summary>
    public int MaxKeys { get; init; } = 100_000;

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _buckets.Count + _failures.Count;
            }
        }
    }

    public Task<bool> TryTakeAsync(string key, double perSecond, int burst, DateTimeOffset now) => Task.FromResult(TryTake(key, perSecond, burst, now));

    public Task<TimeSpan> BeginAttemptAsync(string key, BackoffRule rule, DateTimeOffset now) => Task.FromResult(BeginAttempt(key, rule, now));

    public Task SucceededAsync(string key)
    {
        lock (_lock)
        {
            _failures.Remove(key);
        }

        return Task.CompletedTask;
    }

    private bool TryTake(string key, double perSecond, int burst, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (!_buckets.TryGetValue(key, out var bucket))
            {
                Trim(_buckets, b => b.Last);
                bucket = new Bucket { Tokens = burst, Last = now };
                _buckets[key] = bucket;
            }

            double elapsed = Math.Max(0, (now - bucket.Last).TotalSeconds);
            bucket.Tokens = Math.Min(burst, bucket.Tokens + (elapsed * perSecond));
            // Moved on even when the take is refused, since the elapsed time is already credited;
            // fractions add up, so at 0.2 per second an empty bucket yields a token after 5
            // seconds.
            bucket.Last = now;
            if (bucket.Tokens < 1)
            {
                return false;
            }

            bucket.Tokens -= 1;
            return true;
        }
    }

    private TimeSpan BeginAttempt(string key, BackoffRule rule, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (!_failures.TryGetValue(key, out var failures) || now - failures.Last >= rule.ForgetAfter)
            {
                Trim(_failures, f => f.Last);
                failures = new Failures { Last = now };
                _failures[key] = failures;
            }

            // With 5 free failures and a first delay of 1 s, attempts 1 to 5 pass, the sixth must
            // come 1 s after the fifth, the seventh 2 s after the sixth. A refused attempt changes
            // nothing, so retrying early does not lengthen the wait.
            var wait = failures.Last + rule.DelayAfter(failures.Count) - now;
            if (failures.Count >= rule.FreeFailures && wait > TimeSpan.Zero)
            {
                return wait;
            }

            failures.Count++;
            failures.Last = now;
            return TimeSpan.Zero;
        }
    }

    private void Trim<T>(Dictionary<string, T> table, Func<T, DateTimeOffset> last)
    {
        if (table.Count < MaxKeys)
        {
            return;
        }

        // Drops a tenth at once so a full table is not sorted for every new key; Max keeps at
        // least one removal when MaxKeys is below 10.
        foreach (var stale in table.OrderBy(p => last(p.Value)).Take(Math.Max(1, MaxKeys / 10)).Select(p => p.Key).ToList())
        {
            table.Remove(stale);
        }
    }

    private sealed class Bucket
    {
        public double Tokens { get; set; }

        public DateTimeOffset Last { get; set; }
    }

    private sealed class Failures
    {
        public int Count { get; set; }

        public DateTimeOffset Last { get; set; }
    }
}
