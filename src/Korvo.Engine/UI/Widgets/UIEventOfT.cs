using System;
using System.Collections.Generic;

namespace Korvo.Engine.UI;

/// <summary>A list of callbacks that take the widget's new value (a text, a toggle state, a slider value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener in order. With <paramref name="onError"/> a listener that throws is reported there and
    /// the others still run; without it the exception propagates.
    /// </summary>
    public void Invoke(T value, Action<Exception>? onError = null)
    {
        foreach (var listener in _listeners.ToArray())
        {
            if (onError is null)
            {
                listener(value);
                continue;
            }
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                onError(exception);
            }
        }
    }
}
