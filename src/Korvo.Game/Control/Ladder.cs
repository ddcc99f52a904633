using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Control;

/// <summary>
/// A climbing volume (a trigger): a character inside it climbs with the forward part of its move input, so
/// pushing forward climbs up and pulling back climbs down.
/// </summary>
public class Ladder : Behaviour
{
    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.GetComponent<FPSController>() is { } controller)
        {
            controller.Climb(controller.inputDirection.Z);
        }
    }
}
