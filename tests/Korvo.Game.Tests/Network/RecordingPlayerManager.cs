using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.Network;

/// <summary>A player manager that makes a plain character and remembers what it was asked.</summary>
public sealed class RecordingPlayerManager : PlayerManager
{
    public readonly List<(int PlayerID, string UserName, int CharacterIndex)> Calls = new();

    public override GameObject? InstantiatePlayer(int playerID, string userID, string userName, string characterKey, int characterIndex, byte team, int spawner)
    {
        Calls.Add((playerID, userName, characterIndex));
        return Instantiate(LobbyRig.CharacterTemplate, Vector3.Zero, Quaternion.Identity);
    }
}
