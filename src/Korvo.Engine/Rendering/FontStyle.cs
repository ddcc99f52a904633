/*
 * Selects the text weight; Regular is the zero value, hence default.
 */
namespace Korvo.Engine.Rendering;

public enum FontStyle
{
    Regular,
    Bold,
}
