/*
 * Links the character presets, the saved characters and the identity held by GameManager. For a
 * new character, SelectCreateCharacter starts a draft with a preset index, and CreateCharacter
 * names it, saves it through PlayerSave and makes it the user's identity. For a saved one,
 * SetupCharacter stores the choice and SetCharacter resolves it to a preset's template. Missing
 * managers make these steps stop early instead of throwing.
 */
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Save;

namespace Korvo.Game.Core;

/// <summary>The playable character presets and the player's created and chosen characters.</summary>
public sealed class CharacterManager : Behaviour
{
    public int CharacterIndex;
    public CharacterPreset[] CharacterPresets = System.Array.Empty<CharacterPreset>();
    public CharacterSaveData characterCreate;
    public CharacterSaveData SelectedCharacter;
    public GameObject? CharacterSelected;

    /// <summary>Registers every preset's template so the server can create any of them on every client.</summary>
    protected override void Start()
    {
        Network.GameNetwork? network = Korvo.gameNetwork;
        if (!network.IsAlive())
        {
            return;
        }
        foreach (CharacterPreset? preset in CharacterPresets)
        {
            // Empty preset slots and presets without a template are skipped.
            if (preset?.CharacterPrefab is { } prefab)
            {
                network.spawnPrefabs.Add(prefab.gameObject);
            }
        }
    }

    /// <summary>
    /// The user name and character key change only after the save succeeded, so a false result
    /// leaves the old identity in place. SelectedCharacter is not updated here.
    /// </summary>
    public bool CreateCharacter(string characterName)
    {
        GameManager? gameManager = Korvo.gameManager;
        if (!gameManager.IsAlive() || string.IsNullOrEmpty(characterName))
        {
            return false;
        }
        CreateResult result = SaveNewCharacter(characterName);
        if (!result.IsSuccess)
        {
            return false;
        }
        gameManager.UserName = characterName;
        gameManager.CharacterKey = result.CharacterKey;
        return true;
    }

    /// <summary>
    /// Writes the name into the current draft, so the preset index must have been chosen before; a
    /// failed precondition gives an unsuccessful result with an empty key.
    /// </summary>
    public CreateResult SaveNewCharacter(string characterName)
    {
        PlayerSave? playerSave = Korvo.playerSave;
        if (string.IsNullOrEmpty(characterName) || !Korvo.gameManager.IsAlive() || !playerSave.IsAlive())
        {
            return new CreateResult(false, string.Empty);
        }
        characterCreate.PlayerName = characterName;
        return playerSave.CreateCharacter(characterCreate);
    }

    public void SelectCreateCharacter(int index) => characterCreate = new CharacterSaveData(string.Empty, string.Empty, index);

    public void SetupCharacter(CharacterSaveData character)
    {
        SelectedCharacter = character;
        SetCharacter();
    }

    /// <summary>
    /// Without presets it returns before touching the user's identity or CharacterSelected.
    /// </summary>
    public void SetCharacter()
    {
        CharacterIndex = SelectedCharacter.CharacterIndex;
        if (CharacterPresets.Length == 0)
        {
            return;
        }
        // Forces the index into the preset range: with 3 presets, 5 becomes 2 and -1 becomes 0.
        // SelectedCharacter keeps its own index.
        if (CharacterIndex >= CharacterPresets.Length)
        {
            CharacterIndex = CharacterPresets.Length - 1;
        }
        if (CharacterIndex < 0)
        {
            CharacterIndex = 0;
        }
        GameManager? gameManager = Korvo.gameManager;
        if (!gameManager.IsAlive())
        {
            return;
        }
        gameManager.UserName = SelectedCharacter.PlayerName;
        gameManager.CharacterKey = SelectedCharacter.CharacterKey;
        CharacterSystem? prefab = CharacterPresets[CharacterIndex]?.CharacterPrefab;
        // A preset slot that is empty or has no template leaves this null, so readers must test
        // it.
        CharacterSelected = prefab?.gameObject;
    }

    public void RemoveCharacter(CharacterSaveData character)
    {
        PlayerSave? playerSave = Korvo.playerSave;
        if (playerSave.IsAlive())
        {
            playerSave.RemoveCharacter(character);
        }
    }
}
