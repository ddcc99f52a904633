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

    public static string New(World? world)
    {
        double seconds = (DateTime.UtcNow - Epoch).TotalSeconds;
        double gameSeconds = world?.Time.time ?? 0f;
        var random = new Random(unchecked((int)DateTime.UtcNow.Ticks));
        return string.Format(CultureInfo.InvariantCulture, "{0:X}-{1:X}-{2:X}",
            Convert.ToInt32(seconds), Convert.ToInt32(gameSeconds), random.Next(0, 1000000000));
    }
}
