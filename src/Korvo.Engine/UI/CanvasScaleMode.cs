namespace Korvo.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are the reference resolution's pixels, scaled to the window (the default).</summary>
    ScaleWithScreenSize,

    /// <summary>Canvas units are screen pixels times <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,
}
