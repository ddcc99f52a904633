using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>
/// A host and clients over the in-memory network on one manual clock, each with flat ground, the game's managers,
/// a "Pular" jump button, and the vehicle templates registered; every connection gets a rider character.
/// </summary>
internal sealed class RidePeers : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly GameObject Rider = RiderTemplate.Build();

    public RidePeers()
    {
        Network = new MemoryNetwork(null, () => Clock.Now);
        Host = MakeWorld("host", "10.0.0.1");
    }

    public ManualClock Clock { get; } = new();

    public MemoryNetwork Network { get; }

    public World Host { get; }

    public List<World> Clients { get; } = new();

    public IEnumerable<World> All => new[] { Host }.Concat(Clients);

    public static NetworkSystem Net(World world) => NetworkSystem.Of(world);

    public void StartHost()
    {
        using (Host.Enter())
        {
            Assert.NotNull(NetworkManager.Of(Host)!.StartHost());
        }

        StepUntil(() => LocalCharacter(Host) != null);
        Adopt(Host);
    }

    public World AddClient()
    {
        World client = MakeWorld("client" + (Clients.Count + 1), "10.0.1." + (Clients.Count + 1));
        Clients.Add(client);
        using (client.Enter())
        {
            Assert.NotNull(NetworkManager.Of(client)!.StartClient());
        }

        StepUntil(() => LocalCharacter(client) != null);
        Step(2);
        Adopt(client);
        return client;
    }

    /// <summary>The character this device plays.</summary>
    public static CharacterSystem Mine(World world) => LocalCharacter(world) ?? throw new InvalidOperationException("no character yet");

    /// <summary>The copy in <paramref name="world"/> of a networked object, by network id.</summary>
    public static T CopyIn<T>(World world, NetworkBehaviour original) where T : class =>
        Net(world).client.objects.GetValueOrDefault(original.netId)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"{original.gameObject.name} has no copy in {world.name}");

    /// <summary>The server's copy of a networked object, by network id.</summary>
    public T OnHost<T>(NetworkBehaviour anyCopy) where T : class =>
        Net(Host).server.FindLocalObject(anyCopy.netId)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"{anyCopy.gameObject.name} has no copy on the host");

    public static T Spawn<T>(World host, GameObject template, Vector3 position, Quaternion rotation, Action<T>? setup = null) where T : Component
    {
        using (host.Enter())
        {
            GameObject obj = EngineObject.Instantiate(template, position, rotation);
            T component = obj.GetComponent<T>()!;
            setup?.Invoke(component);
            Net(host).server.Spawn(obj);
            return component;
        }
    }

    /// <summary>Runs <paramref name="action"/> inside <paramref name="world"/>.</summary>
    public static void In(World world, Action action)
    {
        using (world.Enter())
        {
            action();
        }
    }

    public static T In<T>(World world, Func<T> read)
    {
        using (world.Enter())
        {
            return read();
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(Frame);
            Host.Step(Frame);
            foreach (World client in Clients)
            {
                client.Step(Frame);
            }
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames, running <paramref name="each"/> inside <paramref name="world"/> before each.</summary>
    public void StepWith(World world, int frames, Action each)
    {
        for (int i = 0; i < frames; i++)
        {
            In(world, each);
            Step();
        }
    }

    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Step();
        }

        Assert.True(done(), "condition not reached in time\n" + Logs());
    }

    public static bool Logged(World world, string text) => world.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public string Logs() => string.Join("\n", All.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")));

    /// <summary>
    /// Stops the network before disposing: a disposed world's physics is gone, and a client's shutdown destroys
    /// its spawned objects, whose colliders would then reach into it.
    /// </summary>
    public void Dispose()
    {
        foreach (World client in Clients)
        {
            In(client, () => NetworkManager.Of(client)?.StopClient());
        }

        In(Host, () => NetworkManager.Of(Host)?.StopHost());
        foreach (World world in All)
        {
            world.Dispose();
        }
    }

    private static CharacterSystem? LocalCharacter(World world) =>
        Net(world).client.localPlayers.Count > 0 ? Net(world).client.localPlayers[0].gameObject?.GetComponent<CharacterSystem>() : null;

    /// <summary>Tells the device which character is its player's, as the player registry does in the game.</summary>
    private static void Adopt(World world)
    {
        using (world.Enter())
        {
            CharacterSystem mine = Mine(world);
            Korvo.gameManager!.PlayerNetID = mine.NetID;
            Korvo.playerManager!.PlayingCharacter = mine;
        }
    }

    private World MakeWorld(string name, string address)
    {
        var world = new World(name, Clock);
        using (world.Enter())
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
            new GameObject(CharacterSkyDriving.JumpButtonName);

            var managers = new GameObject("Managers");
            managers.SetActive(false);
            managers.AddComponent<GameManager>().IsBattleStart = true;
            managers.AddComponent<PlayerManager>();
            RiderTemplate.Manager manager = managers.AddComponent<RiderTemplate.Manager>();

            // The game's network manager comes after this test one, which stays the scene's manager.
            managers.AddComponent<GameNetwork>();
            manager.playerPrefab = Rider;
            manager.spawnPrefabs.AddRange(VehicleTemplates.Networked);
            manager.transportFactory = () => Network.CreateTransport(address);
            manager.networkAddress = "10.0.0.1";
            manager.networkPort = 7777;
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
        }

        return world;
    }
}
