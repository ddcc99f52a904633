/*
 * Holds the text and two indices, caret and anchor, whose span is the selection. Apply is the
 * per-frame entry: it feeds typed characters to Insert and keys to ApplyKey, which calls the
 * movement, deletion and clipboard methods. Insert, used for typing and pasting alike, enforces
 * the character limit and asks Accepts about each character. Internal edits write the backing
 * field directly and reposition caret and anchor themselves, while callers assigning text get both
 * clamped.
 */
using System;
using System.Text;

namespace Korvo.Engine.UI;

/// <summary>
/// One line of text being edited: caret, selection, typing, deletion, caret movement and clipboard, with a
/// character limit and a content type. Shared by the retained text field and the immediate-mode one.
/// </summary>
internal sealed class TextEditState
{
    private string _text = "";

    public string text
    {
        get => _text;
        // Assigned text bypasses the limit and content type, which only Insert applies. Null
        // becomes empty, and both indices are clamped so that a shorter text cannot leave them
        // past its end.
        set
        {
            _text = value ?? "";
            caret = Math.Clamp(caret, 0, _text.Length);
            anchor = Math.Clamp(anchor, 0, _text.Length);
        }
    }

    /// <summary>
    /// Index between characters, from 0 to the text length. Direct assignment is not clamped, so
    /// callers must keep it in range: Insert and ApplyKey use it as a string index.
    /// </summary>
    public int caret { get; set; }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int anchor { get; set; }

    /// <summary>0 for no limit.</summary>
    public int characterLimit { get; set; }

    public InputContentType contentType { get; set; }

    public bool hasSelection => caret != anchor;

    public int selectionStart => Math.Min(caret, anchor);

    public int selectionEnd => Math.Max(caret, anchor);

    public void SelectAll()
    {
        anchor = 0;
        caret = _text.Length;
    }

    /// <summary>
    /// Clamping lets callers pass one step too far, as Left does with -1 at the start. With extend
    /// the anchor stays put and the selection grows or shrinks.
    /// </summary>
    public void MoveTo(int index, bool extend)
    {
        caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
        {
            anchor = caret;
        }
    }

    /// <summary>Applies this frame's typing and editing keys. Enter and Escape are left to the caller.</summary>
    public bool Apply(UIInputState input, IClipboard? clipboard)
    {
        // The result compares text before and after, so caret movement, copying or an edit that
        // restores the same text returns false.
        string before = _text;
        foreach (char c in input.typed)
        {
            if (c == '\b')
            {
                // A typed backspace character is routed to the key's handling, since Accepts would
                // reject it as a control character.
                ApplyKey(UIKey.Backspace, shift: false, control: false, clipboard);
            }
            else
            {
                Insert(c.ToString());
            }
        }
        foreach (UIKey key in input.keys)
        {
            ApplyKey(key, input.shift, input.control, clipboard);
        }
        return !string.Equals(before, _text, StringComparison.Ordinal);
    }

    public void ApplyKey(UIKey key, bool shift, bool control, IClipboard? clipboard)
    {
        switch (key)
        {
            case UIKey.Backspace:
                if (hasSelection)
                {
                    DeleteSelection();
                }
                else if (caret > 0)
                {
                    _text = _text.Remove(caret - 1, 1);
                    caret--;
                    anchor = caret;
                }
                break;
            case UIKey.Delete:
                if (hasSelection)
                {
                    DeleteSelection();
                }
                else if (caret < _text.Length)
                {
                    _text = _text.Remove(caret, 1);
                }
                break;
            case UIKey.Left:
                // Without shift, a selection collapses to its near edge instead of moving one
                // step: with anchor 2 and caret 5, Left goes to 2, not 4.
                MoveTo(hasSelection && !shift ? selectionStart : caret - 1, shift);
                break;
            case UIKey.Right:
                MoveTo(hasSelection && !shift ? selectionEnd : caret + 1, shift);
                break;
            case UIKey.Home:
                MoveTo(0, shift);
                break;
            case UIKey.End:
                MoveTo(_text.Length, shift);
                break;
            case UIKey.A when control:
                SelectAll();
                break;
            case UIKey.C when control:
                Copy(clipboard);
                break;
            case UIKey.X when control:
                // The password check is repeated here because Copy would silently refuse and the
                // deletion would still run.
                if (contentType != InputContentType.Password && hasSelection)
                {
                    Copy(clipboard);
                    DeleteSelection();
                }
                break;
            case UIKey.V when control:
                if (clipboard?.GetText() is { } pasted)
                {
                    Insert(pasted);
                }
                break;
        }
    }

    /// <summary>Replaces the selection with the acceptable characters of <paramref name="value"/>, up to the limit.</summary>
    public void Insert(string value)
    {
        // Deleting first frees room under the limit: with limit 5 and "ell" selected in "hello",
        // inserting "abcd" gives "habco". The selection is gone even if no character is then
        // accepted.
        DeleteSelection();
        var accepted = new StringBuilder();
        foreach (char c in value)
        {
            if (characterLimit > 0 && _text.Length + accepted.Length >= characterLimit)
            {
                break;
            }
            // Each character is judged against the text including those already accepted, so
            // "1.2.3" pasted into an empty decimal field becomes "1.23". A rejected character is
            // skipped, not the whole paste.
            string current = _text.Insert(caret, accepted.ToString());
            if (Accepts(current, caret + accepted.Length, c))
            {
                accepted.Append(c);
            }
        }
        if (accepted.Length == 0)
        {
            return;
        }
        _text = _text.Insert(caret, accepted.ToString());
        caret += accepted.Length;
        anchor = caret;
    }

    /// <summary>Whether <paramref name="c"/> may go at <paramref name="index"/> of <paramref name="current"/>.</summary>
    public bool Accepts(string current, int index, char c)
    {
        // Dropping control characters keeps pasted line breaks out. Surrogates are refused because
        // characters are checked singly, and half a pair would be invalid text.
        if (char.IsControl(c) || char.IsSurrogate(c))
        {
            return false;
        }
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && index == 0 && !current.StartsWith('-'));
            case InputContentType.DecimalNumber:
                if (c is '.' or ',')
                {
                    // Point and comma share one slot, and neither may go before a leading minus.
                    return current.IndexOfAny(['.', ',']) < 0 && !(index == 0 && current.StartsWith('-'));
                }
                return char.IsAsciiDigit(c) || (c == '-' && index == 0 && !current.StartsWith('-'));
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void Copy(IClipboard? clipboard)
    {
        // A password never leaves its field.
        if (contentType == InputContentType.Password || !hasSelection || clipboard is null)
        {
            return;
        }
        clipboard.SetText(_text[selectionStart..selectionEnd]);
    }

    private void DeleteSelection()
    {
        if (!hasSelection)
        {
            return;
        }
        int start = selectionStart;
        _text = _text.Remove(start, selectionEnd - start);
        // Both ends meet at the old start, so the caret is a valid insertion point for Insert.
        caret = anchor = start;
    }
}
