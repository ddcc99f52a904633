/*
 * Gives components an enabled state, overridable lifecycle callbacks, routines and delayed calls
 * by name. The enabled setter stores the flag and passes the change to the world's Lifecycle,
 * while internal Invoke methods let the engine call the protected callbacks. Routines go through
 * RoutineScheduler and are tracked in a list on the behaviour; delayed calls are held by the
 * world, so without a world those requests do nothing.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// A component with a lifecycle. Only the callbacks a subclass overrides cost anything per frame.
/// Other engine parts (physics, networking) add their callbacks in part files of this class.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>
    /// This behaviour's index in the BehaviourList of each phase, or −1 when it is not in that
    /// list. BehaviourList writes these on add, remove and compaction; they make removal a direct
    /// lookup and stop a behaviour from being added twice.
    /// </summary>
    [NonSerialized]
    internal readonly int[] PhaseSlots = { -1, -1, -1, -1 };

    [NonSerialized]
    internal List<Routine>? Routines;

    [NonSerialized]
    internal bool Awoken;

    [NonSerialized]
    internal bool Started;

    [NonSerialized]
    internal bool EnableCalled;

    [NonSerialized]
    internal bool StartPending;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            // The flag is stored even when there is no world or the object is inactive, so the
            // choice is remembered. Lifecycle is told only for a live behaviour on an active
            // object, and a repeated value has already returned above.
            _enabled = value;
            World? w = world;
            if (w is null || !gameObject.activeInHierarchy || IsDestroyed)
            {
                return;
            }
            if (value)
            {
                w.Lifecycle.Enable(this);
            }
            else
            {
                w.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>
    /// True only once EnableCalled is set too, so a behaviour with its flag on but not yet enabled
    /// by the engine reports false.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && EnableCalled && !IsDestroyed;

    /// <summary>
    /// Reads or sets the flag without telling Lifecycle, unlike the enabled property.
    /// </summary>
    internal bool EnabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// These wrappers exist because the callbacks are protected: engine classes in this assembly
    /// could not call them directly, and subclasses need not make them public.
    /// </summary>
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnGUI() => OnGUI();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine; its first part runs now, up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine, null);

    /// <summary>Starts a routine method of this behaviour by name (no parameter or one).</summary>
    public Routine StartRoutine(string methodName, object? value = null)
    {
        IEnumerator? enumerator = MessageDispatcher.CreateRoutine(this, methodName, value);
        if (enumerator is null)
        {
            world?.Log.Error($"StartRoutine: '{GetType().Name}' has no routine method '{methodName}'");
            // Hands back a finished routine instead of null, so callers can keep or stop the
            // result without a check.
            return Routine.Finished(this);
        }
        return RoutineScheduler.Start(this, enumerator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Matches only routines started by name, since the overload taking an enumerator records no
    /// method name. Every running routine with that name is stopped.
    /// </summary>
    public void StopRoutine(string methodName)
    {
        if (Routines is null)
        {
            return;
        }
        // Loops over a copy because stopping a routine may change the list during the loop.
        foreach (Routine routine in Routines.ToArray())
        {
            if (routine.MethodName == methodName)
            {
                routine.Stop();
            }
        }
    }

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }
        foreach (Routine routine in Routines.ToArray())
        {
            routine.Stop();
        }
    }

    /// <summary>Calls a method by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => world?.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay, then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        world?.Invokes.Add(this, methodName, delay, repeatRate <= 0f ? 0.0001f : repeatRate);

    /// <summary>
    /// A null name stands for all of this behaviour's pending calls, in contrast to the overload
    /// that takes one.
    /// </summary>
    public void CancelInvoke() => world?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => world?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => world?.Invokes.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => world?.Invokes.IsInvoking(this, methodName) ?? false;

    /// <summary>
    /// Clears both kinds of deferred work together, since routines live on the behaviour but
    /// delayed calls are kept by the world and would outlast StopAllRoutines.
    /// </summary>
    internal void StopRoutinesAndInvokes()
    {
        StopAllRoutines();
        world?.Invokes.Cancel(this, null);
    }
}
