using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A consumable's first-person view (food, medicine). Declared with the values the catalogue sets; using it comes
/// with the weapons work.
/// </summary>
public class FPSItemUsing : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>Template of the effect object created on use.</summary>
    public GameObject? Item;

    public float FireRate = 0.1f;
    public int UsingType;
    public ItemData? ItemUsed;
    public bool AutoUse;
    public bool InfinityAmmo;
    public bool OnAnimationEvent;
}
