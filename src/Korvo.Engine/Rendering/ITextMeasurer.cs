using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>Size in pixels of text as drawn at a pixel size; layout code uses it to align and fit text.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size, FontStyle style = FontStyle.Regular);
}
