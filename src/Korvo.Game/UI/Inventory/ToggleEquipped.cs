using Korvo.Engine.Core;
using Korvo.Engine.Input;

namespace Korvo.Game.UI;

/// <summary>A key that puts what an equipment slot shows into the hands.</summary>
public class ToggleEquipped : Behaviour
{
    public GUIItemEquipped? Equipped;
    public KeyCode Key = KeyCode.None;

    protected override void Update()
    {
        if (Key != KeyCode.None && Input.GetKeyDown(Key) && Equipped.IsAlive() && InventoryScreen.PlayerInventory() is { } inventory
            && Equipped.CurrentItemCollector is { } entry)
        {
            inventory.ToggleUseEquipped(entry);
        }
    }
}
