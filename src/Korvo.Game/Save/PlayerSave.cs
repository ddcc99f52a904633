using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Items;

namespace Korvo.Game.Save;

/// <summary>
/// Everything the device remembers about its players, in the preference store: its user identifier, the users
/// that saved a record, the characters created on it, and one record per user, level, character and name
/// (inventory, equipment, held item, position, food, water, health). A record also travels as one line of save
/// text between a client and the host that keeps its record. Never touches the network itself.
/// </summary>
public class PlayerSave : Behaviour, ICharacterSave
{
    public const string UIDKey = "UID";
    public const string PlayersKey = "PLAYERS";
    public const string CharactersKey = "CHARACTERS";
    public const string CharacterPrefix = "CHARACTER_";
    public const string CharacterIndexPrefix = "CharacterIndex_";

    /// <summary>The character last passed to <see cref="LoadPlayer"/>.</summary>
    [System.NonSerialized]
    public CharacterSystem? MainCharacter;

    private static IPreferenceStore Store => GamePreferences.Store;

    /// <summary>Gives the device its user identifier: the stored one, or a new one made and stored the first time.</summary>
    protected override void Start()
    {
        GameManager? game = Korvo.gameManager;
        if (!game.IsAlive() || !string.IsNullOrEmpty(game.UserID))
        {
            return;
        }

        Log log = CurrentWorld.Log;
        log.Info("UID is not assigned");
        game.UserID = Store.GetString(UIDKey);
        if (string.IsNullOrEmpty(game.UserID))
        {
            game.UserID = GetUniqueID();
            Store.SetString(UIDKey, game.UserID);
            log.Info("UID is generated " + game.UserID);
        }
        else
        {
            log.Info("UID is " + game.UserID);
        }
    }

    public string GetUniqueID() => UniqueId.New(CurrentWorld.Time.time);

    /// <summary>The key suffix of a record: user, the active scene, character key and name, joined by "_".</summary>
    public string Suffix(string uid, string characterKey, string playerName) =>
        uid + "_" + CurrentWorld.Scenes.activeScene.name + "_" + characterKey + "_" + playerName;

    public bool PlayersRegister(string uid)
    {
        string players = Store.GetString(PlayersKey);
        foreach (string part in players.Split(','))
        {
            if (part.Length > 0 && part == uid)
            {
                return false;
            }
        }

        Store.SetString(PlayersKey, players + uid + ",");
        return true;
    }

    /// <summary>Writes the eleven keys of a record under its own suffix, all together: a kill part way leaves the old record whole.</summary>
    public void WriteData(PlayerSaveData data)
    {
        string suffix = Suffix(data.UID, data.CharacterKey, data.PlayerName);
        IPreferenceStore store = Store;
        store.WriteTogether(() =>
        {
            store.SetString("PLAYER_" + suffix, data.UID ?? string.Empty);
            store.SetString("NAME_" + suffix, data.PlayerName ?? string.Empty);
            store.SetString("CHARACTERKEY_" + suffix, data.CharacterKey ?? string.Empty);
            store.SetString("ITEM_" + suffix, data.ItemData ?? string.Empty);
            store.SetString("EQUIP_" + suffix, data.EquipData ?? string.Empty);
            store.SetInt("FPSINDEX" + suffix, data.FPSItemIndex);
            store.SetString("POS" + suffix, data.Position ?? string.Empty);
            store.SetString("LEVELNAME" + suffix, data.LevelName ?? string.Empty);
            store.SetInt("FOOD" + suffix, data.Food);
            store.SetInt("WATER" + suffix, data.Water);
            store.SetInt("HEALTH" + suffix, data.Health);
        });
    }

    /// <summary>
    /// Reads the record of a suffix. A value out of range (a damaged store) is read as 0, so the record loads
    /// as fresh rather than with wrapped-around numbers.
    /// </summary>
    public PlayerSaveData ReadData(string hasKey) => ReadData(Store, hasKey);

    /// <summary>The record of a suffix in a given store (a profile read outside the game, for one).</summary>
    public static PlayerSaveData ReadData(IPreferenceStore store, string hasKey)
    {
        System.ArgumentNullException.ThrowIfNull(store);
        return new PlayerSaveData
        {
            UID = store.GetString("PLAYER_" + hasKey),
            PlayerName = store.GetString("NAME_" + hasKey),
            CharacterKey = store.GetString("CHARACTERKEY_" + hasKey),
            ItemData = store.GetString("ITEM_" + hasKey),
            EquipData = store.GetString("EQUIP_" + hasKey),
            FPSItemIndex = store.GetInt("FPSINDEX" + hasKey),
            Position = store.GetString("POS" + hasKey),
            LevelName = store.GetString("LEVELNAME" + hasKey),
            Food = Byte(store.GetInt("FOOD" + hasKey)),
            Water = Byte(store.GetInt("WATER" + hasKey)),
            Health = Byte(store.GetInt("HEALTH" + hasKey)),
        };
    }

    public string PlayerSaveDataText(PlayerSaveData data) => SaveText.Write(data);

    /// <summary>Parses a save text; a text with fewer than eleven fields gives an empty record (see <see cref="TryReadText"/>).</summary>
    public PlayerSaveData GetSaveDataFromText(string text) => TryReadText(text, out PlayerSaveData data) ? data : default;

    /// <summary>Writes the record of a live character under the game manager's user and name.</summary>
    public void SavePlayer(CharacterSystem? character)
    {
        if (Record(character, requireInventory: true) is { } data)
        {
            WriteData(data);
        }
    }

    /// <summary>The save text of a live character under the game manager's user and name; "" without one.</summary>
    public string GetPlayerSaveToText(CharacterSystem? character) =>
        Record(character, requireInventory: false) is { } data ? PlayerSaveDataText(data) : string.Empty;

    /// <summary>Remembers the character, reads its record in this level and applies it.</summary>
    public void LoadPlayer(CharacterSystem? character)
    {
        GameManager? game = Korvo.gameManager;
        if (!game.IsAlive() || !character.IsAlive())
        {
            return;
        }

        MainCharacter = character;
        ApplyPlayerData(ReadData(Suffix(game.UserID, character.CharacterKey, game.UserName)), character);
    }

    public void ApplyPlayerData(PlayerSaveData data) => ApplyPlayerData(data, MainCharacter);

    /// <summary>
    /// Applies a record: position, vitals (a fresh record gives full ones), starter items then the saved ones,
    /// equipment and the held item. Hit points, food and water are the server's: a client's copy leaves them to
    /// the server, which applies the same record itself when it answers a load.
    /// </summary>
    public void ApplyPlayerData(PlayerSaveData data, CharacterSystem? character)
    {
        if (!character.IsAlive() || character.inventory is not { } inventory || !inventory.IsAlive())
        {
            return;
        }

        MoveTo(character, data);
        if (DecidesVitals(character))
        {
            ApplyVitals(character, data);
        }

        inventory.SetupStarterItem();

        // A fresh record has no saved items: the starter items stay.
        if (!string.IsNullOrEmpty(data.ItemData))
        {
            inventory.SetItemsFromText(data.ItemData);
        }

        inventory.UpdateSticker(data.EquipData ?? string.Empty);
        if (data.FPSItemIndex >= 0 && data.FPSItemIndex < inventory.Items.Count)
        {
            // Equipped, and back in the hands (the starter weapon may have taken them).
            ItemCollector held = inventory.Items[data.FPSItemIndex];
            inventory.EquipItemByCollector(held);
            if (inventory.collectorAttachedTemp != held)
            {
                inventory.ToggleUseEquipped(held);
            }
        }

        CurrentWorld.Log.Info(data.IsFresh
            ? $"Record of {character.UserName}: fresh, at {SaveNumbers.Position(character.transform.position)}"
            : $"Record of {character.UserName} applied: {Describe(data)}");
    }

    /// <summary>A record in one line: where, the vitals, how many entries and the held one.</summary>
    public static string Describe(PlayerSaveData data)
    {
        InventoryTextReading reading = InventoryText.Read(data.ItemData);
        int entries = reading.Accepted ? reading.Entries.Count : 0;
        string held = reading.Accepted && data.FPSItemIndex >= 0 && data.FPSItemIndex < entries ? reading.Entries[data.FPSItemIndex].ItemID : "-";
        return $"at {data.Position}, health {data.Health}, food {data.Food}, water {data.Water}, {entries} entries, holding {held}";
    }

    public void SaveToLocal(string savedata) => SaveRecordText(savedata, "local");

    public void SaveToServer(string savedata) => SaveRecordText(savedata, "host");

    public void ReceiveDataAndApply(string data, CharacterSystem character)
    {
        if (TryReadText(data, out PlayerSaveData record))
        {
            ApplyPlayerData(record, character);
        }
    }

    public string GetDataFromLocal(string key) => PlayerSaveDataText(ReadData(key));

    public string GetDataFromServer(string key) => PlayerSaveDataText(ReadData(key));

    /// <summary>
    /// Server: the record of a player's character built from the server's own copy of it (its registered user,
    /// name and key, inventory, position and vitals), written to this device's store. What the owner's client
    /// claims plays no part.
    /// </summary>
    public void SaveOnServer(CharacterSystem character)
    {
        if (!character.IsAlive() || string.IsNullOrEmpty(character.UserID))
        {
            return;
        }

        PlayersRegister(character.UserID);
        WriteData(Build(character, character.UserID, character.UserName));
    }

    public string ServerRecordText(CharacterSystem character) =>
        character.IsAlive() ? PlayerSaveDataText(Build(character, character.UserID, character.UserName)) : string.Empty;

    /// <summary>
    /// Server: reads the record a player's character loads, applies what the server owns (vitals, and the
    /// server's copy of the position and inventory) and returns the save text the owner applies.
    /// </summary>
    public string LoadOnServer(string key, CharacterSystem character)
    {
        string text = GetDataFromServer(key);
        if (!character.IsAlive() || !TryReadText(text, out PlayerSaveData record))
        {
            return text;
        }

        ApplyVitals(character, record);
        if (character.inventory is { } inventory && inventory.IsAlive() && inventory.ServerCopy is { } account)
        {
            // The server's copies follow the record, so what the owner then does is checked against it.
            if (SaveNumbers.ParsePosition(record.Position) is Vector3 position)
            {
                character.ServerTeleport(position);
            }

            InventoryTextReading reading = InventoryText.Read(record.ItemData);
            if (reading.Accepted && reading.Entries.Count > 0 && Korvo.itemManager is { } catalogue)
            {
                account.Clear();
                foreach (InventoryTextEntry entry in reading.Entries)
                {
                    account.Add(catalogue.GetItemDataByID(entry.ItemID), entry.Num, entry.NumTag);
                }
            }
        }

        return text;
    }

    public void DeleteSave()
    {
        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            DeleteSave(game.UserID, game.CharacterKey, game.UserName);
        }
    }

    public void DeleteSave(string userID, string characterKey, string userName)
    {
        if (string.IsNullOrEmpty(userID))
        {
            return;
        }

        PlayersRegister(userID);
        WriteData(PlayerSaveData.Empty(userID, characterKey, userName));
    }

    public bool SaveCharacter(CharacterSaveData character)
    {
        if (Store.HasKey(CharacterPrefix + character.CharacterKey))
        {
            return false;
        }

        StoreCharacter(character);
        return true;
    }

    public bool UpdateCharacter(CharacterSaveData character)
    {
        if (!Store.HasKey(CharacterPrefix + character.CharacterKey))
        {
            return false;
        }

        StoreCharacter(character);
        return true;
    }

    /// <summary>
    /// Gives the character a new key, stores it and appends it to the list. A name a record cannot carry
    /// (empty, or with "^", ",", "_" or "|") is refused with a log line.
    /// </summary>
    public virtual CreateResult CreateCharacter(CharacterSaveData character)
    {
        string list = Store.GetString(CharactersKey);
        character.CharacterKey = GetUniqueID();
        if (!SaveNames.IsAllowed(character.PlayerName))
        {
            CurrentWorld.Log.Warning($"Character name \"{character.PlayerName}\" refused: {SaveNames.RefusedMessage}");
            return new CreateResult(false, character.CharacterKey);
        }

        if (!SaveCharacter(character))
        {
            return new CreateResult(false, character.CharacterKey);
        }

        Store.SetString(CharactersKey, list + "," + character.CharacterKey);
        CurrentWorld.Log.Info($"Character {character.PlayerName} created ({character.CharacterKey})");
        return new CreateResult(true, character.CharacterKey);
    }

    public virtual void RemoveCharacter(CharacterSaveData character)
    {
        IPreferenceStore store = Store;
        string rebuilt = string.Empty;
        foreach (string part in store.GetString(CharactersKey).Split(','))
        {
            if (part.Length > 0 && part != character.CharacterKey)
            {
                rebuilt += "," + part;
            }
        }

        store.WriteTogether(() =>
        {
            store.SetString(CharactersKey, rebuilt);
            store.DeleteKey(CharacterPrefix + character.CharacterKey);
            store.DeleteKey(CharacterIndexPrefix + character.CharacterKey);
        });
        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            DeleteSave(game.UserID, character.CharacterKey, character.PlayerName);
        }

        CurrentWorld.Log.Info($"Character {character.PlayerName} removed ({character.CharacterKey})");
    }

    public CharacterSaveData LoadCharacter(string characterKey)
    {
        IPreferenceStore store = Store;
        return store.HasKey(CharacterPrefix + characterKey)
            ? new CharacterSaveData(store.GetString(CharacterPrefix + characterKey), characterKey, store.GetInt(CharacterIndexPrefix + characterKey))
            : new CharacterSaveData(string.Empty, string.Empty, 0);
    }

    public CharacterSaveData[] LoadAllCharacters()
    {
        var kept = new List<CharacterSaveData>();
        foreach (string key in Store.GetString(CharactersKey).Split(','))
        {
            if (key.Length == 0)
            {
                continue;
            }

            CharacterSaveData character = LoadCharacter(key);
            if (!string.IsNullOrEmpty(character.CharacterKey) && !string.IsNullOrEmpty(character.PlayerName))
            {
                kept.Add(character);
            }
        }

        return kept.ToArray();
    }

    /// <summary>
    /// A save text that does not parse (a damaged or half-written record) is refused with a log line: nothing is
    /// written or applied, and the character loads as fresh.
    /// </summary>
    private bool TryReadText(string? text, out PlayerSaveData data)
    {
        if (SaveText.TryRead(text, out data, out string reason))
        {
            return true;
        }

        CurrentWorld.Log.Warning("Save text refused (" + reason + "): nothing written or applied");
        return false;
    }

    private void SaveRecordText(string savedata, string where)
    {
        if (!TryReadText(savedata, out PlayerSaveData data))
        {
            return;
        }

        if (string.IsNullOrEmpty(data.UID))
        {
            CurrentWorld.Log.Warning($"Save text without a user refused ({where})");
            return;
        }

        WriteData(data);
    }

    private PlayerSaveData? Record(CharacterSystem? character, bool requireInventory)
    {
        GameManager? game = Korvo.gameManager;
        if (!game.IsAlive() || !character.IsAlive() || (requireInventory && !character.inventory.IsAlive()))
        {
            return null;
        }

        PlayersRegister(game.UserID);
        return Build(character, game.UserID, game.UserName);
    }

    /// <summary>
    /// The record of a character as this device knows it. On the server, for a character a remote client owns,
    /// the inventory is the server's account of what that client carries (the client's own list is not the
    /// server's to read), the held item is the one its sticker text shows in the hands, and the equipment is that
    /// sticker text, which the server has checked against the account.
    /// </summary>
    private PlayerSaveData Build(CharacterSystem character, string uid, string playerName)
    {
        CharacterInventory? inventory = character.inventory.IsAlive() ? character.inventory : null;
        CharacterLiving? needs = character.GetComponent<CharacterLiving>();
        var data = new PlayerSaveData
        {
            UID = uid,
            PlayerName = playerName,
            CharacterKey = character.CharacterKey,
            ItemData = inventory?.GetItemDataText() ?? string.Empty,
            EquipData = inventory?.GenStickerTextData() ?? string.Empty,
            FPSItemIndex = inventory?.GetCollectorFPSindex() ?? 0,
            Position = SaveNumbers.Position(character.transform.position),
            LevelName = CurrentWorld.Scenes.activeScene.name,
            Health = character.HP,
            Food = needs.IsAlive() ? needs.Hungry : (byte)0,
            Water = needs.IsAlive() ? needs.Water : (byte)0,
        };
        if (inventory?.ServerCopy is { } account)
        {
            data.ItemData = account.ToInventoryText();
            data.EquipData = inventory.StickerTextData;
            data.FPSItemIndex = HeldPosition(inventory, data.ItemData);
        }

        return data;
    }

    /// <summary>Where, in an inventory text, the item the sticker text shows in the hands is listed; 0 when none.</summary>
    private static int HeldPosition(CharacterInventory inventory, string itemData)
    {
        int?[] shown = StickerText.Read(inventory.StickerTextData, inventory.itemStickers.Length);
        int held = -1;
        for (int i = 0; i < shown.Length && i < inventory.itemStickers.Length; i++)
        {
            if (shown[i] is int index && index >= 0 && inventory.itemStickers[i].IsAlive()
                && inventory.itemStickers[i].equipType is EquipType.PrimaryUse or EquipType.FPSItemView)
            {
                held = index;
            }
        }

        string heldId = held >= 0 && Korvo.itemManager?.GetItem(held) is { } item ? item.ItemID : string.Empty;
        InventoryTextReading reading = InventoryText.Read(itemData);
        for (int i = 0; heldId.Length > 0 && reading.Accepted && i < reading.Entries.Count; i++)
        {
            if (reading.Entries[i].ItemID == heldId)
            {
                return i;
            }
        }

        return 0;
    }

    private static void StoreCharacter(CharacterSaveData character)
    {
        IPreferenceStore store = Store;
        store.WriteTogether(() =>
        {
            store.SetString(CharacterPrefix + character.CharacterKey, character.PlayerName ?? string.Empty);
            store.SetInt(CharacterIndexPrefix + character.CharacterKey, character.CharacterIndex);
        });
    }

    /// <summary>The server decides vitals; a character made offline (a preview, a test) decides its own.</summary>
    private static bool DecidesVitals(CharacterSystem character) => character.netId.IsEmpty() || character.isServer;

    private static void ApplyVitals(CharacterSystem character, PlayerSaveData data)
    {
        CharacterLiving? needs = character.GetComponent<CharacterLiving>();
        character.HP = data.Health;
        if (needs.IsAlive())
        {
            needs.Hungry = data.Food;
            needs.Water = data.Water;
        }

        if (data.IsFresh)
        {
            character.HP = character.HPmax;
            if (needs.IsAlive())
            {
                needs.Hungry = needs.HungryMax;
                needs.Water = needs.WaterMax;
            }
        }
    }

    private static void MoveTo(CharacterSystem character, PlayerSaveData data)
    {
        if (SaveNumbers.ParsePosition(data.Position) is not Vector3 position)
        {
            return;
        }

        character.transform.position = position;
        if (character.isServer)
        {
            character.positionSync = position;
        }
    }

    private static byte Byte(int value) => value is >= 0 and <= 255 ? (byte)value : (byte)0;
}
