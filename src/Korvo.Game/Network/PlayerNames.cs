using System.Text;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>
/// Names and teams as the server accepts them from a client: without rich-text tags and without the characters
/// that separate the registry string and the save text, so one player cannot corrupt what every peer reads.
/// </summary>
public static class PlayerNames
{
    /// <summary>Characters that separate lists in the registry string (",", "|") and fields of the save text ("^").</summary>
    public const string Separators = ",|^";

    public static string Clean(string? text)
    {
        string plain = RichText.Strip(text);
        var sb = new StringBuilder(plain.Length);
        foreach (char c in plain)
        {
            if (Separators.IndexOf(c) < 0 && !char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString().Trim();
    }
}
