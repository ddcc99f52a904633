using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>A destructible chest: when its hit points run out the server drops one of its templates in front of it.</summary>
public class TreasureBox : DamageManager
{
    public float DropRate = 1f;

    /// <summary>Templates to drop, spawned as they are (their own count and tag).</summary>
    public ItemData?[] Item = System.Array.Empty<ItemData?>();

    public Vector3 Offset = new(0f, 0.1f, 0f);

    public override void OnThisThingDead()
    {
        if (isServer || netId.IsEmpty())
        {
            Spawn();
        }

        base.OnThisThingDead();
    }

    /// <summary>Server: maybe drops one template on the ground at the box.</summary>
    public GameObject? Spawn()
    {
        if (Item.Length == 0 || !LootPlacement.DropChance(DropRate, CurrentWorld.Random))
        {
            return null;
        }

        ItemData? template = Item[CurrentWorld.Random.Range(0, Item.Length)];
        if (!template.IsAlive() || Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return null;
        }

        Vector3 position = LootPlacement.Ground(transform.position + Vector3.UnitY, Offset, transform);
        return network.RequestSpawnObject(template.gameObject, position, Quaternion.Identity);
    }
}
