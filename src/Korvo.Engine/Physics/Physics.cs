/*
 * Passes static calls on to the physics of the current world, which is looked up anew on each
 * call. The shorter overloads lead to one full version of each query, which turns the layer mask
 * and trigger choice into a filter and calls PhysicsWorld. The checks on directions, distances and
 * shapes, and the warnings for them, are made there. Sphere and capsule casts share one path, with
 * a sphere as a capsule of no length.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics (<see cref="World.Current"/>). Outside any world every
/// query finds nothing. Bad input (a non-finite or zero-length direction, a non-finite position) finds nothing
/// and writes a warning to the world's log.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// All 32 bits set, so layer 2 is included, unlike in DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Reading this may create the world's physics, since PhysicsWorld.Current makes it on first
    /// use.
    /// </summary>
    private static PhysicsWorld? Current => PhysicsWorld.Current;

    public static Vector3 gravity
    {
        // Outside a world this gives the gravity a new PhysicsWorld starts with, and setting it
        // does nothing. Inside one, a non-finite value is refused with a warning and the old
        // gravity stays.
        get => Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (Current is { } p) p.Gravity = value;
        }
    }

    /// <summary>Whether queries report triggers when they are not told otherwise (default true).</summary>
    public static bool queriesHitTriggers
    {
        // The fallback matches the value a new PhysicsWorld starts with.
        get => Current?.QueriesHitTriggers ?? true;
        set
        {
            if (Current is { } p) p.QueriesHitTriggers = value;
        }
    }

    // ------------------------------------------------------------ rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set first because the && below skips the world's call when there is no world, and an out
        // parameter must have a value on every path.
        hitInfo = default;
        PhysicsWorld? p = Current;
        return p != null && p.Raycast(origin, direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray (the first contact with each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? p = Current;
        // The filter has to come from the same world as the query: UseGlobal is resolved to that
        // world's QueriesHitTriggers at the moment of the call.
        return p == null ? [] : p.RaycastAll(origin, direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction));
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Casts a ray whose length limit is the distance between the points, so colliders beyond
        // the end are not found. From (0, 0, 0) to (0, 0, 4) the direction is (0, 0, 1) and the
        // limit 4.
        Vector3 d = end - start;
        float length = d.Length();
        hitInfo = default;
        // The negated comparison catches NaN as well as zero, so two equal points give false
        // without a warning. An infinite length gets past it and is refused by the world's own ray
        // check.
        if (!(length > 0f)) return false;
        return Raycast(start, d / length, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    // ------------------------------------------------------------ overlaps

    /// <summary>Colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? p = Current;
        return p == null ? [] : p.OverlapSphere(position, radius, p.Filter(layerMask, queryTriggerInteraction));
    }

    /// <summary>
    /// Shares the search with OverlapSphere, but the default masks differ: this one leaves out
    /// layer 2, so a collider there is found by OverlapSphere and not here when both use their
    /// defaults.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    // ------------------------------------------------------------ shape casts

    /// <summary>
    /// The first collider a sphere meets when moved along <paramref name="direction"/>. Colliders the sphere
    /// already overlaps at the start are not reported.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsWorld? p = Current;
        // With a half height of 0 the capsule is a sphere, so its rotation has no effect and
        // identity will do.
        var shape = new CastShape(origin, Quaternion.Identity, radius, 0f);
        // The world cuts shape casts to 100,000 units, so the infinite default reaches that far
        // here, not without end. A radius of zero or less finds nothing. The name passed last is
        // the start of the warning text.
        return p != null && p.ShapeCast(shape, direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction), out hitInfo, "Physics.SphereCast");
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? p = Current;
        var shape = new CastShape(origin, Quaternion.Identity, radius, 0f);
        // No world and refused input both give an empty array, so callers can loop over the result
        // without a null check.
        return p == null ? [] : p.ShapeCastAll(shape, direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction), "Physics.SphereCastAll");
    }

    /// <summary>
    /// The first collider a capsule (the segment <paramref name="point1"/>–<paramref name="point2"/> grown by
    /// <paramref name="radius"/>) meets when moved along <paramref name="direction"/>.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsWorld? p = Current;
        return p != null && p.ShapeCast(Capsule(point1, point2, radius), direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction), out hitInfo, "Physics.CapsuleCast");
    }

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? p = Current;
        return p == null ? [] : p.ShapeCastAll(Capsule(point1, point2, radius), direction, maxDistance, p.Filter(layerMask, queryTriggerInteraction), "Physics.CapsuleCastAll");
    }

    /// <summary>
    /// Turns two end points into the centre, rotation and half height of a capsule that stands
    /// along Y before it is rotated. Points (0, 1, 0) and (0, 3, 0) give centre (0, 2, 0), no
    /// rotation and half height 1. The half height covers the segment only; the radius comes on
    /// top.
    /// </summary>
    private static CastShape Capsule(Vector3 point1, Vector3 point2, float radius)
    {
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        // Points closer than a millionth have no dependable axis, and dividing by a zero length
        // would give NaN. The shape is then as good as a sphere, for which identity is right.
        Quaternion rotation = length > 1e-6f && float.IsFinite(length)
            ? FromTo(Vector3.UnitY, axis / length)
            : Quaternion.Identity;
        // NaN carries a bad length on to the world's CheckCast, which refuses a half height that
        // is not finite and logs it under the caller's name.
        return new CastShape((point1 + point2) * 0.5f, rotation, radius, float.IsFinite(length) ? length * 0.5f : float.NaN);
    }

    /// <summary>
    /// Rotation that turns one unit vector into another: about their cross product, by the angle
    /// whose cosine is their dot product. From Y to X the dot product is 0, which gives a quarter
    /// turn about -Z.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        // For nearly parallel or opposite vectors the cross product is close to zero and cannot be
        // normalized into a dependable axis, so both cases are answered before it is used.
        if (d > 0.999999f) return Quaternion.Identity;
        // A half turn about X takes Y to -Y. This relies on the from vector being perpendicular to
        // X, which holds for the Y that Capsule passes.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    // ------------------------------------------------------------ collision settings

    /// <summary>Stops (or restores) collisions, triggers and controller contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current?.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Outside a world, or for a layer outside 0-31, the answer is false. The range check is needed
    /// because LayersCollide keeps only the low five bits: layer 33 would be answered as layer 1.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        Current is { } p && layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && !p.LayersCollide(layer1, layer2);

    /// <summary>Stops (or restores) collisions between two particular colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // Checked before the world is looked up, so a null collider throws even when there is no
        // world to change.
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        Current?.IgnoreCollision(collider1, collider2, ignore);
    }

    /// <summary>Makes queries see transforms moved since the last step now.</summary>
    public static void SyncTransforms() => Current?.SyncTransforms();

    /// <summary>Rebuilds the static search tree now, say after loading a level.</summary>
    public static void OptimizeStaticGeometry() => Current?.Scene.Optimize();
}
