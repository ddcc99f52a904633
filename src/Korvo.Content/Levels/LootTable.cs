/*
 * Holds weighted lists of loot kinds and draws one kind at a time, with a chance equal to its
 * weight divided by the sum of the weights, so weights need not add up to 1.
 */
using System;
using Korvo.Engine.Core;

namespace Korvo.Content.Levels;

/// <summary>Weights of the loot kinds a building's item spawners offer.</summary>
public sealed class LootTable
{
    private readonly (LootKind kind, float weight)[] _entries;
    private readonly float _total;

    public LootTable(params (LootKind kind, float weight)[] entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = entries;
        foreach (var (_, w) in entries)
        {
            _total += w;
        }
    }

    public static readonly LootTable Homes = new((LootKind.Food, 3f), (LootKind.Medical, 2f), (LootKind.Weapon, 2.5f), (LootKind.Ammo, 1.5f), (LootKind.Armour, 0.6f), (LootKind.Material, 0.8f));
    public static readonly LootTable Military = new((LootKind.Weapon, 4f), (LootKind.Ammo, 3f), (LootKind.Armour, 2f), (LootKind.Medical, 1f));
    public static readonly LootTable Farm = new((LootKind.Food, 3f), (LootKind.Material, 3f), (LootKind.Weapon, 1f), (LootKind.Medical, 0.5f));
    public static readonly LootTable Harbour = new((LootKind.Food, 2f), (LootKind.Weapon, 2f), (LootKind.Ammo, 2f), (LootKind.Material, 1f), (LootKind.Medical, 1f));

    public LootKind Pick(DeterministicRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Walks the entries, taking each weight off r until r falls inside one. For Homes the
        // total is 10.4, so a draw of 0.5 gives 5.2, then 2.2 after Food and 0.2 after Medical,
        // which picks Weapon.
        var r = random.NextFloat() * _total;
        foreach (var (kind, w) in _entries)
        {
            if (r < w)
            {
                return kind;
            }

            r -= w;
        }

        // Rounding in the subtractions can carry r past the last entry, which then wins.
        return _entries.Length > 0 ? _entries[^1].kind : LootKind.Any;
    }
}
