using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Control;
using Korvo.Game.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// The local device's caretaker of its player's character. On the server it creates a player's character from
/// the chosen preset at a spawn point; on every device it finds the local character once it exists, loads and
/// periodically saves its data, shows the defeat panel or respawns it after death, and steers the spectator
/// camera that watches the character or its dead body.
/// </summary>
public class PlayerManager : Behaviour
{
    /// <summary>The heads-up display's defeat panel.</summary>
    public const string LosePanel = "Lose";

    [System.NonSerialized]
    public CharacterSystem? PlayingCharacter;

    public float AutoRespawnDelay = 3f;
    public bool AutoRespawn;
    public bool AskForRespawn = true;
    public float SaveInterval = 5f;
    public bool SavePlayer = true;
    public bool SaveToServer;

    [System.NonSerialized]
    public SpectreCamera? Spectre;

    public float timeTemp;
    public bool savePlayerTemp;
    public bool autoRespawntmp;
    public bool askForRespawntmp;
    public float timeAlivetmp;
    public bool spectreMode;
    public float respawnTimer;

    /// <summary>The end screen has come back for a round watched to its end.</summary>
    public bool endShownWhileSpectating;

    protected override void Start()
    {
        savePlayerTemp = SavePlayer;
        autoRespawntmp = AutoRespawn;
        askForRespawntmp = AskForRespawn;
        Spectre ??= FindObjectOfType<SpectreCamera>();
    }

    /// <summary>A game left or the program quitting saves the playing character one last time, when saving is on.</summary>
    protected override void OnApplicationQuit() => SaveNow();

    /// <summary>
    /// Saves the playing character now (leaving a game, quitting), as the periodic save does. The host writes its
    /// own player's record itself rather than through the command, whose rate a last save must not run into.
    /// </summary>
    public void SaveNow()
    {
        if (!SavePlayer || !PlayingCharacter.Exists() || !PlayingCharacter.IsAlive || Korvo.playerSave is not ICharacterSave save)
        {
            return;
        }

        if (SaveToServer && PlayingCharacter.isServer)
        {
            save.SaveOnServer(PlayingCharacter);
        }
        else
        {
            PlayingCharacter.SaveCharacterData(SaveToServer);
        }

        CurrentWorld.Log.Info("Saved " + PlayingCharacter.UserName + " on leaving");
    }

    public virtual void Reset()
    {
        spectreMode = false;
        endShownWhileSpectating = false;
        SavePlayer = savePlayerTemp;
        AutoRespawn = autoRespawntmp;
        AskForRespawn = askForRespawntmp;
    }

    protected override void Update()
    {
        if (Korvo.gameManager is { } game && game.Exists() && game.IsPlaying)
        {
            OnPlaying();
        }
    }

    /// <summary>Respawns a dead playing character in its own team at spawn point <paramref name="spawner"/> (any when out of range).</summary>
    public void Respawn(int spawner)
    {
        if (PlayingCharacter.Exists() && !PlayingCharacter.IsAlive)
        {
            PlayingCharacter.ReSpawn(spawner);
        }
    }

    public void Respawn(byte team, int spawner)
    {
        if (PlayingCharacter.Exists() && !PlayingCharacter.IsAlive)
        {
            PlayingCharacter.ReSpawn(team, spawner);
        }
    }

    /// <summary>
    /// Spectating: the camera follows a living player or shooter (the free-flying camera when nobody is left), and
    /// the defeat panel goes. Off, the camera watches the body again.
    /// </summary>
    public void SpectreMode(bool enable)
    {
        spectreMode = enable;
        if (!Spectre.Exists())
        {
            return;
        }

        CharacterSystem? watched = enable ? Spectre.Next(1) : null;
        Spectre.Follow(watched);
        bool fly = enable && watched == null;
        Spectre.enabled = !fly;
        if (Spectre.GetComponent<FPSFlyCamera>() is { } flying)
        {
            flying.enabled = fly;
        }

        if (enable)
        {
            // The fire buttons switch between the living; the pointer stays with the game, not the screen.
            MouseLock.MouseLocked = true;
        }

        if (HudPanels.IsOpen(LosePanel))
        {
            HudPanels.Close(LosePanel);
        }
    }

    /// <summary>The round this device shows has its winner: fewer than two are left since the battle began.</summary>
    public static bool RoundIsOver() => Korvo.NetworkGameplay is { IsBattleStart: true, PlayersAlive: < 2 } round && round.IsAlive();

    /// <summary>Takes this device's player's character once it exists, locks the pointer for looking and loads its saved data.</summary>
    public void findPlayerCharacter()
    {
        if (PlayingCharacter.Exists())
        {
            return;
        }

        // Every frame until the character appears (a dedicated host never has one): the roster, not a search.
        IReadOnlyList<CharacterSystem> characters = CharacterRoster.Of(CurrentWorld).Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            CharacterSystem character = characters[i];
            if (!character.IsMine)
            {
                continue;
            }

            PlayingCharacter = character;
            spectreMode = false;
            CurrentWorld.Log.Info("Playing as " + character.UserName + " Net ID" + character.NetID.ToString(CultureInfo.InvariantCulture));

            // The device whose character appeared takes the pointer for looking (the server's lock at creation
            // does not reach a client).
            MouseLock.MouseLocked = true;
            if (SavePlayer)
            {
                character.LoadCharacterData(SaveToServer);
            }
        }
    }

    /// <summary>The position of spawn point <paramref name="spawner"/>, a random one when out of range, the origin when there are none.</summary>
    public Vector3 FindASpawnPoint(int spawner)
    {
        PlayerSpawner[] spawners = FindObjectsOfType<PlayerSpawner>();
        if (spawners.Length == 0)
        {
            return Vector3.Zero;
        }

        if (spawner < 0 || spawner >= spawners.Length)
        {
            spawner = CurrentWorld.Random.Range(0, spawners.Length);
        }

        return spawners[spawner].transform.position;
    }

    /// <summary>
    /// Server: a player's character from preset <paramref name="characterIndex"/> at a spawn point, with its owner,
    /// team, key and names set; the caller spawns it on every peer. Nothing for an unknown preset.
    /// </summary>
    public GameObject? InstantiatePlayer(int playerID, string userID, string userName, string characterKey, int characterIndex, byte team, int spawner)
    {
        if (Korvo.characterManager is not { } characters || !characters.Exists() || characterIndex < 0
            || characterIndex >= characters.CharacterPresets.Length
            || characters.CharacterPresets[characterIndex]?.CharacterPrefab is not { } prefab || !prefab.Exists())
        {
            CurrentWorld.Log.Warning($"No character for player {playerID}: preset {characterIndex} is not there");
            return null;
        }

        CharacterSystem character = Instantiate(prefab, FindASpawnPoint(spawner), Quaternion.Identity);
        character.NetID = playerID;
        character.Team = team;
        character.CharacterKey = characterKey ?? string.Empty;
        character.UserName = userName ?? string.Empty;
        character.UserID = userID ?? string.Empty;
        MouseLock.MouseLocked = true;
        return character.gameObject;
    }

    /// <summary>Each frame of a game: find the character, save it, respawn it or show the defeat, and steer the spectator.</summary>
    public void OnPlaying()
    {
        float now = CurrentWorld.Time.time;
        if (!PlayingCharacter.Exists())
        {
            findPlayerCharacter();
        }
        else
        {
            CharacterSystem character = PlayingCharacter;
            // Only the saving needs a player save: the time last seen alive (which the respawn delay counts from)
            // and the defeat panel do not.
            if (character.IsAlive)
            {
                if (Korvo.playerSave is { } save && save.Exists() && now >= timeTemp + SaveInterval)
                {
                    timeTemp = now;
                    if (SavePlayer)
                    {
                        character.SaveCharacterData(SaveToServer);
                    }
                }

                if (HudPanels.IsOpen(LosePanel))
                {
                    HudPanels.Close(LosePanel);
                }

                timeAlivetmp = now;
            }

            if (!character.IsAlive)
            {
                if (AutoRespawn)
                {
                    respawnTimer = timeAlivetmp + AutoRespawnDelay - now;
                    if (now > timeAlivetmp + AutoRespawnDelay)
                    {
                        Respawn(-1);
                        if (HudPanels.IsOpen(LosePanel))
                        {
                            HudPanels.Close(LosePanel);
                        }

                        CurrentWorld.Log.Info("Chaacter respawned (" + CurrentWorld.Time.timeSinceLevelLoad.ToString(CultureInfo.InvariantCulture) + ")");
                    }
                }
                else if (!HudPanels.IsOpen(LosePanel) && !spectreMode)
                {
                    HudPanels.Open(LosePanel);
                }
                else if (spectreMode && !endShownWhileSpectating && RoundIsOver())
                {
                    // Watching to the end: the end screen comes back once the round has its winner.
                    endShownWhileSpectating = true;
                    HudPanels.Open(LosePanel);
                }
            }
        }

        if (Spectre.Exists() && PlayingCharacter.Exists())
        {
            if (PlayingCharacter.IsAlive)
            {
                Spectre.Active(false);
                Spectre.LookingAt(PlayingCharacter.transform.position);
                PlayingCharacter.spectreThis = true;
            }
            else
            {
                Spectre.Active(true);
            }
        }
        else if (!Spectre.Exists() && now >= _spectreSearchAt)
        {
            // A search of the whole scene: at most twice a second while there is none (a dedicated host has none).
            _spectreSearchAt = now + SpectreSearchInterval;
            Spectre = FindObjectOfType<SpectreCamera>();
        }
    }

    private const float SpectreSearchInterval = 0.5f;

    [System.NonSerialized]
    private float _spectreSearchAt;
}
