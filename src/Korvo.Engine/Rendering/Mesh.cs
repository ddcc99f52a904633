using System;
using System.Collections.Generic;
using System.Numerics;

using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Vertex data built on the CPU by content code. Triangles wind clockwise seen from their front side
/// (the left-handed convention of the engine). Assigning an array bumps <see cref="version"/>, which the
/// renderer watches to upload again; after editing an array in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    internal override World? OwnerWorld => null;

    /// <summary>The most vertices one uploaded part may have (the renderer uses 16-bit indices).</summary>
    public const int MaxUploadVertices = 65536;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    private bool _boundsDirty;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }


    /// <summary>Changes whenever the data changes; the renderer re-uploads when it differs from what it has.</summary>
    public int version { get; private set; }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One normal per vertex, or empty (the renderer then computes smooth normals).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One colour per vertex, or empty (white).</summary>
    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? []; MarkChanged(); }
    }

    /// <summary>One texture coordinate per vertex, or empty (zero).</summary>
    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; MarkChanged(); }
    }

    public Bounds bounds
    {
        get
        {
            if (_boundsDirty)
            {
                RecalculateBounds();
            }

            return _bounds;
        }
    }

    public void MarkChanged()
    {
        version++;
        _boundsDirty = true;
    }

    public void RecalculateBounds()
    {
        _boundsDirty = false;
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }

        normals = result;
    }

    /// <summary>Checks that every array has the vertex count (or is empty) and every index is in range.</summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n)
        {
            return $"mesh \"{name}\": {_normals.Length} normals for {n} vertices";
        }

        if (_colors.Length != 0 && _colors.Length != n)
        {
            return $"mesh \"{name}\": {_colors.Length} colours for {n} vertices";
        }

        if (_uv.Length != 0 && _uv.Length != n)
        {
            return $"mesh \"{name}\": {_uv.Length} texture coordinates for {n} vertices";
        }

        if (_triangles.Length % 3 != 0)
        {
            return $"mesh \"{name}\": {_triangles.Length} indices is not a whole number of triangles";
        }

        foreach (var index in _triangles)
        {
            if ((uint)index >= (uint)n)
            {
                return $"mesh \"{name}\": index {index} out of range for {n} vertices";
            }
        }

        return null;
    }

    /// <summary>
    /// Splits the mesh into parts of at most <paramref name="maxVertices"/> vertices each, keeping every
    /// triangle whole. A mesh that already fits is returned as the only part.
    /// </summary>
    public IReadOnlyList<Mesh> SplitForUpload(int maxVertices = MaxUploadVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        if (_vertices.Length <= maxVertices)
        {
            return [this];
        }

        var parts = new List<Mesh>();
        var remap = new int[_vertices.Length];
        // stamp[v] == part means vertex v already has a copy in the current part.
        var stamp = new int[_vertices.Length];
        var part = 1;
        var chunk = new MeshBuilder();

        void Flush()
        {
            if (chunk.indexCount == 0)
            {
                return;
            }

            parts.Add(chunk.ToMesh($"{name}#{parts.Count}"));
            chunk = new MeshBuilder();
            part++;
        }

        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var needed = (stamp[a] != part ? 1 : 0)
                + (stamp[b] != part && b != a ? 1 : 0)
                + (stamp[c] != part && c != a && c != b ? 1 : 0);
            if (chunk.vertexCount + needed > maxVertices)
            {
                Flush();
            }

            chunk.AddIndices(Local(a), Local(b), Local(c));
        }

        int Local(int v)
        {
            if (stamp[v] != part)
            {
                stamp[v] = part;
                remap[v] = chunk.AddVertex(
                    _vertices[v],
                    _normals.Length > 0 ? _normals[v] : Vector3.Zero,
                    _colors.Length > 0 ? _colors[v] : Color.white,
                    _uv.Length > 0 ? _uv[v] : Vector2.Zero);
            }

            return remap[v];
        }

        Flush();
        if (_normals.Length == 0)
        {
            foreach (var p in parts)
            {
                p.normals = [];
            }
        }

        return parts;
    }
}
