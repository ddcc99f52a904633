using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>A placeholder some item objects carry; picking up goes through <see cref="ItemData"/>.</summary>
public class ItemPickup : Behaviour
{
    public void Pickup(CharacterInventory inventory)
    {
        // Intentionally empty: the item's own ItemData handles pickups.
    }
}
