using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Levels of detail for the <see cref="MeshRenderer"/> on the same object, chosen for each view while the frame
/// is gathered: <see cref="meshes"/>[0] while the camera is nearer to <see cref="area"/> than
/// <see cref="distances"/>[0], the next mesh up to the next distance, and nothing beyond
/// <see cref="cullDistance"/>. A null mesh draws nothing at that level. A group with a <see cref="parent"/> is
/// drawn only while the parent shows <see cref="parentLevel"/> in the same view, so a cluster of fine pieces
/// can give way to one merged far piece. While the group is disabled the renderer draws its filter's mesh.
/// </summary>
public sealed class LodGroup : Behaviour
{
    public Mesh?[] meshes = [];

    /// <summary>Where each level gives way to the next (metres, ascending); one fewer than the meshes.</summary>
    public float[] distances = [];

    public float cullDistance = float.PositiveInfinity;

    /// <summary>The world-space box distances are measured to (0 inside it).</summary>
    public Bounds area;

    public LodGroup? parent;
    public int parentLevel;

    [NonSerialized]
    private int _stamp = -1;

    [NonSerialized]
    private int _level = -1;

    [NonSerialized]
    private Bounds[] _meshBounds = [];

    [NonSerialized]
    private int _boundsTransformVersion = -1;

    [NonSerialized]
    private Mesh?[]? _boundsMeshes;

    [NonSerialized]
    private int[] _meshVersions = [];

    /// <summary>The level for a camera at <paramref name="distance"/> from the area (-1: nothing drawn).</summary>
    public int LevelAt(float distance)
    {
        if (distance > cullDistance || meshes.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < distances.Length && i < meshes.Length - 1; i++)
        {
            if (distance < distances[i])
            {
                return i;
            }
        }

        return Math.Min(distances.Length, meshes.Length - 1);
    }

    /// <summary>Distance from a point to <see cref="area"/> (0 inside it).</summary>
    public float DistanceTo(Vector3 point)
    {
        var d = Vector3.Max(Vector3.Abs(point - area.center) - area.extents, Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// The level shown to a viewer at <paramref name="viewer"/>, worked out once per <paramref name="stamp"/>
    /// (one per gathered view): -1 when nothing is drawn, also when the parent shows another level.
    /// </summary>
    public int LevelFor(Vector3 viewer, int stamp)
    {
        if (_stamp == stamp)
        {
            return _level;
        }

        _stamp = stamp;
        // Marked first, so a parent chain that loops ends here instead of recursing.
        _level = -1;
        if (parent is { } p && p.isActiveAndEnabled && p.LevelFor(viewer, stamp) != parentLevel)
        {
            return _level;
        }

        _level = LevelAt(DistanceTo(viewer));
        return _level;
    }

    /// <summary>World-space box of the mesh at <paramref name="level"/> (cached until the pose or the mesh changes).</summary>
    internal Bounds BoundsOf(int level)
    {
        var t = transform;
        if (!ReferenceEquals(_boundsMeshes, meshes) || t.version != _boundsTransformVersion)
        {
            _boundsMeshes = meshes;
            _boundsTransformVersion = t.version;
            _meshBounds = new Bounds[meshes.Length];
            _meshVersions = new int[meshes.Length];
            Array.Fill(_meshVersions, int.MinValue);
        }

        if (meshes[level] is not { } m)
        {
            return new Bounds(t.position, Vector3.Zero);
        }

        if (_meshVersions[level] != m.version)
        {
            _meshVersions[level] = m.version;
            _meshBounds[level] = m.bounds.Transformed(t.localToWorldMatrix);
        }

        return _meshBounds[level];
    }

    // A renderer added before the group finds it here; one added after looks it up itself.
    protected override void OnEnable()
    {
        if (GetComponent<MeshRenderer>() is { } r)
        {
            r.lodGroup = this;
        }
    }
}
