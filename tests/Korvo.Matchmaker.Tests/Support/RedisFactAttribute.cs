namespace Korvo.Matchmaker.Tests.Support;

/// <summary>A fact that needs redis-server; skipped, with the reason, only where it is not installed and this is not CI.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (!RedisServer.Available)
        {
            Skip = RedisServer.SkipReason;
        }
    }
}
