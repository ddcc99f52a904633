using System.Collections.Generic;

namespace Korvo.Game.Items;

/// <summary>
/// Server: the craft running for one inventory — which recipe, when it started on the server's clock, and exactly
/// which pieces it took (item, count and tag per entry), so a cancel can give back the same pieces.
/// </summary>
internal sealed class CraftJob
{
    public CraftJob(int recipe, ItemCrafter crafter, float started)
    {
        Recipe = recipe;
        Crafter = crafter;
        Started = started;
    }

    public int Recipe { get; }

    public ItemCrafter Crafter { get; }

    public float Started { get; }

    public List<(ItemData Item, int Num, int NumTag)> Taken { get; } = new();
}
