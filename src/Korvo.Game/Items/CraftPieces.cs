using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Korvo.Game.Items;

/// <summary>
/// The pieces a craft took or gives back, as they travel to the owner: "id,count,tag|" per entry. Unknown items
/// and malformed parts are skipped, so a bad text moves less, never something else.
/// </summary>
internal static class CraftPieces
{
    public const int MaxEntries = 64;

    public static string Write(IEnumerable<(ItemData Item, int Num, int NumTag)> pieces)
    {
        var text = new StringBuilder();
        foreach ((ItemData item, int num, int numtag) in pieces)
        {
            text.Append(item.ItemID).Append(',')
                .Append(num.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(numtag.ToString(CultureInfo.InvariantCulture)).Append('|');
        }

        return text.ToString();
    }

    public static List<(ItemData Item, int Num, int NumTag)> Read(string? text, ItemManager? catalogue)
    {
        var pieces = new List<(ItemData Item, int Num, int NumTag)>();
        if (string.IsNullOrEmpty(text) || catalogue == null)
        {
            return pieces;
        }

        foreach (string part in text.Split('|'))
        {
            string[] fields = part.Split(',');
            if (pieces.Count >= MaxEntries || fields.Length != 3 || catalogue.GetItemDataByID(fields[0]) is not { } item
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int num) || num < 1
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int numtag))
            {
                continue;
            }

            pieces.Add((item, num, numtag));
        }

        return pieces;
    }
}
