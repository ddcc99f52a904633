using Korvo.Game.Characters;

namespace Korvo.Game.Vehicles;

/// <summary>A damageable networked object with seats. Declared for the round, which seats every player in the airplane.</summary>
public class Vehicle : DamageManager
{
}
