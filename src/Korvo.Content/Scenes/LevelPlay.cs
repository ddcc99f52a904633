using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Korvo.Content.Art.Icons;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Match;
using Korvo.Content.Templates.Vehicles;
using Korvo.Content.UI;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Rendering;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

namespace Korvo.Content.Scenes;

/// <summary>
/// Turns a built level into a battle-royale arena on this peer: spawn points, loot in the item spawners, cars on
/// their spots, the round's shooters on the bot areas, the spectator camera, the heads-up display with the level's
/// map, the scene's managers, and (on the server, which runs the shooters) the navigation graph. Every peer
/// registers the same networked templates, so whatever the server spawns can be made everywhere.
/// </summary>
public static class LevelPlay
{
    public const string ManagersName = "Play Managers";
    public const string ShootersName = "Round Shooters";

    /// <summary>The sea's surface: agents must not walk the sea floor.</summary>
    public const float SeaLevel = 0.3f;

    public const int ChestEvery = 9;
    public const int StorageEvery = 13;
    public const int MaterialsEvery = 2;

    /// <summary>Height over a car spot at which a car is put down, so that its wheels settle onto the road.</summary>
    public const float CarDrop = 0.4f;

    // Graphs and maps are kept for the process: a level built again (a new round, another world) reuses them.
    private static readonly NavMeshCache Graphs = new();
    private static readonly ConcurrentDictionary<string, Texture2D> Maps = new();

    /// <summary>
    /// A level is played when the game's network manager is there (a round started from the menu); a level loaded
    /// only to be looked at (the gallery, screenshots, benchmarks) stays scenery.
    /// </summary>
    public static GameNetwork? GameOf(World world) => PersistentManagers.Find(world);

    /// <summary>
    /// Installs the play into the scene being built, after the level's own objects; yields progress. Played for
    /// <paramref name="survival"/>, the level has no round or shooters, and it keeps the players' records (on
    /// the host) and the objects they place.
    /// </summary>
    public static IEnumerable<float> Install(World world, LevelPlan plan, GameNetwork network, bool survival = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(network);
        RegisterTemplates(network);
        CharacterManager characters = world.FindObjectOfType<CharacterManager>(includeInactive: true) is { } found && found.IsAlive()
            ? found
            : new GameObject("Characters").AddComponent<CharacterManager>();
        characters.CharacterPresets = survival ? PlayContent.SurvivalPresets : PlayContent.RoundPresets;

        List<PlayerSpawner> starts = Mark<PlayerSpawner>(world, "Player Spawns", LevelScene.PlayerSpawnName);
        Materials(starts);
        if (world.Find("Item Spawners") is { } spawners)
        {
            LootFill.Install(spawners, PlayContent.Items);
            LootBoxes(spawners, LevelGenerator.Get(plan).layout);
        }

        foreach (SpawnSpot spot in Mark<SpawnSpot>(world, "Car Spots", LevelScene.CarSpotName))
        {
            spot.Template = VehicleTemplates.Car;
            spot.transform.position += new System.Numerics.Vector3(0f, CarDrop, 0f);
        }

        if (!survival)
        {
            Shooters(world);
        }

        Spectator(world);
        ShopStall.Install(world);
        yield return 0.1f;

        HudLayout.Build(Maps.GetOrAdd(plan.name, _ => LevelIconPainter.Paint(plan, 256, 256)), plan.size);
        Managers(survival);
        yield return 0.2f;

        // Only the server moves the shooters; the other peers switch their agents off.
        if (NetworkSystem.Of(world).server.active)
        {
            foreach (float p in NavMeshBuilder.BakeSteps(world, GraphSettings(), Graphs))
            {
                yield return 0.2f + (0.8f * p);
            }
        }

        yield return 1f;
    }

    /// <summary>
    /// How the shooters' graph is baked: not on the sea floor, and a little wider than the people's capsule (0.3 m
    /// and its skin), so a path round a corner or a table leaves the body room to pass.
    /// </summary>
    public static NavMeshBuildSettings GraphSettings() => new() { minWalkableHeight = SeaLevel, agentRadius = 0.35f };

    private static void RegisterTemplates(GameNetwork network)
    {
        foreach (GameObject template in PlayContent.RoundTemplates())
        {
            if (!network.spawnPrefabs.Contains(template))
            {
                network.spawnPrefabs.Add(template);
            }
        }
    }

    /// <summary>
    /// Some of the rooms with loot also get a box: a treasure chest at every <see cref="ChestEvery"/>th item place,
    /// a storage box at every <see cref="StorageEvery"/>th, on the room's open floor by a wall (clear of the items).
    /// </summary>
    private static void LootBoxes(GameObject spawners, LevelLayout layout)
    {
        for (int i = 0; i < spawners.transform.childCount && i < layout.itemSpawns.Count; i++)
        {
            GameObject? template = i % ChestEvery == ChestEvery / 2 ? PlayContent.TreasureChest
                : i % StorageEvery == StorageEvery / 2 ? PlayContent.StorageBox
                : null;
            if (template == null || layout.itemSpawns[i].boxSpot is not { } floor)
            {
                continue;
            }

            var spot = new GameObject(template.name + " Spot");
            spot.transform.SetParent(spawners.transform.parent, false);
            spot.transform.position = floor;
            spot.AddComponent<SpawnSpot>().Template = template;
        }
    }

    /// <summary>Wood and stone for building lie a few steps from every <see cref="MaterialsEvery"/>th player start (not under it, where a player would pick them up at once), kept up by the server.</summary>
    private static void Materials(List<PlayerSpawner> starts)
    {
        var holder = new GameObject("Material Spawners");
        for (int i = 0; i < starts.Count; i += MaterialsEvery)
        {
            MaterialSpawners.Add(starts[i].transform.position + new System.Numerics.Vector3(10f, 0f, 10f), 6f, 4, 120f, holder.transform);
        }
    }

    /// <summary>Gives every marker called <paramref name="marker"/> under <paramref name="parent"/> a component.</summary>
    private static List<T> Mark<T>(World world, string parent, string marker) where T : Component, new()
    {
        var made = new List<T>();
        if (world.Find(parent) is not { } root)
        {
            return made;
        }

        for (int i = 0; i < root.transform.childCount; i++)
        {
            GameObject child = root.transform.GetChild(i).gameObject;
            if (child.name == marker)
            {
                made.Add(child.GetComponent<T>() ?? child.AddComponent<T>());
            }
        }

        return made;
    }

    /// <summary>
    /// The round's shooters appear on the bot areas when the battle starts (the round asks the spawner of the
    /// difficulty the player chose).
    /// </summary>
    private static void Shooters(World world)
    {
        List<SubSpawner> areas = Mark<SubSpawner>(world, Templates.BotSpawnerGroups.AreasName, LevelScene.BotAreaName);
        Templates.RoundShooterGroups.Build(areas, PlayContent.Rivals);
    }

    /// <summary>
    /// The level camera watches the island until the player's own camera exists, and the body or the whole level
    /// after a death. It gives up the main camera's tag, which belongs to the player's eyes.
    /// </summary>
    private static void Spectator(World world)
    {
        if (world.Find(LevelScene.LevelCameraName) is not { } camera)
        {
            return;
        }

        camera.tag = GameObject.Untagged;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<SpectreCamera>();
        camera.AddComponent<FPSFlyCamera>().enabled = false;
    }

    private static void Managers(bool survival)
    {
        var managers = new GameObject(ManagersName);
        managers.SetActive(false);
        managers.AddComponent<ItemManager>().ItemsList = PlayContent.Items;
        managers.AddComponent<ItemCrafterManager>().ItemCraftList = PlayContent.Recipes;
        PlayerManager players = managers.AddComponent<PlayerManager>();
        players.AutoRespawn = survival;
        if (survival)
        {
            // Every player's record is kept by the host, which builds it from its own copy of the character.
            players.SavePlayer = true;
            players.SaveToServer = true;
            managers.AddComponent<SurvivalMode>();
            managers.AddComponent<SceneSave>();
        }

        managers.AddComponent<AIManager>();
        managers.AddComponent<PlayerInputController>();

        // Auto-fire at the shooters' hit zones, when the player switched it on in the options.
        managers.AddComponent<Game.Extras.Raycast>();
        managers.AddComponent<Game.Extras.AutoFireSetting>();

        // Last: it fills the registry from the managers above.
        managers.AddComponent<KorvoManager>();
        managers.SetActive(true);
    }
}
