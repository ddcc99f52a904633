namespace Korvo.Engine.Rendering;

/// <summary>
/// The look of one world's air and sky: ambient light, distance fog and the sky's tint. The sky is drawn as a
/// gradient from <see cref="fogColor"/> at the horizon to <see cref="skyTint"/> overhead, so fog and sky meet
/// without a seam.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current world (null outside one).</summary>
    public static RenderSettings? current => Korvo.Engine.Core.World.Current is { } w ? RenderRegistry.Of(w).settings : null;

    /// <summary>Light that reaches every surface regardless of the sun (cool by default).</summary>
    public Color ambientLight { get; set; } = Color.FromHex("#59677A");

    public bool fog { get; set; } = true;
    public FogMode fogMode { get; set; } = FogMode.Linear;
    public Color fogColor { get; set; } = Color.FromHex("#B9D3E3");
    public float fogDensity { get; set; } = 0.01f;
    public float fogStartDistance { get; set; } = 40f;
    public float fogEndDistance { get; set; } = 300f;

    /// <summary>The colour of the sky overhead.</summary>
    public Color skyTint { get; set; } = Color.FromHex("#6FA6D6");

    /// <summary>How much of the fog a fragment at <paramref name="distance"/> shows (0 clear, 1 all fog).</summary>
    public float FogAmount(float distance)
    {
        if (!fog || distance <= 0f)
        {
            return 0f;
        }

        var f = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance
                ? (distance - fogStartDistance) / (fogEndDistance - fogStartDistance)
                : (distance >= fogEndDistance ? 1f : 0f),
            FogMode.Exponential => 1f - System.MathF.Exp(-fogDensity * distance),
            _ => 1f - System.MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return System.Math.Clamp(f, 0f, 1f);
    }
}
