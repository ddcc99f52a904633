using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Items;

/// <summary>An attachment point on a character: shows the third-person model of one kind of equipment.</summary>
public class ItemSticker : Behaviour
{
    /// <summary>Position of this point in the inventory's list of points.</summary>
    public int Index;

    public EquipType equipType;

    [System.NonSerialized]
    public ItemCollector? itemCollector;

    /// <summary>Name used to address this point among points of the same kind (one of two holsters).</summary>
    public string Tag = string.Empty;

    /// <summary>Euler angles in degrees added to the point's rotation when a model is attached.</summary>
    public Vector3 RotationOffset;

    /// <summary>Catalogue index of the item shown, -1 for none.</summary>
    public int ItemIndex = -1;

    public bool IsVisible = true;

    /// <summary>The model shown: the equipment of the point's first child.</summary>
    public ItemEquipment? GetEquipped() => transform.childCount > 0 ? transform.GetChild(0).GetComponent<ItemEquipment>() : null;

    public bool IsEmpty() => transform.childCount == 0;

    public void Visible(bool visible)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            foreach (MeshRenderer renderer in transform.GetChild(i).gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.enabled = visible;
            }
        }

        IsVisible = visible;
    }
}
