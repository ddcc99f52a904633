using System.Numerics;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes;

/// <summary>The air of a level: sky and fog sharing one hue, cool ambient light, and one warm sun.</summary>
public sealed record SkyLook
{
    public Color skyTint { get; init; } = Color.FromHex("#7AAED8");
    public Color fogColor { get; init; } = Color.FromHex("#C4D9E4");
    public Color ambient { get; init; } = Color.FromHex("#76869C");
    public float fogStart { get; init; } = 180f;
    public float fogEnd { get; init; } = 1400f;
    public Color sunColor { get; init; } = Color.FromHex("#FFE9C7");
    public float sunIntensity { get; init; } = 1.05f;

    /// <summary>Sun elevation and heading in degrees.</summary>
    public float sunPitch { get; init; } = 48f;

    public float sunYaw { get; init; } = -35f;
    public float farClip { get; init; } = 1600f;

    /// <summary>Where the day-night cycle is held (0.25 is noon).</summary>
    public float timeOfDay { get; init; } = 0.3f;

    public Quaternion sunRotation => Quat.Euler(sunPitch, sunYaw, 0f);

    /// <summary>A clear midday.</summary>
    public static readonly SkyLook Day = new();

    public void Apply(RenderSettings settings)
    {
        System.ArgumentNullException.ThrowIfNull(settings);
        settings.skyTint = skyTint;
        settings.fogColor = fogColor;
        settings.ambientLight = ambient;
        settings.fog = true;
        settings.fogMode = FogMode.Linear;
        settings.fogStartDistance = fogStart;
        settings.fogEndDistance = fogEnd;
    }
}
