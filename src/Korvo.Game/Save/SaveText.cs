namespace Korvo.Game.Save;

/// <summary>
/// The save text: a record's eleven fields joined by "^" in the order UID, name, inventory, equipment, held
/// item, position, level, food, water, health, character key. No field is escaped, so names and keys with "^"
/// are refused where they are made.
/// </summary>
public static class SaveText
{
    public const char Separator = '^';
    public const int FieldCount = 11;

    public static string Write(PlayerSaveData data) => string.Join(Separator,
        data.UID ?? string.Empty,
        data.PlayerName ?? string.Empty,
        data.ItemData ?? string.Empty,
        data.EquipData ?? string.Empty,
        SaveNumbers.Int(data.FPSItemIndex),
        data.Position ?? string.Empty,
        data.LevelName ?? string.Empty,
        SaveNumbers.Int(data.Food),
        SaveNumbers.Int(data.Water),
        SaveNumbers.Int(data.Health),
        data.CharacterKey ?? string.Empty);

    /// <summary>
    /// Parses a save text; false (with the reason) for one with fewer than eleven fields. Numbers that do not
    /// parse become 0.
    /// </summary>
    public static bool TryRead(string? text, out PlayerSaveData data, out string reason)
    {
        data = default;
        string[] fields = (text ?? string.Empty).Split(Separator);
        if (fields.Length < FieldCount)
        {
            reason = $"{fields.Length} of {FieldCount} fields";
            return false;
        }

        data = new PlayerSaveData
        {
            UID = fields[0],
            PlayerName = fields[1],
            ItemData = fields[2],
            EquipData = fields[3],
            FPSItemIndex = SaveNumbers.ParseInt(fields[4]),
            Position = fields[5],
            LevelName = fields[6],
            Food = SaveNumbers.ParseByte(fields[7]),
            Water = SaveNumbers.ParseByte(fields[8]),
            Health = SaveNumbers.ParseByte(fields[9]),
            CharacterKey = fields[10],
        };
        reason = string.Empty;
        return true;
    }
}
