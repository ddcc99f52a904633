using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// An item's third-person model, shown on a character's attachment point. Its kinds (a weapon that shows shots,
/// a toggled lamp) play an action's visible effects on every peer.
/// </summary>
public class ItemEquipment : Behaviour
{
    /// <summary>The kind of attachment point this model goes to.</summary>
    public EquipType itemType;

    /// <summary>Put in the hands as soon as it is equipped.</summary>
    public bool AutoToggle;

    /// <summary>Equip as soon as it is added to an inventory.</summary>
    public bool AutoEquip;

    /// <summary>Animation kind; copied from the first-person weapon by the catalogue.</summary>
    public int UsingType;

    /// <summary>Share of a hit's damage absorbed on a body zone whose attachment point shows this model.</summary>
    public float Armor;

    public int InventoryPlus;

    /// <summary>Plays an action's effects from its seeded description (nothing for a plain model).</summary>
    public virtual void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
    }
}
