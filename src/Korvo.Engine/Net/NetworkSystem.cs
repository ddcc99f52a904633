using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>
/// A world's network peer: its server and client halves, the registered templates, and the per-frame pumping
/// (receive before Update, send after LateUpdate). Get it with <see cref="Of"/>.
/// </summary>
public sealed class NetworkSystem : IWorldSystem
{
    private readonly Dictionary<uint, GameObject> _templates = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _checkedTypes = new();

    private NetworkSystem(World world)
    {
        this.world = world;
        server = new NetworkServer(this);
        client = new NetworkClient(this);
        world.DestroyGuard = AllowDestroy;
    }

    public World world { get; }

    public NetworkServer server { get; }

    public NetworkClient client { get; }

    /// <summary>The scene's network manager, whose callbacks the layer calls.</summary>
    public NetworkManager? manager { get; internal set; }

    /// <summary>True when this world runs the server with its own client.</summary>
    public bool isHost => server.active && server.localClientActive;

    public IReadOnlyDictionary<uint, GameObject> templates => _templates;

    internal double Now => world.Time.realtimeSinceStartup;

    /// <summary>The world's network peer, created (and added as a system) on first use.</summary>
    public static NetworkSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrCreate(() =>
        {
            var system = new NetworkSystem(world);
            world.AddSystem(system);
            return system;
        });
    }

    /// <summary>
    /// Registers a networked template so spawns can name it. Without an id, the id is derived from the template's
    /// name, so every peer that registers the same template gets the same one. False on a clash or a missing identity.
    /// </summary>
    public bool RegisterTemplate(GameObject template, uint templateId = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        NetworkIdentity? identity = template.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            world.Log.Error($"Template {template.name} cannot be registered for spawning: it has no NetworkIdentity");
            return false;
        }

        uint id = templateId != 0 ? templateId : identity.templateId != 0 ? identity.templateId : TemplateIdOf(template.name);
        if (_templates.TryGetValue(id, out GameObject? existing) && existing != template)
        {
            world.Log.Error($"Template {template.name} cannot be registered: id {id} already belongs to {existing.name}");
            return false;
        }

        identity.SetTemplateId(id);
        _templates[id] = template;
        return true;
    }

    public GameObject? FindTemplate(uint templateId) => _templates.GetValueOrDefault(templateId);

    /// <summary>The id a template gets from its name (FNV-1a, never 0).</summary>
    public static uint TemplateIdOf(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash == 0 ? 1u : hash;
    }

    void IWorldSystem.OnPreUpdate()
    {
        server.Poll();
        client.Poll();
        for (int round = 0; round < 8; round++)
        {
            bool any = server.DrainLocal();
            any |= client.DrainLocal();
            if (!any)
            {
                break;
            }
        }

        manager?.PollDiscovery();
    }

    void IWorldSystem.OnPostLateUpdate() => server.SendDirtyState();

    void IWorldSystem.OnObjectDestroyed(GameObject gameObject)
    {
        NetworkIdentity? identity = gameObject.GetComponent<NetworkIdentity>();
        if (identity == null || !identity.IsSpawned)
        {
            return;
        }

        if (server.Owns(identity))
        {
            server.HandleDestroyed(identity);
        }
        else if (client.Owns(identity))
        {
            client.HandleDestroyed(identity);
        }
    }

    void IWorldSystem.Dispose()
    {
        client.Shutdown();
        server.Shutdown();
        manager?.StopDiscovery();
    }

    /// <summary>Calls a manager callback; an exception in game code is logged and never leaves the network loop.</summary>
    internal void CallManager(Action<NetworkManager> call, string what, Action? withoutManager = null)
    {
        NetworkManager? current = manager;
        if (current == null || !current.IsAlive())
        {
            withoutManager?.Invoke();
            return;
        }

        try
        {
            call(current);
        }
        catch (Exception exception)
        {
            world.Log.Exception(exception, $"{current.GetType().Name}.{what}");
        }
    }

    internal void ReportOnce(string text, World? where)
    {
        if (_reported.Add(text))
        {
            (where ?? world).Log.Error(text);
        }
    }

    /// <summary>Logs, once per world, what is wrong in the declarations of an object's behaviour types.</summary>
    internal void ReportTypeErrors(NetworkIdentity identity)
    {
        foreach (NetworkBehaviour behaviour in identity.Behaviours)
        {
            if (_checkedTypes.Add(behaviour.GetType()))
            {
                foreach (string error in behaviour.Info.Errors)
                {
                    world.Log.Error(error);
                }
            }
        }
    }

    /// <summary>The host's link broke from its own side: the whole host stops.</summary>
    internal void StopHostFromConnection()
    {
        if (manager.IsAlive())
        {
            manager.StopHost();
        }
        else
        {
            client.Shutdown();
            server.Shutdown();
        }
    }

    /// <summary>Game code on a pure client may not destroy a networked object; only the server's destroy removes it.</summary>
    private bool AllowDestroy(EngineObject obj)
    {
        GameObject? gameObject = obj switch
        {
            GameObject g => g,
            NetworkIdentity i => i.gameObject,
            _ => null,
        };
        if (gameObject == null)
        {
            return true;
        }

        NetworkIdentity? identity = gameObject.GetComponent<NetworkIdentity>();
        return identity == null || !client.Owns(identity);
    }
}
