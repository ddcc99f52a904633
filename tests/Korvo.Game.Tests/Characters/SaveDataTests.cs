/*
 * Checks that the host writes and reads its clients' saved characters from its own state, whatever
 * a client claims. Each test starts from HostAndClient, changes vitals on the host's copy, lets
 * the client send a save or load command, and steps the peers until the host has handled it.
 * Results are read from the host's preference store, the host's copy of the character, the count
 * of refused commands and the host's log. Host and client each have their own store, which lets
 * the tests tell where a record was written.
 */
using System;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

/// <summary>The host keeps its clients' records: built from its own copy of each character, loaded with the vitals applied on the host.</summary>
public class SaveDataTests
{
    private static IPreferenceStore StoreOf(World world) => world.Services.Get<IPreferenceStore>()!;

    /// <summary>
    /// Starts a host with saving to the server switched on and one client. The peers are handed to
    /// the caller, who must dispose them; each test does so with a using declaration.
    /// </summary>
    private static (PlayPeers Peers, World Client, HumanCharacter Mine, HumanCharacter OnHost) HostAndClient()
    {
        var peers = new PlayPeers(playerSave: true, players: p =>
        {
            p.SaveToServer = true;
            p.SavePlayer = false;
        });
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter mine = PlayPeers.Mine(client);
        HumanCharacter onHost = PlayPeers.CopyIn<HumanCharacter>(peers.Host, mine);

        // The device's own identifier is the one it asked to be spawned with, as the connector does in the game.
        PlayPeers.In(client, () => Korvo.gameManager!.UserID = mine.UserID);
        peers.Step(5);
        return (peers, client, mine, onHost);
    }

    [Fact]
    public void A_clients_record_is_the_hosts_own_copy_and_a_forged_record_changes_nothing()
    {
        (PlayPeers peers, World client, HumanCharacter mine, HumanCharacter onHost) = HostAndClient();
        using PlayPeers _ = peers;
        string key = PlayPeers.In(client, () => mine.SaveKey);
        // A key is the user, the scene name, the character key and the user name, joined by
        // underscores. The keys written out by hand further down follow the same order.
        Assert.Equal(mine.UserID + "_Untitled_" + mine.CharacterKey + "_" + mine.UserName, key);
        IPreferenceStore hostStore = StoreOf(peers.Host);

        PlayPeers.In(client, () => mine.transform.position = new Vector3(4f, 0f, 12f));
        // The client moves its own character, so the host's copy needs time to follow before its
        // position is worth saving.
        peers.StepSeconds(1.5f);
        PlayPeers.In(peers.Host, () =>
        {
            // No step runs between these changes and the client's request, so the client cannot
            // know the values yet. Finding 55 and 44 in the record proves that the host read its
            // own copy.
            onHost.HP = 55;
            onHost.GetComponent<CharacterLiving>()!.Hungry = 44;
        });
        PlayPeers.In(client, () => mine.SaveCharacterData(saveToHost: true));
        peers.Step(5);

        Assert.Equal(55, hostStore.GetInt("HEALTH" + key));
        Assert.Equal(44, hostStore.GetInt("FOOD" + key));
        Vector3 saved = SaveNumbers.ParsePosition(hostStore.GetString("POS" + key))!.Value;
        // The host's copy follows the client through received positions, hence half a metre of
        // tolerance where the vitals must match exactly.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 12f), saved) < 0.5f, saved.ToString());
        // GetInt gives 0 for a missing key, so this shows that nothing was written on the client's
        // side.
        Assert.Equal(0, StoreOf(client).GetInt("HEALTH" + key));

        // Forged: another user's record, and its own with boosted health.
        string hostUser = PlayPeers.In(peers.Host, () => PlayPeers.Mine(peers.Host).UserID);
        // The fields are parted by ^, with the user first, the name second and the character key
        // last. This one names the host's user, which the sending client is not.
        string other = hostUser + "^Someone^KV1,^^0^0,0,0^Untitled^255^255^255^key";
        string boosted = mine.UserID + "^" + mine.UserName + "^^^0^0,0,0^Untitled^255^255^255^" + mine.CharacterKey;
        long refusedBefore = PlayPeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count);
        PlayPeers.In(client, () => mine.CmdSaveCharacterData(other));
        peers.StepSeconds(1.5f);
        PlayPeers.In(client, () => mine.CmdSaveCharacterData(boosted));
        PlayPeers.In(client, () => mine.CmdSaveCharacterData(boosted));
        peers.Step(5);

        // This is the key the forged record would have been stored under, built from its own
        // fields.
        Assert.False(hostStore.HasKey("HEALTH" + hostUser + "_Untitled_key_Someone"));
        Assert.DoesNotContain("Someone", hostStore.GetString(PlayerSave.PlayersKey).Split(','));
        Assert.Equal(55, hostStore.GetInt("HEALTH" + key));
        Assert.Equal(44, hostStore.GetInt("FOOD" + key));
        Assert.Equal(55, PlayPeers.In(peers.Host, () => onHost.HP));
        // Three commands were sent but only the one naming another user is refused. The two that
        // name the client itself pass, yet 55 and 44 still stand because the host does not take
        // vitals from the text.
        Assert.Equal(refusedBefore + 1, PlayPeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count));
        Assert.Contains(PlayPeers.LogTexts(peers.Host), l => l.StartsWith("Refused CmdSaveCharacterData", StringComparison.Ordinal) && l.Contains("names user " + hostUser, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_asked_for_again_within_the_interval_is_written_once_when_it_is_up_and_refuses_nothing()
    {
        (PlayPeers peers, World client, HumanCharacter mine, HumanCharacter onHost) = HostAndClient();
        using PlayPeers _ = peers;
        string key = PlayPeers.In(client, () => mine.SaveKey);
        IPreferenceStore hostStore = StoreOf(peers.Host);
        long refusedBefore = PlayPeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count);

        PlayPeers.In(peers.Host, () => onHost.HP = 70);
        PlayPeers.In(client, () => mine.SaveCharacterData(saveToHost: true));
        peers.Step(5);
        // The first save is not held back: it is in the store within five steps.
        Assert.Equal(70, hostStore.GetInt("HEALTH" + key));

        // A flood of saves within the interval: none is refused, and the host writes once more, after it.
        PlayPeers.In(peers.Host, () => onHost.HP = 40);
        for (int i = 0; i < 5; i++)
        {
            PlayPeers.In(client, () => mine.SaveCharacterData(saveToHost: true));
        }

        peers.Step(5);
        // The store still has the old value although five more requests have arrived, so they are
        // being held back and not written at once.
        Assert.Equal(70, hostStore.GetInt("HEALTH" + key));
        // Runs just past the interval, with 0.2 s to spare, so that the write held back can
        // happen.
        peers.StepSeconds(CharacterSystem.ServerSaveMinInterval + 0.2f);
        Assert.Equal(40, hostStore.GetInt("HEALTH" + key));
        Assert.Equal(refusedBefore, PlayPeers.In(peers.Host, () => CommandRefusals.Of(peers.Host).Count));
    }

    [Fact]
    public void A_record_loaded_from_the_host_sets_the_vitals_on_the_host_and_only_the_clients_own_record_is_given()
    {
        (PlayPeers peers, World client, HumanCharacter mine, HumanCharacter onHost) = HostAndClient();
        using PlayPeers _ = peers;
        string key = PlayPeers.In(client, () => mine.SaveKey);
        PlayPeers.In(peers.Host, () =>
        {
            var save = Korvo.playerSave!;
            // Put straight into the host's store under the client's own user, name and character
            // key, so that the client's load finds it.
            save.WriteData(new PlayerSaveData
            {
                UID = mine.UserID,
                PlayerName = mine.UserName,
                CharacterKey = mine.CharacterKey,
                Position = "6,0,14",
                Health = 30,
                Food = 21,
                Water = 12,
            });
            // A record of somebody else, with 99 in each vital. Had it been given to the client,
            // the vitals checked below would not be 30, 21 and 12.
            save.WriteData(new PlayerSaveData { UID = "u2", PlayerName = "someone", CharacterKey = "c9", Health = 99, Food = 99, Water = 99 });
        });

        PlayPeers.In(client, () =>
        {
            mine.LoadCharacterData(saveToHost: true);
            // Sent together with the client's own load, so refusing this request must not stop the
            // other from being answered.
            mine.CmdGetSaveData("u2_Untitled_c9_someone");
        });
        peers.Step(10);

        // The host's copy holds the loaded vitals (the truth), and the client sees them through it.
        Assert.Equal(30, PlayPeers.In(peers.Host, () => onHost.HP));
        Assert.Equal(21, PlayPeers.In(peers.Host, () => onHost.GetComponent<CharacterLiving>()!.Hungry));
        Assert.Equal(12, PlayPeers.In(peers.Host, () => onHost.GetComponent<CharacterLiving>()!.Water));
        Assert.Equal(30, PlayPeers.In(client, () => mine.HP));
        // The position is checked in the client's world, where its character is moved; the vitals
        // above are checked on the host first.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 14f), PlayPeers.In(client, () => mine.transform.position)) < 0.5f);
        Assert.Contains(PlayPeers.LogTexts(peers.Host), l => l.Contains("not its own", StringComparison.Ordinal) && l.StartsWith("Refused CmdGetSaveData", StringComparison.Ordinal));

        // Without a user identifier the host does not answer.
        PlayPeers.In(peers.Host, () => onHost.UserID = string.Empty);
        peers.Step(5);
        // Changed from the loaded 30, so that an answer to the next request would show by putting
        // 30 back.
        PlayPeers.In(peers.Host, () => onHost.HP = 70);
        PlayPeers.In(client, () => mine.CmdGetSaveData(key));
        peers.Step(10);
        Assert.Equal(70, PlayPeers.In(peers.Host, () => onHost.HP));
    }
}
