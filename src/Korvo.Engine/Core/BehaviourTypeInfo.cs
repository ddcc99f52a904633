/*
 * Finds out by reflection which per-frame callbacks a behaviour type overrides. For returns the
 * cached record for a type, and its Overrides array is indexed by BehaviourPhase.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvo.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        // The length must cover the highest BehaviourPhase value, 3, or the writes below go out of
        // range.
        Overrides = new bool[4];
        Overrides[(int)BehaviourPhase.FixedUpdate] = IsOverridden(type, "FixedUpdate");
        Overrides[(int)BehaviourPhase.Update] = IsOverridden(type, "Update");
        Overrides[(int)BehaviourPhase.LateUpdate] = IsOverridden(type, "LateUpdate");
        Overrides[(int)BehaviourPhase.OnGUI] = IsOverridden(type, "OnGUI");
    }

    public bool[] Overrides { get; }

    public static BehaviourTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool IsOverridden(Type type, string methodName)
    {
        // Only a parameterless method counts. One that hides the base method with new is its own
        // base definition, so the check below rejects it.
        MethodInfo? method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
