using System;

namespace Korvo.Game.Save;

/// <summary>One created character: the name the player gave it, its unique key and its preset index.</summary>
[Serializable]
public struct CharacterSaveData
{
    public CharacterSaveData(string playerName, string characterKey, int characterIndex)
    {
        PlayerName = playerName;
        CharacterKey = characterKey;
        CharacterIndex = characterIndex;
    }

    public string PlayerName;
    public string CharacterKey;
    public int CharacterIndex;
}
