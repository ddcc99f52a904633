using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Match;

/// <summary>
/// A place in a level where a networked object (a car, a loot box) stands when the round starts. The server
/// spawns it there on every peer, once the level is the active scene (while it loads, new objects would still go
/// into the scene it replaces and go with it); other peers only keep the marker.
/// </summary>
public sealed class SpawnSpot : Behaviour
{
    /// <summary>The networked template.</summary>
    public GameObject? Template;

    /// <summary>What the server spawned here.</summary>
    [System.NonSerialized]
    public GameObject? spawned;

    protected override void Update()
    {
        if (gameObject.scene != CurrentWorld.Scenes.activeScene)
        {
            return;
        }

        // Once is enough: the spot stops being updated.
        enabled = false;
        if (!NetworkSystem.Of(CurrentWorld).server.active || !Template.IsAlive() || Registry.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }

        spawned = network.RequestSpawnObject(Template, transform.position, transform.rotation);
        if (spawned == null)
        {
            CurrentWorld.Log.Warning($"No {Template.name} at {gameObject.name} {transform.position}");
        }
    }
}
