using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>
/// A panel's open and close animation, driven like an animation controller by a bool parameter "Open": opening
/// fades the panel in from slightly smaller, closing fades it out and then sends "Closed" to the panel's object
/// (the end-of-animation event panels listen for). Runs on unscaled time so it works while the game is paused.
/// Every time the object is enabled the animation starts again from closed. Uses the object's
/// <see cref="CanvasGroup"/> (added when missing), which also stops the panel taking clicks while it closes.
/// </summary>
public sealed class PanelOpenAnimator : UIBehaviour
{
    public const string OpenParameter = "Open";

    [NonSerialized]
    private float _progress;

    [NonSerialized]
    private bool _closedSent = true;

    private bool _open;

    /// <summary>Seconds for a full open or close.</summary>
    public float duration { get; set; } = 0.18f;

    /// <summary>The scale the panel grows from when opening.</summary>
    public float closedScale { get; set; } = 0.96f;

    /// <summary>0 closed to 1 open.</summary>
    public float progress => _progress;

    public bool open
    {
        get => _open;
        set
        {
            _open = value;
            if (!value)
            {
                _closedSent = false;
            }
        }
    }

    /// <summary>Sets a bool parameter; only "Open" exists. Returns false for other names.</summary>
    public bool SetBool(string name, bool value)
    {
        if (name != OpenParameter)
        {
            return false;
        }
        open = value;
        return true;
    }

    public bool GetBool(string name) => name == OpenParameter && _open;

    protected override void OnEnable()
    {
        _progress = 0f;
        Apply();
    }

    protected override void Update()
    {
        float dt = world?.Time.unscaledDeltaTime ?? 0f;
        float step = duration <= 0f ? 1f : dt / duration;
        _progress = Math.Clamp(_progress + (_open ? step : -step), 0f, 1f);
        Apply();
        if (!_open && _progress <= 0f && !_closedSent)
        {
            _closedSent = true;
            SendMessage("Closed");
        }
    }

    private void Apply()
    {
        float eased = 1f - ((1f - _progress) * (1f - _progress));
        CanvasGroup group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = eased;
        group.blocksRaycasts = _open;
        group.interactable = _open;
        float s = closedScale + ((1f - closedScale) * eased);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
