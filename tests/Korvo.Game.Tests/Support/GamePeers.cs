using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Network;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// A host and clients of the game in one process over the in-memory network, on one manual clock. Every world
/// has ground, the game's managers with the test catalogue, and gets a character per connection: the host's at
/// the origin, each client's 3 units further along +X, facing +Z. The battle has started unless told otherwise.
/// </summary>
internal sealed class GamePeers : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="catalogue">Builds each world's catalogue (the test catalogue when not given).</param>
    /// <param name="character">Builds the character template from the hands view (the test character when not given).</param>
    /// <param name="templates">Builds further networked templates each world registers.</param>
    public GamePeers(bool battleStarted = true, Func<ItemData[]>? catalogue = null, Func<FPSItemEquipment?, GameObject>? character = null,
        Func<IEnumerable<GameObject>>? templates = null)
    {
        _templates = templates;
        BattleStarted = battleStarted;
        _catalogue = catalogue ?? TestCatalogue.Build;
        _character = character ?? (hands => CharacterTemplate.Build(hands));
        Network = new MemoryNetwork(null, () => Clock.Now);
        Host = MakeWorld("host", "10.0.0.1");
    }

    private readonly Func<ItemData[]> _catalogue;
    private readonly Func<FPSItemEquipment?, GameObject> _character;
    private readonly Func<IEnumerable<GameObject>>? _templates;

    public ManualClock Clock { get; } = new();

    public MemoryNetwork Network { get; }

    public bool BattleStarted { get; }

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
        AdoptLocalCharacter(Host);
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
        AdoptLocalCharacter(client);
        return client;
    }

    /// <summary>The character this device plays.</summary>
    public static CharacterSystem Mine(World world) => LocalCharacter(world) ?? throw new InvalidOperationException("no character yet");

    /// <summary>The copy in <paramref name="world"/> of a networked object, by network id.</summary>
    public static T CopyIn<T>(World world, NetworkBehaviour original) where T : class =>
        Net(world).client.objects.GetValueOrDefault(original.netId)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"{original.gameObject.name} has no copy in {world.name}");

    public static T Spawn<T>(World host, GameObject template, Vector3 position, Action<T>? setup = null) where T : Component
    {
        using (host.Enter())
        {
            GameObject obj = EngineObject.Instantiate(template, position, Quaternion.Identity);
            T component = obj.GetComponent<T>()!;
            setup?.Invoke(component);
            Net(host).server.Spawn(obj);
            return component;
        }
    }

    public static ItemManager Catalogue(World world) => world.Services.Get<KorvoRegistry>()!.itemManager!;

    public static GameObject Template(World world, string name) =>
        Net(world).templates.Values.FirstOrDefault(t => t.name == name) ?? throw new InvalidOperationException("no template " + name);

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

    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Step();
        }

        Assert.True(done(), "condition not reached in time\n" + Logs());
    }

    public string Logs() => string.Join("\n", All.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")));

    public IEnumerable<string> LogTexts(World world) => world.Log.Lines.Select(l => l.Text);

    public void Dispose()
    {
        foreach (World world in All)
        {
            world.Dispose();
        }
    }

    private static CharacterSystem? LocalCharacter(World world) =>
        Net(world).client.localPlayers.Count > 0 ? Net(world).client.localPlayers[0].gameObject?.GetComponent<CharacterSystem>() : null;

    /// <summary>Tells the device which character is its player's, as the player registry does in the game.</summary>
    private static void AdoptLocalCharacter(World world)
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
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

            var managers = new GameObject("Managers");
            managers.SetActive(false);
            GameManager game = managers.AddComponent<GameManager>();
            game.IsBattleStart = BattleStarted;
            ItemManager catalogue = managers.AddComponent<ItemManager>();
            catalogue.ItemsList = _catalogue();
            managers.AddComponent<PlayerManager>();
            CharacterTemplate.NetworkManager manager = managers.AddComponent<CharacterTemplate.NetworkManager>();

            // The game's network manager comes after this test one, which stays the scene's manager.
            managers.AddComponent<GameNetwork>();
            manager.playerPrefab = _character(catalogue.ItemsList[TestCatalogue.Hands]!.ItemFPS);
            manager.spawnPrefabs.Add(CharacterTemplate.Box());
            manager.spawnPrefabs.Add(TestCatalogue.Backpack());
            manager.spawnPrefabs.AddRange(_templates?.Invoke() ?? []);
            manager.transportFactory = () => Network.CreateTransport(address);
            manager.networkAddress = "10.0.0.1";
            manager.networkPort = 7777;
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
        }

        return world;
    }
}
