using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>How a surface is drawn: a colour (multiplied with the vertex colours), an optional texture, lit or not.</summary>
public sealed class Material : EngineObject
{
    internal override World? OwnerWorld => null;

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    public Material()
        : this(Color.white)
    {
    }

    public Color color { get; set; }
    public Texture2D? mainTexture { get; set; }

    /// <summary>Shaded by the sun and ambient light; unlit surfaces show their colour as it is (still fogged).</summary>
    public bool lit { get; set; } = true;

    /// <summary>Blended by alpha and drawn after opaque surfaces, far to near, without writing depth.</summary>
    public bool transparent { get; set; }

    /// <summary>Draws the back faces too (leaves, flat signs, water seen from below).</summary>
    public bool doubleSided { get; set; }

    /// <summary>Ignores fog (sky elements, effects meant to read from afar).</summary>
    public bool fog { get; set; } = true;
}
