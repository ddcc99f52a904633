using System.Collections.Generic;

namespace Korvo.Engine.UI;

/// <summary>One laid-out line: its pieces in order and its width without trailing spaces.</summary>
internal sealed class TextLine
{
    public readonly List<TextPiece> pieces = [];

    public float width;

    public void TrimTrailingSpaces(float contentEnd)
    {
        while (pieces.Count > 0 && pieces[^1].isSpace && pieces[^1].x >= contentEnd)
        {
            pieces.RemoveAt(pieces.Count - 1);
        }
    }

    /// <summary>Joins neighbouring pieces of the same style so each style change is one draw.</summary>
    public void Merge()
    {
        for (int i = pieces.Count - 1; i > 0; i--)
        {
            TextPiece a = pieces[i - 1];
            TextPiece b = pieces[i];
            if (a.color == b.color && a.bold == b.bold)
            {
                pieces[i - 1] = new TextPiece(a.text + b.text, a.color, a.bold, a.x, b.x + b.width - a.x, a.isSpace && b.isSpace);
                pieces.RemoveAt(i);
            }
        }
        while (pieces.Count > 0 && pieces[0].isSpace && pieces[0].text.Length == 0)
        {
            pieces.RemoveAt(0);
        }
    }
}
