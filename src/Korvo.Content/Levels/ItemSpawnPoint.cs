using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>
/// An item spawner's place: a point a little above a floor (items are dropped to whatever is below), the size
/// of the area items scatter over (the spawner's scale), the kind of loot and the building it is in; and, in a
/// room, open floor clear of the items where a loot box may stand.
/// </summary>
public readonly record struct ItemSpawnPoint(Vector3 position, Vector3 area, LootKind kind, string site, Vector3? boxSpot = null);
