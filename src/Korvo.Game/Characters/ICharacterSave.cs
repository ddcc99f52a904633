namespace Korvo.Game.Characters;

/// <summary>What the character system needs of the player save (the persistence work implements it on its save).</summary>
public interface ICharacterSave
{
    string GetPlayerSaveToText(CharacterSystem character);

    void SaveToLocal(string savedata);

    void SaveToServer(string savedata);

    string GetDataFromLocal(string key);

    string GetDataFromServer(string key);

    void ReceiveDataAndApply(string data, CharacterSystem character);

    void DeleteSave(string userID, string characterKey, string userName);
}
