using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Korvo.Engine.Raylib;

/// <summary>
/// Uploads each engine mesh once (split into 16-bit-index parts) and again only when its version changes.
/// Meshes not drawn for a while are released, so meshes dropped by content do not pile up on the GPU.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private int _frame;

    public int uploadCount { get; private set; }
    public int residentCount => _entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading first if new or changed; empty if it has nothing to draw.</summary>
    public IReadOnlyList<RlMesh> Get(Mesh mesh, out string? error)
    {
        error = null;
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.lastUsed = _frame;
            if (entry.version == mesh.version)
            {
                return entry.parts;
            }

            Release(entry);
            _entries.Remove(mesh);
        }

        entry = new Entry { version = mesh.version, lastUsed = _frame };
        _entries[mesh] = entry;
        error = mesh.Validate();
        if (error is null && mesh.triangleCount > 0)
        {
            foreach (var part in mesh.SplitForUpload())
            {
                entry.parts.Add(Upload(part));
            }

            uploadCount++;
        }

        return entry.parts;
    }

    /// <summary>Advances the frame counter and releases meshes unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.lastUsed > EvictAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    private static unsafe RlMesh Upload(Mesh source)
    {
        var count = source.vertexCount;
        var rm = new RlMesh(count, source.triangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        rm.AllocIndices();

        var positions = rm.VerticesAs<Vector3>();
        var normals = rm.NormalsAs<Vector3>();
        var colors = rm.ColorsAs<byte>();
        var uvs = rm.TexCoordsAs<Vector2>();
        var indices = rm.IndicesAs<ushort>();

        source.vertices.AsSpan().CopyTo(positions);
        if (source.normals.Length == count)
        {
            source.normals.AsSpan().CopyTo(normals);
        }
        else
        {
            var copy = new Mesh { vertices = source.vertices, triangles = source.triangles };
            copy.RecalculateNormals();
            copy.normals.AsSpan().CopyTo(normals);
        }

        for (var i = 0; i < count; i++)
        {
            var c = source.colors.Length == count ? source.colors[i] : Color.white;
            colors[(i * 4) + 0] = c.R8;
            colors[(i * 4) + 1] = c.G8;
            colors[(i * 4) + 2] = c.B8;
            colors[(i * 4) + 3] = c.A8;
            var uv = source.uv.Length == count ? source.uv[i] : Vector2.Zero;
            // Engine UVs have v up from the bottom; GL textures start at the top row here.
            uvs[i] = new Vector2(uv.X, 1f - uv.Y);
        }

        var tris = source.triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            indices[i] = (ushort)tris[i];
        }

        RL.UploadMesh(ref rm, false);

        // The GPU has its copy; the CPU arrays would only double the memory of large terrain. The index
        // array stays: raylib's DrawMesh picks indexed drawing by whether that pointer is set.
        RL.MemFree(rm.Vertices);
        RL.MemFree(rm.Normals);
        RL.MemFree(rm.Colors);
        RL.MemFree(rm.TexCoords);
        rm.Vertices = null;
        rm.Normals = null;
        rm.Colors = null;
        rm.TexCoords = null;
        return rm;
    }

    private static void Release(Entry entry)
    {
        foreach (var part in entry.parts)
        {
            RL.UnloadMesh(part);
        }

        entry.parts.Clear();
    }

    private sealed class Entry
    {
        public int version;
        public int lastUsed;
        public readonly List<RlMesh> parts = [];
    }
}
