/*
 * Turns marked-up text into runs of one colour and weight. Parse works in three passes: Tokenize
 * cuts the text into literal pieces and possible tags, MatchTags marks the tags that pair up, and
 * a final walk applies the marked ones and copies the rest as text. Tokens hold positions in the
 * source string, which is how an unpaired tag comes out just as it was written. Strip joins the
 * runs that Parse returns, so both agree on what counts as a tag.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// The markup texts understand: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a colour name,
/// closed by <c>&lt;/color&gt;</c>, and <c>&lt;b&gt;</c>/<c>&lt;i&gt;</c> (italic is shown upright; the font has no
/// italic). Tags nest. Anything that is not a well-formed, properly closed tag is shown as it is written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, so "Red" and "red" are the same. A colour tag with a name not listed
    /// here is not a tag and is shown as text.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("00FFFF"),
        ["black"] = Color.FromHex("000000"),
        ["blue"] = Color.FromHex("0000FF"),
        ["brown"] = Color.FromHex("A52A2A"),
        ["cyan"] = Color.FromHex("00FFFF"),
        ["darkblue"] = Color.FromHex("0000A0"),
        ["fuchsia"] = Color.FromHex("FF00FF"),
        ["green"] = Color.FromHex("008000"),
        ["grey"] = Color.FromHex("808080"),
        ["gray"] = Color.FromHex("808080"),
        ["lightblue"] = Color.FromHex("ADD8E6"),
        ["lime"] = Color.FromHex("00FF00"),
        ["magenta"] = Color.FromHex("FF00FF"),
        ["maroon"] = Color.FromHex("800000"),
        ["navy"] = Color.FromHex("000080"),
        ["olive"] = Color.FromHex("808000"),
        ["orange"] = Color.FromHex("FFA500"),
        ["purple"] = Color.FromHex("800080"),
        ["red"] = Color.FromHex("FF0000"),
        ["silver"] = Color.FromHex("C0C0C0"),
        ["teal"] = Color.FromHex("008080"),
        ["white"] = Color.FromHex("FFFFFF"),
        ["yellow"] = Color.FromHex("FFFF00"),
    };

    private enum TagKind
    {
        Color,
        Bold,
        Italic,
    }

    /// <summary>The styled runs of <paramref name="text"/>; empty runs are left out.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }
        List<Token> tokens = Tokenize(text);
        MatchTags(tokens);

        // A stack, so closing an inner colour brings back the outer one. Bold needs only a count:
        // in <b><b>x</b>y</b> the y is still bold.
        var colors = new Stack<Color>();
        int bold = 0;
        var current = new StringBuilder();
        Color? currentColor = null;
        bool currentBold = false;
        foreach (Token token in tokens)
        {
            if (!token.matched)
            {
                // Unpaired tags join the text around them in the same run.
                current.Append(text, token.start, token.length);
                continue;
            }
            // Must come before the style changes, since the gathered text belongs to the old
            // style. For a<b>c</b> this emits "a" as plain, then "c" as bold.
            Flush();
            // Italic has no case: a paired <i> disappears from the text and ends the current run,
            // but the style stays the same.
            switch (token.kind, token.closing)
            {
                case (TagKind.Color, false):
                    colors.Push(token.color);
                    break;
                case (TagKind.Color, true):
                    // Cannot run on an empty stack, because MatchTags marks a closing tag only
                    // together with an earlier opening one.
                    colors.Pop();
                    break;
                case (TagKind.Bold, false):
                    bold++;
                    break;
                case (TagKind.Bold, true):
                    bold--;
                    break;
            }
            currentColor = colors.Count > 0 ? colors.Peek() : null;
            currentBold = bold > 0;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length > 0)
            {
                runs.Add(new TextRun(current.ToString(), currentColor, currentBold));
                current.Clear();
            }
        }
    }

    /// <summary>The text without its well-formed tags (what a reader sees).</summary>
    public static string Strip(string? text)
    {
        // Unpaired tags survive, as they are literal text to Parse: "a<b>c" comes back unchanged.
        var sb = new StringBuilder();
        foreach (TextRun run in Parse(text))
        {
            sb.Append(run.text);
        }
        return sb.ToString();
    }

    /// <summary>A colour written as in a colour tag: "#RRGGBB", "#RRGGBBAA" or a name such as "yellow".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            string hex = value[1..];
            // Checks length and digits first, so FromHex receives only 6 or 8 hex digits. "#FFF"
            // is refused, and this number style allows no sign or spaces.
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            {
                color = Color.FromHex(hex);
                return true;
            }
            color = default;
            return false;
        }
        return s_names.TryGetValue(value, out color);
    }

    /// <summary>
    /// The tokens cover the whole text in order, without gaps or empty literals, so copying all of
    /// them would give the text back.
    /// </summary>
    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int literalStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            int nextOpen = text.IndexOf('<', i + 1);
            // A '<' that meets another '<' before any '>' is plain text. In 1<2<b>x</b> the first
            // '<' is passed over and the second is read as a tag. The order of the tests matters:
            // without a '>' the slice length would be negative.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close) || !TryReadTag(text.AsSpan(i + 1, close - i - 1), out Token tag))
            {
                // Moves one character only and leaves literalStart alone, so the failed '<' stays
                // in the current literal and a tag soon after it is still found.
                i++;
                continue;
            }
            if (i > literalStart)
            {
                tokens.Add(new Token { start = literalStart, length = i - literalStart, isTag = false });
            }
            tag.start = i;
            // Counts both brackets, so an unpaired tag is copied whole.
            tag.length = close - i + 1;
            tokens.Add(tag);
            i = close + 1;
            literalStart = i;
        }
        if (literalStart < text.Length)
        {
            tokens.Add(new Token { start = literalStart, length = text.Length - literalStart, isTag = false });
        }
        return tokens;
    }

    /// <summary>
    /// Takes the text between the brackets. Tag names must match exactly, in lower case and without
    /// spaces, so &lt;B&gt; and &lt;b &gt; are refused.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Token token)
    {
        token = new Token { isTag = true };
        if (body.Length > 0 && body[0] == '/')
        {
            token.closing = true;
            body = body[1..];
            if (body.SequenceEqual("color"))
            {
                token.kind = TagKind.Color;
                return true;
            }
        }
        if (body.SequenceEqual("b"))
        {
            token.kind = TagKind.Bold;
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            token.kind = TagKind.Italic;
            return true;
        }
        // A closing colour tag was accepted above in its bare form, so </color=red> is refused
        // here.
        if (token.closing || !body.StartsWith("color="))
        {
            return false;
        }
        ReadOnlySpan<char> value = body["color=".Length..];
        // Quotes around the value are optional. The length test keeps a lone quote from counting
        // as both ends, which would make the slice invalid.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }
        if (!TryParseColor(value.ToString(), out Color color))
        {
            return false;
        }
        token.kind = TagKind.Color;
        token.color = color;
        return true;
    }

    // Pairs each closing tag with the innermost open tag of its kind; unpaired tags stay literal text.
    private static void MatchTags(List<Token> tokens)
    {
        // Indices of opening tags not yet closed, innermost last.
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            Token t = tokens[i];
            if (!t.isTag)
            {
                continue;
            }
            if (!t.closing)
            {
                open.Add(i);
                continue;
            }
            // Looks only at the innermost open tag. In <b><i>x</b></i> the </b> meets <i> and
            // stays text, then </i> pairs with <i>, and <b> is left as text too. Marked pairs
            // therefore never overlap.
            if (open.Count > 0 && tokens[open[^1]].kind == t.kind)
            {
                Token opener = tokens[open[^1]];
                opener.matched = true;
                // Token is a struct, so the list hands out copies; each changed copy must be
                // stored back or the mark is lost.
                tokens[open[^1]] = opener;
                t.matched = true;
                tokens[i] = t;
                open.RemoveAt(open.Count - 1);
            }
        }
    }

    /// <summary>
    /// The kind of a literal token is Color by default, so isTag or matched has to be checked
    /// before kind is trusted. The color field is filled only for opening colour tags.
    /// </summary>
    private struct Token
    {
        public int start;
        public int length;
        public bool isTag;
        public bool closing;
        public bool matched;
        public TagKind kind;
        public Color color;
    }
}
