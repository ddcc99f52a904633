using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A thrown item's first-person view (grenades). Declared with the values the catalogue sets and the throw
/// command reads; the throwing itself comes with the weapons work.
/// </summary>
public class FPSItemThrow : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>Template of the thrown object.</summary>
    public GameObject? Item;

    public float FireRate = 0.1f;
    public int UsingType;
    public ItemData? ItemUsed;
    public bool InfinityAmmo;
    public bool OnAnimationEvent;
    public float Force1 = 15f;
    public float Force2 = 5f;
}
