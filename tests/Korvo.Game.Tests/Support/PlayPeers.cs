using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content;
using Korvo.Content.UI;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Net;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// A game being played by a host and clients in one process over the in-memory network, on one manual clock.
/// Every world has flat ground, three spawn points along +Z, a spectator camera, the game's managers with the test
/// catalogue and the test player as the only preset, a round with a recording score board, the heads-up display
/// the game ships, and a scripted input device. The server makes each connection's character
/// through the player manager, as the network manager does in the game.
/// </summary>
internal sealed class PlayPeers : PeerWorlds
{
    public static readonly Vector3[] SpawnPoints = [new(0f, 0f, 10f), new(0f, 0f, 20f), new(0f, 0f, 30f)];

    private readonly Action<PlayerManager>? _players;
    private readonly Func<IEnumerable<GameObject>>? _templates;

    /// <param name="templates">Builds further networked templates each world registers.</param>
    public PlayPeers(bool battleStarted = true, Action<PlayerManager>? players = null, bool starterRifle = false, bool playerSave = false,
        Func<IEnumerable<GameObject>>? templates = null)
    {
        BattleStarted = battleStarted;
        StarterRifle = starterRifle;
        WithPlayerSave = playerSave;
        _players = players;
        _templates = templates;
        Host = MakeWorld("host", HostAddress);
    }

    public bool BattleStarted { get; }

    public bool StarterRifle { get; }

    /// <summary>Every world has the game's player save (on its own in-memory preference store).</summary>
    public bool WithPlayerSave { get; }

    public static ScriptedInputBackend Keys(World world) => (ScriptedInputBackend)InputSystem.Of(world).backend!;

    public static PlayerManager Players(World world) => world.Services.Get<KorvoRegistry>()!.playerManager!;

    public static RecordingAudioBackend Sounds(World world) => (RecordingAudioBackend)AudioSystem.Of(world).backend!;

    public static ScoreBoard Scores(World world) => world.FindObjectOfType<ScoreBoard>()!;

    public static PlayerHUDCanvas Hud(World world) => world.FindObjectOfType<PlayerHUDCanvas>()!;

    public void StartHost()
    {
        StartHostNetwork();
        Adopt(Host);
    }

    public World AddClient()
    {
        World client = NewClient(MakeWorld);
        StartClientNetwork(client);
        Adopt(client);
        return client;
    }

    /// <summary>The character this device plays, as its player manager found it.</summary>
    public static HumanCharacter Mine(World world) => (HumanCharacter)(Players(world).PlayingCharacter ?? throw new InvalidOperationException("no character yet"));

    /// <summary>Tells the device which player is its own once the character exists, as the player registry does in the game.</summary>
    private void Adopt(World world)
    {
        StepUntil(() => LocalPlayer<CharacterSystem>(world) != null);
        In(world, () => Korvo.gameManager!.PlayerNetID = LocalPlayer<CharacterSystem>(world)!.NetID);

        StepUntil(() => Players(world).PlayingCharacter != null);
        Step(2);
    }

    private World MakeWorld(string name, string address)
    {
        var world = new World(name, Clock);
        InputSystem.Install(world, new ScriptedInputBackend());
        AudioSystem.Install(world, new RecordingAudioBackend());
        using (world.Enter())
        {
            AddGround(200f);
            foreach (Vector3 point in SpawnPoints)
            {
                new GameObject("Spawn").AddComponent<PlayerSpawner>().transform.position = point;
            }

            var spectre = new GameObject("Spectre");
            spectre.AddComponent<Camera>();
            spectre.AddComponent<SpectreCamera>();

            // The display the game ships, with its words.
            ContentResources.RegisterAll(world);
            HudLayout.Build();

            // The round only holds the score board here: switched off, it neither resets the battle flag nor runs a
            // battle, and the recording board comes first, so deaths and scores reach it rather than the round's own.
            var round = new GameObject("Round");
            round.AddComponent<ScoreBoard>();
            round.AddComponent<NetworkGameplayManager>().enabled = false;

            var managers = new GameObject("Managers");
            managers.SetActive(false);
            GameManager game = managers.AddComponent<GameManager>();
            game.IsBattleStart = BattleStarted;
            game.IsPlaying = true;
            ItemManager catalogue = managers.AddComponent<ItemManager>();
            catalogue.ItemsList = TestCatalogue.Build();
            PlayerManager players = managers.AddComponent<PlayerManager>();
            _players?.Invoke(players);
            CharacterManager characters = managers.AddComponent<CharacterManager>();
            GameObject template = PlayerTemplate.Build(catalogue.ItemsList[TestCatalogue.Hands]!.ItemFPS, StarterRifle ? catalogue.ItemsList[TestCatalogue.Rifle] : null);
            characters.CharacterPresets = [new CharacterPreset { CharacterPrefab = template.GetComponent<CharacterSystem>(), Name = "Tester" }];
            Manager manager = managers.AddComponent<Manager>();

            // The game's network manager comes after this test one, which stays the scene's manager.
            managers.AddComponent<GameNetwork>();
            manager.playerPrefab = template;
            manager.spawnPrefabs.AddRange(_templates?.Invoke() ?? []);
            UseMemoryNetwork(manager, address);
            if (WithPlayerSave)
            {
                managers.AddComponent<global::Korvo.Game.Save.PlayerSave>();
            }

            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
            Korvo.NetworkGameplay = round.GetComponent<NetworkGameplayManager>();
        }

        return world;
    }

    /// <summary>Makes each connection's character through the player manager: id 100 + connection, team 0, any spawn point.</summary>
    public sealed class Manager : NetworkManager
    {
        public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
        {
            GameObject? player = Korvo.playerManager!.InstantiatePlayer(100 + conn.connectionId, "user" + conn.connectionId, "player" + conn.connectionId, "key", 0, 0, -1);
            network.server.AddPlayerForConnection(conn, player!, playerControllerId);
        }
    }

    /// <summary>The round's score board: records what the server counts (clients' calls are not counted, as in the game).</summary>
    public sealed class ScoreBoard : Behaviour, IScoreManager, IRoundDeaths
    {
        public readonly List<string> Counted = new();

        public void UpdateScore(int killer, int victim, int score) => Count($"kill {killer}->{victim} +{score}");

        public void AddScore(int score, int id) => Count($"score {id} +{score}");

        public void AddDead(int dead, int id) => Count($"dead {id} +{dead}");

        public void PlayerKilled(NetworkConnection target) => Count($"ranked {target.connectionId}");

        private void Count(string line)
        {
            if (NetworkSystem.Of(CurrentWorld).server.active)
            {
                Counted.Add(line);
            }
        }
    }
}
