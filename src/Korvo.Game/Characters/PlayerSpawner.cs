using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>Marks a spawn point; only its object's position is used.</summary>
public class PlayerSpawner : Behaviour
{
}
