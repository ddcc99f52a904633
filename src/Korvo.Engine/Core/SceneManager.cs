/*
 * Queues scene loads by name and runs them in order when ProcessPending is called. A synchronous
 * load builds completely in LoadNow; an asynchronous one stays at the head of the queue while
 * AdvanceAsync runs one build step per call, so later loads wait for it. Both go through
 * StartBuild and RunBuildStep, which set _building for the time the content's code runs, and both
 * end in Activated. Kept objects live in a separate scene that is not in _loaded, which is why
 * single loads and UnloadScene pass them by.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Korvo.Engine.Core;

/// <summary>
/// Scenes are named build functions registered by content. Loads requested during a frame take effect at its
/// end; a single load replaces every loaded scene except the objects kept with DontDestroyOnLoad.
/// </summary>
public sealed class SceneManager
{
    public const string KeepSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Func<World, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    private readonly Scene _keepScene;
    private Scene _active;
    /// <summary>
    /// Set only while a scene's build code is running. It takes precedence over _active in
    /// CreationScene, because an additive or asynchronous load builds into a scene that isn't
    /// active.
    /// </summary>
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        _keepScene = new Scene(KeepSceneName, world);
        _active = new Scene("Untitled", world);
        _loaded.Add(_active);
    }

    public Scene activeScene => _active;

    /// <summary>Loaded scenes in load order, not counting the scene of kept objects.</summary>
    public IReadOnlyList<Scene> loadedScenes => _loaded;

    public int sceneCount => _loaded.Count;

    public IReadOnlyCollection<string> registeredSceneNames => _builders.Keys;

    /// <summary>Raised after a scene has been built and (for a single load) made active.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    /// <summary>True while a load is queued or in progress.</summary>
    public bool isLoading => _pending.Count > 0;

    internal Scene KeepScene => _keepScene;

    internal Scene CreationScene => _building ?? _active;

    /// <summary>
    /// The whole build runs when the wrapper is called, and the empty sequence then ends at the
    /// first step, so an asynchronous load of such a scene finishes in a single advance.
    /// </summary>
    public void Register(string sceneName, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(sceneName, world =>
        {
            build(world);
            return Array.Empty<float>();
        });
    }

    /// <summary>Registers a scene whose build yields progress (0–1) so an async load can spread it over frames.</summary>
    public void Register(string sceneName, Func<World, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        // Registering a name again replaces its build. Names are never removed, so a name checked
        // when its load was queued can still be looked up in StartBuild.
        _builders[sceneName] = build;
    }

    public bool IsRegistered(string sceneName) => sceneName is not null && _builders.ContainsKey(sceneName);

    /// <summary>Queues a load for the end of this frame. Unknown names are refused with a log line.</summary>
    public bool LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckKnown(sceneName))
        {
            return false;
        }
        _pending.Add(new PendingLoad(sceneName, mode, null));
        return true;
    }

    public SceneLoadOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckKnown(sceneName))
        {
            return null;
        }
        var operation = new SceneLoadOperation(sceneName, mode);
        _pending.Add(new PendingLoad(sceneName, mode, operation));
        return operation;
    }

    /// <summary>
    /// Returns the first match in load order, since additive loads can put several scenes of one
    /// name in the list. The scene of kept objects is not searched.
    /// </summary>
    public Scene? GetSceneByName(string sceneName)
    {
        foreach (Scene scene in _loaded)
        {
            if (scene.name == sceneName)
            {
                return scene;
            }
        }
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            return false;
        }
        _active = scene;
        return true;
    }

    /// <summary>Destroys a loaded scene's objects now.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            return;
        }
        DestroyRoots(scene);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            // Keeps at least one scene loaded, so there is something to make active. The new
            // active scene is chosen before sceneUnloaded is raised, so handlers already see it.
            if (_loaded.Count == 0)
            {
                _loaded.Add(new Scene("Untitled", _world));
            }
            _active = _loaded[0];
        }
        sceneUnloaded?.Invoke(scene);
    }

    internal void MoveToKeepScene(GameObject root)
    {
        Scene? current = root.SceneField;
        if (current == _keepScene)
        {
            return;
        }
        // Leaves the old scene before joining the new one: RemoveRoot clears SceneField and would
        // do nothing if AddRoot had already pointed it at the keep scene.
        current?.RemoveRoot(root);
        _keepScene.AddRoot(root);
    }

    /// <summary>All scenes whose objects live, in search order: loaded scenes, then kept objects.</summary>
    internal IEnumerable<Scene> LiveScenes()
    {
        // Goes by index because a foreach over the list would throw if a caller loaded or unloaded
        // a scene between two yields.
        for (int i = 0; i < _loaded.Count; i++)
        {
            yield return _loaded[i];
        }
        yield return _keepScene;
    }

    /// <summary>Runs queued synchronous loads and advances an asynchronous one by a step.</summary>
    internal void ProcessPending()
    {
        // Loads queued by build code or event handlers during this loop are appended and handled
        // in the same call, unless an unfinished asynchronous load ahead of them ends it.
        while (_pending.Count > 0)
        {
            PendingLoad load = _pending[0];
            if (load.Operation is null)
            {
                _pending.RemoveAt(0);
                LoadNow(load.Name, load.Mode);
                continue;
            }
            if (!AdvanceAsync(load))
            {
                return;
            }
            _pending.RemoveAt(0);
        }
    }

    private bool CheckKnown(string sceneName)
    {
        if (IsRegistered(sceneName))
        {
            return true;
        }
        _world.Log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been registered");
        return false;
    }

    private void LoadNow(string sceneName, LoadSceneMode mode)
    {
        // Old scenes go before the new one is built, unlike in AdvanceAsync, which keeps them
        // until the build has finished.
        if (mode == LoadSceneMode.Single)
        {
            UnloadAllForSingleLoad(null);
        }
        Scene scene = new(sceneName, _world);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            _active = scene;
        }
        IEnumerator<float> build = StartBuild(scene);
        // Runs every step at once; the progress values are ignored because no operation is there
        // to report them.
        while (RunBuildStep(scene, build))
        {
        }
        Activated(scene, mode);
    }

    private bool AdvanceAsync(PendingLoad load)
    {
        SceneLoadOperation operation = load.Operation!;
        // The first advance creates the scene and starts its build; later ones resume the same
        // enumerator. The scene is already in _loaded while it is being built.
        if (load.Scene is null)
        {
            load.Scene = new Scene(load.Name, _world);
            _loaded.Add(load.Scene);
            load.Build = StartBuild(load.Scene);
        }
        if (RunBuildStep(load.Scene, load.Build!))
        {
            float reported = load.Build!.Current;
            // Progress never goes back and stays below 1 until Complete. After 0.5, a reported 0.3
            // or NaN leaves 0.5, and a reported 1 gives 0.99.
            operation.progress = Math.Clamp(float.IsFinite(reported) ? reported : 0f, operation.progress, 0.99f);
            return false;
        }
        if (load.Mode == LoadSceneMode.Single)
        {
            UnloadAllForSingleLoad(load.Scene);
            _active = load.Scene;
        }
        Activated(load.Scene, load.Mode);
        operation.Complete();
        return true;
    }

    /// <summary>Calls the scene's build; one registered as an Action runs right here, so it must already build into the new scene.</summary>
    private IEnumerator<float> StartBuild(Scene scene)
    {
        Scene? previous = _building;
        _building = scene;
        try
        {
            return _builders[scene.name](_world).GetEnumerator();
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception, $"Building scene '{scene.name}' failed");
            // A failed build counts as one with no steps left, so the load still completes with
            // whatever was built before the exception.
            return Enumerable.Empty<float>().GetEnumerator();
        }
        finally
        {
            _building = previous;
        }
    }

    /// <summary>
    /// An iterator's body runs inside MoveNext, not when it is created, so _building has to be set
    /// again for each step. The finally block restores the previous value even when the step
    /// throws.
    /// </summary>
    private bool RunBuildStep(Scene scene, IEnumerator<float> build)
    {
        Scene? previous = _building;
        _building = scene;
        try
        {
            return build.MoveNext();
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception, $"Building scene '{scene.name}' failed");
            return false;
        }
        finally
        {
            _building = previous;
        }
    }

    private void Activated(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            _world.Time.LevelLoadTime = _world.Time.time;
        }
        _world.Log.Info($"Scene '{scene.name}' loaded");
        sceneLoaded?.Invoke(scene, mode);
    }

    private void UnloadAllForSingleLoad(Scene? except)
    {
        // Loops over a copy because the body removes from _loaded. The scene passed as except is
        // the newly built one of an asynchronous load; a synchronous load passes null and empties
        // the list before adding its own scene.
        foreach (Scene scene in _loaded.ToArray())
        {
            if (scene == except)
            {
                continue;
            }
            DestroyRoots(scene);
            scene.isLoaded = false;
            _loaded.Remove(scene);
            sceneUnloaded?.Invoke(scene);
        }
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (GameObject root in scene.Roots.ToArray())
        {
            _world.DestroyNow(root);
        }
        scene.Roots.Clear();
    }

    /// <summary>
    /// A null Operation marks a synchronous load. Scene and Build stay null until the first
    /// asynchronous step, then carry the build from one call of ProcessPending to the next.
    /// </summary>
    private sealed class PendingLoad
    {
        public PendingLoad(string name, LoadSceneMode mode, SceneLoadOperation? operation)
        {
            Name = name;
            Mode = mode;
            Operation = operation;
        }

        public string Name { get; }

        public LoadSceneMode Mode { get; }

        public SceneLoadOperation? Operation { get; }

        public Scene? Scene { get; set; }

        public IEnumerator<float>? Build { get; set; }
    }
}
