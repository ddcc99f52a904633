using System;

namespace Korvo.Game.Save;

/// <summary>
/// One player record: whose it is, the inventory and equipment texts, the held item's list position, the name,
/// the character key, where the character stood and in which level, and its food, water and health.
/// </summary>
[Serializable]
public struct PlayerSaveData
{
    public string UID;
    public string ItemData;
    public string EquipData;
    public int FPSItemIndex;
    public string PlayerName;
    public string CharacterKey;
    public string Position;
    public string LevelName;
    public byte Food;
    public byte Water;
    public byte Health;

    /// <summary>A record with every text empty and every number 0: it loads as a fresh character.</summary>
    public static PlayerSaveData Empty(string uid, string characterKey, string playerName) => new()
    {
        UID = uid ?? string.Empty,
        ItemData = string.Empty,
        EquipData = string.Empty,
        PlayerName = playerName ?? string.Empty,
        CharacterKey = characterKey ?? string.Empty,
        Position = string.Empty,
        LevelName = string.Empty,
    };

    /// <summary>Food, water and health all 0: a record never written, or reset after a death.</summary>
    public readonly bool IsFresh => Food == 0 && Water == 0 && Health == 0;
}
