using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>Marks a weapon's effect object; it has no behaviour of its own.</summary>
public class WeaponEffect : Behaviour
{
}
