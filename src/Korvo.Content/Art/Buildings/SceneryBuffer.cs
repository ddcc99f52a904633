using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>
/// Collects merged static scenery: the drawn triangles (vertex-coloured, one mesh) and the solid boxes the
/// physics will collide with. Parts are given in the local frame of the current <see cref="Place"/>ment, so a
/// building is described once and set down anywhere at any heading.
/// </summary>
public sealed class SceneryBuffer
{
    private readonly MeshBuilder _mesh = new();
    private readonly List<StaticBox> _solids = [];
    private MeshBuilder _target;
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>When false only the drawn triangles are kept (a far level of detail needs no collision).</summary>
    public bool collectSolids { get; set; } = true;

    public SceneryBuffer() => _target = _mesh;

    public int vertexCount => _mesh.vertexCount;
    public IReadOnlyList<StaticBox> solids => _solids;

    /// <summary>Where drawn triangles go now: the buffer's own mesh, or the one given to <see cref="DrawInto"/>.</summary>
    public MeshBuilder mesh => _target;

    /// <summary>
    /// Sends the drawn triangles to <paramref name="other"/> (in the same frame) until called again with null;
    /// solid boxes stay with this buffer. Small detail drawn only near by goes to a mesh of its own this way.
    /// </summary>
    public void DrawInto(MeshBuilder? other)
    {
        _target = other ?? _mesh;
        _target.transform = _placement;
    }

    /// <summary>Sets the local frame: parts are turned by <paramref name="yawRadians"/> (+Z toward +X) and moved to <paramref name="origin"/>.</summary>
    public void Place(Vector3 origin, float yawRadians)
    {
        _rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians);
        _placement = Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(origin);
        _mesh.transform = _placement;
        _target.transform = _placement;
    }

    /// <summary>The current frame's local point in world space.</summary>
    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, _placement);

    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, _rotation);

    public Quaternion rotation => _rotation;

    /// <summary>An axis-aligned box in the local frame. <paramref name="solid"/> also records it for collision.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, bool solid = true, bool bottom = false)
        => Box(center, size, Quaternion.Identity, color, solid, bottom);

    /// <summary>A box turned by <paramref name="localRotation"/> about its centre (roof planes, leaning planks).</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion localRotation, Color color, bool solid = true, bool bottom = false)
    {
        if (size.X <= 1e-4f || size.Y <= 1e-4f || size.Z <= 1e-4f)
        {
            return;
        }

        var m = Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(center);
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        }

        // Corner index bits: 1 = +x, 2 = +y, 4 = +z. Faces listed with their outward axis.
        Face(c[1], c[3], c[7], c[5], Vector3.TransformNormal(Vector3.UnitX, m), color);
        Face(c[0], c[4], c[6], c[2], Vector3.TransformNormal(-Vector3.UnitX, m), color);
        Face(c[2], c[6], c[7], c[3], Vector3.TransformNormal(Vector3.UnitY, m), color);
        if (bottom)
        {
            Face(c[0], c[1], c[5], c[4], Vector3.TransformNormal(-Vector3.UnitY, m), color);
        }

        Face(c[4], c[5], c[7], c[6], Vector3.TransformNormal(Vector3.UnitZ, m), color);
        Face(c[0], c[2], c[3], c[1], Vector3.TransformNormal(-Vector3.UnitZ, m), color);

        if (solid && collectSolids)
        {
            _solids.Add(new StaticBox(ToWorld(center), size, Quaternion.Normalize(_rotation * localRotation)));
        }
    }

    /// <summary>A flat quad facing <paramref name="outward"/> (painted windows, signs); never solid.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color) => Face(a, b, c, d, outward, color);

    /// <summary>A flat triangle facing <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _target.AddTriangle(a, b, c, color);
    }

    /// <summary>Records a solid box with nothing drawn (an invisible blocker such as a ladder's back).</summary>
    public void Solid(Vector3 center, Vector3 size) => Solid(center, size, Quaternion.Identity);

    /// <summary>Records a turned solid box with nothing drawn.</summary>
    public void Solid(Vector3 center, Vector3 size, Quaternion localRotation)
    {
        if (collectSolids)
        {
            _solids.Add(new StaticBox(ToWorld(center), size, Quaternion.Normalize(_rotation * localRotation)));
        }
    }

    public Mesh ToMesh(string name) => _mesh.ToMesh(name);

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, d) = (d, b);
        }

        _target.AddQuad(a, b, c, d, color);
    }
}
