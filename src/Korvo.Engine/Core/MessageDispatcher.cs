/*
 * Finds methods by name through reflection and calls them on an object's components. Send chooses
 * the objects by scope, SendTo walks one object's components, Choose picks the overload that fits
 * the value, and Find supplies the candidates from a static cache. FindParameterless and
 * CreateRoutine use the same lookup for delayed calls and for routines named by a string.
 * Candidates come most derived type first, and that order settles which of several equal matches
 * wins.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Korvo.Engine.Core;

/// <summary>
/// Named messages: methods found by name on every component of an object (no parameter or one), looked up once
/// per type and name. A receiver's exception is logged; a missing receiver is silent unless required.
/// </summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// DeclaredOnly because Find climbs the base types itself; reflection on a derived type would
    /// leave out private methods of its bases.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> Cache = new();

    public static void Send(GameObject target, string methodName, object? value, SendMessageOptions options, MessageScope scope)
    {
        World? world = target.world ?? World.Current;
        if (target.IsDestroyed)
        {
            world?.Log.Warning($"SendMessage '{methodName}' to destroyed object '{target.name}' ignored");
            return;
        }
        if (string.IsNullOrEmpty(methodName))
        {
            return;
        }
        bool received = false;
        switch (scope)
        {
            case MessageScope.Self:
                received = SendTo(target, methodName, value, world);
                break;
            case MessageScope.Upwards:
                // The target itself comes first, then each ancestor; |= evaluates its right side
                // even once received is true, so delivery doesn't stop at the first receiver.
                for (Transform? t = target.transform; t is not null; t = t.parent)
                {
                    received |= SendTo(t.gameObject, methodName, value, world);
                }
                break;
            default:
                received = Broadcast(target, methodName, value, world);
                break;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            world?.Log.Error($"SendMessage {methodName} has no receiver!");
        }
    }

    public static MethodInfo? FindParameterless(Type type, string methodName)
    {
        foreach (MethodInfo method in Find(type, methodName))
        {
            if (method.GetParameters().Length == 0)
            {
                return method;
            }
        }
        return null;
    }

    public static IEnumerator? CreateRoutine(Behaviour owner, string methodName, object? value)
    {
        // The first match in Find order wins, with or without a parameter, unlike in Choose.
        // Calling an iterator method only creates its enumerator; the body runs when that
        // enumerator is advanced.
        foreach (MethodInfo method in Find(owner.GetType(), methodName))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            {
                continue;
            }
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                return (IEnumerator?)method.Invoke(owner, null);
            }
            if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, value))
            {
                return (IEnumerator?)method.Invoke(owner, new[] { value });
            }
        }
        return null;
    }

    private static bool Broadcast(GameObject gameObject, string methodName, object? value, World? world)
    {
        // An inactive object cuts off its whole subtree.
        if (!gameObject.activeInHierarchy)
        {
            return false;
        }
        bool received = SendTo(gameObject, methodName, value, world);
        Transform transform = gameObject.transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            received |= Broadcast(transform.GetChild(i).gameObject, methodName, value, world);
        }
        return received;
    }

    private static bool SendTo(GameObject gameObject, string methodName, object? value, World? world)
    {
        // Inactive objects don't receive, except templates and objects without a world.
        if (!gameObject.activeInHierarchy && !gameObject.isTemplate && gameObject.world is not null)
        {
            return false;
        }
        bool received = false;
        // A copy is walked because receivers may add or remove components; those destroyed along
        // the way are skipped below.
        Component[] components = gameObject.Components.ToArray();
        foreach (Component component in components)
        {
            if (component.IsDestroyed || component is Transform)
            {
                continue;
            }
            MethodInfo? method = Choose(component.GetType(), methodName, value, out bool passValue);
            if (method is null)
            {
                continue;
            }
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // error follows.
            received = true;
            try
            {
                method.Invoke(component, passValue ? new[] { value } : null);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                world?.Log.Exception(exception.InnerException, $"{component.GetType().Name}.{methodName} on '{gameObject.name}'");
            }
        }
        return received;
    }

    /// <summary>
    /// A one-parameter method that accepts the value beats a parameterless one, wherever each is
    /// declared. Sending 5 picks Hit(int) over Hit(); if only Hit(float) and Hit() exist, Hit() is
    /// called, because a boxed int is not an instance of float and nothing is converted.
    /// </summary>
    private static MethodInfo? Choose(Type type, string methodName, object? value, out bool passValue)
    {
        MethodInfo? parameterless = null;
        foreach (MethodInfo method in Find(type, methodName))
        {
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, value))
            {
                passValue = true;
                return method;
            }
            if (parameters.Length == 0)
            {
                parameterless ??= method;
            }
        }
        passValue = false;
        return parameterless;
    }

    private static bool Accepts(Type parameterType, object? value)
    {
        // Null fits reference types and nullable value types, so a message sent with a null value
        // also matches Hit(string), which then receives null.
        if (value is null)
        {
            return !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null;
        }
        return parameterType.IsInstanceOfType(value);
    }

    private static MethodInfo[] Find(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), static key =>
        {
            var found = new List<MethodInfo>();
            for (Type? t = key.Type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (MethodInfo method in t.GetMethods(InstanceMembers))
                {
                    // Overloads with two or more parameters and generic definitions can't be
                    // called by message and are left out of the cache.
                    if (method.Name != key.Name || method.IsGenericMethodDefinition || method.GetParameters().Length > 1)
                    {
                        continue;
                    }
                    // An override is found once, at its most derived declaration.
                    if (found.Exists(m => m.GetBaseDefinition() == method.GetBaseDefinition()))
                    {
                        continue;
                    }
                    found.Add(method);
                }
            }
            return found.ToArray();
        });
}
