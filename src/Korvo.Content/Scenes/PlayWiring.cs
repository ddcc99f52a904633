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
        catalogue.ItemsList = PlayContent.Items;
        managers.AddComponent<ItemCrafterManager>().ItemCraftList = PlayContent.Recipes;
        // Leaving the game from the in-game menu stops this device's game and goes to the main menu.
        managers.AddComponent<GameNetwork>().offlineScene = MainMenuScene.Name;
        PlayerManager players = managers.AddComponent<PlayerManager>();
        players.AutoRespawn = autoRespawn;
        CharacterManager characters = managers.AddComponent<CharacterManager>();
        characters.CharacterPresets = PlayContent.RangePresets;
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

    private static void Spectator(World world, Vector3 near)
    {
        var spectator = new GameObject(SpectatorName);
        // Six up and eight back puts the camera 10 units from the point, looking down at about 37
        // degrees.
        spectator.transform.position = near + new Vector3(0f, 6f, -8f);
        spectator.transform.rotation = Quat.LookRotation(near - spectator.transform.position, Vector3.UnitY);
        Camera camera = spectator.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 900f;
        spectator.AddComponent<AudioListener>();
        spectator.AddComponent<SpectreCamera>();
        // Starts disabled, so of the two camera controllers only SpectreCamera is enabled at
        // first.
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
