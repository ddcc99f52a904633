/*
 * Keeps one line of text and lets keyboard and pointer edit it. Selecting the field starts an
 * edit, OnUpdateSelected feeds the frame's input to a TextEditState, and SetText filters the
 * result, stores it and raises the change event. Enter, Escape, deselection and disabling end the
 * edit through DeactivateInputField. PrepareDraw records the layout and scroll offset that
 * DrawAfterChildren uses to place the caret and IndexAt uses to turn a pointer position into a
 * text index, so both depend on an earlier PrepareDraw.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// A one-line text field. Selecting it (click, Tab, arrows) starts editing; typing, Backspace, Delete, the arrows,
/// Home and End edit with a blinking caret and a selection (Shift extends, Ctrl+A selects all, Ctrl+C/X/V use
/// the UI system's clipboard). Enter submits and ends editing, Escape restores the text it had when editing began.
/// <see cref="textComponent"/> shows the text (asterisks for passwords); <see cref="placeholder"/> shows while empty.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, ICancelHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonSerialized]
    private TextEditState? _edit;

    [NonSerialized]
    private bool _editing;

    [NonSerialized]
    private string _originalText = "";

    [NonSerialized]
    private float _blinkStart;

    /// <summary>
    /// Pixels the text is shifted left. Caret drawing and hit testing must apply the same value as
    /// the label to line up with it.
    /// </summary>
    [NonSerialized]
    private float _scrollX;

    /// <summary>
    /// Has a null measurer until the first PrepareDraw; readers test for that before using the
    /// layout.
    /// </summary>
    [NonSerialized]
    private DrawInfo _lastDraw;

    private string _text = "";
    private Graphic? _placeholder;

    /// <summary>The text shown inside the field.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty ("Enter your name").</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdatePlaceholder();
        }
    }

    /// <summary>0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>
    /// Changing this or characterLimit does not recheck the stored text; the new rule applies when
    /// SetText next runs.
    /// </summary>
    public InputContentType contentType { get; set; } = InputContentType.Standard;

    /// <summary>The character shown for each character of a password.</summary>
    public char asteriskChar { get; set; } = '*';

    public bool readOnly { get; set; }

    public Color caretColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 2f;

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public Color selectionColor { get; set; } = Color.FromHex("F2A93B").WithAlpha(0.4f);

    /// <summary>Whenever the text changes (typing, paste, deletion, or the <see cref="text"/> setter).</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>When editing ends for any reason (Enter, Escape, focus moved away).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>When Enter ends editing.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Whether the field is being edited (has the keyboard).</summary>
    public bool isFocused => _editing;

    /// <summary>True when the last edit ended with Escape.</summary>
    public bool wasCanceled { get; private set; }

    public int caretPosition
    {
        get => _edit?.caret ?? _text.Length;
        set => Edit.MoveTo(value, extend: false);
    }

    public int selectionAnchorPosition
    {
        get => _edit?.anchor ?? _text.Length;
        set => Edit.anchor = Math.Clamp(value, 0, _text.Length);
    }

    public int selectionFocusPosition
    {
        get => caretPosition;
        set => Edit.MoveTo(value, extend: true);
    }

    /// <summary>The text as shown: asterisks for a password.</summary>
    public string displayText => contentType == InputContentType.Password ? new string(asteriskChar, _text.Length) : _text;

    internal override bool drawsAfterChildren => true;

    /// <summary>
    /// Copies the field's text and limits into the state at each access, so changed settings take
    /// effect at the next use. Edits made in the state must reach SetText before Edit is read
    /// again, or the stored text overwrites them.
    /// </summary>
    private TextEditState Edit
    {
        get
        {
            _edit ??= new TextEditState();
            _edit.text = _text;
            _edit.characterLimit = characterLimit;
            _edit.contentType = contentType;
            return _edit;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing with all text selected (typing replaces it).</summary>
    public void ActivateInputField()
    {
        // Returning while already editing preserves _originalText, which Escape needs.
        if (_editing || !IsActive() || !IsInteractable())
        {
            return;
        }
        _editing = true;
        wasCanceled = false;
        _originalText = _text;
        Edit.SelectAll();
        _blinkStart = uiSystem?.unscaledTime ?? 0f;
    }

    /// <summary>Ends editing and reports the text through <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_editing)
        {
            return;
        }
        // Cleared before onEndEdit is raised, so a listener that disables or deselects the field
        // does not raise the event a second time.
        _editing = false;
        if (_edit is not null)
        {
            _edit.anchor = _edit.caret;
        }
        onEndEdit.Invoke(_text, ReportListenerError);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // If the base call selects the field, OnSelect starts editing with the whole text
        // selected, so it must come before the _editing test. A single click then replaces that
        // selection with a caret position.
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !_editing)
        {
            return;
        }
        if (eventData.clickCount >= 2)
        {
            Edit.SelectAll();
        }
        else
        {
            Edit.MoveTo(IndexAt(eventData.position), eventData.input.shift);
        }
        _blinkStart = eventData.system.unscaledTime;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_editing && eventData.button == PointerButton.Left)
        {
            Edit.MoveTo(IndexAt(eventData.position), extend: true);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnSubmit(BaseEventData eventData)
    {
        // While editing, Enter is handled in OnUpdateSelected; this branch resumes editing on a
        // field that is still selected after an edit ended.
        if (!_editing)
        {
            ActivateInputField();
            eventData.Use();
        }
    }

    public void OnCancel(BaseEventData eventData)
    {
    }

    /// <summary>Takes the frame's typing and keys while editing; marks them used so they do not also navigate.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_editing)
        {
            return;
        }
        eventData.Use();
        UIInputState input = eventData.input;
        TextEditState edit = Edit;
        int caretBefore = edit.caret;
        if (!readOnly)
        {
            if (edit.Apply(input, eventData.system.clipboard))
            {
                SetText(edit.text, notify: true);
            }
        }
        else
        {
            // Read-only text can be navigated, selected and copied. Typed characters and the keys
            // that cut, paste or delete are not passed on.
            foreach (UIKey key in input.keys)
            {
                if (key is UIKey.Left or UIKey.Right or UIKey.Home or UIKey.End or UIKey.A or UIKey.C)
                {
                    edit.ApplyKey(key, input.shift, input.control, eventData.system.clipboard);
                }
            }
        }
        if (edit.caret != caretBefore)
        {
            _blinkStart = eventData.system.unscaledTime;
        }
        if (input.WasPressed(UIKey.Escape))
        {
            // Set before the events below so their listeners can recognise a cancel. The old text
            // goes back first, so onEndEdit reports the restored text. Escape wins over Enter if
            // both arrive in one frame.
            wasCanceled = true;
            SetText(_originalText, notify: true);
            DeactivateInputField();
        }
        else if (input.WasPressed(UIKey.Enter))
        {
            // Raises onEndEdit before onSubmit; _text is read again afterwards, so a change made
            // by an onEndEdit listener reaches onSubmit.
            DeactivateInputField();
            onSubmit.Invoke(_text, ReportListenerError);
        }
    }

    protected override void OnEnable()
    {
        UpdatePlaceholder();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    internal override void PrepareDraw(UIDrawContext context)
    {
        if (!textComponent.IsAlive())
        {
            return;
        }
        Text label = textComponent;
        string shown = displayText;
        label.text = shown;
        // The caret arithmetic depends on these settings, so they are reapplied at each draw: rich
        // text would hide tags that are measured as characters, and best fit could change the font
        // size.
        label.supportRichText = false;
        label.resizeTextForBestFit = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Rounds down to a multiple of three, keeping the row and dropping the column: 5 / 3 * 3
        // gives 3. The text then starts at the left edge, from which X and IndexAt measure.
        label.alignment = (TextAnchor)((int)label.alignment / 3 * 3);
        label.clipToRect = true;
        Rect textRect = label.rectTransform.screenRect;
        float sizePx = label.fontSize * context.scale;
        ITextMeasurer measurer = context.measurer;
        float caretX = Width(measurer, shown, _edit?.caret ?? shown.Length, sizePx, label.fontStyle);
        // Leaves space for a caret after the last character. With a 200 pixel rectangle and a 2
        // pixel caret, room is 198: a caret at 250 scrolls to 52, and moving it back to 40 scrolls
        // to 40. In between, the offset stays put.
        float room = MathF.Max(0f, textRect.width - (caretWidth * context.scale));
        if (!_editing || Width(measurer, shown, shown.Length, sizePx, label.fontStyle) <= room)
        {
            _scrollX = 0f;
        }
        else if (caretX - _scrollX > room)
        {
            _scrollX = caretX - room;
        }
        else if (caretX < _scrollX)
        {
            _scrollX = caretX;
        }
        label.scrollX = _scrollX;
        _lastDraw = new DrawInfo(textRect, sizePx, label.fontStyle, label.alignment, measurer);
    }

    internal override void DrawAfterChildren(UIDrawContext context)
    {
        if (!_editing || _edit is null || _lastDraw.measurer is null)
        {
            return;
        }
        DrawInfo d = _lastDraw;
        string shown = displayText;
        float top = Text.BlockTop(d.rect, d.sizePx, d.alignment);
        float X(int index) => d.rect.x - _scrollX + Width(d.measurer, shown, index, d.sizePx, d.style);
        context.overlay.PushClip(d.rect);
        if (_edit.hasSelection)
        {
            float x0 = X(_edit.selectionStart);
            float x1 = X(_edit.selectionEnd);
            context.overlay.Rectangle(new Rect(x0, top, x1 - x0, d.sizePx), context.Faded(selectionColor));
        }
        // At 0.85 blinks a second a cycle lasts about 1.18 seconds, with the caret shown for the
        // first half. Resetting _blinkStart therefore makes it visible at once.
        bool visible = caretBlinkRate <= 0f || ((context.time - _blinkStart) * caretBlinkRate % 1f) < 0.5f;
        if (visible)
        {
            float w = MathF.Max(1f, caretWidth * context.scale);
            context.overlay.Rectangle(new Rect(MathF.Round(X(_edit.caret)), top, w, d.sizePx), context.Faded(caretColor));
        }
        context.overlay.PopClip();
    }

    private void SetText(string? value, bool notify)
    {
        // A throwaway state applies the limit and content type to the whole value, whether typed,
        // pasted or assigned. Null counts as empty.
        var check = new TextEditState { characterLimit = characterLimit, contentType = contentType };
        check.Insert(value ?? "");
        string accepted = check.text;
        if (_edit is not null && !string.Equals(_edit.text, accepted, StringComparison.Ordinal))
        {
            _edit.text = accepted;
        }
        // Equal text raises no event, which also stops a listener that assigns the same value from
        // looping.
        if (string.Equals(accepted, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = accepted;
        UpdatePlaceholder();
        if (notify)
        {
            onValueChanged.Invoke(_text, ReportListenerError);
        }
    }

    private void UpdatePlaceholder()
    {
        if (placeholder.IsAlive())
        {
            placeholder.enabled = _text.Length == 0;
        }
    }

    // The character boundary nearest to a screen point, from the last drawn layout.
    private int IndexAt(Vector2 screenPoint)
    {
        DrawInfo d = _lastDraw;
        string shown = displayText;
        if (d.measurer is null || shown.Length == 0)
        {
            return shown.Length;
        }
        float x = screenPoint.X - d.rect.x + _scrollX;
        // Binary search for the last boundary at or left of x. With four 10 pixel characters and x
        // = 27, mid 2 (20) is accepted and mid 3 (30) rejected, leaving lo = 2. Rounding mid up
        // ensures that lo = mid makes progress.
        int lo = 0, hi = shown.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Width(d.measurer, shown, mid, d.sizePx, d.style) <= x)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        // Picks the nearer side of the character under the point: 27 is 7 from 20 and 3 from 30,
        // so the index becomes 3. A tie stays left.
        if (lo < shown.Length)
        {
            float left = Width(d.measurer, shown, lo, d.sizePx, d.style);
            float right = Width(d.measurer, shown, lo + 1, d.sizePx, d.style);
            if (x - left > right - x)
            {
                lo++;
            }
        }
        return lo;
    }

    /// <summary>
    /// Pixel width of the first count characters. Clamping keeps the slice valid when an index lies
    /// past the end of the shown text.
    /// </summary>
    private static float Width(ITextMeasurer measurer, string shown, int count, float sizePx, FontStyle style) =>
        count <= 0 ? 0f : measurer.Measure(shown[..Math.Min(count, shown.Length)], sizePx, style).X;

    private readonly record struct DrawInfo(Rect rect, float sizePx, FontStyle style, TextAnchor alignment, ITextMeasurer? measurer);
}
