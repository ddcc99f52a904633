using System;
using System.Globalization;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// New unique identifiers of placed objects: seconds since 1970-01-01 08:00 UTC, game seconds since start and a
/// clock-seeded random number below 1,000,000,000, each in upper-case hexadecimal, joined by "-".
/// </summary>
internal static class PlacedObjectId
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    // One generator, seeded from the clock once: a generator made per call would repeat its number for every
    // identifier made within the same clock tick (two objects placed in one frame), and the save keys them by it.
    private static readonly Random Random = new(unchecked((int)DateTime.UtcNow.Ticks) ^ Environment.ProcessId);

    public static string New(World? world)
    {
        double seconds = (DateTime.UtcNow - Epoch).TotalSeconds;
        double gameSeconds = world?.Time.time ?? 0f;
        int part;
        lock (Random)
        {
            part = Random.Next(0, 1000000000);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:X}-{1:X}-{2:X}",
            Convert.ToInt32(seconds), Convert.ToInt32(gameSeconds), part);
    }
}
