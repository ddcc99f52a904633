namespace Korvo.Game.UI;

/// <summary>Makes a shortcut button draggable (onto another button to trade slots, or onto the ground to drop).</summary>
public class DragShortcut : DragItem
{
    protected override string DragType => "Shortcut";
}
