namespace Korvo.Engine.Rendering;

/// <summary>One screen size a monitor offers, in pixels.</summary>
public readonly record struct DisplayMode(int width, int height)
{
    public override string ToString() => $"{width}×{height}";
}
