using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Control;

namespace Korvo.Game.Characters;

/// <summary>Switches a living body's own parts on or off on death and revival (the people and animal kinds).</summary>
internal static class BodySwitch
{
    public static void Apply(CharacterSystem body, bool enable)
    {
        if (body.GetComponent<PlayerView>() is { } view)
        {
            view.enabled = enable;
        }

        if (body.GetComponent<FPSController>() is { } controls)
        {
            controls.enabled = enable;
        }

        if (body.Motor.Exists())
        {
            body.Motor.enabled = enable;
            body.Motor.Reset();
        }

        if (body.GetComponent<CharacterController>() is { } capsule)
        {
            capsule.enabled = enable;
        }

        body.GetComponent<ICharacterDriver>()?.NoVehicle();
    }
}
