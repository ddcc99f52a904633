/*
 * Checks the bots from template to combat, in worlds built by hand rather than loaded from a
 * level. The first test spawns each template and compares its gear with the catalogue and its
 * entry in BotTemplates.Kinds. The second builds the spawner groups from marker objects and checks
 * which one the stored difficulty switches on. The third hosts a network game in memory and steps
 * it until a bot hurts a target assembled by PlayerTemplate. Objects are created inside
 * world.Enter, which selects the world they belong to.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Physics;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Extras;
using Korvo.Game.Items;
using Korvo.Game.Network;

namespace Korvo.Content.Tests.Templates;

public class BotTemplateTests
{
    [Fact]
    public void ThreeLooksEachStartArmedWithItemSetsFromTheCatalogueAndZonesAutoFireShootsAt()
    {
        using var world = new World("bots", new ManualClock());
        ItemData[] catalogue = ItemCatalogue.Build();
        GameObject[] templates = BotTemplates.Build(catalogue);
        Assert.Equal(3, templates.Select(t => t.name).Distinct().Count());
        Assert.Equal(3, BotTemplates.Kinds.Select(k => k.look).Distinct().Count());

        using (world.Enter())
        {
            var managers = new GameObject("Managers");
            // Kept inactive until the catalogue is assigned and both components are attached, so
            // they begin work with the item list already filled.
            managers.SetActive(false);
            managers.AddComponent<ItemManager>().ItemsList = catalogue;
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);

            // Zip pairs by position, so the templates must come in the same order as Kinds; a
            // reordering would compare a bot with another kind's sets and gun.
            foreach ((GameObject template, BotTemplates.BotKind kind) in templates.Zip(BotTemplates.Kinds))
            {
                Assert.Equal(BotTemplates.Tag, template.tag);
                Assert.Equal(3, template.GetComponentsInChildren<HitMark>().Count(z => z.gameObject.CompareTag(Raycast.TargetTag)));
                AIItemStarter starter = template.GetComponent<AIItemStarter>()!;
                Assert.Equal(kind.sets.Length, starter.ItemSets.Length);
                Assert.All(starter.ItemSets, s => Assert.All(s!.Items, i => Assert.Contains(i, catalogue)));

                GameObject bot = EngineObject.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
                // Two frames pass before the inventory is read, leaving the new bot time to equip
                // its starting gun.
                world.Step(1f / 60f);
                world.Step(1f / 60f);
                CharacterInventory inventory = bot.GetComponent<CharacterInventory>()!;
                var weapon = Assert.IsType<FPSWeaponEquipment>(inventory.FPSEquipment);
                Assert.Equal(kind.startingGun, weapon.ItemIndex);
                Assert.True(weapon.InfinityAmmo);
                Assert.False(weapon.IsVisible);
                Assert.Same(bot.GetComponent<AICharacterShooterNav>()!.Pointer, weapon.Pointer);
                Assert.Equal(weapon.Distance, bot.GetComponent<CharacterSystem>()!.PrimaryWeaponDistance);
                // Every bot is spawned at the origin, so this one goes before the next arrives.
                EngineObject.Destroy(bot);
            }
        }
    }

    /// <summary>
    /// The cases are the first group, the last group, and 7, which matches none of the four groups.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void EveryDifficultyHasASpawnerOnEachBotAreaAndTheStoredOneIsSwitchedOn(int stored)
    {
        using var world = new World("level", new ManualClock());
        using (world.Enter())
        {
            // Stored before the groups are built, because Build is expected to act on it.
            GamePreferences.Store.SetInt(Level.DifficultyKey, stored);
            var areas = new GameObject(BotSpawnerGroups.AreasName);
            // Two markers under the areas object account for the two spawners expected in each
            // group.
            foreach (Vector3 at in new[] { new Vector3(10f, 2f, 10f), new Vector3(-30f, 4f, 50f) })
            {
                var marker = new GameObject(LevelScene.BotAreaName);
                marker.transform.SetParent(areas.transform, false);
                marker.transform.position = at;
                marker.transform.localScale = new Vector3(20f, 1f, 20f);
            }

            GameObject[] templates = BotTemplates.Build(ItemCatalogue.Build());
            Level level = BotSpawnerGroups.Build(world, templates);
            GameObject[] groups = [level.BotSpawner0!, level.BotSpawner1!, level.BotSpawner2!, level.BotSpawner3!];
            for (int i = 0; i < groups.Length; i++)
            {
                // With 3 stored, only groups[3] may be active; with 7, the comparison is false for
                // every index and all four must be off.
                Assert.Equal(i == stored, groups[i].activeSelf);
                // Inactive children are included because the groups that are switched off must
                // have their spawners too.
                EnemySpawner[] spawners = groups[i].GetComponentsInChildren<EnemySpawner>(includeInactive: true);
                Assert.Equal(2, spawners.Length);
                Assert.All(spawners, s => Assert.Equal(BotSpawnerGroups.Difficulty[i].max, s.MaxObject));
                Assert.All(spawners, s => Assert.Equal(templates.Length, s.ObjectSpawn.Length));
            }

            // Compares each difficulty with the next, so the maximum number of bots must rise
            // strictly.
            Assert.True(BotSpawnerGroups.Difficulty.Zip(BotSpawnerGroups.Difficulty.Skip(1)).All(p => p.First.max < p.Second.max));
        }
    }

    [Fact]
    public void AServedRangerOnTheGraphFindsAPlayerAndShootsIt()
    {
        var clock = new ManualClock();
        using var world = new World("served", clock);
        DamageManager target;
        using (world.Enter())
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where both
            // characters are placed. It spans -30 to 30, which holds their z positions of -15 and
            // 15.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            var managers = new GameObject("Managers");
            managers.SetActive(false);
            managers.AddComponent<GameManager>().IsBattleStart = true;
            ItemData[] catalogue = ItemCatalogue.Build();
            managers.AddComponent<ItemManager>().ItemsList = catalogue;
            managers.AddComponent<GameNetwork>();
            managers.AddComponent<AIManager>();
            NetworkManager manager = managers.AddComponent<NetworkManager>();
            // The test spawns its own target, so the host must not create a player as well.
            manager.autoCreatePlayer = false;
            var network = new MemoryNetwork(null, () => clock.Now);
            manager.transportFactory = () => network.CreateTransport("10.0.0.1");
            GameObject ranger = BotTemplates.Build(catalogue)[0];
            // Both templates are registered before StartHost, and so before either is spawned over
            // the network.
            manager.spawnPrefabs.Add(ranger);
            GameObject playerTemplate = PlayerTemplate();
            manager.spawnPrefabs.Add(playerTemplate);
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
            manager.StartHost();
            // Baked once the ground exists and before the bot is spawned, so the bot has a graph
            // to walk on from its first frame.
            NavMeshBuilder.Bake(world);

            // Hits count on the server only: the player is a networked object the host spawned.
            GameObject player = EngineObject.Instantiate(playerTemplate, new Vector3(0f, 0f, -15f), Quaternion.Identity);
            target = player.GetComponent<DamageManager>()!;
            NetworkSystem.Of(world).server.Spawn(player);

            GameObject bot = EngineObject.Instantiate(ranger, new Vector3(0f, 0f, 15f), Quaternion.Identity);
            NetworkSystem.Of(world).server.Spawn(bot);
        }

        // Runs for at most 1,800 frames, 30 s of game time, and stops at the first hit. This
        // relies on HP starting at 100.
        for (int frame = 0; frame < 30 * 60 && target.HP == 100; frame++)
        {
            // The memory network takes its time from this clock, so it must advance together with
            // the world.
            clock.Advance(1f / 60f);
            world.Step(1f / 60f);
        }

        // On failure the message carries the first 40 distinct log lines, so repeated ones do not
        // crowd out the rest.
        Assert.True(target.HP < 100, "the ranger never hit\n" + string.Join("\n", world.Log.Lines.Select(l => l.Text).Distinct().Take(40)));
    }

    /// <summary>
    /// Builds a minimal target: a networked root that holds the health, and a child zone that can
    /// be hit. The health is read from the root, while the collider and HitMark sit on the child.
    /// </summary>
    private static GameObject PlayerTemplate()
    {
        GameObject player = GameObject.CreateTemplate("Player");
        player.tag = "Player";
        player.layer = 2;
        player.AddComponent<NetworkIdentity>();
        player.AddComponent<DamageManager>();
        var zone = GameObject.CreateTemplate("Zone");
        zone.transform.SetParent(player.transform, false);
        // Half the box's height of 1.8, so the zone reaches from the feet at 0 up to 1.8.
        zone.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1.8f, 0.4f);
        box.isTrigger = true;
        zone.AddComponent<HitMark>();
        return player;
    }
}
