/*
 * Runs immediate-mode controls and keeps their state between frames, since a control is only a
 * call. NotePointer stores the pointer first; RunPass then resets the per-pass state, makes itself
 * current and runs the OnGUI code, whose GUI calls come back into Button, TextField and the rest.
 * Buttons and text fields take ids in call order, and _hot and _keyboard carry such ids from pass
 * to pass. Drawing goes to one overlay list per depth; EndPass settles press and focus, then
 * replays the lists into the target.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// The immediate-mode layer of one UI system: which control is pressed (hot) and which has the keyboard, the
/// control names, the group offsets and the drawing, gathered per depth and put into the overlay after the pass
/// (deeper first, so depth 0 is on top).
/// </summary>
internal sealed class GUIState
{
    /// <summary>
    /// Set while RunPass runs on this thread; when null, the static GUI members do nothing or
    /// return defaults.
    /// </summary>
    [ThreadStatic]
    private static GUIState? s_current;

    private readonly UISystem _system;
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, OverlayList> _layers = [];
    private readonly Stack<Group> _groups = new();
    /// <summary>
    /// Pixel rectangles of the last finished pass. The running pass fills the other list and
    /// EndPass swaps them, so BlocksPointer does not see a half-filled one.
    /// </summary>
    private List<Rect> _blockRects = [];
    private List<Rect> _passBlockRects = [];
    private bool _pointerPresent;
    private Vector2 _pointerPx;
    private bool _down;
    private bool _up;
    /// <summary>
    /// Id of the control the press went down on; ids start at 1, so 0 means none.
    /// </summary>
    private int _hot;
    private int _keyboard;
    private int _editorId;
    private TextEditState? _editor;
    private float _editorScroll;
    private float _blinkStart;
    private int _nextId;
    private string? _nextName;
    /// <summary>
    /// A name waiting for its control to be drawn; it outlives the pass, so focus can be requested
    /// before the control appears.
    /// </summary>
    private string? _pendingFocus;
    private bool _keyboardClaimed;
    private bool _keyboardSeen;
    private float _scale = 1f;
    private OverlayList? _target;

    public GUIState(UISystem system)
    {
        _system = system;
    }

    public static GUIState? current => s_current;

    public GUISkin skin { get; set; } = new();

    public GUIEvent guiEvent { get; } = new();

    public Color color { get; set; } = Color.white;

    public bool enabled { get; set; } = true;

    public int depth { get; set; }

    public float scale => _scale;

    public Vector2 screenSize => new(_system.screenWidth / _scale, _system.screenHeight / _scale);

    public bool hasKeyboardFocus => _keyboard != 0;

    /// <summary>Whether a point is over a control drawn in the last pass (the widgets below must not also take it).</summary>
    public bool BlocksPointer(Vector2 screenPoint)
    {
        foreach (Rect r in _blockRects)
        {
            if (r.Contains(screenPoint))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Call before RunPass, which reads these values. A press counts only with the pointer present;
    /// a release is kept without it, but Button still needs hover to click.
    /// </summary>
    public void NotePointer(bool present, Vector2 position, bool down, bool up)
    {
        _pointerPresent = present;
        _pointerPx = position;
        _down = down && present;
        _up = up;
    }

    /// <summary>
    /// The finally block restores the previous state and ends the pass, so even a throwing pass
    /// closes its groups and shows what it drew.
    /// </summary>
    public void RunPass(OverlayList target)
    {
        _target = target;
        _scale = _system.guiScale;
        _nextId = 0;
        _names.Clear();
        _nextName = null;
        _keyboardClaimed = false;
        _keyboardSeen = false;
        _passBlockRects.Clear();
        color = Color.white;
        enabled = true;
        depth = 0;
        guiEvent.Set(_system.input, _pointerPx / _scale, _down, _up);
        GUIState? previous = s_current;
        s_current = this;
        try
        {
            _system.world.RunGuiPass();
        }
        finally
        {
            s_current = previous;
            EndPass();
        }
    }

    private void EndPass()
    {
        while (_groups.Count > 0)
        {
            _groups.Pop().layer.PopClip();
        }
        // Focus ends when its control was not drawn this pass, or when a press landed and nothing
        // called Focus, such as a click on a button or on empty space.
        if ((_keyboard != 0 && !_keyboardSeen) || (_down && !_keyboardClaimed))
        {
            _keyboard = 0;
        }
        // Must come after the controls have run, because Button compares _hot on the release frame
        // itself.
        if (_up || !_pointerPresent)
        {
            _hot = 0;
        }
        (_blockRects, _passBlockRects) = (_passBlockRects, _blockRects);
        foreach (KeyValuePair<int, OverlayList> layer in ReverseLayers())
        {
            Replay(layer.Value, _target!);
            layer.Value.Clear();
        }
        _target = null;
    }

    /// <summary>
    /// The keys ascend, so reversing replays depths 5, 0, -1 in that order and the lowest lands on
    /// top.
    /// </summary>
    private List<KeyValuePair<int, OverlayList>> ReverseLayers()
    {
        var list = new List<KeyValuePair<int, OverlayList>>(_layers);
        list.Reverse();
        return list;
    }

    // ---- controls ------------------------------------------------------------------------------------------------

    public int NextControl()
    {
        // Ids follow call order, so OnGUI code must make the same control calls in the same order
        // from pass to pass. An extra control before a focused field hands the focus to whichever
        // call now gets that number.
        int id = ++_nextId;
        if (_nextName is { } name)
        {
            _names[name] = id;
            _nextName = null;
            if (_pendingFocus == name)
            {
                _pendingFocus = null;
                Focus(id);
            }
        }
        if (id == _keyboard)
        {
            _keyboardSeen = true;
        }
        return id;
    }

    public void SetNextControlName(string? name) => _nextName = string.IsNullOrEmpty(name) ? null : name;

    /// <summary>
    /// A name already registered gets focus at once; otherwise the request waits until NextControl
    /// meets the name.
    /// </summary>
    public void FocusControl(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _keyboard = 0;
            _pendingFocus = null;
            return;
        }
        if (_names.TryGetValue(name, out int id))
        {
            Focus(id);
        }
        else
        {
            _pendingFocus = name;
        }
    }

    /// <summary>
    /// During a pass this knows only the names registered so far, so asking before the focused
    /// control is drawn gives an empty string.
    /// </summary>
    public string GetNameOfFocusedControl()
    {
        foreach (KeyValuePair<string, int> pair in _names)
        {
            if (pair.Value == _keyboard && _keyboard != 0)
            {
                return pair.Key;
            }
        }
        return "";
    }

    /// <summary>
    /// The offset is in units, so it is added before scaling: with offset (10, 20) and scale 1.5,
    /// (5, 5, 100, 30) becomes (22.5, 37.5, 150, 45).
    /// </summary>
    public Rect ToScreen(Rect r)
    {
        Vector2 offset = _groups.Count > 0 ? _groups.Peek().offset : Vector2.Zero;
        return new Rect((r.x + offset.X) * _scale, (r.y + offset.Y) * _scale, r.width * _scale, r.height * _scale);
    }

    /// <summary>
    /// Converted before the push, so a nested group is placed relative to its parent. The layer is
    /// stored because depth may change before EndGroup, and the pop must reach the list that got
    /// the clip.
    /// </summary>
    public void BeginGroup(Rect r)
    {
        Rect px = ToScreen(r);
        OverlayList layer = Layer();
        layer.PushClip(px);
        Vector2 offset = _groups.Count > 0 ? _groups.Peek().offset : Vector2.Zero;
        _groups.Push(new Group(offset + new Vector2(r.x, r.y), layer));
    }

    /// <summary>
    /// A call with no open group does nothing; groups left open are closed by EndPass.
    /// </summary>
    public void EndGroup()
    {
        if (_groups.Count > 0)
        {
            _groups.Pop().layer.PopClip();
        }
    }

    public void Label(Rect r, string? text, GUIStyle style)
    {
        Rect px = ToScreen(r);
        DrawBackground(px, style, style.background, style.borderColor);
        DrawText(px, text, style, 0f);
    }

    /// <summary>
    /// Takes an id and blocks the widgets below even when disabled, so toggling enabled does not
    /// shift later ids.
    /// </summary>
    public bool Button(Rect r, string? text, Texture2D? image, GUIStyle style)
    {
        int id = NextControl();
        Rect px = ToScreen(r);
        _passBlockRects.Add(px);
        bool hover = _pointerPresent && px.Contains(_pointerPx);
        if (enabled && _down && hover)
        {
            _hot = id;
        }
        // Sliding off before release fails hover, and releasing on another button fails the id
        // test. Press and release within one frame still click, as _hot is set just above.
        bool clicked = enabled && _up && _hot == id && hover;
        Color bg = !enabled ? style.background.WithAlpha(style.background.a * 0.5f)
            : _hot == id && hover ? style.activeBackground
            : hover ? style.hoverBackground
            : style.background;
        DrawBackground(px, style, bg, style.borderColor);
        if (image is not null)
        {
            float pad = style.padding * _scale;
            DrawTexture(new Rect(px.x + pad, px.y + pad, px.width - (2f * pad), px.height - (2f * pad)), image, ScaleMode.ScaleToFit);
        }
        DrawText(px, text, style, 0f);
        return clicked;
    }

    /// <summary>
    /// Only the focused field uses the editor; the others draw and return the text they were given.
    /// Needs a running pass, because the measurer comes from _target.
    /// </summary>
    public string TextField(Rect r, string? text, int maxLength, GUIStyle style, bool password, char mask)
    {
        text ??= "";
        int id = NextControl();
        Rect px = ToScreen(r);
        _passBlockRects.Add(px);
        if (enabled && _down && _pointerPresent && px.Contains(_pointerPx))
        {
            Focus(id);
        }
        bool focused = _keyboard == id;
        if (focused)
        {
            // The fields share one editor, so a newly focused id starts afresh with the caret at
            // the end and no scroll.
            if (_editor is null || _editorId != id)
            {
                _editor = new TextEditState { contentType = password ? InputContentType.Password : InputContentType.Standard };
                _editor.text = text;
                _editor.MoveTo(text.Length, extend: false);
                _editorId = id;
                _editorScroll = 0f;
                _blinkStart = _system.unscaledTime;
            }
            else if (!string.Equals(_editor.text, text, StringComparison.Ordinal))
            {
                // The caller passed something other than the editor's last result, so the caller's
                // text wins.
                _editor.text = text;
            }
            _editor.characterLimit = Math.Max(0, maxLength);
            if (enabled)
            {
                int caret = _editor.caret;
                _editor.Apply(_system.input, _system.clipboard);
                if (_editor.caret != caret)
                {
                    _blinkStart = _system.unscaledTime;
                }
            }
            text = _editor.text;
        }
        DrawBackground(px, style, focused ? style.focusedBackground : style.background, focused ? style.focusedBorderColor : style.borderColor);
        // The mask string is as long as the text, so caret and selection indexes fit both.
        string shown = password ? new string(mask, text.Length) : text;
        float pad = style.padding * _scale;
        var inner = new Rect(px.x + pad, px.y, MathF.Max(0f, px.width - (2f * pad)), px.height);
        float sizePx = style.fontSize * _scale;
        ITextMeasurer measurer = _target!.textMeasurer;
        float caretX = focused ? Measure(measurer, shown, _editor!.caret, sizePx, style.fontStyle) : 0f;
        float scroll = 0f;
        if (focused)
        {
            float room = MathF.Max(0f, inner.width - 2f);
            // Scrolls just enough to keep the caret in view. With room 100, caret 130 and scroll 0
            // give 30; caret 80 then keeps 30, and caret 20 gives 20.
            _editorScroll = caretX - _editorScroll > room ? caretX - room : caretX < _editorScroll ? caretX : _editorScroll;
            scroll = _editorScroll;
        }
        OverlayList layer = Layer();
        layer.PushClip(inner);
        // Integer division moves to the first column of the same row, so 4 becomes 3; this relies
        // on TextAnchor listing three values per row, left first. Caret and selection are measured
        // from the left edge and would not line up with centred text.
        var plain = new GUIStyle(style) { richText = false, wordWrap = false, alignment = (TextAnchor)((int)style.alignment / 3 * 3) };
        DrawText(inner, shown, plain, scroll, pad: false);
        if (focused)
        {
            float top = Text.BlockTop(inner, sizePx, plain.alignment);
            if (_editor!.hasSelection)
            {
                float x0 = inner.x - scroll + Measure(measurer, shown, _editor.selectionStart, sizePx, style.fontStyle);
                float x1 = inner.x - scroll + Measure(measurer, shown, _editor.selectionEnd, sizePx, style.fontStyle);
                layer.Rectangle(new Rect(x0, top, x1 - x0, sizePx), UIPalette.accent.WithAlpha(0.4f * color.a));
            }
            // One blink lasts 1 / 0.85, about 1.18 seconds, with the caret shown in the first
            // half; moving the caret restarts it.
            if ((_system.unscaledTime - _blinkStart) * 0.85f % 1f < 0.5f)
            {
                layer.Rectangle(new Rect(MathF.Round(inner.x - scroll + caretX), top, MathF.Max(1f, 2f * _scale / 1.5f), sizePx), style.textColor * color);
            }
        }
        layer.PopClip();
        return text;
    }

    /// <summary>
    /// Takes pixels, so convert with ToScreen first. Cropping draws the image oversized and relies
    /// on the clip to cut it.
    /// </summary>
    public void DrawTexture(Rect px, Texture2D image, ScaleMode mode)
    {
        OverlayList layer = Layer();
        float aspect = image.width / (float)image.height;
        switch (mode)
        {
            case ScaleMode.ScaleToFit:
                layer.Texture(image, Fit(px, aspect, cover: false), color);
                break;
            case ScaleMode.ScaleAndCrop:
                layer.PushClip(px);
                layer.Texture(image, Fit(px, aspect, cover: true), color);
                layer.PopClip();
                break;
            default:
                layer.Texture(image, px, color);
                break;
        }
    }

    /// <summary>
    /// Also marks the control as seen, because FocusControl may pick one whose NextControl call has
    /// passed; EndPass would otherwise drop the focus.
    /// </summary>
    private void Focus(int id)
    {
        _keyboard = id;
        _keyboardClaimed = true;
        _keyboardSeen = true;
    }

    /// <summary>
    /// Looked up for each drawing step, as depth can change between calls. The measurer is
    /// refreshed because the list outlives the pass and its target.
    /// </summary>
    private OverlayList Layer()
    {
        if (!_layers.TryGetValue(depth, out OverlayList? layer))
        {
            layer = new OverlayList();
            _layers[depth] = layer;
        }
        layer.textMeasurer = _target?.textMeasurer ?? layer.textMeasurer;
        return layer;
    }

    /// <summary>
    /// A colour with zero alpha skips its shape; the border stays at least 1 pixel wide at small
    /// scales.
    /// </summary>
    private void DrawBackground(Rect px, GUIStyle style, Color background, Color border)
    {
        OverlayList layer = Layer();
        float radius = style.cornerRadius * _scale;
        if (background.a > 0f)
        {
            layer.Rectangle(px, background * color, radius);
        }
        if (border.a > 0f)
        {
            layer.RectangleOutline(px, border * color, MathF.Max(1f, _scale / 1.5f), radius);
        }
    }

    /// <summary>
    /// Without word wrap the layout gets infinite width. The tint also reaches rich-text tag
    /// colours and the shadow, and disabled controls halve its alpha, such as 0.8 to 0.4.
    /// </summary>
    private void DrawText(Rect px, string? text, GUIStyle style, float scrollX, bool pad = true)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        float p = pad ? style.padding * _scale : 0f;
        var inner = new Rect(px.x + p, px.y + p, MathF.Max(0f, px.width - (2f * p)), MathF.Max(0f, px.height - (2f * p)));
        OverlayList layer = Layer();
        List<TextRun> runs = style.richText ? RichText.Parse(text) : [new TextRun(text, null, false)];
        TextLayout layout = TextLayout.Build(runs, style.fontSize * _scale, style.wordWrap ? inner.width : float.PositiveInfinity, 1f, style.fontStyle, layer.textMeasurer);
        Color tint = enabled ? color : color.WithAlpha(color.a * 0.5f);
        TextRenderer.Draw(layer, layout, inner, style.alignment, style.fontStyle, style.textColor * tint, tag => tag * tint,
            style.shadowColor * tint, new Vector2(1f, 1f) * MathF.Max(1f, _scale), scrollX, truncate: false);
    }

    private static float Measure(ITextMeasurer measurer, string s, int count, float sizePx, FontStyle style) =>
        count <= 0 ? 0f : measurer.Measure(s[..Math.Min(count, s.Length)], sizePx, style).X;

    /// <summary>
    /// Centres a rectangle of the given aspect inside r, or around it when cover is set. For
    /// 200×100 and aspect 1, fitting gives 100×100 shifted right by 50, and covering gives 200×200
    /// shifted up by 50.
    /// </summary>
    private static Rect Fit(Rect r, float aspect, bool cover)
    {
        if (r.height <= 0f || aspect <= 0f)
        {
            return r;
        }
        bool wider = r.width / r.height > aspect;
        if (wider != cover)
        {
            float w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) * 0.5f), r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) * 0.5f), r.width, h);
    }

    // The overlay has no way to append raw commands, so each one is issued again by kind.
    private static void Replay(OverlayList from, OverlayList to)
    {
        foreach (OverlayCommand c in from.commands)
        {
            switch (c.kind)
            {
                case OverlayCommandKind.Rectangle:
                    to.Rectangle(c.rect, c.color, c.radius);
                    break;
                case OverlayCommandKind.RectangleOutline:
                    to.RectangleOutline(c.rect, c.color, c.thickness, c.radius);
                    break;
                case OverlayCommandKind.VerticalGradient:
                    to.VerticalGradient(c.rect, c.color, c.color2);
                    break;
                case OverlayCommandKind.Line:
                    to.Line(c.rect.position, new Vector2(c.rect.xMax, c.rect.yMax), c.color, c.thickness);
                    break;
                case OverlayCommandKind.Text:
                    to.Text(c.text ?? "", c.rect.position, c.fontSize, c.color, c.fontStyle);
                    break;
                case OverlayCommandKind.Texture:
                    if (c.texture is not null)
                    {
                        to.Texture(c.texture, c.rect, c.color);
                    }
                    break;
                // Clips must balance within a list, or an open one would carry over into the
                // layers replayed after it.
                case OverlayCommandKind.PushClip:
                    to.PushClip(c.rect);
                    break;
                case OverlayCommandKind.PopClip:
                    to.PopClip();
                    break;
            }
        }
    }

    /// <summary>
    /// The offset sums the positions of the enclosing groups, in units rather than pixels.
    /// </summary>
    private readonly record struct Group(Vector2 offset, OverlayList layer);
}
