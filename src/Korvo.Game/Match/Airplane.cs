using System.Numerics;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Match;

/// <summary>The battle-royale airplane. Declared with the fields the round sets when it sends one.</summary>
public class Airplane : Vehicle
{
    public bool DropSupply;
    public Vector3 dropPos;
}
