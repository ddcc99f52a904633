using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>Loot an animal or a character may leave where it died: one of <see cref="Item"/>, by chance, on the server.</summary>
public class ItemDropAfterDead : Behaviour, IItemDropAfterDead
{
    public float DropRate = 1f;
    public ItemData?[] Item = System.Array.Empty<ItemData?>();

    /// <summary>Count per item; filled with 1 when shorter than <see cref="Item"/>.</summary>
    public int[] DropNum = System.Array.Empty<int>();

    public Vector3 Offset;

    protected override void Start()
    {
        if (DropNum.Length < Item.Length)
        {
            DropNum = new int[Item.Length];
            System.Array.Fill(DropNum, 1);
        }
    }

    /// <summary>Maybe drops one loot item at the body (called on the server when the owner dies).</summary>
    public void DropItem()
    {
        if (Item.Length == 0 || !LootPlacement.DropChance(DropRate, CurrentWorld.Random))
        {
            return;
        }

        int i = CurrentWorld.Random.Range(0, Item.Length);
        ItemData? template = Item[i];
        if (!template.IsAlive() || Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }

        int count = i < DropNum.Length ? DropNum[i] : 1;
        Vector3 position = LootPlacement.Ground(LootPlacement.RandomArea(transform, CurrentWorld.Random), Offset, transform);
        network.RequestSpawnItem(template, template.NumTag, count, position, Quaternion.Identity);
    }
}
