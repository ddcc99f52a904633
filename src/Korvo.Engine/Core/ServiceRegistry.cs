/*
 * Keeps at most one service per type, under the exact type argument used in the call: one stored
 * as an interface isn't found by its class. Setting null removes the entry.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>Per-world services by type (physics world, network peer, preference store, renderer registry).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? value) ? (T)value : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null)
        {
            _services.Remove(typeof(T));
        }
        else
        {
            _services[typeof(T)] = value;
        }
    }

    /// <summary>
    /// The factory runs only when the type has no entry, and its result is stored after it returns,
    /// so a factory that throws leaves nothing behind.
    /// </summary>
    public T GetOrCreate<T>(Func<T> factory) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? value))
        {
            return (T)value;
        }
        T created = factory();
        _services[typeof(T)] = created;
        return created;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
