using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.AI;

/// <summary>
/// A shooter's eye for loot lying about: the nearest untaken world item within reach of a walk, looked for at
/// most once a second, and given up when it cannot be reached in time (on a roof, behind a fence).
/// </summary>
internal sealed class LootSeeker
{
    /// <summary>How far from the graph's open ground an item may lie and still be walked to.</summary>
    public const float ReachOfGraph = 2.5f;

    private readonly HashSet<int> _given = new();
    private float _nextLook;
    private float _chosenAt;

    public ItemData? Chosen { get; private set; }

    /// <summary>The item to walk to now, or null; a look for a new one runs at most once a second.</summary>
    public ItemData? Update(AIManager manager, Vector3 here, float range, float giveUpAfter, float now)
    {
        if (Chosen.IsAlive() && !Chosen.IsTaken && Chosen.gameObject.activeInHierarchy)
        {
            if (now < _chosenAt + giveUpAfter)
            {
                return Chosen;
            }

            _given.Add(Chosen.gameObject.GetInstanceID());
        }

        Chosen = null;
        if (now < _nextLook)
        {
            return null;
        }

        _nextLook = now + 1f;
        if (manager.FindTargetTag(ItemData.WorldItemTag)?.Targets is not { } items)
        {
            return null;
        }

        float best = range * range;
        foreach (GameObject candidate in items)
        {
            if (!candidate.IsAlive() || !candidate.activeInHierarchy || _given.Contains(candidate.GetInstanceID()))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(candidate.transform.position, here);
            if (d >= best)
            {
                continue;
            }

            // Loot off the open ground (a room the graph does not reach, a roof) is left for the players.
            if (!NavMesh.SampleMainPosition(candidate.transform.position, out _, ReachOfGraph))
            {
                _given.Add(candidate.GetInstanceID());
                continue;
            }

            if (candidate.GetComponent<ItemData>() is { IsTaken: false } item)
            {
                best = d;
                Chosen = item;
            }
        }

        if (Chosen != null)
        {
            _chosenAt = now;
        }

        return Chosen;
    }

    /// <summary>Done with the chosen item (taken, or tried): it is not chosen again.</summary>
    public void Drop()
    {
        if (Chosen.IsAlive())
        {
            _given.Add(Chosen.gameObject.GetInstanceID());
        }

        Chosen = null;
    }
}
