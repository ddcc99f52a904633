/*
 * Selects the shape, proportions and trunk radius that TreeBuilder uses.
 */
namespace Korvo.Content.Art.Nature;

public enum TreeKind
{
    Pine,
    Broadleaf,
    Birch,
}
