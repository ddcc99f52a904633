namespace Korvo.Matchmaker.Limits;

/// <summary>
/// The counters behind the service's abuse limits, kept apart from the rooms so they can live in a shared store
/// when the service runs on several machines. Keys are opaque texts made by the caller ("create:net:203.0.113",
/// "guess:room:42", ...). Every operation is atomic for its key.
/// </summary>
internal interface IAbuseLimiter
{
    /// <summary>
    /// Takes one token from the bucket of <paramref name="key"/>, which holds up to <paramref name="burst"/> and
    /// refills at <paramref name="perSecond"/>; false when it is empty.
    /// </summary>
    Task<bool> TryTakeAsync(string key, double perSecond, int burst, DateTimeOffset now);

    /// <summary>
    /// Starts an attempt that may fail (a password check). It counts as failed until <see cref="SucceededAsync"/>
    /// is called, so attempts made in parallel cannot slip past the count. Returns how long the caller must still
    /// wait before trying (zero: the attempt may go ahead and has been counted).
    /// </summary>
    Task<TimeSpan> BeginAttemptAsync(string key, BackoffRule rule, DateTimeOffset now);

    /// <summary>The attempt succeeded: the key's failures are forgotten.</summary>
    Task SucceededAsync(string key);
}
