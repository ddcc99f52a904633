/*
 * Moves each behaviour through its states using flags stored on the behaviour itself: Awoken,
 * EnableCalled, StartPending and Started. Enabling calls OnEnable and queues a first Start;
 * RunPendingStarts calls Start and only then puts the behaviour in the per-phase lists that
 * RunPhase walks. Disabling takes it out of those lists, and a later enable puts it straight back
 * because Start runs once. Awoken, EnableCalled and Started change before the matching callback,
 * so callbacks that re-enter these methods don't repeat a step.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// Drives behaviours through Awake, OnEnable, Start, the per-frame callbacks, OnDisable and OnDestroy.
/// An exception in one callback is logged and never stops the others.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Indexed by the integer value of BehaviourPhase, as is the Overrides array in AddToPhases, so
    /// the order here must match the enum.
    /// </summary>
    private readonly BehaviourList[] _lists =
    {
        new(BehaviourPhase.FixedUpdate),
        new(BehaviourPhase.Update),
        new(BehaviourPhase.LateUpdate),
        new(BehaviourPhase.OnGUI),
    };

    /// <summary>
    /// Disable leaves entries here; RunPendingStarts skips those no longer enabled, and
    /// StartPending prevents a second entry when one is re-enabled meanwhile.
    /// </summary>
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _scratch = new();

    public Lifecycle(World world)
    {
        _world = world;
    }

    public int CountIn(BehaviourPhase phase) => _lists[(int)phase].Count;

    /// <summary>A behaviour on an object active in the hierarchy: wake it if needed, then enable it.</summary>
    public void Activate(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            Call(behaviour, static b => b.InvokeAwake(), "Awake");
        }
        // Awake may have destroyed, deactivated or disabled the behaviour, so its state is read
        // again before enabling.
        if (behaviour.IsDestroyed || !behaviour.gameObject.activeInHierarchy || !behaviour.EnabledFlag)
        {
            return;
        }
        Enable(behaviour);
    }

    public void Enable(Behaviour behaviour)
    {
        if (behaviour.EnableCalled || behaviour.IsDestroyed)
        {
            return;
        }
        if (!behaviour.Awoken)
        {
            Activate(behaviour);
            return;
        }
        behaviour.EnableCalled = true;
        Call(behaviour, static b => b.InvokeOnEnable(), "OnEnable");
        // OnEnable may itself disable or destroy the behaviour; joining the lists after that would
        // keep its frame callbacks running.
        if (!behaviour.EnableCalled || behaviour.IsDestroyed)
        {
            return;
        }
        if (behaviour.Started)
        {
            AddToPhases(behaviour);
        }
        else if (!behaviour.StartPending)
        {
            behaviour.StartPending = true;
            _pendingStarts.Add(behaviour);
        }
    }

    public void Disable(Behaviour behaviour)
    {
        if (!behaviour.EnableCalled)
        {
            return;
        }
        // Clearing the flag first makes a nested Disable return at once and tells RunPendingStarts
        // to skip a queued Start.
        behaviour.EnableCalled = false;
        RemoveFromPhases(behaviour);
        behaviour.StopRoutinesAndInvokes();
        Call(behaviour, static b => b.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>The object became active in the hierarchy: wake every behaviour first, then enable them.</summary>
    public void ActivateTree(GameObject root)
    {
        List<Behaviour> behaviours = CollectActive(root);
        // Two passes over one collected list: Awake runs across the tree before this method
        // enables anything, so an OnEnable can rely on its neighbours being awake. Behaviours with
        // EnabledFlag off are still woken.
        foreach (Behaviour behaviour in behaviours)
        {
            if (!behaviour.Awoken && !behaviour.IsDestroyed)
            {
                behaviour.Awoken = true;
                Call(behaviour, static b => b.InvokeAwake(), "Awake");
            }
        }
        foreach (Behaviour behaviour in behaviours)
        {
            if (behaviour.EnabledFlag && !behaviour.IsDestroyed && behaviour.gameObject.activeInHierarchy)
            {
                Enable(behaviour);
            }
        }
    }

    public void DeactivateTree(GameObject root)
    {
        var behaviours = new List<Behaviour>();
        // Inactive objects are included because the tree may already be inactive by now; Disable
        // ignores behaviours that aren't enabled.
        root.CollectInChildren(behaviours, includeInactive: true);
        foreach (Behaviour behaviour in behaviours)
        {
            Disable(behaviour);
        }
    }

    public void RunPendingStarts()
    {
        // A Start may enable further behaviours, which join the emptied queue; the loop goes on
        // until none are left, so their Start comes in the same call.
        while (_pendingStarts.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (Behaviour behaviour in _scratch)
            {
                behaviour.StartPending = false;
                if (behaviour.IsDestroyed || !behaviour.EnableCalled || behaviour.Started)
                {
                    continue;
                }
                behaviour.Started = true;
                Call(behaviour, static b => b.InvokeStart(), "Start");
                // Start may disable or destroy its behaviour; one whose Start threw still joins
                // its phases, as Call only logs.
                if (behaviour.EnableCalled && !behaviour.IsDestroyed)
                {
                    AddToPhases(behaviour);
                }
            }
        }
    }

    public void RunPhase(BehaviourPhase phase)
    {
        BehaviourList list = _lists[(int)phase];
        list.BeginPass();
        try
        {
            // The count is read on each round and empty slots are skipped, since callbacks can add
            // and remove behaviours during the pass.
            for (int i = 0; i < list.CurrentCount; i++)
            {
                Behaviour? behaviour = list[i];
                if (behaviour is null)
                {
                    continue;
                }
                try
                {
                    switch (phase)
                    {
                        case BehaviourPhase.FixedUpdate:
                            behaviour.InvokeFixedUpdate();
                            break;
                        case BehaviourPhase.Update:
                            behaviour.InvokeUpdate();
                            break;
                        case BehaviourPhase.LateUpdate:
                            behaviour.InvokeLateUpdate();
                            break;
                        default:
                            behaviour.InvokeOnGUI();
                            break;
                    }
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception, $"{behaviour.GetType().Name}.{phase} on '{SafeName(behaviour)}'");
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    public void Call(Behaviour behaviour, Action<Behaviour> callback, string what)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception, $"{behaviour.GetType().Name}.{what} on '{SafeName(behaviour)}'");
        }
    }

    private static string SafeName(Behaviour behaviour) => behaviour.gameObject?.name ?? "?";

    private static List<Behaviour> CollectActive(GameObject root)
    {
        var behaviours = new List<Behaviour>();
        root.CollectInChildren(behaviours, includeInactive: false);
        return behaviours;
    }

    private void AddToPhases(Behaviour behaviour)
    {
        // Only phases the type overrides are joined, so a behaviour without an Update costs
        // nothing there.
        bool[] overrides = BehaviourTypeInfo.For(behaviour.GetType()).Overrides;
        for (int phase = 0; phase < overrides.Length; phase++)
        {
            if (overrides[phase])
            {
                _lists[phase].Add(behaviour);
            }
        }
    }

    private void RemoveFromPhases(Behaviour behaviour)
    {
        for (int phase = 0; phase < _lists.Length; phase++)
        {
            _lists[phase].Remove(behaviour);
        }
    }
}
