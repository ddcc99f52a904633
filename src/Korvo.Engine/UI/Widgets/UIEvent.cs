using System;
using System.Collections.Generic;

namespace Korvo.Engine.UI;

/// <summary>
/// A list of callbacks a widget calls (a click, a submit). Listeners are runtime wiring: an instantiated copy of
/// a widget starts with none, so templates wire theirs in Awake or Start. A listener that throws is logged by the
/// widget and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener in order. With <paramref name="onError"/> a listener that throws is reported there and
    /// the others still run; without it the exception propagates.
    /// </summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        foreach (var listener in _listeners.ToArray())
        {
            if (onError is null)
            {
                listener();
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                onError(exception);
            }
        }
    }
}
