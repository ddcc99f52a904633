using System.Collections.Generic;

namespace Korvo.Engine.Navigation;

/// <summary>
/// What one tile of a bake produces: its regions (heights counted from the tile's own list), their heights, and
/// their edge cells (region and target numbers counted within the tile; a target in another tile is -1).
/// </summary>
internal sealed class TileOutput
{
    public readonly List<NavRegion> Regions = [];
    public readonly List<float> Heights = [];
    public readonly List<NavBuildOutput.Edge> Edges = [];

    /// <summary>Spans of each region (working indices), while its edges are collected.</summary>
    public readonly List<int[]> RegionCells = [];
}
