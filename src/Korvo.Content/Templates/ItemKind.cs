/*
 * Keys the item models: ItemModels.Shape caches one shape per value, and ItemModels.Build must
 * have a case for a value or it throws.
 */
namespace Korvo.Content.Templates;

/// <summary>The kinds of item the catalogue has models for.</summary>
public enum ItemKind
{
    Hands,
    Knife,
    Pistol,
    AssaultRifle,
    Shotgun,
    SniperRifle,
    Grenade,
    PistolAmmo,
    RifleAmmo,
    ShotgunAmmo,
    SniperAmmo,
    Bandage,
    FirstAidKit,
    Pills,
    CannedFood,
    Bread,
    Water,
    Helmet,
    Vest,
    Backpack,
    Wood,
    Stone,
    Wall,
    Door,
    Apple,
    RawMeat,
    CookedMeat,
    Campfire,
}
