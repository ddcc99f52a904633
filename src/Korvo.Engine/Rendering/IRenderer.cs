using System;

namespace Korvo.Engine.Rendering;

/// <summary>Draws gathered frames to a screen. The desktop program owns one; headless runs have none.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Drawable size in pixels (follows window resizes).</summary>
    int width { get; }

    int height { get; }

    /// <summary>Exact text metrics of the fonts this renderer draws with.</summary>
    ITextMeasurer textMeasurer { get; }

    /// <summary>Called after a requested screenshot is written (error null) or failed (error says why).</summary>
    event Action<string, string?>? ScreenshotSaved;

    void Render(RenderFrame frame);

    /// <summary>Saves the next rendered frame as a PNG at <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);
}
