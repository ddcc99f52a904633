using System.Globalization;
using System.Numerics;

namespace Korvo.Game.Save;

/// <summary>
/// Numbers in saved texts, written and read the same way whatever the device's language: "12.5", never "12,5",
/// which would split the comma-separated position and rotation lists.
/// </summary>
public static class SaveNumbers
{
    public static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A float, or 0 when the text is not one (or not finite).</summary>
    public static float ParseFloat(string? text, float fallback = 0f) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : fallback;

    public static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An integer, or 0 when the text is not one or does not fit.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>A value 0–255, or 0 when the text is not one.</summary>
    public static byte ParseByte(string? text) =>
        byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out byte value) ? value : (byte)0;

    /// <summary>x, y and z joined by ",".</summary>
    public static string Position(Vector3 position) => Float(position.X) + "," + Float(position.Y) + "," + Float(position.Z);

    /// <summary>x, y, z and w joined by ",".</summary>
    public static string Rotation(Quaternion rotation) =>
        Float(rotation.X) + "," + Float(rotation.Y) + "," + Float(rotation.Z) + "," + Float(rotation.W);

    /// <summary>A position text with at least three parts (a part that does not parse gives 0); null otherwise.</summary>
    public static Vector3? ParsePosition(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        return parts.Length > 2 ? new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2])) : null;
    }

    /// <summary>
    /// A rotation text with at least four parts; a part that does not parse keeps the identity's component. A
    /// rotation that cannot be normalised gives the identity.
    /// </summary>
    public static Quaternion ParseRotation(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length <= 3)
        {
            return Quaternion.Identity;
        }

        var rotation = new Quaternion(ParseFloat(parts[0], 0f), ParseFloat(parts[1], 0f), ParseFloat(parts[2], 0f), ParseFloat(parts[3], 1f));
        float length = rotation.Length();
        return length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
    }
}
