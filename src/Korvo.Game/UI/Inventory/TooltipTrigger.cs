/*
 * Connects a row to the two shared pop-ups, found anew through their Instance lookups. Entering
 * starts the details pop-up's OnHover routine from this row, and leaving or disabling the row ends
 * it by clearing the hover flag. A click hands the row's entry to the using menu.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>On a row: pointing at it shows the details, a left click opens the using menu.</summary>
public class TooltipTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    [System.NonSerialized]
    public ItemCollector? Item;

    /// <summary>The panel the using menu's panel manager opens (when it has one).</summary>
    public string Type = "inventory";

    public Vector2 pointerPosition;

    private GUIItemCollector? _row;

    protected override void Awake() => _row = GetComponent<GUIItemCollector>();

    public void OnPointerEnter(PointerEventData eventData)
    {
        Item = _row?.Item;
        pointerPosition = eventData.position;
        if (Item?.Item != null && TooltipDetails.Instance is { } details)
        {
            StartRoutine(details.OnHover(eventData, Item));
        }
    }

    public void OnPointerExit(PointerEventData eventData) => TooltipDetails.Instance?.HideTooltip();

    /// <summary>
    /// The pop-up is shared, so disabling this row hides it even when another row is showing it.
    /// </summary>
    protected override void OnDisable() => TooltipDetails.Instance?.HideTooltip();

    public void OnPointerClick(PointerEventData eventData)
    {
        // Read again because the row may hold another entry than when the pointer entered.
        Item = _row?.Item;
        pointerPosition = eventData.position;
        if (eventData.button != PointerButton.Left || eventData.clickCount > 1 || _row is not { HasItem: true } row
            || row.Type != InventoryScreen.InventoryType)
        {
            return;
        }

        TooltipUsing.Instance?.ShowTooltip(Item, eventData.position, Type);
    }
}
