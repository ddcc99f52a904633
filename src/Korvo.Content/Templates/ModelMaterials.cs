using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>The few materials models use; colour comes from the vertices, so one lit material serves nearly everything.</summary>
public static class ModelMaterials
{
    /// <summary>Lit, vertex-coloured, opaque.</summary>
    public static Material Lit { get; } = new(Color.white, "Model");

    /// <summary>Glass and water in bottles: lit, see-through.</summary>
    public static Material Glass { get; } = new(Color.white.WithAlpha(0.55f), "Model glass") { transparent = true };

    /// <summary>Bright effects (muzzle flash, tracers, sparks, fire): unlit, both faces, not fogged.</summary>
    public static Material Glow { get; } = new(Color.white, "Glow") { lit = false, doubleSided = true, fog = false };

    /// <summary>Smoke: unlit, see-through, both faces.</summary>
    public static Material Smoke { get; } = new(Color.white.WithAlpha(0.6f), "Smoke") { lit = false, transparent = true, doubleSided = true };

    /// <summary>Blob shadows on the ground: unlit black, see-through.</summary>
    public static Material Shadow { get; } = new(Color.black.WithAlpha(0.35f), "Shadow") { lit = false, transparent = true };

    /// <summary>Cloth that is seen from both sides (parachutes).</summary>
    public static Material Cloth { get; } = new(Color.white, "Cloth") { doubleSided = true };
}
