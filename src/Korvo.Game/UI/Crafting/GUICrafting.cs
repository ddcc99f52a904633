using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI.Crafting;

/// <summary>
/// The open recipe row: while this recipe is being crafted, a progress bar with the seconds left and a cancel
/// button; otherwise a craft button, shown only when the player holds every ingredient.
/// </summary>
public class GUICrafting : GUICraft
{
    public ValueBar? Process;
    public Button? CraftButton;
    public Button? CancelButton;

    protected override void Awake()
    {
        base.Awake();
        if (Icon.IsAlive())
        {
            Icon.gameObject.SetActive(false);
        }

        if (Name.IsAlive())
        {
            Name.gameObject.SetActive(false);
        }

        Show(Process, false);
        Show(CraftButton, false);
        Show(CancelButton, false);
        CraftButton?.onClick.AddListener(ConfirmCraft);
        CancelButton?.onClick.AddListener(CancelCraft);
    }

    protected override void Update()
    {
        base.Update();
        ItemCrafterManager? manager = Manager;
        bool mine = manager != null && manager.crafting && Crafter != null && manager.ItemSelected == Crafter;
        Show(Process, mine);
        Show(CancelButton, mine);
        if (mine && Process.IsAlive())
        {
            Process.ValueMax = 1f;
            Process.Value = 1f - manager!.CraftingDurationNormalize;
            Process.CustomText = ((int)System.MathF.Floor(manager.CraftingDuration)).ToString(CultureInfo.InvariantCulture) + " SEC.";
        }

        CharacterInventory? inventory = PlayerInventory;
        Show(CraftButton, manager != null && !manager.crafting && inventory != null && manager.CheckNeeds(Crafter, inventory));
    }

    /// <summary>Starts crafting this recipe for the playing character.</summary>
    public void ConfirmCraft()
    {
        if (Manager is { } manager && PlayerInventory is { } inventory)
        {
            manager.CraftSelected(Crafter);
            manager.Craft(inventory);
        }
    }

    /// <summary>Stops crafting this recipe (the ingredients come back), then rebuilds the list.</summary>
    public void CancelCraft()
    {
        if (Manager is { } manager && Crafter != null && manager.ItemSelected == Crafter)
        {
            manager.CancelCraft();
        }

        if (CrafterLoader.IsAlive())
        {
            CrafterLoader.SetupCrafterList();
        }
    }

    private static ItemCrafterManager? Manager => Korvo.itemCraftManager is { } manager && manager.IsAlive() ? manager : null;

    private static CharacterInventory? PlayerInventory =>
        Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter is { } character && character.IsAlive()
        && character.inventory.IsAlive() ? character.inventory : null;

    private static void Show(Behaviour? part, bool shown)
    {
        if (part.IsAlive() && part.gameObject.activeSelf != shown)
        {
            part.gameObject.SetActive(shown);
        }
    }
}
