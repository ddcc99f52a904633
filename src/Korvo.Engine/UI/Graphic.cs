using System;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. Graphics are what the pointer hits (when
/// <see cref="raycastTarget"/> is set); the event then goes to the nearest handler from the graphic's object up.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [NonSerialized]
    private Color _transitionTint = Color.white;

    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic (and so stop at it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint a selectable's state transition multiplies in (hover, pressed, disabled looks).</summary>
    public Color transitionTint
    {
        get => _transitionTint;
        internal set => _transitionTint = value;
    }

    /// <summary>The colour drawn: <see cref="color"/> times the transition tint, faded by the canvas groups.</summary>
    protected Color DrawColor(UIDrawContext context, Color baseColor) => context.Faded(baseColor * _transitionTint);

    /// <summary>Adds this graphic's drawing to the overlay; <see cref="UIDrawContext.rect"/> is where it is.</summary>
    protected internal abstract void OnDraw(UIDrawContext context);
}
