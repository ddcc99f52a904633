/*
 * Turns the static colliders of two scenes into one triangle list and a list of terrains, with
 * joint bounds and a hash. Collect drives it: it syncs physics, filters colliders, lets Add
 * convert each by shape type, cuts the bounds to the settings, and hashes last because the hash
 * covers the final bounds. The shape methods all append through Triangle, which keeps vertices in
 * complete groups of three. ClearanceProbe relies on that layout, finding triangle t at 3 * t.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Navigation;

/// <summary>
/// The static level geometry a bake reads, in world space: every non-trigger collider without a rigid body on an
/// included layer, as triangles (boxes, spheres and capsules are triangulated), plus the terrains as height fields.
/// Also a hash of all of it with the settings, so an unchanged level can reuse an earlier bake.
/// </summary>
internal sealed class NavGeometry
{
    private const int RoundSlices = 8;
    private const int RoundStacks = 6;

    public readonly List<Vector3> Vertices = [];   // three per triangle
    public readonly List<TerrainSource> Terrains = [];
    public Aabb Bounds = Aabb.Empty;
    public ulong Hash;

    internal readonly record struct TerrainSource(TerrainData Data, Vector3 Corner);

    public int TriangleCount => Vertices.Count / 3;

    /// <summary>Gathers the geometry of objects in <paramref name="scene"/> or <paramref name="keptScene"/>.</summary>
    public static NavGeometry Collect(World world, NavMeshBuildSettings settings, Scene scene, Scene keptScene)
    {
        var geometry = new NavGeometry();
        PhysicsWorld physics = PhysicsWorld.For(world);
        // Add reads world shapes, so moved transforms must reach physics first.
        physics.SyncTransforms();
        // In hierarchy order, so the same level always hashes the same.
        foreach (Collider c in world.FindObjectsOfType<Collider>())
        {
            if (!ReferenceEquals(c.Physics, physics) || !IsStatic(c, settings.layerMask)) continue;
            Scene? own = c.gameObject.scene;
            if (!ReferenceEquals(own, scene) && !ReferenceEquals(own, keptScene)) continue;
            geometry.Add(c);
        }
        if (settings.bounds is { } limit)
        {
            // Only the bounds are cut, to the overlap of both boxes; triangles outside stay in the
            // list. Bounds of 0 to 100 with a limit of 20 to 200 become 20 to 100.
            var box = new Aabb(limit.min, limit.max);
            geometry.Bounds = new Aabb(Vector3.Max(geometry.Bounds.Min, box.Min), Vector3.Min(geometry.Bounds.Max, box.Max));
        }
        geometry.Hash = geometry.ComputeHash(settings);
        return geometry;
    }

    /// <summary>Level geometry: static, solid, on an included layer, and seen by queries.</summary>
    public static bool IsStatic(Collider c, int layerMask) =>
        c.HasShape && !c.isTrigger && c.Body == null && !c.IsMover && c.InScene && !c.IsDestroyed &&
        c.isActiveAndEnabled && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    /// <summary>
    /// Returns whether the collider contributed anything: false for an unhandled shape type, or
    /// when Triangle dropped all its faces.
    /// </summary>
    private bool Add(Collider c)
    {
        ShapeData s = c.WorldShape;
        int before = Vertices.Count;
        switch (s.Type)
        {
            case ShapeType.Terrain:
                Terrains.Add(new TerrainSource(s.Terrain!, s.Center));
                // Terrains add no vertices for the loop below to measure, so their bounds are
                // taken here.
                Bounds.Encapsulate(s.Terrain!.BoundsAt(s.Center));
                return true;
            case ShapeType.Box:
                AddBox(s.Center, s.Rotation, s.HalfExtents);
                break;
            case ShapeType.Sphere:
                AddRound(s.Center, Quaternion.Identity, s.Radius, 0f);
                break;
            case ShapeType.Capsule:
                AddRound(s.Center, s.Rotation, s.Radius, s.HalfHeight);
                break;
            case ShapeType.Mesh:
                AddMesh(s.Mesh!, s.LocalToWorld);
                break;
            default:
                return false;
        }
        for (int i = before; i < Vertices.Count; i++) Bounds.Encapsulate(Vertices[i]);
        return Vertices.Count > before;
    }

    private void AddBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The index bits choose the signs, bit 0 for X, 1 for Y and 2 for Z, so corner 5 is
            // (+X, -Y, +Z).
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        // Two triangles per face; winding does not matter to the rasteriser.
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        for (int f = 0; f < 6; f++)
        {
            // Each group of four runs round its face's rim (0, 1, 3, 2 differ by one bit at a
            // time), so the cut from a to c gives two halves that do not overlap.
            Vector3 a = p[faces[4 * f]], b = p[faces[4 * f + 1]], c = p[faces[4 * f + 2]], d = p[faces[4 * f + 3]];
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }

    /// <summary>A sphere (half height 0) or a capsule along its rotated Y axis, as a slightly enlarged polyhedron.</summary>
    private void AddRound(Vector3 center, Quaternion rotation, float radius, float halfHeight)
    {
        // The flats of an eight-sided ring lie nearer the axis than its corners, by cos(22.5°).
        // Dividing by that puts the widest ring's flats at the true radius and its corners about
        // 8% outside.
        float r = radius / MathF.Cos(MathF.PI / RoundSlices);
        var rings = new List<(float Y, float R)>();
        for (int i = 0; i <= RoundStacks; i++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * i / RoundStacks;
            float y = MathF.Sin(lat) * r, rr = MathF.Cos(lat) * r;
            // The equator is picked by index, as the computed latitude may not be exactly 0. A
            // capsule gets two rings here, and the gap between them forms its straight side; a
            // sphere needs one.
            if (i == RoundStacks / 2)
            {
                rings.Add((-halfHeight, rr));
                if (halfHeight > 0f) rings.Add((halfHeight, rr));
                continue;
            }
            rings.Add((y + (lat < 0 ? -halfHeight : halfHeight), rr));
        }
        for (int k = 0; k + 1 < rings.Count; k++)
        {
            for (int j = 0; j < RoundSlices; j++)
            {
                float a0 = 2 * MathF.PI * j / RoundSlices, a1 = 2 * MathF.PI * (j + 1) / RoundSlices;
                Vector3 p00 = RingPoint(center, rotation, rings[k], a0), p01 = RingPoint(center, rotation, rings[k], a1);
                Vector3 p10 = RingPoint(center, rotation, rings[k + 1], a0), p11 = RingPoint(center, rotation, rings[k + 1], a1);
                // At the poles a ring shrinks to a point, so one triangle of each pair has
                // practically no area and Triangle drops it.
                Triangle(p00, p01, p11);
                Triangle(p00, p11, p10);
            }
        }
    }

    private static Vector3 RingPoint(Vector3 center, Quaternion rotation, (float Y, float R) ring, float angle) =>
        center + Vector3.Transform(new Vector3(MathF.Cos(angle) * ring.R, ring.Y, MathF.Sin(angle) * ring.R), rotation);

    private void AddMesh(CollisionMesh mesh, Matrix4x4 toWorld)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        ReadOnlySpan<int> idx = mesh.IndexSpan;
        // One or two indices left over at the end are ignored.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Triangle(Vector3.Transform(v[idx[i]], toWorld), Vector3.Transform(v[idx[i + 1]], toWorld), Vector3.Transform(v[idx[i + 2]], toWorld));
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        // The cross product's length is twice the area, so triangles under about 5e-7 square units
        // are dropped.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
    }

    /// <summary>
    /// FNV-1a over settings, bounds, vertices and terrain samples, so their order matters. A new
    /// setting that affects the bake must be mixed in here, or changing it would leave the hash the
    /// same. The settings' own bounds count only through the cut Bounds.
    /// </summary>
    private ulong ComputeHash(NavMeshBuildSettings settings)
    {
        ulong h = 14695981039346656037UL;
        void Mix(uint bits)
        {
            for (int i = 0; i < 4; i++)
            {
                h ^= (bits >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        // Hashes the exact bits, so the smallest change counts, and 0 and -0 differ.
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void MixV(Vector3 v)
        {
            MixF(v.X);
            MixF(v.Y);
            MixF(v.Z);
        }
        MixF(settings.agentRadius);
        MixF(settings.agentHeight);
        MixF(settings.agentClimb);
        MixF(settings.agentSlope);
        MixF(settings.cellSize);
        Mix((uint)settings.tileSize);
        MixF(settings.minRegionArea);
        MixF(settings.minWalkableHeight);
        Mix((uint)settings.layerMask);
        MixV(Bounds.Min);
        MixV(Bounds.Max);
        foreach (Vector3 v in Vertices) MixV(v);
        foreach (TerrainSource t in Terrains)
        {
            MixV(t.Corner);
            MixF(t.Data.cellSize);
            Mix((uint)t.Data.samplesX);
            Mix((uint)t.Data.samplesZ);
            for (int z = 0; z < t.Data.samplesZ; z++)
            {
                for (int x = 0; x < t.Data.samplesX; x++) MixF(t.Data.GetHeight(x, z));
            }
        }
        return h;
    }
}
