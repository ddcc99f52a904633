using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Engine.Core;
using Korvo.Game.Items;

namespace Korvo.Content.Scenes;

/// <summary>
/// Wood and stone lying about for building: an area that the server keeps stocked with a few logs and stones,
/// put back a while after they are taken.
/// </summary>
public static class MaterialSpawners
{
    public const string Name = "Materials";

    /// <summary>Adds an area of <paramref name="size"/> metres square around <paramref name="centre"/> (on the ground below it).</summary>
    public static ObjectsSpawner Add(Vector3 centre, float size, int most, float seconds, Transform? parent = null)
    {
        var area = new GameObject(Name);
        area.SetActive(false);
        if (parent != null)
        {
            area.transform.SetParent(parent, worldPositionStays: false);
        }

        area.transform.position = centre + new Vector3(0f, 4f, 0f);
        area.transform.localScale = new Vector3(size, 1f, size);
        ObjectsSpawner spawner = area.AddComponent<ObjectsSpawner>();
        IReadOnlyList<ItemData> items = PlayContent.Items;
        spawner.Obj = [items[CatalogueItem.Wood].gameObject, items[CatalogueItem.Wood].gameObject, items[CatalogueItem.Stone].gameObject];
        spawner.ObjMax = most;
        spawner.timeSpawn = seconds;
        spawner.Offset = new Vector3(0f, 0.05f, 0f);
        area.SetActive(true);
        return spawner;
    }
}
