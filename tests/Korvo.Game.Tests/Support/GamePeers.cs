using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Transport;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Network;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// A host and clients of the game in one process over the in-memory network, on one manual clock. Every world
/// has ground, the game's managers with the test catalogue, and gets a character per connection: the host's at
/// the origin, each client's 3 units further along +X, facing +Z. The battle has started unless told otherwise.
/// </summary>
internal sealed class GamePeers : CharacterPeers
{
    /// <param name="catalogue">Builds each world's catalogue (the test catalogue when not given).</param>
    /// <param name="character">Builds the character template from the hands view (the test character when not given).</param>
    /// <param name="templates">Builds further networked templates each world registers.</param>
    public GamePeers(bool battleStarted = true, Func<ItemData[]>? catalogue = null, Func<FPSItemEquipment?, GameObject>? character = null,
        Func<IEnumerable<GameObject>>? templates = null, MemoryNetworkOptions? network = null)
        : base(network: network)
    {
        _templates = templates;
        BattleStarted = battleStarted;
        _catalogue = catalogue ?? TestCatalogue.Build;
        _character = character ?? (hands => CharacterTemplate.Build(hands));
        Host = MakeWorld("host", HostAddress);
    }

    private readonly Func<ItemData[]> _catalogue;
    private readonly Func<FPSItemEquipment?, GameObject> _character;
    private readonly Func<IEnumerable<GameObject>>? _templates;

    public bool BattleStarted { get; }

    public static ItemManager Catalogue(World world) => world.Services.Get<KorvoRegistry>()!.itemManager!;

    public static GameObject Template(World world, string name) =>
        Net(world).templates.Values.FirstOrDefault(t => t.name == name) ?? throw new InvalidOperationException("no template " + name);

    protected override World MakeWorld(string name, string address)
    {
        var world = new World(name, Clock);
        using (world.Enter())
        {
            AddGround(200f);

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
            UseMemoryNetwork(manager, address);
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
        }

        return world;
    }
}
