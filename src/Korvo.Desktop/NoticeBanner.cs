using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Desktop;

/// <summary>A problem the player must know about (saved data that could not be opened), shown at the bottom of every frame.</summary>
internal sealed class NoticeBanner
{
    public string? text { get; set; }

    public void Draw(OverlayList overlay, int screenWidth, int screenHeight)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        const float size = 16f;
        var wrapped = overlay.Wrap(text, size, System.MathF.Min(860f, screenWidth - 80f));
        var box = overlay.textMeasurer.Measure(wrapped, size);
        var width = box.X + 32f;
        var panel = new Rect((screenWidth - width) * 0.5f, screenHeight - box.Y - 80f, width, box.Y + 24f);
        overlay.Rectangle(panel, Color.FromHex("#101418E6"), 6f);
        overlay.RectangleOutline(panel, Color.FromHex("#D9534F"), 2f, 6f);
        overlay.Text(wrapped, new Vector2(panel.x + 16f, panel.y + 12f), size, Color.FromHex("#F4F4F4"));
    }
}
