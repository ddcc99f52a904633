using System;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art;

/// <summary>
/// The colours of a day as gradient textures read by the day-night cycle: 0 is dawn, 0.25 noon, 0.5 dusk,
/// 0.75 midnight, back to dawn at 1. Sky and fog share one hue; the sun goes from gold to white to orange to a
/// dim moonlight blue; the ambient light cools at night.
/// </summary>
public static class SkyGradients
{
    public static Texture2D Sky() => Gradient("Sky colours", "#E8A878", "#A4C6E0", "#86B6DE", "#96BCDC", "#E08A5A", "#4A4468", "#101828", "#3A3A58", "#E8A878");

    public static Texture2D Sun() => Gradient("Sun colours", "#FFB878", "#FFE2B8", "#FFEBCC", "#FFD8A8", "#FF9048", "#603848", "#22304C", "#403850", "#FFB878");

    public static Texture2D Ambient() => Gradient("Ambient colours", "#7A6E78", "#7A889E", "#76869C", "#7A8498", "#6E5868", "#3A3550", "#1C2438", "#2C2C44", "#7A6E78");

    /// <summary>Time of day (cycle timer) for noon and dusk.</summary>
    public const float Noon = 0.25f;

    public const float Dusk = 0.46f;

    private static Texture2D Gradient(string name, params string[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        // Several texels per stop so bilinear reads blend evenly between them.
        const int perStop = 8;
        var width = (stops.Length - 1) * perStop + 1;
        var t = new Texture2D(width, 1, name) { wrapMode = TextureWrap.Clamp };
        for (var x = 0; x < width; x++)
        {
            var s = x / perStop;
            var f = (x % perStop) / (float)perStop;
            var a = Color.FromHex(stops[s]);
            var b = Color.FromHex(stops[Math.Min(s + 1, stops.Length - 1)]);
            t.SetPixel(x, 0, Color.Lerp(a, b, f));
        }

        t.Apply();
        return t;
    }
}
