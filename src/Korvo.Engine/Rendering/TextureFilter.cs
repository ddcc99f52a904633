/*
 * Selects how a texture is sampled between texels; Texture2D starts with Bilinear.
 */
namespace Korvo.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
