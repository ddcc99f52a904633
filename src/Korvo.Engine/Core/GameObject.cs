/*
 * Holds the component list and the tag, layer and active flags of one object, and answers lookups
 * over itself, its children or its ancestors by walking transforms. Whether an object runs depends
 * on its world, its scene and the active flag of each object up to the root. Attach and SetActive
 * compare that state and hand changes to the world's Lifecycle, while the WithoutLifecycle methods
 * change data silently for copying. Messages go to MessageDispatcher and global finds to the
 * current World.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// An object in a world (or a template, which belongs to no world and never runs): name, tag, layer, active
/// state, a transform and ordered components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// In order of attachment, with the transform first. It may hold destroyed components, so
    /// lookups test IsDestroyed.
    /// </summary>
    internal readonly List<Component> Components = new();
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>
    /// Meaningful on a root; the scene property reads a child's scene from its root and ignores
    /// this field.
    /// </summary>
    private Scene? _scene;

    /// <summary>Creates an object in the current world's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current ?? throw new InvalidOperationException(
            "No world is current: create objects inside world.Enter(), a world step, or use GameObject.CreateTemplate."), template: false)
    {
    }

    /// <summary>
    /// A null world means the object is not registered in a scene, which is how both templates and
    /// detached copies begin.
    /// </summary>
    private GameObject(string name, World? world, bool template)
    {
        this.name = name;
        this.world = world;
        isTemplate = template;
        transform = new Transform();
        // The transform needs its owner before the object is added to a scene, because scene and
        // activity checks go through transform.root.gameObject.
        transform.gameObject = this;
        Components.Add(transform);
        if (world is not null)
        {
            world.Scenes.CreationScene.AddRoot(this);
        }
    }

    /// <summary>An inactive object tree that content builds once and instantiates many times.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>Creates an object of a world without running anything yet (used while copying a template).</summary>
    internal static GameObject CreateDetached(string name, World world)
    {
        // The world is passed as null and set afterwards so that the constructor doesn't add the
        // object to a scene. With no scene, activeInHierarchy is false and attaching behaviours
        // starts nothing.
        var gameObject = new GameObject(name, null, template: false);
        gameObject.world = world;
        return gameObject;
    }

    public Transform transform { get; }

    public World? world { get; private set; }

    public bool isTemplate { get; }

    public Scene? scene
    {
        get
        {
            Transform root = transform.root;
            return root == transform ? _scene : root.gameObject._scene;
        }
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public int layer
    {
        get => _layer;
        set
        {
            // An invalid value is logged and the old layer kept: setting 32 on an object in layer
            // 5 leaves it at 5.
            if (value is < 0 or > 31)
            {
                ReportError($"GameObject '{name}': layer {value} is outside 0-31");
                return;
            }
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active; templates are never active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Templates need this test because their own active flag starts as true.
            if (isTemplate || IsDestroyed || world is null)
            {
                return false;
            }
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            // Active flags are not enough: an object outside a scene, such as a detached copy not
            // yet placed, counts as inactive.
            return _scene is not null || transform.root.gameObject._scene is not null;
        }
    }

    internal override World? OwnerWorld => world;

    internal Scene? SceneField
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>Creates a child object: a template child for templates, a live one otherwise.</summary>
    public GameObject CreateChild(string childName)
    {
        GameObject child;
        if (isTemplate)
        {
            child = CreateTemplate(childName);
        }
        else
        {
            World w = world ?? throw new InvalidOperationException("Object has no world.");
            // The public constructor uses World.Current, so this object's world is entered first;
            // otherwise the child could land in another world or fail for lack of one.
            using (w.Enter())
            {
                child = new GameObject(childName);
            }
        }
        child.transform.SetParent(transform, worldPositionStays: false);
        // The layer is taken over once, at creation. Later changes to the parent's layer don't
        // reach the child.
        child.layer = layer;
        return child;
    }

    /// <summary>
    /// Changes this object's own flag. Under an inactive parent the flag is stored but no lifecycle
    /// work runs, because the effective state is false before and after.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        // Must be read before the flag changes, as the lifecycle call is decided by comparing old
        // and new state.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The component's constructor runs before it has an owner; Attach sets that and may
        // activate a behaviour before this method returns.
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already made the object's one transform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }
        // Non-public parameterless constructors are accepted; a type without a parameterless
        // constructor makes this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    /// <summary>
    /// Returns the first live match in attachment order, so the order of adding decides between
    /// several candidates.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component component in Components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Results replace whatever the caller's list held, so one list can be reused across calls.
        results.Clear();
        foreach (Component component in Components)
        {
            Component.AddIfMatch(results, component);
        }
    }

    /// <summary>First match on this object or its children, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so they are let through here; otherwise a
        // default search on a template would find nothing.
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Transform child in transform.children)
        {
            // The child's own flag is enough, since the walk only gets here through parents that
            // passed. Skipping a child skips its whole subtree.
            if (!includeInactive && !child.gameObject._activeSelf)
            {
                continue;
            }
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return;
        }
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject._activeSelf)
            {
                // Skips only this object's components and goes on to its ancestors. With an
                // inactive middle object, matches on both the lowest and the top object are still
                // returned.
                continue;
            }
            foreach (Component component in t.gameObject.Components)
            {
                Component.AddIfMatch(list, component);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Exact, case-sensitive match. An object whose tag was set to null or empty compares equal to
    /// Untagged.
    /// </summary>
    public bool CompareTag(string otherTag) => string.Equals(_tag, otherTag, StringComparison.Ordinal);

    /// <summary>Calls every method of that name on this object's components.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        MessageDispatcher.Send(this, methodName, value, options, MessageScope.Self);

    public void SendMessage(string methodName, SendMessageOptions options) =>
        MessageDispatcher.Send(this, methodName, null, options, MessageScope.Self);

    /// <summary>Calls the method on this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        MessageDispatcher.Send(this, methodName, value, options, MessageScope.Upwards);

    /// <summary>Calls the method on this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        MessageDispatcher.Send(this, methodName, value, options, MessageScope.Downwards);

    public static GameObject? Find(string name) => World.Current?.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.FindGameObjectsWithTag(tag) ?? Array.Empty<GameObject>();

    internal void ReportError(string text)
    {
        // Templates have no world, so the current one's log is used; with neither, the message is
        // dropped.
        World? w = world ?? World.Current;
        w?.Log.Error(text);
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        }
        component.gameObject = this;
        // Listed before activation, so a lookup made during activation already finds the
        // component.
        Components.Add(component);
        // Only behaviours take part in the lifecycle. On an inactive object nothing runs now; the
        // call to ActivateTree comes when the object becomes active.
        if (component is Behaviour behaviour && world is not null && activeInHierarchy)
        {
            world.Lifecycle.Activate(behaviour);
        }
    }

    /// <summary>
    /// For copying: the component is listed but not activated, even if the object is active, so the
    /// caller must start it later.
    /// </summary>
    internal void AttachWithoutLifecycle(Component component)
    {
        component.gameObject = this;
        Components.Add(component);
    }

    internal void SetActiveSelfWithoutLifecycle(bool value) => _activeSelf = value;

    /// <summary>
    /// Call after a change that can affect activity, passing activeInHierarchy as it was before.
    /// Equal states do nothing, so the tree is not activated or deactivated twice.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (world is null)
        {
            return;
        }
        bool isActive = activeInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }
        if (isActive)
        {
            world.Lifecycle.ActivateTree(this);
        }
        else
        {
            world.Lifecycle.DeactivateTree(this);
        }
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list, and does not check this
    /// object's own active flag; GetComponentsInChildren does both first.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Component component in Components)
        {
            Component.AddIfMatch(results, component);
        }
        foreach (Transform child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf)
            {
                continue;
            }
            child.gameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Visits this object and its descendants in hierarchy order (depth first, children in order).</summary>
    internal void Visit(Action<GameObject> visitor)
    {
        visitor(this);
        Transform t = transform;
        // The child count is read again at each step, so children the visitor adds to this object
        // are visited too. Removing an earlier child would shift the rest and skip one.
        for (int i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).gameObject.Visit(visitor);
        }
    }

    /// <summary>
    /// Only sets flags, on the object, its components and its descendants; nothing is detached and
    /// no callback runs. Afterwards activeInHierarchy is false, so read it earlier if the previous
    /// state matters.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (Component component in Components)
        {
            component.IsDestroyed = true;
        }
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).gameObject.MarkDestroyedTree();
        }
    }
}
