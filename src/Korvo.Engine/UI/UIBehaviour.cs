using System;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>Base of the interface components: gives each its rectangle (added when missing) and its canvas.</summary>
public abstract class UIBehaviour : Behaviour
{
    [NonSerialized]
    private RectTransform? _rectTransform;

    /// <summary>This object's rectangle; one is added the first time it is asked for on an object without one.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed || _rectTransform.gameObject != gameObject)
            {
                _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }
            return _rectTransform;
        }
    }

    /// <summary>The root canvas this component is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    /// <summary>The interface system of this component's world, or null before one runs.</summary>
    public UISystem? uiSystem => world is { } w ? w.GetSystem<UISystem>() : null;

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsActive() => isActiveAndEnabled && gameObject.activeInHierarchy;

    /// <summary>Whether the UI system should call <see cref="DrawAfterChildren"/> for this component.</summary>
    internal virtual bool drawsAfterChildren => false;

    /// <summary>Called just before this object and its children draw (a text field updates its label here).</summary>
    internal virtual void PrepareDraw(UIDrawContext context)
    {
    }

    /// <summary>Drawing over this object's children (a text field's caret and selection).</summary>
    internal virtual void DrawAfterChildren(UIDrawContext context)
    {
    }

    /// <summary>Logs a listener's failure so one bad callback never takes the interface down.</summary>
    protected void ReportListenerError(Exception exception) =>
        (world ?? World.Current)?.Log.Exception(exception, $"{GetType().Name} listener on '{gameObject.name}'");

    protected override void Awake()
    {
        _ = rectTransform;
    }
}
