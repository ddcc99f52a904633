using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Tests.Support;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>A character that can ride and jump: a capsule on a motor, the driver role, the parachute role and a recording view.</summary>
internal static class RiderTemplate
{
    public static GameObject Build()
    {
        GameObject root = CharacterTemplate.Capsule("Rider");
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
}

/// <summary>Hears the out-of-vehicle message a character gets when it leaves a vehicle.</summary>
internal sealed class OutOfVehicleListener : Behaviour
{
    public List<bool> Heard { get; } = new();

    public void OnOutOfVehicle(bool needParachute) => Heard.Add(needParachute);
}
