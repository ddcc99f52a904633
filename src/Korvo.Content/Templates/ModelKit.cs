using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>Shaped parts for models (boxes, rods between two points, spheres) and the step of hanging a mesh on a template object.</summary>
public static class ModelKit
{
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color) => b.AddBox(center, size, color);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        ArgumentNullException.ThrowIfNull(b);
        var saved = b.transform;
        b.transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        b.AddBox(Vector3.Zero, size, color);
        b.transform = saved;
    }

    /// <summary>A round rod from <paramref name="from"/> to <paramref name="to"/> (radius at each end).</summary>
    public static void Rod(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int segments = 6, float endRadius = float.NaN, bool capped = true)
    {
        ArgumentNullException.ThrowIfNull(b);
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f)
        {
            return;
        }

        var rotation = FromTo(Vector3.UnitY, axis / length);
        var saved = b.transform;
        b.transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from) * saved;
        b.AddCylinder(Vector3.Zero, radius, length, color, segments, float.IsNaN(endRadius) ? radius : endRadius, capped);
        b.transform = saved;
    }

    public static void Ball(MeshBuilder b, Vector3 center, Vector3 radii, Color color, int subdivisions = 1)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.AddEllipsoid(center, radii, color, subdivisions);
    }

    /// <summary>Hangs <paramref name="mesh"/> on <paramref name="go"/> with <paramref name="material"/>.</summary>
    public static GameObject Show(GameObject go, Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A child at a local position, optionally showing a mesh.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Mesh? mesh = null, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent.CreateChild(name);
        child.transform.localPosition = localPosition;
        if (mesh is not null)
        {
            Show(child, mesh, material ?? ModelMaterials.Lit);
        }

        return child;
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            var axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(d));
    }

    /// <summary>Builds one mesh with <paramref name="draw"/>.</summary>
    public static Mesh Mesh(string name, Action<MeshBuilder> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name);
    }
}
