using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Network;

/// <summary>
/// The network and lobby manager. Only what the bootstrap uses is declared so far: the spawnable templates and
/// leaving a game; hosting, joining and the lobby arrive with the lobby work.
/// </summary>
public class GameNetwork : Behaviour
{
    public List<GameObject> spawnPrefabs = new();

    public virtual void Disconnect() => throw new NotImplementedException("GameNetwork.Disconnect is not built yet.");
}
