/*
 * Turns styled runs into wrapped, positioned lines. Build cuts the runs into word, space and
 * newline fragments with Split, then feeds them in order to a Builder, which keeps a pen position
 * and the line being filled. The Builder closes a line on a newline, when a word does not fit, and
 * in Finish, which has to come last or the final line is lost. Only then are neighbouring pieces
 * merged, because trimming works on separate space pieces.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Styled runs broken into lines at one pixel size: each line is a list of pieces with their x offset from the
/// line's start. Lines wrap at spaces; a word wider than the line is broken between characters.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<TextLine> lines = [];

    public float sizePx { get; private set; }

    public float lineAdvance { get; private set; }

    public float width
    {
        get
        {
            float w = 0f;
            foreach (TextLine line in lines)
            {
                w = MathF.Max(w, line.width);
            }
            return w;
        }
    }

    /// <summary>
    /// Counts one advance between lines and only the pixel size for the last: 3 lines at size 20
    /// with an advance of 24 give 2 * 24 + 20 = 68.
    /// </summary>
    public float height => lines.Count == 0 ? 0f : ((lines.Count - 1) * lineAdvance) + sizePx;

    /// <summary>Lays out <paramref name="runs"/>; <paramref name="maxWidth"/> infinite means no wrapping.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float sizePx, float maxWidth, float lineSpacing, FontStyle baseStyle, ITextMeasurer measurer)
    {
        var layout = new TextLayout
        {
            sizePx = sizePx,
            lineAdvance = sizePx * (1f + ApproximateTextMeasurer.LineGap) * lineSpacing,
        };
        var builder = new Builder(layout, sizePx, maxWidth, baseStyle, measurer);
        List<Fragment> fragments = Split(runs);
        int i = 0;
        while (i < fragments.Count)
        {
            Fragment f = fragments[i];
            if (f.kind == FragmentKind.Newline)
            {
                builder.NewLine();
                i++;
                continue;
            }
            if (f.kind == FragmentKind.Space)
            {
                builder.AddSpace(f);
                i++;
                continue;
            }
            // Takes all adjoining word fragments together, since a colour or bold change inside a
            // word splits it into fragments but must not become a place to wrap.
            int end = i;
            while (end < fragments.Count && fragments[end].kind == FragmentKind.Word)
            {
                end++;
            }
            builder.AddWord(fragments, i, end);
            i = end;
        }
        builder.Finish();
        foreach (TextLine line in layout.lines)
        {
            // Merging before the trim in NewLine would join trailing spaces to the word before
            // them, and they could no longer be removed.
            line.Merge();
        }
        return layout;
    }

    /// <summary>
    /// A fragment never crosses a run, so each keeps one style. Newlines are cut one at a time, so
    /// "a\n\nb" gives four fragments and keeps its blank line.
    /// </summary>
    private static List<Fragment> Split(IReadOnlyList<TextRun> runs)
    {
        var fragments = new List<Fragment>();
        foreach (TextRun run in runs)
        {
            string s = run.text;
            int start = 0;
            while (start < s.Length)
            {
                FragmentKind kind = KindOf(s[start]);
                int end = start + 1;
                if (kind != FragmentKind.Newline)
                {
                    while (end < s.Length && KindOf(s[end]) == kind)
                    {
                        end++;
                    }
                }
                string piece = s[start..end];
                if (kind == FragmentKind.Space)
                {
                    piece = piece.Replace('\t', ' ');
                }
                // A lone carriage return, as on a blank line ended by "\r\n", would otherwise be
                // placed as a word.
                if (piece != "\r")
                {
                    fragments.Add(new Fragment(piece, run.color, run.bold, kind));
                }
                start = end;
            }
        }
        return fragments;
    }

    private static FragmentKind KindOf(char c) => c switch
    {
        '\n' => FragmentKind.Newline,
        ' ' or '\t' => FragmentKind.Space,
        _ => FragmentKind.Word,
    };

    private enum FragmentKind
    {
        Word,
        Space,
        Newline,
    }

    private readonly record struct Fragment(string text, Color? color, bool bold, FragmentKind kind);

    private sealed class Builder
    {
        private readonly TextLayout _layout;
        private readonly float _size;
        private readonly float _maxWidth;
        private readonly FontStyle _baseStyle;
        private readonly ITextMeasurer _measurer;
        private TextLine _line = new();
        /// <summary>
        /// Pen position including spaces, while _contentEnd stops at the last word; the gap between
        /// them is the trailing space that NewLine trims.
        /// </summary>
        private float _x;
        private float _contentEnd;
        private bool _hasWord;

        public Builder(TextLayout layout, float size, float maxWidth, FontStyle baseStyle, ITextMeasurer measurer)
        {
            _layout = layout;
            _size = size;
            _maxWidth = maxWidth;
            _baseStyle = baseStyle;
            _measurer = measurer;
        }

        /// <summary>
        /// Closes the current line even when it has no pieces, so blank lines take up height. A
        /// line of spaces alone has a content end of 0 and loses them all.
        /// </summary>
        public void NewLine()
        {
            _line.width = _contentEnd;
            _line.TrimTrailingSpaces(_contentEnd);
            _layout.lines.Add(_line);
            _line = new TextLine();
            _x = 0f;
            _contentEnd = 0f;
            _hasWord = false;
        }

        /// <summary>
        /// Adds the last open line unconditionally: empty input still yields one line of width 0,
        /// and "a\n" yields two.
        /// </summary>
        public void Finish() => NewLine();

        public void AddSpace(Fragment f)
        {
            float w = Measure(f.text, f.bold);
            _line.pieces.Add(new TextPiece(f.text, f.color, f.bold, _x, w, isSpace: true));
            _x += w;
        }

        public void AddWord(List<Fragment> fragments, int start, int end)
        {
            float total = 0f;
            for (int i = start; i < end; i++)
            {
                total += Measure(fragments[i].text, fragments[i].bold);
            }
            // Wraps only after a word; leading spaces alone do not push the word to a new line
            // here.
            if (_x + total > _maxWidth && _hasWord)
            {
                NewLine();
            }
            // With a maximum width of zero or less nothing could fit, so each word is placed whole
            // on its own line instead of being cut up.
            if (_x + total <= _maxWidth || _maxWidth <= 0f)
            {
                for (int i = start; i < end; i++)
                {
                    Place(fragments[i].text, fragments[i]);
                }
                return;
            }
            // Wider than a whole line: break between characters.
            for (int i = start; i < end; i++)
            {
                Fragment f = fragments[i];
                int pos = 0;
                while (pos < f.text.Length)
                {
                    int count = FitChars(f, pos, _maxWidth - _x);
                    if (count == 0)
                    {
                        // Nothing fits in what is left of the line, so the same characters are
                        // tried on a fresh one. At the very start of a line one character is
                        // forced, or the loop would never advance.
                        if (_hasWord || _x > 0f)
                        {
                            NewLine();
                            continue;
                        }
                        count = 1;
                    }
                    Place(f.text.Substring(pos, count), f);
                    pos += count;
                }
            }
        }

        private void Place(string text, Fragment f)
        {
            float w = Measure(text, f.bold);
            _line.pieces.Add(new TextPiece(text, f.color, f.bold, _x, w, isSpace: false));
            _x += w;
            _contentEnd = _x;
            _hasWord = true;
        }

        /// <summary>
        /// Binary search for the longest prefix that fits, relying on width not shrinking as text
        /// grows. Rounding mid up matters: with lo 3 and hi 4 it tests 4, whereas rounding down
        /// would test 3 forever.
        /// </summary>
        private int FitChars(Fragment f, int start, float available)
        {
            int lo = 0, hi = f.text.Length - start;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Measure(f.text.Substring(start, mid), f.bold) <= available)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            return lo;
        }

        /// <summary>
        /// Must pick the style the same way as TextRenderer.Draw, or the offsets would not match
        /// the drawn glyphs.
        /// </summary>
        private float Measure(string text, bool bold) =>
            _measurer.Measure(text, _size, bold || _baseStyle == FontStyle.Bold ? FontStyle.Bold : FontStyle.Regular).X;
    }
}
