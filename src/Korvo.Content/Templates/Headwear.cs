/*
 * Names the head covering choices; an unset value reads as Hair, zero.
 */
namespace Korvo.Content.Templates;

public enum Headwear
{
    Hair,
    Cap,
    Helmet,
    Beanie,
    Bandana,
}
