/*
 * Steers each site's house designs, loot, parking and street viewpoint.
 */
namespace Korvo.Content.Levels;

public enum SiteKind
{
    Village,
    Harbour,
    Hamlet,
    Military,
    Town,
}
