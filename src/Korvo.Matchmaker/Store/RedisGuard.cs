using StackExchange.Redis;

namespace Korvo.Matchmaker.Store;

/// <summary>Turns "Redis cannot be reached" into <see cref="RoomStoreUnavailableException"/>, which callers answer with 503.</summary>
internal static class RedisGuard
{
    public static async Task<T> RunAsync<T>(Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
        {
            throw new RoomStoreUnavailableException(e);
        }
    }
}
