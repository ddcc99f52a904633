using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Navigation;

/// <summary>
/// The navigation of one world: its graph, the agents on it and the queue of path requests. Once a frame, before
/// Update, it answers queued requests up to the per-frame budget and then moves every agent (so speeds and
/// destinations set in one frame's Update take effect in the next frame's move).
/// </summary>
internal sealed class NavigationSystem : IWorldSystem
{
    private const float DiagnosticRepeatSeconds = 5f;

    private readonly List<NavMeshAgent> agents = [];
    private readonly LinkedList<NavMeshAgent> queue = new();
    private readonly PathSearch queueSearch = new();
    private readonly Dictionary<string, float> diagnostics = [];
    private readonly AgentCrowd crowd = new();
    private readonly List<Vector3> scratchCorners = [];
    private NavMeshAgent? searching;
    private int searchingTicket;
    private Scene? dataScene;

    private NavigationSystem(World world)
    {
        World = world;
        world.Scenes.sceneUnloaded += OnSceneUnloaded;
    }

    public static NavigationSystem For(World world) =>
        world.Services.GetOrCreate(() =>
        {
            var system = new NavigationSystem(world);
            world.AddSystem(system);
            return system;
        });

    public static NavigationSystem? Current => World.Current is { } w ? For(w) : null;

    public World World { get; }

    public NavMeshData? Data { get; private set; }

    /// <summary>Changes whenever the graph is replaced; agents re-place themselves when they see a new one.</summary>
    public int DataVersion { get; private set; }

    public PathSearch SyncSearch { get; } = new();

    public int IterationsPerFrame { get; set; } = 2048;

    public int IterationsLastFrame { get; private set; }

    /// <summary>Searches begun for agents since the world started.</summary>
    public int SearchesStarted { get; private set; }

    public int PendingCount => queue.Count + (searching != null ? 1 : 0);

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    public void SetData(NavMeshData? data, Scene? scene)
    {
        Data = data;
        dataScene = data != null ? scene : null;
        DataVersion++;
        if (searching != null)
        {
            // Its search was on the old graph: it goes first on the new one.
            searching.QueueNode = queue.AddFirst(searching);
            searching = null;
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (dataScene != null && ReferenceEquals(scene, dataScene)) SetData(null, null);
    }

    public void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    public void Unregister(NavMeshAgent agent)
    {
        agents.Remove(agent);
        Cancel(agent);
    }

    // ------------------------------------------------------------ path requests

    public void Request(NavMeshAgent agent)
    {
        agent.RequestTicket++;
        if (ReferenceEquals(searching, agent)) return; // restarted with the new destination when its turn ends
        if (agent.QueueNode != null) return;
        agent.QueueNode = queue.AddLast(agent);
    }

    public void Cancel(NavMeshAgent agent)
    {
        if (agent.QueueNode != null)
        {
            queue.Remove(agent.QueueNode);
            agent.QueueNode = null;
        }
        if (ReferenceEquals(searching, agent)) searching = null;
    }

    /// <summary>Works through the queue until the frame's budget of node expansions is spent.</summary>
    private void ProcessQueue()
    {
        int budget = Math.Max(1, IterationsPerFrame);
        int used = 0;
        NavMeshData? data = Data;
        while (used < budget)
        {
            if (searching == null)
            {
                if (queue.Count == 0 || data == null) break;
                NavMeshAgent next = queue.First!.Value;
                queue.RemoveFirst();
                next.QueueNode = null;
                used++; // placing the ends costs something even when the search is trivial
                if (!next.BeginSearch(queueSearch, data)) continue;
                SearchesStarted++;
                searching = next;
                searchingTicket = next.RequestTicket;
            }
            used += queueSearch.Step(budget - used);
            if (!queueSearch.Done) break;
            NavMeshAgent done = searching!;
            searching = null;
            if (done.RequestTicket != searchingTicket)
            {
                // The destination changed during the search: go again, first in line.
                done.QueueNode = queue.AddFirst(done);
                continue;
            }
            done.FinishSearch(queueSearch, scratchCorners);
        }
        IterationsLastFrame = used;
    }

    // ------------------------------------------------------------ frame

    void IWorldSystem.OnPreUpdate()
    {
        ProcessQueue();
        float dt = World.Time.deltaTime;
        if (agents.Count == 0) return;
        NavMeshData? data = Data;
        foreach (NavMeshAgent agent in agents) agent.Prepare(this, data, dt);
        if (dt > 0f && data != null) crowd.Steer(agents, dt);
        foreach (NavMeshAgent agent in agents) agent.Integrate(data, dt);
        if (dt > 0f && data != null) crowd.Separate(agents, data);
        foreach (NavMeshAgent agent in agents) agent.Apply(dt);
    }

    void IWorldSystem.Dispose() => World.Scenes.sceneUnloaded -= OnSceneUnloaded;

    /// <summary>A warning for bad input, written at most once every few seconds per text.</summary>
    public void Warn(string text)
    {
        float now = World.Time.unscaledTime;
        if (diagnostics.TryGetValue(text, out float last) && now - last < DiagnosticRepeatSeconds && now >= last) return;
        diagnostics[text] = now;
        World.Log.Warning(text);
    }
}
