using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// The local device's caretaker of its player's character. So far: the settings game modes change and the
/// reset that restores them, the character it plays and where a respawn puts it; spawning, saving and the
/// spectator camera arrive with the player manager work.
/// </summary>
public class PlayerManager : Behaviour
{
    [System.NonSerialized]
    public CharacterSystem? PlayingCharacter;

    public float AutoRespawnDelay = 3f;
    public bool AutoRespawn;
    public bool AskForRespawn = true;
    public float SaveInterval = 5f;
    public bool SavePlayer = true;
    public bool SaveToServer;
    public float timeTemp;
    public bool savePlayerTemp;
    public bool autoRespawntmp;
    public bool askForRespawntmp;
    public float timeAlivetmp;
    public bool spectreMode;
    public float respawnTimer;

    protected override void Start()
    {
        savePlayerTemp = SavePlayer;
        autoRespawntmp = AutoRespawn;
        askForRespawntmp = AskForRespawn;
    }

    public virtual void Reset()
    {
        spectreMode = false;
        SavePlayer = savePlayerTemp;
        AutoRespawn = autoRespawntmp;
        AskForRespawn = askForRespawntmp;
    }

    /// <summary>Switches the free-flying spectator camera on or off.</summary>
    public virtual void SpectreMode(bool enable) => throw new System.NotImplementedException("PlayerManager.SpectreMode is not built yet.");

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
}
