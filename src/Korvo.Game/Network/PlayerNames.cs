using System.Text;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>
/// Names and teams as the game accepts them, wherever they enter (the menu's name field, a client's lobby name
/// or introduction on the server): without rich-text tags, without the characters that separate the registry
/// string and the save text or mark a missing translation, and not too long for a row, so one player cannot
/// corrupt what every peer reads.
/// </summary>
public static class PlayerNames
{
    /// <summary>Characters that separate lists in the registry string (",", "|") and fields of the save text ("^").</summary>
    public const string Separators = ",|^";

    public const int MaxLength = 24;

    /// <summary>The text without tags, separators, angle brackets or control characters, trimmed and capped.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        string plain = RichText.Strip(text);
        var sb = new StringBuilder(plain.Length);
        foreach (char c in plain)
        {
            if (Separators.IndexOf(c) < 0 && c is not '<' and not '>' && !char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        string clean = sb.ToString().Trim();
        return clean.Length > MaxLength ? clean[..MaxLength].TrimEnd() : clean;
    }

    /// <summary>True when <see cref="Clean"/> would leave the text as it is.</summary>
    public static bool IsClean(string? text) => (text ?? string.Empty) == Clean(text);
}
