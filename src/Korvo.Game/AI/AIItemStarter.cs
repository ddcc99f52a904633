using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.AI;

/// <summary>
/// Arms a shooter over time on the server: after a first wait, each item set in turn goes into its inventory,
/// the other machines are told what it now shows, and the shooter starts fighting.
/// </summary>
public class AIItemStarter : Behaviour
{
    [System.NonSerialized]
    public CharacterSystem? character;

    [System.NonSerialized]
    public AICharacterShooterNav? ai;

    public ItemSet?[] ItemSets = System.Array.Empty<ItemSet?>();
    public float TimeWait = 60f;
    public float timeTmp;

    /// <summary>The next set to give.</summary>
    public int CurrentSet;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        ai = GetComponent<AICharacterShooterNav>();
        timeTmp = CurrentWorld.Time.time;
        TimeWait = CurrentWorld.Random.Range(TimeWait / 2f, TimeWait);
    }

    protected override void Update()
    {
        float now = CurrentWorld.Time.time;
        if (!NetworkSystem.Of(CurrentWorld).server.active || CurrentSet >= ItemSets.Length || now < timeTmp + TimeWait)
        {
            return;
        }

        if (character.IsAlive() && character.inventory is { } inventory && inventory.IsAlive())
        {
            ItemSet? set = ItemSets[CurrentSet];
            TimeWait = (set?.NextTime ?? 0f) + CurrentWorld.Random.Range(0, 10);
            ItemCollector? gun = null;
            if (set != null && set.Items.Length > 0)
            {
                if (set.RandomEquipOne)
                {
                    gun = Give(inventory, set.Items[CurrentWorld.Random.Range(0, set.Items.Length)]) ?? gun;
                }
                else
                {
                    foreach (ItemData? item in set.Items)
                    {
                        gun = Give(inventory, item) ?? gun;
                    }
                }
            }

            if (gun != null)
            {
                // A shooter has nobody to take a new gun out for it: it holds the latest one it was given.
                inventory.ToggleUseEquipped(gun);
            }

            inventory.UpdateInventoryToAll();
            CurrentSet++;
            if (ai.IsAlive())
            {
                ai.Fighting = true;
            }
        }

        timeTmp = now;
    }

    /// <summary>Adds one piece; the entry when it is a ranged weapon, else none.</summary>
    private static ItemCollector? Give(CharacterInventory inventory, ItemData? item)
    {
        if (!item.IsAlive())
        {
            return null;
        }

        ItemCollector? entry = inventory.AddItemByItemData(item, 1, -1, -1);
        return entry != null && item.ItemFPS is FPSWeaponEquipment { CurtaDistancia: false } ? entry : null;
    }
}
