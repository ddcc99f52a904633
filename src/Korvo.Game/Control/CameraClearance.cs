using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;

namespace Korvo.Game.Control;

/// <summary>
/// Keeps a camera that looks at a character out of walls and the ground: a sphere is cast from a point on the
/// character (its eyes) to where the camera wants to be, and the camera stops where the sphere first touches
/// something that is not the character itself, so the view never ends up inside a wall (one flat colour).
/// </summary>
public static class CameraClearance
{
    /// <summary>Radius of the cast sphere: larger than the cameras' near plane, so nothing close is cut open.</summary>
    public const float Radius = 0.3f;

    /// <summary>Where the camera may stand on the way from <paramref name="pivot"/> to <paramref name="wanted"/>.</summary>
    /// <param name="ignore">The character looked at; its own colliders never stop the camera.</param>
    public static Vector3 Clear(Vector3 pivot, Vector3 wanted, Transform? ignore, float radius = Radius)
    {
        Vector3 way = wanted - pivot;
        float length = way.Length();
        if (!(length > 1e-3f) || !float.IsFinite(length))
        {
            return wanted;
        }

        Vector3 direction = way / length;
        float free = length;
        Transform? own = ignore?.root;
        foreach (RaycastHit hit in Physics.SphereCastAll(pivot, radius, direction, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider.Exists() && (own == null || hit.transform.root != own) && hit.distance < free)
            {
                free = hit.distance;
            }
        }

        return free >= length ? wanted : pivot + (direction * MathF.Max(0f, free));
    }
}
