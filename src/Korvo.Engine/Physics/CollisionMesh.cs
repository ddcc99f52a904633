using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// Triangle data for a <c>MeshCollider</c>: vertices and three indices per triangle, in the mesh's local
/// space. Triangles with an index out of range or no area are dropped (see <see cref="droppedTriangles"/>).
/// The mesh is immutable once built, so several colliders can share it and its search tree.
/// </summary>
internal sealed class CollisionMesh
{
    private readonly Vector3[] points;
    private readonly int[] indices;
    private readonly BoundingVolumeHierarchy tree = new();

    /// <summary>Builds a mesh from a vertex list and a triangle index list (three per triangle).</summary>
    public CollisionMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        points = new Vector3[vertices.Count];
        for (int i = 0; i < vertices.Count; i++) points[i] = vertices[i];
        var kept = new List<int>(triangles.Count);
        int dropped = triangles.Count % 3 == 0 ? 0 : 1;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Count || (uint)b >= (uint)vertices.Count || (uint)c >= (uint)vertices.Count ||
                !Geometry.IsFinite(vertices[a]) || !Geometry.IsFinite(vertices[b]) || !Geometry.IsFinite(vertices[c]) ||
                Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared() < 1e-14f)
            {
                dropped++;
                continue;
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        indices = kept.ToArray();
        droppedTriangles = dropped;
        var boxes = new Aabb[TriangleCount];
        Aabb all = Aabb.Empty;
        for (int t = 0; t < boxes.Length; t++)
        {
            GetTriangle(t, out Vector3 a, out Vector3 b, out Vector3 c);
            boxes[t] = Aabb.FromPoints(a, b, c);
            all.Encapsulate(boxes[t]);
        }
        LocalBounds = boxes.Length == 0 ? new Aabb(Vector3.Zero, Vector3.Zero) : all;
        tree.Build(boxes);
    }

    /// <summary>Number of triangles kept.</summary>
    public int triangleCount => TriangleCount;

    /// <summary>Triangles left out because an index was out of range or the triangle had no area.</summary>
    public int droppedTriangles { get; }

    /// <summary>The mesh's vertices in local space.</summary>
    public IReadOnlyList<Vector3> vertices => points;

    /// <summary>Indices of the kept triangles, three per triangle.</summary>
    public IReadOnlyList<int> triangles => indices;

    internal int TriangleCount => indices.Length / 3;

    internal Aabb LocalBounds { get; }

    internal ReadOnlySpan<Vector3> VertexSpan => points;

    internal ReadOnlySpan<int> IndexSpan => indices;

    internal void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = points[indices[3 * t]];
        b = points[indices[3 * t + 1]];
        c = points[indices[3 * t + 2]];
    }

    /// <summary>
    /// Casts a ray given in mesh space. The direction need not be unit length: distances come back in the
    /// direction's units, so a world ray transformed into mesh space keeps world distances.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float tMax, out float t, out int triangle)
    {
        var ray = new QueryRay(origin, direction);
        var visitor = new TriangleRayVisitor(this, ray);
        float limit = tMax;
        tree.Raycast(ray, Vector3.Zero, ref limit, ref visitor);
        t = visitor.BestT;
        triangle = visitor.BestTriangle;
        return triangle >= 0;
    }

    /// <summary>Walks the triangles along a mesh-space ray grown by <paramref name="extent"/>.</summary>
    internal void Traverse<T>(in QueryRay localRay, Vector3 extent, ref float tMax, ref T visitor) where T : struct, IRayLeafVisitor =>
        tree.Raycast(localRay, extent, ref tMax, ref visitor);

    /// <summary>Adds the triangles whose bounds overlap a mesh-space box.</summary>
    internal void Query(in Aabb localBox, List<int> result)
    {
        var visitor = new CollectVisitor(result);
        tree.Query(localBox, ref visitor);
    }

    private struct TriangleRayVisitor(CollisionMesh mesh, QueryRay ray) : IRayLeafVisitor
    {
        public float BestT = float.MaxValue;
        public int BestTriangle = -1;

        public bool Visit(int item, ref float tMax)
        {
            mesh.GetTriangle(item, out Vector3 a, out Vector3 b, out Vector3 c);
            if (RayTests.Triangle(ray, a, b, c, tMax, out float t, out _) && t < BestT)
            {
                BestT = t;
                BestTriangle = item;
                tMax = t;
            }
            return true;
        }
    }

    private readonly struct CollectVisitor(List<int> result) : IBoxLeafVisitor
    {
        public bool Visit(int item)
        {
            result.Add(item);
            return true;
        }
    }
}
