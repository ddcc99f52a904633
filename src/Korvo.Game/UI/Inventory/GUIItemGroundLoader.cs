/*
 * Polls the items around the player each frame and shows them as rows. Update joins their
 * catalogue indexes into a text and compares it with tmp; only a difference stores the new array
 * in getitems and calls Rebuild, which empties the canvas and lays the rows out afresh. Disabling
 * resets tmp, so a non-empty set is built again after the next enable, even if it is the same one.
 */
using System.Collections.Generic;
using System.Text;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// The grid of the items lying within reach of the player. It rebuilds only when the set changes (by catalogue
/// index, in order), so the rows stay put while the player stands still.
/// </summary>
public class GUIItemGroundLoader : Behaviour
{
    public RectTransform? Canvas;
    public GameObject? Item;
    public int Size = 5;
    public float Spacing = 3f;
    public int updateTmp;
    public int numRaw;
    public int numItem;

    [System.NonSerialized]
    public ItemCollector[] getitems = [new ItemCollector()];

    /// <summary>The signature of the set last shown.</summary>
    public string tmp = string.Empty;

    public List<GUIItemCollector> Rows { get; } = new();

    protected override void Update()
    {
        if (InventoryScreen.PlayerInventory() is not { } inventory)
        {
            return;
        }

        ItemCollector[] around = inventory.GetAllItemAround(InventoryScreen.GroundRadius);
        var signature = new StringBuilder();
        foreach (ItemCollector entry in around)
        {
            // The comma keeps neighbours apart: without it, indexes 4 and 12 would read the same
            // as 41 and 2.
            signature.Append(InventoryText.Format(entry.ItemIndex)).Append(',');
        }

        string text = signature.ToString();
        if (text == tmp)
        {
            return;
        }

        tmp = text;
        getitems = around;
        Rebuild();
    }

    protected override void OnDisable()
    {
        getitems = [new ItemCollector()];
        tmp = string.Empty;
    }

    private void Rebuild()
    {
        Rows.Clear();
        numRaw = 0;
        numItem = 0;
        GUIItemLoader.ClearChildren(Canvas);
        if (!Item.IsAlive() || !Canvas.IsAlive())
        {
            return;
        }

        foreach (ItemCollector entry in getitems)
        {
            if (entry.Num <= 0 || entry.Item == null || entry.ItemIndex < 0)
            {
                continue;
            }

            GameObject row = Instantiate(Item, Canvas.transform);
            row.name = Item.name;
            if (row.GetComponent<GUIItemCollector>() is not { } view)
            {
                continue;
            }

            view.Item = entry;
            // A ground entry belongs to no inventory; clicks and drops go by the row's GroundType
            // and end in InventoryMoves.PickUp.
            view.currentInventory = null;
            view.Type = InventoryScreen.GroundType;
            view.Show();
            // Advances both counters: with Size 5, the fifth row sets numRaw to 1 and numItem to
            // 0, so the sixth starts the second line.
            GUIItemLoader.Place(row.GetComponent<RectTransform>(), ref numRaw, ref numItem, Size, Spacing);
            Rows.Add(view);
        }

        GUIItemLoader.FitContent(Canvas, Item, numRaw, Spacing);
    }
}
