using System;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Navigation;

/// <summary>
/// What a navigation bake considers walkable, and how finely it looks. The agent sizes describe the largest agent
/// the graph is for: the walkable area is shrunk by <see cref="agentRadius"/> so a path never brushes a wall.
/// A doorway lets agents through when it is at least 2 × <see cref="agentRadius"/> + <see cref="cellSize"/> wide,
/// also in a wall at an angle to the grid.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Horizontal clearance kept from walls and ledges, metres (the game's characters are 0.3 m).</summary>
    public float agentRadius { get; set; } = 0.3f;

    /// <summary>Free height needed above a walkable surface, metres.</summary>
    public float agentHeight { get; set; } = 1.8f;

    /// <summary>Highest step an agent walks up or down, metres.</summary>
    public float agentClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface, degrees.</summary>
    public float agentSlope { get; set; } = 45f;

    /// <summary>Side of one grid cell, metres. Smaller is finer and slower to bake.</summary>
    public float cellSize { get; set; } = 0.25f;

    /// <summary>Cells along one side of a bake tile; regions never cross tiles.</summary>
    public int tileSize { get; set; } = 64;

    /// <summary>Connected walkable pieces smaller than this (square metres) are dropped: box tops, tree stumps.</summary>
    public float minRegionArea { get; set; } = 2f;

    /// <summary>Surfaces lower than this (world height, metres) are not walkable: the sea floor round an island.</summary>
    public float minWalkableHeight { get; set; } = float.NegativeInfinity;

    /// <summary>Layers whose static colliders take part.</summary>
    public int layerMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>When set, only geometry inside these bounds is baked.</summary>
    public Bounds? bounds { get; set; }

    internal NavMeshBuildSettings Checked()
    {
        var copy = (NavMeshBuildSettings)MemberwiseClone();
        copy.cellSize = Positive(cellSize, 0.25f, 0.02f, 10f);
        copy.agentRadius = Clamp(agentRadius, 0.3f, 0f, 50f);
        copy.agentHeight = Positive(agentHeight, 1.8f, 0.05f, 100f);
        copy.agentClimb = Clamp(agentClimb, 0.4f, 0f, 50f);
        copy.agentSlope = Clamp(agentSlope, 45f, 0f, 89.9f);
        copy.tileSize = Math.Clamp(tileSize, 8, 256);
        copy.minRegionArea = Clamp(minRegionArea, 2f, 0f, 1e9f);
        copy.minWalkableHeight = float.IsNaN(minWalkableHeight) ? float.NegativeInfinity : minWalkableHeight;
        return copy;
    }

    private static float Positive(float value, float fallback, float min, float max) =>
        float.IsFinite(value) && value > 0f ? Math.Clamp(value, min, max) : fallback;

    private static float Clamp(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    internal float MinWalkableNormalY => MathF.Cos(agentSlope * MathF.PI / 180f);
}
