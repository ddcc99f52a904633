/*
 * Sets up a single world in which inventory code can be tested directly. The constructor wakes the
 * managers, instantiates the character and, if asked, starts a host and spawns the character on
 * it, then runs one frame. Tests act through Do, which enters the world around the action, and
 * read the outcome through Entries and Logs. Disposing the rig disposes its world.
 */
using System;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>One world, no network: the test catalogue and one test character with its inventory.</summary>
internal sealed class InventoryRig : IDisposable
{
    /// <param name="host">Run the world as a host with the character spawned, so hits count as on a server.</param>
    public InventoryRig(bool host = false)
    {
        World = new World("rig", new ManualClock());
        using (World.Enter())
        {
            var managers = new GameObject("Managers");
            // Inactive until the catalogue is filled, so no manager wakes to an empty item list.
            managers.SetActive(false);
            managers.AddComponent<GameManager>().IsBattleStart = true;
            Catalogue = managers.AddComponent<ItemManager>();
            Catalogue.ItemsList = TestCatalogue.Build();
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
            // Comes after the managers are active, because the template needs the catalogue's
            // hands view and the character wakes as soon as it is instantiated.
            Character = EngineObject.Instantiate(CharacterTemplate.Build(Catalogue.ItemsList[TestCatalogue.Hands]!.ItemFPS)).GetComponent<RecordingCharacter>()!;
            Inventory = Character.inventory!;
            if (host)
            {
                var network = new MemoryNetwork();
                NetworkManager manager = managers.AddComponent<NetworkManager>();
                // The rig spawns its own character below, so the manager must not try to create a
                // player for the host's connection.
                manager.autoCreatePlayer = false;
                manager.transportFactory = () => network.CreateTransport("10.0.0.1");
                Assert.NotNull(manager.StartHost());
                // Spawning needs a running server, hence only after StartHost has succeeded.
                NetworkSystem.Of(World).server.Spawn(Character.gameObject);
            }
        }

        // Gives the new components their first frame before a test touches them.
        World.Step(0.02f);
    }

    public World World { get; }

    public ItemManager Catalogue { get; }

    public RecordingCharacter Character { get; }

    public CharacterInventory Inventory { get; }

    public ItemData Item(int index) => Catalogue.GetItem(index)!;

    /// <summary>The inventory as (identifier, count, tag, shortcut) per entry, in order.</summary>
    public string Entries() => string.Join(" ", Inventory.Items.Select(e => $"{e.Item?.ItemID}x{e.Num}/{e.NumTag}/{e.Shortcut}"));

    /// <summary>
    /// Runs the action with this world as the current one, which lookups of the current world
    /// depend on, and hands back its result.
    /// </summary>
    public T Do<T>(Func<CharacterInventory, T> action)
    {
        using (World.Enter())
        {
            return action(Inventory);
        }
    }

    public void Do(Action<CharacterInventory> action)
    {
        using (World.Enter())
        {
            action(Inventory);
        }
    }

    /// <summary>
    /// A copy taken at the time of the call; lines logged later need a new call.
    /// </summary>
    public string[] Logs() => World.Log.Lines.Select(l => l.Text).ToArray();

    public void Dispose() => World.Dispose();
}
