/*
 * Fills the details pop-up from one entry and places it at the pointer. The inherited OnHover
 * routine calls Show each frame while hover is set; Show either hides the pop-up or passes on to
 * ShowTooltip, which rewrites the texts, so a changed count appears while the pointer rests.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The details pop-up: the item's name, what it is, how many, and what it does.</summary>
public class TooltipDetails : TooltipInstance
{
    public Text? Header;
    public Text? Content;

    /// <summary>"×12" — the entry's count.</summary>
    public Text? Count;

    /// <summary>What the item does (damage, healing, protection).</summary>
    public Text? Effect;

    public static TooltipDetails? Instance => TooltipsManager.Find<TooltipDetails>();

    public void ShowTooltip(ItemCollector? entry, Vector2 screenPosition)
    {
        // An entry without an item leaves the pop-up as it was; nothing is hidden here.
        if (MouseLock.MouseLocked || entry?.Item is not { } item)
        {
            return;
        }

        Item = entry;
        if (Header.IsAlive())
        {
            Header.text = InventoryScreen.ItemName(item);
        }

        if (Content.IsAlive())
        {
            Content.text = InventoryScreen.ItemDescription(item);
        }

        if (Count.IsAlive())
        {
            Count.text = "×" + entry.Num.ToString(CultureInfo.InvariantCulture);
        }

        if (Effect.IsAlive())
        {
            Effect.text = InventoryScreen.ItemEffect(item);
        }

        gameObject.SetActive(true);
        PlaceAt(screenPosition);
    }

    protected override void Show(ItemCollector entry, Vector2 screenPosition)
    {
        // An open using menu wins over the details. HideTooltip also clears hover, which ends the
        // OnHover loop, so the details return only after a row starts a new hover.
        if (MouseLock.MouseLocked || TooltipUsing.Instance is { } menu && menu.gameObject.activeSelf)
        {
            HideTooltip();
            return;
        }

        ShowTooltip(entry, screenPosition);
    }

    protected override void LateUpdate()
    {
        if (MouseLock.MouseLocked)
        {
            HideTooltip();
        }
    }
}
