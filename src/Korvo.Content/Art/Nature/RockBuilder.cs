/*
 * Makes rocks and bushes from one shared routine: AddRock and AddBush only choose centre, radii
 * and strength of variation, and AddLump deforms a unit shape and copies its triangles into the
 * caller's builder. Variation comes from Hash alone, so equal arguments give equal shapes.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Nature;

/// <summary>Rocks and bushes: squashed icosahedra with their corners pushed about, half sunk into the ground.</summary>
public static class RockBuilder
{
    public static void AddRock(MeshBuilder b, Vector3 foot, Vector3 size, Color color, uint seed)
    {
        ArgumentNullException.ThrowIfNull(b);
        // Before bumps, a rock of height 2 has its centre at 0.5 and lies within -0.5 to 1.5.
        AddLump(b, foot + new Vector3(0f, size.Y * 0.25f, 0f), size * 0.5f, color, seed, 0.3f, 0.14f);
    }

    public static void AddBush(MeshBuilder b, Vector3 foot, float size, Color color, uint seed)
    {
        ArgumentNullException.ThrowIfNull(b);
        AddLump(b, foot + new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 0.6f, size * 0.45f, size * 0.55f), color, seed, 0.22f, 0.12f);
    }

    private static void AddLump(MeshBuilder b, Vector3 center, Vector3 radii, Color color, uint seed, float bumps, float shade)
    {
        var lump = new MeshBuilder();
        lump.AddEllipsoid(Vector3.Zero, Vector3.One, color, 0);
        var mesh = lump.ToMesh();
        var v = mesh.vertices;
        // Faces share no vertices; hash each corner's position so the copies of a corner move together.
        for (var i = 0; i < v.Length; i++)
        {
            // Rounding the scaled position to whole numbers absorbs tiny float differences between
            // copies of a corner; separate results would open cracks.
            var key = v[i] * 8f;
            var h = Hash(seed, (int)MathF.Round(key.X), (int)MathF.Round(key.Y), (int)MathF.Round(key.Z));
            // The factor stays within 1 ± bumps: a hash of 0.75 with bumps 0.3 gives 1.15. Radii
            // come last, so the hash does not depend on size.
            v[i] = v[i] * (1f + ((h - 0.5f) * 2f * bumps)) * radii;
        }

        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var tone = 1f - shade + (2f * shade * Hash(seed, i, 7, 3));
            b.AddTriangle(center + v[t[i]], center + v[t[i + 1]], center + v[t[i + 2]], color.Scaled(tone));
        }
    }

    private static float Hash(uint seed, int x, int y, int z)
    {
        var h = seed ^ ((uint)x * 0x85EBCA6Bu) ^ ((uint)y * 0xC2B2AE35u) ^ ((uint)z * 0x27D4EB2Fu);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 inclusive.
        return (h & 0xFFFFFF) / 16777215f;
    }
}
