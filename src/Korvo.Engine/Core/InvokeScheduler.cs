/*
 * Resolves a behaviour's method by name once, in Add, and keeps it with its due time in a list
 * that Run works through. Run fires what is due against the world's time, then either retires the
 * entry or moves its due time on. Cancel only flags entries and the end of Run removes them, so
 * list positions hold while invoked methods call back into Add or Cancel.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Korvo.Engine.Core;

/// <summary>Calls behaviour methods by name after a delay, once or repeatedly, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(World world)
    {
        _world = world;
    }

    public void Add(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        MethodInfo? method = MessageDispatcher.FindParameterless(owner.GetType(), methodName);
        if (method is null)
        {
            _world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _entries.Add(new Entry(owner, methodName, method, _world.Time.time + Math.Max(0f, delay), repeatRate));
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (Entry entry in _entries)
        {
            if (entry.Owner == owner && (methodName is null || entry.MethodName == methodName))
            {
                entry.Cancelled = true;
            }
        }
    }

    /// <summary>
    /// A one-shot entry is flagged before its method runs, so from inside that call this returns
    /// false unless another matching entry exists.
    /// </summary>
    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (Entry entry in _entries)
        {
            if (!entry.Cancelled && entry.Owner == owner && (methodName is null || entry.MethodName == methodName))
            {
                return true;
            }
        }
        return false;
    }

    public void Run()
    {
        float now = _world.Time.time;
        // Entries added by invoked methods land past this count and wait for the next Run.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Cancelled || now < entry.Due)
            {
                continue;
            }
            if (entry.Owner.IsDestroyed)
            {
                entry.Cancelled = true;
                continue;
            }
            // A negative rate means a single call. The flag is set before the method runs, so a
            // method that throws isn't retried.
            if (entry.RepeatRate < 0f)
            {
                entry.Cancelled = true;
            }
            else
            {
                // With rate 0.5 and due 1.0, a Run at 1.1 sets 1.5, keeping the rhythm; a Run at
                // 3.0 finds 1.5 already past and sets 3.5, dropping the missed calls.
                entry.Due += entry.RepeatRate;
                if (entry.Due <= now)
                {
                    // Never more than one call a frame, however long the frame was.
                    entry.Due = now + entry.RepeatRate;
                }
            }
            try
            {
                entry.Method.Invoke(entry.Owner, null);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                // Reflection wraps what the method threw, so the inner exception is logged and the
                // remaining entries still run.
                _world.Log.Exception(exception.InnerException, $"Invoke {entry.Owner.GetType().Name}.{entry.MethodName}");
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry
    {
        public Entry(Behaviour owner, string methodName, MethodInfo method, float due, float repeatRate)
        {
            Owner = owner;
            MethodName = methodName;
            Method = method;
            Due = due;
            RepeatRate = repeatRate;
        }

        public Behaviour Owner { get; }

        public string MethodName { get; }

        public MethodInfo Method { get; }

        public float Due { get; set; }

        public float RepeatRate { get; }

        public bool Cancelled { get; set; }
    }
}
