using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>A row that trades shortcut slots with whatever shortcut button or row is dropped on it.</summary>
public class DropSwapShortcut : Behaviour, IDropHandler
{
    [System.NonSerialized]
    public GUIItemCollector? guiItem;

    protected override void Awake() => guiItem = GetComponent<GUIItemCollector>();

    public void OnDrop(PointerEventData eventData)
    {
        if (guiItem is { HasItem: true } mine && InventoryScreen.RowOf(eventData.pointerDrag) is { HasItem: true } row
            && row.currentInventory == mine.currentInventory && InventoryMoves.IsPlayers(row.currentInventory))
        {
            row.currentInventory!.SwarpShortcut(row.Item, mine.Item);
        }
    }
}
