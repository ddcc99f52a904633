using System;
using System.Numerics;
using System.Threading;

namespace Korvo.Engine.Core;

/// <summary>
/// Base of everything the engine creates and destroys: game objects, components and shared assets.
/// A destroyed object stays a valid reference with <see cref="IsDestroyed"/> set; use <c>IsAlive()</c> to test.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    [NonSerialized]
    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);

    private string _name = string.Empty;

    public string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>The world this object lives in; null for templates and plain assets.</summary>
    internal abstract World? OwnerWorld { get; }

    public override string ToString() => _name;

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null)
        {
            return;
        }
        World? world = obj.OwnerWorld ?? World.Current;
        if (world is null)
        {
            // Templates and assets belong to no world: there is nothing to tear down.
            obj.IsDestroyed = true;
            return;
        }
        if (world.DestroyGuard?.Invoke(obj) == false)
        {
            return;
        }
        world.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null)
        {
            return;
        }
        World? world = obj.OwnerWorld ?? World.Current;
        if (world is null)
        {
            obj.IsDestroyed = true;
            return;
        }
        if (world.DestroyGuard?.Invoke(obj) == false)
        {
            return;
        }
        world.DestroyNow(obj);
    }

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? gameObject = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (gameObject is null || gameObject.IsDestroyed || gameObject.world is null)
        {
            return;
        }
        gameObject.world.Scenes.MoveToKeepScene(gameObject.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => ObjectInstantiator.Instantiate(original, null, null, null, worldPositionStays: false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectInstantiator.Instantiate(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectInstantiator.Instantiate(original, position, rotation, null, worldPositionStays: true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectInstantiator.Instantiate(original, position, rotation, parent, worldPositionStays: true);
}
