using System;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// The scene's recipes and the one craft this device's player runs at a time. The crafting screen selects a recipe
/// and starts it for the player's inventory; the server takes the ingredients at the start, and when the recipe's
/// time is up it delivers the result (or drops it at the player's feet when there is no room). A cancel gives back
/// exactly what the craft took. Progress is shown from <see cref="CraftingDurationNormalize"/> (1 at the start, 0 at the end).
/// </summary>
public class ItemCrafterManager : Behaviour
{
    public const string CompleteLine = "craft complete";
    public const string StopLine = "stop crafting";

    public ItemCrafter?[] ItemCraftList = Array.Empty<ItemCrafter?>();

    [NonSerialized]
    public ItemCrafter? ItemSelected;

    [NonSerialized]
    public CharacterInventory? characterInventory;

    public bool crafting;
    public float timeTemp;
    public float CraftingDuration;
    public float CraftingDurationNormalize;

    /// <summary>The server has taken the ingredients and the craft's time runs.</summary>
    public bool confirmed;

    /// <summary>The completion has been asked of the server and its answer is awaited.</summary>
    public bool awaitingResult;

    /// <summary>The last thing the player should read about crafting (a refusal, a full inventory), and when it was said.</summary>
    public string Message = string.Empty;

    public float MessageTime = float.NegativeInfinity;

    /// <summary>How long <see cref="Message"/> stays on screen.</summary>
    public float MessageSeconds = 4f;

    protected override void Start()
    {
        crafting = false;
        CraftingDurationNormalize = 0f;
    }

    /// <summary>The recipe at a position of <see cref="ItemCraftList"/>, or null.</summary>
    public ItemCrafter? GetRecipe(int index) => index >= 0 && index < ItemCraftList.Length ? ItemCraftList[index] : null;

    public int IndexOf(ItemCrafter? recipe) => recipe == null ? -1 : Array.IndexOf(ItemCraftList, recipe);

    /// <summary>Chooses the recipe to craft; refused while another one runs, which would then finish as this one.</summary>
    public void CraftSelected(ItemCrafter? recipe)
    {
        if (crafting && recipe != ItemSelected)
        {
            Notice("Already crafting");
            return;
        }

        ItemSelected = recipe;
    }

    /// <summary>Starts crafting the selected recipe for <paramref name="inventory"/>; false when it cannot start.</summary>
    public bool Craft(CharacterInventory? inventory)
    {
        if (ItemSelected is not { } recipe || !inventory.IsAlive() || crafting)
        {
            return false;
        }

        characterInventory = inventory;
        int index = IndexOf(recipe);
        if (index < 0 || !CheckNeeds(recipe, inventory))
        {
            return false;
        }

        crafting = true;
        confirmed = false;
        awaitingResult = false;
        timeTemp = Now;
        CraftingDuration = recipe.CraftTime;
        CraftingDurationNormalize = 1f;
        inventory.CmdCraftStart(index);
        return true;
    }

    /// <summary>Whether the inventory holds every ingredient of the recipe in its count.</summary>
    public bool CheckNeeds(ItemCrafter? recipe, CharacterInventory? inventory) => recipe != null && recipe.HeldIn(inventory);

    /// <summary>Stops crafting; the server gives back what the craft took.</summary>
    public void CancelCraft()
    {
        if (crafting && characterInventory.IsAlive())
        {
            characterInventory.CmdCraftCancel();
        }

        Reset();
    }

    /// <summary>The craft's time is up: asks the server to deliver the result; it answers with the delivery.</summary>
    public void CraftComplete()
    {
        if (!characterInventory.IsAlive() || ItemSelected == null)
        {
            Reset();
            return;
        }

        awaitingResult = true;
        characterInventory.CmdCraftComplete(IndexOf(ItemSelected));
    }

    protected override void Update()
    {
        if (!crafting)
        {
            return;
        }

        if (ItemSelected is not { } recipe)
        {
            CancelCraft();
            return;
        }

        if (characterInventory is null)
        {
            return;
        }

        if (!characterInventory.IsAlive())
        {
            // The character is gone (a death, a level change): the craft goes with it.
            CurrentWorld.Log.Info(StopLine);
            Reset();
            return;
        }

        float time = recipe.CraftTime > 0f ? recipe.CraftTime : 0f;
        CraftingDuration = MathF.Max(0f, timeTemp + time - Now);
        CraftingDurationNormalize = time > 0f ? CraftingDuration / time : 0f;
        if (confirmed && !awaitingResult && Now >= timeTemp + time)
        {
            CraftComplete();
        }
    }

    /// <summary>The server took the ingredients; the time runs from now.</summary>
    internal void CraftStarted(CharacterInventory inventory, int recipe)
    {
        if (!IsCrafting(inventory, recipe))
        {
            return;
        }

        confirmed = true;
        timeTemp = Now;
    }

    internal void CraftDelivered(CharacterInventory inventory, int recipe)
    {
        if (!IsCrafting(inventory, recipe))
        {
            return;
        }

        CurrentWorld.Log.Info(CompleteLine);
        ItemData? result = ItemSelected?.ItemResult;
        Reset();

        // Something just built to be placed goes into the hands, ready to put down.
        if (result?.ItemFPS is FPSItemPlacing && inventory.GetItemCollectorByItemIndex(result.ItemIndex) is { } made)
        {
            inventory.ToggleUseEquipped(made);
        }
    }

    internal void CraftReturned(CharacterInventory inventory, int recipe)
    {
        if (IsCrafting(inventory, recipe))
        {
            Reset();
        }
    }

    /// <summary>The server refused the craft: nothing was taken.</summary>
    internal void CraftStopped(CharacterInventory inventory, int recipe, string reason)
    {
        if (!IsCrafting(inventory, recipe))
        {
            return;
        }

        CurrentWorld.Log.Info(StopLine);
        Notice("Cannot craft: " + reason);
        Reset();
    }

    /// <summary>The server's time for the craft is not up yet: ask again when it is.</summary>
    internal void CraftWait(CharacterInventory inventory, int recipe, float seconds)
    {
        if (IsCrafting(inventory, recipe) && ItemSelected is { } selected)
        {
            awaitingResult = false;
            timeTemp = Now + MathF.Max(0f, seconds) - selected.CraftTime;
        }
    }

    /// <summary>Says something to the player on the crafting screen and in the log.</summary>
    public void Notice(string text)
    {
        Message = text;
        MessageTime = Now;
        CurrentWorld.Log.Info(text);
    }

    /// <summary>The message to show now, or empty once it is old.</summary>
    public string CurrentMessage => Now - MessageTime <= MessageSeconds ? Message : string.Empty;

    private bool IsCrafting(CharacterInventory inventory, int recipe) =>
        crafting && characterInventory == inventory && IndexOf(ItemSelected) == recipe;

    private void Reset()
    {
        CraftingDurationNormalize = 0f;
        CraftingDuration = 0f;
        crafting = false;
        confirmed = false;
        awaitingResult = false;
        ItemSelected = null;
    }

    private float Now => CurrentWorld.Time.time;
}
