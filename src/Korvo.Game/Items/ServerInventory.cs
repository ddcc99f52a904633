using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// The server's own account of what a remote client's character carries: pieces per catalogue index, credited
/// when the server hands something over (starting items, pickups, a box's contents) and debited when a command
/// spends or moves it. A client's claim to have something is checked here, never taken from its bytes.
/// Rounds are kept as pieces of their ammunition item, counting both the loose rounds and those in magazines, so
/// reloading (a local animation) moves nothing here and a dropped weapon takes its magazine's rounds with it.
/// </summary>
public sealed class ServerInventory
{
    private readonly Dictionary<int, int> _pieces = new();

    /// <summary>Pieces of the item at <paramref name="index"/> carried; for ammunition, every round carried.</summary>
    public int Count(int index) => _pieces.GetValueOrDefault(index);

    public int Count(ItemData? item) => item.IsAlive() ? Count(item.ItemIndex) : 0;

    /// <summary>Every item carried, by catalogue index.</summary>
    public IReadOnlyDictionary<int, int> Pieces => _pieces;

    public void Clear() => _pieces.Clear();

    /// <summary>
    /// Credits <paramref name="num"/> pieces of <paramref name="item"/>; a weapon also brings the rounds its magazine
    /// holds (<paramref name="numtag"/>, or a full magazine for -1).
    /// </summary>
    public void Add(ItemData? item, int num, int numtag)
    {
        if (!item.IsAlive() || num < 1)
        {
            return;
        }

        Change(item.ItemIndex, num);
        if (Magazine(item) is { } weapon)
        {
            int rounds = numtag < 0 ? weapon.Ammo : numtag;
            Change(weapon.ItemUsed!.ItemIndex, System.Math.Max(0, rounds) * num);
        }
    }

    /// <summary>
    /// Debits <paramref name="num"/> pieces, all or nothing. A weapon's magazine rounds leave with it: the magazine
    /// claimed is cut to the rounds carried, and <paramref name="numtag"/> is set to what actually leaves.
    /// </summary>
    public bool TryTake(ItemData? item, int num, ref int numtag)
    {
        if (!item.IsAlive() || num < 1 || Count(item.ItemIndex) < num)
        {
            return false;
        }

        Change(item.ItemIndex, -num);
        if (Magazine(item) is { } weapon)
        {
            int ammo = weapon.ItemUsed!.ItemIndex;
            int wanted = numtag < 0 ? weapon.Ammo : numtag;
            int rounds = System.Math.Clamp(wanted, 0, Count(ammo) / num);
            Change(ammo, -rounds * num);
            numtag = rounds;
        }

        return true;
    }

    public bool TryTake(ItemData? item, int num)
    {
        int numtag = -1;
        return TryTake(item, num, ref numtag);
    }

    /// <summary>Spends one round of the weapon's ammunition; a weapon that needs none always may fire.</summary>
    public bool TryFire(FPSWeaponEquipment weapon)
    {
        if (weapon.InfinityAmmo || !weapon.ItemUsed.IsAlive())
        {
            return true;
        }

        int ammo = weapon.ItemUsed.ItemIndex;
        if (Count(ammo) < 1)
        {
            return false;
        }

        Change(ammo, -1);
        return true;
    }

    /// <summary>Whether every piece claimed is carried: the entries of a text the client sends (a death drop, a sticker text).</summary>
    public bool Covers(IEnumerable<(ItemData Item, int Num, int NumTag)> claimed, out string why)
    {
        var need = new Dictionary<int, int>();
        foreach ((ItemData item, int num, int numtag) in claimed)
        {
            if (num < 1)
            {
                continue;
            }

            need[item.ItemIndex] = need.GetValueOrDefault(item.ItemIndex) + num;
            if (Magazine(item) is { } weapon)
            {
                int ammo = weapon.ItemUsed!.ItemIndex;
                int rounds = numtag < 0 ? weapon.Ammo : numtag;
                need[ammo] = need.GetValueOrDefault(ammo) + rounds * num;
            }
        }

        foreach (KeyValuePair<int, int> pair in need)
        {
            if (Count(pair.Key) < pair.Value)
            {
                why = $"claims {pair.Value} of item {pair.Key}, carries {Count(pair.Key)}";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }

    /// <summary>
    /// The account as an inventory text (what a death leaves): one entry per piece of an item that does not stack,
    /// weapons with empty magazines and every round as loose ammunition.
    /// </summary>
    public string ToInventoryText()
    {
        var entries = new List<ItemCollector>();
        foreach (KeyValuePair<int, int> pair in _pieces)
        {
            if (Catalogue() is not { } catalogue || catalogue.GetItem(pair.Key) is not { } item)
            {
                continue;
            }

            int numtag = Magazine(item) != null ? 0 : -1;
            int entriesOf = item.Stack ? 1 : System.Math.Min(pair.Value, CharacterInventory.MaxEntries);
            for (int i = 0; i < entriesOf; i++)
            {
                entries.Add(new ItemCollector { Item = item, ItemIndex = item.ItemIndex, Num = item.Stack ? pair.Value : 1, NumTag = numtag, Shortcut = -1, EquipIndex = -1 });
            }
        }

        return InventoryText.Write(entries);
    }

    private static ItemManager? Catalogue() => Korvo.itemManager is { } manager && manager.IsAlive() ? manager : null;

    /// <summary>A weapon whose magazine holds rounds of an ammunition item, or null.</summary>
    public static FPSWeaponEquipment? Magazine(ItemData item) =>
        item.ItemFPS is FPSWeaponEquipment weapon && weapon.IsAlive() && !weapon.InfinityAmmo && weapon.ItemUsed.IsAlive()
        && weapon.ItemUsed.ItemIndex != item.ItemIndex
            ? weapon
            : null;

    private void Change(int index, int delta)
    {
        long total = (long)_pieces.GetValueOrDefault(index) + delta;
        if (total <= 0)
        {
            _pieces.Remove(index);
        }
        else
        {
            _pieces[index] = (int)System.Math.Min(total, int.MaxValue);
        }
    }
}
