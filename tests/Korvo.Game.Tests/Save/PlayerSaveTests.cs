/*
 * Exercises saving and loading of a player's record, the list of characters and the device
 * identifier, on a host whose preferences are kept in a store the tests can read. A record is
 * spread over keys made of a field name plus a suffix that names the user, level, character and
 * player. The tests act on the save inside the host's world through PlayPeers.In, then compare the
 * raw store with the live character. Checking both sides shows whether a fault lies in writing or
 * in reading.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;
using Korvo.Game.Save;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Save;

/// <summary>The player save on the host's own character: records, identity, the character list and damaged input.</summary>
public class PlayerSaveTests
{
    /// <summary>
    /// Goes through the world's registry, so it is the same save component the game uses; it must
    /// be called after the host has started.
    /// </summary>
    private static PlayerSave SaveOf(World world) => world.Services.Get<KorvoRegistry>()!.playerSave!;

    private static IPreferenceStore StoreOf(World world) => world.Services.Get<IPreferenceStore>()!;

    /// <summary>
    /// The tests here leave save at false and call the save methods themselves, so they decide when
    /// a record is written or read.
    /// </summary>
    private static PlayPeers Host(bool save = false)
    {
        var peers = new PlayPeers(playerSave: true, players: p => p.SavePlayer = save);
        peers.StartHost();
        return peers;
    }

    [Fact]
    public void A_record_written_under_a_comma_decimal_culture_reads_back_whole()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // This culture writes 12.5 as "12,5". As the comma also separates coordinates, the
        // position would become "12,5,3,5,-7,25", six parts instead of three.
        CultureInfo.CurrentCulture = new CultureInfo("pt-PT");
        try
        {
            using PlayPeers peers = Host();
            HumanCharacter me = PlayPeers.Mine(peers.Host);
            PlayPeers.In(peers.Host, () =>
            {
                ItemManager catalogue = Korvo.itemManager!;
                me.inventory!.AddItemByItemData(catalogue.ItemsList[TestCatalogue.Ammo], 17, -1, 1);
                ItemCollector rifle = me.inventory.AddItemByItemData(catalogue.ItemsList[TestCatalogue.Rifle], 1, 12, 0)!;
                me.inventory.EquipItemByCollector(rifle);
                // The rifle is equipped and in use when the record is written, so the load has to
                // bring back the attached item and not just the item list.
                me.inventory.ToggleUseEquipped(rifle);
                me.transform.position = new Vector3(12.5f, 3.5f, -7.25f);
                me.HP = 61;
                me.GetComponent<CharacterLiving>()!.Hungry = 40;
                me.GetComponent<CharacterLiving>()!.Water = 33;
                SaveOf(peers.Host).SavePlayer(me);
            });

            string suffix = PlayPeers.In(peers.Host, () => SaveOf(peers.Host).Suffix(Korvo.gameManager!.UserID, me.CharacterKey, Korvo.gameManager.UserName));
            // The stored text is compared exactly, which catches a culture-dependent writer even
            // if the reader would make up for it. The three numbers have exact binary forms, so no
            // rounding blurs the result.
            Assert.Equal("12.5,3.5,-7.25", StoreOf(peers.Host).GetString("POS" + suffix));
            Assert.Equal(61, StoreOf(peers.Host).GetInt("HEALTH" + suffix));

            // Everything changes, then the record is loaded again.
            PlayPeers.In(peers.Host, () =>
            {
                // Inventory, position and health are moved away from the saved values, so finding
                // those again proves that they came from the record.
                me.inventory!.RemoveAllItem();
                me.transform.position = Vector3.Zero;
                me.HP = 100;
                SaveOf(peers.Host).LoadPlayer(me);
            });
            peers.Step(2);

            PlayPeers.In(peers.Host, () =>
            {
                // A small distance is allowed because two frames have run since the load and the
                // character may have settled.
                Assert.True(Vector3.Distance(new Vector3(12.5f, 3.5f, -7.25f), me.transform.position) < 0.1f, me.transform.position.ToString());
                Assert.Equal(61, me.HP);
                Assert.Equal(40, me.GetComponent<CharacterLiving>()!.Hungry);
                Assert.Equal(33, me.GetComponent<CharacterLiving>()!.Water);
                Assert.Equal(17, me.inventory!.Items.Single(e => e.Item!.ItemID == Korvo.itemManager!.ItemsList[TestCatalogue.Ammo]!.ItemID).Num);
                Assert.Equal(Korvo.itemManager!.ItemsList[TestCatalogue.Rifle]!.ItemID, me.inventory.collectorAttachedTemp?.Item?.ItemID);
            });
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed assertion;
            // other tests may run on the same thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The empty text and the one with nine fields between the ^ signs are refused. The third has
    /// all eleven, so it is written even though some numbers can't be read. Its key ends in
    /// "u1_Untitled_key_Ana", made from its first, seventh, eleventh and second fields.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("u1^Ana^^^0^1,2,3^Untitled^9^9", false)]
    [InlineData("u1^Ana^^^x^1,2,3^Untitled^lots^-4^999^key", true)]
    public void A_damaged_save_text_is_refused_or_read_with_zeros_and_never_touches_other_records(string text, bool written)
    {
        using PlayPeers peers = Host();
        IPreferenceStore store = StoreOf(peers.Host);
        PlayPeers.In(peers.Host, () =>
        {
            PlayerSave save = SaveOf(peers.Host);
            // A neighbour's record, written first, so that the test can see whether the damaged
            // text spills over into it.
            save.WriteData(new PlayerSaveData { UID = "u2", PlayerName = "Bo", CharacterKey = "k2", Health = 80, Food = 7, Water = 9, Position = "1,2,3" });
            save.SaveToLocal(text);
            save.ReceiveDataAndApply(text, PlayPeers.Mine(peers.Host));
        });

        Assert.Equal(80, store.GetInt("HEALTHu2_Untitled_k2_Bo"));
        Assert.Equal(written, store.HasKey("HEALTHu1_Untitled_key_Ana"));
        if (written)
        {
            // HasKey was checked above because GetInt on a missing key could also give 0; here the
            // zeros are really stored.
            Assert.Equal(0, store.GetInt("HEALTHu1_Untitled_key_Ana"));
            Assert.Equal(0, store.GetInt("FPSINDEXu1_Untitled_key_Ana"));
        }
        else
        {
            Assert.Contains(PlayPeers.LogTexts(peers.Host), l => l.StartsWith("Save text refused", StringComparison.Ordinal));
        }

        // The character was left as it was, alive.
        Assert.Equal(100, PlayPeers.In(peers.Host, () => PlayPeers.Mine(peers.Host).HP));
    }

    [Fact]
    public void A_stored_record_with_unreadable_vitals_loads_as_fresh_and_a_zero_health_record_does_not()
    {
        using PlayPeers peers = Host();
        HumanCharacter me = PlayPeers.Mine(peers.Host);
        IPreferenceStore store = StoreOf(peers.Host);
        PlayPeers.In(peers.Host, () =>
        {
            PlayerSave save = SaveOf(peers.Host);
            string suffix = save.Suffix(Korvo.gameManager!.UserID, me.CharacterKey, Korvo.gameManager.UserName);
            // Text where a number belongs makes the health unreadable, and the food is far too
            // high.
            store.SetString("HEALTH" + suffix, "garbage");
            store.SetInt("FOOD" + suffix, 4000);
            // Low values are set before the load, so the full health and food found afterwards
            // can't be left over from earlier.
            me.HP = 20;
            me.GetComponent<CharacterLiving>()!.Hungry = 1;
            save.LoadPlayer(me);
            Assert.Equal(me.HPmax, me.HP);
            Assert.Equal(me.GetComponent<CharacterLiving>()!.HungryMax, me.GetComponent<CharacterLiving>()!.Hungry);

            // Health 0 with food 5 is not a fresh record: it is taken as it stands.
            save.ApplyPlayerData(new PlayerSaveData { Health = 0, Food = 5 }, me);
            // Zero health alone must not count as a missing record, or a dead character would come
            // back with full health.
            Assert.Equal(0, me.HP);
            Assert.Equal(5, me.GetComponent<CharacterLiving>()!.Hungry);
        });
    }

    [Fact]
    public void Characters_are_listed_in_creation_order_removed_one_by_one_and_names_that_break_records_are_refused()
    {
        using PlayPeers peers = Host();
        IPreferenceStore store = StoreOf(peers.Host);
        PlayPeers.In(peers.Host, () =>
        {
            PlayerSave save = SaveOf(peers.Host);
            // The key is passed in empty; CreateCharacter makes one and hands it back in the
            // result.
            CreateResult ana = save.CreateCharacter(new CharacterSaveData("Ana", string.Empty, 1));
            CreateResult bo = save.CreateCharacter(new CharacterSaveData("Bo", string.Empty, 2));
            Assert.True(ana.IsSuccess && bo.IsSuccess);
            Assert.NotEqual(ana.CharacterKey, bo.CharacterKey);
            // Each key is stored with a comma in front, so two characters read ",key1,key2" and an
            // empty list is an empty string.
            Assert.Equal("," + ana.CharacterKey + "," + bo.CharacterKey, store.GetString(PlayerSave.CharactersKey));
            Assert.Equal(new[] { "Ana", "Bo" }, save.LoadAllCharacters().Select(c => c.PlayerName));
            Assert.Equal(2, save.LoadCharacter(bo.CharacterKey).CharacterIndex);

            // The signs ^ , _ and | act as separators in saved text: ^ between record fields, the
            // comma in positions and key lists, _ in key suffixes and | between scene entries. A
            // name holding one of them would shift the parts around it. The blank name is refused
            // as well.
            foreach (string name in new[] { "A^na", "A,na", "A_na", "A|na", " " })
            {
                CreateResult refused = save.CreateCharacter(new CharacterSaveData(name, string.Empty, 0));
                Assert.False(refused.IsSuccess, name);
                // A refusal also fills CharacterKey, so callers must test IsSuccess before they
                // use it as a key.
                Assert.False(string.IsNullOrEmpty(refused.CharacterKey));
            }

            Assert.Equal(2, save.LoadAllCharacters().Length);

            // A listed key whose entry is gone is not listed.
            store.SetString(PlayerSave.CharactersKey, store.GetString(PlayerSave.CharactersKey) + ",DEAD-BEEF-1");
            Assert.Equal(2, save.LoadAllCharacters().Length);
            // Takes the dangling key out again, so the exact list texts below depend on the two
            // real characters alone.
            store.SetString(PlayerSave.CharactersKey, "," + ana.CharacterKey + "," + bo.CharacterKey);

            save.RemoveCharacter(save.LoadCharacter(ana.CharacterKey));
            // The key goes together with its leading comma, so what remains still has the form
            // ",key".
            Assert.Equal("," + bo.CharacterKey, store.GetString(PlayerSave.CharactersKey));
            save.RemoveCharacter(save.LoadCharacter(bo.CharacterKey));
            Assert.Equal(string.Empty, store.GetString(PlayerSave.CharactersKey));
            Assert.Empty(save.LoadAllCharacters());
            // Updating a removed character fails and does not create it anew.
            Assert.False(save.UpdateCharacter(new CharacterSaveData("Bo", bo.CharacterKey, 3)));
        });
        Assert.Contains(PlayPeers.LogTexts(peers.Host), l => l.Contains("refused: " + SaveNames.RefusedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_gets_one_identifier_for_good_and_registers_each_user_once()
    {
        using PlayPeers peers = Host();
        IPreferenceStore store = StoreOf(peers.Host);
        string uid = PlayPeers.In(peers.Host, () => Korvo.gameManager!.UserID);
        Assert.True(UniqueId.IsWellFormed(uid), uid);
        // The identifier is stored as well as held in memory, which is what lets a later start
        // find it.
        Assert.Equal(uid, store.GetString(PlayerSave.UIDKey));
        Assert.Contains("UID is generated " + uid, PlayPeers.LogTexts(peers.Host));

        PlayPeers.In(peers.Host, () =>
        {
            // A later start with the game manager's identifier gone reads the stored one.
            Korvo.gameManager!.UserID = string.Empty;
            // A second save component goes through its startup in the same world and store, which
            // plays the part of a restart.
            new GameObject("Second save").AddComponent<PlayerSave>();
        });
        peers.Step(2);
        Assert.Contains("UID is " + uid, PlayPeers.LogTexts(peers.Host));
        Assert.Equal(uid, PlayPeers.In(peers.Host, () => Korvo.gameManager!.UserID));

        PlayPeers.In(peers.Host, () =>
        {
            PlayerSave save = SaveOf(peers.Host);
            string before = store.GetString(PlayerSave.PlayersKey);
            Assert.True(save.PlayersRegister("A1-2F-7C"));
            // The second call reports false, and the text check below shows that it appended
            // nothing.
            Assert.False(save.PlayersRegister("A1-2F-7C"));
            // This list puts the comma after each entry, unlike the character list, which puts it
            // in front.
            Assert.Equal(before + "A1-2F-7C,", store.GetString(PlayerSave.PlayersKey));
        });
    }

    /// <summary>An identifier made after 35.8 minutes of running time or past 2038 keeps its three parts.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(2148.0)]
    [InlineData(86400.0 * 30)]
    public void An_identifier_is_made_at_any_running_time(double runningSeconds)
    {
        // The times fall at zero and on the far side of the 32-bit limit: 2148 s is 2,148,000,000
        // microseconds, just above 2,147,483,647, and 30 days is 2,592,000,000,000.
        string id = UniqueId.New(new DateTime(2040, 6, 1, 0, 0, 0, DateTimeKind.Utc), runningSeconds);
        Assert.True(UniqueId.IsWellFormed(id), id);
        // The middle part is the running time in microseconds, written in hexadecimal. For 2148 s
        // it is 8007E100, which must read back as a positive long.
        Assert.Equal((long)Math.Round(runningSeconds * 1_000_000d, MidpointRounding.ToEven), long.Parse(id.Split('-')[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }
}
