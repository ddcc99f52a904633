using System;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.AI;

/// <summary>Creates computer-controlled shooters. Declared for the round, which spawns the bots at the battle start.</summary>
public class EnemySpawner : NetworkBehaviour
{
    public int MaxObject = 10;

    /// <summary>Spawns <paramref name="number"/> objects; entries may be empty.</summary>
    public virtual GameObject?[] Spawn(int number) => throw new NotImplementedException("EnemySpawner.Spawn is not built yet.");
}
