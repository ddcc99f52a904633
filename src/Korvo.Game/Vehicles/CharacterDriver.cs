using System;
using Korvo.Engine.Net;

namespace Korvo.Game.Vehicles;

/// <summary>A character's side of riding a vehicle. Declared for the round, which seats every player in the airplane.</summary>
public class CharacterDriver : NetworkBehaviour
{
    /// <summary>Asks the server for a seat in <paramref name="car"/>.</summary>
    public virtual void PickupCarCallback(Vehicle car) =>
        throw new NotImplementedException("CharacterDriver.PickupCarCallback is not built yet.");
}
