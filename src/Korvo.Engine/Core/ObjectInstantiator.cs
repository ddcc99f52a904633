/*
 * Clones in stages: CloneTree builds the new objects and components and records which copy belongs
 * to which source, then field values are copied with the help of that map, and last the copy is
 * placed and activated. Waking is left to the final stage, so Awake sees finished fields, parent
 * and pose. Instantiate returns the counterpart of what it was given, whether a game object or one
 * of its components.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Core;

/// <summary>
/// Copies an object tree (a template or a live object) into the current world. Components are created fresh,
/// their fields copied with references into the copied tree remapped, then the copy wakes up as a whole.
/// </summary>
internal static class ObjectInstantiator
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Only game objects and components can be instantiated, not {original.GetType().Name}.", nameof(original)),
        };
        if (source.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed object '{source.name}'.", nameof(original));
        }
        // The parent's world comes first, then the current one, then the source's own.
        World world = parent?.gameObject.world ?? World.Current ?? source.world
            ?? throw new InvalidOperationException("No world is current: instantiate inside world.Enter() or a world step.");
        // An unusable parent is dropped rather than refused, and the copy becomes a scene root;
        // the world chosen from that parent stays.
        if (parent is not null && (parent.IsDestroyed || parent.gameObject.isTemplate))
        {
            parent = null;
        }

        // Keyed by identity, so an Equals defined on engine objects can't merge or miss entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copy = CloneTree(source, world, map, pairs);
        var context = new CopyContext(map);
        // Fields wait until the whole tree exists, since a component may refer to an object cloned
        // after it.
        foreach ((Component from, Component to) in pairs)
        {
            FieldCopier.For(from.GetType()).Copy(from, to, context);
        }

        using (world.Enter())
        {
            if (parent is not null)
            {
                parent.AttachChildUnchecked(copy.transform);
                // Under a parent, a given position goes in as part of a world pose, and a missing
                // rotation means identity. Without a position, the copy takes the source's world
                // pose or, if worldPositionStays is false, keeps its local pose relative to the
                // new parent.
                if (position is { } p)
                {
                    copy.transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
                }
                else if (worldPositionStays)
                {
                    copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
                }
            }
            else
            {
                world.Scenes.CreationScene.AddRoot(copy);
                if (position is { } p)
                {
                    copy.transform.SetLocalPositionAndRotation(p, rotation ?? Quaternion.Identity);
                }
                else if (source.transform.parent is not null)
                {
                    // A root has no parent to offset it, so the source's world pose becomes the
                    // local one; the local pose copied earlier was relative to the source's
                    // parent.
                    copy.transform.SetLocalPositionAndRotation(source.transform.position, source.transform.rotation);
                }
            }
            if (copy.activeInHierarchy)
            {
                world.Lifecycle.ActivateTree(copy);
            }
        }
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    private static GameObject CloneTree(GameObject source, World world, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        GameObject copy = GameObject.CreateDetached(source.name, world);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfWithoutLifecycle(source.activeSelf);
        copy.transform.CopyLocalPoseFrom(source.transform);
        map[source] = copy;
        // Transforms are mapped but not paired: their pose was copied above, while references to
        // them still need remapping.
        map[source.transform] = copy.transform;
        foreach (Component component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            Component created = FieldCopier.For(component.GetType()).CreateComponent();
            created.name = component.name;
            copy.AttachWithoutLifecycle(created);
            if (component is Behaviour behaviour)
            {
                ((Behaviour)created).EnabledFlag = behaviour.EnabledFlag;
            }
            map[component] = created;
            pairs.Add((component, created));
        }
        Transform sourceTransform = source.transform;
        for (int i = 0; i < sourceTransform.childCount; i++)
        {
            GameObject child = sourceTransform.GetChild(i).gameObject;
            if (child.IsDestroyed)
            {
                continue;
            }
            GameObject childCopy = CloneTree(child, world, map, pairs);
            copy.transform.AttachChildUnchecked(childCopy.transform);
        }
        return copy;
    }
}
