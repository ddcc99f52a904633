using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// Where a placeable may go, decided the same way on the placing client (the aimed spot and its preview) and on
/// the server (the pose a placing command asks for): only on a <see cref="PlacingArea"/> whose keys match the
/// item's, and never through a solid surface that is not one.
/// </summary>
public static class PlacingRules
{
    /// <summary>How far beyond the item's reach, from the character's feet, the server still accepts a pose (eye height and latency).</summary>
    public const float ReachSlack = 2.5f;

    /// <summary>How close a pose must be to an accepting surface or to a snap slot's own pose.</summary>
    public const float PoseTolerance = 0.25f;

    /// <summary>Radius (and height) of the probe that finds a placed object already standing on a spot.</summary>
    public const float OccupiedProbe = 0.3f;

    /// <summary>
    /// The spot aimed at from <paramref name="origin"/>: the first hit, nearest first, on an area that accepts the
    /// keys. A solid surface that is no such area ends the search refused (it shows red); triggers without an area
    /// (and the placer's own body) are looked through. Nothing within <paramref name="range"/>: <see cref="PlacingSpot.None"/>.
    /// </summary>
    public static PlacingSpot FindSpot(Vector3 origin, Vector3 direction, float range, string[] keys, Transform? ignoreRoot)
    {
        if (range <= 0f || direction.LengthSquared() < 1e-8f)
        {
            return PlacingSpot.None;
        }

        RaycastHit[] hits = Physics.RaycastAll(origin, Vector3.Normalize(direction), range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        foreach (RaycastHit hit in hits)
        {
            if (!hit.collider.IsAlive() || (ignoreRoot != null && hit.collider.transform.root == ignoreRoot) || hit.distance <= 0f)
            {
                continue;
            }

            if (hit.collider.GetComponent<PlacingArea>() is { } area && area.isActiveAndEnabled && area.KeyPairChecker(keys)
                && !(area.Snap && Occupied(area.transform.position)))
            {
                return new PlacingSpot(hit, true, area.Snap ? area.gameObject : null);
            }

            if (!hit.collider.isTrigger)
            {
                return new PlacingSpot(hit, false, null);
            }
        }

        return PlacingSpot.None;
    }

    /// <summary>The pose an object placed at <paramref name="spot"/> takes.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(PlacingSpot spot, FPSItemPlacing placer, Vector3 lookDirection)
    {
        if (spot.SnapTo is { } snap)
        {
            return (snap.transform.position, snap.transform.rotation);
        }

        Quaternion rotation = placer.Item != null ? placer.Item.transform.rotation : Quaternion.Identity;
        if (placer.PlacingNormal && spot.Hit.normal.LengthSquared() > 0f)
        {
            rotation = Engine.Maths.Quat.LookRotation(Vector3.Normalize(spot.Hit.normal), Vector3.UnitY);
        }
        else if (placer.FaceStep > 0f)
        {
            rotation = FacingPlayer(lookDirection, placer.FaceStep) * rotation;
        }

        return (spot.Hit.point, rotation);
    }

    /// <summary>
    /// Server: whether <paramref name="character"/> may place the item <paramref name="itemID"/> at this pose — the
    /// item has placing equipment, the pose is within the item's reach of the server's copy of the character, and
    /// the pose is a snap slot or lies on a surface whose placing area accepts the item's keys.
    /// </summary>
    public static bool MayPlace(CharacterSystem character, string itemID, Vector3 position, Quaternion rotation, out string why)
    {
        if (Korvo.itemManager?.GetItemDataByID(itemID)?.ItemFPS?.GetComponent<FPSItemPlacing>() is not { } placer || !placer.Item.IsAlive())
        {
            why = $"{itemID} is not a placeable item";
            return false;
        }

        if (!Finite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 0.5f)
        {
            why = "the pose is not a number";
            return false;
        }

        float reach = Vector3.Distance(position, character.transform.position);
        if (reach > placer.Ranged + ReachSlack)
        {
            why = $"{itemID} placed {reach:0.0} m away, reach {placer.Ranged} m";
            return false;
        }

        if (Occupied(position))
        {
            why = $"something already stands at {position}";
            return false;
        }

        if (AtSnapSlot(position, rotation, placer.KeyPair) || OnAcceptingSurface(position, rotation, placer))
        {
            why = string.Empty;
            return true;
        }

        why = $"no placing area for {itemID} at {position}";
        return false;
    }

    /// <summary>Whether a placed object already stands at a spot (a filled slot, a wall on the same place).</summary>
    public static bool Occupied(Vector3 position)
    {
        foreach (Collider collider in Physics.OverlapSphere(position + new Vector3(0f, OccupiedProbe, 0f), OccupiedProbe, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (collider.IsAlive() && collider.transform.root.GetComponent<ObjectPlacing>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AtSnapSlot(Vector3 position, Quaternion rotation, string[] keys)
    {
        foreach (Collider collider in Physics.OverlapSphere(position, PoseTolerance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
        {
            if (collider.GetComponent<PlacingArea>() is { Snap: true } area && area.KeyPairChecker(keys)
                && Vector3.Distance(area.transform.position, position) <= PoseTolerance
                && MathF.Abs(Quaternion.Dot(area.transform.rotation, rotation)) > 0.999f)
            {
                return true;
            }
        }

        return false;
    }

    // The surface the pose stands on: straight down (an upright object), or back along its facing (one turned to
    // face the surface's normal).
    private static bool OnAcceptingSurface(Vector3 position, Quaternion rotation, FPSItemPlacing placer) =>
        AcceptingAlong(position, -Vector3.UnitY, placer.KeyPair)
        || AcceptingAlong(position, -Vector3.Transform(Vector3.UnitZ, rotation), placer.KeyPair);

    private static bool AcceptingAlong(Vector3 position, Vector3 toward, string[] keys)
    {
        if (toward.LengthSquared() < 1e-6f)
        {
            return false;
        }

        toward = Vector3.Normalize(toward);
        Vector3 from = position - (toward * 0.5f);
        foreach (RaycastHit hit in Physics.RaycastAll(from, toward, 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
        {
            if (hit.collider.IsAlive() && hit.collider.GetComponent<PlacingArea>() is { Snap: false } area && area.KeyPairChecker(keys)
                && Vector3.Distance(hit.point, position) <= PoseTolerance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A turn about the vertical so the object faces back toward the player, in steps of <paramref name="step"/> degrees.</summary>
    private static Quaternion FacingPlayer(Vector3 look, float step)
    {
        var flat = new Vector3(look.X, 0f, look.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return Quaternion.Identity;
        }

        float yaw = MathF.Atan2(-flat.X, -flat.Z) * 180f / MathF.PI;
        yaw = MathF.Round(yaw / step) * step;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
