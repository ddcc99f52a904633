using System;
using System.Globalization;

namespace Korvo.Game.Save;

/// <summary>
/// User identifiers and character keys: seconds since 1970-01-01 08:00 UTC, the running time in millionths of a
/// second, and a random number below 1,000,000,000, each in upper-case hexadecimal, joined by "-". The first
/// two parts are 64-bit, so making one never fails however long the game has run (a 32-bit running time would
/// overflow after 35.8 minutes) and the form stays three parts past 2038.
/// </summary>
public static class UniqueId
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    public static string New(double runningSeconds) => New(DateTime.UtcNow, runningSeconds);

    public static string New(DateTime utcNow, double runningSeconds)
    {
        long seconds = Round((utcNow - Epoch).TotalSeconds);
        long running = Round(runningSeconds * 1_000_000d);
        // A shared generator: two keys made in the same tick (a clock-seeded one each) would be equal.
        int random = Random.Shared.Next(0, 1_000_000_000);
        return string.Format(CultureInfo.InvariantCulture, "{0:X}-{1:X}-{2:X}", seconds, running, random);
    }

    /// <summary>True for three upper-case hexadecimal numbers joined by "-".</summary>
    public static bool IsWellFormed(string? id)
    {
        string[] parts = (id ?? string.Empty).Split('-');
        if (parts.Length != 3)
        {
            return false;
        }

        foreach (string part in parts)
        {
            if (part.Length == 0 || part.Length > 16 || !long.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)
                || part != part.ToUpperInvariant())
            {
                return false;
            }
        }

        return true;
    }

    private static long Round(double value)
    {
        if (!double.IsFinite(value) || value <= 0d)
        {
            return 0;
        }

        double rounded = Math.Round(value, MidpointRounding.ToEven);
        return rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
    }
}
