/*
 * Parses a window size such as 1280x720 and accepts it only if both sides lie within Min and Max.
 */
using System.Globalization;

namespace Korvo.Desktop;

/// <summary>Reads a window size given as "WIDTHxHEIGHT" in pixels.</summary>
internal static class WindowSize
{
    public const int Min = 320;
    public const int Max = 7680;

    public static bool TryParse(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text.Trim().Split('x', 'X');
        // "1280x720x2" gives three parts and fails; on failure width and height may already hold
        // parsed numbers.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= Min and <= Max && height is >= Min and <= Max;
    }
}
