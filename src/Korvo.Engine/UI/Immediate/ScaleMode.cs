namespace Korvo.Engine.UI;

/// <summary>How an immediate-mode texture fits its rectangle.</summary>
public enum ScaleMode
{
    StretchToFill,

    /// <summary>The whole texture, proportions kept, centred.</summary>
    ScaleToFit,

    /// <summary>Fills the rectangle, proportions kept, the overhang cut off.</summary>
    ScaleAndCrop,
}
