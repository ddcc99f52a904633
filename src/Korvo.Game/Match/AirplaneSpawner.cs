using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Match;

/// <summary>Where airplanes start. Declared for the round, which asks it for a start point.</summary>
public class AirplaneSpawner : Behaviour
{
    public Vector3 Offset = new(0f, 1f, 0f);

    public virtual Vector3 SpawnPoint() => throw new NotImplementedException("AirplaneSpawner.SpawnPoint is not built yet.");
}
