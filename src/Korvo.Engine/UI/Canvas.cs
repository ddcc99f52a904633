using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>
/// The root of a widget tree drawn over the screen. Its rectangle always covers the window; with the default
/// scaling a reference-sized canvas (1280×720 units) is scaled to any window by the weighted geometric mean of
/// the width and height ratios, so layouts keep their proportions. Canvases draw in <see cref="sortingOrder"/>
/// (higher on top); a canvas inside another canvas is simply part of the outer one.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    [NonSerialized]
    private UISystem? _system;

    public int sortingOrder { get; set; }

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the width ratio, 1 the height ratio, 0.5 both equally.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public float constantScaleFactor { get; set; } = 1f;

    /// <summary>True unless another canvas is above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The window size in pixels (the reference resolution until a UI system is running).</summary>
    public Vector2 screenSize
    {
        get
        {
            UISystem? system = _system ?? (world is { } w ? w.GetSystem<UISystem>() : null);
            return system is null ? referenceResolution : new Vector2(system.screenWidth, system.screenHeight);
        }
    }

    /// <summary>Screen pixels per canvas unit (times the player's interface scale when scaling with the screen).</summary>
    public float scaleFactor => scaleMode == CanvasScaleMode.ConstantPixelSize
        ? MathF.Max(constantScaleFactor, 0.0001f)
        : UISystem.ScaleFactorFor(screenSize, referenceResolution, matchWidthOrHeight) * InterfaceScale();

    private float InterfaceScale() => (_system ?? (world is { } w ? w.GetSystem<UISystem>() : null))?.uiScale ?? 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size => screenSize / scaleFactor;

    /// <summary>The root canvas a transform is drawn on, or null.</summary>
    public static Canvas? RootOf(Transform transform)
    {
        Canvas? found = null;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }
        return found;
    }

    protected override void OnEnable()
    {
        if (world is { } w)
        {
            _system = UISystem.Get(w);
            _system.Register(this);
        }
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
