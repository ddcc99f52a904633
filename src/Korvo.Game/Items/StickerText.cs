using System;
using System.Collections.Generic;
using System.Text;

namespace Korvo.Game.Items;

/// <summary>
/// What each attachment point of a character shows, as peers exchange it: per point in order the catalogue
/// index of the shown item or -1, each followed by ",". Four points showing 7, nothing, nothing, 12 read
/// 7,-1,-1,12, and a character without points gives the empty text.
/// </summary>
public static class StickerText
{
    public const char Separator = ',';

    public static string Write(IEnumerable<int> indexes)
    {
        var text = new StringBuilder();
        foreach (int index in indexes)
        {
            text.Append(InventoryText.Format(index)).Append(Separator);
        }

        return text.ToString();
    }

    /// <summary>
    /// The value of each element, up to <paramref name="maxElements"/> of them; null where an element is empty or
    /// not a 32-bit whole number. The empty text gives no elements.
    /// </summary>
    public static int?[] Read(string? text, int maxElements = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text) || maxElements <= 0)
        {
            return Array.Empty<int?>();
        }

        var values = new List<int?>();
        int start = 0;
        while (start <= text.Length && values.Count < maxElements)
        {
            int end = text.IndexOf(Separator, start);
            if (end < 0)
            {
                end = text.Length;
                if (start == end)
                {
                    break; // the piece after the last ","
                }
            }

            string element = text[start..end];
            values.Add(InventoryText.TryParse(element, out int value) ? value : null);
            start = end + 1;
        }

        return values.ToArray();
    }
}
