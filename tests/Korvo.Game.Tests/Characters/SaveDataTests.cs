/*
 * Checks that a client can store and fetch its character record through the host, and that the
 * host hands out only the record belonging to the asker. Each world gets its own in-memory save,
 * so what the host stored and what the client applied can be inspected separately. The character's
 * identity is set on the host and stepped across to the client before any request, because both
 * sides build the save key from it.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Save;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class SaveDataTests
{
    /// <summary>A player save keeping records in memory.</summary>
    private sealed class MemorySave : PlayerSave, ICharacterSave
    {
        /// <summary>
        /// Reads use the full save key, while saves are filed under "local" or "server", so a test
        /// sees which route was taken and a save does not overwrite the prepared record.
        /// </summary>
        public readonly Dictionary<string, string> Records = new();
        public readonly List<string> Applied = new();

        public string GetPlayerSaveToText(CharacterSystem character) => "record of " + character.UserName;

        public void SaveToLocal(string savedata) => Records["local"] = savedata;

        public void SaveToServer(string savedata) => Records["server"] = savedata;

        /// <summary>
        /// An unknown key gives an empty string, not null or an exception.
        /// </summary>
        public string GetDataFromLocal(string key) => Records.GetValueOrDefault(key, string.Empty);

        public string GetDataFromServer(string key) => Records.GetValueOrDefault(key, string.Empty);

        public void ReceiveDataAndApply(string data, CharacterSystem character) => Applied.Add(data);

        public void DeleteSave(string userID, string characterKey, string userName) => Records.Remove(userID);
    }

    /// <summary>
    /// Must enter the world first: the object is created in the entered world and the static save
    /// slot is set for it. Calling this once per world keeps the two stores apart.
    /// </summary>
    private static MemorySave Install(World world)
    {
        using (world.Enter())
        {
            var save = new GameObject("Save").AddComponent<MemorySave>();
            Korvo.playerSave = save;
            return save;
        }
    }

    [Fact]
    public void AClientSavesOnTheHostAndGetsBackOnlyItsOwnRecord()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        MemorySave hostSave = Install(peers.Host);
        MemorySave clientSave = Install(client);
        CharacterSystem player = GamePeers.Mine(client);
        var onHost = GamePeers.CopyIn<CharacterSystem>(peers.Host, player);
        string key;
        using (peers.Host.Enter())
        {
            onHost.UserID = "u1";
            onHost.CharacterKey = "c1";
            key = onHost.SaveKey;
            hostSave.Records[key] = "mine";
            hostSave.Records["u2_Untitled_c9_someone"] = "someone else's";
        }

        // The new user and character keys need these steps to reach the client; until then its own
        // SaveKey would differ from the host's.
        peers.Step(10);
        Assert.Equal("u1_Untitled_c1_" + player.UserName, key);
        using (client.Enter())
        {
            player.SaveCharacterData(saveToHost: true);
            player.LoadCharacterData(saveToHost: true);
            // Asks directly for another player's record, which does exist on the host, so only the
            // ownership check can keep it from being returned.
            player.CmdGetSaveData("u2_Untitled_c9_someone");
        }

        peers.Step(10);
        Assert.Equal("record of " + player.UserName, hostSave.Records["server"]);
        // Just one record arrived, the client's own; the foreign one would have appeared as a
        // second entry.
        Assert.Equal(new[] { "mine" }, clientSave.Applied);
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.Contains("not its own: refused", System.StringComparison.Ordinal));

        // Without a user identifier the host does not answer.
        using (peers.Host.Enter())
        {
            onHost.UserID = string.Empty;
        }

        peers.Step(10);
        using (client.Enter())
        {
            player.CmdGetSaveData(player.SaveKey);
        }

        peers.Step(10);
        // Still the single entry from the earlier load, so the last request, although made with
        // the character's own key, brought nothing.
        Assert.Single(clientSave.Applied);
    }
}
