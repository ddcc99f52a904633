namespace Korvo.Content.Catalogue;

/// <summary>
/// Catalogue indexes of the items (identifier "KV" + index). Saved inventories and placed objects carry these, so
/// new items go at the end and none is ever moved.
/// </summary>
public static class CatalogueItem
{
    public const int Hands = 0;
    public const int Knife = 1;
    public const int Pistol = 2;
    public const int AssaultRifle = 3;
    public const int Shotgun = 4;
    public const int SniperRifle = 5;
    public const int Grenade = 6;
    public const int PistolAmmo = 7;
    public const int RifleAmmo = 8;
    public const int ShotgunShells = 9;
    public const int Bandage = 10;
    public const int FirstAidKit = 11;
    public const int Pills = 12;
    public const int CannedFood = 13;
    public const int Apple = 14;
    public const int WaterBottle = 15;
    public const int Helmet = 16;
    public const int Vest = 17;
    public const int Backpack = 18;
    public const int Wood = 19;
    public const int Stone = 20;
    public const int Wall = 21;
    public const int Door = 22;
    public const int RawMeat = 23;
    public const int CookedMeat = 24;
    public const int Campfire = 25;

    public const int Count = 26;
}
