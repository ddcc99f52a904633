/*
 * Creates named game objects with one collider each for the physics tests, and steps a world for a
 * given number of frames. The builders take no world argument; tests call them inside
 * world.Enter() so that the objects belong to that world. Names matter, because tests identify
 * what was hit by the object's name.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Physics;

/// <summary>Builds small physics levels inside a world.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Position is the centre and size the full edge lengths, unlike ShapeData.Box, which takes
    /// half extents. A null rotation leaves the transform's own.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        SphereCollider s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Height includes both rounded ends: radius 0.5 and height 3 leave a straight part of 2 m.
    /// </summary>
    public static GameObject Capsule(string name, Vector3 position, float radius, float height, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        CapsuleCollider c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        return go;
    }

    /// <summary>A square of <paramref name="size"/> in the object's XY plane (facing −Z), as a mesh collider.</summary>
    public static GameObject Quad(string name, Vector3 position, float size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        float h = size / 2;
        // Both triangles share the diagonal from corner 0 to corner 2 and wind the same way, so
        // their right-hand normals agree on −Z. Reversing just one would split the facing.
        var mesh = new Mesh("quad")
        {
            vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go;
    }

    /// <summary>
    /// Corner is the low X and Z corner, not the middle, and the height function gets distances
    /// from it. The side is (samples - 1) * cell, so 51 samples of 2 m span 100 m.
    /// </summary>
    public static GameObject Terrain(string name, Vector3 corner, int samples, float cell, Func<float, float, float> height, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = corner;
        var data = new TerrainData(samples, samples, cell);
        data.SetHeights(height);
        go.AddComponent<TerrainCollider>().terrainData = data;
        return go;
    }

    /// <summary>A body with a box collider.</summary>
    public static Rigidbody BoxBody(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        GameObject go = Box(name, position, size);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// Simulated time is frames * dt, so 100 frames at the default are 2 s.
    /// </summary>
    public static void Run(World world, int frames, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }
}
