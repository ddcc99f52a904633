/*
 * Keeps an on/off state that user input changes through Flip and code changes through isOn or
 * SetIsOnWithoutNotify, all ending in Set, which updates the check mark and then, if asked, the
 * listeners.
 */
using System;

namespace Korvo.Engine.UI;

/// <summary>An on/off switch: a click or Enter flips it; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Flip();
        }
    }

    public void OnSubmit(BaseEventData eventData)
    {
        Flip();
        // The event is consumed even when Flip declines because the toggle is inactive or not
        // interactable.
        eventData.Use();
    }

    protected override void OnEnable() => ShowGraphic();

    private void Flip()
    {
        // Only user input is gated here; code can set the state of a disabled toggle.
        if (IsActive() && IsInteractable())
        {
            Set(!_isOn, notify: true);
        }
    }

    private void Set(bool value, bool notify)
    {
        // Assigning the current value does nothing, so listeners hear only real changes.
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        // State and check mark are updated before listeners run, so a listener reading isOn sees
        // the new value.
        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(_isOn, ReportListenerError);
        }
    }

    private void ShowGraphic()
    {
        if (_graphic is { IsDestroyed: false } g)
        {
            g.enabled = _isOn;
        }
    }
}
