using System.Runtime.CompilerServices;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Physics;

/// <summary>
/// Static level geometry from a triangle mesh (the same <see cref="Mesh"/> the renderer draws). Rays hit both
/// faces of a triangle. On a moving rigid body the mesh collides as the convex hull of its vertices.
/// Triangles with bad indices or no area are left out, with a log line.
/// </summary>
public sealed class MeshCollider : Collider
{
    private static readonly ConditionalWeakTable<Mesh, Cached> Cache = new();

    private Mesh? _sharedMesh;

    private sealed class Cached(int version, CollisionMesh mesh)
    {
        public readonly int Version = version;
        public readonly CollisionMesh Mesh = mesh;
    }

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            SettingsChanged();
        }
    }

    internal override bool TryBuildShape(out ShapeData shape)
    {
        shape = default;
        if (_sharedMesh == null) return false;
        CollisionMesh mesh = CollisionData(_sharedMesh);
        if (mesh.TriangleCount == 0)
        {
            Physics?.Warn($"MeshCollider on '{gameObject.name}': mesh '{_sharedMesh.name}' has no usable triangles");
            return false;
        }
        if (mesh.droppedTriangles > 0)
        {
            Physics?.Warn($"MeshCollider on '{gameObject.name}': left out {mesh.droppedTriangles} bad triangles of mesh '{_sharedMesh.name}'");
        }
        shape = ShapeData.FromMesh(mesh, transform.localToWorldMatrix);
        return true;
    }

    /// <summary>The search tree for a mesh, built once per mesh version and shared by every collider using it.</summary>
    internal static CollisionMesh CollisionData(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out Cached? cached) && cached.Version == mesh.version) return cached.Mesh;
        var built = new CollisionMesh(mesh.vertices, mesh.triangles);
        Cache.AddOrUpdate(mesh, new Cached(mesh.version, built));
        return built;
    }
}
