using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A placeable item's first-person view (walls, doors). Declared with the values the catalogue sets and the
/// placing command reads; the preview and placing come with the object-placing work.
/// </summary>
public class FPSItemPlacing : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>The networked object created when placing (carries an ObjectPlacing, or is an ObjectSpawn marker).</summary>
    public GameObject? Item;

    /// <summary>Preview shown while aiming.</summary>
    public GameObject? ItemIndicator;

    public float FireRate = 0.1f;
    public int UsingType;
    public ItemData? ItemUsed;
    public bool InfinityAmmo;
    public bool OnAnimationEvent;
    public bool PlacingNormal = true;
    public float Ranged = 4f;
    public string[] KeyPair = { string.Empty };
}
