using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// The trees, bushes and rocks of one square of the level, merged: near meshes in full, far meshes of a few
/// triangles per plant, and distant ones of fewer still.
/// </summary>
public sealed class VegetationCell
{
    public VegetationCell(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public int x { get; }
    public int z { get; }
    public List<Mesh> near { get; } = [];
    public List<Mesh> far { get; } = [];
    public List<Mesh> distant { get; } = [];
    public Bounds bounds { get; internal set; }
    public int plants { get; internal set; }

    /// <summary>Tree trunks and rocks of the cell as one triangle mesh, for a static mesh collider.</summary>
    public Mesh? collisionMesh { get; internal set; }
}
