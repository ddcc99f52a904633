using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// The local device's caretaker of its player's character. So far: the settings game modes change and the
/// reset that restores them; spawning, saving and respawning arrive with the player manager work.
/// </summary>
public class PlayerManager : Behaviour
{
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

    /// <summary>Server side: creates a player's character from its preset at a spawn point (the caller spawns it).</summary>
    public virtual GameObject? InstantiatePlayer(int playerID, string userID, string userName, string characterKey, int characterIndex, byte team, int spawner) =>
        throw new System.NotImplementedException("PlayerManager.InstantiatePlayer is not built yet.");
}
