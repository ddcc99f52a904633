using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Items;

namespace Korvo.Content.Templates;

/// <summary>The networked loot boxes on the crate models: a storage box to trade with and a treasure chest to break open.</summary>
public static class LootBoxTemplates
{
    public const string StorageBoxName = "StorageBox";
    public const string TreasureBoxName = "TreasureBox";

    /// <summary>A storage box; <paramref name="starter"/> fills it when it starts, <paramref name="destroyIfEmpty"/> removes it once emptied.</summary>
    public static GameObject StorageBox(ItemDataPackage[]? starter = null, bool destroyIfEmpty = false)
    {
        GameObject root = CrateModels.StorageBox();
        root.name = StorageBoxName;
        root.AddComponent<NetworkIdentity>();
        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        ItemStocker stocker = root.AddComponent<ItemStocker>();
        if (starter is { Length: > 0 })
        {
            inventory.StarterItems = starter;
            stocker.AddStarterItem = true;
        }

        stocker.DestroyIfEmpty = destroyIfEmpty;
        return root;
    }

    /// <summary>A chest of 60 hit points that drops one of <paramref name="loot"/> when broken.</summary>
    public static GameObject TreasureBox(ItemData?[] loot)
    {
        GameObject root = CrateModels.TreasureBox();
        root.name = TreasureBoxName;
        root.AddComponent<NetworkIdentity>();
        TreasureBox box = root.AddComponent<TreasureBox>();
        box.HP = 60;
        box.HPmax = 60;
        box.Item = loot;
        return root;
    }
}
