using System.Diagnostics;
using Korvo.Engine.Net.Matchmaking;

namespace Korvo.Matchmaker.Tests.Support;

/// <summary>Drives a client the way the game does: poll on this thread until the awaited callback has run.</summary>
public static class Polling
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    public static void Until(MatchmakerClient client, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            client.Poll();
            if (done())
            {
                return;
            }

            if (watch.Elapsed > Limit)
            {
                throw new TimeoutException("The client delivered no callback in time");
            }

            Thread.Sleep(2);
        }
    }

    /// <summary>Polls until every request sent has been delivered.</summary>
    public static void Drain(MatchmakerClient client) => Until(client, () => client.PendingCount == 0);
}
