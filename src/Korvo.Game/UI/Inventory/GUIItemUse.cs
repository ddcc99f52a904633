using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// Quick use of a row: a right click (or a double click) picks a ground item up, or uses the player's own entry (a
/// bandage heals, a weapon goes to the hands). The row's drop button drops the whole count.
/// </summary>
public class GUIItemUse : Behaviour, IPointerClickHandler
{
    /// <summary>The row's drop button, hidden on ground rows.</summary>
    public GameObject? DropButton;

    private GUIItemCollector? _row;

    protected override void Awake() => _row = GetComponent<GUIItemCollector>();

    protected override void Start()
    {
        if (DropButton.IsAlive() && _row is { Type: InventoryScreen.GroundType })
        {
            DropButton.SetActive(false);
        }
    }

    public void Use()
    {
        if (_row is not { HasItem: true } row)
        {
            return;
        }

        if (row.Type == InventoryScreen.GroundType)
        {
            InventoryMoves.PickUp(row);
        }
        else if (row.Type == InventoryScreen.InventoryType)
        {
            TooltipUsing.Instance?.HideTooltip();
            InventoryMoves.Use(row.currentInventory, row.Item);
        }
    }

    public void DropToGround()
    {
        if (_row is { HasItem: true, Type: InventoryScreen.InventoryType } row)
        {
            InventoryMoves.DropToGround(row.currentInventory, row.Item, row.Item!.Num);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Right || eventData.clickCount > 1 || _row is { Type: InventoryScreen.GroundType })
        {
            Use();
        }
    }
}
