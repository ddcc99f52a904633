using System;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Items;

/// <summary>
/// A fire or a mixer: every recipe whose ingredients lie in the object's own inventory is cooked there, on the
/// server, once per recipe time for as long as the ingredients last. Players fill and empty it as a storage box.
/// </summary>
public class ItemCooker : NetworkBehaviour
{
    [NonSerialized]
    public CharacterInventory? inventory;

    public ItemCrafter?[] ItemMixes = Array.Empty<ItemCrafter?>();
    public float UpdateInterval = 1f;
    public float timeTmp;

    protected override void Start() => inventory = GetComponent<CharacterInventory>();

    protected override void Update()
    {
        if (!(isServer || netId.IsEmpty()) || !inventory.IsAlive())
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        if (now > timeTmp + UpdateInterval)
        {
            foreach (ItemCrafter? mix in ItemMixes)
            {
                if (mix != null)
                {
                    mix.StartBuild = Holds(mix);
                }
            }

            timeTmp = now;
        }

        foreach (ItemCrafter? mix in ItemMixes)
        {
            if (mix is { StartBuild: true, ItemResult: { } result } && now >= mix.CraftTimeTemp + mix.CraftTime && Holds(mix))
            {
                Cook(mix, result);
                mix.CraftTimeTemp = now;
            }
        }
    }

    // Checked again at the moment of cooking: a player may have taken an ingredient out since the last check.
    private bool Holds(ItemCrafter mix)
    {
        foreach ((ItemData item, int num) in mix.Needs())
        {
            if (!inventory!.CheckItem(item, num))
            {
                return false;
            }
        }

        return true;
    }

    // The ingredients go first, so a failed removal cannot leave a result made from nothing.
    private void Cook(ItemCrafter mix, ItemData result)
    {
        foreach ((ItemData item, int num) in mix.Needs())
        {
            inventory!.RemoveItem(item, num);
        }

        inventory!.AddItemByItemDataNoLimit(result, Math.Max(1, mix.NumResult), -1, -1);
    }
}
