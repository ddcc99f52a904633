namespace Korvo.Content.Levels;

/// <summary>What an item spawn point should offer; the game maps each kind to catalogue items.</summary>
public enum LootKind
{
    Any,
    Weapon,
    Ammo,
    Medical,
    Food,
    Armour,
    Material,
}
