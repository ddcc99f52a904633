using System.Text;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>
/// Names shown to other players are written into list texts that use "," and "|" as separators, into
/// localised text where "^" marks a missing key, and into labels that read rich-text tags. Such characters
/// are taken out wherever a name enters the game (the menu's name field, a lobby player's name on the server).
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>The name without tags, separators, "^", angle brackets or control characters, trimmed and capped.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return string.Empty;
        }
        string stripped = RichText.Strip(name);
        var builder = new StringBuilder(stripped.Length);
        foreach (char c in stripped)
        {
            if (c is ',' or '|' or '^' or '<' or '>' || char.IsControl(c))
            {
                continue;
            }
            builder.Append(c);
        }
        string clean = builder.ToString().Trim();
        return clean.Length > MaxLength ? clean[..MaxLength].TrimEnd() : clean;
    }

    /// <summary>True when <see cref="Clean"/> would leave the name as it is.</summary>
    public static bool IsClean(string? name) => (name ?? string.Empty) == Clean(name);
}
