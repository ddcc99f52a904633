/*
 * Gives component code direct access to its owner: lookups, tag and messages are passed to the
 * GameObject, which holds the real logic. The owner is set when GameObject attaches the component,
 * so most members need that to have happened first. Finds go through CurrentWorld instead, which
 * falls back to the current world when the owner has none.
 */
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>A part attached to a game object. Lookups and messages forward to the object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until GameObject attaches the component, which happens after its constructor has run.
    /// In a constructor, members that forward through gameObject therefore fail, while world just
    /// gives null.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject gameObject
    {
        get => _gameObject!;
        internal set => _gameObject = value;
    }

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Null both before attachment and when the owner is a template.
    /// </summary>
    public World? world => _gameObject?.world;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal override World? OwnerWorld => _gameObject?.world;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Takes no includeInactive flag because the search also looks at inactive ancestors, whereas
    /// GetComponentsInParent skips them by default.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public bool CompareTag(string otherTag) => gameObject.CompareTag(otherTag);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    /// <summary>
    /// Lets a caller pass options as the second argument; without this overload they would be boxed
    /// and sent as the message value.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        gameObject.SendMessageUpwards(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        gameObject.BroadcastMessage(methodName, value, options);

    /// <summary>The current world, for finds from component code.</summary>
    protected World CurrentWorld => world ?? World.Current ?? throw new System.InvalidOperationException("No world is current.");

    public T? FindObjectOfType<T>() where T : class => CurrentWorld.FindObjectOfType<T>();

    public T[] FindObjectsOfType<T>() where T : class => CurrentWorld.FindObjectsOfType<T>();

    /// <summary>
    /// T may be an interface, as the test is made on the component's runtime type. Destroyed
    /// components stay out of the results even while still listed on their object.
    /// </summary>
    internal static void AddIfMatch<T>(List<T> list, Component component) where T : class
    {
        if (component is T match && !component.IsDestroyed)
        {
            list.Add(match);
        }
    }
}
