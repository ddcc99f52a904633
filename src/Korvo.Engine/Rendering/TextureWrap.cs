/*
 * Selects what coordinates outside 0 to 1 show; Texture2D starts with Repeat.
 */
namespace Korvo.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}
