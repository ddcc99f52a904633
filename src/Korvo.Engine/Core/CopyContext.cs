/*
 * Carries the shared state of one copy operation and the clone helpers that compiled field copiers
 * call back into. FieldCopier picks a helper per field, ElementCopier picks one per array or list
 * element, and DeepCopy returns to FieldCopier for nested plain objects. Use a new context for
 * each copy, since remembered copies would otherwise be handed out again.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>State of one instantiate: which template objects map to which copies, and plain objects already copied.</summary>
internal sealed class CopyContext
{
    private readonly Dictionary<EngineObject, EngineObject> _map;
    /// <summary>
    /// Created on the first deep copy, so copies without plain objects don't pay for it.
    /// </summary>
    private Dictionary<object, object>? _plainCopies;

    public CopyContext(Dictionary<EngineObject, EngineObject> map)
    {
        _map = map;
    }

    public T? Remap<T>(T? original) where T : EngineObject
    {
        if (original is null)
        {
            return null;
        }
        // References to objects outside the copied tree are not in the map and stay pointed at the
        // original, as with a shared asset.
        return _map.TryGetValue(original, out EngineObject? copy) && copy is T typed ? typed : original;
    }

    public T[]? CloneArray<T>(T[]? source)
    {
        if (source is null)
        {
            return null;
        }
        var copy = new T[source.Length];
        Func<CopyContext, T, T> element = ElementCopier<T>.Copy;
        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = element(this, source[i]);
        }
        return copy;
    }

    public List<T>? CloneList<T>(List<T>? source)
    {
        if (source is null)
        {
            return null;
        }
        var copy = new List<T>(source.Count);
        Func<CopyContext, T, T> element = ElementCopier<T>.Copy;
        foreach (T item in source)
        {
            copy.Add(element(this, item));
        }
        return copy;
    }

    /// <summary>For read-only list fields: fill the fresh object's own list.</summary>
    public void CopyListInto<T>(List<T>? source, List<T>? destination)
    {
        // Clearing the destination when both are the same list would also empty the source, so
        // that case leaves early.
        if (source is null || destination is null || ReferenceEquals(source, destination))
        {
            return;
        }
        destination.Clear();
        Func<CopyContext, T, T> element = ElementCopier<T>.Copy;
        foreach (T item in source)
        {
            destination.Add(element(this, item));
        }
    }

    public T? DeepCopy<T>(T? source) where T : class
    {
        if (source is null)
        {
            return null;
        }
        // Keys compare by reference, so two equal but distinct objects keep separate copies.
        _plainCopies ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (_plainCopies.TryGetValue(source, out object? existing))
        {
            return (T)existing;
        }
        FieldCopier copier = FieldCopier.For(source.GetType());
        object copy = copier.CreatePlain();
        // Recorded before the fields are copied: if A refers to B and B back to A, the inner call
        // finds A's copy here instead of recursing without end. Two fields sharing one object also
        // share one copy.
        _plainCopies[source] = copy;
        copier.Copy(source, copy, this);
        return (T)copy;
    }
}
