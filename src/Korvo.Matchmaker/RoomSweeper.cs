using Korvo.Matchmaker.Rooms;

namespace Korvo.Matchmaker;

/// <summary>Removes silent rooms even while nobody lists or joins, so their expiry is logged promptly.</summary>
internal sealed class RoomSweeper(RoomRegistry registry, MatchmakerOptions options, TimeProvider time) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.SweepIntervalSeconds), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                registry.RemoveExpired();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Shutting down.
        }
    }
}
