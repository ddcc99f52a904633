/*
 * Maps pointer positions and arrow keys to a number in a range and shows it through the anchors of
 * the fill and handle. Presses and drags go through SetFromPointer and normalizedValue, arrow keys
 * add a step to value, and both end in Set, which limits the number, stores it, redraws and then
 * notifies. Directions that run right to left or top to bottom are mirrored on input and again on
 * display, so the stored value does not depend on direction.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the widget,
/// or by the arrow keys along its direction. <see cref="fillRect"/> is stretched to the value and
/// <see cref="handleRect"/> placed at it, through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        // Limited again on reading, because the range can change after _value was stored.
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A descending range works too: from
        // 10 to 0, a value of 7.5 gives 0.25.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    private bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left)
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <summary>
    /// Nothing to record, since OnDrag uses the pointer's absolute position.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // One unit for whole numbers, otherwise a tenth of the range: 5 for a range of 0 to 50.
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        float sign = (horizontal, eventData.moveDir) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1f,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1f,
            _ => 0f,
        };
        // A move across the slider's axis is ordinary navigation and goes to the base class.
        if (sign == 0f)
        {
            base.OnMove(eventData);
            return;
        }
        value += step * sign * (reversed ? -1f : 1f);
        // Used even when the value is already at its limit, so a move along the axis does not
        // carry focus away.
        eventData.Use();
    }

    /// <summary>
    /// Setting the range or direction does not redraw, so changes made before enabling are picked
    /// up here.
    /// </summary>
    protected override void OnEnable() => UpdateVisuals();

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The base class records a press on a disabled slider too, so interactability has to be
        // checked here.
        if (!IsInteractable() || !rectTransform.ScreenPointToLocal(screenPoint, out Vector2 local))
        {
            return;
        }
        var r = rectTransform.rect;
        // With r.x = -100, a width of 200 and local.X = 50, t is 0.75, or 0.25 once reversed. A
        // pointer outside the widget gives t outside 0 to 1, which the normalizedValue setter
        // limits.
        float t = horizontal
            ? (r.width > 0f ? (local.X - r.x) / r.width : 0f)
            : (r.height > 0f ? (local.Y - r.y) / r.height : 0f);
        normalizedValue = reversed ? 1f - t : t;
    }

    private float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when the lower bound exceeds the upper. Non-finite
        // input becomes the lower bound.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        float clamped = Clamp(newValue);
        // Setting the same value again neither redraws nor notifies.
        if (clamped == _value)
        {
            return;
        }
        // Stored and drawn before the event, so listeners that read the slider see the new value.
        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(_value, ReportListenerError);
        }
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        float shown = reversed ? 1f - t : t;
        if (fillRect.IsAlive())
        {
            if (horizontal)
            {
                // The fill runs from the starting edge to the value. For RightToLeft at 0.3, shown
                // is 0.7 and the fill spans 0.7 to 1.
                fillRect.anchorMin = reversed ? new Vector2(shown, 0f) : Vector2.Zero;
                fillRect.anchorMax = reversed ? Vector2.One : new Vector2(shown, 1f);
            }
            else
            {
                fillRect.anchorMin = reversed ? new Vector2(0f, shown) : Vector2.Zero;
                fillRect.anchorMax = reversed ? Vector2.One : new Vector2(1f, shown);
            }
        }
        if (handleRect.IsAlive())
        {
            // Equal anchors along the axis pin the handle to one point, while 0 to 1 stretches it
            // across.
            handleRect.anchorMin = horizontal ? new Vector2(shown, 0f) : new Vector2(0f, shown);
            handleRect.anchorMax = horizontal ? new Vector2(shown, 1f) : new Vector2(1f, shown);
        }
    }
}
