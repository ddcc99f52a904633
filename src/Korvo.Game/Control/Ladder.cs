using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Control;

/// <summary>
/// A climbing volume (a trigger): a character inside it climbs with the forward part of its move input, so
/// pushing forward climbs up and pulling back climbs down — down to the ground, where pulling back walks away.
/// </summary>
public class Ladder : Behaviour
{
    /// <summary>How far below the feet ground counts as reached, in metres.</summary>
    public const float FootReach = 0.1f;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.GetComponent<FPSController>() is not { } controller)
        {
            return;
        }

        float speed = controller.inputDirection.Z;
        if (speed < 0f && FeetOnGround(other))
        {
            return;
        }

        controller.Climb(speed);
    }

    /// <summary>Something other than the climber itself lies right under its feet.</summary>
    private static bool FeetOnGround(Collider climber)
    {
        Vector3 feet = climber.transform.position;
        if (climber is CharacterController capsule)
        {
            feet += capsule.center - new Vector3(0f, capsule.height * 0.5f, 0f);
        }

        Transform self = climber.transform.root;
        foreach (RaycastHit hit in Physics.RaycastAll(feet + new Vector3(0f, FootReach, 0f), -Vector3.UnitY, 2f * FootReach,
                     Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider != null && hit.transform.root != self)
            {
                return true;
            }
        }

        return false;
    }
}
