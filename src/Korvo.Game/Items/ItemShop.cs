using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Game.Items;

/// <summary>A small shop window: one row per item with its icon, name and a "Buy" button. Nothing is charged.</summary>
public class ItemShop : Behaviour
{
    public const float RowHeight = 80f;

    public ItemData?[] Items = System.Array.Empty<ItemData?>();

    /// <summary>Adds one of the item to the local player's character's inventory; false when there is none or it is full.</summary>
    public bool Buy(ItemData? item)
    {
        if (!item.IsAlive() || Korvo.playerManager?.PlayingCharacter is not { } character || !character.IsAlive()
            || character.inventory is not { } inventory || !inventory.IsAlive())
        {
            return false;
        }

        return inventory.AddItemByItemData(item, 1, -1, -1) != null;
    }

    protected override void OnGUI()
    {
        float y = 0f;
        foreach (ItemData? item in Items)
        {
            if (item.IsAlive())
            {
                GUI.DrawTexture(new Rect(10f, y, 50f, 50f), item.ImageSprite);
                GUI.Label(new Rect(80f, y, 200f, 50f), item.ItemName);
                if (GUI.Button(new Rect(400f, y, 100f, 50f), "Buy"))
                {
                    Buy(item);
                }
            }

            y += RowHeight;
        }
    }
}
