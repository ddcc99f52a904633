/*
 * Runs the game one frame at a time: Step advances the clock, then goes through fixed steps,
 * Update, coroutines, LateUpdate, pending destroys and scene changes in a set order, with this
 * world current on the calling thread. Destroy requests wait in a queue and are carried out late
 * in the frame by DestroyNow, which immediate destruction shares. The Find methods walk the trees
 * of the live scenes. Calls into systems are caught and logged, so one failing system does not
 * stop the rest. Dispose tears down the objects first and then the systems.
 */
using System;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>
/// One running copy of the game on one device: its scenes, objects, clock, log and services. Tests run several
/// worlds in one process; <see cref="Current"/> names the one that is stepping or was entered.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// Each thread has its own slot, starting at null, so worlds stepping on different threads do
    /// not replace each other as current.
    /// </summary>
    [ThreadStatic]
    private static World? s_current;

    /// <summary>
    /// When null, realtimeSinceStartup follows the sum of the frame times passed to Step.
    /// </summary>
    private readonly IClock? _clock;
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<PendingDestroy> _destroys = new();
    /// <summary>
    /// Scaled time not yet used up by fixed steps; the remainder carries over into the next frame.
    /// </summary>
    private double _fixedAccumulator;
    private bool _quitHandled;
    private bool _disposed;

    public World(string name = "world", IClock? clock = null, int seed = 0)
    {
        this.name = name;
        _clock = clock;
        Time = new WorldTime();
        // The lambda reads Time at each write, so a line carries the frame it was written in; Time
        // must therefore be set before anything logs.
        Log = new Log(() => Time.frameCount);
        Application = new ApplicationInfo();
        Random = new DeterministicRandom(seed);
        Services = new ServiceRegistry();
        // From here on the constructors receive a world that is only partly built: Time, Log and
        // Services are ready, but Scenes stays null until the last assignment.
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The world that is stepping on this thread, or was entered with <see cref="Enter"/>.</summary>
    public static World? Current => s_current;

    public string name { get; }

    public WorldTime Time { get; }

    public Log Log { get; }

    public SceneManager Scenes { get; }

    public ApplicationInfo Application { get; }

    public DeterministicRandom Random { get; }

    public ServiceRegistry Services { get; }

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Asked before game code destroys an object; false keeps it (a client may not destroy networked objects).</summary>
    internal Func<EngineObject, bool>? DestroyGuard { get; set; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    /// <summary>Makes this world current until the returned scope is disposed.</summary>
    public WorldScope Enter()
    {
        // The scope keeps the previous world so nested entries can unwind: if A is current and B
        // is entered, A is what gets restored.
        World? previous = s_current;
        s_current = this;
        return new WorldScope(previous);
    }

    internal static void Restore(World? previous) => s_current = previous;

    public void AddSystem(IWorldSystem system)
    {
        // A system added twice would be stepped twice a frame, so the repeat is ignored. The order
        // of adding is also the order of calls.
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void RemoveSystem(IWorldSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        // The first match in order of adding wins; T may be an interface or base type that several
        // systems share.
        foreach (IWorldSystem system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (_disposed)
        {
            return;
        }
        // A NaN, infinite or negative length becomes a frame of zero seconds, which still runs the
        // phases and counts as a frame.
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f)
        {
            frameSeconds = 0f;
        }
        using WorldScope scope = Enter();
        WorldTime time = Time;
        time.frameCount++;
        time.unscaledDeltaTime = frameSeconds;
        time.unscaledTime += frameSeconds;
        time.realtimeSinceStartup = _clock is null ? time.unscaledTime : (float)_clock.Now;
        // The cap applies before the scale: with a maximum of 0.1 and a time scale of 0.5, a 2
        // second frame moves game time by 0.05 while unscaled time moves by 2.
        float frameDelta = MathF.Min(frameSeconds, time.maximumDeltaTime) * time.timeScale;
        time.deltaTime = frameDelta;
        time.time += frameDelta;

        Lifecycle.RunPendingStarts();
        RunFixedSteps(frameDelta);

        // The fixed steps leave deltaTime at the fixed step length, so the frame's own value is
        // put back before Update reads it.
        time.deltaTime = frameDelta;
        // Iterating over a copy lets a callback add or remove systems; a system removed meanwhile
        // still gets this round's call, and an added one waits for the next round.
        foreach (IWorldSystem system in _systems.ToArray())
        {
            CallSystem(system, static s => s.OnPreUpdate(), "OnPreUpdate");
        }
        // Runs a second time so that behaviours left pending by the fixed steps or by OnPreUpdate
        // are dealt with before the Update phase.
        Lifecycle.RunPendingStarts();
        Lifecycle.RunPhase(BehaviourPhase.Update);
        Routines.RunFramePass();
        Invokes.Run();
        Lifecycle.RunPhase(BehaviourPhase.LateUpdate);
        foreach (IWorldSystem system in _systems.ToArray())
        {
            CallSystem(system, static s => s.OnPostLateUpdate(), "OnPostLateUpdate");
        }
        Routines.RunEndOfFramePass();
        // Comes after the end-of-frame routines, so an object destroyed with no delay during
        // Update can still be used for the rest of that frame's callbacks.
        ProcessDestroys();
        Scenes.ProcessPending();
        if (Application.isQuitting)
        {
            RunQuitHandlers();
        }
    }

    /// <summary>
    /// Tells every behaviour the application is quitting (once per world): the end of a frame after a quit
    /// request does it, and so must a program whose loop ended between frames (a closed window, a signal).
    /// </summary>
    public void RunQuitHandlers()
    {
        if (_quitHandled || _disposed)
        {
            return;
        }

        // Set before the callbacks run, so a handler that leads back here does not start a second
        // round.
        _quitHandled = true;
        using (Enter())
        {
            ForEachBehaviour(static b => b.InvokeOnApplicationQuit(), "OnApplicationQuit");
        }
    }

    /// <summary>Runs every enabled OnGUI once; the interface layer calls this while it draws.</summary>
    public void RunGuiPass()
    {
        using WorldScope scope = Enter();
        Lifecycle.RunPhase(BehaviourPhase.OnGUI);
    }

    /// <summary>How many enabled behaviours run a callback each frame (for the debug overlay and tests).</summary>
    public int UpdateBehaviourCount => Lifecycle.CountIn(BehaviourPhase.Update);

    /// <summary>
    /// Searches scene by scene and depth first, so an object's own component is found before those
    /// of its children.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in Scenes.LiveScenes())
        {
            List<GameObject> roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                T? found = FindIn<T>(roots[i], includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static T? FindIn<T>(GameObject gameObject, bool includeInactive) where T : class
    {
        // Checking activeSelf is enough here because the walk starts at the roots: an inactive
        // parent ends its whole branch.
        if (gameObject.IsDestroyed || (!includeInactive && !gameObject.activeSelf))
        {
            return null;
        }
        T? own = gameObject.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        Transform t = gameObject.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            T? found = FindIn<T>(t.GetChild(i).gameObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (Scene scene in Scenes.LiveScenes())
        {
            foreach (GameObject root in scene.Roots.ToArray())
            {
                if (includeInactive || root.activeSelf)
                {
                    root.CollectInChildren(results, includeInactive);
                }
            }
        }
        return results.ToArray();
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Button").</summary>
    public GameObject? Find(string objectName)
    {
        if (string.IsNullOrEmpty(objectName))
        {
            return null;
        }
        // For "Canvas/Panel/Button" the slash is at 6: a root named "Canvas" is looked for, and
        // "Panel/Button" is then resolved from its transform.
        int slash = objectName.IndexOf('/', StringComparison.Ordinal);
        foreach (GameObject gameObject in AllGameObjects())
        {
            if (!gameObject.activeInHierarchy)
            {
                continue;
            }
            if (slash < 0)
            {
                if (gameObject.name == objectName)
                {
                    return gameObject;
                }
            }
            else if (gameObject.transform.parent is null && gameObject.name == objectName[..slash])
            {
                Transform? found = gameObject.transform.Find(objectName[(slash + 1)..]);
                // A path that is missing or inactive under this root does not end the search;
                // another root of the same name may still hold it.
                if (found is not null && found.gameObject.activeInHierarchy)
                {
                    return found.gameObject;
                }
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject gameObject in AllGameObjects())
        {
            if (gameObject.activeInHierarchy && gameObject.CompareTag(tag))
            {
                return gameObject;
            }
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (GameObject gameObject in AllGameObjects())
        {
            if (gameObject.activeInHierarchy && gameObject.CompareTag(tag))
            {
                results.Add(gameObject);
            }
        }
        return results.ToArray();
    }

    /// <summary>Every live object in every scene, in hierarchy order (active or not).</summary>
    public IEnumerable<GameObject> AllGameObjects()
    {
        var stack = new Stack<GameObject>();
        foreach (Scene scene in Scenes.LiveScenes())
        {
            GameObject[] roots = scene.Roots.ToArray();
            // Pushed in reverse so that the first root is popped first; the children below are
            // pushed the same way, which gives parents before children and siblings in order.
            for (int i = roots.Length - 1; i >= 0; i--)
            {
                stack.Push(roots[i]);
            }
            while (stack.Count > 0)
            {
                GameObject gameObject = stack.Pop();
                // The caller may destroy objects between two results, so one that was already
                // waiting on the stack can be gone by now.
                if (gameObject.IsDestroyed)
                {
                    continue;
                }
                yield return gameObject;
                // Children are read only when the caller asks for the next object, so changes it
                // makes to this object's children are seen.
                Transform t = gameObject.transform;
                for (int i = t.childCount - 1; i >= 0; i--)
                {
                    stack.Push(t.GetChild(i).gameObject);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set first, so that Step, RunQuitHandlers or another Dispose called during the teardown
        // returns at once.
        _disposed = true;
        // Objects go first, while every system still runs, so nothing torn down later (a network shutdown
        // destroying its spawned objects) reaches into a system that is already gone.
        using (Enter())
        {
            foreach (Scene scene in Scenes.LiveScenes())
            {
                foreach (GameObject root in scene.Roots.ToArray())
                {
                    DestroyNow(root);
                }
            }
        }
        IWorldSystem[] systems = _systems.ToArray();
        // Systems go in reverse order of adding, so one that relies on an earlier system can still
        // reach it while shutting down.
        for (int i = systems.Length - 1; i >= 0; i--)
        {
            CallSystem(systems[i], static s => s.Dispose(), "Dispose");
        }
        _systems.Clear();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj.IsDestroyed)
        {
            Log.Warning($"Destroy: '{obj.name}' is already destroyed");
            return;
        }
        // Due times are in scaled time: a delay of 2 requested at time 5 is due at 7. A zero,
        // negative or non-finite delay becomes negative infinity, which the next ProcessDestroys
        // takes as due.
        float due = float.IsFinite(delay) && delay > 0f ? Time.time + delay : float.NegativeInfinity;
        _destroys.Add(new PendingDestroy(obj, due));
    }

    /// <summary>Destroys now: OnDisable and OnDestroy for every behaviour, then the object is gone from its scene.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        using WorldScope scope = Enter();
        switch (obj)
        {
            case GameObject gameObject:
                DestroyGameObject(gameObject);
                break;
            // Tested ahead of Component so that a transform is refused with an error instead of
            // being removed from its object.
            case Transform transform:
                Log.Error($"Destroying the transform of '{transform.gameObject.name}' is not allowed; destroy the object instead");
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject gameObject)
    {
        // The tree is gathered once up front, so both loops below cover the same objects even if a
        // callback changes the hierarchy.
        var tree = new List<GameObject>();
        gameObject.Visit(tree.Add);
        foreach (GameObject member in tree)
        {
            // Systems hear of each object before any OnDisable or OnDestroy caused here, while the
            // tree is still attached.
            foreach (IWorldSystem system in _systems.ToArray())
            {
                try
                {
                    system.OnObjectDestroyed(member);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{system.GetType().Name}.OnObjectDestroyed");
                }
            }
        }
        if (gameObject.activeInHierarchy)
        {
            Lifecycle.DeactivateTree(gameObject);
        }
        foreach (GameObject member in tree)
        {
            foreach (Component component in member.Components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    behaviour.StopRoutinesAndInvokes();
                    // A behaviour that never awoke has nothing to undo, so it gets no OnDestroy.
                    if (behaviour.Awoken)
                    {
                        Lifecycle.Call(behaviour, static b => b.InvokeOnDestroy(), "OnDestroy");
                    }
                }
            }
        }
        // A callback above may already have destroyed this object, in which case it must not be
        // detached and marked again.
        if (!gameObject.IsDestroyed)
        {
            gameObject.transform.DetachFromParent();
            gameObject.MarkDestroyedTree();
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            Lifecycle.Disable(behaviour);
            behaviour.StopRoutinesAndInvokes();
            if (behaviour.Awoken)
            {
                Lifecycle.Call(behaviour, static b => b.InvokeOnDestroy(), "OnDestroy");
            }
        }
        // Removed only after OnDestroy, so the component is still listed on its object while that
        // callback runs.
        component.gameObject.Components.Remove(component);
        component.IsDestroyed = true;
    }

    private void RunFixedSteps(float frameDelta)
    {
        WorldTime time = Time;
        // A step of zero or less would keep the loop below from ending, so 0.02 takes its place.
        // The length is read once, so a change made during a step counts from the next frame.
        float step = time.fixedDeltaTime > 0f ? time.fixedDeltaTime : 0.02f;
        _fixedAccumulator += frameDelta;
        // With a step of 0.02, a 0.05 frame runs two steps and leaves 0.01 for the next. The small
        // tolerance keeps rounding from delaying a step that is due.
        while (_fixedAccumulator >= step - 1e-6)
        {
            _fixedAccumulator -= step;
            time.fixedTime += step;
            time.inFixedTimeStep = true;
            // Code that reads deltaTime inside a fixed step gets the step length, not the frame's.
            time.deltaTime = step;
            Lifecycle.RunPhase(BehaviourPhase.FixedUpdate);
            foreach (IWorldSystem system in _systems.ToArray())
            {
                try
                {
                    system.OnFixedStep(step);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{system.GetType().Name}.OnFixedStep");
                }
            }
            Routines.RunFixedPass();
            time.inFixedTimeStep = false;
        }
        // The tolerance can let the last step take slightly more than was there; the tiny debt is
        // dropped.
        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
    }

    private void ProcessDestroys()
    {
        if (_destroys.Count == 0)
        {
            return;
        }
        float now = Time.time;
        // Due entries leave the queue before any is destroyed, because OnDestroy may schedule
        // more; those wait for the next frame's pass.
        PendingDestroy[] due = _destroys.FindAll(d => d.Due <= now).ToArray();
        _destroys.RemoveAll(d => d.Due <= now);
        foreach (PendingDestroy pending in due)
        {
            // An object queued twice is harmless here, since DestroyNow returns when it is already
            // destroyed.
            DestroyNow(pending.Target);
        }
    }

    private void ForEachBehaviour(Action<Behaviour> callback, string what)
    {
        // Works on a finished array, so callbacks may create or destroy objects; inactive roots
        // are left out.
        foreach (Behaviour behaviour in FindObjectsOfType<Behaviour>())
        {
            Lifecycle.Call(behaviour, callback, what);
        }
    }

    private void CallSystem(IWorldSystem system, Action<IWorldSystem> callback, string what)
    {
        try
        {
            callback(system);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{system.GetType().Name}.{what}");
        }
    }

    private readonly record struct PendingDestroy(EngineObject Target, float Due);
}
