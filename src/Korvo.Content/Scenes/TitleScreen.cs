using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes;

/// <summary>Draws the game's name, a line under it and the version over the title scene, scaled to the window.</summary>
public sealed class TitleScreen : Behaviour
{
    public const string Title = "KORVO";
    public const string Tagline = "Survive the island. Be the last one standing.";

    /// <summary>Where the title's centre sits, as a fraction of the screen from the top left.</summary>
    public static readonly Vector2 TitleCenter = new(0.5f, 0.17f);

    /// <summary>Title size at the 720-pixel reference height.</summary>
    public const float TitleSize = 128f;

    protected override void LateUpdate()
    {
        var registry = RenderRegistry.Of(world!);
        var overlay = registry.overlay;
        float w = registry.screenWidth, h = registry.screenHeight;
        var scale = h / 720f;

        // A soft darkening at the top keeps white text legible over a bright sky.
        overlay.VerticalGradient(new Rect(0f, 0f, w, h * 0.4f), new Color(0.06f, 0.08f, 0.12f, 0.35f), new Color(0.06f, 0.08f, 0.12f, 0f));

        var center = new Vector2(w * TitleCenter.X, h * TitleCenter.Y);
        var size = TitleSize * scale;
        var shadow = new Color(0.04f, 0.05f, 0.07f, 0.6f);
        overlay.TextCentered(Title, center + new Vector2(0f, 5f * scale), size, shadow, FontStyle.Bold);
        overlay.TextCentered(Title, center, size, Color.FromHex("#FAF7F0"), FontStyle.Bold);

        var measured = overlay.textMeasurer.Measure(Title, size, FontStyle.Bold);
        var lineY = center.Y + (measured.Y * 0.5f) + (6f * scale);
        overlay.Rectangle(new Rect(center.X - (measured.X * 0.32f), lineY, measured.X * 0.64f, MathF.Max(2f, 4f * scale)), Palette.Accent, 2f * scale);

        var taglineSize = 22f * scale;
        var taglineCenter = new Vector2(center.X, lineY + (28f * scale));
        overlay.TextCentered(Tagline, taglineCenter + new Vector2(0f, 2f * scale), taglineSize, shadow);
        overlay.TextCentered(Tagline, taglineCenter, taglineSize, Color.FromHex("#EEF2F5"));

        var version = "v" + world!.Application.version;
        var versionSize = 18f * scale;
        var versionBox = overlay.textMeasurer.Measure(version, versionSize);
        var pad = 10f * scale;
        var panel = new Rect(w - versionBox.X - (3f * pad) - (16f * scale), h - versionBox.Y - (3f * pad) - (12f * scale), versionBox.X + (2f * pad), versionBox.Y + (2f * pad));
        overlay.Rectangle(panel, Palette.Panel, 6f * scale);
        overlay.RectangleOutline(panel, new Color(1f, 1f, 1f, 0.18f), 1f, 6f * scale);
        overlay.Text(version, new Vector2(panel.x + pad, panel.y + pad), versionSize, Color.FromHex("#E6E9EC"));
    }
}
