namespace Korvo.Game.Characters;

/// <summary>What the character system needs of the player save.</summary>
public interface ICharacterSave
{
    string GetPlayerSaveToText(CharacterSystem character);

    void SaveToLocal(string savedata);

    void SaveToServer(string savedata);

    string GetDataFromLocal(string key);

    string GetDataFromServer(string key);

    void ReceiveDataAndApply(string data, CharacterSystem character);

    void DeleteSave(string userID, string characterKey, string userName);

    /// <summary>Server: writes the record of a player's character built from the server's own copy of it.</summary>
    void SaveOnServer(CharacterSystem character);

    /// <summary>Server: the save text of a player's character as the server's own copy of it stands.</summary>
    string ServerRecordText(CharacterSystem character);

    /// <summary>Server: applies the vitals (and the server's copies) of the record under <paramref name="key"/>, and returns its save text.</summary>
    string LoadOnServer(string key, CharacterSystem character);
}
