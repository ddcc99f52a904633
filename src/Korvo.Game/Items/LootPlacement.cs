using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Items;

/// <summary>Where loot lands and whether it drops: shared by spawners, death drops, treasure boxes and crates.</summary>
public static class LootPlacement
{
    /// <summary>How far down the ground is looked for.</summary>
    public const float GroundReach = 1000f;

    /// <summary>
    /// A whole-unit point within the object's own horizontal scale around its position. A scale under 2 leaves
    /// no room on that axis, so the point stays on the object there.
    /// </summary>
    public static Vector3 RandomArea(Transform transform, DeterministicRandom random)
    {
        Vector3 scale = transform.localScale;
        int hx = (int)(0.5f * scale.X);
        int hz = (int)(0.5f * scale.Z);
        int dx = hx > 0 ? random.Range(-hx, hx) : 0;
        int dz = hz > 0 ? random.Range(-hz, hz) : 0;
        return transform.position + new Vector3(dx, 0f, dz);
    }

    /// <summary>
    /// The ground under <paramref name="position"/> plus <paramref name="offset"/>, or the position itself when
    /// nothing is below. Trigger volumes and the colliders of <paramref name="ignore"/> (the dropping object) are
    /// looked through, so loot does not land on its own source.
    /// </summary>
    public static Vector3 Ground(Vector3 position, Vector3 offset, Transform? ignore = null)
    {
        RaycastHit[] hits = Physics.RaycastAll(position, -Vector3.UnitY, GroundReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (RaycastHit hit in hits)
        {
            if (ignore != null && hit.collider.IsAlive() && IsUnder(hit.collider.transform, ignore))
            {
                continue;
            }

            return hit.point + offset;
        }

        return position;
    }

    /// <summary>The drop happens when (1 − rate) × 99 ≤ r for r uniform in [0, 100): a rate of 1 always drops.</summary>
    public static bool DropChance(float rate, DeterministicRandom random) => DropChance(rate, random.Range(0, 100));

    public static bool DropChance(float rate, int draw) => (1f - rate) * 99f <= draw;

    /// <summary>One of <paramref name="items"/>, or of the catalogue when there are none; null when neither has any.</summary>
    public static ItemData? Pick(ItemData?[] items, DeterministicRandom random)
    {
        ItemData?[] from = items.Length > 0 ? items : Korvo.itemManager is { } catalogue && catalogue.IsAlive() ? catalogue.ItemsList : [];
        if (from.Length == 0)
        {
            return null;
        }

        ItemData? item = from[random.Range(0, from.Length)];
        return item.IsAlive() ? item : null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? at = t; at != null; at = at.parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }
}
