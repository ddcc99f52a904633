using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Network;

namespace Korvo.Game.Characters;

// Save data: saving and loading a player's record, locally or on the host, and resetting it after a death.
public partial class CharacterSystem
{
    /// <summary>The host writes a character's record at most this often, however often its client asks (seconds).</summary>
    public const float ServerSaveMinInterval = 1f;

    [System.NonSerialized]
    private float _lastServerSave = float.NegativeInfinity;

    /// <summary>A save asked for sooner than the interval allows, written once it has passed.</summary>
    [System.NonSerialized]
    private bool _serverSaveDue;

    public void SaveCharacterData(bool saveToHost)
    {
        if (Korvo.playerSave is not ICharacterSave save)
        {
            return;
        }

        if (saveToHost)
        {
            // The host builds the record from its own copy; the text only says what this client would save.
            CmdSaveCharacterData(save.GetPlayerSaveToText(this));
        }
        else
        {
            save.SaveToLocal(save.GetPlayerSaveToText(this));
        }
    }

    public void LoadCharacterData(bool saveToHost)
    {
        if (!IsMine || Korvo.playerSave is not ICharacterSave save)
        {
            return;
        }

        if (saveToHost)
        {
            CmdGetSaveData(SaveKey);
        }
        else
        {
            save.ReceiveDataAndApply(save.GetDataFromLocal(SaveKey), this);
        }
    }

    public void RemoveCharacterData()
    {
        if (isServer && Korvo.playerSave is ICharacterSave save)
        {
            save.DeleteSave(UserID, CharacterKey, UserName);
        }
    }

    /// <summary>The key of this character's saved record: user, level, character key and name.</summary>
    public string SaveKey => UserID + "_" + CurrentWorld.Scenes.activeScene.name + "_" + CharacterKey + "_" + UserName;

    /// <summary>
    /// A client asks the host to keep its record. The host writes the record of its own copy of this character
    /// (the user registered for it, its inventory, position and vitals); the text is only the request.
    /// </summary>
    public void CmdSaveCharacterData(string savedata)
    {
        if (SendCommand(nameof(CmdSaveCharacterData), savedata))
        {
            return;
        }

        if (Korvo.playerSave is not ICharacterSave save)
        {
            return;
        }

        if (!CanSaveCharacterData(savedata, out string why))
        {
            CommandRefusals.Refuse(this, nameof(CmdSaveCharacterData), why);
            return;
        }

        // The record is built from the server's own copy, so a save asked for too soon is not refused (an honest
        // client's last save on leaving often follows a periodic one): it is written once, when the interval is up.
        if (CurrentWorld.Time.time - _lastServerSave < ServerSaveMinInterval)
        {
            _serverSaveDue = true;
            return;
        }

        WriteServerSave(save);
    }

    /// <summary>Server: writes a save that was asked for too soon, once the interval is up (or the character goes).</summary>
    private void FlushDueServerSave(bool leaving)
    {
        if (!_serverSaveDue)
        {
            return;
        }

        // A death resets the record; a save asked for before it must not write the old one back.
        if (!IsAlive)
        {
            _serverSaveDue = false;
            return;
        }

        if ((leaving || CurrentWorld.Time.time - _lastServerSave >= ServerSaveMinInterval) && Korvo.playerSave is ICharacterSave save)
        {
            WriteServerSave(save);
        }
    }

    private void WriteServerSave(ICharacterSave save)
    {
        _serverSaveDue = false;
        _lastServerSave = CurrentWorld.Time.time;
        save.SaveOnServer(this);
    }

    /// <summary>A client asks for its saved record; it gets only its own character's, with the vitals applied here.</summary>
    public void CmdGetSaveData(string hasKey)
    {
        if (SendCommand(nameof(CmdGetSaveData), hasKey))
        {
            return;
        }

        if (string.IsNullOrEmpty(UserID) || Korvo.playerSave is not ICharacterSave save)
        {
            return;
        }

        if (hasKey != SaveKey)
        {
            CommandRefusals.Refuse(this, nameof(CmdGetSaveData), $"asked for the saved record {hasKey}, not its own");
            return;
        }

        TargetGetData(OwnerConnection!, save.LoadOnServer(hasKey, this));
    }

    public void TargetGetData(NetworkConnection target, string data)
    {
        if (SendTarget(nameof(TargetGetData), target, data))
        {
            return;
        }

        (Korvo.playerSave as ICharacterSave)?.ReceiveDataAndApply(data, this);
    }

    /// <summary>
    /// The host keeps the records of players it knows, one user each: a request from a character with no
    /// registered user, or one whose text names another user, is refused.
    /// </summary>
    private bool CanSaveCharacterData(string? savedata, out string why)
    {
        why = string.Empty;
        if (string.IsNullOrEmpty(UserID))
        {
            why = "no user is registered for this character";
            return false;
        }

        string claimed = (savedata ?? string.Empty).Split('^')[0];
        if (claimed.Length > 0 && claimed != UserID)
        {
            why = $"the record names user {claimed}, not {UserID}";
            return false;
        }

        return true;
    }
}
