using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Match;

/// <summary>
/// A place in a level where a vehicle stands when the round starts. The server spawns it there on every peer;
/// other peers only keep the marker.
/// </summary>
public sealed class VehicleSpot : Behaviour
{
    /// <summary>The networked vehicle template.</summary>
    public GameObject? Vehicle;

    /// <summary>The vehicle the server spawned here.</summary>
    [System.NonSerialized]
    public GameObject? spawned;

    protected override void Start()
    {
        if (!NetworkSystem.Of(CurrentWorld).server.active || !Vehicle.IsAlive() || Registry.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }

        spawned = network.RequestSpawnObject(Vehicle, transform.position, transform.rotation);
        if (spawned == null)
        {
            CurrentWorld.Log.Warning($"No {Vehicle.name} at {gameObject.name} {transform.position}");
        }
    }
}
