/*
 * Each frame copies the assigned item's picture and name into the row; Num is left to subclasses,
 * which override Update and reuse Show.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI.Crafting;

/// <summary>A row showing one item: its picture, its name and a count text.</summary>
public class GUIItemData : Behaviour
{
    public Image? Icon;
    public Text? Name;
    public Text? Num;

    [System.NonSerialized]
    public ItemData? Item;

    protected override void Update()
    {
        if (Item.IsAlive())
        {
            Show(Item);
        }
    }

    protected void Show(ItemData item)
    {
        if (Icon.IsAlive())
        {
            Icon.texture = item.ImageSprite;
            // An item without a picture hides the icon object; once it has one, the next Update
            // shows it.
            Icon.gameObject.SetActive(item.ImageSprite != null);
        }

        if (Name.IsAlive())
        {
            Name.text = item.ItemName;
        }
    }
}
