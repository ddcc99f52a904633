using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>
/// Delivers an interface event to the handlers on an object, or on the nearest object up the hierarchy that has
/// one. Only live components of active objects receive events (behaviours must be enabled); a handler that throws
/// is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    [ThreadStatic]
    private static Stack<List<Component>>? s_pool;

    /// <summary>Calls <paramref name="functor"/> on every handler of type <typeparamref name="T"/> on the target itself.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (!target.IsAlive() || !target.activeInHierarchy)
        {
            return false;
        }
        Stack<List<Component>> pool = s_pool ??= new Stack<List<Component>>();
        List<Component> handlers = pool.Count > 0 ? pool.Pop() : new List<Component>();
        try
        {
            target.GetComponents(handlers);
            bool any = false;
            foreach (Component component in handlers)
            {
                if (component is not T handler || !CanReceive(component))
                {
                    continue;
                }
                any = true;
                try
                {
                    functor(handler, eventData);
                }
                catch (Exception exception)
                {
                    World? world = target.world ?? World.Current;
                    world?.Log.Exception(exception, $"{component.GetType().Name} handling {typeof(T).Name} on '{target.name}'");
                }
            }
            return any;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upward that handles the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        GameObject? handler = GetEventHandler<T>(root);
        if (handler is null)
        {
            return null;
        }
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upward with a live handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!root.IsAlive())
        {
            return null;
        }
        for (Transform? t = root.transform; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject gameObject) where T : class, IEventSystemHandler
    {
        if (!gameObject.activeInHierarchy)
        {
            return false;
        }
        Stack<List<Component>> pool = s_pool ??= new Stack<List<Component>>();
        List<Component> handlers = pool.Count > 0 ? pool.Pop() : new List<Component>();
        try
        {
            gameObject.GetComponents(handlers);
            foreach (Component component in handlers)
            {
                if (component is T && CanReceive(component))
                {
                    return true;
                }
            }
            return false;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    private static bool CanReceive(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.isActiveAndEnabled);
}
