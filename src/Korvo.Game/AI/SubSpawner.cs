using Korvo.Engine.Core;

namespace Korvo.Game.AI;

/// <summary>Marks a spawn area of an <see cref="EnemySpawner"/>: its object's position and scale are the area.</summary>
public class SubSpawner : Behaviour
{
}
