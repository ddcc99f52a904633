using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Characters;
using Korvo.Content.Templates;
using Korvo.Content.UI;
using Korvo.Content.Weapons;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Content.Scenes;

/// <summary>
/// Makes a built level playable on this device: the game's managers with the item catalogue and the four
/// character presets, spawn points, the local game, the keyboard and mouse controls, the spectator camera, and a
/// small display (the weapons' crosshair and ammunition, vitals, death and respawn screen).
/// </summary>
public static class PlayWiring
{
    public const string ManagersName = "GameManager";
    public const string SpectatorName = "Spectator Camera";

    /// <summary>What a new player starts with: a rifle, a pistol, their ammunition, two grenades and food.</summary>
    public static readonly (int Item, int Count)[] StarterKit =
    [
        (CatalogueItem.AssaultRifle, 1), (CatalogueItem.RifleAmmo, 120), (CatalogueItem.Pistol, 1), (CatalogueItem.PistolAmmo, 36),
        (CatalogueItem.Grenade, 2), (CatalogueItem.CannedFood, 2),
    ];

    public static void Install(World world, IReadOnlyList<(Vector3 Position, float Yaw)> spawns, bool autoRespawn = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(spawns);
        var points = new GameObject("Spawn Points");
        foreach ((Vector3 position, float yaw) in spawns)
        {
            GameObject point = points.CreateChild("Spawn");
            point.transform.position = position;
            point.transform.rotation = Quat.Euler(0f, yaw, 0f);
            point.AddComponent<PlayerSpawner>();
        }

        Spectator(world, spawns.Count > 0 ? spawns[0].Position : Vector3.Zero);
        Hud();

        var managers = new GameObject(ManagersName);
        managers.SetActive(false);
        GameManager game = managers.AddComponent<GameManager>();
        game.IsPlaying = true;
        game.IsBattleStart = true;
        ItemManager catalogue = managers.AddComponent<ItemManager>();
        ItemData[] items = ItemCatalogue.Build();
        DressModels(items);
        catalogue.ItemsList = items;
        managers.AddComponent<GameNetwork>();
        PlayerManager players = managers.AddComponent<PlayerManager>();
        players.AutoRespawn = autoRespawn;
        CharacterManager characters = managers.AddComponent<CharacterManager>();
        characters.CharacterPresets = Array.ConvertAll(CharacterLooks.All, look => new CharacterPreset
        {
            CharacterPrefab = PlayerTemplates.Human(look, items, StarterKit).GetComponent<CharacterSystem>(),
            Name = look.name,
        });
        LocalPlayNetwork network = managers.AddComponent<LocalPlayNetwork>();
        foreach (CharacterPreset preset in characters.CharacterPresets)
        {
            network.spawnPrefabs.Add(preset.CharacterPrefab!.gameObject);
        }

        managers.AddComponent<PlayerInputController>();
        managers.AddComponent<PlayReport>();
        managers.AddComponent<KorvoManager>();
        managers.SetActive(true);
    }

    /// <summary>
    /// The catalogue's held views are dressed by the weapons' content; the rest of the models (items lying on the
    /// ground, worn and held models of everything else) come from the model kit.
    /// </summary>
    private static void DressModels(ItemData[] items)
    {
        for (int i = 0; i < items.Length && i < CatalogueItem.Count; i++)
        {
            if (items[i] is not { } item)
            {
                continue;
            }

            ItemKind kind = CatalogueModels.KindOf(i);
            if (WeaponViews.Look(i) is null)
            {
                CatalogueModels.Dress(item, kind);
            }
            else if (kind != ItemKind.Hands)
            {
                GameObject lying = ItemTemplates.World(kind);
                while (lying.transform.childCount > 0)
                {
                    lying.transform.GetChild(0).SetParent(item.transform, worldPositionStays: false);
                }
            }
        }
    }

    private static void Spectator(World world, Vector3 near)
    {
        var spectator = new GameObject(SpectatorName);
        spectator.transform.position = near + new Vector3(0f, 6f, -8f);
        spectator.transform.rotation = Quat.LookRotation(near - spectator.transform.position, Vector3.UnitY);
        Camera camera = spectator.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 900f;
        spectator.AddComponent<AudioListener>();
        spectator.AddComponent<SpectreCamera>();
        spectator.AddComponent<FPSFlyCamera>().enabled = false;
        _ = world;
    }

    /// <summary>The full heads-up display and the death and respawn screen.</summary>
    private static void Hud()
    {
        PlayerHUDCanvas hud = HudLayout.Build();
        hud.gameObject.AddComponent<DeathScreen>();
    }
}
