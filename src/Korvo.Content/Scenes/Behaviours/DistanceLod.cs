using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>
/// Picks which of its meshes the object's <see cref="MeshFilter"/> shows from the main camera's distance to
/// <see cref="area"/>: <see cref="levels"/>[0] nearer than <see cref="distances"/>[0], the next up to the next
/// distance, and nothing beyond <see cref="cullDistance"/>. Scenery far away then costs a few triangles or none.
/// </summary>
public sealed class DistanceLod : Behaviour
{
    public Mesh?[] levels = [];
    public float[] distances = [];
    public float cullDistance = float.PositiveInfinity;

    /// <summary>The world-space box distances are measured to.</summary>
    public Bounds area;

    [NonSerialized]
    private MeshFilter? _filter;

    [NonSerialized]
    private int _current = -2;

    /// <summary>The level shown now (-1 when hidden).</summary>
    public int currentLevel => _current;

    /// <summary>The level for a camera at <paramref name="distance"/> from the area (-1 = hidden).</summary>
    public int LevelAt(float distance)
    {
        if (distance > cullDistance || levels.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < distances.Length && i < levels.Length - 1; i++)
        {
            if (distance < distances[i])
            {
                return i;
            }
        }

        return Math.Min(distances.Length, levels.Length - 1);
    }

    /// <summary>Distance from a point to <see cref="area"/> (0 inside it).</summary>
    public float DistanceTo(Vector3 point)
    {
        var d = Vector3.Max(Vector3.Abs(point - area.center) - area.extents, Vector3.Zero);
        return d.Length();
    }

    /// <summary>Shows the level for a viewer at <paramref name="viewer"/>.</summary>
    public void Refresh(Vector3 viewer)
    {
        var level = LevelAt(DistanceTo(viewer));
        if (level == _current)
        {
            return;
        }

        _current = level;
        _filter ??= GetComponent<MeshFilter>();
        if (_filter is not null)
        {
            _filter.sharedMesh = level >= 0 ? levels[level] : null;
        }
    }

    protected override void LateUpdate()
    {
        if (world is { } w && RenderRegistry.Of(w).mainCamera is { } camera)
        {
            Refresh(camera.transform.position);
        }
    }
}
