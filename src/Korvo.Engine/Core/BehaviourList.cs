using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// The behaviours that override one per-frame callback, in the order they started. Removal leaves a hole that
/// is compacted after the pass, so behaviours may enable, disable or destroy others while it runs.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly int _phase;
    private int _holes;
    private int _iterating;

    public BehaviourList(BehaviourPhase phase)
    {
        _phase = (int)phase;
    }

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.PhaseSlots[_phase] >= 0)
        {
            return;
        }
        behaviour.PhaseSlots[_phase] = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = behaviour.PhaseSlots[_phase];
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        behaviour.PhaseSlots[_phase] = -1;
        _holes++;
    }

    public int BeginPass()
    {
        _iterating++;
        return _items.Count;
    }

    /// <summary>Reads a slot during a pass; items added during the pass are visited too.</summary>
    public Behaviour? this[int index] => _items[index];

    public int CurrentCount => _items.Count;

    public void EndPass()
    {
        _iterating--;
        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            Behaviour? item = _items[read];
            if (item is null)
            {
                continue;
            }
            item.PhaseSlots[_phase] = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
