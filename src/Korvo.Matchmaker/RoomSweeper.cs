using Korvo.Matchmaker.Rooms;
using Korvo.Matchmaker.Store;

namespace Korvo.Matchmaker;

/// <summary>Removes silent rooms even while nobody lists or joins, so their expiry is logged promptly.</summary>
internal sealed class RoomSweeper(RoomRegistry registry, MatchmakerOptions options, TimeProvider time, ILogger<RoomSweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.SweepIntervalSeconds), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await registry.RemoveExpiredAsync();
                }
                catch (RoomStoreUnavailableException e)
                {
                    // Redis is down: sweep again next time; the rooms' expiry does not depend on the sweep.
                    logger.LogWarning("Sweep skipped: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Shutting down.
        }
    }
}
