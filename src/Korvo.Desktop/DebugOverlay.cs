/*
 * Keeps running averages of frame, tick and draw times and paints them as a text panel. Record
 * takes new timings whether or not the panel is visible, so the figures have already settled when
 * it is opened; Draw only reads them, along with counters from the world and the last frame.
 */
using System;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Desktop;

/// <summary>The F3 panel: frame, tick and draw times (smoothed) and what the renderer did.</summary>
internal sealed class DebugOverlay
{
    private const float Smoothing = 0.1f;
    private float _frameMs;
    private float _tickMs;
    private float _renderMs;

    public bool visible { get; set; }

    public void Record(float frameSeconds, double tickMs, double renderMs)
    {
        _frameMs = Smooth(_frameMs, frameSeconds * 1000f);
        _tickMs = Smooth(_tickMs, (float)tickMs);
        _renderMs = Smooth(_renderMs, (float)renderMs);
    }

    public void Draw(OverlayList overlay, World world, RenderFrame lastFrame)
    {
        if (!visible)
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        // Derived from the smoothed frame time, so 16 ms shows as 63 fps; the guard gives 0 before
        // anything is recorded.
        var fps = _frameMs > 0.01f ? 1000f / _frameMs : 0f;
        var text = string.Join('\n',
            string.Format(c, "{0:0} fps   frame {1:0.00} ms", fps, _frameMs),
            string.Format(c, "tick {0:0.00} ms   {1} behaviours", _tickMs, world.UpdateBehaviourCount),
            string.Format(c, "draw {0:0.00} ms   {1} calls   {2:N0} triangles", _renderMs, lastFrame.drawCalls, lastFrame.triangles),
            string.Format(c, "culled {0}   scene \"{1}\"   frame {2}", lastFrame.culledCount, world.Scenes.activeScene?.name, world.Time.frameCount));
        const float size = 16f;
        var box = overlay.textMeasurer.Measure(text, size);
        // The margins match the text position: 12 at each side and 10 above and below.
        var panel = new Rect(10f, 10f, box.X + 24f, box.Y + 20f);
        overlay.Rectangle(panel, Color.FromHex("#101418CC"), 6f);
        overlay.RectangleOutline(panel, new Color(1f, 1f, 1f, 0.2f), 1f, 6f);
        overlay.Text(text, new Vector2(22f, 20f), size, Color.FromHex("#E6E9EC"));
    }

    /// <summary>
    /// Moves a tenth of the way to each sample: 16 followed by 26 gives 17. The first sample is
    /// taken whole, which avoids a slow climb from zero.
    /// </summary>
    private static float Smooth(float current, float sample) => current <= 0f ? sample : current + ((sample - current) * Smoothing);
}
