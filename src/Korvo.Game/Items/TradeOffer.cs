using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Korvo.Game.Items;

/// <summary>
/// What one side of a trade between two players puts on the table: at most <see cref="MaxLines"/> lines, one per
/// catalogue item. Written as "index:num:numtag;…" to travel to the two players' devices.
/// </summary>
public sealed class TradeOffer
{
    /// <summary>Lines an offer may hold (a trade of a whole inventory is not what this screen is for).</summary>
    public const int MaxLines = 12;

    private readonly List<TradeLine> _lines = new();

    public IReadOnlyList<TradeLine> Lines => _lines;

    public bool IsEmpty => _lines.Count == 0;

    /// <summary>Pieces of the item offered (0 when none).</summary>
    public int Count(int itemIndex) => Find(itemIndex) is { } at ? _lines[at].Num : 0;

    /// <summary>Offers <paramref name="num"/> pieces of the item (0 takes it off); false when the offer is full.</summary>
    public bool Set(int itemIndex, int num, int numtag)
    {
        int? at = Find(itemIndex);
        if (num <= 0)
        {
            if (at is { } gone)
            {
                _lines.RemoveAt(gone);
            }

            return true;
        }

        if (at is { } line)
        {
            _lines[line] = new TradeLine(itemIndex, num, numtag);
            return true;
        }

        if (_lines.Count >= MaxLines)
        {
            return false;
        }

        _lines.Add(new TradeLine(itemIndex, num, numtag));
        return true;
    }

    public void Clear() => _lines.Clear();

    public string ToText()
    {
        var text = new StringBuilder();
        foreach (TradeLine line in _lines)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }

            text.Append(CultureInfo.InvariantCulture, $"{line.ItemIndex}:{line.Num}:{line.NumTag}");
        }

        return text.ToString();
    }

    /// <summary>Reads an offer text; a line that does not read (or is not positive) is skipped, so a bad text shows less, never more.</summary>
    public static TradeOffer Parse(string? text)
    {
        var offer = new TradeOffer();
        if (string.IsNullOrEmpty(text))
        {
            return offer;
        }

        foreach (string part in text.Split(';'))
        {
            string[] fields = part.Split(':');
            if (fields.Length == 3 && Read(fields[0], out int index) && index >= 0 && Read(fields[1], out int num) && num > 0
                && Read(fields[2], out int numtag) && offer.Find(index) == null)
            {
                offer.Set(index, num, numtag);
            }
        }

        return offer;
    }

    private static bool Read(string field, out int value) => int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private int? Find(int itemIndex)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].ItemIndex == itemIndex)
            {
                return i;
            }
        }

        return null;
    }
}
