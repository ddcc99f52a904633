namespace Korvo.Matchmaker.Limits;

/// <summary>
/// A growing delay: the first <see cref="FreeFailures"/> failures cost nothing; after that each further attempt
/// must wait twice as long as the one before (starting at <see cref="FirstDelay"/>, at most <see cref="MaxDelay"/>),
/// counted from the last failure. Failures are forgotten after <see cref="ForgetAfter"/> without any.
/// </summary>
internal sealed record BackoffRule(int FreeFailures, TimeSpan FirstDelay, TimeSpan MaxDelay, TimeSpan ForgetAfter)
{
    public TimeSpan DelayAfter(int failures)
    {
        if (failures < FreeFailures)
        {
            return TimeSpan.Zero;
        }

        int doublings = Math.Min(failures - FreeFailures, 30);
        double seconds = FirstDelay.TotalSeconds * Math.Pow(2, doublings);
        return TimeSpan.FromSeconds(Math.Min(seconds, MaxDelay.TotalSeconds));
    }
}
