namespace Korvo.Game.UI;

/// <summary>Makes an equipment slot draggable (onto another slot, the grid, or the ground).</summary>
public class DragEquipped : DragItem
{
    protected override string DragType => "Equipped";
}
