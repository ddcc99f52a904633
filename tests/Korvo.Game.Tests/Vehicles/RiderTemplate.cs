using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>A character that can ride and jump: a capsule on a motor, the driver role, the parachute role and a recording view.</summary>
internal static class RiderTemplate
{
    public static GameObject Build()
    {
        GameObject root = GameObject.CreateTemplate("Rider");
        root.AddComponent<NetworkIdentity>();
        CharacterController capsule = root.AddComponent<CharacterController>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.skinWidth = 0.02f;
        root.AddComponent<CharacterMotor>();
        CharacterSystem character = root.AddComponent<CharacterSystem>();
        character.MovementPreset = new[] { new BodyStatePreset(), new BodyStatePreset(), new BodyStatePreset() };
        character.DestroyOnDead = false;
        root.AddComponent<CharacterDriver>();
        CharacterSkyDriving sky = root.AddComponent<CharacterSkyDriving>();
        GameObject canopy = root.CreateChild("Parachute");
        canopy.SetActive(false);
        sky.Parachute = canopy;
        root.AddComponent<PlayerView>();
        root.AddComponent<FPSController>();
        root.AddComponent<OutOfVehicleListener>();
        return root;
    }

    /// <summary>Creates each connection's character 3 units apart along +X, with 100 + its connection id as NetID.</summary>
    public sealed class Manager : NetworkManager
    {
        public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
        {
            GameObject player = Instantiate(playerPrefab!, new Vector3(3f * conn.connectionId, 0f, 0f), Quaternion.Identity);
            CharacterSystem character = player.GetComponent<CharacterSystem>()!;
            character.NetID = 100 + conn.connectionId;
            character.UserName = "player" + conn.connectionId;
            network.server.AddPlayerForConnection(conn, player, playerControllerId);
        }
    }
}

/// <summary>Hears the out-of-vehicle message a character gets when it leaves a vehicle.</summary>
internal sealed class OutOfVehicleListener : Behaviour
{
    public List<bool> Heard { get; } = new();

    public void OnOutOfVehicle(bool needParachute) => Heard.Add(needParachute);
}
