using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> from shapes. Flat-shaded faces by default, which is the low-poly look the
/// game uses. Everything added goes through <see cref="transform"/>, so parts can be placed and rotated
/// before they are merged into one mesh (one draw call).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    public int vertexCount => _positions.Count;
    public int indexCount => _indices.Count;

    /// <summary>Applied to every vertex added from now on (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }
    }

    /// <summary>Adds one vertex (through <see cref="transform"/>) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        var len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : n);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle; a, b, c clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = FaceNormal(a, b, c);
        var i = AddVertex(a, n, color, new Vector2(0f, 0f));
        var j = AddVertex(b, n, color, new Vector2(0f, 1f));
        var k = AddVertex(c, n, color, new Vector2(1f, 1f));
        AddIndices(i, j, k);
    }

    /// <summary>A flat quad; the corners clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = FaceNormal(a, b, c);
        var i = AddVertex(a, n, color, new Vector2(0f, 0f));
        var j = AddVertex(b, n, color, new Vector2(0f, 1f));
        var k = AddVertex(c, n, color, new Vector2(1f, 1f));
        var l = AddVertex(d, n, color, new Vector2(1f, 0f));
        AddIndices(i, j, k);
        AddIndices(i, k, l);
    }

    /// <summary>A box of the given full size around <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddFace(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        AddFace(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        AddFace(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
    }

    /// <summary>A flat rectangle facing up (+Y), split into <paramref name="cells"/>² quads.</summary>
    public void AddPlane(Vector3 center, float width, float depth, Color color, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var start = vertexCount;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, color, new Vector2(u, v));
            }
        }

        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = start + (z * row) + x;
                var b = a + row;
                AddIndices(a, b, b + 1);
                AddIndices(a, b + 1, a + 1);
            }
        }
    }

    /// <summary>An upright cylinder (or a frustum when the radii differ) standing on <paramref name="baseCenter"/>.</summary>
    public void AddCylinder(Vector3 baseCenter, float radius, float height, Color color, int segments = 8, float topRadius = float.NaN, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var top = float.IsNaN(topRadius) ? radius : topRadius;
        var up = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var (d0, d1) = (Ring(i, segments), Ring(i + 1, segments));
            var b0 = baseCenter + (d0 * radius);
            var b1 = baseCenter + (d1 * radius);
            var t0 = baseCenter + up + (d0 * top);
            var t1 = baseCenter + up + (d1 * top);
            var outward = (d0 + d1) * 0.5f;
            if (top > 0f)
            {
                AddQuadFacing(b0, t0, t1, b1, outward, color);
            }
            else
            {
                AddTriangleFacing(b0, t0, b1, outward, color);
            }

            if (capped)
            {
                AddTriangleFacing(baseCenter, b0, b1, -Vector3.UnitY, color);
                if (top > 0f)
                {
                    AddTriangleFacing(baseCenter + up, t0, t1, Vector3.UnitY, color);
                }
            }
        }
    }

    /// <summary>An upright cone standing on <paramref name="baseCenter"/> with its tip <paramref name="height"/> above.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, Color color, int segments = 8, bool capped = true)
        => AddCylinder(baseCenter, radius, height, color, segments, 0f, capped);

    /// <summary>An icosphere: 20 faces refined <paramref name="subdivisions"/> times; flat faces unless smooth.</summary>
    public void AddSphere(Vector3 center, float radius, Color color, int subdivisions = 1, bool smooth = false)
        => AddEllipsoid(center, new Vector3(radius), color, subdivisions, smooth);

    /// <summary>A sphere stretched to the given radii per axis (rocks, bushes, heads).</summary>
    public void AddEllipsoid(Vector3 center, Vector3 radii, Color color, int subdivisions = 1, bool smooth = false)
    {
        var (points, faces) = Icosphere.Build(Math.Clamp(subdivisions, 0, 5));
        if (smooth)
        {
            var start = vertexCount;
            foreach (var p in points)
            {
                // The normal of an ellipsoid at p is p divided by the squared radii.
                var n = Vector3.Normalize(p / (radii * radii));
                AddVertex(center + (p * radii), n, color, new Vector2(0.5f + (MathF.Atan2(p.X, p.Z) / (2 * MathF.PI)), 0.5f + (p.Y * 0.5f)));
            }

            foreach (var (a, b, c) in faces)
            {
                AddIndices(start + a, start + b, start + c);
            }

            return;
        }

        foreach (var (a, b, c) in faces)
        {
            AddTriangle(center + (points[a] * radii), center + (points[b] * radii), center + (points[c] * radii), color);
        }
    }

    /// <summary>Copies another mesh in (through <see cref="transform"/>), optionally multiplying its colours.</summary>
    public void AddMesh(Mesh mesh, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var start = vertexCount;
        var v = mesh.vertices;
        var n = mesh.normals;
        var c = mesh.colors;
        var uv = mesh.uv;
        for (var i = 0; i < v.Length; i++)
        {
            var color = c.Length > 0 ? c[i] : Color.white;
            AddVertex(v[i], n.Length > 0 ? n[i] : Vector3.Zero, tint is { } t ? color * t : color, uv.Length > 0 ? uv[i] : Vector2.Zero);
        }

        foreach (var index in mesh.triangles)
        {
            _indices.Add(start + index);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            vertices = [.. _positions],
            normals = [.. _normals],
            colors = [.. _colors],
            uv = [.. _uvs],
            triangles = [.. _indices],
        };
        return mesh;
    }

    /// <summary>Merges meshes, each placed by its own matrix, into one.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "Merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var builder = new MeshBuilder();
        foreach (var (mesh, matrix) in parts)
        {
            builder.transform = matrix;
            builder.AddMesh(mesh);
        }

        return builder.ToMesh(name);
    }

    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color);
        return b.ToMesh("Box");
    }

    public static Mesh Sphere(float radius, Color color, int subdivisions = 1, bool smooth = false)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, color, subdivisions, smooth);
        return b.ToMesh("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, Color color, int segments = 8)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, color, segments);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Cone(float radius, float height, Color color, int segments = 8)
    {
        var b = new MeshBuilder();
        b.AddCone(Vector3.Zero, radius, height, color, segments);
        return b.ToMesh("Cone");
    }

    public static Mesh Plane(float width, float depth, Color color, int cells = 1)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, width, depth, color, cells);
        return b.ToMesh("Plane");
    }

    /// <summary>The front normal of a clockwise triangle (zero for a degenerate one).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    private void AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfRight, float halfUp, Color color)
    {
        // Seen from the front (looking along -normal), right = up × forward in a left-handed frame.
        var right = Vector3.Cross(up, -normal) * halfRight;
        var u = up * halfUp;
        AddQuad(center - right - u, center - right + u, center + right + u, center + right - u, color);
    }

    private void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        AddTriangle(a, b, c, color);
    }

    private void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, d) = (d, b);
        }

        AddQuad(a, b, c, d, color);
    }

    private static Vector3 Ring(int i, int segments)
    {
        var angle = 2f * MathF.PI * i / segments;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }
}
