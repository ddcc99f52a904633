using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Korvo.Game.Items;

/// <summary>
/// The inventory text that saves, storage boxes, dropped backpacks and peers exchange: four lists joined by "|"
/// (identifiers, counts, tags, shortcuts), each element followed by ",". KV3 ×2 (tag -1, shortcut 0) and KV7 ×1
/// (tag 25, shortcut -1) read KV3,KV7,|2,1,|-1,25,|0,-1, and an empty inventory is "|||".
/// </summary>
public static class InventoryText
{
    public const char ListSeparator = '|';
    public const char ElementSeparator = ',';

    /// <summary>The texts of an empty inventory.</summary>
    public const string Empty = "|||";

    /// <summary>
    /// Writes the entries that have an item, in order. An identifier holding a separator cannot be written
    /// faithfully, so that entry is left out and reported through <paramref name="refused"/>.
    /// </summary>
    public static string Write(IEnumerable<ItemCollector> items, Action<string>? refused = null)
    {
        var ids = new StringBuilder();
        var nums = new StringBuilder();
        var tags = new StringBuilder();
        var shortcuts = new StringBuilder();
        foreach (ItemCollector entry in items)
        {
            if (entry?.Item == null)
            {
                continue;
            }

            string id = entry.Item.ItemID ?? string.Empty;
            if (id.Length == 0 || HasSeparator(id))
            {
                refused?.Invoke($"Inventory text: item \"{id}\" cannot be written, left out");
                continue;
            }

            Append(ids, id);
            Append(nums, Format(entry.Num));
            Append(tags, Format(entry.NumTag));
            Append(shortcuts, Format(entry.Shortcut));
        }

        return new StringBuilder()
            .Append(ids).Append(ListSeparator)
            .Append(nums).Append(ListSeparator)
            .Append(tags).Append(ListSeparator)
            .Append(shortcuts)
            .ToString();
    }

    /// <summary>
    /// Reads the first <paramref name="lists"/> lists (4 with shortcuts, 3 without; shortcuts then read -1).
    /// Refused whole: fewer lists, lists of different lengths, an empty element, a count that is not a whole
    /// number from 1 to 2147483647, a tag or shortcut that is not a 32-bit whole number.
    /// </summary>
    public static InventoryTextReading Read(string? text, int lists = 4)
    {
        if (lists is < 3 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(lists), "an inventory text has 3 or 4 lists");
        }

        if (string.IsNullOrEmpty(text))
        {
            return Refuse("the text is empty");
        }

        string[] parts = text.Split(ListSeparator);
        if (parts.Length < lists)
        {
            return Refuse($"{parts.Length} lists where {lists} are needed");
        }

        string[][] columns = new string[lists][];
        for (int list = 0; list < lists; list++)
        {
            columns[list] = Elements(parts[list]);
            if (columns[list].Length != columns[0].Length)
            {
                return Refuse($"list {list + 1} has {columns[list].Length} elements, list 1 has {columns[0].Length}");
            }
        }

        var entries = new List<InventoryTextEntry>(columns[0].Length);
        for (int i = 0; i < columns[0].Length; i++)
        {
            string id = columns[0][i];
            if (id.Length == 0)
            {
                return Refuse($"element {i + 1} has no item identifier");
            }

            if (!TryParse(columns[1][i], out int num) || num < 1)
            {
                return Refuse($"count \"{columns[1][i]}\" of {id} is not a whole number from 1 to {int.MaxValue}");
            }

            if (!TryParse(columns[2][i], out int tag))
            {
                return Refuse($"tag \"{columns[2][i]}\" of {id} is not a whole number");
            }

            int shortcut = -1;
            if (lists == 4 && !TryParse(columns[3][i], out shortcut))
            {
                return Refuse($"shortcut \"{columns[3][i]}\" of {id} is not a whole number");
            }

            entries.Add(new InventoryTextEntry(id, num, tag, shortcut));
        }

        return new InventoryTextReading(entries, null);
    }

    internal static bool HasSeparator(string text) => text.IndexOf(ListSeparator) >= 0 || text.IndexOf(ElementSeparator) >= 0;

    internal static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The elements of one list: every element is followed by ",", so one trailing empty piece is dropped.</summary>
    private static string[] Elements(string list)
    {
        if (list.Length == 0)
        {
            return Array.Empty<string>();
        }

        string[] pieces = list.Split(ElementSeparator);
        return pieces[^1].Length == 0 ? pieces[..^1] : pieces;
    }

    private static void Append(StringBuilder list, string element) => list.Append(element).Append(ElementSeparator);

    private static InventoryTextReading Refuse(string reason) => new(Array.Empty<InventoryTextEntry>(), reason);
}
