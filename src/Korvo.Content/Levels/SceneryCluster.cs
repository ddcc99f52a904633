using System.Collections.Generic;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// A group of nearby buildings and props merged into one mesh (with its solid boxes) and a far copy of closed
/// shells; the scene draws the near mesh only within <see cref="nearDistance"/> of its centre. Each house's
/// furniture is a mesh of its own, drawn only from close by.
/// </summary>
public sealed class SceneryCluster
{
    public SceneryCluster(string name)
    {
        this.name = name;
        far.collectSolids = false;
    }

    public string name { get; }
    public SceneryBuffer near { get; } = new();
    public SceneryBuffer far { get; } = new();
    public Bounds bounds { get; internal set; }
    public bool hasBounds { get; internal set; }
    public float nearDistance { get; set; } = 45f;
    public Mesh? nearMesh { get; internal set; }
    public Mesh? farMesh { get; internal set; }

    /// <summary>One mesh per furnished house (its solid boxes are among the near ones).</summary>
    public List<Mesh> furniture { get; } = [];

    /// <summary>The solid boxes as one triangle mesh, for a static mesh collider (null when there are none).</summary>
    public Mesh? collisionMesh { get; internal set; }

    internal void Encapsulate(Bounds b)
    {
        bounds = hasBounds ? bounds.Encapsulate(b) : b;
        hasBounds = true;
    }
}
