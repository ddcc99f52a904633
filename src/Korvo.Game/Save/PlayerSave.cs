using System;
using Korvo.Engine.Core;

namespace Korvo.Game.Save;

/// <summary>
/// The device's persistence of players and characters. Only the members the bootstrap calls are declared so
/// far; the records, keys and save text arrive with the persistence work.
/// </summary>
public class PlayerSave : Behaviour
{
    public virtual CreateResult CreateCharacter(CharacterSaveData character) =>
        throw new NotImplementedException("PlayerSave.CreateCharacter is not built yet.");

    public virtual void RemoveCharacter(CharacterSaveData character) =>
        throw new NotImplementedException("PlayerSave.RemoveCharacter is not built yet.");
}
